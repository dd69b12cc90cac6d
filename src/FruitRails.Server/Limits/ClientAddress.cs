using System.Net;
using System.Net.Sockets;

namespace FruitRails.Server.Limits;

/// <summary>
/// The key under which limits count a client address. An IPv6 client usually holds a whole /64, so one key
/// stands for the /64; an IPv4-mapped IPv6 address counts as its IPv4 address.
/// </summary>
public static class ClientAddress
{
    public const string Unknown = "ip:unknown";

    public static string Key(IPAddress? address)
    {
        if (address is null)
        {
            return Unknown;
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return "ip:" + address;
        }
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return "ip:" + new IPAddress(bytes) + "/64";
    }
}
