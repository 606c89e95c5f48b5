using System.Runtime.InteropServices;

namespace Rapsheet.Engine;

/// <summary>
/// Flushes a folder's entries to disk after a rename in it. On Linux and macOS a rename is durable only
/// once the folder itself is synced; Windows has no such step. A failure is harmless (the file itself
/// is already on disk), so it is ignored.
/// </summary>
internal static class DirectorySync
{
    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = Open(directory, 0);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
