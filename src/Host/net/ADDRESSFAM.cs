namespace Host.Net;

/// <summary>The address family asked of <see cref="NetClient.GetIPAddress"/>.</summary>
public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}
