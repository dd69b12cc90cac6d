using System.Net;
using FruitRails.Server.Limits;
using Microsoft.AspNetCore.Connections;

namespace FruitRails.Server.Hosting;

/// <summary>
/// Wraps the socket transport so that a connection over the server's limit, or over its address's share, is closed
/// in the accept loop itself, before the next one is accepted: however fast a flood reconnects, at most one
/// descriptor is ever held beyond the limit (closing them later, on the thread pool, let hundreds pile up and
/// ran the process out of descriptors). Known proxies are not capped per address.
/// </summary>
public sealed class ConnectionGate : IConnectionListenerFactory
{
    private readonly IConnectionListenerFactory _inner;
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly int _limit;
    private readonly int _addressLimit;
    private readonly Func<IPAddress, bool> _uncapped;
    private int _open;

    public ConnectionGate(IConnectionListenerFactory inner, int limit, int addressLimit, Func<IPAddress, bool> uncapped)
    {
        _inner = inner;
        _limit = limit;
        _addressLimit = addressLimit;
        _uncapped = uncapped;
    }

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(this, await _inner.BindAsync(endpoint, cancellationToken).ConfigureAwait(false));

    /// <summary>Takes a place for the connection; null when it is over a limit.</summary>
    private string? Admit(ConnectionContext connection)
    {
        IPAddress? address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        string key = address is null || _uncapped(address) ? string.Empty : ClientAddress.Key(address);
        lock (_lock)
        {
            int fromAddress = key.Length == 0 ? 0 : _perAddress.GetValueOrDefault(key);
            if (_open >= _limit || fromAddress >= _addressLimit)
            {
                return null;
            }
            _open++;
            if (key.Length > 0)
            {
                _perAddress[key] = fromAddress + 1;
            }
            return key;
        }
    }

    private void Release(string key)
    {
        lock (_lock)
        {
            _open--;
            if (key.Length > 0)
            {
                int left = _perAddress[key] - 1;
                if (left == 0)
                {
                    _perAddress.Remove(key);
                }
                else
                {
                    _perAddress[key] = left;
                }
            }
        }
    }

    private sealed class Listener(ConnectionGate gate, IConnectionListener inner) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                ConnectionContext? connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
                if (connection is null)
                {
                    return null;
                }
                string? key = gate.Admit(connection);
                if (key is null)
                {
                    connection.Abort(new ConnectionAbortedException("The server or this address is at its connection limit."));
                    await connection.DisposeAsync().ConfigureAwait(false);
                    continue;
                }
                int released = 0;
                connection.ConnectionClosed.Register(() =>
                {
                    if (Interlocked.Exchange(ref released, 1) == 0)
                    {
                        gate.Release(key);
                    }
                });
                return connection;
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
