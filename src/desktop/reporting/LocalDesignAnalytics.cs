using System.Security.Cryptography;
using System.Text;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// The game's design events on the desktop: each becomes an outbox row of service "game-design",
/// with the install's random id and the level set's identity on every row. A set played from a
/// folder is named by a hash of its path, so no folder (and no user name in it) leaves the file.
/// </summary>
public sealed class LocalDesignAnalytics(AnalyticsOutbox outbox, string levelSet) : IDesignAnalytics
{
    public const string ServiceName = "game-design";

    /// <summary>The identity a set's rows carry: "shipped" as it is, any other set the first 16 hex digits of its identity's SHA-256.</summary>
    public static string SetIdOf(string identity) =>
        identity == Undertow.Game.Progress.ProgressStore.ShippedSet ? identity : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(identity)))[..16];

    /// <summary>The row's name for each kind (see docs/analytics.md).</summary>
    public static string NameOf(DesignEventKind kind) => kind switch
    {
        DesignEventKind.LevelStart => "level_start",
        DesignEventKind.LevelLost => "level_lost",
        DesignEventKind.LevelWon => "level_won",
        DesignEventKind.LevelLeft => "level_left",
        DesignEventKind.Restart => "restart",
        _ => "unknown",
    };

    private readonly string _levelSet = SetIdOf(levelSet);

    /// <summary>One row; the parameters are made here, on the game's thread, and handed to the outbox.</summary>
    public void Record(in DesignEvent designEvent)
    {
        var parameters = new Dictionary<string, object?>(14)
        {
            ["levelSet"] = _levelSet,
            ["level"] = designEvent.Level,
            ["file"] = designEvent.File,
            ["par"] = designEvent.Par,
            ["swipes"] = designEvent.Swipes,
            ["moves"] = designEvent.Moves,
            ["hints"] = designEvent.Hints,
            ["undos"] = designEvent.Undos,
            ["restarts"] = designEvent.Restarts,
            ["losses"] = designEvent.Losses,
            ["seconds"] = Math.Round(designEvent.Seconds, 2),
        };
        if (designEvent.Reason is { } reason)
        {
            parameters["reason"] = reason;
        }

        outbox.WriteDesign(ServiceName, NameOf(designEvent.Kind), parameters);
    }
}
