/*
 * Checks how the server reports a store that fails after a normal start. The test swaps the
 * registered IGameStore for BrokenStore, calls six functions and the health endpoint, and expects
 * 503 from each. BrokenStore lets migration and disposal succeed and fails its other operations
 * through one helper, so the failures come from requests and not from starting or stopping the
 * server.
 */
using System.Net;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Storage;
using FruitRails.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>A store that stops answering after start: every function answers 503 and health says unhealthy.</summary>
public sealed class StoreFailureTests : IClassFixture<SqliteBackend>
{
    private readonly SqliteBackend _backend;

    public StoreFailureTests(SqliteBackend backend)
    {
        _backend = backend;
    }

    [Fact]
    public async Task Every_function_that_needs_the_store_answers_503_json_and_health_turns_unhealthy()
    {
        // The store settings are still those of a real, empty SQLite store; only the service that
        // would use it is replaced.
        await using ServerHarness server = await ServerHarness.StartAsync(await _backend.NewStoreAsync(), services: services =>
        {
            // Removes the real store first, so that BrokenStore is the only IGameStore left in the
            // container.
            services.RemoveAll<IGameStore>();
            services.AddSingleton<IGameStore, BrokenStore>();
        });

        // The id and token were never claimed, yet the expected answer is 503 and not 401: a token
        // that cannot be checked must not be reported as a wrong one.
        Answer[] answers =
        [
            await server.PostAsync<LoginInfoReq, LoginInfoResp>(ServerFunctions.FUNC_LOGIN, Requests.Login("u", "n", string.Empty), null),
            await server.PostAsync<SubmitScoreReq, SubmitScoreResp>(ServerFunctions.FUNC_SUBMIT_SCORE, Requests.Submit("u", "n", "t", 1), "t"),
            await server.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, Requests.Upload("u", "t", "S"), "t"),
            await server.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download("u", "t"), "t"),
            await server.PostAsync<LeaderBoardReq, LeaderBoardResp>(ServerFunctions.FUNC_LOAD_LEADERBOARRD, Requests.Leaderboard("u"), null),
            await server.PostAsync<ReportDataReq, ReportDataResp>(ServerFunctions.FUNC_REPORT_DATA, Requests.Report("u", "t"), "t"),
        ];
        using HttpResponseMessage health = await server.Http.GetAsync("/healthz");

        // ErrCode is null when the body is not JSON or lacks the member, so this also proves that
        // the error arrives as JSON.
        Assert.All(answers, answer => Assert.Equal((HttpStatusCode.ServiceUnavailable, ServerErrorCodes.StoreUnavailable), (answer.Status, answer.ErrCode)));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
    }

    /// <summary>Starts fine, then fails every operation the way a lost database does.</summary>
    private sealed class BrokenStore : IGameStore
    {
        /// <summary>
        /// Succeeds so that migration does not stop the server from starting.
        /// </summary>
        public Task MigrateAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task<bool> TryClaimAsync(string userId, byte[] tokenHash, string name, int loginMode, CancellationToken cancellationToken) => Fail<bool>();

        public Task<byte[]?> GetTokenHashAsync(string userId, CancellationToken cancellationToken) => Fail<byte[]?>();

        /// <summary>
        /// The int is only a type argument for the helper; the task fails and never yields a value.
        /// </summary>
        public Task SaveSnapshotAsync(string userId, string snapshot, int loginMode, CancellationToken cancellationToken) => Fail<int>();

        public Task<string?> GetSnapshotAsync(string userId, CancellationToken cancellationToken) => Fail<string?>();

        public Task SubmitScoreAsync(string userId, string name, long totalScore, CancellationToken cancellationToken) => Fail<int>();

        public Task<LeaderboardView> GetLeaderboardAsync(string userId, int top, CancellationToken cancellationToken) => Fail<LeaderboardView>();

        public Task SaveReportAsync(UsageReport report, CancellationToken cancellationToken) => Fail<int>();

        public Task PingAsync(CancellationToken cancellationToken) => Fail<int>();

        /// <summary>
        /// Succeeds so that shutting the server down does not add an error of its own.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;

        /// <summary>
        /// Returns a failed task instead of throwing at the call, so the caller meets the exception
        /// when it awaits, as with a real asynchronous operation.
        /// </summary>
        private static Task<T> Fail<T>() => Task.FromException<T>(new StoreUnavailableException("lost"));
    }
}
