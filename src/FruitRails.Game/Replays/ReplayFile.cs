/*
 * Turns a replay into bytes and back. Write appends the fields one after another through Writer's
 * growing buffer and ends with a CRC-32; Read checks size, mark and CRC before Reader walks the
 * same fields with a moving position. Most fields carry no tag or name, so the order and width of
 * each write must match its read, and a change to one side needs the same change on the other and
 * a new FormatVersion. Malformed bytes surface as ReplayFormatException, while a replay that does
 * not fit the layout fails in Write with an argument or overflow exception.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace FruitRails.Game.Replays;

/// <summary>
/// The replay file: a little-endian binary layout, "FRRP" then the header, the inputs (frame deltas as variable-length
/// integers), the checksums, the result and a CRC-32 of everything before it. docs/replays.md gives it byte by byte.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Limits the whole file, CRC included, in both directions, and is also the highest item count
    /// Reader.Count accepts.
    /// </summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The layout written; reading takes this one only.</summary>
    public const int FormatVersion = 1;

    /// <summary>Longest game version or user id kept (UTF-8 bytes).</summary>
    public const int MaxTextBytes = 255;

    /// <summary>File name ending of a replay.</summary>
    public const string Extension = ".replay";

    private static ReadOnlySpan<byte> Magic => "FRRP"u8;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var w = new Writer();
        ReplayHeader h = replay.Header;
        w.Bytes(Magic);
        w.U16((ushort)FormatVersion);
        // The checked cast throws OverflowException for a version outside 0 to 65535 instead of
        // storing a wrapped number.
        w.U16(checked((ushort)h.RulesVersion));
        w.Text(h.GameVersion);
        w.Text(h.UserId);
        w.U8((byte)h.Mode);
        w.I32(h.LevelIndex);
        w.Digest(h.LevelDigest);
        w.U64(h.Seed);
        // Day numbers start at 0, so -1 is free to mean a run without a daily date.
        w.I32(h.DailyDate is { } day ? day.DayNumber : -1);
        w.F32(h.GameSpeed);
        // Bit 0 is aim assist and bit 1 reduced motion; both on gives 3, the highest value Read
        // accepts.
        w.U8((byte)((h.AimAssist ? 1 : 0) | (h.ReducedMotion ? 2 : 0)));
        w.VarUInt((ulong)replay.Inputs.Count);
        // Each input stores its distance from the one before, which keeps most numbers short:
        // frames 5, 5 and 305 are written as 5, 0 and 300.
        long frame = 0;
        foreach (ReplayInput input in replay.Inputs)
        {
            // Equal frames pass, but a step back, or a negative first frame, would become a huge
            // unsigned delta in the cast below.
            if (input.Frame < frame)
            {
                throw new ArgumentException("Replay inputs must be in frame order.", nameof(replay));
            }
            w.VarUInt((ulong)(input.Frame - frame));
            frame = input.Frame;
            w.U8((byte)input.Kind);
            // The kind byte alone tells Read which payload follows, so each case must write
            // exactly what Read's switch takes for that kind.
            switch (input.Kind)
            {
                case ReplayInputKind.Shot:
                    w.F32(input.X);
                    w.F32(input.Y);
                    w.U8(checked((byte)input.Value));
                    break;
                case ReplayInputKind.Speed:
                case ReplayInputKind.Button:
                case ReplayInputKind.AimAssist:
                    // A negative value throws here; anything from 0 to int.MaxValue fits the limit
                    // Read sets.
                    w.VarUInt(checked((uint)input.Value));
                    break;
                case ReplayInputKind.Pause:
                case ReplayInputKind.Resume:
                    break;
                default:
                    throw new ArgumentException($"Input kind {input.Kind} has no layout.", nameof(replay));
            }
        }
        w.VarUInt((ulong)replay.Checksums.Count);
        foreach (ulong checksum in replay.Checksums)
        {
            w.U64(checksum);
        }
        ReplayResult r = replay.Result;
        w.U8((byte)(r.Passed ? 1 : 0));
        w.I64(r.Score);
        w.U8(checked((byte)r.Stars));
        w.F32(r.HitRatio);
        w.I32(r.Wave);
        w.I32(r.BestChain);
        w.VarUInt((ulong)r.Frames);
        // The argument is evaluated before U32 appends, so the CRC covers all earlier bytes and
        // not its own four.
        w.U32(Crc32.HashToUInt32(w.Written));
        // Tested after the CRC is appended, because Read compares the limit with the full length.
        if (w.Written.Length > MaxBytes)
        {
            throw new ArgumentException($"The replay takes {w.Written.Length} bytes, more than {MaxBytes}.", nameof(replay));
        }
        return w.Written.ToArray();
    }

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> on anything malformed.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes)
        {
            throw new ReplayFormatException($"larger than {MaxBytes} bytes");
        }
        // Four bytes of mark plus four of CRC make 8 the shortest length that goes on, so the
        // slices from the end below cannot fail or overlap the mark.
        if (bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("not a replay file (no FRRP mark)");
        }
        if (Crc32.HashToUInt32(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
        {
            throw new ReplayFormatException("damaged or truncated (CRC-32 differs)");
        }
        // The reader gets the body without the CRC, so AtEnd is true exactly when the result's
        // last byte has been taken.
        var r = new Reader(bytes[..^4]);
        r.Skip(Magic.Length);
        int format = r.U16();
        // Checked before any later field, since their order and widths hold for this format only.
        if (format != FormatVersion)
        {
            throw new ReplayFormatException($"format version {format}; this build reads {FormatVersion}");
        }
        int rules = r.U16();
        string gameVersion = r.Text();
        string userId = r.Text();
        byte mode = r.U8();
        if (!Enum.IsDefined((ReplayMode)mode))
        {
            throw new ReplayFormatException($"unknown mode {mode}");
        }
        int levelIndex = r.I32();
        string digest = r.Digest();
        ulong seed = r.U64();
        int day = r.I32();
        // FromDayNumber would throw its own exception outside this range; the guard turns such
        // days, and anything below -1, into a format error.
        DateOnly? date = day switch
        {
            -1 => null,
            >= 0 when day <= DateOnly.MaxValue.DayNumber => DateOnly.FromDayNumber(day),
            _ => throw new ReplayFormatException($"daily date {day} is not a day"),
        };
        float speed = r.F32();
        byte flags = r.U8();
        if (flags > 3)
        {
            throw new ReplayFormatException($"unknown option flags {flags}");
        }
        var header = new ReplayHeader(format, rules, gameVersion, userId, (ReplayMode)mode, levelIndex, digest, seed, date, speed,
            (flags & 1) != 0, (flags & 2) != 0);
        // The shortest input is a pause or resume: one delta byte and one kind byte. The count is
        // therefore bounded by the bytes left before the list reserves room for it.
        int inputCount = r.Count(minBytesEach: 2);
        var inputs = new List<ReplayInput>(inputCount);
        long frame = 0;
        for (int i = 0; i < inputCount; i++)
        {
            frame = checked(frame + (long)r.VarUInt(uint.MaxValue));
            var kind = (ReplayInputKind)r.U8();
            // C# evaluates arguments left to right, so X, Y and the value are read in the order
            // Write stored them; reordering the calls would misread the file.
            inputs.Add(kind switch
            {
                ReplayInputKind.Shot => new ReplayInput(frame, kind, r.F32(), r.F32(), r.U8()),
                ReplayInputKind.Speed or ReplayInputKind.Button or ReplayInputKind.AimAssist => new ReplayInput(frame, kind, Value: (int)r.VarUInt(int.MaxValue)),
                ReplayInputKind.Pause or ReplayInputKind.Resume => new ReplayInput(frame, kind),
                _ => throw new ReplayFormatException($"unknown input kind {(byte)kind} at input {i}"),
            });
        }
        int checksumCount = r.Count(minBytesEach: 8);
        var checksums = new ulong[checksumCount];
        for (int i = 0; i < checksumCount; i++)
        {
            checksums[i] = r.U64();
        }
        byte passed = r.U8();
        if (passed > 1)
        {
            throw new ReplayFormatException($"result flag {passed} is neither 0 nor 1");
        }
        // The reads run in argument order here too, and must follow Write's order of result
        // fields.
        var result = new ReplayResult(passed == 1, r.I64(), r.U8(), r.F32(), r.I32(), r.I32(), (long)r.VarUInt(uint.MaxValue));
        if (!r.AtEnd)
        {
            throw new ReplayFormatException("bytes after the result");
        }
        return new Replay(header, inputs, checksums, result);
    }

    private sealed class Writer
    {
        private byte[] _buffer = new byte[1024];
        private int _length;

        /// <summary>
        /// A view of the current buffer, not a copy: use it before the next write, which may move
        /// the data to a larger array.
        /// </summary>
        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

        public void U8(byte value) => Take(1)[0] = value;

        public void U16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

        public void U32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

        public void I32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

        public void U64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);

        public void I64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

        public void F32(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

        /// <summary>
        /// Writes seven bits at a time, lowest first, with the top bit set while more bytes follow.
        /// 300 becomes 0xAC (44 plus the mark) and then 0x02; values below 128 take one byte.
        /// </summary>
        public void VarUInt(ulong value)
        {
            while (value >= 0x80)
            {
                U8((byte)(value | 0x80));
                value >>= 7;
            }
            U8((byte)value);
        }

        /// <summary>
        /// One length byte, then the UTF-8 bytes; null is written as empty text. The limit counts
        /// bytes, not characters, and is the most that length byte can hold.
        /// </summary>
        public void Text(string text)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text ?? "");
            if (bytes.Length > MaxTextBytes)
            {
                throw new ArgumentException($"'{text}' takes more than {MaxTextBytes} bytes.", nameof(text));
            }
            U8((byte)bytes.Length);
            Bytes(bytes);
        }

        /// <summary>
        /// Stored as a length byte of 0 for no digest, or 16 and the raw bytes. Hex in either case
        /// is accepted, but Read gives it back in lower case.
        /// </summary>
        public void Digest(string hex)
        {
            if (string.IsNullOrEmpty(hex))
            {
                U8(0);
                return;
            }
            byte[] bytes = Convert.FromHexString(hex);
            if (bytes.Length != 16)
            {
                throw new ArgumentException($"Level digest '{hex}' is not an MD5.", nameof(hex));
            }
            U8(16);
            Bytes(bytes);
        }

        /// <summary>
        /// Reserves the next bytes and moves the length past them, so the caller must fill the
        /// whole span. Growth at least doubles the array: 1000 bytes used plus 100 more turns 1024
        /// into 2048. It comes before the span is made, which would otherwise point into the old
        /// array.
        /// </summary>
        private Span<byte> Take(int count)
        {
            if (_length + count > _buffer.Length)
            {
                Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
            }
            Span<byte> span = _buffer.AsSpan(_length, count);
            _length += count;
            return span;
        }
    }

    /// <summary>
    /// Holds a moving position, so hand it on by reference: a copy would advance separately and
    /// leave this one behind.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public void Skip(int count) => Take(count);

        public byte U8() => Take(1)[0];

        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        /// <summary>
        /// NaN and infinities are refused; the position has already passed the four bytes, hence
        /// the 4 subtracted in the message.
        /// </summary>
        public float F32()
        {
            float value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            return float.IsFinite(value) ? value : throw new ReplayFormatException($"a number that is not finite at byte {_at - 4}");
        }

        /// <summary>
        /// Reverses Writer.VarUInt: 0xAC, 0x02 gives 44 + (2 &lt;&lt; 7) = 300. The shift allows
        /// ten bytes, enough for 64 bits, and a tenth byte that still announces another ends in the
        /// overlong error.
        /// </summary>
        public ulong VarUInt(ulong max)
        {
            ulong value = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = U8();
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return value <= max ? value : throw new ReplayFormatException($"a count or value past {max} at byte {_at}");
                }
            }
            throw new ReplayFormatException($"an overlong number at byte {_at}");
        }

        /// <summary>A count of items, each at least <paramref name="minBytesEach"/> bytes: no count promises more than is left.</summary>
        public int Count(int minBytesEach)
        {
            // This limit also keeps the product below small: 100 checksums of 8 bytes need 800
            // bytes left, or the count is refused before anything is allocated.
            ulong count = VarUInt(MaxBytes);
            return (long)count * minBytesEach <= _bytes.Length - _at
                ? (int)count
                : throw new ReplayFormatException($"{count} items do not fit in the {_bytes.Length - _at} bytes left");
        }

        public string Text()
        {
            int length = U8();
            try
            {
                // Strict decoding throws on invalid bytes, where the default UTF-8 decoder would
                // quietly put replacement characters in their place.
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
            }
            catch (DecoderFallbackException ex)
            {
                throw new ReplayFormatException("text that is not UTF-8", ex);
            }
        }

        public string Digest() => U8() switch
        {
            0 => "",
            16 => Convert.ToHexStringLower(Take(16)),
            byte n => throw new ReplayFormatException($"a level digest of {n} bytes"),
        };

        /// <summary>
        /// Every read passes through here, so running out of bytes is a format error rather than a
        /// slicing exception. The position moves only after the check and thus never passes the
        /// end.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > _bytes.Length - _at)
            {
                throw new ReplayFormatException($"truncated at byte {_at}");
            }
            ReadOnlySpan<byte> span = _bytes.Slice(_at, count);
            _at += count;
            return span;
        }
    }
}
