/*
 * Turns the comma-separated proxy setting into two fixed lists, single addresses and networks,
 * through Parse, as the constructor is private. The connection gate asks Contains whether an
 * address is exempt from the per-address share, and Apply copies the same lists into the
 * forwarded-headers options, so both go by one reading of the setting.
 */
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace FruitRails.Server.Hosting;

/// <summary>The configured reverse proxies: only they may name the client with X-Forwarded-For.</summary>
public sealed class KnownProxies
{
    private KnownProxies(IReadOnlyList<IPAddress> addresses, IReadOnlyList<System.Net.IPNetwork> networks)
    {
        Addresses = addresses;
        Networks = networks;
    }

    public IReadOnlyList<IPAddress> Addresses { get; }

    public IReadOnlyList<System.Net.IPNetwork> Networks { get; }

    public bool IsEmpty => Addresses.Count == 0 && Networks.Count == 0;

    /// <summary>Reads "10.0.0.5, 192.168.0.0/24, ::1"; throws <see cref="FormatException"/> naming an entry that is neither.</summary>
    public static KnownProxies Parse(string? text)
    {
        var addresses = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (string entry in (text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (entry.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(entry, out System.Net.IPNetwork network))
            {
                networks.Add(network);
            }
            else if (IPAddress.TryParse(entry, out IPAddress? address))
            {
                addresses.Add(address);
            }
            else
            {
                throw new FormatException($"Server:KnownProxies: \"{entry}\" is neither an address nor a network.");
            }
        }
        return new KnownProxies(addresses, networks);
    }

    public bool Contains(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        IPAddress plain = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        return Addresses.Any(a => a.Equals(plain) || a.Equals(address)) || Networks.Any(n => n.Contains(plain));
    }

    /// <summary>Forwarded headers believed from these proxies only (none of the framework's loopback defaults).</summary>
    public void Apply(ForwardedHeadersOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (IPAddress address in Addresses)
        {
            options.KnownProxies.Add(address);
        }
        foreach (System.Net.IPNetwork network in Networks)
        {
            options.KnownIPNetworks.Add(network);
        }
    }
}
