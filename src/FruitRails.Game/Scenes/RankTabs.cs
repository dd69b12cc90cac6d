/*
 * Builds the row of leaderboard tabs, wires each to the controller's ShowBoard with its board
 * type, and returns their images indexed by that type.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Scenes;

/// <summary>The leaderboard's tabs over the board: levels total, endless best, today's daily run (board types 0, 1, 2).</summary>
public static class RankTabs
{
    public const string ChosenSprite = "Sprites/Menu/pill_orange";
    public const string OtherSprite = "Sprites/Menu/pill_grey";

    /// <summary>Names of the tabs by board type.</summary>
    public static readonly string[] Names = ["rank_tab_total", "rank_tab_endless", "rank_tab_daily"];

    public static Image[] Build(Runtime runtime, Transform parent, MenuTexts texts, RankController controller)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(controller);
        // Must keep the order of Names, since one index picks name, caption and board type.
        string[] captions = [texts.RankTabTotal, texts.RankTabEndless, texts.RankTabDaily];
        var tabs = new Image[Names.Length];
        for (int type = 0; type < Names.Length; type++)
        {
            // Centres fall at x = -3.7, 0 and 3.7, so pills 3.4 wide leave gaps of 0.3.
            Button tab = MenuElements.Pill(runtime, parent, Names[type], captions[type], type == 0 ? "orange" : "grey",
                new Vector2(-3.7f + (3.7f * type), 3.3f), width: 3.4f);
            // The loop variable is shared by all passes; a handler capturing it would ask for
            // board 3 on every click.
            int board = type;
            tab.OnClick += () => controller.ShowBoard(board);
            tabs[type] = tab.GameObject.GetComponent<Image>()!;
        }
        return tabs;
    }
}
