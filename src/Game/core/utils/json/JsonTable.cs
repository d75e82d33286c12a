using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TRCore.Utils;

/// <summary>
/// A JSON object: values by name (compared ordinally), one value per name, enumerated in the
/// order the names were first added. Replacing a value keeps its name's place; a removed name
/// that is added again goes to the end. Removing or replacing during enumeration is allowed;
/// adding a name or clearing ends the enumeration with an error, as for any collection.
/// </summary>
/// <remarks>
/// Chained hash table over one array of entries in insertion order. The reader hands in the hash
/// it worked out while reading each name, so a decoded table does not hash its names a second
/// time; tables of up to <see cref="LINEAR_LIMIT"/> names have no buckets at all and are searched
/// by hash along the entries.
/// </remarks>
public sealed class JsonTable : IDictionary<string, JsonValue>, IReadOnlyDictionary<string, JsonValue>
{
    /// <summary>Up to this many names a table is searched along its entries instead of through buckets.</summary>
    internal const int LINEAR_LIMIT = 16;

    // A chain this long while adding means names that collide by design (or a very bad day): the
    // table then hashes its names with the runtime's randomised string hash instead.
    private const int COLLISION_LIMIT = 100;

    /// <summary>One name with its value; the reader collects an object's members as these.</summary>
    internal struct Entry
    {
        public string? Key;     // null for a removed entry
        public JsonValue Value;
        public int Hash;        // HashOf the key (or its randomised hash)
        public int Next;        // index of the next entry in the same bucket, or -1; unused while searched linearly
    }

    private Entry[] m_entries;
    private int[]? m_buckets;   // 1 + index of each chain's first entry (0 for none); null while searched linearly
    private int m_used;         // entries taken, removed ones included
    private int m_removed;
    private int m_version;
    private bool m_randomised;

    public JsonTable() => m_entries = Array.Empty<Entry>();

    public JsonTable(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        m_entries = capacity == 0 ? Array.Empty<Entry>() : new Entry[capacity];
        if (capacity > LINEAR_LIMIT)
            m_buckets = new int[BucketCountFor(capacity)];
    }

    public int Count => m_used - m_removed;

    public JsonValue this[string key]
    {
        get
        {
            int i = Find(key);
            if (i < 0)
                throw new KeyNotFoundException($"The name '{key}' is not in the JSON table.");
            return m_entries[i].Value;
        }
        set => Set(key, HashOf(key), value, throwIfPresent: false);
    }

    public KeyCollection Keys => new(this);

    public ValueCollection Values => new(this);

    public void Add(string key, JsonValue value) => Set(key, HashOf(key), value, throwIfPresent: true);

    /// <summary>Adds the name with its value; false (and nothing changed) when the name is already there.</summary>
    public bool TryAdd(string key, JsonValue value)
    {
        if (Find(key) >= 0)
            return false;
        Set(key, HashOf(key), value, throwIfPresent: false);
        return true;
    }

    public bool ContainsKey(string key) => Find(key) >= 0;

    public bool TryGetValue(string key, out JsonValue value)
    {
        int i = Find(key);
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = m_entries[i].Value;
        return true;
    }

    public bool Remove(string key) => Remove(key, out _);

    public bool Remove(string key, out JsonValue value)
    {
        int hash = HashOf(key);
        var entries = m_entries;
        int previous = -1;
        int i = m_buckets is { } buckets ? buckets[hash & (buckets.Length - 1)] - 1 : FirstLinear();
        while (i >= 0)
        {
            ref var entry = ref entries[i];
            if (entry.Hash == hash && string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                value = entry.Value;
                if (m_buckets is { } chained)
                {
                    if (previous < 0)
                        chained[hash & (chained.Length - 1)] = entry.Next + 1;
                    else
                        entries[previous].Next = entry.Next;
                }
                entry = default;
                entry.Next = -1;
                m_removed++;
                if (m_removed == m_used)
                {
                    // Empty again: start the order afresh instead of keeping a row of holes.
                    m_used = 0;
                    m_removed = 0;
                    if (m_buckets is { } empty)
                        Array.Clear(empty);
                }
                return true;
            }
            previous = i;
            i = m_buckets is null ? NextLinear(i) : entry.Next;
        }
        value = default;
        return false;
    }

    public void Clear()
    {
        if (m_used == 0)
            return;
        Array.Clear(m_entries, 0, m_used);
        if (m_buckets is { } buckets)
            Array.Clear(buckets);
        m_used = 0;
        m_removed = 0;
        m_version++;
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Every entry in order, for the writer: a removed one has an empty reference for its name and is passed over.</summary>
    internal ReadOnlySpan<Entry> EntriesInOrder => m_entries.AsSpan(0, m_used);

    // ---------------------------------------------------------------- for the reader

    /// <summary>
    /// The hash the table files a name under, for a reader that has the name as characters. Every
    /// unit counts; the words are multiplied in independent pairs, so a short name costs a few
    /// multiplications that run side by side rather than one long chain.
    /// </summary>
    internal static int HashOf(ReadOnlySpan<char> key)
    {
        int length = key.Length;
        int bytes = length * 2;
        ref byte at = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(key));
        ulong hash;
        if (bytes >= 16)
        {
            // Sixteen bytes from the start and sixteen from the end (overlapping when shorter),
            // and every sixteen in between for longer names.
            hash = Pair(ref at, 0, 0x9E3779B97F4A7C15UL, 0xC2B2AE3D27D4EB4FUL)
                + Pair(ref at, bytes - 16, 0x165667B19E3779F9UL, 0xD6E8FEB86659FD93UL);
            for (int offset = 16; offset < bytes - 16; offset += 16)
                hash += Pair(ref at, offset, 0x27D4EB2F165667C5UL + (ulong)offset, 0x94D049BB133111EBUL);
        }
        else if (bytes >= 8)
        {
            hash = Fold(Unsafe.ReadUnaligned<ulong>(ref at) ^ 0x9E3779B97F4A7C15UL,
                Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, bytes - 8)) ^ 0xC2B2AE3D27D4EB4FUL);
        }
        else
        {
            ulong units = length == 0 ? 0 : key[0] | ((ulong)key[length >> 1] << 16) | ((ulong)key[length - 1] << 32);
            hash = Fold(units ^ 0x9E3779B97F4A7C15UL, 0xC2B2AE3D27D4EB4FUL);
        }
        hash ^= (ulong)length * 0x165667B19E3779F9UL;
        hash ^= hash >> 37;
        hash *= 0x94D049BB133111EBUL;
        return (int)(hash ^ (hash >> 32));
    }

    private static ulong Pair(ref byte at, int offset, ulong low, ulong high) =>
        Fold(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, offset)) ^ low,
            Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, offset + 8)) ^ high);

    // Both halves of the full product, so every bit of each word reaches the low bits.
    private static ulong Fold(ulong a, ulong b)
    {
        ulong high = Math.BigMul(a, b, out ulong low);
        return high ^ low;
    }

    /// <summary>
    /// The table of an object as read: its members (name, value and <see cref="HashOf(ReadOnlySpan{char})"/>
    /// of the name) in the order of the text. A repeated name replaces the earlier value in its place.
    /// </summary>
    internal static JsonTable FromMembers(ReadOnlySpan<Entry> members)
    {
        int count = members.Length;
        var table = new JsonTable(count);
        var entries = table.m_entries;
        // One bulk copy instead of a store (and its write barrier) per field.
        members.CopyTo(entries);
        if (table.m_buckets is not { } buckets)
        {
            // Only a name whose hash shares its low six bits with an earlier one's is compared.
            ulong seen = 0;
            for (int k = 0; k < count; k++)
            {
                ulong bit = 1UL << (entries[k].Hash & 63);
                if ((seen & bit) != 0)
                {
                    for (int i = 0; i < k; i++)
                    {
                        if (entries[i].Hash == entries[k].Hash && string.Equals(entries[i].Key, entries[k].Key, StringComparison.Ordinal))
                            return FromRepeatedMembers(members);
                    }
                }
                seen |= bit;
            }
        }
        else
        {
            int mask = buckets.Length - 1;
            for (int k = 0; k < count; k++)
            {
                ref var entry = ref entries[k];
                ref int first = ref buckets[entry.Hash & mask];
                int chain = 0;
                for (int i = first - 1; i >= 0; i = entries[i].Next)
                {
                    // A repeated name, or names that collide by design: the general path sorts them out.
                    if (++chain > COLLISION_LIMIT
                        || (entries[i].Hash == entry.Hash && string.Equals(entries[i].Key, entry.Key, StringComparison.Ordinal)))
                        return FromRepeatedMembers(members);
                }
                entry.Next = first - 1;
                first = k + 1;
            }
        }
        table.m_used = count;
        return table;
    }

    private static JsonTable FromRepeatedMembers(ReadOnlySpan<Entry> members)
    {
        var table = new JsonTable(members.Length);
        foreach (ref readonly var member in members)
            table[member.Key!] = member.Value;
        return table;
    }

    // ---------------------------------------------------------------- inside

    private int HashOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_randomised ? key.GetHashCode() : HashOf(key.AsSpan());
    }

    private static int BucketCountFor(int capacity)
    {
        int count = 16;
        while (count < capacity)
            count <<= 1;
        return count;
    }

    private int FirstLinear() => NextLinear(-1);

    private int NextLinear(int i)
    {
        var entries = m_entries;
        for (i++; i < m_used; i++)
        {
            if (entries[i].Key is not null)
                return i;
        }
        return -1;
    }

    private int Find(string key)
    {
        int hash = HashOf(key);
        var entries = m_entries;
        if (m_buckets is not { } buckets)
        {
            for (int i = 0; i < m_used; i++)
            {
                ref var entry = ref entries[i];
                if (entry.Hash == hash && entry.Key is { } name && (ReferenceEquals(name, key) || string.Equals(name, key, StringComparison.Ordinal)))
                    return i;
            }
            return -1;
        }
        for (int i = buckets[hash & (buckets.Length - 1)] - 1; i >= 0;)
        {
            ref var entry = ref entries[i];
            if (entry.Hash == hash && (ReferenceEquals(entry.Key, key) || string.Equals(entry.Key, key, StringComparison.Ordinal)))
                return i;
            i = entry.Next;
        }
        return -1;
    }

    private void Set(string key, int hash, JsonValue value, bool throwIfPresent)
    {
        var entries = m_entries;
        var buckets = m_buckets;
        if (buckets is null)
        {
            for (int i = 0; i < m_used; i++)
            {
                ref var entry = ref entries[i];
                if (entry.Hash == hash && entry.Key is { } name && (ReferenceEquals(name, key) || string.Equals(name, key, StringComparison.Ordinal)))
                {
                    if (throwIfPresent)
                        throw new ArgumentException($"The name '{key}' is already in the JSON table.", nameof(key));
                    entry.Value = value;
                    return;
                }
            }
        }
        else
        {
            int chain = 0;
            for (int i = buckets[hash & (buckets.Length - 1)] - 1; i >= 0;)
            {
                ref var entry = ref entries[i];
                if (entry.Hash == hash && (ReferenceEquals(entry.Key, key) || string.Equals(entry.Key, key, StringComparison.Ordinal)))
                {
                    if (throwIfPresent)
                        throw new ArgumentException($"The name '{key}' is already in the JSON table.", nameof(key));
                    entry.Value = value;
                    return;
                }
                i = entry.Next;
                if (++chain > COLLISION_LIMIT && !m_randomised)
                {
                    Rebuild(m_entries.Length, randomise: true);
                    Set(key, key.GetHashCode(), value, throwIfPresent);
                    return;
                }
            }
        }

        if (m_used == entries.Length)
        {
            // Holes from removals are closed up before the table grows for them.
            Rebuild(m_removed > m_used / 2 ? entries.Length : Math.Max(4, entries.Length * 2), m_randomised);
            entries = m_entries;
            buckets = m_buckets;
        }
        int at = m_used++;
        ref var added = ref entries[at];
        added.Key = key;
        added.Value = value;
        added.Hash = hash;
        if (buckets is not null)
        {
            ref int first = ref buckets[hash & (buckets.Length - 1)];
            added.Next = first - 1;
            first = at + 1;
        }
        else
        {
            added.Next = -1;
        }
        m_version++;
    }

    // Copies the live entries, in order, into an array of the given size and chains them again.
    private void Rebuild(int capacity, bool randomise)
    {
        var old = m_entries;
        var entries = new Entry[Math.Max(capacity, m_used - m_removed)];
        int count = 0;
        for (int i = 0; i < m_used; i++)
        {
            if (old[i].Key is not { } key)
                continue;
            ref var entry = ref entries[count++];
            entry = old[i];
            if (randomise && !m_randomised)
                entry.Hash = key.GetHashCode();
        }
        m_randomised |= randomise;
        m_entries = entries;
        m_used = count;
        m_removed = 0;
        m_buckets = entries.Length > LINEAR_LIMIT || m_randomised ? new int[BucketCountFor(entries.Length)] : null;
        if (m_buckets is { } buckets)
        {
            for (int i = 0; i < count; i++)
            {
                ref int first = ref buckets[entries[i].Hash & (buckets.Length - 1)];
                entries[i].Next = first - 1;
                first = i + 1;
            }
        }
        else
        {
            for (int i = 0; i < count; i++)
                entries[i].Next = -1;
        }
    }

    // ---------------------------------------------------------------- enumeration

    /// <summary>The entries in order; removing or replacing during enumeration is allowed, adding is not.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<string, JsonValue>>
    {
        private readonly JsonTable m_table;
        private readonly int m_version;
        private int m_index;
        private KeyValuePair<string, JsonValue> m_current;

        internal Enumerator(JsonTable table)
        {
            m_table = table;
            m_version = table.m_version;
            m_index = -1;
            m_current = default;
        }

        public readonly KeyValuePair<string, JsonValue> Current => m_current;

        readonly object IEnumerator.Current => m_current;

        public bool MoveNext()
        {
            var table = m_table;
            if (m_version != table.m_version)
                ThrowChanged();
            var entries = table.m_entries;
            while (++m_index < table.m_used)
            {
                ref var entry = ref entries[m_index];
                if (entry.Key is { } key)
                {
                    m_current = new KeyValuePair<string, JsonValue>(key, entry.Value);
                    return true;
                }
            }
            m_index = table.m_used;
            m_current = default;
            return false;
        }

        public void Reset()
        {
            if (m_version != m_table.m_version)
                ThrowChanged();
            m_index = -1;
            m_current = default;
        }

        public readonly void Dispose() { }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void ThrowChanged() =>
            throw new InvalidOperationException("The JSON table was changed during its enumeration.");
    }

    /// <summary>The names in order.</summary>
    public readonly struct KeyCollection(JsonTable table) : ICollection<string>, IReadOnlyCollection<string>
    {
        public int Count => table.Count;

        public KeyEnumerator GetEnumerator() => new(table.GetEnumerator());

        public bool Contains(string item) => table.ContainsKey(item);

        public void CopyTo(string[] array, int arrayIndex)
        {
            CheckCopyRange(array, arrayIndex, Count);
            foreach (var (key, _) in table)
                array[arrayIndex++] = key;
        }

        bool ICollection<string>.IsReadOnly => true;
        void ICollection<string>.Add(string item) => throw new NotSupportedException();
        void ICollection<string>.Clear() => throw new NotSupportedException();
        bool ICollection<string>.Remove(string item) => throw new NotSupportedException();
        IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct KeyEnumerator(Enumerator entries) : IEnumerator<string>
    {
        private Enumerator m_entries = entries;

        public readonly string Current => m_entries.Current.Key;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => m_entries.MoveNext();
        public void Reset() => m_entries.Reset();
        public readonly void Dispose() { }
    }

    /// <summary>The values in the order of their names.</summary>
    public readonly struct ValueCollection(JsonTable table) : ICollection<JsonValue>, IReadOnlyCollection<JsonValue>
    {
        public int Count => table.Count;

        public ValueEnumerator GetEnumerator() => new(table.GetEnumerator());

        public bool Contains(JsonValue item)
        {
            foreach (var (_, value) in table)
            {
                if (value.Equals(item))
                    return true;
            }
            return false;
        }

        public void CopyTo(JsonValue[] array, int arrayIndex)
        {
            CheckCopyRange(array, arrayIndex, Count);
            foreach (var (_, value) in table)
                array[arrayIndex++] = value;
        }

        bool ICollection<JsonValue>.IsReadOnly => true;
        void ICollection<JsonValue>.Add(JsonValue item) => throw new NotSupportedException();
        void ICollection<JsonValue>.Clear() => throw new NotSupportedException();
        bool ICollection<JsonValue>.Remove(JsonValue item) => throw new NotSupportedException();
        IEnumerator<JsonValue> IEnumerable<JsonValue>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct ValueEnumerator(Enumerator entries) : IEnumerator<JsonValue>
    {
        private Enumerator m_entries = entries;

        public readonly JsonValue Current => m_entries.Current.Value;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => m_entries.MoveNext();
        public void Reset() => m_entries.Reset();
        public readonly void Dispose() { }
    }

    private static void CheckCopyRange<T>(T[] array, int arrayIndex, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < count)
            throw new ArgumentException("The array is too short for the table's entries.", nameof(array));
    }

    // ---------------------------------------------------------------- the collection interfaces

    ICollection<string> IDictionary<string, JsonValue>.Keys => Keys;
    ICollection<JsonValue> IDictionary<string, JsonValue>.Values => Values;
    IEnumerable<string> IReadOnlyDictionary<string, JsonValue>.Keys => Keys;
    IEnumerable<JsonValue> IReadOnlyDictionary<string, JsonValue>.Values => Values;
    bool ICollection<KeyValuePair<string, JsonValue>>.IsReadOnly => false;

    void ICollection<KeyValuePair<string, JsonValue>>.Add(KeyValuePair<string, JsonValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<string, JsonValue>>.Contains(KeyValuePair<string, JsonValue> item) =>
        TryGetValue(item.Key, out var value) && value.Equals(item.Value);

    bool ICollection<KeyValuePair<string, JsonValue>>.Remove(KeyValuePair<string, JsonValue> item) =>
        TryGetValue(item.Key, out var value) && value.Equals(item.Value) && Remove(item.Key);

    void ICollection<KeyValuePair<string, JsonValue>>.CopyTo(KeyValuePair<string, JsonValue>[] array, int arrayIndex)
    {
        CheckCopyRange(array, arrayIndex, Count);
        foreach (var pair in this)
            array[arrayIndex++] = pair;
    }

    IEnumerator<KeyValuePair<string, JsonValue>> IEnumerable<KeyValuePair<string, JsonValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    bool IReadOnlyDictionary<string, JsonValue>.TryGetValue(string key, [MaybeNullWhen(false)] out JsonValue value) => TryGetValue(key, out value);
}
