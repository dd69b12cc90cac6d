/*
 * Loads the leaderboard scene in a headless host and checks that a tab click requests its own
 * board and leaves just that board's rows on screen. BoardServer decrypts each request, records
 * the leaderboard ones and answers with rows named after the requested type, so a row's text
 * proves which request filled the list. The test waits for the first board, clicks, waits for the
 * new rows, then compares caption, request, row count and tab sprite. Requests may be handled on
 * another thread, so the recorded list is guarded by a lock.
 */
using System.Net;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>The leaderboard's three boards: each tab asks for its board type (the daily one for the player's UTC day).</summary>
public class RankTabsTests
{
    [Theory]
    [InlineData(false, "rank_tab_endless", 1, "", "Endless best", "Endless 1")]
    [InlineData(false, "rank_tab_daily", 2, "today", "Today's run", "Daily 1")]
    [InlineData(true, "rank_tab_daily", 2, "today", "今日挑战", "Daily 1")]
    [InlineData(true, "rank_tab_total", 0, "", "关卡总分", "Total 1")]
    public void A_tab_asks_for_its_board_and_shows_only_that_boards_rows(bool mainland, string tab, int type, string date, string caption, string firstRow)
    {
        var server = new BoardServer();
        using var game = new ScenesHost(server: server);
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (mainland, !mainland, !mainland);
        game.Load(mainland ? ConstDef.SCENE_RANK_ZH : ConstDef.SCENE_RANK_EN);
        Assert.True(game.Until(() => Rows(game).Count == 2), "the first board never came");
        Assert.Equal("Total 1", Name(Rows(game)[0]));

        game.Click(tab);
        // The count alone would already hold, because the first board also has two rows; the name
        // shows that the rows belong to the tab's board.
        Assert.True(game.Until(() => Rows(game).Count == 2 && Name(Rows(game)[0]) == firstRow), "the tab's board never came");
        // Five further frames give a late or repeated answer time to add rows before the count is
        // taken again.
        game.Host.Step(5);

        Assert.Equal(caption, game.Runtime.Find(tab)!.Transform.Find("caption")!.GameObject.GetComponent<Text>()!.Value);
        // Loading the scene has already sent a request, so the tab's is the last one recorded.
        LeaderBoardReq last = server.Requests[^1];
        // Uses the runtime's clock in UTC, and the invariant culture so that the machine's
        // calendar cannot change the text.
        string today = DateOnly.FromDateTime(game.Runtime.Clock.UtcNow).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((type, date == "today" ? today : ""), (last.type, last.date ?? ""));
        Assert.Equal(2, Rows(game).Count);
        Assert.Same(game.Runtime.Resources.LoadSprite(RankTabs.ChosenSprite), game.Runtime.Find(tab)!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Gives an empty list while the content object is missing, so a wait can poll it early;
    /// inactive children are not counted.
    /// </summary>
    private static List<GameObject> Rows(ScenesHost game) =>
        game.Runtime.Find(RankScene.ContentName) is { } content ? [.. content.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject)] : [];

    private static string Name(GameObject row) => row.Transform.Find("item_name")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>Answers every leaderboard request with two rows named after the board asked for.</summary>
    private sealed class BoardServer : HttpMessageHandler
    {
        private readonly List<LeaderBoardReq> _requests = [];

        public IReadOnlyList<LeaderBoardReq> Requests
        {
            get
            {
                // Returns a copy made under the lock, so a caller can index it while the handler
                // adds more.
                lock (_requests)
                {
                    return [.. _requests];
                }
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            LeaderBoardReq? req = null;
            try
            {
                req = ProtocolJson.FromJson<LeaderBoardReq>(EncryptionHelper.Decrypt(body));
            }
            catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or System.Security.Cryptography.CryptographicException or ArgumentException)
            {
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") };
            }
            // A null request also ends here. Other calls get a plain success and go unrecorded,
            // which keeps Requests to leaderboard calls.
            if (req?.funcName != ServerFunctions.FUNC_LOAD_LEADERBOARRD)
            {
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"errCode\":0}") };
            }
            lock (_requests)
            {
                _requests.Add(req);
            }
            string board = req.type switch { 1 => "Endless", 2 => "Daily", _ => "Total" };
            // The ranking is JSON held as a string inside the JSON answer, hence the two
            // conversions; type 0 yields "Total 1" and "Total 2".
            string answer = ProtocolJson.ToJson(new LeaderBoardResp
            {
                errCode = 0,
                rankingDetail = ProtocolJson.ToJson(new RankList { rankList = [new RankItem { name = board + " 1", totalScore = 900 }, new RankItem { name = board + " 2", totalScore = 800 }] }),
            });
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(answer) };
        }
    }
}
