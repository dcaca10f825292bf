using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>
/// One object of a content file read key by key with defaults. Each read checks the value's type
/// and range; <see cref="Done"/> then refuses keys nobody read, which are most often typos.
/// </summary>
internal sealed class ContentSection
{
    private readonly JsonNode? _node;
    // In the order asked, so that a refused key's message lists the known ones as the readers do.
    private readonly List<string> _read = new();

    public ContentSection(JsonNode? node, string file, string path)
    {
        if (node is not null && node.Kind != JsonValueKind.Object)
        {
            throw node.Fault($"{Name(path)} should be an object, not {JsonNode.Describe(node.Kind)}");
        }

        _node = node;
        File = file;
        Path = path;
    }

    public string File { get; }

    /// <summary>Where the section sits in its file ("input", "board.colours"), for messages.</summary>
    public string Path { get; }

    public bool Has(string key) => _node?.Get(key) is not null;

    public ContentSection Section(string key) => new(Take(key), File, Join(key));

    public float Float(string key, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        var value = Single(node, key, Number(node, key));
        if (value < min || value > max)
        {
            throw node.Fault($"{Name(Join(key))} is {Show(value)}; it must be {Range(min, max)}");
        }

        return value;
    }

    public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        var number = Number(node, key);
        if (number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue)
        {
            throw node.Fault($"{Name(Join(key))} is {Show(number)}; it must be a whole number");
        }

        var value = (int)number;
        if (value < min || value > max)
        {
            throw node.Fault($"{Name(Join(key))} is {value}; it must be {Range(min, max)}");
        }

        return value;
    }

    public bool Bool(string key, bool fallback)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        if (node.Kind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw node.Fault($"{Name(Join(key))} should be true or false, not {JsonNode.Describe(node.Kind)}");
        }

        return node.IsTrue;
    }

    public string String(string key, string fallback)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        if (node.Kind != JsonValueKind.String)
        {
            throw node.Fault($"{Name(Join(key))} should be a text, not {JsonNode.Describe(node.Kind)}");
        }

        return node.String!;
    }

    public Vector2 Vector2(string key, Vector2 fallback)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        var n = Numbers(node, key, 2);
        return new Vector2(n[0], n[1]);
    }

    public Vector3 Vector3(string key, Vector3 fallback)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        var n = Numbers(node, key, 3);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>A colour written "#rrggbb" or "#rrggbbaa".</summary>
    public Colour Colour(string key, Colour fallback)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        var text = node.Kind == JsonValueKind.String ? node.String! : "";
        if ((text.Length != 7 && text.Length != 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            throw node.Fault($"{Name(Join(key))} should be a colour such as \"#e08a3c\"");
        }

        if (text.Length == 7)
        {
            rgba = (rgba << 8) | 0xff;
        }

        return Platform.Colour.FromBytes((int)(rgba >> 24), (int)((rgba >> 16) & 0xff), (int)((rgba >> 8) & 0xff), (int)(rgba & 0xff));
    }

    /// <summary>The keys the file gives in this section, in file order, each with its line.</summary>
    public IEnumerable<(string key, int line)> Keys
    {
        get
        {
            if (_node is null)
            {
                yield break;
            }

            foreach (var (key, line, _) in _node.Members)
            {
                yield return (key, line);
            }
        }
    }

    /// <summary>
    /// Refuses every key of the section that no read asked for, naming it and the known ones;
    /// <paramref name="what"/> says what a key of this section is ("key", or "section" at a file's top).
    /// </summary>
    public void Done(string what = "key")
    {
        if (_node is null)
        {
            return;
        }

        foreach (var (key, line, _) in _node.Members)
        {
            if (!_read.Contains(key))
            {
                var known = _read.Count == 0 ? "" : $" (known: {string.Join(", ", _read)})";
                throw new ContentException(File, line, $"unknown {what} {Name(Join(key))}{known}");
            }
        }
    }

    /// <summary>The raw value of a key, marked as read; null when absent.</summary>
    public JsonNode? Take(string key)
    {
        if (!_read.Contains(key))
        {
            _read.Add(key);
        }

        return _node?.Get(key);
    }

    /// <summary>A number above 0 (a speed, a length in seconds).</summary>
    public float Positive(string key, float fallback)
    {
        var value = Float(key, fallback);
        if (value <= 0f)
        {
            throw Take(key)!.Fault($"{Name(Join(key))} is {Show(value)}; it must be above 0");
        }

        return value;
    }

    /// <summary>A list of <paramref name="count"/> numbers, or the fallback when absent.</summary>
    public float[] Numbers(string key, float[] fallback, int count)
    {
        var node = Take(key);
        return node is null ? fallback : Numbers(node, key, count);
    }

    /// <summary>A list of <paramref name="count"/> lists of <paramref name="inner"/> numbers each, or the fallback when absent.</summary>
    public float[][] NumberLists(string key, float[][] fallback, int count, int inner, string what)
    {
        var node = Take(key);
        if (node is null)
        {
            return fallback;
        }

        if (node.Kind != JsonValueKind.Array || node.Items.Count != count)
        {
            throw node.Fault($"{Name(Join(key))} should be a list of {count} {what}, each a list of {inner} numbers");
        }

        var lists = new float[count][];
        for (var i = 0; i < count; i++)
        {
            lists[i] = Numbers(node.Items[i], $"{key}[{i}]", inner);
        }

        return lists;
    }

    /// <summary>Where a key of this section sits in its file ("feedback.sound.clipLengths.win"), for messages.</summary>
    public string Where(string key) => Join(key);

    private string Join(string key) => Path.Length == 0 ? key : Path + "." + key;

    internal static string Name(string path) => $"\"{path}\"";

    private double Number(JsonNode node, string key)
    {
        if (node.Kind != JsonValueKind.Number)
        {
            throw node.Fault($"{Name(Join(key))} should be a number, not {JsonNode.Describe(node.Kind)}");
        }

        return node.Number;
    }

    private float[] Numbers(JsonNode node, string key, int count)
    {
        if (node.Kind != JsonValueKind.Array || node.Items.Count != count)
        {
            throw node.Fault($"{Name(Join(key))} should be a list of {count} numbers");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (node.Items[i].Kind != JsonValueKind.Number)
            {
                throw node.Fault($"{Name(Join(key))} should be a list of {count} numbers");
            }

            values[i] = Single(node.Items[i], key, node.Items[i].Number);
        }

        return values;
    }

    /// <summary>A number as the game keeps it; one past a float's range (which would become infinity) is a fault naming its key.</summary>
    private float Single(JsonNode node, string key, double number)
    {
        var value = (float)number;
        if (!float.IsFinite(value))
        {
            throw node.Fault($"{Name(Join(key))} is {Show(number)}, beyond the largest number a setting can hold ({Show(float.MaxValue)})");
        }

        return value;
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Range(double min, double max)
    {
        if (double.IsInfinity(min) || min <= int.MinValue)
        {
            return $"at most {Show(max)}";
        }

        if (double.IsInfinity(max) || max >= int.MaxValue)
        {
            return $"at least {Show(min)}";
        }

        return $"from {Show(min)} to {Show(max)}";
    }
}
