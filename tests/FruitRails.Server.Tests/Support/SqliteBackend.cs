/*
 * Gives tests SQLite stores as separate files in one randomly named folder per instance.
 * NewStoreAsync just picks a path, OpenAsync opens a connection to it, and DisposeAsync deletes
 * the folder with all files in it.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace FruitRails.Server.Tests.Support;

/// <summary>SQLite files in a temporary folder removed with the fixture.</summary>
public sealed class SqliteBackend : IStoreBackend
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fr-server-tests-" + Guid.NewGuid().ToString("N"));

    public string Provider => "sqlite";

    public Task<StoreSettings> NewStoreAsync()
    {
        // Does nothing when an earlier store has already made the folder.
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db");
        return Task.FromResult(new StoreSettings(Provider, "Data Source=" + file));
    }

    public async Task<DbConnection> OpenAsync(StoreSettings store)
    {
        var connection = new SqliteConnection(store.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections keep their files open, which can block the deletion, so they are
        // closed first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
        return ValueTask.CompletedTask;
    }
}
