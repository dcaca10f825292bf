using NATS.Client.Core;
using NATS.Client.JetStream;
using NATS.Client.JetStream.Models;

namespace Undertow.Desktop.Playtest;

/// <summary>
/// `report --from nats://...`: reads every design event on the stream through the report's durable
/// consumer, from the stream's first message, into a report. Messages carry the row as the
/// forwarder sent it; a resend the stream let through is counted once, by install and id.
/// </summary>
internal static class StreamSource
{
    private const int Tries = 5;

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(20);

    public static bool IsStream(string from) => from.StartsWith("nats://", StringComparison.OrdinalIgnoreCase) || from.StartsWith("tls://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads the stream into <paramref name="report"/>; false with the reason when it cannot be reached or read.</summary>
    public static bool TryRead(string endpoint, string stream, PlaytestReport report, out string why)
    {
        if (!StreamNames.TryParseEndpoint(endpoint, out var urls, out _, out why))
        {
            return false;
        }

        // A cluster that has just lost or regained a node may answer "unavailable" while it elects
        // the stream's leader: a few tries, a second apart, before the report gives up.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(10));
                var (rows, skipped) = ReadAsync(urls, stream, cancel.Token).GetAwaiter().GetResult();
                report.Add(rows);
                if (skipped > 0)
                {
                    Console.Error.WriteLine($"report: {endpoint}: {skipped} messages skipped (not design events the game sent)");
                }

                return true;
            }
            catch (NatsJSApiException e) when (e.Error.Code == 404)
            {
                why = $"the stream {stream} does not exist there (no game has forwarded to it yet)";
                return false;
            }
            catch (Exception e) when (e is NatsException or TimeoutException or OperationCanceledException or NatsJSApiException)
            {
                if (attempt >= Tries)
                {
                    why = $"the stream cannot be read ({e.Message})";
                    return false;
                }

                Thread.Sleep(1000);
            }
        }
    }

    private static async Task<(List<DesignRow> Rows, int Skipped)> ReadAsync(string urls, string stream, CancellationToken cancel)
    {
        await using var connection = new NatsConnection(new NatsOpts { Url = urls, Name = "undertow report", ConnectTimeout = s_timeout, RequestTimeout = s_timeout });
        await connection.ConnectAsync();
        var js = new NatsJSContext(connection);
        // The report reads the whole stream each time: its consumer starts again at the first message.
        try
        {
            await js.DeleteConsumerAsync(stream, StreamNames.ReportConsumer, cancel);
        }
        catch (NatsJSApiException e) when (e.Error.Code == 404)
        {
        }

        var consumer = await js.CreateOrUpdateConsumerAsync(stream, new ConsumerConfig(StreamNames.ReportConsumer)
        {
            DeliverPolicy = ConsumerConfigDeliverPolicy.All,
            AckPolicy = ConsumerConfigAckPolicy.None,
            FilterSubject = StreamNames.SubjectPrefix + ">",
        }, cancel);

        var rows = new List<DesignRow>();
        var skipped = 0;
        var pending = (long)consumer.Info.NumPending;
        while (pending > 0)
        {
            var got = 0;
            await foreach (var message in consumer.FetchNoWaitAsync<byte[]>(new NatsJSFetchOpts { MaxMsgs = 1000 }, cancellationToken: cancel))
            {
                got++;
                if (message.Data is { } data && StreamMessage.TryRead(data, out var row))
                {
                    rows.Add(row);
                }
                else if (message.Data is not null && !StreamMessage.IsOtherService(message.Data))
                {
                    skipped++;
                }
            }

            await consumer.RefreshAsync(cancel);
            pending = (long)consumer.Info.NumPending;
            if (got == 0 && pending > 0)
            {
                await Task.Delay(50, cancel);
            }
        }

        return (rows, skipped);
    }
}
