using System.Text;

namespace FruitRails.Reliability.Kill;

/// <summary>
/// The content a save of generation g writes: a counter plus a text whose length and letters follow g, so a torn or
/// mixed file shows as a mismatch and consecutive saves differ in size (a torn write cannot pass for a whole one).
/// </summary>
public static class Generation
{
    public static string Pad(int generation)
    {
        int length = 400 + (int)((generation * 7919L) % 24_000);
        var text = new StringBuilder(length);
        const string letters = "abcdefghijklmnopqrstuvwxyz水果轨道0123456789";
        for (int i = 0; text.Length < length; i++)
        {
            text.Append(letters[(generation + (i * 31)) % letters.Length]);
        }
        return text.ToString();
    }

    public static int Score(int generation, int level) => (int)(((generation * 131L) + (level * 17L)) % 100_000);
}
