using System.Text;
using Undertow.Game.Input;
using Undertow.Platform.Services;

namespace Undertow.Game.Assist;

/// <summary>
/// Follows the player's visit to a level and tells the design analytics what a level designer
/// wants to know of it: when it began, each board lost, the win or the leaving, with the swipes
/// against par, the hints, undos and restarts it took and the seconds it held the player. A
/// visit begins with a level's first board and ends with its win or when the player goes
/// elsewhere; losses and restarts happen within it. Owned by <see cref="PlayerSession"/>, which
/// calls it from the one input path, so every way of playing reports the same.
/// </summary>
public sealed class PlayRecorder
{
    private readonly StringBuilder _moves = new(32);
    private bool _open;
    private int _level;
    private string _file = string.Empty;
    private int? _par;
    private double _began;
    private int _hints;
    private int _undos;
    private int _restarts;
    private int _losses;

    /// <summary>A board of <paramref name="level"/> (0-based) came up at <paramref name="now"/> seconds: a new visit unless one of that level is on.</summary>
    public void BoardBegan(int level, string file, int? par, double now)
    {
        _moves.Clear();
        if (_open && level == _level)
        {
            _par = par ?? _par;
            return;
        }

        if (_open)
        {
            Leave("level-select", now);
        }

        _open = true;
        _level = level;
        _file = file;
        _par = par;
        _began = now;
        _hints = _undos = _restarts = _losses = 0;
        Send(DesignEventKind.LevelStart, now);
    }

    /// <summary>The level's par became known (searched after the visit began).</summary>
    public void ParKnown(int par) => _par ??= par;

    /// <summary>A swipe was carried out on the board in play.</summary>
    public void Swiped(InputController.MoveDirection direction) => _moves.Append(MoveLetters.Letter(direction));

    /// <summary>The last swipe was taken back.</summary>
    public void Undone()
    {
        _undos++;
        if (_moves.Length > 0)
        {
            _moves.Length--;
        }
    }

    /// <summary>A hint was asked for.</summary>
    public void Hinted() => _hints++;

    /// <summary>The player started the level again: the visit goes on with a fresh board.</summary>
    public void Restarted(double now)
    {
        if (!_open)
        {
            return;
        }

        _restarts++;
        Send(DesignEventKind.Restart, now);
        _moves.Clear();
    }

    /// <summary>The board in play was lost; the visit goes on.</summary>
    public void Lost(double now)
    {
        if (!_open)
        {
            return;
        }

        _losses++;
        Send(DesignEventKind.LevelLost, now);
    }

    /// <summary>The level was won: the visit ends.</summary>
    public void Won(double now)
    {
        if (!_open)
        {
            return;
        }

        Send(DesignEventKind.LevelWon, now);
        _open = false;
    }

    /// <summary>The player goes elsewhere before winning ("level-select", "quit"): the visit ends.</summary>
    public void Leave(string reason, double now)
    {
        if (!_open)
        {
            return;
        }

        Send(DesignEventKind.LevelLeft, now, reason);
        _open = false;
    }

    private void Send(DesignEventKind kind, double now, string? reason = null) =>
        Services.DesignAnalytics.Record(new DesignEvent(
            kind,
            _level + 1,
            _file,
            _par,
            _moves.Length,
            _moves.ToString(),
            _hints,
            _undos,
            _restarts,
            _losses,
            Math.Max(0, now - _began),
            reason));
}
