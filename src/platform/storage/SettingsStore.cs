using System.Text.Json;

namespace Undertow.Platform;

/// <summary>
/// The player's persistent integers by key, kept in a JSON file that is replaced atomically
/// (temporary file, flush, rename) so a crash leaves the old or the new file, never half of one.
/// A file that cannot be read is kept aside under a new name with a warning, and play goes on on defaults.
/// </summary>
public sealed class SettingsStore
{
    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _writeFailed;

    private SettingsStore(string? path) => FilePath = path;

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
        store.Load();
        return store;
    }

    /// <summary>Reads a key; <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Writes a key and saves the file at once.</summary>
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && FilePath is not null && File.Exists(FilePath))
        {
            return;
        }

        _values[key] = value;
        Save();
    }

    /// <summary>Every key and value, sorted by key.</summary>
    public IReadOnlyDictionary<string, int> All => _values;

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a crash before its rename is not the player's data: the real file is.
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(path);
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                ?? throw new JsonException("the file holds null instead of an object of keys");
            foreach (var (k, v) in values)
            {
                _values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside);
                Log.Warning($"Settings file {path} could not be read ({Describe(e)}); it was kept as {aside} and play goes on with default settings.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings file {path} could not be read ({Describe(e)}) nor set aside ({moveError.Message}); play goes on with default settings and nothing will be written over it.");
                _writeFailed = true;
            }

            _values.Clear();
        }
    }

    private void Save()
    {
        if (FilePath is null || _writeFailed)
        {
            return;
        }

        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, s_writeOptions);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"Settings file {FilePath} cannot be written ({e.Message}); settings are kept for this session only.");
        }
    }

    private static string Describe(Exception e) => e is JsonException j && j.LineNumber is { } line
        ? $"line {line + 1}: {j.Message}"
        : e.Message;
}
