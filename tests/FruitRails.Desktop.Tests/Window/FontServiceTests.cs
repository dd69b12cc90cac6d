using FruitRails.Desktop.Fonts;
using FruitRails.Engine.Logging;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

public sealed class FontServiceTests
{
    private const string Collection = "/usr/share/opentype/noto/NotoSansCJK-Bold.ttc";

    [Fact]
    public void A_face_cut_from_a_collection_is_a_whole_font_with_its_tables_inside()
    {
        byte[] ttc = File.ReadAllBytes(Collection);

        byte[] face = TrueTypeCollection.ExtractFace(ttc, 2);

        Assert.True(TrueTypeCollection.FaceCount(ttc) > 2);
        Assert.False(TrueTypeCollection.IsCollection(face));
        uint version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face);
        Assert.True(version is 0x00010000 or 0x4F54544F, $"sfnt version {version:X8}");
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            int offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + (16 * t) + 8));
            int length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + (16 * t) + 12));
            Assert.InRange(offset + length, 0, face.Length);
            Assert.Equal(0, offset % 4);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, 99));
    }

    [Fact]
    public void Latin_and_Chinese_text_measure_with_real_metrics_that_scale_with_the_size()
    {
        using var fonts = FontService.Load(new EngineLog(null));

        float chinese = fonts.MeasureWidth("水果轨道", 1f, bold: true);
        float narrow = fonts.MeasureWidth("iiii", 1f);
        float wide = fonts.MeasureWidth("WWWW", 1f);

        // a Chinese character is about one em wide; Latin letters differ
        Assert.InRange(chinese, 3.6f, 4.4f);
        Assert.True(wide > narrow * 2f);
        Assert.Equal(fonts.MeasureWidth("FruitRails", 1f) * 0.5f, fonts.MeasureWidth("FruitRails", 0.5f), 3);
        Assert.InRange(fonts.LineHeight(1f), 1f, 1.6f);
        Assert.Equal(0f, fonts.MeasureWidth("", 1f));
    }
}
