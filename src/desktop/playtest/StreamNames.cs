namespace Undertow.Desktop.Playtest;

/// <summary>Where the outbox's rows go on the event stream (see docs/analytics.md).</summary>
public static class StreamNames
{
    /// <summary>The stream every game forwards to.</summary>
    public const string Stream = "UNDERTOW";

    /// <summary>Each row's subject is this and its service: undertow.events.game-design, ...</summary>
    public const string SubjectPrefix = "undertow.events.";

    /// <summary>The durable consumer `report` reads the stream through.</summary>
    public const string ReportConsumer = "undertow-report";

    /// <summary>How long the stream remembers a message id to drop a resend of it.</summary>
    public static readonly TimeSpan DuplicateWindow = TimeSpan.FromHours(1);

    /// <summary>
    /// Reads an endpoint: one or more nats://host:port, comma-separated (the servers of one
    /// cluster). False with <paramref name="why"/> for anything else.
    /// </summary>
    public static bool TryParseEndpoint(string? text, out string urls, out int servers, out string why)
    {
        urls = string.Empty;
        servers = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "it is empty";
            return false;
        }

        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (!Uri.TryCreate(part, UriKind.Absolute, out var uri) || uri.Scheme is not ("nats" or "tls") || uri.Port <= 0 || uri.Host.Length == 0
                || uri.AbsolutePath is not ("" or "/") || uri.Query.Length > 0 || uri.UserInfo.Length > 0)
            {
                why = $"\"{part}\" is not nats://host:port";
                return false;
            }
        }

        urls = string.Join(',', parts);
        servers = parts.Length;
        why = string.Empty;
        return true;
    }
}
