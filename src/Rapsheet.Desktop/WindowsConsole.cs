using System.Runtime.InteropServices;

namespace Rapsheet.Desktop;

/// <summary>
/// On Windows the game is a windowed program, so starting it opens no console window beside it.
/// Started from a terminal it borrows that terminal's console, so that --help, the autoplay lines
/// and the log still reach it; output sent to a file or a pipe already has its place and is left so.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var handle = GetStdHandle(StdOutput);
        if (handle != IntPtr.Zero && handle != new IntPtr(-1)) return;
        if (!AttachConsole(AttachParentProcess)) return;   // started from the desktop: no console at all
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);
}
