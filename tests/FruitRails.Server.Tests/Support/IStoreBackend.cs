using System.Data.Common;

namespace FruitRails.Server.Tests.Support;

/// <summary>A kind of store the suite runs against; each call of <see cref="NewStoreAsync"/> makes an empty one.</summary>
public interface IStoreBackend : IAsyncDisposable
{
    string Provider { get; }

    /// <summary>Server settings that point at a new, empty store.</summary>
    Task<StoreSettings> NewStoreAsync();

    /// <summary>A direct connection to a store, for looking behind the server's back.</summary>
    Task<DbConnection> OpenAsync(StoreSettings store);
}
