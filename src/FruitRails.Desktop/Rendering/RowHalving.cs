namespace FruitRails.Desktop.Rendering;

/// <summary>
/// Halves an image several times over as its rows arrive, top to bottom, into one buffer: the smaller copy of an
/// art page is made while it is read, without the whole page in memory. Each stage holds one row waiting for its
/// pair; the filter is <see cref="TextureCache.HalveRow"/>'s, so the result is what halving the whole image
/// that many times gives.
/// </summary>
internal sealed class RowHalving
{
    private readonly int[] _width;
    private readonly int[] _height;
    private readonly int[] _received;
    private readonly byte[][] _held;
    private readonly byte[][] _made;
    private readonly byte[] _into;

    /// <param name="width">Width of the image whose rows arrive.</param>
    /// <param name="height">Its height.</param>
    /// <param name="stages">How many times it is halved (at least once).</param>
    /// <param name="into">Where the smallest copy goes (its rows one after another).</param>
    public RowHalving(int width, int height, int stages, byte[] into)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stages, 1);
        _width = new int[stages + 1];
        _height = new int[stages + 1];
        (_width[0], _height[0]) = (width, height);
        for (int s = 1; s <= stages; s++)
        {
            (_width[s], _height[s]) = (Math.Max(1, _width[s - 1] / 2), Math.Max(1, _height[s - 1] / 2));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(into.Length, _width[stages] * _height[stages] * 4, nameof(into));
        _received = new int[stages];
        _held = [.. Enumerable.Range(0, stages).Select(s => new byte[_width[s] * 4])];
        _made = [.. Enumerable.Range(0, stages).Select(s => new byte[_width[s + 1] * 4])];
        _into = into;
    }

    public int Width => _width[^1];

    public int Height => _height[^1];

    /// <summary>Takes the next row of the image (its first <c>width × 4</c> bytes).</summary>
    public void Push(byte[] row) => Push(0, row);

    private void Push(int stage, byte[] row)
    {
        int y = _received[stage]++;
        int w = _width[stage];
        int h = _height[stage];
        int outY = y / 2;
        byte[] top;
        if (h == 1)
        {
            // a single row pairs with itself
            top = row;
        }
        else if (outY >= _height[stage + 1])
        {
            // the last row of an odd height has no pair and is left out
            return;
        }
        else if (y % 2 == 0)
        {
            Array.Copy(row, _held[stage], w * 4);
            return;
        }
        else
        {
            top = _held[stage];
        }
        int outW = _width[stage + 1];
        if (stage == _received.Length - 1)
        {
            TextureCache.HalveRow(top, row, w, _into.AsSpan(outY * outW * 4, outW * 4));
        }
        else
        {
            TextureCache.HalveRow(top, row, w, _made[stage]);
            Push(stage + 1, _made[stage]);
        }
    }
}
