using System.Runtime.InteropServices;

namespace Rapsheet.Desktop;

/// <summary>
/// Opening a window with no display kills the process inside the windowing library, so on Linux we
/// ask the X server first and leave with a message the player can act on.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // The window library speaks X11; a Wayland desktop serves it through XWayland, which sets DISPLAY.
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return "There is no X display to open a window on (DISPLAY is not set; on a Wayland desktop, XWayland provides one).";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"The display '{x}' cannot be opened.";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed.";
        }
    }
}
