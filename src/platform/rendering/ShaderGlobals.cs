namespace Undertow.Platform;

/// <summary>Values shared by every shader of the current world, set by name; the window uploads them each frame.</summary>
public static class ShaderGlobals
{
    private static readonly WorldEvent<Action<string>> s_written = new();

    /// <summary>Raised after every write with the value's name (tests and tools listen).</summary>
    public static event Action<string>? Written { add => s_written.Add(value); remove => s_written.Remove(value); }

    /// <summary>Incremented by every write, so a reader can tell that something changed.</summary>
    public static int Version => World.Current?.ShaderValues.Version ?? 0;

    public static void SetInt(string name, int value)
    {
        Writable().Ints[name] = value;
        Changed(name);
    }

    public static void SetFloat(string name, float value)
    {
        Writable().Floats[name] = value;
        Changed(name);
    }

    public static void SetColor(string name, Colour value)
    {
        Writable().Colours[name] = value;
        Changed(name);
    }

    public static bool TryGetInt(string name, out int value)
    {
        value = 0;
        return World.Current?.ShaderValues.Ints.TryGetValue(name, out value) == true;
    }

    public static bool TryGetFloat(string name, out float value)
    {
        value = 0f;
        return World.Current?.ShaderValues.Floats.TryGetValue(name, out value) == true;
    }

    public static bool TryGetColor(string name, out Colour value)
    {
        value = default;
        return World.Current?.ShaderValues.Colours.TryGetValue(name, out value) == true;
    }

    public static int GetInt(string name, int fallback = 0) => TryGetInt(name, out var v) ? v : fallback;

    public static float GetFloat(string name, float fallback = 0f) => TryGetFloat(name, out var v) ? v : fallback;

    public static Colour GetColor(string name, Colour fallback) => TryGetColor(name, out var v) ? v : fallback;

    private static ShaderValues Writable() => World.RequireCurrent("set a shader value").ShaderValues;

    private static void Changed(string name)
    {
        World.Current!.ShaderValues.Version++;
        s_written.Handlers?.Invoke(name);
    }
}
