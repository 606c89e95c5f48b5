using System.Runtime.InteropServices;

namespace Rapsheet.Desktop;

/// <summary>
/// The window library keeps only the mouse buttons' state at each frame, so a click whose press and
/// release both arrive between two frames (a quick click, a touchpad tap) leaves no trace in it. The
/// X server tells every client that asks of each raw button release (XInput 2), whoever holds the
/// pointer: this listens on a connection of its own. A release counts only while the game window has
/// the focus and the pointer (the caller checks both). Without X11 or XInput 2 it hears nothing.
/// </summary>
internal sealed unsafe partial class X11Releases : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private IntPtr display;
    private int opcode;

    public static X11Releases? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out var op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XI_RawButtonRelease >> 3] = (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11Releases { display = d, opcode = op };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button releases anywhere on the display since the last call.</summary>
    public int TakeLeftReleases()
    {
        var count = 0;
        if (display == IntPtr.Zero) return 0;
        var ev = stackalloc byte[192];   // an XEvent is a union of 24 longs
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            // A generic event cookie: type, serial, send_event, display, extension (32), evtype (36), cookie, data (48).
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || *(int*)(ev + 36) != XI_RawButtonRelease) continue;
            if (XGetEventData(display, ev) == 0) continue;
            var raw = *(byte**)(ev + 48);
            if (raw != null && *(int*)(raw + 56) == 1) count++;   // the raw event's detail is the button
            XFreeEventData(display, ev);
        }
        return count;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
