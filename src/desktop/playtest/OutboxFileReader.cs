using Microsoft.Data.Sqlite;
using Undertow.Desktop.Reporting;

namespace Undertow.Desktop.Playtest;

/// <summary>
/// Reads the design events of one outbox file (a tester's analytics.db), whole or not at all: a
/// file that is not a SQLite database, has no events table of the outbox's shape, or holds one
/// design row that cannot be read, is refused with the reason, and nothing of it is counted.
/// </summary>
internal static class OutboxFileReader
{
    private static readonly byte[] s_header = "SQLite format 3\0"u8.ToArray();

    /// <summary>The file's design rows, or false with <paramref name="why"/>.</summary>
    public static bool TryRead(string path, out List<DesignRow> rows, out string why)
    {
        rows = [];
        if (!File.Exists(path))
        {
            why = Directory.Exists(path) ? "it is a folder, not an outbox file" : "no such file";
            return false;
        }

        try
        {
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                var head = new byte[s_header.Length];
                if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.AsSpan().SequenceEqual(s_header))
                {
                    why = "it is not a SQLite database";
                    return false;
                }
            }

            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using (var shape = connection.CreateCommand())
            {
                shape.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('events') ORDER BY cid)";
                if (shape.ExecuteScalar() as string != "id,time,service,name,parameters")
                {
                    why = "it has no events table of the outbox's shape (not a game's outbox)";
                    return false;
                }
            }

            // One read transaction: the rows are those of one moment, even while the game writes.
            using var transaction = connection.BeginTransaction();
            using var select = connection.CreateCommand();
            select.Transaction = transaction;
            select.CommandText = "SELECT id, name, parameters FROM events WHERE service = $service ORDER BY id";
            select.Parameters.AddWithValue("$service", LocalDesignAnalytics.ServiceName);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetInt64(0);
                if (!DesignRowParser.TryParse(id, reader.GetString(1), reader.GetString(2), out var row, out var fault))
                {
                    rows = [];
                    why = $"row {id}: {fault}";
                    return false;
                }

                rows.Add(row);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            rows = [];
            why = $"it cannot be read ({e.Message})";
            return false;
        }

        why = string.Empty;
        return true;
    }

    /// <summary>The outbox files of a folder of testers' files: every *.db in it, in name order.</summary>
    public static IReadOnlyList<string> FilesIn(string folder) =>
        Directory.EnumerateFiles(folder, "*.db").Order(StringComparer.Ordinal).ToList();
}
