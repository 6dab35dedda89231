using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Ringbow.Net.Client;

namespace Ringbow.Game;

/// <summary>Where two-player play connects: a host and a port, as a player types them ("HOST" or "HOST:PORT").</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public const int DefaultPort = RoomClientOptions.DefaultPort;

    /// <summary>What the address field shows before anything worked: this computer.</summary>
    public static readonly ServerAddress ThisComputerDefault = new("127.0.0.1", DefaultPort);

    /// <summary>This computer: the game connects here and hosts a server itself when none answers.</summary>
    public bool IsThisComputer => Host is "127.0.0.1" or "localhost" || Host.StartsWith("127.", StringComparison.Ordinal);

    public override string ToString() => Port == DefaultPort ? Host : Host + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a typed address; blanks around it are ignored and an empty one means this computer.
    /// False with the reason when it is not one (a bad port, spaces or odd characters in the name).
    /// </summary>
    public static bool TryParse(string text, out ServerAddress address, out string error)
    {
        address = ThisComputerDefault;
        error = "";
        string t = text.Trim();
        if (t.Length == 0) return true;
        string host = t;
        int port = DefaultPort;
        int colon = t.LastIndexOf(':');
        // One colon parts a port from the name; more than one outside brackets is no address (an IPv6 one goes in brackets).
        if (ColonsOutsideBrackets(t) > 1)
        {
            error = $"'{t}' is not a computer's name or address";
            return false;
        }
        if (colon >= 0)
        {
            host = t[..colon];
            string p = t[(colon + 1)..];
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                error = $"the port '{p}' is not a number from 1 to 65535";
                return false;
            }
        }
        if (host.Length == 0 || host.Length > 253 || !host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-'))
        {
            error = $"'{host}' is not a computer's name or address";
            return false;
        }
        address = new ServerAddress(host, port);
        return true;
    }

    private static int ColonsOutsideBrackets(string t)
    {
        int colons = 0, depth = 0;
        foreach (char c in t)
        {
            if (c == '[') depth++;
            else if (c == ']') depth = Math.Max(0, depth - 1);
            else if (c == ':' && depth == 0) colons++;
        }
        return colons;
    }

    /// <summary>
    /// The address another computer on the network would use to reach this one, read from the local
    /// interfaces (nothing is sent): the first private IPv4 address that is up, else any other; null if none.
    /// </summary>
    public static IPAddress? ForFriends()
    {
        var found = new List<IPAddress>();
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var ua in ni.GetIPProperties().UnicastAddresses) found.Add(ua.Address);
            }
        }
        catch (NetworkInformationException) { return null; }
        return Pick(found);
    }

    /// <summary>Of these addresses, the one to show a friend: private IPv4 first, never loopback or link-local.</summary>
    public static IPAddress? Pick(IEnumerable<IPAddress> addresses)
    {
        IPAddress? other = null;
        foreach (var a in addresses)
        {
            if (a.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(a)) continue;
            byte[] b = a.GetAddressBytes();
            if (b[0] == 169 && b[1] == 254) continue;
            bool priv = b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168);
            if (priv) return a;
            other ??= a;
        }
        return other;
    }
}
