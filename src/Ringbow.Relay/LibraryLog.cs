using LiteNetLib;

namespace Ringbow.Relay;

/// <summary>
/// The network library's own log: it writes to the console by default (a socket that could not be
/// bound prints its stack trace, a garbage datagram a line). The relay and the client count and say
/// what matters themselves, so its lines are dropped. The library's logger is one for the process.
/// </summary>
public static class LibraryLog
{
    public static void Quiet()
    {
        if (NetDebug.Logger is null) NetDebug.Logger = new Silent();
    }

    private sealed class Silent : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }
}
