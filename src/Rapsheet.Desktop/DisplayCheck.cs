using System.Runtime.InteropServices;

namespace Rapsheet.Desktop;

/// <summary>
/// Opening a window with no display kills the process inside the windowing library, so on Linux we
/// ask the X server first and leave with a message the player can act on. The question is asked on
/// another core as soon as start-up begins; on the same connection the GL library then loads the
/// graphics driver, which takes tens of milliseconds (a software driver brings a whole compiler
/// with it), so that the window finds it loaded instead of loading it while the player waits.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial IntPtr glXGetFBConfigs(IntPtr display, int screen, int* count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    private static readonly TaskCompletionSource<string?> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static Thread? asking;
    private static IntPtr display;

    /// <summary>Starts asking (Linux only); <see cref="Problem"/> waits for the answer.</summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || asking != null) return;
        asking = new Thread(Ask) { IsBackground = true, Name = "display check" };
        asking.Start();
    }

    /// <summary>Why no window can open, in words for the player; null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        Begin();
        return answer.Task.GetAwaiter().GetResult();
    }

    /// <summary>Closes the connection, once the window has its own (waiting for the driver's loading to end).</summary>
    public static void End()
    {
        asking?.Join();
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private static unsafe void Ask()
    {
        // The window library speaks X11; a Wayland desktop serves it through XWayland, which sets DISPLAY.
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            answer.SetResult("There is no X display to open a window on (DISPLAY is not set; on a Wayland desktop, XWayland provides one).");
            return;
        }
        try
        {
            // Two connections are used from two threads: the library must be told before either opens.
            XInitThreads();
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            answer.SetResult("The X11 library (libX11.so.6) is not installed.");
            return;
        }
        answer.SetResult(display == IntPtr.Zero ? $"The display '{x}' cannot be opened." : null);
        if (display == IntPtr.Zero) return;
        try
        {
            int count;
            var configs = glXGetFBConfigs(display, 0, &count);
            if (configs != IntPtr.Zero) XFree(configs);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL library: the window reports that itself.
        }
    }
}
