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
/// last change of each key is kept, whichever copy made it.
/// </summary>
public sealed class SettingsStore
{
    private static readonly JsonDocumentOptions s_readOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    // Text values the player writes by hand (see TextKeys): read, and written back as they are.
    private readonly SortedDictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>The keys whose values are text, not numbers: set by hand in the file (the analytics stream's address), read and kept, never written by the game.</summary>
    public static readonly IReadOnlySet<string> TextKeys = new HashSet<string>(StringComparer.Ordinal) { "analyticsEndpoint" };
    private readonly SettingsStore? _rest;
    private readonly ISettingsRoute? _route;
    private bool _writeFailed;
    // The keys this store has set: the only ones its save writes over what is on disk.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    // A read again before a save: what cannot be read was told at the first read.
    private bool _quiet;
    private bool _lockWarned;
    // The file on disk holds values this store could not read: copied aside before the first write drops them.
    private bool _holdsDropped;

    private SettingsStore(string? path) => FilePath = path;

    private SettingsStore(SettingsStore rest, ISettingsRoute route)
    {
        _rest = rest;
        _route = route;
        FilePath = rest.FilePath;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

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
        Save();
    }

    /// <summary>Every key and value of settings.json, sorted by key (a routed store's own keys not included).</summary>
    public IReadOnlyDictionary<string, int> All => _rest?.All ?? _values;

    private void Load()
    {
        var path = FilePath!;
        JsonDocument document;
        try
        {
            // A temporary file left by a crash before its rename is not the player's data: the real file is.
            var bytes = GameFile.ReadUtf8(path);
            document = JsonDocument.Parse(bytes, s_readOptions);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, Describe(e));
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"it holds {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object of keys");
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

                    _holdsDropped = true;
                    if (_quiet)
                    {
                        continue;
                    }

                    Log.Warning($"Settings file {path}: \"{member.Name}\" is {Shown(member.Value)}, not a whole number from {int.MinValue} to {int.MaxValue}; it is ignored and the rest of the file is kept.");
                }
            }
            catch (InvalidOperationException)
            {
                // Valid JSON still, but a key no text can hold: nothing of the file can be trusted by name.
                _holdsDropped = false;
                SetAside(path, HalfACharacter);
            }
        }
    }

    /// <summary>Why a file whose key or text holds an escape of half a surrogate pair ("\\ud800") is not read.</summary>
    public const string HalfACharacter = "it holds an escape that names no character (half of a \\u surrogate pair)";

    private void SetAside(string path, string why)
    {
        try
        {
            var aside = AtomicFile.KeepAside(path);
            Log.Warning($"Settings file {path} could not be read ({why}); it was kept as {aside} and play goes on with default settings.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be read ({why}) nor set aside ({moveError.Message}); play goes on with default settings and nothing will be written over it.");
            _writeFailed = true;
        }

        _values.Clear();
    }

    private void Save()
    {
        if (FilePath is null || _writeFailed)
        {
            return;
        }

        using var held = SaveLock.Take(Path.GetDirectoryName(FilePath)!, out var why);
        if (why is not null && !_lockWarned)
        {
            _lockWarned = true;
            Log.Warning($"Settings file {FilePath}: the lock of its saves cannot be had ({why}); it is saved without it.");
        }

        var disk = new SettingsStore(FilePath) { _quiet = true };
        disk.Load();
        if (disk._writeFailed)
        {
            // It could not be read nor set aside: told by the read, and never written over.
            _writeFailed = true;
            return;
        }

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

        try
        {
            if ((_holdsDropped || disk._holdsDropped) && File.Exists(FilePath))
            {
                var copy = AtomicFile.KeepAside(FilePath, "unreadable-values", copy: true);
                Log.Info($"Settings file {FilePath} held values that could not be read; before it is written without them, it was copied to {copy}.");
            }

            _holdsDropped = false;
            AtomicFile.Write(FilePath, Serialize(), beforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"Settings file {FilePath} cannot be written ({e.Message}); settings are kept for this session only.");
        }
    }

    // Numbers and texts in one object, keys in order as before.
    private byte[] Serialize()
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

    private static string Shown(JsonElement element)
    {
        var text = element.GetRawText();
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
    }

    private static string Describe(Exception e) => e is JsonException j && j.LineNumber is { } line
        ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}: {j.Message}"
        : e.Message;
}
