/*
 * Checks what the server refuses at start-up and the limits it enforces while running. Tests of
 * refusals and connection limits go through ServerHost.Build with command-line arguments, as a
 * real start does; the cipher key and rate limit tests use ServerHarness through StartAsync. The
 * class shares one SqliteBackend, and a test that needs a store asks it for a new one, so no data
 * passes between tests.
 */
using System.Net;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>Start-up settings and limits that do not depend on the kind of store.</summary>
public sealed class HostingTests : IClassFixture<SqliteBackend>
{
    private readonly SqliteBackend _backend;

    public HostingTests(SqliteBackend backend)
    {
        _backend = backend;
    }

    /// <summary>
    /// A key may fail by length or by alphabet: "seventeen-chars!!" has 17 characters, while
    /// "ünicode-16-chars" has exactly 16 but one lies outside ASCII. The second argument chooses
    /// which of the two key settings receives the value.
    /// </summary>
    [Theory]
    [InlineData("short-key")]
    [InlineData("seventeen-chars!!")]
    [InlineData("ünicode-16-chars")]
    [InlineData("")]
    [InlineData("short-key", "PreviousKey")]
    [InlineData("ünicode-16-chars", "PreviousKey")]
    public async Task A_cipher_key_that_is_not_16_ascii_characters_refuses_start_without_showing_it(string key, string setting = "Key")
    {
        // the real start path of `dotnet run`, so the refusal is the one an operator sees
        IReadOnlyDictionary<string, string?> store = (await _backend.NewStoreAsync()).ToConfiguration();
        // Port 0 lets the system pick a free port, so tests running side by side do not collide.
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            .. store.Select(pair => $"--{pair.Key}={pair.Value}"),
            $"--Cipher:{setting}={key}",
        ];
        await using Microsoft.AspNetCore.Builder.WebApplication app = FruitRails.Server.Hosting.ServerHost.Build(args);

        // Only StartAsync is recorded, so the refusal has to come from there; an exception thrown
        // by Build would fail the test.
        Exception? error = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.NotNull(error);
        Assert.Contains("Cipher:" + setting, error.ToString(), StringComparison.Ordinal);
        // Every string contains the empty string, so the check below could not hold for a key of
        // length zero.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, error.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_configured_cipher_key_replaces_the_default_one()
    {
        // The same 16 characters serve as bytes for the client and as text for the setting.
        byte[] key = Encoding.ASCII.GetBytes("abcdefghijklmnop");
        await using ServerHarness server = await StartAsync(new() { ["Cipher:Key"] = "abcdefghijklmnop" });
        var request = new FetchUrlReq { funcName = ServerFunctions.FUNC_FETCH_URL, id = "u" };

        Answer withConfigured = await server.PostRawAsync("?api=fetchUrl", ProtocolJson.ToRequestBody(request, key));
        Answer withDefault = await server.PostRawAsync("?api=fetchUrl", ProtocolJson.ToRequestBody(request, ServerHarness.DefaultKey));

        Assert.Equal(HttpStatusCode.OK, withConfigured.Status);
        // The default key must stop working once another is configured; accepting both would pass
        // the check above but fail here.
        Assert.Equal(HttpStatusCode.BadRequest, withDefault.Status);
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("abcdefghijklmnop", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("mysql", null)]
    [InlineData("postgres", "")]
    public async Task An_unknown_provider_or_a_missing_connection_string_refuses_start(string provider, string? connectionString)
    {
        // A null connection string is interpolated as nothing, so that case passes the setting
        // without a value.
        string[] args = ["--urls=http://127.0.0.1:0", $"--Storage:Provider={provider}", $"--Storage:ConnectionString={connectionString}"];
        await using Microsoft.AspNetCore.Builder.WebApplication app = FruitRails.Server.Hosting.ServerHost.Build(args);

        Exception? error = await Record.ExceptionAsync(() => app.StartAsync());

        // The bare prefix matches whichever storage setting the error names. If the start
        // succeeded, the text would be null and the assertion would fail.
        Assert.Contains("Storage:", error?.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Requests_beyond_the_rate_limit_of_an_address_get_429_json()
    {
        // With a burst of 3, the first three of six quick requests pass. The sixth must be
        // refused, while the fourth and fifth go unchecked because a permit refilled during the
        // loop could let one through.
        await using ServerHarness server = await StartAsync(new() { ["RateLimit:PermitsPerSecond"] = "1", ["RateLimit:Burst"] = "3" });

        var statuses = new List<HttpStatusCode>();
        string last = string.Empty;
        for (int i = 0; i < 6; i++)
        {
            using HttpResponseMessage response = await server.Http.GetAsync(ServerFunctions.ServletPath + "?api=networkTest");
            statuses.Add(response.StatusCode);
            last = await response.Content.ReadAsStringAsync();
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], statuses.Take(3));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // The refusal must also carry the error code in its JSON body, not just the status.
        Assert.Equal(ServerErrorCodes.RateLimited, new Answer(statuses[^1], last).ErrCode);
    }

    [Theory]
    [InlineData("Server:MaxConnectionsPerAddress")]
    [InlineData("Server:MaxConnections")]
    public async Task A_connection_over_the_limit_is_closed_at_once_and_a_closed_one_gives_its_place_back(string limit)
    {
        IReadOnlyDictionary<string, string?> store = (await _backend.NewStoreAsync()).ToConfiguration();
        string[] args = ["--urls=http://127.0.0.1:0", .. store.Select(pair => $"--{pair.Key}={pair.Value}"), $"--{limit}=4", "--Logging:LogLevel:Default=None"];
        await using Microsoft.AspNetCore.Builder.WebApplication app = FruitRails.Server.Hosting.ServerHost.Build(args);
        await app.StartAsync();
        // The bound port is known only after the start, since the arguments asked for port 0.
        var address = new Uri(app.Urls.Single());

        // Four connections that send nothing take up all four places, which shows that idle
        // connections count too.
        var held = new List<System.Net.Sockets.TcpClient>();
        for (int i = 0; i < 4; i++)
        {
            var idle = new System.Net.Sockets.TcpClient();
            await idle.ConnectAsync(IPAddress.Loopback, address.Port);
            held.Add(idle);
        }
        bool closed = await ClosedAtOnceAsync(address.Port);
        held.ForEach(c => c.Dispose());
        // Gives the server time to notice the closed sockets before their places are needed again.
        await Task.Delay(200);
        var answers = new List<HttpStatusCode>();
        // Twelve requests are three times the limit, so if closed connections kept their places,
        // the server would run out before the loop ends.
        for (int i = 0; i < 12; i++)
        {
            // a new connection each time: every closed one must have given its place back
            using var client = new HttpClient { BaseAddress = address };
            using var message = new HttpRequestMessage(HttpMethod.Get, ServerFunctions.ServletPath + "?api=networkTest");
            // Asks for the connection to be closed after the answer instead of being kept alive.
            message.Headers.ConnectionClose = true;
            using HttpResponseMessage response = await client.SendAsync(message);
            answers.Add(response.StatusCode);
        }

        Assert.True(closed);
        Assert.All(answers, status => Assert.Equal(HttpStatusCode.OK, status));
    }

    /// <summary>True when the server closes a new connection without waiting for a request (a reset may even beat the connect).</summary>
    private static async Task<bool> ClosedAtOnceAsync(int port)
    {
        using var over = new System.Net.Sockets.TcpClient();
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await over.ConnectAsync(IPAddress.Loopback, port);
            // A read of zero bytes means the server closed the stream. If nothing happens for five
            // seconds, the cancellation exception is not caught below and fails the test.
            return await over.GetStream().ReadAsync(new byte[1], wait.Token) == 0;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException)
        {
            return true;
        }
    }

    private async Task<ServerHarness> StartAsync(Dictionary<string, string?> settings, bool start = true)
    {
        ServerHarness server = await ServerHarness.StartAsync(await _backend.NewStoreAsync(), settings, started: start);
        return server;
    }
}
