using System.Runtime.InteropServices;
using Ringbow.Platform;

namespace Ringbow.Desktop;

/// <summary>
/// Counts presses of the left mouse button as the X server sees them (XInput 2's raw button events on a
/// connection of its own), so a click pressed and released between two frames still counts: raylib
/// reads the button once a frame as a state, and a quick click leaves it up at both reads. Without X or
/// XInput 2 it counts nothing, and the button's state is all there is.
/// </summary>
public sealed unsafe partial class ButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;

    private ButtonPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Starts counting on the display raylib uses; null (with a debug line) when it cannot.</summary>
    public static ButtonPresses? Open(ILog log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                log.Line("input: no XInput 2; a click shorter than a frame may be missed");
                return null;
            }
            byte* mask = stackalloc byte[2];
            mask[0] = 0;
            mask[1] = 1 << (XiRawButtonPress & 7);
            var eventMask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 2, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XFlush(display);
            return new ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Line($"input: {e.Message}; a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>The left-button presses since the last take.</summary>
    public int Take()
    {
        int presses = 0;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            if (cookie->EvType == XiRawButtonPress && ((XIRawEventHead*)cookie->Data)->Detail == LeftButton) presses++;
            XFreeEventData(_display, cookie);
        }
        return presses;
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // The head of XIRawEvent, up to the button.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
