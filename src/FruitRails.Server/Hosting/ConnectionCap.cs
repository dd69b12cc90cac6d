using System.Collections.Concurrent;
using System.Net;
using FruitRails.Server.Limits;
using Microsoft.AspNetCore.Connections;

namespace FruitRails.Server.Hosting;

/// <summary>
/// Closes a new connection at once when its address (an IPv6 /64) already holds its share of connections, so one
/// address cannot take the server's whole connection limit. Known proxies are not capped.
/// </summary>
public sealed class ConnectionCap
{
    private readonly ConcurrentDictionary<string, int> _open = new(StringComparer.Ordinal);
    private readonly int _perAddress;
    private readonly Func<IPAddress, bool> _uncapped;
    private long _closed;

    public ConnectionCap(int perAddress, Func<IPAddress, bool> uncapped)
    {
        _perAddress = perAddress;
        _uncapped = uncapped;
    }

    /// <summary>Connections closed for being over the cap since start.</summary>
    public long Closed => Interlocked.Read(ref _closed);

    public ConnectionDelegate Wrap(ConnectionDelegate next)
    {
        return async connection =>
        {
            IPAddress? address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
            if (address is null || _uncapped(address))
            {
                await next(connection).ConfigureAwait(false);
                return;
            }
            string key = ClientAddress.Key(address);
            if (_open.AddOrUpdate(key, 1, (_, n) => n + 1) > _perAddress)
            {
                Release(key);
                Interlocked.Increment(ref _closed);
                connection.Abort(new ConnectionAbortedException("Too many connections from this address."));
                return;
            }
            try
            {
                await next(connection).ConfigureAwait(false);
            }
            finally
            {
                Release(key);
            }
        };
    }

    private void Release(string key)
    {
        while (true)
        {
            int n = _open[key];
            if (n == 1 ? _open.TryRemove(new KeyValuePair<string, int>(key, 1)) : _open.TryUpdate(key, n - 1, n))
            {
                return;
            }
        }
    }
}
