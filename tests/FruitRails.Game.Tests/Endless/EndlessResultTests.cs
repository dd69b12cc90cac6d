/*
 * Follows one daily run through the real scenes: a saved score on the unlock level, a click on the
 * daily button, three broken fruits, the overflowing pit and the result page. The page's texts,
 * the saved profile and the request seen by the fake server are then compared with the run's UTC
 * date. DailyBoard stands in for the network and either answers with a rank or fails as if
 * offline, which is the difference between the two cases.
 */
using System.Net;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Endless;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Scenes;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Endless;

/// <summary>The daily run from the selection screen to its result page: the host's UTC date, the profile's best, the day's rank.</summary>
public sealed class EndlessResultTests
{
    [Theory]
    [InlineData(3, "Today's rank 3")]
    [InlineData(null, "Today's rank: offline")]
    public void A_daily_run_keeps_its_best_with_its_date_and_shows_the_days_rank_from_the_server(int? rank, string shown)
    {
        // The handler is kept in a variable because the last assertion reads the requests it
        // noted.
        var server = new DailyBoard(rank);
        using var game = new ScenesHost(levels: EndlessWaveTests.ShippedLevels(), server: server);
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (false, true, false);
        FruitRails.Game.Progress.LevelConfigController progress = FruitRails.Game.Progress.LevelConfigController.For(game.Runtime);
        FruitRails.Game.Progress.UILayoutYamlCfg record = progress.loadlYaml();
        // The score is saved before the selection scene loads, so the screen already finds the
        // unlock level played when it is built.
        record.mLevelUnitList[EndlessUnlock.LevelIndex].mUnitGetScore = 200;
        progress.saveYaml(record);
        game.Load(ConstDef.SCENE_SELECT_EN);
        // The date comes from the host's own clock in UTC, not from the machine's local day, which
        // can differ around midnight.
        DateOnly today = DateOnly.FromDateTime(game.Runtime.Clock.UtcNow);

        game.Click(ButtonOperation.DailyButton);
        game.Host.Step(5);
        Assert.Equal(ConstDef.SCENE_LIMITLESS, game.Scene);
        EndlessRun run = game.Runtime.Find("GameController")!.GetComponent<EndlessRun>()!;
        Assert.True(game.Host.Until(() => run.Controller!.mGameState == MainController.EPlayState.EPlaying, 900));
        Assert.Equal((today, DailySeed.Of(today)), (run.DailyDate, run.Seed));
        // three plain fruits broken by the hit path, then the pit fills
        for (int hit = 0; hit < 3; hit++)
        {
            // A fruit may not have come onto the rails yet, hence the wait of up to 1,200 frames.
            // No frame passes between the wait and the next line, so Plain finds a fruit there
            // again.
            Assert.True(game.Host.Until(() => Plain(run.Controller!) is not null, 1200), "no fruit to break");
            // Calling the collision handler directly leaves out aim and bullet flight, so the
            // three hits cannot miss.
            run.Controller!.OnObstacleCollinsion(Plain(run.Controller!)!, null);
        }
        Assert.True(game.Host.Until(() => run.Over, 60 * 120), "the run never ended");
        EndlessResultPage page = game.Runtime.AllComponents.OfType<EndlessResultPage>().Single();
        // The rank comes from an asynchronous request, so the line is polled until it reads as
        // expected; the message shows what it read instead.
        Assert.True(game.Until(() => page.mRank!.Value == shown, 10), $"the rank line reads '{page.mRank!.Value}'");

        UserInfoConfig profile = LoginManager.activeUserInfoConfig;
        // A daily run must write its score and date to the daily fields and leave the free endless
        // best at 0.
        Assert.Equal((page.Result!.Score, today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), 0L),
            (profile.mDailyBestScore, profile.mDailyBestDate, profile.mEndlessBestScore));
        Assert.True(page.Result.Score >= 60);
        Assert.Equal($"Personal best {page.Result.Score}", page.mBest!.Value);
        // When offline, the handler throws before it notes anything, so the request is checked
        // only when a rank was given. The date must be the run's own, in yyyy-MM-dd form.
        Assert.True(rank is null || server.Asked.Contains((2, today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))),
            "the day's rank was not asked of the daily board of the run's date");
    }

    /// <summary>
    /// Takes the first live, active fruit of categories 1 to 5, which leaves out specials such as
    /// the bomb, category 7. Gives null while there is none, which the caller uses as its waiting
    /// condition.
    /// </summary>
    private static GameObject? Plain(MainController controller) =>
        controller.mPathObjList.SelectMany(p => p.mAllObsList)
            .FirstOrDefault(f => !f.IsDestroyed && f.ActiveInHierarchy && f.GetComponent<ObstacleFruit>() is { mCategoryId: >= 1 and <= 5 });

    /// <summary>Answers the daily board with the player's rank, or fails every request when there is none (offline).</summary>
    private sealed class DailyBoard(int? rank) : HttpMessageHandler
    {
        /// <summary>
        /// Filled from request handling, which may run on another thread, so additions are made
        /// under a lock on the list.
        /// </summary>
        public List<(int Type, string Date)> Asked { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // An exception is how a broken connection reaches an HTTP client; an error status
            // would mean that a server had answered.
            if (rank is not { } ranking)
            {
                throw new HttpRequestException("offline");
            }
            string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                // The body is encrypted JSON. Only a request to load the leaderboard is noted and
                // answered; a body that cannot be decrypted or parsed ends in the catch below.
                if (ProtocolJson.FromJson<LeaderBoardReq>(EncryptionHelper.Decrypt(body)) is { funcName: ServerFunctions.FUNC_LOAD_LEADERBOARRD } req)
                {
                    lock (Asked)
                    {
                        Asked.Add((req.type, req.date ?? ""));
                    }
                    string answer = ProtocolJson.ToJson(new LeaderBoardResp { errCode = 0, msg = "ok", ranking = ranking, totalScore = 60 });
                    return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(answer) };
                }
            }
            catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or System.Security.Cryptography.CryptographicException or ArgumentException)
            {
                // not a request of ours
            }
            // Reached by other functions and by unreadable bodies alike, so the rest of the game
            // sees an unavailable service rather than a made-up answer.
            return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
        }
    }
}
