namespace VornBlast.Engine;

/// <summary>
/// Open-addressing set of pair keys (two collider ids in one ulong). Clearing bumps a
/// generation stamp instead of wiping the table, so a frame's clear costs nothing; the table
/// only grows when it would pass half full, which <see cref="Reserve"/> lets the owner avoid.
/// </summary>
internal sealed class PairSet
{
    ulong[] keys;
    int[] stamps;
    int mask, count, generation = 1;

    public PairSet(int capacity)
    {
        int size = TableSize(capacity);
        keys = new ulong[size];
        stamps = new int[size];
        mask = size - 1;
    }

    public int Count => count;

    static int TableSize(int capacity)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        return size;
    }

    /// <summary>Makes room for <paramref name="capacity"/> keys without growing later.</summary>
    public void Reserve(int capacity)
    {
        if (TableSize(capacity) > keys.Length) Rehash(TableSize(capacity));
    }

    public void Clear()
    {
        count = 0;
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamps);
            generation = 1;
        }
    }

    /// <summary>Adds the key; false when it was already there.</summary>
    public bool Add(ulong key)
    {
        if ((count + 1) * 2 > keys.Length) Rehash(keys.Length * 2);
        int i = Slot(key);
        while (stamps[i] == generation)
        {
            if (keys[i] == key) return false;
            i = (i + 1) & mask;
        }
        stamps[i] = generation;
        keys[i] = key;
        count++;
        return true;
    }

    public bool Contains(ulong key)
    {
        int i = Slot(key);
        while (stamps[i] == generation)
        {
            if (keys[i] == key) return true;
            i = (i + 1) & mask;
        }
        return false;
    }

    // Fibonacci hashing: ids are small consecutive numbers, so spread them over the table.
    int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    void Rehash(int size)
    {
        var oldKeys = keys;
        var oldStamps = stamps;
        int oldGeneration = generation;
        keys = new ulong[size];
        stamps = new int[size];
        mask = size - 1;
        generation = 1;
        count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldStamps[i] == oldGeneration) Add(oldKeys[i]);
    }
}
