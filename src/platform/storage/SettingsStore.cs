using System.Globalization;
using System.Text.Json;

namespace Undertow.Platform;

/// <summary>
/// The player's persistent integers by key, kept in a JSON file that is replaced atomically
/// (temporary file, flush, rename) so a crash leaves the old or the new file, never half of one.
/// A value that cannot be read (not a whole number, out of range) is left out with a warning
/// naming its key, and the rest of the file is kept; a file that does not parse at all is kept
/// aside under a new name with a warning, and play goes on on defaults. A store can route some
/// keys elsewhere (<see cref="Routed"/>): the progress of a level set lives in its own file.
/// Another copy of the game may play on the same folder: each save reads the file again under the
/// folder's <see cref="SaveLock"/> and writes it back with this store's own changes on top, so the
/// last change of each key is kept, whichever copy made it (<see cref="PlayerFileStore{TStore}"/>).
/// </summary>
public sealed class SettingsStore : PlayerFileStore<SettingsStore>
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    // Text values the player writes by hand (see TextKeys): read, and written back as they are.
    private readonly SortedDictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>The keys whose values are text, not numbers: set by hand in the file (the analytics stream's address), read and kept, never written by the game.</summary>
    public static readonly IReadOnlySet<string> TextKeys = new HashSet<string>(StringComparer.Ordinal) { "analyticsEndpoint" };
    private readonly SettingsStore? _rest;
    private readonly ISettingsRoute? _route;
    // The keys this store has set: the only ones its save writes over what is on disk.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    private SettingsStore(string? path)
        : base(path, path is null ? null : Path.GetDirectoryName(path), "Settings")
    {
    }

    private SettingsStore(SettingsStore rest, ISettingsRoute route)
        : this(rest.FilePath)
    {
        _rest = rest;
        _route = route;
    }

    protected override string AfreshNote => "play goes on with default settings";

    protected override string NotAsideNote => "play goes on with default settings and ";

    protected override string SessionNote => "settings are kept";

    protected override Action<string>? BeforeReplace => beforeReplace;

    /// <summary>Test hook: runs after the temporary file is written and flushed, before it replaces the real one.</summary>
    internal Action<string>? beforeReplace;

    /// <summary>A store that keeps nothing on disk.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    public static SettingsStore Open(string folder)
    {
        var store = new SettingsStore(Path.Combine(folder, FileName));
        SaveLock.ClearLeftovers(folder, store.FilePath!);
        store.Load();
        return store;
    }

    /// <summary>A store that reads and writes the keys <paramref name="route"/> keeps there, and every other key here.</summary>
    public SettingsStore Routed(ISettingsRoute route) => new(this, route);

    /// <summary>Reads a key; <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (_route is not null)
        {
            return _route.Keeps(key)
                ? (_route.TryGetInt(key, out var routed) ? routed : defaultValue)
                : _rest!.GetInt(key, defaultValue);
        }

        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Reads a text value (a key the player sets by editing the file); null when absent or not text.</summary>
    public string? GetText(string key) =>
        _rest is not null ? _rest.GetText(key) : _texts.TryGetValue(key, out var text) ? text : null;

    public bool HasKey(string key)
    {
        if (_route is not null)
        {
            return _route.Keeps(key) ? _route.TryGetInt(key, out _) : _rest!.HasKey(key);
        }

        return _values.ContainsKey(key);
    }

    /// <summary>Writes a key and saves the file at once.</summary>
    public void SetInt(string key, int value)
    {
        if (_route is not null)
        {
            if (_route.Keeps(key))
            {
                _route.SetInt(key, value);
            }
            else
            {
                _rest!.SetInt(key, value);
            }

            return;
        }

        if (_values.TryGetValue(key, out var old) && old == value && FilePath is not null && File.Exists(FilePath))
        {
            return;
        }

        _values[key] = value;
        _changed.Add(key);
        SaveNow();
    }

    /// <summary>Every key and value of settings.json, sorted by key (a routed store's own keys not included).</summary>
    public IReadOnlyDictionary<string, int> All => _rest?.All ?? _values;

    private void Load()
    {
        // A temporary file left by a crash before its rename is not the player's data: the real file is.
        if (ReadDocument() is not { } document)
        {
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside($"it holds {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object of keys");
                return;
            }

            try
            {
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    if (TryWhole(member.Value, out var value))
                    {
                        _values[member.Name] = value;
                        continue;
                    }

                    if (member.Value.ValueKind == JsonValueKind.String && TextKeys.Contains(member.Name))
                    {
                        _texts[member.Name] = member.Value.GetString()!;
                        continue;
                    }

                    Dropped($"\"{member.Name}\" is {Shown(member.Value)}, not a whole number from {int.MinValue} to {int.MaxValue}");
                }
            }
            catch (InvalidOperationException)
            {
                // Valid JSON still, but a key no text can hold: nothing of the file can be trusted by name.
                HoldsDropped = false;
                _values.Clear();
                SetAside(HalfACharacter);
            }
        }
    }

    /// <summary>Why a file whose key or text holds an escape of half a surrogate pair ("\\ud800") is not read.</summary>
    public const string HalfACharacter = "it holds an escape that names no character (half of a \\u surrogate pair)";

    protected override SettingsStore ReadAgain()
    {
        var disk = new SettingsStore(FilePath) { Quiet = true };
        disk.Load();
        return disk;
    }

    protected override void MergeFrom(SettingsStore disk)
    {
        foreach (var (key, value) in disk._values)
        {
            if (!_changed.Contains(key))
            {
                _values[key] = value;
            }
        }

        // The game never writes a text value: the file's, as the player last left it, is kept.
        _texts.Clear();
        foreach (var (key, text) in disk._texts)
        {
            _texts[key] = text;
        }
    }

    // Numbers and texts in one object, keys in order as before.
    protected override byte[] Serialize()
    {
        if (_texts.Count == 0)
        {
            return JsonSerializer.SerializeToUtf8Bytes(_values, StorageJsonContext.Default.SortedDictionaryStringInt32);
        }

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var keys = new SortedSet<string>(_values.Keys, StringComparer.Ordinal);
            keys.UnionWith(_texts.Keys);
            w.WriteStartObject();
            foreach (var key in keys)
            {
                if (_values.TryGetValue(key, out var number))
                {
                    w.WriteNumber(key, number);
                }
                else
                {
                    w.WriteString(key, _texts[key]);
                }
            }

            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static bool TryWhole(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var number)
            || number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue)
        {
            return false;
        }

        value = (int)number;
        return true;
    }

    protected override string Why(Exception e) => e is JsonException j && j.LineNumber is { } line
        ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}: {j.Message}"
        : e.Message;
}
