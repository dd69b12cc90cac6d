/*
 * Turns a provider and connection string into the configuration keys that make the server use that
 * store.
 */
namespace FruitRails.Server.Tests.Support;

/// <summary>The settings that select one store.</summary>
public sealed record StoreSettings(string Provider, string ConnectionString)
{
    public IReadOnlyDictionary<string, string?> ToConfiguration() => new Dictionary<string, string?>
    {
        ["Storage:Provider"] = Provider,
        ["Storage:ConnectionString"] = ConnectionString,
    };
}
