namespace Undertow.Platform;

/// <summary>An animation controller: named bool parameters that choose the pose the window draws.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(4, StringComparer.Ordinal);

    /// <summary>World time (seconds) of the last parameter change, for the pose's phase.</summary>
    public double LastChangeTime { get; private set; }

    /// <summary>Sets a bool parameter by name.</summary>
    public void SetBool(string parameter, bool value)
    {
        if (_bools.TryGetValue(parameter, out var old) && old == value)
        {
            return;
        }

        _bools[parameter] = value;
        LastChangeTime = Time.SecondsAsDouble;
    }

    /// <summary>Reads a bool parameter; false when it was never set.</summary>
    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var v) && v;
}
