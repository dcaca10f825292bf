using System.Text;
using Undertow.Game.Content;
using Undertow.Platform;

namespace Undertow.Game.Workshop;

/// <summary>
/// A level folder's order as the set view edits it: levels moved, inserted and removed, undone and
/// redone until <see cref="Save"/> writes them into the folder's order file. No level file is ever
/// renamed: progress is kept by file name, so every level keeps its player's record wherever it
/// goes. A removed level's file is moved aside into <see cref="RemovedFolder"/>, never deleted.
/// Not thread-safe: the set view's thread owns it.
/// </summary>
public sealed class LevelSet
{
    /// <summary>Where a removed level's file goes, inside the set's folder; the game reads no subfolder.</summary>
    public const string RemovedFolder = "removed";

    private readonly Stack<State> _undo = new();
    private readonly Stack<State> _redo = new();
    private State _state;
    private State _saved;

    private LevelSet(string folder, State state)
    {
        Folder = folder;
        _state = state;
        _saved = state;
    }

    public string Folder { get; }

    /// <summary>The level files in play order (plain names).</summary>
    public IReadOnlyList<string> Files => _state.Files;

    /// <summary>The stretches of the order, each by the index of its first level; never empty.</summary>
    public IReadOnlyList<SetStretch> Stretches => _state.Stretches;

    /// <summary>Files taken out of the set since it was saved, moved aside when it is.</summary>
    public IReadOnlyList<string> Removed => _state.Removed;

    /// <summary>Counts every change (move, insert, remove, undo, redo), so a view can tell the order changed.</summary>
    public int Version { get; private set; }

    /// <summary>The order differs from the one on disk.</summary>
    public bool IsDirty => !_state.SameAs(_saved);

    /// <summary>The folder holds no order file yet: its files play in name order until the first save.</summary>
    public bool IsNew { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Opens the set of <paramref name="folder"/> in its play order.</summary>
    /// <exception cref="ContentException">The folder holds no level file, or its order file is at fault.</exception>
    public static LevelSet Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        var files = LevelLoader.Files(folder).Select(f => Path.GetFileName(f)).ToArray();
        var order = SetOrder.Read(folder);
        var stretches = order?.Stretches.ToArray() ?? [new SetStretch("", true, 0, 0)];
        return new LevelSet(folder, new State(files, stretches, [])) { IsNew = order is null };
    }

    /// <summary>The stretch level <paramref name="index"/> belongs to.</summary>
    public int StretchOf(int index)
    {
        // Asked for every tile and bar of every frame: a loop, nothing made.
        var stretches = _state.Stretches;
        var found = 0;
        for (var s = 0; s < stretches.Length; s++)
        {
            if (stretches[s].First <= index)
            {
                found = s;
            }
        }

        return found;
    }

    /// <summary>Level <paramref name="index"/> moved by <paramref name="by"/> places (clamped to the set); the stretches keep their places, so a level moved past a stretch's start joins that stretch. False when nothing moved.</summary>
    public bool Move(int index, int by)
    {
        var to = Math.Clamp(index + by, 0, Files.Count - 1);
        if (index < 0 || index >= Files.Count || to == index)
        {
            return false;
        }

        var files = Files.ToList();
        var file = files[index];
        files.RemoveAt(index);
        files.Insert(to, file);
        Change(_state with { Files = [.. files] });
        return true;
    }

    /// <summary>
    /// Puts a level file of the folder into the set at <paramref name="index"/>, in the stretch of
    /// the level before it; one removed earlier (not yet saved) comes back.
    /// </summary>
    /// <exception cref="ArgumentException">The set holds the file already, or the folder has no such file.</exception>
    public void Insert(int index, string file)
    {
        if (Files.Contains(file))
        {
            throw new ArgumentException($"{file} is in the set already", nameof(file));
        }

        if (!File.Exists(Path.Combine(Folder, file)))
        {
            throw new ArgumentException($"{file} is not a file of {Folder}", nameof(file));
        }

        index = Math.Clamp(index, 0, Files.Count);
        var files = Files.ToList();
        files.Insert(index, file);
        // A stretch that began where the level goes begins after it: the level joins the stretch before.
        var stretches = Stretches.Select(s => s.First >= index && s.First > 0 ? s with { First = s.First + 1 } : s).ToArray();
        Change(new State([.. files], stretches, [.. Removed.Where(r => r != file)]));
    }

    /// <summary>Takes level <paramref name="index"/> out of the set; its file is moved aside when the set is saved. False for the set's last level.</summary>
    public bool Remove(int index)
    {
        if (index < 0 || index >= Files.Count || Files.Count == 1)
        {
            return false;
        }

        var files = Files.ToList();
        var file = files[index];
        files.RemoveAt(index);
        var stretches = Stretches.Select(s => s.First > index ? s with { First = s.First - 1 } : s).ToArray();
        Change(new State([.. files], stretches, [.. Removed, file]));
        return true;
    }

    /// <summary>Begins a new stretch at level <paramref name="index"/> (a rest in the climb), or, where one begins, joins it to the stretch before. False at the first level, whose stretch cannot be joined to any.</summary>
    public bool ToggleStretch(int index, string title, bool climbs)
    {
        if (index <= 0 || index >= Files.Count)
        {
            return false;
        }

        var at = Stretches.ToList().FindIndex(s => s.First == index);
        var stretches = Stretches.ToList();
        if (at >= 0)
        {
            stretches.RemoveAt(at);
        }
        else
        {
            stretches.Insert(stretches.FindLastIndex(s => s.First < index) + 1, new SetStretch(title, climbs, index, 0));
        }

        Change(_state with { Stretches = [.. stretches] });
        return true;
    }

    public void Undo() => Step(_undo, _redo);

    public void Redo() => Step(_redo, _undo);

    /// <summary>
    /// A name for a new level file that no level of the set has, had (a "formerly" of
    /// <paramref name="formerNames"/>) or left in <see cref="RemovedFolder"/>: a new board must never
    /// take up a record a player keeps under an old name. Numbered after the highest number in use.
    /// </summary>
    public string FreeName(IEnumerable<string> formerNames, string stem = "new-level")
    {
        var taken = new HashSet<string>(formerNames, StringComparer.OrdinalIgnoreCase);
        taken.UnionWith(Files);
        taken.UnionWith(Removed);
        taken.UnionWith(Directory.EnumerateFiles(Folder).Select(f => Path.GetFileName(f)));
        var removed = Path.Combine(Folder, RemovedFolder);
        if (Directory.Exists(removed))
        {
            taken.UnionWith(Directory.EnumerateFiles(removed).Select(f => Path.GetFileName(f)));
        }

        var highest = taken.Select(n => n.Length > 3 && int.TryParse(n.AsSpan(0, 3), out var number) ? number : 0).DefaultIfEmpty(0).Max();
        for (var number = highest + 1; ; number++)
        {
            var name = $"{number:000}-{stem}.json";
            if (!taken.Contains(name))
            {
                return name;
            }
        }
    }

    /// <summary>
    /// Writes the order file through the atomic writer, then moves each removed level's file into
    /// <see cref="RemovedFolder"/> (a name taken there gets a number). In that order, so a kill
    /// between the two leaves a removed file in the folder, played after the others, and never an
    /// order naming a file that is gone.
    /// </summary>
    /// <returns>Where each removed file went.</returns>
    /// <exception cref="IOException">The order file or a removed file could not be written or moved.</exception>
    public IReadOnlyList<string> Save()
    {
        var order = new SetOrder(Files, Stretches);
        AtomicFile.Write(Path.Combine(Folder, SetOrder.FileName), Encoding.UTF8.GetBytes(order.Format()));
        var moved = new List<string>();
        foreach (var file in Removed)
        {
            var from = Path.Combine(Folder, file);
            if (!File.Exists(from))
            {
                continue;
            }

            var aside = Path.Combine(Folder, RemovedFolder);
            Directory.CreateDirectory(aside);
            var to = Path.Combine(aside, file);
            for (var n = 2; File.Exists(to); n++)
            {
                to = Path.Combine(aside, $"{Path.GetFileNameWithoutExtension(file)}-{n}{Path.GetExtension(file)}");
            }

            File.Move(from, to, overwrite: false);
            moved.Add(to);
        }

        // The files moved aside are no longer the folder's: no undo may name them again.
        _undo.Clear();
        _redo.Clear();
        _state = _state with { Removed = [] };
        _saved = _state;
        IsNew = false;
        Version++;
        return moved;
    }

    private void Change(State next)
    {
        _undo.Push(_state);
        _redo.Clear();
        _state = next;
        Version++;
    }

    private void Step(Stack<State> from, Stack<State> to)
    {
        if (from.Count == 0)
        {
            return;
        }

        to.Push(_state);
        _state = from.Pop();
        Version++;
    }

    private sealed record State(string[] Files, SetStretch[] Stretches, string[] Removed)
    {
        public bool SameAs(State other) =>
            Files.AsSpan().SequenceEqual(other.Files) && Removed.Length == other.Removed.Length
            && Stretches.Select(s => (s.Title, s.Climbs, s.First)).SequenceEqual(other.Stretches.Select(s => (s.Title, s.Climbs, s.First)));
    }
}
