using System.Net;

namespace Korvo.Server.Hosting;

internal static class UrlHost
{
    /// <summary>An address as it is written in a URL: IPv4-mapped addresses as IPv4, IPv6 in brackets.</summary>
    public static string Format(string host)
    {
        if (IPAddress.TryParse(host, out var ip) && ip.IsIPv4MappedToIPv6)
        {
            host = ip.MapToIPv4().ToString();
        }

        return host.Contains(':', StringComparison.Ordinal) && !host.StartsWith('[') ? "[" + host + "]" : host;
    }
}
