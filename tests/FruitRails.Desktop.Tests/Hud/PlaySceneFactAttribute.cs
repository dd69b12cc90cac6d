using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Hud;

/// <summary>A fact that runs the play scene in the window: it needs a display and the game's scene hook.</summary>
public sealed class PlaySceneFactAttribute : FactAttribute
{
    public PlaySceneFactAttribute()
    {
        if (Display.Skip is { } reason)
        {
            Skip = reason;
        }
        else if (typeof(ShowcaseScene).Assembly.GetType("FruitRails.Game.Scenes.GameScenes") is null)
        {
            Skip = "The desktop registers no play scene yet (FruitRails.Game.Scenes.GameScenes is missing).";
        }
    }
}
