/*
 * Builds the single font in two passes over the face's table records: the first sums the padded
 * lengths to size the output, the second copies each table and rewrites its offset. Offsets in a
 * collection count from the start of the whole file, so they stop being true once a table moves.
 */
using System.Buffers.Binary;

namespace FruitRails.Desktop.Fonts;

/// <summary>
/// Cuts one face out of a TrueType/OpenType collection (.ttc) into a stand-alone font file, because the font
/// rasteriser only reads single fonts: the face's table directory is copied and its tables re-laid after it.
/// </summary>
internal static class TrueTypeCollection
{
    /// <summary>
    /// Twelve bytes reach past the face count at bytes 8 to 11, so FaceCount can read it unchecked.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int faceIndex)
    {
        // A single font comes back as a copy, whatever the face index.
        if (!IsCollection(data))
        {
            return data.ToArray();
        }
        int faces = FaceCount(data);
        if (faceIndex < 0 || faceIndex >= faces)
        {
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"The collection has {faces} faces.");
        }
        // Face offsets are four bytes each from byte 12, so face 2 has its own at byte 20.
        int dir = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + (4 * faceIndex))..]));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(dir + 4)..]);
        int headerSize = 12 + (16 * tables);
        long total = headerSize;
        for (int t = 0; t < tables; t++)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(dir + 12 + (16 * t) + 12)..]));
            total += Align4(length);
        }
        var output = new byte[checked((int)total)];
        data.Slice(dir, headerSize).CopyTo(output);
        int cursor = headerSize;
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + (16 * t);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(dir + record + 8)..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(dir + record + 12)..]));
            data.Slice(offset, length).CopyTo(output.AsSpan(cursor));
            // The output's directory starts at 0, so dir is not added here as it is in the reads.
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(record + 8), (uint)cursor);
            // Must advance just as the sizing pass counted; the skipped padding stays zero from
            // the allocation.
            cursor += Align4(length);
        }
        return output;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 gives 8, 8 stays 8.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;
}
