namespace Undertow.Platform;

/// <summary>Where some of the player's integers are kept instead of settings.json (the progress of the level set in play).</summary>
public interface ISettingsRoute
{
    /// <summary>Called for every key read or written through a routed store: whether this route keeps it.</summary>
    bool Keeps(string key);

    /// <summary>Called to read a key it keeps; false when nothing is stored for it.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>Called to write a key it keeps; the value is saved at once.</summary>
    void SetInt(string key, int value);
}
