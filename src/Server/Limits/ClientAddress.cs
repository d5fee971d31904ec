using System.Net;

namespace Yumlira.Server.Limits;

/// <summary>
/// What counts as one client host for the per-address limits: an IPv4 address, or an IPv6 network of the given
/// prefix length (a /64 by default, what one subscriber is usually given: every address in it is one host).
/// </summary>
public static class ClientAddress
{
    public static IPAddress Host(IPAddress address, int ipv6PrefixLength)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6 || ipv6PrefixLength >= 128) return address;
        var bytes = address.GetAddressBytes();
        var keep = Math.Max(0, ipv6PrefixLength);
        for (var bit = keep; bit < 128; bit++) bytes[bit / 8] &= (byte)~(0x80 >> (bit % 8));
        return new IPAddress(bytes);
    }

    /// <summary>The key of a limiter bucket for this client host ("-" when the address is unknown).</summary>
    public static string Key(IPAddress? address, int ipv6PrefixLength) =>
        address is null ? "-" : Host(address, ipv6PrefixLength).ToString();
}
