namespace FruitRails.Server.Storage;

/// <summary>
/// Pairs of short UTF-8 texts (an id and its name) packed one after another in large byte chunks, each text behind
/// its length, a pair addressed by one int (chunk number and position): a million ids and names cost their bytes
/// and a few chunk headers, not two million string objects. Pairs are only appended; the owner keeps count of those
/// it no longer uses and rebuilds.
/// </summary>
internal sealed class Utf8Arena
{
    private const int PositionBits = 18;
    private const int MaxChunk = 1 << PositionBits;
    private const int MinChunk = 4096;
    private const int PositionMask = MaxChunk - 1;

    private readonly List<byte[]> _chunks = [];
    private int _used;

    // the bytes held by the chunks, used or not
    private long Capacity { get; set; }

    /// <summary>The bytes of the texts and their lengths.</summary>
    public long Used { get; private set; }

    public int Add(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        int need = SizeOf(first, second);
        if (_chunks.Count == 0 || _used + need > _chunks[^1].Length)
        {
            if (_chunks.Count == 1 << (31 - PositionBits))
            {
                throw new InvalidOperationException("The leaderboard's texts exceed 2 GB.");
            }
            // chunks grow with the arena (a small board stays small); a pair longer than a chunk gets one of its own
            int size = (int)Math.Clamp(Capacity, MinChunk, MaxChunk);
            var chunk = new byte[Math.Max(size, need)];
            _chunks.Add(chunk);
            Capacity += chunk.Length;
            _used = 0;
        }
        byte[] last = _chunks[^1];
        int at = ((_chunks.Count - 1) << PositionBits) | _used;
        _used = Write(last, Write(last, _used, first), second);
        Used += need;
        return at;
    }

    public ReadOnlySpan<byte> First(int at) => Read(_chunks[at >>> PositionBits], at & PositionMask, out _);

    public ReadOnlySpan<byte> Second(int at)
    {
        byte[] chunk = _chunks[at >>> PositionBits];
        Read(chunk, at & PositionMask, out int next);
        return Read(chunk, next, out _);
    }

    /// <summary>The bytes a pair takes, lengths included.</summary>
    public static int SizeOf(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second) => SizeOf(first.Length) + SizeOf(second.Length);

    private static int SizeOf(int length) => LengthSize(length) + length;

    private static ReadOnlySpan<byte> Read(byte[] chunk, int position, out int next)
    {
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
        next = position + length;
        return chunk.AsSpan(position, length);
    }

    private static int Write(byte[] chunk, int position, ReadOnlySpan<byte> text)
    {
        uint rest = (uint)text.Length;
        while (rest >= 0x80)
        {
            chunk[position++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        chunk[position++] = (byte)rest;
        text.CopyTo(chunk.AsSpan(position));
        return position + text.Length;
    }

    private static int LengthSize(int length) => length < 0x80 ? 1 : length < 0x4000 ? 2 : length < 0x20_0000 ? 3 : length < 0x1000_0000 ? 4 : 5;
}
