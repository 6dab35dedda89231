/*
 * Pins down the arithmetic and checks behind the desktop window, without opening one.
 * DesktopMathTests covers text sizes, coordinates, input pushes, animation frames, capture file
 * names and the search for a display. SpriteGeometryTests covers quads and matrices, and
 * WindowOptionsTests covers command-line times and how scripted and host pointers share one input
 * feed. Most cases are tables of inputs with results that can be worked out by hand.
 */
using System.Numerics;
using Ringbow.Desktop;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Resources;

namespace Ringbow.Tests.Window;

public class DesktopMathTests
{
    // Seven letters of a font whose glyphs are six tenths of the size wide, one size high.
    private static Vector2 SevenLetters(int size) => new(7 * 0.6f * size, size);

    /// <summary>
    /// Sizes drop by ten until the text fits. At size 30 the seven letters are 7 * 0.6 * 30 = 126
    /// wide, so a width of 130 keeps 30 while 125 drops to 20, which is 84 wide. Ten is the floor
    /// even when the text still overflows, as with width 10. With 60 in a height of 45 it is the
    /// height that forces 40. A width of zero leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(30, 130f, 40f, 30)]
    [InlineData(30, 125f, 40f, 20)]
    [InlineData(30, 80f, 40f, 10)]
    [InlineData(30, 10f, 40f, 10)]
    [InlineData(60, 1000f, 45f, 40)]
    [InlineData(30, 0f, 40f, 30)]
    public void A_text_too_big_for_its_box_steps_down_until_it_fits(int size, float width, float height, int fitted)
        => Assert.Equal(fitted, DesktopMath.FitTextSize(size, width, height, SevenLetters));

    /// <summary>
    /// The logical height is 1440 whatever the window's, so the factor is 1440 / height, and y is
    /// measured from the bottom. For (960, 540) at height 1080 the factor is 4/3: x is 1280 and y
    /// is (1080 - 540) * 4/3 = 720.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 720, 0, 1440)]
    [InlineData(1280, 720, 720, 2560, 0)]
    [InlineData(640, 360, 720, 1280, 720)]
    [InlineData(960, 540, 1080, 1280, 720)]
    public void Window_pixels_become_logical_units_with_y_flipped(float px, float py, int height, float lx, float ly)
        => Assert.Equal(new Vector2(lx, ly), DesktopMath.PixelToLogical(new Vector2(px, py), height));

    /// <summary>
    /// Opposite keys cancel out. A diagonal is scaled back to length 1, hence 0.7071 on each axis
    /// rather than 1, so it pushes no harder than a single key.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0, 0)]
    [InlineData(false, true, false, 1, 0)]
    [InlineData(true, false, false, -1, 0)]
    [InlineData(true, true, false, 0, 0)]
    [InlineData(false, false, true, 0, 1)]
    [InlineData(false, true, true, 0.70710677f, 0.70710677f)]
    [InlineData(true, true, true, 0, 1)]
    public void Direction_keys_push_the_move_stick_to_its_rim(bool left, bool right, bool up, float x, float y)
    {
        var push = DesktopMath.KeyboardPush(left, right, up);
        Assert.Equal(x, push.X, 5);
        Assert.Equal(y, push.Y, 5);
    }

    /// <summary>
    /// The zone is measured on the vector's length, not per axis, and what lies beyond it is
    /// stretched back to 0..1: (0.6 - 0.2) / (1 - 0.2) = 0.5. Exactly 0.2 still counts as rest. The
    /// pair (0.9, 0.9) is about 1.27 long and is cut to length 1 with its direction kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0, 0)]
    [InlineData(0.2f, 0, 0, 0)]
    [InlineData(0.6f, 0, 0.5f, 0)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(0.9f, 0.9f, 0.70710677f, 0.70710677f)]
    public void A_gamepad_stick_has_a_radial_dead_zone_and_keeps_its_full_travel(float x, float y, float ex, float ey)
    {
        var v = DesktopMath.RadialDeadZone(new Vector2(x, y), 0.2f);
        Assert.Equal(ex, v.X, 5);
        Assert.Equal(ey, v.Y, 5);
    }

    /// <summary>
    /// On desktop a lone point is taken for the mouse, so touch handling starts at two points;
    /// elsewhere one is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 0, false)]
    public void On_desktop_the_first_touch_point_is_the_mouse(bool desktop, int count, bool touches)
        => Assert.Equal(touches, DesktopMath.UseTouchPoints(desktop, count));

    [Fact]
    public void Aiming_points_from_the_archer_to_the_cursor_at_the_rim()
    {
        // The offset (30, 40) has length 50, which normalises to (0.6, 0.8). Equal points have no
        // direction and a NaN position has no usable one, so both must give zero rather than NaN.
        Assert.Equal(new Vector2(0.6f, 0.8f), DesktopMath.AimPush(new Vector2(100, 100), new Vector2(130, 140)));
        Assert.Equal(Vector2.Zero, DesktopMath.AimPush(new Vector2(100, 100), new Vector2(100, 100)));
        Assert.Equal(Vector2.Zero, DesktopMath.AimPush(new Vector2(float.NaN, 0), new Vector2(1, 1)));
    }

    /// <summary>
    /// The size is fontSize * height / 1440, rounded to the nearest ten and never below ten: 48 at
    /// height 720 gives 24 and so 20, 36 at 1440 gives 40, and 4 at 720 gives 2 and so 10.
    /// </summary>
    [Theory]
    [InlineData(40, 720, 20)]
    [InlineData(60, 720, 30)]
    [InlineData(40, 1080, 30)]
    [InlineData(48, 720, 20)]
    [InlineData(36, 1440, 40)]
    [InlineData(4, 720, 10)]
    public void Text_is_sized_in_whole_steps_of_the_ten_pixel_font(float fontSize, int height, int pixels)
        => Assert.Equal(pixels, DesktopMath.TextPixelSize(fontSize, height));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_canvas_rectangle_lands_at_the_same_place_relative_to_the_window(int w, int h)
    {
        // The move stick: 340 units square, centred at (-0.65 W/2, -0.6 H/2) of a 1440-high canvas.
        float cw = 1440f * w / h;
        // The canvas has its origin in the middle with y up, while window pixels start at the top
        // left with y down. For 1280x720 the canvas is 2560 wide and the centre is (-832, -432),
        // which lands on pixel (224, 576); the 340 unit side becomes 170 pixels.
        var centre = new Vector2(-0.65f * cw / 2, -0.6f * 1440 / 2);
        var px = DesktopMath.CanvasToPixels(centre - new Vector2(170), centre + new Vector2(170), w, h);

        Assert.Equal(w * (1 - 0.65f) / 2, px.Centre.X, 3);
        Assert.Equal(h * (1 + 0.6f) / 2, px.Centre.Y, 3);
        Assert.Equal(340f / 1440 * h, px.Width, 3);
        Assert.Equal(px.Width, px.Height, 3);
    }

    /// <summary>
    /// The frame is floor(time * fps) modulo the count: 0.45 s at 10 fps is frame 4, which wraps to
    /// 0 in a strip of four. A rate of zero holds frame 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10, 4, 0)]
    [InlineData(0.35, 10, 4, 3)]
    [InlineData(0.45, 10, 4, 0)]
    [InlineData(0.75, 2, 2, 1)]
    [InlineData(5.0, 10, 1, 0)]
    [InlineData(5.0, 0, 3, 0)]
    public void An_animation_frame_is_the_whole_frames_elapsed_wrapped(double time, float fps, int count, int frame)
        => Assert.Equal(frame, DesktopMath.FrameIndex(time, fps, count));

    /// <summary>
    /// A match needs the file name itself to begin with the prefix and to carry digits right up to
    /// the extension; the folder does not matter.
    /// </summary>
    [Theory]
    [InlineData("/home/a/screenshot000.png", true)]
    [InlineData("screenrec012.gif", true)]
    [InlineData("/tmp/shots/shot-01.png", false)]
    [InlineData("screenshot.png", false)]
    [InlineData("screenshot00a.png", false)]
    [InlineData("my-screenshot001.png", false)]
    public void Only_raylibs_own_capture_files_are_refused(string path, bool refused)
    {
        Assert.Equal(refused, DesktopMath.IsRaylibCaptureFile(path));
        Assert.Equal(refused, DesktopMath.MentionsRaylibCaptureFile($"SYSTEM: [{path}] Screenshot could not be saved"));
    }

    /// <summary>
    /// An X display that answers is enough, whatever WAYLAND_DISPLAY says. Without DISPLAY, the
    /// message depends on whether the named Wayland server runs. Empty variables count as unset,
    /// and off a Unix desktop nothing is reported at all.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-dead", true, null)]
    [InlineData(":987", null, true, "DISPLAY=':987': nothing there")]
    [InlineData(null, "wayland-0", true, "the window needs X11")]
    [InlineData(null, "wayland-dead", true, "WAYLAND_DISPLAY='wayland-dead' names no running server")]
    [InlineData(null, null, true, "are unset")]
    [InlineData("", "", true, "are unset")]
    [InlineData(null, null, false, null)]
    [InlineData(":987", null, false, null)]
    public void A_window_needs_an_x_display_that_answers(string? display, string? wayland, bool unixDesktop, string? message)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        // Both probes are faked, so the result does not depend on the machine: only ":0" answers
        // as an X display, and only "wayland-0" as a Wayland server.
        string? why = DisplayCheck.Missing(Env, unixDesktop, x => x == ":0" ? null : "nothing there", w => w == "wayland-0");
        if (message is null)
        {
            Assert.Null(why);
            return;
        }
        Assert.NotNull(why);
        Assert.StartsWith("no display to open a window on", why);
        Assert.Contains(message, why);
        Assert.Contains("--headless", why);
    }

    [Fact]
    public void A_wayland_socket_counts_only_with_a_server_listening_on_it()
    {
        string dir = Directory.CreateTempSubdirectory("ringbow-wayland-").FullName;
        try
        {
            Assert.False(DisplayCheck.WaylandRunning("wayland-7", dir));
            using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(dir, "wayland-7")));
            server.Listen(1);
            Assert.True(DisplayCheck.WaylandRunning("wayland-7", dir));
            // An absolute socket path needs no runtime directory. The bare name on the next line
            // cannot be resolved without one, so it counts as not running even while the server
            // listens.
            Assert.True(DisplayCheck.WaylandRunning(Path.Combine(dir, "wayland-7"), null));
            Assert.False(DisplayCheck.WaylandRunning("wayland-7", null));
            server.Close();
            Assert.False(DisplayCheck.WaylandRunning("wayland-7", dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class SpriteGeometryTests
{
    /// <summary>
    /// Builds a sprite with one blank RGBA frame; only its size and pivot matter to the geometry.
    /// </summary>
    private static SpriteAsset Sprite(int w, int h, int px, int py)
        => new("Sprites/test", w, h, px, py, [new SpriteAnimation("default", 1, [new SpriteFrame(new byte[w * h * 4])])]);

    [Fact]
    public void A_sprite_is_its_frame_size_over_16_around_its_pivot()
    {
        // Sixteen pixels make one unit. With the pivot at pixel (8, 0), x runs from -8/16 to 8/16
        // and y from 0 to 24/16 = 1.5.
        var q = SpriteGeometry.Single(Sprite(16, 24, 8, 0));
        Assert.Equal(new Vector2(-0.5f, 0), q.Min);
        Assert.Equal(new Vector2(0.5f, 1.5f), q.Max);
        Assert.Equal((Vector2.Zero, Vector2.One), (q.UvMin, q.UvMax));
    }

    /// <summary>
    /// The count is the columns times the rows, each rounded up: 3.5 / 1 gives 4 columns, the last
    /// showing half its texture, so its U ends at 0.5.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 1f, 1f, 1f, 4, 0.5f, 1f)]
    [InlineData(2f, 0.5f, 1f, 1f, 2, 1f, 0.5f)]
    [InlineData(0.5f, 4f, 0.5f, 1f, 4, 1f, 1f)]
    public void A_strip_is_centred_and_tiled_from_its_top_left_with_the_far_edges_cropped(
        float w, float h, float tw, float th, int count, float lastU, float lastV)
    {
        var quads = new List<SpriteQuad>();
        SpriteGeometry.Tiled(new Vector2(w, h), tw, th, quads);

        Assert.Equal(count, quads.Count);
        Assert.Equal(-w / 2, quads.Min(q => q.Min.X), 5);
        Assert.Equal(w / 2, quads.Max(q => q.Max.X), 5);
        Assert.Equal(-h / 2, quads.Min(q => q.Min.Y), 5);
        Assert.Equal(h / 2, quads[0].Max.Y, 5);
        Assert.Equal(lastU, quads[^1].UvMax.X, 5);
        Assert.Equal(lastV, quads[^1].UvMax.Y, 5);
        // U must grow with the quad's width, or a cropped tile would show the whole texture
        // squeezed instead of cut.
        Assert.All(quads, q => Assert.Equal((q.Max.X - q.Min.X) / tw, q.UvMax.X, 5));
    }

    [Fact]
    public void The_world_matrix_carries_points_like_the_transform_including_a_mirror()
    {
        var world = new World(new WorldOptions { Log = new MemoryLog() });
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(3, 1, 5);
        parent.Transform.Rotation = MathX.AngleAxis(-90, Vector3.UnitY);
        // The negative x scale makes the parent a mirror, which a matrix built from position and
        // rotation alone would get wrong. The child adds its own turn and uneven scale, so the
        // order of multiplication is tested too.
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        var child = world.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0.2f, 0.7f, -0.1f);
        child.Transform.LocalRotation = MathX.AngleAxis(30, Vector3.UnitZ);
        child.Transform.LocalScale = new Vector3(2, 0.5f, 1);

        var m = SpriteGeometry.WorldMatrix(child.Transform);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(-0.5f, 1.5f, 0) })
        {
            var expected = child.Transform.TransformPoint(p);
            var actual = Vector3.Transform(p, m);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{p}: {actual} instead of {expected}");
        }
        // Going to GL coordinates flips the sign of z and leaves x and y as they are.
        Assert.Equal(new Vector3(1, 2, -3), SpriteGeometry.ToGl(new Vector3(1, 2, 3)));
    }
}

public class WindowOptionsTests
{
    [Fact]
    public void Shots_can_be_asked_for_several_times_and_quitting_once()
    {
        var o = Options.Parse(["--shot-at", "2.5", "--shot-at", "0.5", "--quit-after", "3", "--screenshots", "/tmp/x"], out string? error);
        Assert.Null(error);
        // Shot times keep the order in which they were given; they are not sorted.
        Assert.Equal([2.5, 0.5], o!.ShotTimes);
        Assert.Equal(3.0, o.QuitAfter);
        Assert.Equal("/tmp/x", o.ScreenshotDir);
        // Script time runs at 60 frames per second: 2.5 * 60 = 150.
        Assert.Equal(150, InputScript.FrameAt(2.5));
    }

    /// <summary>
    /// The null case leaves the option as the last argument with no value after it. Each failure
    /// returns no options, and its error begins with the option's name.
    /// </summary>
    [Theory]
    [InlineData("--shot-at", "soon")]
    [InlineData("--shot-at", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", null)]
    public void A_bad_time_is_named(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(Options.Parse(args, out string? error));
        Assert.StartsWith(option, error);
    }

    [Fact]
    public void A_script_tap_takes_the_primary_pointer_and_the_hosts_pointers_join_the_same_feed()
    {
        var world = Support.TestWorlds.New(_ => { });
        var script = InputScript.Parse("at 0 tap 10 20\n", "t.txt");
        void Host(InputState input)
        {
            input.FeedDown(0, new Vector2(500, 500));
            input.FeedDown(1003, new Vector2(7, 7));
        }

        script.Apply(world, 0, Host);
        // Both the script and the host press pointer 0 in this frame, and the script's tap at (10,
        // 20) wins. Pointer 1003 collides with nothing and passes through.
        Assert.Equal([(0, new Vector2(10, 20)), (1003, new Vector2(7, 7))], world.Input.Touches.Select(t => (t.Id, t.Position)));

        script.Apply(world, 1, Host);
        Assert.Equal(new Vector2(500, 500), world.Input.Touches.Single(t => t.Id == 0).Position);
        // The tap is over by frame 1, so the host's pointer 0 shows again. The id was already down
        // in the frame before, hence Moved rather than a new touch.
        Assert.Equal(TouchPhase.Moved, world.Input.Touches.Single(t => t.Id == 0).Phase);
    }
}
