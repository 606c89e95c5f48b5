namespace Rapsheet.Engine;

/// <summary>
/// One file that is always replaced whole: the bytes go to a temporary file beside it, which is synced,
/// renamed over it, and the folder synced, so a crash leaves either the old file or the new one. The
/// player store writes through it on its own thread, so the little a write allocates never falls on
/// the playing thread.
/// </summary>
internal sealed class DurableFile
{
    private readonly string target, temp, folder;

    public DurableFile(string target)
    {
        this.target = target;
        temp = target + ".tmp";
        folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
    }

    public string Target => target;

    /// <summary>Replaces the file with <paramref name="bytes"/>; an IOException says what went wrong.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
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
}
