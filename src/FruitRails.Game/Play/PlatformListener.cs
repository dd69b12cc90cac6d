namespace FruitRails.Game.Play;

/// <summary>The platform-independent part of passing a level.</summary>
public interface PlatformListener
{
    void passLevel_allPlatform();
}
