using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine.Services;

namespace Host.Net;

/// <summary>Address helpers the scripts may call; connecting does not use them.</summary>
public sealed partial class NetClient
{
    public static bool IsIPAddress(string data) => IPv4Pattern().IsMatch(data);

    public static string GetIPv6(string host) => host + "&&ipv4";

    /// <summary>The host and its family: IPv4 unless the host is marked as IPv6.</summary>
    public static void GetIPType(string serverIp, out string newServerIp, out AddressFamily IPType)
    {
        newServerIp = serverIp;
        IPType = AddressFamily.InterNetwork;
        try
        {
            var parts = GetIPv6(serverIp).Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                IPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("GetIPv6 error: {0}", e.Message));
        }
    }

    /// <summary>The last resolved address of the family as text, "" when there is none; null for an empty name or unsupported IPv6.</summary>
    public static string? GetIPAddress(string hostName, ADDRESSFAM AF)
    {
        if ((AF == ADDRESSFAM.IPv6 && !Socket.OSSupportsIPv6) || string.IsNullOrEmpty(hostName))
        {
            return null;
        }

        var family = AF == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        var found = string.Empty;
        try
        {
            foreach (var address in Dns.GetHostAddresses(hostName))
            {
                if (address.AddressFamily == family)
                {
                    found = address.ToString();
                }
            }
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Warning(string.Format("GetIPAddress error: {0}", e.Message));
        }

        return found;
    }

    [GeneratedRegex(@"\b\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\b")]
    private static partial Regex IPv4Pattern();
}
