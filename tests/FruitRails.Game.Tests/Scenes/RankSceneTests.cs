/*
 * Loads the leaderboard scene against different servers and reads its rows, the player's own line
 * and the failure panel. GameServer gives real stored scores, HangingServer leaves the request
 * waiting, and HeldServer keeps it open until the test releases a body, so the test decides
 * whether the answer comes before or after the time-out. Two clocks are at work: the screen's own
 * 30 seconds of game time and the request time-outs in ServerSettings. Until waits for an answer
 * to show, while Seconds runs the game on, and the helpers at the end read the scene's texts by
 * object name.
 */
using System.Net;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Net;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>The leaderboard scene: rows in the server's order, the 30-second time-out, late and failed answers.</summary>
public class RankSceneTests
{
    [Fact]
    public void Three_ranked_players_give_three_rows_in_server_order_and_the_players_own_line()
    {
        using var server = new GameServer();
        server.Submit("ann", server.Claim("ann"), "Ann", 300);
        server.Submit("bob", server.Claim("bob"), "Bob", 200);
        server.Submit("cy", server.Claim("cy"), "Cy", 100);
        using var game = new ScenesHost(server: server.NewWire());

        game.Load(ConstDef.SCENE_RANK_EN);
        Assert.True(game.Until(() => Rows(game).Count == 3), "the rows never came");
        // Runs past the 30 seconds after the rows have come, so the closed panel checked below
        // shows that an answer stops the countdown.
        game.Seconds(31f);

        Assert.Equal(["item_1", "item_2", "item_3"], Rows(game).Select(r => r.Name));
        Assert.Equal([("1", "Ann", "300"), ("2", "Bob", "200"), ("3", "Cy", "100")], Rows(game).Select(Texts));
        Assert.All(Rows(game), r => Assert.Equal(System.Numerics.Vector3.One, r.Transform.LocalScale));
        Assert.True(Rows(game)[0].Transform.Position.Y > Rows(game)[1].Transform.Position.Y, "the first row is on top");
        // The visiting player is none of the three who submitted, so the own total is 0.
        Assert.Equal("0", Own(game, "my_score"));
        Assert.False(game.IsOpen(RankController.FailPanelName));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void An_answer_without_ranked_players_says_there_are_no_entries_yet(int players, bool empty)
    {
        using var server = new GameServer();
        for (int i = 0; i < players; i++)
        {
            string id = "p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            server.Submit(id, server.Claim(id), "P" + id, 100 + i);
        }
        using var game = new ScenesHost(server: server.NewWire());
        game.Load(ConstDef.SCENE_RANK_EN);
        GameObject note = game.Runtime.Find(RankScene.ViewportName)!.Transform.Find("no_entries")!.GameObject;
        Assert.False(note.ActiveSelf, "the note shows before an answer came");
        // The own score reads "--" until an answer is in. It is the sign to wait for, as with no
        // players there are no rows to count.
        Assert.True(game.Until(() => Own(game, "my_score") != "--"), "the answer never came");
        game.Seconds(1f);

        Assert.Equal(players, Rows(game).Count);
        Assert.Equal(empty, note.ActiveSelf);
    }

    [Fact]
    public void A_hanging_request_shows_the_failure_panel_after_30_seconds()
    {
        using var game = new ScenesHost(server: new ScenesHost.HangingServer());

        game.Load(ConstDef.SCENE_RANK_EN);
        // 29.5 and then 1.5 more seconds put the checks on either side of the 30-second limit.
        game.Seconds(29.5f);
        Assert.False(game.IsOpen(RankController.FailPanelName));
        game.Seconds(1.5f);

        Assert.True(game.IsOpen(RankController.FailPanelName));
        Assert.Contains(game.Log, l => l.Contains("time end, fail", StringComparison.Ordinal));
        game.Click("Get_Rank_Dialog_retry_btn_en");
        game.Host.Step();
        Assert.Equal(ConstDef.SCENE_SELECT_EN, game.Scene);
    }

    [Fact]
    public void An_answer_after_the_time_out_still_fills_the_rows_behind_the_panel()
    {
        var gate = new HeldServer();
        using var game = new ScenesHost(server: gate);
        game.Load(ConstDef.SCENE_RANK_EN);
        game.Seconds(31f);
        Assert.True(game.IsOpen(RankController.FailPanelName));

        gate.Release(Ranking("Ann", "Bob", "Cy"));
        Assert.True(game.Until(() => Rows(game).Count == 3), "the late rows never came");

        // Late rows fill in behind the panel but don't close it; only the player does.
        Assert.True(game.IsOpen(RankController.FailPanelName));
        Assert.Equal("Ann", Texts(Rows(game)[0]).Name);
    }

    [Fact]
    public void A_request_that_fails_before_the_time_out_shows_the_failure_panel_at_once()
    {
        // No server is given, so the request is refused instead of left hanging.
        using var game = new ScenesHost();

        game.Load(ConstDef.SCENE_RANK_ZH);
        Assert.True(game.Until(() => game.IsOpen(RankController.FailPanelName), seconds: 5), "no failure panel after a refused request");

        // Game time below 5 seconds rules out the 30-second countdown as the cause of the panel.
        Assert.True(game.Runtime.Time.Time < 5f, "the panel waited for the time-out");
        Assert.Empty(Rows(game));
        Assert.Equal("--", Own(game, "my_rank_num"));
    }

    [Fact]
    public void The_leaderboard_request_outlives_the_request_time_out_so_the_panel_comes_at_30_seconds()
    {
        // every other request gives up after 0.2 s; the leaderboard's must still be waiting at 30 s
        var settings = ServerSettings.Create(ScenesHost.ServerUrl, requestTimeout: TimeSpan.FromMilliseconds(200));
        var gate = new HeldServer();
        using var game = new ScenesHost(server: gate, settings: settings);
        game.Load(ConstDef.SCENE_RANK_EN);
        // The condition is never true, so this runs for the full second, five times the 200 ms
        // request time-out, and a request bound to that time-out would have failed by then.
        game.Until(() => false, seconds: 1);
        Assert.False(game.IsOpen(RankController.FailPanelName));

        game.Seconds(31f);
        Assert.True(game.IsOpen(RankController.FailPanelName));
        gate.Release(Ranking("Ann"));

        // HeldServer stops waiting when its request is cancelled, so a row can appear only if the
        // request was still open after the panel came.
        Assert.True(game.Until(() => Rows(game).Count == 1), "the request was ended with the short time-out");
    }

    [Fact]
    public void A_leaderboard_request_ended_by_its_own_time_out_shows_the_panel()
    {
        // Only the leaderboard's own time-out is shortened here, so the request ends long before
        // the screen's countdown would.
        var settings = ServerSettings.Create(ScenesHost.ServerUrl, leaderboardTimeout: TimeSpan.FromMilliseconds(300));
        using var game = new ScenesHost(server: new ScenesHost.HangingServer(), settings: settings);

        game.Load(ConstDef.SCENE_RANK_EN);

        Assert.True(game.Until(() => game.IsOpen(RankController.FailPanelName), seconds: 5), "the hanging request was never ended");
        Assert.True(game.Runtime.Time.Time < 30f);
    }

    /// <summary>
    /// Zero and negative ranks both read as not on the list, in the edition's language; a positive
    /// rank is shown as its number.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Not on the list")]
    [InlineData(true, 0, "未上榜")]
    [InlineData(false, -3, "Not on the list")]
    [InlineData(true, 4, "4")]
    public void The_players_own_rank_0_reads_as_not_on_the_list(bool mainland, int ranking, string shown)
    {
        var gate = new HeldServer();
        using var game = new ScenesHost(server: gate);
        // The flag is set before the load, because both the scene's name and the wording depend on
        // it.
        ConstDef._VERSION_MAINLAND_ = mainland;
        game.Load(mainland ? ConstDef.SCENE_RANK_ZH : ConstDef.SCENE_RANK_EN);
        gate.Release(Ranking(ranking, 0, "Ann", "Bob"));

        Assert.True(game.Until(() => Rows(game).Count == 2));
        Assert.Equal(shown, Own(game, "my_rank_num"));
    }

    [Fact]
    public void Totals_a_row_cannot_hold_are_shown_compact_inside_the_row()
    {
        var gate = new HeldServer();
        using var game = new ScenesHost(server: gate);
        game.Load(ConstDef.SCENE_RANK_EN);
        // The extremes of the range: 1L << 62 is about 4.61e18, and long.MinValue has no positive
        // counterpart in a long, so simply negating it would overflow. The fifteen nines round up
        // to 1e15, while -999,999 and 123 fit and stay in full.
        long[] totals = [1L << 62, long.MinValue, 999_999_999_999_999, -999_999, 123];
        gate.Release(ProtocolJson.ToJson(new LeaderBoardResp
        {
            totalScore = long.MaxValue,
            ranking = 1,
            rankingDetail = ProtocolJson.ToJson(new RankList { rankList = [.. totals.Select((t, i) => new RankItem { name = "P" + i, totalScore = t })] }),
        }));
        Assert.True(game.Until(() => Rows(game).Count == totals.Length));

        Text[] scores = [.. Rows(game).Select(r => r.Transform.Find("item_score")!.GameObject.GetComponent<Text>()!),
            game.Runtime.Find("my_score")!.GetComponent<Text>()!];
        // Compares the laid-out width of the text with the width of its own box, so a change of
        // font or box size can fail this too.
        Assert.All(scores, s => Assert.InRange(s.Layout().Size.X, 0f, s.Rect!.Size.X));
        Assert.Equal(["4.61e18", "-9.22e18", "1e15", "-999999", "123", "9.22e18"], scores.Select(s => s.Value));
    }

    /// <summary>
    /// Rounding can carry into the next unit: 999,999 to three digits would be 1000K and becomes
    /// 1M, and 999.5 trillion becomes 1e15 because no letter follows T. With two digits, -45,600
    /// rounds to -46K.
    /// </summary>
    [Theory]
    [InlineData(999_999, 3, "1M")]
    [InlineData(1_234_567, 3, "1.23M")]
    [InlineData(-45_600, 2, "-46K")]
    [InlineData(1_234_567_890_123, 3, "1.23T")]
    [InlineData(999_500_000_000_000, 3, "1e15")]
    public void A_compact_total_keeps_its_significant_digits(long total, int digits, string shown) =>
        Assert.Equal(shown, CompactScore.Format(total, digits));

    [Fact]
    public void A_second_visit_starts_from_the_scenes_own_content()
    {
        using var server = new GameServer();
        server.Submit("ann", server.Claim("ann"), "Ann", 300);
        server.Submit("bob", server.Claim("bob"), "Bob", 200);
        using var game = new ScenesHost(server: server.NewWire());
        game.Load(ConstDef.SCENE_RANK_EN);
        Assert.True(game.Until(() => Rows(game).Count == 2));

        game.Click("button_return");
        game.Host.Step();
        game.Load(ConstDef.SCENE_RANK_EN);
        Assert.True(game.Until(() => Rows(game).Count == 2));
        // Another second lets surplus rows turn up; four would mean that the first visit's rows
        // were still there.
        game.Seconds(1f);

        Assert.Equal(2, Rows(game).Count);
    }

    [Fact]
    public void A_long_list_scrolls_and_rows_outside_the_board_fade_out()
    {
        var gate = new HeldServer();
        using var game = new ScenesHost(server: gate);
        game.Load(ConstDef.SCENE_RANK_EN);
        gate.Release(Ranking([.. Enumerable.Range(1, 20).Select(i => "P" + i)]));
        Assert.True(game.Until(() => Rows(game).Count == 20));
        // One more frame lets the fading catch up with the rows just added before their alpha is
        // read.
        game.Host.Step();
        Assert.Equal(1f, Alpha(Rows(game)[0]), 3);
        Assert.Equal(0f, Alpha(Rows(game)[19]), 3);

        for (int i = 0; i < 30; i++)
        {
            // The pointer is put over the middle of the board before scrolling, so that the wheel
            // turns the list. Thirty turns are enough to bring row 20 fully into view.
            game.Runtime.Pointer.Move(game.Runtime.Camera.WorldToScreen(RankScene.ViewportCentre));
            game.Runtime.Pointer.Scroll(-1f);
            game.Host.Step();
        }

        Assert.Equal(0f, Alpha(Rows(game)[0]), 3);
        Assert.Equal(1f, Alpha(Rows(game)[19]), 3);
    }

    /// <summary>
    /// Gives an empty list while the content object doesn't exist, so Until can poll it at any
    /// time. Rows come in the order of the object's children.
    /// </summary>
    private static List<GameObject> Rows(ScenesHost game) =>
        game.Runtime.Find(RankScene.ContentName) is { } content ? [.. content.Transform.Children.Select(c => c.GameObject)] : [];

    private static (string Rank, string Name, string Score) Texts(GameObject row) =>
        (Text(row, "item_rank_num"), Text(row, "item_name"), Text(row, "item_score"));

    private static string Text(GameObject row, string child) => row.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    private static string Own(ScenesHost game, string label) => game.Runtime.Find(label)!.GetComponent<Text>()!.Value;

    private static float Alpha(GameObject row) => row.GetComponent<CanvasGroup>()!.Alpha;

    private static string Ranking(params string[] names) => Ranking(0, 0, names);

    /// <summary>
    /// The list is serialised on its own and then put into the answer as a string, so it is JSON
    /// within JSON. Scores fall by one from 1000 in the order of the names.
    /// </summary>
    private static string Ranking(int ranking, long total, params string[] names) => ProtocolJson.ToJson(new LeaderBoardResp
    {
        errCode = 0,
        totalScore = total,
        ranking = ranking,
        rankingDetail = ProtocolJson.ToJson(new RankList { rankList = [.. names.Select((n, i) => new RankItem { name = n, totalScore = 1000 - i })] }),
    });

    /// <summary>Holds every request until released, then answers them all with one body.</summary>
    private sealed class HeldServer : HttpMessageHandler
    {
        /// <summary>
        /// Waiting requests go on asynchronously; without the option they could run inside Release,
        /// on the test's own thread.
        /// </summary>
        private readonly TaskCompletionSource<string> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// The first body wins: a second release changes nothing, and requests made after it are
        /// answered at once.
        /// </summary>
        public void Release(string body) => _answer.TrySetResult(body);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The token ends only this request's wait. The shared answer stays open for the
            // others.
            string body = await _answer.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) };
        }
    }
}
