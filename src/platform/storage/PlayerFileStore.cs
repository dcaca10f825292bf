using System.Text.Json;

namespace Undertow.Platform;

/// <summary>
/// What every file the player keeps (settings.json, a set's progress file) does alike, written
/// once: the file is read through <see cref="GameFile"/>; one that does not parse is kept aside
/// under a new name and play goes on afresh; a value that cannot be read is left out with a
/// warning and the file copied aside before it is written without it; every save takes the
/// folder's <see cref="SaveLock"/>, reads the file again and merges it in, so another copy of the
/// game on the same folder loses nothing; and a folder that cannot be written is told once while
/// play goes on in memory. A store says what its file holds (<see cref="MergeFrom"/>,
/// <see cref="Serialize"/>) and how its lines end.
/// </summary>
/// <typeparam name="TStore">The store itself: a save reads the file again into a store of its own kind.</typeparam>
public abstract class PlayerFileStore<TStore>
    where TStore : PlayerFileStore<TStore>
{
    private static readonly JsonDocumentOptions s_readOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string _kind;
    // Read by the window's thread while the progress writer's thread sets them.
    private volatile bool _writeFailed;
    private volatile bool _lockWarned;

    /// <param name="path">The file, or null for a store that lives in memory only.</param>
    /// <param name="lockFolder">The data folder whose <see cref="SaveLock"/> the saves take.</param>
    /// <param name="kind">"Settings", "Progress": how the store's lines name its file.</param>
    protected PlayerFileStore(string? path, string? lockFolder, string kind)
    {
        FilePath = path;
        LockFolder = lockFolder;
        _kind = kind;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    private string? LockFolder { get; }

    /// <summary>The file is never to be written: it could not be set aside, belongs to someone else, or a write failed.</summary>
    protected bool WriteFailed { get => _writeFailed; set => _writeFailed = value; }

    /// <summary>The lock's absence has been told; it is told once.</summary>
    protected bool LockWarned { get => _lockWarned; set => _lockWarned = value; }

    /// <summary>The file on disk holds values this store could not read: copied aside before the first write drops them.</summary>
    protected bool HoldsDropped { get; set; }

    /// <summary>A read again before a save: what cannot be read was told at the first read.</summary>
    protected bool Quiet { get; init; }

    /// <summary>How the line that tells of a file kept aside ends: "play goes on with default settings".</summary>
    protected abstract string AfreshNote { get; }

    /// <summary>What the line that tells of a file neither read nor set aside says before "nothing will be written over it" (empty, or ending in a space).</summary>
    protected abstract string NotAsideNote { get; }

    /// <summary>What is kept for this session only when the file cannot be written: "settings are kept".</summary>
    protected abstract string SessionNote { get; }

    /// <summary>Test hook: runs after the temporary file is written and flushed, before it replaces the real one.</summary>
    protected virtual Action<string>? BeforeReplace => null;

    /// <summary>A fresh store of the same file, marked <see cref="Quiet"/>, that has read it again.</summary>
    protected abstract TStore ReadAgain();

    /// <summary>Takes in what <paramref name="disk"/> (the file as another copy of the game left it) holds that this store's own changes do not override.</summary>
    protected abstract void MergeFrom(TStore disk);

    /// <summary>The file's bytes as this store would write them.</summary>
    protected abstract byte[] Serialize();

    /// <summary>Why a read failed, in the words of the line that tells it.</summary>
    protected virtual string Why(Exception e) => e.Message;

    /// <summary>The file as JSON; null when there is none, or when it could not be read and was kept aside.</summary>
    protected JsonDocument? ReadDocument()
    {
        try
        {
            return JsonDocument.Parse(GameFile.ReadUtf8(FilePath!), s_readOptions);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(Why(e));
            return null;
        }
    }

    /// <summary>Keeps the file aside under a new name, as one that cannot be read; one that cannot even be moved is never written over.</summary>
    protected void SetAside(string why)
    {
        try
        {
            var aside = AtomicFile.KeepAside(FilePath!);
            Log.Warning($"{_kind} file {FilePath} could not be read ({why}); it was kept as {aside} and {AfreshNote}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed = true;
            Log.Warning($"{_kind} file {FilePath} could not be read ({why}) nor set aside ({e.Message}); {NotAsideNote}nothing will be written over it.");
        }
    }

    /// <summary>A value of the file that cannot be read: left out, told (unless <see cref="Quiet"/>), and kept in a copy before the next write.</summary>
    protected void Dropped(string what)
    {
        HoldsDropped = true;
        if (Quiet)
        {
            return;
        }

        Log.Warning($"{_kind} file {FilePath}: {what}; it is ignored and the rest of the file is kept.");
    }

    /// <summary>
    /// Writes the file now (atomically) under the folder's lock, merged with what another copy of
    /// the game wrote there since; a folder that cannot be written gets one warning and the store
    /// lives on in memory.
    /// </summary>
    protected void SaveNow()
    {
        if (FilePath is null || WriteFailed)
        {
            return;
        }

        using var held = SaveLock.Take(LockFolder!, out var why);
        if (why is not null && !LockWarned)
        {
            LockWarned = true;
            Log.Warning($"{_kind} file {FilePath}: the lock of its saves cannot be had ({why}); it is saved without it.");
        }

        var disk = ReadAgain();
        if (disk.WriteFailed)
        {
            // Told by the read: a file that could not be read nor set aside, or someone else's.
            WriteFailed = true;
            return;
        }

        MergeFrom(disk);
        HoldsDropped |= disk.HoldsDropped;
        try
        {
            if (HoldsDropped && File.Exists(FilePath))
            {
                var copy = AtomicFile.KeepAside(FilePath, "unreadable-values", copy: true);
                Log.Info($"{_kind} file {FilePath} held values that could not be read; before it is written without them, it was copied to {copy}.");
            }

            HoldsDropped = false;
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed = true;
            Log.Warning($"{_kind} file {FilePath} cannot be written ({e.Message}); {SessionNote} for this session only.");
        }
    }

    /// <summary>A value as the file has it, cut to 40 characters, for a line that names it.</summary>
    protected static string Shown(JsonElement element)
    {
        var text = element.GetRawText();
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
    }
}
