/*
 * Delivers a PNG picture as premultiplied RGBA rows while keeping just two rows and one chunk in
 * memory. Open checks the signature and header, then hands the file, now standing just past the
 * header chunk, to a ChunkStream, which joins the IDAT contents into the one zlib stream they
 * form. Read inflates a filtered row from it, undoes the filter with the help of the row above,
 * and premultiplies the result into the caller's buffer. Rows come strictly in order, since each
 * may depend on the one before. Disposing the reader closes the inflater, and through it the chunk
 * stream and the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// Reads an 8-bit RGBA, non-interlaced PNG (what the art cache stores) one row at a time, premultiplied as SkiaSharp
/// decodes it: the codec SkiaSharp ships has no row-by-row PNG decoding. Any other kind of PNG, and a damaged one
/// (a chunk whose checksum fails, a stream that ends short), is refused, for the caller to read it the usual way.
/// </summary>
public sealed class PngRows : IDisposable
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly ZLibStream _inflate;
    /// <summary>
    /// The last row delivered, unfiltered but not premultiplied; all zeros before the first row,
    /// which is what PNG filters take as the row above the top one.
    /// </summary>
    private byte[] _previous;
    private byte[] _current;
    private int _row;

    private PngRows(ChunkStream idat, int width, int height)
    {
        _inflate = new ZLibStream(idat, CompressionMode.Decompress);
        Width = width;
        Height = height;
        _previous = new byte[width * 4];
        _current = new byte[width * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The rows of <paramref name="file"/>, or null when it is missing or not an 8-bit RGBA, non-interlaced PNG.</summary>
    public static PngRows? Open(string file)
    {
        FileStream stream;
        try
        {
            stream = File.OpenRead(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            // Signature (8), chunk length and type (8), header data (13) and checksum (4): 33
            // bytes. A shorter file throws here and ends as null.
            Span<byte> head = stackalloc byte[8 + 8 + 13 + 4];
            stream.ReadExactly(head);
            ReadOnlySpan<byte> ihdr = head[16..29];
            // The checksum covers the chunk's type and data but not its length, hence bytes 12 to
            // 28; the stored value follows at 29.
            if (!head[..8].SequenceEqual(s_signature) || !head[12..16].SequenceEqual("IHDR"u8)
                || BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 13 || System.IO.Hashing.Crc32.HashToUInt32(head[12..29]) != BinaryPrimitives.ReadUInt32BigEndian(head[29..]))
            {
                stream.Dispose();
                return null;
            }
            // Read as signed, so a stored size of 2^31 or more turns negative and is refused
            // below. The upper limit of 16384 keeps a row at 65536 bytes or less.
            int width = BinaryPrimitives.ReadInt32BigEndian(ihdr);
            int height = BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]);
            // bit depth 8, colour type 6 (RGBA), deflate, adaptive filtering, no interlace
            if (width <= 0 || height <= 0 || width > 1 << 14 || height > 1 << 14 || !ihdr[8..].SequenceEqual((ReadOnlySpan<byte>)[8, 6, 0, 0, 0]))
            {
                stream.Dispose();
                return null;
            }
            // The reader now owns the stream; the refusals around this line have to close it
            // themselves.
            return new PngRows(new ChunkStream(stream), width, height);
        }
        catch (Exception ex) when (ex is IOException or EndOfStreamException)
        {
            stream.Dispose();
            return null;
        }
    }

    /// <summary>
    /// The next row, top to bottom, premultiplied RGBA, into <paramref name="row"/> (at least <see cref="Width"/> × 4
    /// bytes); false after the last row and when the file proves damaged or short.
    /// </summary>
    public bool Read(Span<byte> row)
    {
        int bytes = Width * 4;
        ArgumentOutOfRangeException.ThrowIfLessThan(row.Length, bytes, nameof(row));
        if (_row == Height)
        {
            return false;
        }
        try
        {
            // Each stored row starts with a byte naming its filter, 0 to 4; -1 means the data
            // ended early.
            int filter = _inflate.ReadByte();
            if (filter < 0 || filter > 4)
            {
                return false;
            }
            // A single read may return less than a row, for instance where a chunk ends, so this
            // insists on all the bytes.
            _inflate.ReadExactly(_current.AsSpan(0, bytes));
            Unfilter(filter, _current, _previous);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or EndOfStreamException)
        {
            return false;
        }
        // Written to the caller's buffer and not in place, because the next row's filter needs the
        // values before premultiplying. The swap then makes this row the previous one and reuses
        // the older array.
        Premultiply(_current.AsSpan(0, bytes), row);
        (_previous, _current) = (_current, _previous);
        _row++;
        return true;
    }

    /// <summary>Each colour × alpha / 255, rounded to nearest: SkiaSharp's premultiplication.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                // The formula below would give the same bytes for an opaque pixel; this only saves
                // the arithmetic.
                rgba.Slice(i, 4).CopyTo(into[i..]);
                continue;
            }
            into[i] = (byte)(((rgba[i] * a) + 127) / 255);
            // Adding 127 rounds to nearest: 200 at alpha 130 is 26000 / 255 = 101.96, and 26127 /
            // 255 gives 102 where plain division would give 101.
            into[i + 1] = (byte)(((rgba[i + 1] * a) + 127) / 255);
            into[i + 2] = (byte)(((rgba[i + 2] * a) + 127) / 255);
            into[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// Adds each byte's prediction back in place, wrapping at 256 (250 + 10 gives 4). Going left to
    /// right matters: the byte one pixel back must already be restored. Filter 0 has no case, as
    /// its row is stored as is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unfilter(int filter, byte[] row, byte[] previous)
    {
        const int bpp = 4;
        switch (filter)
        {
            case 1:
                // The first pixel has no left neighbour, which counts as 0, so its bytes stay
                // unchanged.
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }
                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] += previous[i];
                }
                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0;
                    // The sum is taken as an int, so it keeps its ninth bit before halving: 200
                    // and 101 give 150.
                    row[i] += (byte)((left + previous[i]) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0;
                    int upLeft = i >= bpp ? previous[i - bpp] : 0;
                    row[i] += Paeth(left, previous[i], upLeft);
                }
                break;
        }
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) closest to a + b - c, ties going in that
    /// order, which must match the encoder's. For 100, 50, 60 the estimate is 90, the distances 10,
    /// 40, 30, and the answer 100.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    public void Dispose() => _inflate.Dispose();

    /// <summary>The data of the file's IDAT chunks one after another, each chunk's checksum checked before it is read.</summary>
    private sealed class ChunkStream(FileStream file) : Stream
    {
        private byte[] _chunk = [];
        /// <summary>
        /// The unread bytes of _chunk run from _at up to _length, which is an end index and not a
        /// count.
        /// </summary>
        private int _at;
        private int _length;
        private bool _ended;

        public override int Read(Span<byte> buffer)
        {
            // A loop, because an IDAT chunk may be empty, and returning 0 for it would tell the
            // inflater that the data is over.
            while (_at == _length)
            {
                if (_ended || !NextIdat())
                {
                    _ended = true;
                    return 0;
                }
            }
            int n = Math.Min(buffer.Length, _length - _at);
            _chunk.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        /// <summary>Moves to the next IDAT chunk, skipping ancillary ones; false at IEND.</summary>
        private bool NextIdat()
        {
            Span<byte> head = stackalloc byte[8];
            Span<byte> crc = stackalloc byte[4];
            while (true)
            {
                file.ReadExactly(head);
                int length = BinaryPrimitives.ReadInt32BigEndian(head);
                // Keeps length + 4 from overflowing and limits what a damaged length can make the
                // next step allocate.
                if (length < 0 || length > 1 << 28)
                {
                    throw new InvalidDataException("a PNG chunk of impossible length");
                }
                if (_chunk.Length < length + 4)
                {
                    _chunk = new byte[length + 4];
                }
                // The type goes in front of the data so that the checksum can run over both in one
                // piece.
                head[4..].CopyTo(_chunk);
                file.ReadExactly(_chunk.AsSpan(4, length));
                file.ReadExactly(crc);
                if (System.IO.Hashing.Crc32.HashToUInt32(_chunk.AsSpan(0, length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(crc))
                {
                    throw new InvalidDataException("a PNG chunk's checksum fails");
                }
                if (head[4..].SequenceEqual("IEND"u8))
                {
                    return false;
                }
                if (head[4..].SequenceEqual("IDAT"u8))
                {
                    // Skips the type: a chunk with 100 data bytes is read from index 4 up to 104.
                    _at = 4;
                    _length = length + 4;
                    return true;
                }
            }
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                file.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
