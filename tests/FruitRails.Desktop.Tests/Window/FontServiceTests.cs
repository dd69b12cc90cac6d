/*
 * Checks the font code against fonts installed on the machine, without opening a window. One test
 * cuts a face out of a collection and walks its table directory byte by byte. The others measure
 * text through FontService, first for plausible proportions, then to show that loading the Chinese
 * faces late gives the same widths as loading them first.
 */
using FruitRails.Desktop.Fonts;
using FruitRails.Engine.Logging;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

public sealed class FontServiceTests
{
    [Fact]
    public void A_face_cut_from_a_collection_is_a_whole_font_with_its_tables_inside()
    {
        FontLocator.FontFile found = FontLocator.Match("Noto Sans CJK SC:bold") ?? throw new InvalidOperationException("fonts-noto-cjk is not installed");
        Assert.EndsWith(".ttc", found.Path, StringComparison.Ordinal);
        Assert.Equal(2, found.FaceIndex);
        byte[] ttc = File.ReadAllBytes(found.Path);

        byte[] face = TrueTypeCollection.ExtractFace(ttc, 2);

        Assert.True(TrueTypeCollection.FaceCount(ttc) > 2);
        Assert.False(TrueTypeCollection.IsCollection(face));
        uint version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face);
        // The two accepted values are the standard sfnt tags: 0x00010000 for TrueType outlines and
        // the letters "OTTO" for CFF ones.
        Assert.True(version is 0x00010000 or 0x4F54544F, $"sfnt version {version:X8}");
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            // Table records follow a 12-byte header, 16 bytes each, with the offset at byte 8 and
            // the length at byte 12: record 1 has them at 36 and 40.
            int offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + (16 * t) + 8));
            int length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + (16 * t) + 12));
            // Offsets must count from the start of the cut face; ones still counted from the start
            // of the collection could point past its end.
            Assert.InRange(offset + length, 0, face.Length);
            Assert.Equal(0, offset % 4);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, 99));
    }

    [Fact]
    public void Latin_and_Chinese_text_measure_with_real_metrics_that_scale_with_the_size()
    {
        using var fonts = FontService.Load(new EngineLog(null));

        float[] chinese = [.. "水果轨道".Select(c => fonts.MeasureWidth(c.ToString(), 1f, bold: true))];
        float narrow = fonts.MeasureWidth("iiii", 1f);
        float wide = fonts.MeasureWidth("WWWW", 1f);

        // Chinese characters share one advance (sizes are ascent-to-descent heights, so it is below 1);
        // Latin letters have their own
        Assert.All(chinese, w => Assert.Equal(chinese[0], w, 3));
        Assert.InRange(chinese[0], 0.6f, 1f);
        // The whole string must be as wide as its characters measured singly, so nothing is added
        // or lost between them.
        Assert.Equal(chinese.Sum(), fonts.MeasureWidth("水果轨道", 1f, bold: true), 2);
        Assert.True(wide > narrow * 2f);
        Assert.Equal(fonts.MeasureWidth("FruitRails", 1f) * 0.5f, fonts.MeasureWidth("FruitRails", 0.5f), 3);
        Assert.InRange(fonts.LineHeight(1f), 1f, 1.6f);
        Assert.Equal(0f, fonts.MeasureWidth("", 1f));
    }

    [Fact]
    public void The_chinese_faces_join_with_the_first_chinese_text_and_change_nothing_latin()
    {
        using var fresh = FontService.Load(new EngineLog(null));
        using var latinFirst = FontService.Load(new EngineLog(null));

        float freshChinese = fresh.MeasureWidth("水果", 1f, bold: true);
        float latinWidth = latinFirst.MeasureWidth("FruitRails", 1f);
        float latinLine = latinFirst.LineHeight(1f);
        // The count is kept as a number, so files added by the Chinese measurement below cannot
        // change it.
        int filesBefore = latinFirst.Files.Count;
        float lateChinese = latinFirst.MeasureWidth("水果", 1f, bold: true);

        Assert.Equal(freshChinese, lateChinese, 3);
        Assert.True(latinFirst.Files.Count > filesBefore, "the CJK faces were added");
        Assert.Equal(latinWidth, latinFirst.MeasureWidth("FruitRails", 1f), 3);
        Assert.Equal(latinLine, latinFirst.LineHeight(1f), 3);
    }
}
