using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Input;
using FruitRails.Game.Config;
using FruitRails.Game.Controls;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>
/// The steps that bring the level grid's focus onto level 1's card, proved headless in the real scenes before a
/// window replays them (the focus starts on the card nearest the middle).
/// </summary>
internal static class FocusPath
{
    /// <summary>Steps from no focus to level 1's card, as engine key names of one device.</summary>
    public static IReadOnlyList<string> ToFirstCard(bool mainland, bool pad)
    {
        string[] steps = pad
            ? [PadButtons.Down, PadButtons.Left, PadButtons.Up]
            : ["Down", "Left", "Up"];
        using var host = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions { ThrowOnComponentError = false, HttpHandler = new OfflineServer() });
        GameEdition.Of(host.Runtime).Choose(!mainland);
        host.LoadScene(mainland ? ConstDef.SCENE_SELECT_LEVEL_ZH : ConstDef.SCENE_SELECT_LEVEL_EN);
        host.Step(30);
        var walked = new List<string>();
        foreach (string step in steps)
        {
            host.PressKey(step);
            host.Step(4);
            walked.Add(step + "→" + FocusNavigator.Of(host.Runtime)!.Focused?.Name);
        }
        LevelControllerUI_BigIcon grid = host.Require(SelectLevelScene.ControllerName).GetComponent<LevelControllerUI_BigIcon>()!;
        Assert.True(FocusNavigator.Of(host.Runtime)!.Focused == grid.Cards[0],
            $"the steps end on '{FocusNavigator.Of(host.Runtime)!.Focused?.Name}', not on level 1's card; " + string.Join(", ", walked) + "; "
            + string.Join(" ", grid.Cards.Take(12).Select(c => c.Name + "@" + c.Transform.Position)));
        return steps;
    }
}
