using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace FruitRails.Server.Storage;

/// <summary>
/// The players of one leaderboard, packed for boards of millions: per player one 20-byte entry (best total, when it
/// was reached, where its id and name lie in a UTF-8 arena) in pages of entries, and the id → entry map one
/// open-addressing table of entry numbers over the arena's ids. No object per player. Rows are gathered with
/// <see cref="Add(ReadOnlySpan{byte}, ReadOnlySpan{byte}, long, long)"/> (one per player, any order; of an id met
/// twice the best total stays, with the first name) for <see cref="LeaderboardIndex.Load(LeaderboardTable)"/>,
/// which takes the table over. Not thread-safe.
/// </summary>
public sealed class LeaderboardTable
{
    private const int PageBits = 13;
    private const int PageSize = 1 << PageBits;
    private const int FirstPage = 16;
    private const int StackText = 512;
    // names given up on rename are dropped from the arena once they are this many bytes and half of it
    private const long CompactAfter = 1 << 20;

    private readonly List<Entry[]> _pages = [];
    private Utf8Arena _texts = new();
    private long _unusedText;
    // entry number + 1 per slot, 0 for an empty slot; a power of two, at most three quarters full
    private int[] _slots = [];
    private bool _taken;

    public LeaderboardTable()
    {
        RankOrder = new RankComparer(this);
    }

    public int Count { get; private set; }

    internal IComparer<int> RankOrder { get; }

    public void Add(string userId, string name, long score, long achievedAt)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        using var id = new Utf8Text(userId, stackalloc byte[StackText]);
        using var shown = new Utf8Text(name, stackalloc byte[StackText]);
        Add(id.Bytes, shown.Bytes, score, achievedAt);
    }

    /// <summary>Adds a row read as UTF-8 (straight from a store's buffers: no strings for a board being loaded).</summary>
    public void Add(ReadOnlySpan<byte> userId, ReadOnlySpan<byte> name, long score, long achievedAt)
    {
        if (_taken)
        {
            throw new InvalidOperationException("The table belongs to a leaderboard index.");
        }
        int hash = Hash(userId);
        int entry = Find(userId, hash);
        if (entry < 0)
        {
            Append(userId, hash, name, score, achievedAt);
        }
        else if (Improves(entry, score, achievedAt))
        {
            SetBest(entry, score, achievedAt);
        }
    }

    /// <summary>Marks the table as an index's own: no more rows from outside.</summary>
    internal void Take()
    {
        if (_taken)
        {
            throw new InvalidOperationException("The table belongs to a leaderboard index.");
        }
        _taken = true;
    }

    /// <summary>The entry of <paramref name="userId"/>, or -1.</summary>
    internal int IndexOf(string userId)
    {
        using var id = new Utf8Text(userId, stackalloc byte[StackText]);
        return Find(id.Bytes, Hash(id.Bytes));
    }

    /// <summary>Adds a player not in the table yet; returns its entry.</summary>
    internal int Append(string userId, string name, long score, long achievedAt)
    {
        using var id = new Utf8Text(userId, stackalloc byte[StackText]);
        using var shown = new Utf8Text(name, stackalloc byte[StackText]);
        return Append(id.Bytes, Hash(id.Bytes), shown.Bytes, score, achievedAt);
    }

    internal long ScoreOf(int entry) => At(entry).Score;

    internal string NameOf(int entry) => Encoding.UTF8.GetString(_texts.Second(At(entry).Texts));

    /// <summary>True when a total reached at a time ranks the player above its entry now: higher, or equal and earlier.</summary>
    internal bool Improves(int entry, long score, long achievedAt)
    {
        ref Entry e = ref At(entry);
        return score > e.Score || (score == e.Score && achievedAt < e.AchievedAt);
    }

    /// <summary>Changes the entry's rank key: whoever keeps the entries in order takes it out first.</summary>
    internal void SetBest(int entry, long score, long achievedAt)
    {
        ref Entry e = ref At(entry);
        e.Score = score;
        e.AchievedAt = achievedAt;
    }

    /// <summary>Gives the entry its name; false when it already had it.</summary>
    internal bool Rename(int entry, string name)
    {
        using var shown = new Utf8Text(name, stackalloc byte[StackText]);
        ref Entry e = ref At(entry);
        ReadOnlySpan<byte> id = _texts.First(e.Texts);
        ReadOnlySpan<byte> old = _texts.Second(e.Texts);
        if (old.SequenceEqual(shown.Bytes))
        {
            return false;
        }
        // the id moves with the new name: one reference per entry
        _unusedText += Utf8Arena.SizeOf(id, old);
        e.Texts = _texts.Add(id, shown.Bytes);
        if (_unusedText >= CompactAfter && _unusedText * 2 >= _texts.Used)
        {
            Compact();
        }
        return true;
    }

    /// <summary>Every entry in rank order.</summary>
    internal int[] Sorted()
    {
        var sorted = new int[Count];
        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i] = i;
        }
        sorted.AsSpan().Sort(new RankComparer(this));
        return sorted;
    }

    private static int Hash(ReadOnlySpan<byte> userId)
    {
        // seeded per process: ids are chosen by players, who must not be able to aim them at one probe chain
        var hash = default(HashCode);
        hash.AddBytes(userId);
        return hash.ToHashCode();
    }

    private ref Entry At(int entry) => ref _pages[entry >> PageBits][entry & (PageSize - 1)];

    private int Find(ReadOnlySpan<byte> userId, int hash)
    {
        if (_slots.Length == 0)
        {
            return -1;
        }
        int mask = _slots.Length - 1;
        for (int slot = hash & mask; ; slot = (slot + 1) & mask)
        {
            int entry = _slots[slot] - 1;
            if (entry < 0)
            {
                return -1;
            }
            if (_texts.First(At(entry).Texts).SequenceEqual(userId))
            {
                return entry;
            }
        }
    }

    private int Append(ReadOnlySpan<byte> userId, int hash, ReadOnlySpan<byte> name, long score, long achievedAt)
    {
        int entry = Count;
        int offset = entry & (PageSize - 1);
        if (offset == 0)
        {
            _pages.Add(new Entry[_pages.Count == 0 ? FirstPage : PageSize]);
        }
        else if (offset == _pages[^1].Length)
        {
            // the first page grows to full size: a board of a few players stays a few hundred bytes
            Entry[] page = _pages[^1];
            Array.Resize(ref page, page.Length * 2);
            _pages[^1] = page;
        }
        At(entry) = new Entry { Score = score, AchievedAt = achievedAt, Texts = _texts.Add(userId, name) };
        Count++;
        if (Count * 4L > _slots.Length * 3L)
        {
            Rehash(Math.Max(16, _slots.Length * 2));
        }
        else
        {
            Place(entry, hash);
        }
        return entry;
    }

    private void Place(int entry, int hash)
    {
        int mask = _slots.Length - 1;
        int slot = hash & mask;
        while (_slots[slot] != 0)
        {
            slot = (slot + 1) & mask;
        }
        _slots[slot] = entry + 1;
    }

    private void Rehash(int size)
    {
        _slots = new int[size];
        for (int entry = 0; entry < Count; entry++)
        {
            Place(entry, Hash(_texts.First(At(entry).Texts)));
        }
    }

    /// <summary>Copies the texts in use to a new arena: renames leave the old names behind.</summary>
    private void Compact()
    {
        var texts = new Utf8Arena();
        for (int entry = 0; entry < Count; entry++)
        {
            ref Entry e = ref At(entry);
            e.Texts = texts.Add(_texts.First(e.Texts), _texts.Second(e.Texts));
        }
        _texts = texts;
        _unusedText = 0;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Entry
    {
        public long Score;
        public long AchievedAt;
        // the id and then the name in the arena
        public int Texts;
    }

    /// <summary>Rank order: higher total first, then the earlier time, then the id's UTF-8 bytes (the stores' own order of text).</summary>
    private sealed class RankComparer(LeaderboardTable table) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            if (x == y)
            {
                return 0;
            }
            ref Entry a = ref table.At(x);
            ref Entry b = ref table.At(y);
            int byScore = b.Score.CompareTo(a.Score);
            if (byScore != 0)
            {
                return byScore;
            }
            int byTime = a.AchievedAt.CompareTo(b.AchievedAt);
            return byTime != 0 ? byTime : table._texts.First(a.Texts).SequenceCompareTo(table._texts.First(b.Texts));
        }
    }

    /// <summary>A string as UTF-8 in a caller's stack buffer, or a pooled one when it does not fit.</summary>
    private ref struct Utf8Text : IDisposable
    {
        private byte[]? _rented;

        public Utf8Text(string text, Span<byte> stack)
        {
            int most = Encoding.UTF8.GetMaxByteCount(text.Length);
            Span<byte> buffer = most <= stack.Length ? stack : (_rented = ArrayPool<byte>.Shared.Rent(most));
            Bytes = buffer[..Encoding.UTF8.GetBytes(text, buffer)];
        }

        public ReadOnlySpan<byte> Bytes { get; }

        public void Dispose()
        {
            if (_rented is not null)
            {
                ArrayPool<byte>.Shared.Return(_rented);
                _rented = null;
            }
        }
    }
}
