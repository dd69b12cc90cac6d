/*
 * Gives the suite its servers and its direct access to the database. xUnit makes a new instance
 * for each test but shares the backend within a test class, so the store and the list of servers
 * belong to one test. StartAsync creates the store on its first call, and the query helpers need
 * it, so a test starts a server before it queries.
 */
using System.Data.Common;
using FruitRails.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>
/// The behaviour every store must give, run once per store by a subclass. Each test gets an empty store of its own.
/// </summary>
public abstract partial class ServerSuite<TBackend> : IClassFixture<TBackend>, IAsyncLifetime
    where TBackend : class, IStoreBackend
{
    /// <summary>
    /// Servers still to be disposed when the test ends.
    /// </summary>
    private readonly List<ServerHarness> _servers = [];
    private StoreSettings? _store;

    protected ServerSuite(TBackend backend)
    {
        Backend = backend;
    }

    protected TBackend Backend { get; }

    protected StoreSettings Store => _store ?? throw new InvalidOperationException("Start a server first.");

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Runs after the test, also when it failed, so servers are not left running.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (ServerHarness server in _servers)
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>Starts a server on this test's store (made on first use).</summary>
    protected async Task<ServerHarness> StartAsync(IReadOnlyDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        // Later calls get the same store, which lets a test restart a server on its old data.
        _store ??= await Backend.NewStoreAsync();
        ServerHarness server = await ServerHarness.StartAsync(_store, settings, services);
        _servers.Add(server);
        return server;
    }

    protected async Task StopAsync(ServerHarness server)
    {
        // Removed first, so that DisposeAsync does not dispose it a second time.
        _servers.Remove(server);
        await server.DisposeAsync();
    }

    protected async Task<T> QueryScalarAsync<T>(string sql, object? parameters = null)
    {
        await using DbConnection connection = await Backend.OpenAsync(Store);
        // A null result throws instead of passing as a default value.
        return await Dapper.SqlMapper.ExecuteScalarAsync<T>(connection, sql, parameters) ?? throw new InvalidOperationException("No value.");
    }

    protected async Task<List<T>> QueryAsync<T>(string sql, object? parameters = null)
    {
        await using DbConnection connection = await Backend.OpenAsync(Store);
        return (await Dapper.SqlMapper.QueryAsync<T>(connection, sql, parameters)).ToList();
    }

    protected static string NewId(string prefix = "YK:_") => prefix + Guid.NewGuid().ToString("D");
}
