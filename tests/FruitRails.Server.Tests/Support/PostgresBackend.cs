/*
 * Creates a new PostgreSQL database for a store on request and drops the created ones together at
 * disposal. NewStoreAsync connects with the run's connection string, creates the database and
 * returns settings that point at it, which OpenAsync then uses to give a test a direct connection.
 * The names gathered along the way tell DisposeAsync what to drop.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using Npgsql;

namespace FruitRails.Server.Tests.Support;

/// <summary>One database per store on the test command's PostgreSQL, all dropped with the fixture.</summary>
public sealed class PostgresBackend : IStoreBackend
{
    private readonly ConcurrentBag<string> _databases = [];

    public string Provider => "postgres";

    public async Task<StoreSettings> NewStoreAsync()
    {
        string admin = PostgresAvailability.ConnectionString
            ?? throw new InvalidOperationException(PostgresAvailability.Missing);
        // The prefix and 32 hex digits make 40 characters, below PostgreSQL's 63-byte limit for
        // names and valid in SQL without quotes.
        string name = "fr_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        _databases.Add(name);
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new StoreSettings(Provider, builder.ConnectionString);
    }

    public async Task<DbConnection> OpenAsync(StoreSettings store)
    {
        var connection = new NpgsqlConnection(store.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        if (_databases.IsEmpty || PostgresAvailability.ConnectionString is not string admin)
        {
            return;
        }
        // Idle pooled connections would still count as sessions on the databases; FORCE ends those
        // that remain.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        foreach (string name in _databases)
        {
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
