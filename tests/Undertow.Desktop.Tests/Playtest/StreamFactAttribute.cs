namespace Undertow.Desktop.Tests.Playtest;

/// <summary>
/// A test against a real event-stream server (nats-server, started by the test on loopback). Where
/// the server is not installed it is skipped, with the reason shown, unless
/// <see cref="RequiredVariable"/> says it is provided (CI): then it runs and fails.
/// </summary>
public sealed class StreamFactAttribute : FactAttribute
{
    /// <summary>Set to 1 where nats-server is always installed (.ci/run).</summary>
    public const string RequiredVariable = "UNDERTOW_STREAM_REQUIRED";

    public StreamFactAttribute()
    {
        if (StreamServer.Executable is null && Environment.GetEnvironmentVariable(RequiredVariable) != "1")
        {
            Skip = "nats-server is not installed (Debian: apt-get install nats-server); the stream tests need a real server";
        }
    }
}
