/*
 * Checks the rule for the port of a typed server address: without one it is 7350, and an empty
 * entry means this computer, 127.0.0.1.
 */
using Ringbow.Game;

namespace Ringbow.Tests.Frontend;

/// <summary>A typed server address: HOST, or HOST:PORT for a port other than 7350.</summary>
public class ServerAddressTests
{
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 7350)]
    [InlineData(" 192.168.1.20 ", "192.168.1.20", 7350)]
    [InlineData("", "127.0.0.1", 7350)]
    [InlineData("example.org:7351", "example.org", 7351)]
    [InlineData("127.0.0.1:7350", "127.0.0.1", 7350)]
    public void An_address_without_a_port_is_on_7350(string typed, string host, int port)
    {
        Assert.True(ServerAddress.TryParse(typed, out var address, out string error), error);
        Assert.Equal((host, port), (address.Host, address.Port));
    }

    [Fact]
    public void The_command_line_server_is_on_7350_unless_given()
    {
        // The parsed option comes back in HOST:PORT form, so the default port is written out even
        // when only a host was given.
        Assert.Equal("127.0.0.1:7350", Ringbow.Options.Parse(["--server", "127.0.0.1"], out _)!.Server);
        Assert.Equal("127.0.0.1:9000", Ringbow.Options.Parse(["--server", "127.0.0.1:9000"], out _)!.Server);
    }
}
