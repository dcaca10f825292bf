using System.Globalization;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Feedback;

/// <summary>Reports a level's start, win and loss to the game-analytics SDK and then to the publisher's kit.</summary>
public sealed class AnalyticsSendler : Behaviour
{
    public enum EventType
    {
        StartLevel = 0,
        Win = 1,
        Lose = 2,
    }

    private static readonly SingleInstance<AnalyticsSendler> s_instance = new();


    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>

    public static AnalyticsSendler instance { get => s_instance.Value!; set => s_instance.Value = value; }

    /// <summary>"level" and the 0-based index, at least three digits: level000, level042, level1234.</summary>
    public static string ProgressionName(int level) => "level" + level.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Sends the reports of one event for <paramref name="level"/>, the game-analytics one first; other values send nothing.</summary>
    public void SendEvent(EventType eventType, int level)
    {
        switch (eventType)
        {
            case EventType.Lose:
                Services.GameAnalytics.AddProgressionEvent(ProgressionStatus.Fail, ProgressionName(level));
                Services.VarrowKit.LevelFailed(level, null);
                break;
            case EventType.Win:
                Services.GameAnalytics.AddProgressionEvent(ProgressionStatus.Complete, ProgressionName(level));
                Services.VarrowKit.LevelCompleted(level, null);
                break;
            case EventType.StartLevel:
                Services.GameAnalytics.AddProgressionEvent(ProgressionStatus.Start, ProgressionName(level));
                Services.VarrowKit.LevelStarted(level, null);
                break;
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start() => Services.GameAnalytics.Initialize();

    protected override void OnDestroy() => s_instance.Release(this);
}
