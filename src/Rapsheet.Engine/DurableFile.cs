using System.Runtime.InteropServices;
using System.Text;

namespace Rapsheet.Engine;

/// <summary>
/// One file that is always replaced whole: the bytes go to a temporary file beside it, which is synced,
/// renamed over it, and the folder synced, so a crash leaves either the old file or the new one. On
/// Linux it goes straight through the C library with the paths encoded once, so a write allocates
/// nothing (the player store writes during play); elsewhere through .NET's own files.
/// </summary>
internal sealed class DurableFile
{
    private const int WriteOnly = 0x1, Create = 0x40, Truncate = 0x200, CloseOnExec = 0x80000;  // Linux's open flags
    private const int Interrupted = 4;                                                           // EINTR

    private readonly string target, temp, folder;
    // Null-ended UTF-8 paths for the C library; null where it is not used.
    private readonly byte[]? targetPath, tempPath, folderPath;

    public DurableFile(string target) : this(target, OperatingSystem.IsLinux())
    {
    }

    /// <summary><paramref name="direct"/>: through the C library (Linux only), or through .NET's files.</summary>
    internal DurableFile(string target, bool direct)
    {
        this.target = target;
        temp = target + ".tmp";
        folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        if (!direct) return;
        targetPath = NullEnded(target);
        tempPath = NullEnded(temp);
        folderPath = NullEnded(folder);
    }

    public string Target => target;

    /// <summary>Replaces the file with <paramref name="bytes"/>; an IOException says what went wrong.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (targetPath == null || !WriteNative(bytes)) WriteManaged(bytes);
    }

    private void WriteManaged(ReadOnlySpan<byte> bytes)
    {
        using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(file, bytes, 0);
            RandomAccess.FlushToDisk(file);
        }
        File.Move(temp, target, overwrite: true);
        // The rename lives in the folder: sync it too, or a power cut may bring the old name back.
        DirectorySync.Flush(folder);
    }

    // False when the C library cannot be called here at all (then .NET's files do it).
    private bool WriteNative(ReadOnlySpan<byte> bytes)
    {
        int fd;
        try { fd = Open(tempPath!, WriteOnly | Create | Truncate | CloseOnExec, 0x1B6 /* 0666, less the umask */); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if (fd < 0) throw Failure("cannot create", temp);
        try
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = WriteBytes(fd, in bytes[done], bytes.Length - done);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                    throw Failure("cannot write", temp);
                }
                done += (int)n;
            }
            if (FSync(fd) != 0) throw Failure("cannot sync", temp);
        }
        finally
        {
            Close(fd);
        }
        if (Rename(tempPath!, targetPath!) != 0) throw Failure("cannot rename over", target);
        var dir = Open(folderPath!, 0, 0);
        if (dir >= 0)
        {
            // As in DirectorySync: the file itself is on disk already, so a folder that will not sync is no failure.
            FSync(dir);
            Close(dir);
        }
        return true;
    }

    // Only a failure allocates: the message.
    private static IOException Failure(string what, string file)
    {
        var error = Marshal.GetLastPInvokeError();
        return new IOException($"{what} '{file}': {Marshal.GetPInvokeErrorMessage(error)}", error);
    }

    private static byte[] NullEnded(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteBytes(int fd, in byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename(byte[] from, byte[] to);
}
