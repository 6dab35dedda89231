using Ringbow.Relay.Wire;
using Ringbow.Game;
using Ringbow.RoomServer.Fuzz;

namespace Ringbow.Net.Tests;

public class FuzzTests
{
    [Fact]
    public void Under_a_storm_of_hostile_packets_the_server_stays_up_and_the_honest_room_stays_whole()
    {
        var r = RelayFuzzer.Run(GameManifest.Build(), packets: 4000, seed: 20261223, log: null, hostileClients: 16);
        Assert.True(r.HonestRoomWhole, $"honest room: {r.HonestCallsInOrderA} of {r.HonestCallsSentA} and {r.HonestCallsInOrderB} of {r.HonestCallsSentB}");
        // Without this, a room that sent nothing could count as whole, at 0 of 0.
        Assert.True(r.HonestCallsSentA > 0 && r.HonestCallsSentB > 0);
        Assert.True(r.ServerStillServes);
        Assert.Equal(0, r.Counters.HandlerErrors);
        // Nonzero counts show that the storm reached these refusals.
        Assert.True(r.Counters.Malformed > 0);
        Assert.True(r.Counters.Refused(Reason.UnknownCall) > 0);
        Assert.True(r.Counters.Refused(Reason.UnknownTemplate) > 0);
        Assert.True(r.Counters.Refused(Reason.InvalidRoomName) > 0);
        Assert.True(r.Kicks > 0);
    }
}
