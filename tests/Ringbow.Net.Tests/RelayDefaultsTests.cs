using Ringbow.Net.Client;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

/// <summary>The README: the room server's default port is 7350 (UDP), and the client looks there.</summary>
public class RelayDefaultsTests
{
    [Fact]
    public void Server_and_client_meet_on_7350_unless_told_otherwise()
    {
        Assert.Equal(7350, new RelayOptions().Port);
        Assert.Equal(7350, RoomClientOptions.DefaultPort);
    }
}
