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
            // Rows are read in chunks and each chunk parsed on the thread pool while the next is
            // read: the file is read once, in order, and its rows come back in that order.
            var parsing = new List<Task<Chunk>>();
            var chunk = new Chunk();
            while (reader.Read())
            {
                chunk.Add(reader.GetInt64(0), reader.GetString(1), reader.GetString(2));
                if (chunk.Count == ChunkRows)
                {
                    parsing.Add(Parse(chunk));
                    chunk = new Chunk();
                }
            }

            parsing.Add(Parse(chunk));
            foreach (var done in parsing)
            {
                var parsed = done.GetAwaiter().GetResult();
                if (parsed.Fault is { } fault)
                {
                    rows = [];
                    why = fault;
                    return false;
                }

                rows.AddRange(parsed.Rows);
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

    private const int ChunkRows = 8192;

    private static Task<Chunk> Parse(Chunk chunk) => Task.Run(() =>
    {
        for (var i = 0; i < chunk.Count; i++)
        {
            if (!DesignRowParser.TryParse(chunk.Ids[i], chunk.Names[i], chunk.Parameters[i], out var row, out var fault))
            {
                chunk.Fault = $"row {chunk.Ids[i]}: {fault}";
                break;
            }

            chunk.Rows.Add(row);
        }

        chunk.Names.Clear();
        chunk.Parameters.Clear();
        return chunk;
    });

    /// <summary>A run of rows as read, then as parsed.</summary>
    private sealed class Chunk
    {
        public readonly List<long> Ids = new(ChunkRows);
        public readonly List<string> Names = new(ChunkRows);
        public readonly List<string> Parameters = new(ChunkRows);
        public readonly List<DesignRow> Rows = new(ChunkRows);
        public string? Fault;

        public int Count => Ids.Count;

        public void Add(long id, string name, string parameters)
        {
            Ids.Add(id);
            Names.Add(name);
            Parameters.Add(parameters);
        }
    }

    /// <summary>The outbox files of a folder of testers' files: every *.db in it, in name order.</summary>
    public static IReadOnlyList<string> FilesIn(string folder) =>
        Directory.EnumerateFiles(folder, "*.db").Order(StringComparer.Ordinal).ToList();
}
