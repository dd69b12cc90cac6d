/*
 * Hosts the server inside the test process on a real loopback port and gives tests typed calls to
 * it. The constructor gathers settings and service changes; the first read of Http builds and
 * starts the host, which runs ConfigureWebHost with them. Typed calls such as ClaimAsync and
 * SubmitAsync go through PostAsync, which enciphers the record, and then PostRawAsync, which sends
 * any body as given. The clock and log capture are shared between server and test, so a test can
 * move the server's time and read its log lines.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace FruitRails.Server.Tests.Support;

/// <summary>The real server on Kestrel at 127.0.0.1 with a free port, and a client that speaks the protocol to it.</summary>
public sealed class ServerHarness : WebApplicationFactory<Program>
{
    public static readonly byte[] DefaultKey = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    private readonly Dictionary<string, string?> _settings;
    private readonly Action<IServiceCollection>? _services;
    private HttpClient? _client;

    public ServerHarness(IReadOnlyDictionary<string, string?> settings, Action<IServiceCollection>? services = null)
    {
        // The copy keeps the defaults below out of the caller's dictionary, and TryAdd lets a
        // value the caller gave win over them.
        _settings = new Dictionary<string, string?>(settings);
        // the behaviour most tests describe: submitted totals as they come (the verified board has tests of its own)
        _settings.TryAdd("Leaderboard:Mode", "open");
        // replays played on the workers' threads (the verifier process has tests of its own)
        _settings.TryAdd("Verification:Isolation", "inline");
        _services = services;
        // Port 0 gives each harness a free port, so several can run side by side.
        UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
    }

    /// <summary>
    /// Registered as the server's TimeProvider, so time taken from that service stands still until
    /// a test calls Advance.
    /// </summary>
    public ManualTime Time { get; } = new();

    public LogCapture Logs { get; } = new();

    /// <summary>
    /// Enciphers requests on the client side and is read at each typed post; setting it does not
    /// change the server's key, so a test can send bodies under another one.
    /// </summary>
    public byte[] Key { get; set; } = DefaultKey;

    /// <summary>
    /// The first read starts the server, so anything the host needs must be in place before it;
    /// later reads return the same client.
    /// </summary>
    public HttpClient Http => _client ??= StartClient();

    /// <summary>A harness on a store; started (and the client made) unless <paramref name="started"/> is false.</summary>
    public static async Task<ServerHarness> StartAsync(
        StoreSettings store, IReadOnlyDictionary<string, string?>? extra = null, Action<IServiceCollection>? services = null, bool started = true)
    {
        var settings = new Dictionary<string, string?>(store.ToConfiguration());
        foreach (KeyValuePair<string, string?> pair in extra ?? new Dictionary<string, string?>())
        {
            // Assignment instead of Add lets an extra setting replace one that came from the
            // store.
            settings[pair.Key] = pair.Value;
        }
        var harness = new ServerHarness(settings, services);
        if (started)
        {
            // Read for its side effect: the getter starts the server, so a faulty configuration
            // fails here and not at the first request.
            _ = harness.Http;
        }
        await Task.CompletedTask;
        return harness;
    }

    /// <summary>Posts a record enciphered with <see cref="Key"/>; the bearer header is sent when a token is given.</summary>
    public async Task<Answer<TResp>> PostAsync<TReq, TResp>(string api, TReq request, string? bearer)
        where TReq : class
        where TResp : class
    {
        Answer raw = await PostRawAsync("?api=" + api, ProtocolJson.ToRequestBody(request, Key), bearer);
        // A body that is not a JSON object, such as plain text or an empty one, leaves the record
        // null instead of failing in the parser; status and text are still returned.
        TResp? record = raw.Json.StartsWith('{') ? ProtocolJson.FromJson<TResp>(raw.Json) : null;
        return new Answer<TResp>(raw.Status, raw.Json, record);
    }

    /// <summary>
    /// Takes the query and body as they are, so a test can send malformed input. A null bearer or
    /// forwardedFor leaves that header out.
    /// </summary>
    public async Task<Answer> PostRawAsync(string query, string body, string? bearer = null, string? forwardedFor = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, ServerFunctions.ServletPath + query)
        {
            Content = new StringContent(body, new UTF8Encoding(false), "application/json"),
        };
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        if (forwardedFor is not null)
        {
            message.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        using HttpResponseMessage response = await Http.SendAsync(message);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Claims an unseen id and returns its token.</summary>
    public async Task<string> ClaimAsync(string id, string name = "Player")
    {
        // An empty token without a bearer header is how a new id logs in for the first time; the
        // answer has to carry the token issued for it.
        var answer = await PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login(id, name, string.Empty), bearer: null);
        if (answer.Status != HttpStatusCode.OK || answer.Record?.errCode != 0 || string.IsNullOrEmpty(answer.Record.loginToken))
        {
            throw new InvalidOperationException($"Claiming {id} failed: {answer.Status} {answer.Json}");
        }
        return answer.Record.loginToken;
    }

    /// <summary>
    /// Presents the token both in the record and in the bearer header, and throws unless the status
    /// is 200 and errCode is 0.
    /// </summary>
    public async Task SubmitAsync(string id, string token, long total, string name = "Player")
    {
        var answer = await PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit(id, name, token, total), token);
        if (answer.Status != HttpStatusCode.OK || answer.Record?.errCode != 0)
        {
            throw new InvalidOperationException($"Submitting for {id} failed: {answer.Status} {answer.Json}");
        }
    }

    /// <summary>
    /// Sends no token; a status other than 200 or an unparsed body throws.
    /// </summary>
    public async Task<LeaderBoardResp> LeaderboardAsync(string id)
    {
        var answer = await PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD, Requests.Leaderboard(id), bearer: null);
        return answer.Status == HttpStatusCode.OK && answer.Record is not null
            ? answer.Record
            : throw new InvalidOperationException($"Leaderboard failed: {answer.Status} {answer.Json}");
    }

    /// <summary>
    /// Called by the factory while the host is being built, which is after the constructor has
    /// filled the fields used here.
    /// </summary>
    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (KeyValuePair<string, string?> pair in _settings)
        {
            builder.UseSetting(pair.Key, pair.Value);
        }
        builder.ConfigureLogging(logging => logging.AddProvider(Logs).SetMinimumLevel(LogLevel.Debug));
        // Test services are registered after the server's own, so the manual clock wins; the
        // test's callback comes last and can replace even that.
        builder.ConfigureTestServices(services =>
        {
            services.AddSingleton<TimeProvider>(Time);
            _services?.Invoke(services);
        });
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The client goes before the host it talks to, and is null if the server was not
            // started through Http.
            _client?.Dispose();
        }
        base.Dispose(disposing);
    }

    private HttpClient StartClient()
    {
        // StartServer brings up Kestrel first, so that the client is made for the address it
        // really listens on.
        StartServer();
        return CreateClient();
    }
}
