/*
 * Creates the leaderboard table and bulk-loads it with reproducible rows, one method per database.
 * Both first run the store's own migration and dispose that store, then write over a separate
 * connection, so the table must accept the four columns named here. The random seeds are fixed, so
 * the same player count gives the same rows on each run.
 */
using System.Globalization;
using FruitRails.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace FruitRails.Bench.Suite;

/// <summary>
/// Fills a store's leaderboard straight through SQL before any server starts on it: players "seed-0" … with
/// totals from a fixed seed (few distinct totals per player count, so ties are common) and distinct times.
/// </summary>
public static class BoardSeeder
{
    public static string SeedId(int i) => "seed-" + i.ToString(CultureInfo.InvariantCulture);

    public static async Task SqliteAsync(string connectionString, int players)
    {
        await using (var schema = new SqliteGameStore(connectionString, TimeProvider.System))
        {
            await schema.MigrateAsync(CancellationToken.None);
        }
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        // One transaction around the whole loop spares SQLite a separate commit per row; an
        // exception before the commit leaves no rows behind.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        await using SqliteCommand insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO leaderboard (user_id, name, score, achieved_at) VALUES ($id, $name, $score, $at)";
        SqliteParameter id = insert.Parameters.Add("$id", SqliteType.Text);
        SqliteParameter name = insert.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter score = insert.Parameters.Add("$score", SqliteType.Integer);
        SqliteParameter at = insert.Parameters.Add("$at", SqliteType.Integer);
        var random = new Random(17);
        for (int i = 0; i < players; i++)
        {
            id.Value = SeedId(i);
            name.Value = "Seed " + i.ToString(CultureInfo.InvariantCulture);
            // Totals run from 0 to twice the player count less one: 1,000 players draw from 0 to
            // 1,999.
            score.Value = (long)random.Next(0, players * 2);
            at.Value = 1_700_000_000_000_000L + i;
            await insert.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    public static async Task PostgresAsync(string connectionString, int players)
    {
        await using (var schema = new PostgresGameStore(connectionString, TimeProvider.System))
        {
            await schema.MigrateAsync(CancellationToken.None);
        }
        var random = new Random(23);
        // This scope closes the loading connection before the vacuum opens its own.
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync(
                "COPY leaderboard (user_id, name, score, achieved_at) FROM STDIN (FORMAT BINARY)");
            for (int i = 0; i < players; i++)
            {
                // Binary COPY does no conversion, so the values must follow the column list's
                // order and match the column types exactly.
                await copy.StartRowAsync();
                await copy.WriteAsync(SeedId(i), NpgsqlDbType.Text);
                await copy.WriteAsync("Seed " + i.ToString(CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                // For 1,000,000 players totals run from 0 to 199,999, about five players to a
                // total. Below five players the bound is 1 and the totals are all 0.
                await copy.WriteAsync((long)random.Next(0, Math.Max(1, players / 5)), NpgsqlDbType.Bigint);
                // Times are drawn at random and can repeat, so players equal in both total and
                // time are possible and an order needs the user id as its last key.
                await copy.WriteAsync(1_700_000_000_000_000L + random.Next(0, players), NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the importer cancels the COPY and no row is kept.
            await copy.CompleteAsync();
        }
        await using var vacuum = new NpgsqlConnection(connectionString);
        await vacuum.OpenAsync();
        // Refreshes the planner's statistics after the bulk load. VACUUM cannot run inside a
        // transaction block, so it goes out as a single command of its own.
        await using var command = new NpgsqlCommand("VACUUM ANALYZE leaderboard", vacuum);
        await command.ExecuteNonQueryAsync();
    }
}
