namespace FruitRails.Server.Storage;

/// <summary>
/// Short UTF-8 texts packed one after another in large byte chunks, each behind its length, addressed by one int
/// (chunk number and position): a million ids and names cost their bytes and a few chunk headers, not two million
/// string objects. Texts are only appended; the owner keeps count of those it no longer uses and rebuilds.
/// </summary>
internal sealed class Utf8Arena
{
    private const int PositionBits = 20;
    private const int MaxChunk = 1 << PositionBits;
    private const int MinChunk = 4096;
    private const int PositionMask = MaxChunk - 1;

    private readonly List<byte[]> _chunks = [];
    private int _used;

    /// <summary>The bytes held by the chunks, used or not.</summary>
    public long Capacity { get; private set; }

    /// <summary>The bytes of the texts and their lengths.</summary>
    public long Used { get; private set; }

    public int Add(ReadOnlySpan<byte> text)
    {
        int need = LengthSize(text.Length) + text.Length;
        if (_chunks.Count == 0 || _used + need > _chunks[^1].Length)
        {
            if (_chunks.Count == 1 << (31 - PositionBits))
            {
                throw new InvalidOperationException("The leaderboard's texts exceed 2 GB.");
            }
            // chunks grow with the arena (a small board stays small); a text longer than a chunk gets one of its own
            int size = (int)Math.Clamp(Capacity, MinChunk, MaxChunk);
            var chunk = new byte[Math.Max(size, need)];
            _chunks.Add(chunk);
            Capacity += chunk.Length;
            _used = 0;
        }
        byte[] last = _chunks[^1];
        int at = ((_chunks.Count - 1) << PositionBits) | _used;
        int position = WriteLength(last, _used, text.Length);
        text.CopyTo(last.AsSpan(position));
        _used = position + text.Length;
        Used += need;
        return at;
    }

    public ReadOnlySpan<byte> this[int at]
    {
        get
        {
            byte[] chunk = _chunks[at >>> PositionBits];
            int position = at & PositionMask;
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = chunk[position++];
                length |= (b & 0x7F) << shift;
                if (b < 0x80)
                {
                    break;
                }
            }
            return chunk.AsSpan(position, length);
        }
    }

    /// <summary>The bytes a text of <paramref name="length"/> takes, its length included.</summary>
    public static int SizeOf(int length) => LengthSize(length) + length;

    private static int LengthSize(int length) => length < 0x80 ? 1 : length < 0x4000 ? 2 : length < 0x20_0000 ? 3 : length < 0x1000_0000 ? 4 : 5;

    private static int WriteLength(byte[] chunk, int position, int length)
    {
        uint rest = (uint)length;
        while (rest >= 0x80)
        {
            chunk[position++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        chunk[position++] = (byte)rest;
        return position;
    }
}
