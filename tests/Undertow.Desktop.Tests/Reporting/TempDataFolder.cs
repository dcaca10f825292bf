/*
 * Creates a uniquely named folder under the system's temporary path and deletes it on Dispose.
 * Declare it before the outbox, since using declarations are disposed in reverse order.
 */
using Microsoft.Data.Sqlite;
using Undertow.Desktop.Reporting;

namespace Undertow.Desktop.Tests.Reporting;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "undertow-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Outbox => System.IO.Path.Combine(Path, AnalyticsOutbox.FileName);

    public void Dispose()
    {
        // Pooled connections can hold the database file open, which would block the delete on
        // Windows.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
