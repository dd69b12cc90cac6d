namespace FruitRails.Server.Storage;

/// <summary>
/// A sorted multiset of distinct items kept in blocks of bounded size: insert, remove and position in
/// O(log n + block size + n / block size), which for a million items is a few microseconds. Not thread-safe.
/// </summary>
public sealed class SortedBlockList<T>
{
    private const int MaxBlock = 1024;

    private readonly IComparer<T> _comparer;
    private readonly List<List<T>> _blocks = [];

    public SortedBlockList(IComparer<T> comparer)
    {
        _comparer = comparer;
    }

    public int Count { get; private set; }

    /// <summary>Replaces the contents with items already in order and distinct (a bulk load: no search per item).</summary>
    public void Reset(ReadOnlySpan<T> sorted)
    {
        _blocks.Clear();
        // three quarters full, so that later inserts seldom split at once
        const int fill = MaxBlock * 3 / 4;
        for (int start = 0; start < sorted.Length; start += fill)
        {
            var block = new List<T>(MaxBlock + 1);
            block.AddRange(sorted.Slice(start, Math.Min(fill, sorted.Length - start)));
            _blocks.Add(block);
        }
        Count = sorted.Length;
    }

    public void Add(T item)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add([item]);
            Count = 1;
            return;
        }
        int b = BlockFor(item);
        List<T> block = _blocks[b];
        int at = block.BinarySearch(item, _comparer);
        block.Insert(at < 0 ? ~at : at, item);
        Count++;
        if (block.Count > MaxBlock)
        {
            int half = block.Count / 2;
            _blocks.Insert(b + 1, block.GetRange(half, block.Count - half));
            block.RemoveRange(half, block.Count - half);
        }
    }

    public bool Remove(T item)
    {
        if (_blocks.Count == 0)
        {
            return false;
        }
        int b = BlockFor(item);
        List<T> block = _blocks[b];
        int at = block.BinarySearch(item, _comparer);
        if (at < 0)
        {
            return false;
        }
        block.RemoveAt(at);
        Count--;
        if (block.Count == 0)
        {
            _blocks.RemoveAt(b);
        }
        return true;
    }

    /// <summary>The 0-based position of an item in the list, or -1 when absent.</summary>
    public int IndexOf(T item)
    {
        if (_blocks.Count == 0)
        {
            return -1;
        }
        int b = BlockFor(item);
        int at = _blocks[b].BinarySearch(item, _comparer);
        if (at < 0)
        {
            return -1;
        }
        int before = 0;
        for (int i = 0; i < b; i++)
        {
            before += _blocks[i].Count;
        }
        return before + at;
    }

    public List<T> Take(int count)
    {
        var taken = new List<T>(Math.Min(count, Count));
        foreach (List<T> block in _blocks)
        {
            foreach (T item in block)
            {
                if (taken.Count == count)
                {
                    return taken;
                }
                taken.Add(item);
            }
        }
        return taken;
    }

    /// <summary>The block whose range holds the item: the first block whose last item is not below it, else the last block.</summary>
    private int BlockFor(T item)
    {
        int low = 0;
        int high = _blocks.Count - 1;
        while (low < high)
        {
            int mid = (low + high) / 2;
            List<T> block = _blocks[mid];
            if (_comparer.Compare(block[^1], item) < 0)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }
}
