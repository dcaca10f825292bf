using System.Runtime.CompilerServices;

namespace Undertow.Game.Solver;

/// <summary>
/// The boards a search has reached, in the order reached: each as its packed key, the board it
/// was reached from and by which swipe, and how many shortest swipe sequences lead to it. Found
/// by key in an open-addressed table. Its arrays only grow, and a table is kept for the next
/// search on the same thread, so a search on a warm table allocates nothing.
/// </summary>
internal sealed class StateTable
{
    [ThreadStatic]
    private static StateTable? t_spare;

    private ulong[] _keys = new ulong[2048];
    private int[] _parent = new int[1024];
    private byte[] _move = new byte[1024];
    private long[] _paths = new long[1024];
    private int[] _slotOf = new int[1024];
    // Index + 1 of the board in each slot, 0 for an empty slot; at most half of them are used.
    private int[] _slots = new int[2048];
    private int _words = 1;

    public int Count { get; private set; }

    /// <summary>The thread's kept table, emptied for keys of <paramref name="words"/> words; give it back with <see cref="Return"/>.</summary>
    public static StateTable Rent(int words)
    {
        var table = t_spare ?? new StateTable();
        t_spare = null;
        table.Reset(words);
        return table;
    }

    public static void Return(StateTable table) => t_spare = table;

    /// <summary>Empties a table of one's own (not rented) for keys of <paramref name="words"/> words.</summary>
    public void Clear(int words) => Reset(words);

    public ReadOnlySpan<ulong> KeyOf(int index) => _keys.AsSpan(index * _words, _words);

    public int ParentOf(int index) => _parent[index];

    public int MoveOf(int index) => _move[index];

    public long PathsTo(int index) => _paths[index];

    public void AddPaths(int index, long paths, long cap) => _paths[index] = Math.Min(cap, _paths[index] + paths);

    /// <summary>Sets the count kept with a board; a table used as a memo keeps its verdict there.</summary>
    public void SetPaths(int index, long paths) => _paths[index] = paths;

    /// <summary>The index of the board with this key, or -1 with <paramref name="slot"/> the place to add it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(ReadOnlySpan<ulong> key, out int slot)
    {
        var mask = _slots.Length - 1;
        slot = (int)Hash(key) & mask;
        while (true)
        {
            var entry = _slots[slot];
            if (entry == 0)
            {
                return -1;
            }

            if (_keys.AsSpan((entry - 1) * _words, _words).SequenceEqual(key))
            {
                return entry - 1;
            }

            slot = (slot + 1) & mask;
        }
    }

    /// <summary>Adds a board not in the table at the slot <see cref="Find"/> gave; returns its index.</summary>
    public int Add(ReadOnlySpan<ulong> key, int slot, int parent, int move, long paths)
    {
        var index = Count;
        if (index == _parent.Length)
        {
            Grow();
        }

        if ((index + 1) * 2 > _slots.Length)
        {
            Rehash(_slots.Length * 2);
            Find(key, out slot);
        }

        key.CopyTo(_keys.AsSpan(index * _words, _words));
        _parent[index] = parent;
        _move[index] = (byte)move;
        _paths[index] = paths;
        _slots[slot] = index + 1;
        _slotOf[index] = slot;
        Count = index + 1;
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Hash(ReadOnlySpan<ulong> key)
    {
        var hash = 0x9E3779B97F4A7C15UL;
        foreach (var word in key)
        {
            hash = (hash ^ word) * 0xBF58476D1CE4E5B9UL;
            hash ^= hash >> 31;
        }

        hash ^= hash >> 30;
        hash *= 0x94D049BB133111EBUL;
        return hash ^ (hash >> 31);
    }

    private void Reset(int words)
    {
        // Only the slots of the last search are in use; clearing them is cheaper than the table.
        for (var i = 0; i < Count; i++)
        {
            _slots[_slotOf[i]] = 0;
        }

        Count = 0;
        _words = words;
        if (_keys.Length < _parent.Length * words)
        {
            _keys = new ulong[_parent.Length * words];
        }
    }

    private void Grow()
    {
        var size = _parent.Length * 2;
        Array.Resize(ref _parent, size);
        Array.Resize(ref _move, size);
        Array.Resize(ref _paths, size);
        Array.Resize(ref _slotOf, size);
        if (_keys.Length < size * _words)
        {
            Array.Resize(ref _keys, size * _words);
        }
    }

    private void Rehash(int size)
    {
        _slots = new int[size];
        var mask = size - 1;
        for (var i = 0; i < Count; i++)
        {
            var slot = (int)Hash(KeyOf(i)) & mask;
            while (_slots[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }

            _slots[slot] = i + 1;
            _slotOf[i] = slot;
        }
    }
}
