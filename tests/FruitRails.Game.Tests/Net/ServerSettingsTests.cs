/*
 * Checks how ServerSettings picks, validates and completes the server address and the request
 * time-outs. Values come from a settings file and environment variables through GameSettings.Load,
 * and the address also from the command line through ServerFromCommandLine; ServerSettings.Load
 * then combines them. The environment is passed in as a function, so no test touches the variables
 * of the process. A bad value ends in a GameSettingsException instead of falling back to a
 * default.
 */
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>The server address settings and the refusal of plain HTTP to another machine.</summary>
public class ServerSettingsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/pellmark/PellmarkServlet")]
    [InlineData("http://localhost:5080/pellmark/PellmarkServlet")]
    [InlineData("http://[::1]:5080/pellmark/PellmarkServlet")]
    [InlineData("https://games.example.org/pellmark/PellmarkServlet")]
    public void Loopback_or_HTTPS_addresses_are_accepted(string url)
    {
        ServerSettings settings = ServerSettings.Create(url);

        Assert.Equal(url, settings.ServerUrl);
        // With no reachability address given, one is derived by appending a query to the server
        // address.
        Assert.Equal(url + "?api=networkTest", settings.ReachabilityUrl);
    }

    [Theory]
    [InlineData("http://games.example.org/pellmark/PellmarkServlet", "must be reached over https://")]
    [InlineData("http://192.168.1.20:5080/pellmark/PellmarkServlet", "plain HTTP to another machine")]
    [InlineData("https://games.example.org/pellmark/PellmarkServlet?api=x", "no query")]
    [InlineData("ftp://games.example.org/x", "not an absolute http or https address")]
    [InlineData("games.example.org", "not an absolute http or https address")]
    public void Other_addresses_are_refused_at_start_with_the_reason(string url, string reason)
    {
        var error = Assert.Throws<GameSettingsException>(() => ServerSettings.Create(url));

        Assert.StartsWith("Refusing to start", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row adds one source to the row before, so the address used must change to the newest
    /// source each time.
    /// </summary>
    [Theory]
    // settings file, environment, command line → server used
    [InlineData(null, null, null, ServerSettings.DefaultServerUrl)]
    [InlineData("https://file.example/s", null, null, "https://file.example/s")]
    [InlineData("https://file.example/s", "https://env.example/s", null, "https://env.example/s")]
    [InlineData("https://file.example/s", "https://env.example/s", "http://127.0.0.1:6000/s", "http://127.0.0.1:6000/s")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_file(string? file, string? environment, string? commandLine, string used)
    {
        string folder = Path.Combine(Path.GetTempPath(), "fruitrails-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (file is not null)
            {
                // The file also names a reachability page, to show that overriding the server
                // address leaves that setting alone.
                File.WriteAllText(Path.Combine(folder, GameSettings.FileName), $$"""{ "serverUrl": "{{file}}", "reachabilityUrl": "https://page.example/" }""");
            }
            GameSettings game = GameSettings.Load(folder, name => name == ServerSettings.ServerUrlVariable ? environment : null);
            // The unrelated --frames option is present in every row, so the parser has to pass
            // over arguments it doesn't know.
            string[] args = commandLine is null ? ["--frames", "3"] : ["--frames", "3", ServerSettings.CommandLineOption, commandLine];

            ServerSettings settings = ServerSettings.Load(game, ServerSettings.ServerFromCommandLine(args));

            Assert.Equal(used, settings.ServerUrl);
            // Without a file the page follows the address in use; with one, the file's page stays
            // even when the environment or command line replaces the server.
            Assert.Equal(file is null ? used + "?api=networkTest" : "https://page.example/", settings.ReachabilityUrl);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_plain_HTTP_remote_address_from_the_environment_stops_the_start()
    {
        // The folder doesn't exist, so loading must cope without a file and the environment is the
        // only source.
        GameSettings game = GameSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")), name => name == ServerSettings.ServerUrlVariable ? "http://games.example.org/s" : null);

        // The refusal comes from ServerSettings.Load; GameSettings.Load above has already accepted
        // the same address as plain text.
        Assert.Throws<GameSettingsException>(() => ServerSettings.Load(game));
        Assert.Equal("https://x/s", ServerSettings.ServerFromCommandLine(["--server=https://x/s"]));
    }
    /// <summary>
    /// Expected seconds of 0 mark the rows that must throw. Zero, negative and non-numeric texts
    /// are refused, and one bad variable is enough even when the other is unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, 10.0, 60.0)]
    [InlineData("2.5", null, 2.5, 60.0)]
    [InlineData(null, "90", 10.0, 90.0)]
    [InlineData("0", null, 0.0, 0.0)]
    [InlineData(null, "-1", 0.0, 0.0)]
    [InlineData("ten", null, 0.0, 0.0)]
    public void Request_time_outs_are_settings_and_a_bad_one_stops_the_start(string? request, string? leaderboard, double requestSeconds, double leaderboardSeconds)
    {
        string? Environment(string name) => name switch
        {
            ServerSettings.RequestTimeoutVariable => request,
            ServerSettings.LeaderboardTimeoutVariable => leaderboard,
            _ => null,
        };
        GameSettings game = GameSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")), Environment);

        if (requestSeconds == 0)
        {
            Assert.Throws<GameSettingsException>(() => ServerSettings.Load(game));
            return;
        }
        ServerSettings settings = ServerSettings.Load(game);
        Assert.Equal(TimeSpan.FromSeconds(requestSeconds), settings.RequestTimeout);
        Assert.Equal(TimeSpan.FromSeconds(leaderboardSeconds), settings.LeaderboardTimeout);
    }
}
