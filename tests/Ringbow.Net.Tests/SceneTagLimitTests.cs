using System.Text;
using Ringbow.Net.Client;

namespace Ringbow.Net.Tests;

/// <summary>The README: to the server a scene is an opaque tag of up to 32 bytes.</summary>
public class SceneTagLimitTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(32)]
    public void A_scene_name_of_up_to_32_bytes_is_its_own_tag(int length)
    {
        string name = new('s', length);
        Assert.Equal(Encoding.UTF8.GetBytes(name), RoomClient.TagOf(name));
    }

    [Theory]
    [InlineData(33)]
    [InlineData(200)]
    public void A_longer_name_gets_a_tag_of_32_bytes(int length)
        => Assert.Equal(32, RoomClient.TagOf(new string('s', length)).Length);
}
