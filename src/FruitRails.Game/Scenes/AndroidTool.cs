using FruitRails.Engine;
using FruitRails.Game.Config;

namespace FruitRails.Game.Scenes;

/// <summary>The game's calls into its platform host; every call is fire-and-forget.</summary>
public static class AndroidTool
{
    /// <summary>Tells the host whether the player agreed ("yes" also starts the platform login there).</summary>
    public static void platformHandle(string agreeOrNot) => Runtime.Current.Host.PlatformHandle(ConstDef.ANDROID_PLATFORM, agreeOrNot);

    public static void logout() => Runtime.Current.Host.Logout();

    public static void exitGame() => Runtime.Current.Host.ExitGame();
}
