using Ringbow.Relay.Wire;

namespace Ringbow;

/// <summary>The game's version: the build's, which the room server shares.</summary>
public static class GameVersion
{
    /// <summary>With the commit it was built from: logs, crash reports and recordings.</summary>
    public static string Text => BuildVersion.Text;

    /// <summary>For players: the menu and the handshake's messages.</summary>
    public static string Number => BuildVersion.Number;
}
