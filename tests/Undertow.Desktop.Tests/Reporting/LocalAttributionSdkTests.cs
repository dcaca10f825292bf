/*
 * Tests the local attribution service against a real outbox in a temporary folder. The test tracks
 * an event before the start, starts twice with different environments, tracks again, then closes
 * the outbox and reads its file back. The rows must hold one start and the later event, with the
 * settings of the first start. The last part searches the rows for pieces of the app token, which
 * must not reach the disk.
 */
using System.Text.Json;
using Undertow.Desktop.Reporting;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class LocalAttributionSdkTests
{
    private const string Token = "Qz7xKp9wVb2m";

    [Fact]
    public void Events_are_kept_only_once_started_and_the_token_is_never_written()
    {
        using var folder = new TempDataFolder();
        using (var outbox = AnalyticsOutbox.Open(folder.Path))
        {
            var sdk = new LocalAttributionSdk(outbox);
            // Tracked before Start, so it must leave no row; the service drops it and does not
            // hold it back for later, as the final list of rows shows.
            sdk.TrackEvent(Event("level_started", ("level", "0")));
            Assert.Empty(outbox.ReadAll());

            var config = new AttributionConfig(Token, AttributionEnvironment.Sandbox, allowSuppressLogLevel: true)
            {
                LogLevel = AttributionLogLevel.Info,
                SendInBackground = true,
            };
            sdk.Start(config);
            // A second start with other settings must change nothing: the environment stays
            // Sandbox and no second start row appears.
            sdk.Start(new AttributionConfig(Token, AttributionEnvironment.Production, false));
            sdk.TrackEvent(Event("level_complete", ("level", "4"), ("score", "")));

            Assert.True(sdk.IsStarted);
            Assert.Equal(AttributionEnvironment.Sandbox, sdk.Environment);
        }

        // Read from the file after the outbox is disposed, so the rows are those that reached the
        // disk.
        var rows = AnalyticsOutbox.ReadAll(folder.Outbox);
        Assert.Equal(new[] { "start", "level_complete" }, rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal("attribution", r.Service));

        using var start = JsonDocument.Parse(rows[0].Parameters);
        Assert.Equal("sandbox", start.RootElement.GetProperty("environment").GetString());
        Assert.Equal("info", start.RootElement.GetProperty("logLevel").GetString());
        Assert.True(start.RootElement.GetProperty("sendInBackground").GetBoolean());
        Assert.Equal("""{"level":"4","score":""}""", rows[1].Parameters);

        // Not the token, nor any four characters of it, in any column of any row.
        foreach (var row in rows)
        {
            var text = string.Join("|", row.Time, row.Service, row.Name, row.Parameters);
            // The token has 12 characters, so i runs from 0 to 8 and nine overlapping pieces of
            // four are looked for. This also catches a shortened or partly masked token.
            for (var i = 0; i + 4 <= Token.Length; i++)
            {
                Assert.DoesNotContain(Token.Substring(i, 4), text, StringComparison.Ordinal);
            }
        }
    }

    private static AttributionEvent Event(string token, params (string key, string value)[] callbacks)
    {
        var e = new AttributionEvent(token);
        foreach (var (key, value) in callbacks)
        {
            e.AddCallbackParameter(key, value);
        }

        return e;
    }
}
