using System.Net;
using System.Net.Sockets;

namespace SpiritLevel.Desktop.Sensors.Remote;

internal enum AddressScope
{
    Loopback,
    LocalNetwork,
    Beyond,
}

/// <summary>
/// A phone's address as the user typed it: a host name or an IP address (IPv6 in brackets) and a port. Only names made
/// of letters, digits, dots and hyphens pass, so nothing typed can change the request's path or add a user or a host.
/// </summary>
internal sealed record NetworkAddress(string Host, int Port)
{
    /// <summary>"HOST", "HOST:PORT", "[IPv6]" or "[IPv6]:PORT"; the port is <paramref name="defaultPort"/> when left out and that is not null.</summary>
    public static NetworkAddress Parse(string text, int? defaultPort)
    {
        string host;
        string? port = null;
        text = text.Trim();
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0) throw new FormatException("an IPv6 address needs its closing ']'");
            host = text[1..close];
            string rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') throw new FormatException("after ']' only ':PORT' may follow");
                port = rest[1..];
            }
            if (!IPAddress.TryParse(host, out var v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
                throw new FormatException($"'{host}' is not an IPv6 address");
        }
        else
        {
            int colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':') != colon)
                throw new FormatException("write an IPv6 address in brackets: [ADDRESS]:PORT");
            host = colon >= 0 ? text[..colon] : text;
            if (colon >= 0) port = text[(colon + 1)..];
            if (!IsHostName(host)) throw new FormatException($"'{Shorten(host)}' is not a host name or an IP address");
        }
        int number;
        if (port == null)
        {
            if (defaultPort == null) throw new FormatException("the port is missing (HOST:PORT)");
            number = defaultPort.Value;
        }
        else if (!int.TryParse(port, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number)
                 || number is < 1 or > 65535)
            throw new FormatException($"'{Shorten(port)}' is not a port (1 to 65535)");
        return new NetworkAddress(host, number);
    }

    /// <summary>As written in a URL: IPv6 in brackets.</summary>
    public string UriHost => Host.Contains(':') ? $"[{Host}]" : Host;

    public override string ToString() => $"{UriHost}:{Port}";

    private static bool IsHostName(string host)
    {
        if (host.Length is 0 or > 253) return false;
        foreach (string part in host.Split('.'))
        {
            if (part.Length is 0 or > 63 || part[0] == '-' || part[^1] == '-') return false;
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        }
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>Where an address lies: this machine, the local network (private, link-local and unique-local ranges), or beyond.</summary>
    public static AddressScope ScopeOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address)) return AddressScope.Loopback;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            Span<byte> b = stackalloc byte[4];
            address.TryWriteBytes(b, out _);
            bool local = b[0] == 10
                || (b[0] == 172 && (b[1] & 0xF0) == 16)
                || (b[0] == 192 && b[1] == 168)
                || (b[0] == 169 && b[1] == 254);
            return local ? AddressScope.LocalNetwork : AddressScope.Beyond;
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            Span<byte> b = stackalloc byte[16];
            address.TryWriteBytes(b, out _);
            bool local = (b[0] & 0xFE) == 0xFC || (b[0] == 0xFE && (b[1] & 0xC0) == 0x80);
            return local ? AddressScope.LocalNetwork : AddressScope.Beyond;
        }
        return AddressScope.Beyond;
    }

    /// <summary>
    /// Resolves the host (an IP address stays as it is) and warns, before the first connection to it, of an address
    /// beyond the local network: a phone is reached there only if something forwards to it.
    /// </summary>
    public async Task<IPAddress> ResolveAsync(RemoteFeed feed, CancellationToken cancel)
    {
        IPAddress address;
        if (IPAddress.TryParse(Host, out var literal)) address = literal;
        else
        {
            IPAddress[] found;
            try
            {
                found = await Dns.GetHostAddressesAsync(Host, cancel).ConfigureAwait(false);
            }
            catch (SocketException)
            {
                throw new RemoteLinkException($"cannot find the address of {Host}");
            }
            if (found.Length == 0) throw new RemoteLinkException($"cannot find the address of {Host}");
            address = found[0];
        }
        if (ScopeOf(address) == AddressScope.Beyond)
            feed.Warn($"{address} is not a local-network address; samples still come only from it");
        return address;
    }
}
