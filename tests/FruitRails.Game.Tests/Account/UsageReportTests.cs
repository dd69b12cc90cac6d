/*
 * Checks when the usage report reaches the server and what it carries. Each test logs a guest in
 * on its own AccountHost, runs the report routine through Report as often as it needs, and then
 * counts the requests that Wire recorded for FUNC_REPORT_DATA. The time kept under CFG_REPORT_TIME
 * links one run to the next, so the runs within a test depend on their order.
 */
using System.Globalization;
using System.Net;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Tests.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>The daily usage report, sent by each level start at most once per 24 hours.</summary>
public class UsageReportTests(GameServer server) : IClassFixture<GameServer>
{
    [Fact]
    public void The_report_goes_out_at_the_first_level_start_then_once_a_day()
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();

        // Four runs at hours 0, 0, 23 and 24 give two requests: the first run sends, the next two
        // fall inside the 24 hours, and the last lands on the limit, which already counts as a new
        // day.
        Report(game);
        Report(game);
        game.Host.Clock.StartUtc += TimeSpan.FromHours(23);
        Report(game);
        game.Host.Clock.StartUtc += TimeSpan.FromHours(1);
        Report(game);

        Wire.Sent[] reports = [.. game.Wire!.To(ServerFunctions.FUNC_REPORT_DATA)];
        Assert.Equal(2, reports.Length);
        ReportDataReq req = ProtocolJson.FromJson<ReportDataReq>(EncryptionHelper.Decrypt(reports[0].Body));
        Assert.Equal(game.UserId, req.id);
        Assert.Equal(game.Token, req.loginToken);
        Assert.Equal(60, req.levelCount!.Split('_').Length);
        long now = (long)game.Runtime.Clock.UtcNow.Subtract(DateTime.UnixEpoch).TotalMilliseconds;
        // The time is kept as decimal text in milliseconds since 1970. The range allows a minute
        // because the clock may move on between the send and this check.
        Assert.InRange(long.Parse(game.Runtime.Preferences.GetString(ConstDef.CFG_REPORT_TIME), CultureInfo.InvariantCulture), now - 60_000, now);
    }

    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable)]
    [InlineData(HttpStatusCode.Created)]
    public void A_report_the_server_did_not_answer_200_is_sent_again_at_the_next_level_start(HttpStatusCode status)
    {
        using var game = new AccountHost(server);
        game.LoginAsGuest().Settled();
        game.Wire!.Answer(ServerFunctions.FUNC_REPORT_DATA, status, """{"errCode":7,"msg":"store unavailable"}""");

        Report(game);
        // The "0" passed as fallback is also what a missing entry gives, so this holds whether or
        // not the routine wrote anything.
        Assert.Equal("0", game.Runtime.Preferences.GetString(ConstDef.CFG_REPORT_TIME, "0"));
        Report(game);

        Assert.Equal(2, game.Wire.To(ServerFunctions.FUNC_REPORT_DATA).Count());
        Assert.NotEqual("0", game.Runtime.Preferences.GetString(ConstDef.CFG_REPORT_TIME, "0"));
    }

    /// <summary>Runs the report routine as a level start does, to its end.</summary>
    private static void Report(AccountHost game)
    {
        HqNetworkTool.Instance.StartRoutine(game.Manager.HqReportData());
        game.Settled();
    }
}
