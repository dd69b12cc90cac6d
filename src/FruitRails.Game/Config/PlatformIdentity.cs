using FruitRails.Engine;

namespace FruitRails.Game.Config;

/// <summary>The build's store platform as the game and its host know it.</summary>
public static class PlatformIdentity
{
    /// <summary>The platform word the host is told ("zivu" for EZivu).</summary>
    public static string Word(PhonePlatform platform) => platform.ToString()[1..].ToLowerInvariant();

    /// <summary>Makes this the platform <paramref name="runtime"/> plays as.</summary>
    public static void Apply(Runtime runtime, PhonePlatform platform)
    {
        GameEdition edition = GameEdition.Of(runtime);
        edition.Platform = platform;
        edition.PlatformWord = Word(platform);
    }
}
