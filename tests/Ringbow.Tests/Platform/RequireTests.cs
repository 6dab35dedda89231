/*
 * Checks that Require on a world and on an object returns the same instance as Find and
 * GetComponent, and throws MissingPartException when the part is missing. Each test builds its
 * world through Scene, whose callback fills a scene named kit that the error messages then quote.
 */
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class RequireTests
{
    private static World Scene(Action<World> build)
    {
        var w = new World(new WorldOptions { Log = new MemoryLog(), RethrowHookErrors = true });
        w.RegisterScene("kit", build);
        w.LoadSceneNow("kit");
        return w;
    }

    [Fact]
    public void A_required_object_that_is_there_is_found_like_find_finds_it()
    {
        var w = Scene(x => x.CreateObject("txt_vida").AddComponent<UiText>());
        Assert.Same(w.Find("txt_vida"), w.Require("txt_vida"));
        Assert.Same(w.Find("txt_vida")!.GetComponent<UiText>(), w.Require("txt_vida").Require<UiText>());
    }

    [Fact]
    public void A_missing_object_throws_naming_the_scene_and_the_object()
    {
        // The object exists but is inactive, and Require treats that as missing, which is why the
        // message says no active object.
        var w = Scene(x => x.CreateObject("txt_vida").SetActive(false));
        var e = Assert.Throws<MissingPartException>(() => w.Require("txt_vida"));
        Assert.Equal("scene 'kit' has no active object 'txt_vida'", e.Message);
        // Component is null because the search failed before any component was asked for.
        Assert.Equal(("kit", "txt_vida", (string?)null), (e.Scene, e.ObjectName, e.Component));
    }

    [Fact]
    public void A_missing_component_throws_naming_the_scene_the_object_and_the_component()
    {
        var w = Scene(x => x.CreateObject("txt_vida"));
        var e = Assert.Throws<MissingPartException>(() => w.Require("txt_vida").Require<UiText>());
        Assert.Equal("object 'txt_vida' in scene 'kit' has no UiText", e.Message);
        Assert.Equal("UiText", e.Component);
    }
}
