using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Platform;

namespace Undertow.Game.Progress;

/// <summary>
/// The progress of one level set: the saved level and a record per level, in one file per set in
/// the data folder (progress/&lt;hash of the set's identity&gt;.json, the identity itself written in
/// it in clear). The identity is the shipped set, or the full path of a --levels folder, so
/// playing another folder never touches the shipped set's progress. Written with the same atomic
/// replace as settings.json; a value that cannot be read is left out with a warning and the file
/// copied aside before it is written without it; a file that does not parse is kept aside.
/// Routed into the world's settings (<see cref="SettingsStore.Routed"/>), it is where
/// <see cref="Saver"/>'s "SavedLevel" goes; every other setting stays in settings.json.
/// Two copies of the game may play one set on one data folder: each save reads the file again
/// under the folder's <see cref="SaveLock"/> and merges it in (a level solved stays solved, the
/// best is the lower, the stars the higher, the cards shown their union, "SavedLevel" the saver's own), so neither loses what
/// the other won (<see cref="PlayerFileStore{TStore}"/>).
/// </summary>
public sealed class ProgressStore : PlayerFileStore<ProgressStore>, ISettingsRoute
{
    public const string FolderName = "progress";

    /// <summary>The identity of the levels shipped with the game.</summary>
    public const string ShippedSet = "shipped";

    private const string SetKey = "levelSet";
    private const string LevelsKey = "levels";
    private const string TaughtKey = "taught";

    private static readonly JsonWriterOptions s_writeOptions = new() { Indented = true };

    private readonly SortedDictionary<string, LevelRecord> _levels = new(StringComparer.Ordinal);
    // Seen-once flags: a set that only grows, so two copies of it join as their union.
    private readonly SortedSet<string> _taught = new(StringComparer.Ordinal);
    // Members a newer copy of the game wrote at the top of the file: kept and written back.
    private readonly List<(string name, JsonElement value)> _unknown = new();
    private int? _savedLevel;
    // Write-behind (the window's): the newest state waiting for the writer's thread, and whether it runs.
    // A monitor, not a Lock: Flush waits on it for the writer's pulse.
    private readonly object _pendingGate = new();
    private bool _behind;
    private ProgressStore? _pending;
    private bool _writing;

    private ProgressStore(string identity, string? path, string? dataFolder = null)
        : base(path, dataFolder, "Progress")
    {
        Identity = identity;
        DataFolder = dataFolder;
    }

    /// <summary>"shipped", or the full path of the set's folder.</summary>
    public string Identity { get; }

    /// <summary>The data folder the file is kept in, whose <see cref="SaveLock"/> its saves take.</summary>
    private string? DataFolder { get; }

    protected override string AfreshNote => $"{Identity} starts afresh";

    protected override string NotAsideNote => "";

    protected override string SessionNote => $"the progress of {Identity} is kept";

    /// <summary>The 0-based index of the level to play next, null when none is stored.</summary>
    public int? SavedLevel => _savedLevel;

    /// <summary>The records by level file name.</summary>
    public IReadOnlyDictionary<string, LevelRecord> Levels => _levels;

    /// <summary>The mechanics whose card the player has had, by the names the level files give them ("taught" in the file, kept sorted).</summary>
    public IReadOnlySet<string> Taught => _taught;

    /// <summary>The identity of the set in <paramref name="levelsFolder"/>: the shipped set for null or the shipped folder, else its full path.</summary>
    public static string IdentityOf(string? levelsFolder)
    {
        if (levelsFolder is null)
        {
            return ShippedSet;
        }

        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(levelsFolder));
        var shipped = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(GameContent.DefaultContentFolder, "levels")));
        return string.Equals(full, shipped, StringComparison.Ordinal) ? ShippedSet : full;
    }

    /// <summary>The file of the set <paramref name="identity"/> in <paramref name="dataFolder"/>.</summary>
    public static string PathOf(string dataFolder, string identity)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(identity)));
        return Path.Combine(dataFolder, FolderName, hash[..16] + ".json");
    }

    /// <summary>
    /// Called once as a game in the window starts: opens the progress of <paramref name="identity"/>.
    /// The shipped set with no file yet takes the "SavedLevel" of <paramref name="settings"/> (the
    /// player's settings.json, where every earlier version kept it), which is left there as it is.
    /// </summary>
    public static ProgressStore Open(string dataFolder, string identity, SettingsStore settings)
    {
        var store = new ProgressStore(identity, PathOf(dataFolder, identity), dataFolder);
        SaveLock.ClearLeftovers(dataFolder, store.FilePath!);
        var found = store.Load();
        if (!found && identity == ShippedSet && settings.HasKey(Saver.SavedLevelKey))
        {
            store._savedLevel = settings.GetInt(Saver.SavedLevelKey);
        }

        return store;
    }

    /// <summary>Progress that keeps nothing on disk.</summary>
    public static ProgressStore InMemory(string identity = ShippedSet) => new(identity, null);

    /// <summary>The record of <paramref name="levelFile"/>, made when there is none; <see cref="Save"/> keeps a change.</summary>
    public LevelRecord Level(string levelFile)
    {
        if (!_levels.TryGetValue(levelFile, out var record))
        {
            record = new LevelRecord();
            _levels.Add(levelFile, record);
        }

        return record;
    }

    /// <summary>Notes that the card of <paramref name="mechanic"/> has been shown; <see cref="Save"/> keeps it. False when it was noted already.</summary>
    public bool Teach(string mechanic) => _taught.Add(mechanic);

    public bool Keeps(string key) => key == Saver.SavedLevelKey;

    public bool TryGetInt(string key, out int value)
    {
        value = _savedLevel ?? 0;
        return Keeps(key) && _savedLevel.HasValue;
    }

    public void SetInt(string key, int value)
    {
        if (!Keeps(key) || (_savedLevel == value && FilePath is not null && File.Exists(FilePath)))
        {
            return;
        }

        _savedLevel = value;
        Save();
    }

    /// <summary>
    /// Writes the file now (atomically), merged with what another copy of the game wrote there
    /// since; a folder that cannot be written gets one warning and the progress lives on in memory.
    /// </summary>
    public void Save()
    {
        if (FilePath is null || WriteFailed)
        {
            return;
        }

        if (_behind)
        {
            Queue();
            return;
        }

        SaveNow();
    }

    protected override ProgressStore ReadAgain()
    {
        var disk = new ProgressStore(Identity, FilePath) { Quiet = true };
        disk.Load();
        return disk;
    }

    /// <summary>
    /// Called once as the window opens the progress: from then on <see cref="Save"/> hands a copy of
    /// the progress to a thread of its own, which takes the lock, merges and replaces the file, so
    /// the frame of a win never waits on the disk (a flush to disk can take tens of milliseconds on
    /// a busy one). Saves made while one is being written fold into the next; <see cref="Flush"/>
    /// waits for the last.
    /// </summary>
    public void WriteBehind() => _behind = true;

    /// <summary>Called as the game closes: waits (at most <paramref name="patience"/>) until every save handed to the writer is on disk.</summary>
    /// <returns>False when the writer is still at it.</returns>
    public bool Flush(TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        lock (_pendingGate)
        {
            while (_writing)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_pendingGate, left))
                {
                    return !_writing;
                }
            }
        }

        return true;
    }

    private void Queue()
    {
        var copy = new ProgressStore(Identity, FilePath, DataFolder) { _savedLevel = _savedLevel, HoldsDropped = HoldsDropped, LockWarned = LockWarned };
        foreach (var (file, record) in _levels)
        {
            copy._levels.Add(file, new LevelRecord { Solved = record.Solved, Best = record.Best, Stars = record.Stars, Unknown = new Dictionary<string, JsonElement>(record.Unknown, StringComparer.Ordinal) });
        }

        copy._unknown.AddRange(_unknown);
        copy._taught.UnionWith(_taught);
        HoldsDropped = false;
        lock (_pendingGate)
        {
            _pending = copy;
            if (_writing)
            {
                return;
            }

            _writing = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_ => WritePending(), null);
    }

    private void WritePending()
    {
        while (true)
        {
            ProgressStore? next;
            lock (_pendingGate)
            {
                next = _pending;
                _pending = null;
                if (next is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_pendingGate);
                    return;
                }
            }

            // The copy saves as a store of its own would, at once: lock, merge, replace.
            next.Save();
            LockWarned |= next.LockWarned;
            if (next.WriteFailed)
            {
                WriteFailed = true;
            }
        }
    }

    /// <summary>Takes in what <paramref name="disk"/> holds that this store does not, record by record; the saved level stays this store's.</summary>
    protected override void MergeFrom(ProgressStore disk)
    {
        foreach (var (file, theirs) in disk._levels)
        {
            if (!_levels.TryGetValue(file, out var ours))
            {
                _levels.Add(file, theirs);
                continue;
            }

            ours.Solved |= theirs.Solved;
            ours.Best = Lower(ours.Best, theirs.Best);
            ours.Stars = Math.Max(ours.Stars, Math.Clamp(theirs.Stars, 0, LevelRecord.MostStars));
            // This copy never changes what it does not know: the file's are the newer.
            foreach (var (name, value) in theirs.Unknown)
            {
                ours.Unknown[name] = value;
            }
        }

        _savedLevel ??= disk._savedLevel;
        // Cards shown in either copy stay shown.
        _taught.UnionWith(disk._taught);
        foreach (var (name, value) in disk._unknown)
        {
            var at = _unknown.FindIndex(u => u.name == name);
            if (at >= 0)
            {
                _unknown[at] = (name, value);
            }
            else
            {
                _unknown.Add((name, value));
            }
        }
    }

    // A best below one swipe is no record (the reader drops it), nor are stars past the most: neither wins the merge.
    private static int? Lower(int? ours, int? theirs) => (ours is >= 1 ? ours : null, theirs is >= 1 ? theirs : null) switch
    {
        (null, var b) => b ?? ours,
        (var a, null) => a,
        (var a, var b) => Math.Min(a.Value, b.Value),
    };

    protected override byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_writeOptions))
        {
            json.WriteStartObject();
            json.WriteString(SetKey, Identity);
            if (_savedLevel is { } level)
            {
                json.WriteNumber(Saver.SavedLevelKey, level);
            }

            json.WritePropertyName(LevelsKey);
            json.WriteStartObject();
            foreach (var (file, record) in _levels)
            {
                json.WritePropertyName(file);
                JsonSerializer.Serialize(json, record, ProgressJsonContext.Default.LevelRecord);
            }

            json.WriteEndObject();
            if (_taught.Count > 0)
            {
                json.WritePropertyName(TaughtKey);
                json.WriteStartArray();
                foreach (var mechanic in _taught)
                {
                    json.WriteStringValue(mechanic);
                }

                json.WriteEndArray();
            }

            foreach (var (name, value) in _unknown)
            {
                json.WritePropertyName(name);
                value.WriteTo(json);
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <returns>Whether a file of this set was found and read.</returns>
    private bool Load()
    {
        if (ReadDocument() is not { } document)
        {
            return false;
        }

        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException)
            {
                // Valid JSON still, but a name no text can hold: nothing of the file can be trusted by name.
                _levels.Clear();
                _taught.Clear();
                _unknown.Clear();
                _savedLevel = null;
                HoldsDropped = false;
                SetAside(SettingsStore.HalfACharacter);
                return false;
            }
        }
    }

    private bool Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            SetAside("it holds no object");
            return false;
        }

        if (!root.TryGetProperty(SetKey, out var set) || set.ValueKind != JsonValueKind.String || set.GetString() != Identity)
        {
            // Another set's file under this name: never written over.
            WriteFailed = true;
            Log.Warning($"Progress file {FilePath} belongs to \"{(set.ValueKind == JsonValueKind.String ? set.GetString() : "?")}\", not to {Identity}; it is left alone and this set's progress is kept for this session only.");
            return true;
        }

        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case SetKey:
                    break;
                case Saver.SavedLevelKey:
                    ReadSavedLevel(member.Value);
                    break;
                case LevelsKey:
                    ReadLevels(member.Value);
                    break;
                case TaughtKey:
                    ReadTaught(member.Value);
                    break;
                default:
                    _unknown.Add((member.Name, member.Value.Clone()));
                    break;
            }
        }

        return true;
    }

    private void ReadSavedLevel(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var level))
        {
            _savedLevel = level;
            return;
        }

        Dropped($"\"{Saver.SavedLevelKey}\" is {Shown(value)}, not a whole number");
    }

    private void ReadLevels(JsonElement levels)
    {
        if (levels.ValueKind != JsonValueKind.Object)
        {
            Dropped($"\"{LevelsKey}\" is {Shown(levels)}, not an object of level records");
            return;
        }

        foreach (var level in levels.EnumerateObject())
        {
            try
            {
                if (level.Value.ValueKind == JsonValueKind.Object && level.Value.Deserialize(ProgressJsonContext.Default.LevelRecord) is { } record)
                {
                    _levels[level.Name] = record;
                    continue;
                }
            }
            catch (JsonException)
            {
            }

            Dropped($"the record of \"{level.Name}\" is {Shown(level.Value)}, which cannot be read");
        }
    }

    private void ReadTaught(JsonElement taught)
    {
        if (taught.ValueKind != JsonValueKind.Array)
        {
            Dropped($"\"{TaughtKey}\" is {Shown(taught)}, not a list of mechanics");
            return;
        }

        foreach (var item in taught.EnumerateArray())
        {
            // A name this copy does not know (a newer game's) is kept and written back all the same.
            if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } name)
            {
                _taught.Add(name);
            }
            else
            {
                Dropped($"\"{TaughtKey}\" holds {Shown(item)}, not the name of a mechanic");
            }
        }
    }
}
