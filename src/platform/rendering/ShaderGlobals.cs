namespace Undertow.Platform;

/// <summary>Values shared by every shader, set by name; the window uploads them each frame.</summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> s_ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> s_floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Colour> s_colours = new(StringComparer.Ordinal);

    /// <summary>Raised after every write with the value's name (tests and tools listen).</summary>
    public static event Action<string>? Written;

    /// <summary>Incremented by every write, so a reader can tell that something changed.</summary>
    public static int Version { get; private set; }

    public static void SetInt(string name, int value)
    {
        s_ints[name] = value;
        Changed(name);
    }

    public static void SetFloat(string name, float value)
    {
        s_floats[name] = value;
        Changed(name);
    }

    public static void SetColor(string name, Colour value)
    {
        s_colours[name] = value;
        Changed(name);
    }

    public static bool TryGetInt(string name, out int value) => s_ints.TryGetValue(name, out value);

    public static bool TryGetFloat(string name, out float value) => s_floats.TryGetValue(name, out value);

    public static bool TryGetColor(string name, out Colour value) => s_colours.TryGetValue(name, out value);

    public static int GetInt(string name, int fallback = 0) => s_ints.TryGetValue(name, out var v) ? v : fallback;

    public static float GetFloat(string name, float fallback = 0f) => s_floats.TryGetValue(name, out var v) ? v : fallback;

    public static Colour GetColor(string name, Colour fallback) => s_colours.TryGetValue(name, out var v) ? v : fallback;

    private static void Changed(string name)
    {
        Version++;
        Written?.Invoke(name);
    }

    internal static void Reset()
    {
        s_ints.Clear();
        s_floats.Clear();
        s_colours.Clear();
        Version = 0;
        Written = null;
    }
}
