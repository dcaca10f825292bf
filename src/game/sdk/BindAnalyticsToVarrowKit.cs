using System.Text.Json.Serialization;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>
/// Start-up step that forwards the kit's game and user-acquisition events to one outside service.
/// Until the service is ready the events wait in one queue per channel and go out oldest first.
/// </summary>
public class BindAnalyticsToVarrowKit : InitializationStep
{
    /// <summary>A service that never becomes ready would otherwise make its queue grow for the whole run.</summary>
    internal const int QueueLimit = 1000;

    /// <summary>Dropped events are reported on the first drop and then once per this many.</summary>
    internal const int DropWarningInterval = 100;

    // Internal, not private: the generated asset reader sets them by name.
    [JsonInclude]
    internal bool _logGameEvents = true;

    [JsonInclude]
    internal bool _logUaEvents = true;

    private readonly Queue<VarrowGameEvent> _gameQueue = new();
    private readonly Queue<VarrowGameEvent> _uaQueue = new();
    private int _gameDropped;
    private int _uaDropped;

    internal int GameQueueCount => _gameQueue.Count;

    internal int UaQueueCount => _uaQueue.Count;

    protected override void Execute()
    {
        var kit = Services.VarrowKit;
        kit.GameEventLogged += QueueAndTryFireGameEvent;
        kit.UaEventLogged += QueueAndTryFireUA;
    }

    /// <summary>Whether the service can take events now; the base never can.</summary>
    protected virtual bool IsReadyToFireEvents() => false;

    /// <summary>Sends one event to the service; the base sends nothing.</summary>
    protected virtual void LogEvent(VarrowGameEvent e)
    {
    }

    private void QueueAndTryFireGameEvent(VarrowGameEvent e)
    {
        if (!_logGameEvents)
        {
            return;
        }

        Enqueue(_gameQueue, ref _gameDropped, e, "game");
        TryDequeueAndFireGameEvents();
    }

    private void QueueAndTryFireUA(VarrowGameEvent e)
    {
        if (!_logUaEvents)
        {
            return;
        }

        Enqueue(_uaQueue, ref _uaDropped, e, "user-acquisition");
        TryDequeueAndFireUA();
    }

    protected void TryDequeueAndFireGameEvents()
    {
        if (!_logGameEvents || !IsReadyToFireEvents())
        {
            return;
        }

        while (_gameQueue.Count > 0)
        {
            LogEventSafe(_gameQueue.Dequeue());
        }
    }

    protected void TryDequeueAndFireUA()
    {
        if (!_logUaEvents || !IsReadyToFireEvents())
        {
            return;
        }

        while (_uaQueue.Count > 0)
        {
            LogEventSafe(_uaQueue.Dequeue());
        }
    }

    private void Enqueue(Queue<VarrowGameEvent> queue, ref int dropped, VarrowGameEvent e, string channel)
    {
        if (queue.Count >= QueueLimit)
        {
            queue.Dequeue();
            dropped++;
            if (dropped % DropWarningInterval == 1)
            {
                Log.Warning($"AnalyticsBinder::{GetType().Name}: the {channel} queue is full ({QueueLimit} events waiting for the service); dropping the oldest, {dropped} dropped so far");
            }
        }

        queue.Enqueue(e);
    }

    // One service failing on one event must not cost the events after it.
    private void LogEventSafe(VarrowGameEvent e)
    {
        try
        {
            LogEvent(e);
        }
        catch (Exception ex)
        {
            Log.Error($"AnalyticsBinder::{GetType().Name}: Exception on Log Event: {ex}");
        }
    }
}
