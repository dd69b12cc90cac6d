using FruitRails.Protocol.Messages;
using FruitRails.Server.Api;
using FruitRails.Server.Configuration;
using FruitRails.Server.Identity;
using FruitRails.Server.Limits;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace FruitRails.Reliability.Fuzz;

/// <summary>
/// The server's request path behind the HTTP layer: Base64, cipher, JSON, the record checks and the identity check of
/// every function, on a store that keeps nothing. The first byte picks the function; the rest is the body (as sent,
/// and enciphered so the JSON is reached).
/// </summary>
public sealed class ServerRequestTarget : FuzzTarget
{
    private static readonly string[] s_functions =
    [
        ServerFunctions.FUNC_LOGIN, ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, ServerFunctions.FUNC_UPLOAD_SNAPSHOT,
        ServerFunctions.FUNC_SUBMIT_SCORE, ServerFunctions.FUNC_LOAD_LEADERBOARRD, ServerFunctions.FUNC_REPORT_DATA,
        ServerFunctions.FUNC_FETCH_URL,
    ];

    /// <summary>The token every id of the fuzzed store holds; seeds that present it reach the identity-checked paths.</summary>
    public const string FuzzToken = "fuzz-token-0123456789abcdef";

    private readonly GameFunctions _functions;
    private readonly RequestIdentity _caller = new("127.0.0.1", "ip:127.0.0.1", FuzzToken);

    public ServerRequestTarget()
    {
        var store = new ForgetfulStore();
        // no lock ever shuts the path, and failure windows end at once, so the throttle holds no growing state
        var lockout = Options.Create(new LockoutOptions
        {
            FailuresPerId = int.MaxValue,
            FailuresPerAddress = int.MaxValue,
            Window = TimeSpan.FromTicks(1),
            Duration = TimeSpan.FromTicks(1),
        });
        var throttle = new FailureThrottle(TimeProvider.System, lockout, NullLogger<FailureThrottle>.Instance);
        var guard = new IdentityGuard(store, throttle, NullLogger<IdentityGuard>.Instance);
        // no limit ever shuts the path either
        var limitsOptions = Options.Create(new LimitsOptions { ClaimsPerAddress = int.MaxValue, SnapshotWritesPerId = int.MaxValue, Capacity = 1, MaxStoreBytes = 0 });
        _functions = new GameFunctions(store, guard, new CipherKey(Options.Create(new CipherOptions())),
            Options.Create(new FetchUrlOptions()), lockout, Options.Create(new LeaderboardOptions()), limitsOptions,
            new StoreLimits(limitsOptions, store, TimeProvider.System), TimeProvider.System, NullLogger<GameFunctions>.Instance);
    }


    public override void Run(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }
        string api = s_functions[input[0] % s_functions.Length];
        Invoke(api, FuzzInput.Text(input[1..]));
        Invoke(api, FuzzInput.Enciphered(input[1..]));
    }

    /// <summary>The status the enciphered input is answered with (200 only past every check, the identity check included).</summary>
    public int StatusOf(ReadOnlySpan<byte> input) =>
        input.IsEmpty ? 0 : Invoke(s_functions[input[0] % s_functions.Length], FuzzInput.Enciphered(input[1..]));

    private int Invoke(string api, string body)
    {
        try
        {
            // the store answers at once, so the task is already complete
            ApiResult result = _functions.InvokeAsync(api, System.Text.Encoding.UTF8.GetBytes(body), _caller, CancellationToken.None).GetAwaiter().GetResult();
            if (result.Status != 200)
            {
                throw new InvalidOperationException($"a function answered {result.Status} without an ApiException");
            }
            return result.Status;
        }
        catch (ApiException e)
        {
            return e.Status;
        }
    }

    /// <summary>Answers like an empty store and keeps nothing, so a long run uses no growing memory.</summary>
    private sealed class ForgetfulStore : IGameStore
    {
        private static readonly byte[] s_tokenHash = LoginTokens.Hash(FuzzToken);

        public Task MigrateAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>Claims of odd-length ids win, the others lose a race, so both claim paths are reached.</summary>
        public Task<bool> TryClaimAsync(string userId, byte[] tokenHash, string name, int loginMode, CancellationToken cancellationToken) =>
            Task.FromResult(userId.Length % 2 == 1);

        /// <summary>Ids starting "new" are unclaimed; every other id holds <see cref="FuzzToken"/>.</summary>
        public Task<byte[]?> GetTokenHashAsync(string userId, CancellationToken cancellationToken) =>
            Task.FromResult(userId.StartsWith("new", StringComparison.Ordinal) ? null : s_tokenHash);

        public Task SaveSnapshotAsync(string userId, string snapshot, int loginMode, CancellationToken cancellationToken) => Task.CompletedTask;

        public Task<string?> GetSnapshotAsync(string userId, CancellationToken cancellationToken) => Task.FromResult<string?>(null);

        public Task SubmitScoreAsync(string userId, string name, long totalScore, CancellationToken cancellationToken) => Task.CompletedTask;

        public Task<LeaderboardView> GetLeaderboardAsync(string userId, int top, CancellationToken cancellationToken) =>
            Task.FromResult(new LeaderboardView(0, 0, []));

        public Task SaveReportAsync(UsageReport report, CancellationToken cancellationToken) => Task.CompletedTask;

        public Task PingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
