namespace FruitRails.Game.Config;

/// <summary>The build's store platform as the game and its host know it.</summary>
public static class PlatformIdentity
{
    /// <summary>The platform word the host is told ("zivu" for EZivu).</summary>
    public static string Word(PhonePlatform platform) => platform.ToString()[1..].ToLowerInvariant();

    /// <summary>Makes this the build's platform.</summary>
    public static void Apply(PhonePlatform platform)
    {
        ConstDef.platformId = platform;
        ConstDef.ANDROID_PLATFORM = Word(platform);
    }
}
