/*
 * Maps the configured provider name, ignoring case and surrounding spaces, to a new store, and
 * throws for a name it does not know.
 */
using FruitRails.Server.Configuration;

namespace FruitRails.Server.Storage;

/// <summary>Builds the store that the "Storage" settings choose.</summary>
public static class StoreFactory
{
    public const string DatabaseFileName = "fruitrails.db";

    public static IGameStore Create(StorageOptions options, TimeProvider time, ILoggerFactory? loggers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        switch (options.Provider.Trim().ToUpperInvariant())
        {
            case "SQLITE":
                // A blank connection string selects the default file in the resolved data folder;
                // otherwise the given string is used and the data folder is not consulted.
                string connectionString = string.IsNullOrWhiteSpace(options.ConnectionString)
                    ? "Data Source=" + Path.Combine(DataFolder.Resolve(options.DataFolder), DatabaseFileName)
                    : options.ConnectionString;
                return new SqliteGameStore(connectionString, time);
            // Both spellings select the same store, which has no default to fall back on, so a
            // blank connection string stops creation here.
            case "POSTGRES" or "POSTGRESQL":
                if (string.IsNullOrWhiteSpace(options.ConnectionString))
                {
                    throw new InvalidOperationException("Storage:ConnectionString is required for the postgres provider.");
                }
                return new PostgresGameStore(options.ConnectionString, time, loggers?.CreateLogger<PostgresGameStore>());
            default:
                throw new InvalidOperationException("Storage:Provider must be sqlite or postgres.");
        }
    }
}
