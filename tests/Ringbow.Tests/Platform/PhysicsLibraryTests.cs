/*
 * Compares the loaded physics library's version with the pinned one, and feeds other version
 * strings to the same check to see the error it throws.
 */
using Ringbow.Platform;
using Ringbow.Platform.Physics;

namespace Ringbow.Tests.Platform;

/// <summary>Runs repeat only on the physics library's pinned version; a world refuses any other.</summary>
public class PhysicsLibraryTests
{
    [Fact]
    public void The_loaded_physics_library_is_the_pinned_version()
    {
        Assert.Equal("2.13.0", PhysicsLibrary.LoadedVersion);
        Assert.Equal("2.13.0", PhysicsLibrary.PinnedVersion);
        // Passes by not throwing: a world can be made while the versions agree.
        _ = new World(new WorldOptions());
    }

    [Theory]
    [InlineData("2.13.1")]
    [InlineData("2.14.0")]
    [InlineData("2.13")]
    [InlineData("unknown")]
    public void Another_version_is_one_clear_error(string loaded)
    {
        // The bare 2.13 must fail too, so a matching beginning is not enough, and text that is no
        // version gets the same message.
        var e = Assert.Throws<InvalidOperationException>(() => PhysicsLibrary.Check(loaded));
        Assert.Equal($"physics: the library Jitter2 is version {loaded}, but this game is pinned to 2.13.0; runs would not repeat", e.Message);
    }

    [Fact]
    public void The_version_is_read_from_the_informational_version_without_its_build_metadata()
    {
        // The library's assembly version stays 2.0.0.0 across its 2.x releases.
        Assert.Equal(new Version(2, 0, 0, 0), typeof(Jitter2.World).Assembly.GetName().Version);
        Assert.Equal("2.13.0", PhysicsLibrary.VersionOf(typeof(Jitter2.World).Assembly));
    }
}
