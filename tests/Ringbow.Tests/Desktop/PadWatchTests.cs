using Ringbow.Desktop;

namespace Ringbow.Tests.Desktop;

public class PadWatchTests
{
    private static Dictionary<int, string> Pads(params (int Slot, string Name)[] pads) => pads.ToDictionary(p => p.Slot, p => p.Name);

    [Fact]
    public void A_pad_plugged_in_and_out_is_said_for_a_few_seconds()
    {
        var watch = new PadWatch();
        watch.Update(Pads(), 0);
        Assert.Null(watch.Notice(0));
        watch.Update(Pads((0, "Xbox Controller")), 10);
        Assert.Equal("Gamepad connected: Xbox Controller", watch.Notice(10));
        Assert.Equal("Gamepad connected: Xbox Controller", watch.Notice(10 + PadWatch.NoticeSeconds - 0.01));
        Assert.Null(watch.Notice(10 + PadWatch.NoticeSeconds));
        watch.Update(Pads((0, "Xbox Controller")), 20);
        Assert.Null(watch.Notice(20));
        watch.Update(Pads(), 30);
        Assert.Equal("Gamepad disconnected: Xbox Controller", watch.Notice(30));
    }

    [Fact]
    public void A_pad_without_a_name_is_a_gamepad()
    {
        var watch = new PadWatch();
        watch.Update(Pads((2, "  ")), 1);
        Assert.Equal("Gamepad connected: gamepad", watch.Notice(1));
    }
}
