using System.Text;

namespace Rapsheet.Engine.Hosting;

/// <summary>
/// One game per data folder: the first holds <c>rapsheet.lock</c> open and locked for as long as it
/// runs, and a second one is refused instead of keeping a copy of the store of its own that the last
/// writer would win with. The system drops the lock when the process ends, so a crash leaves no stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rapsheet.lock";

    public enum Outcome { Acquired, HeldByAnother, ReadOnly }

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, Outcome outcome, string? problem)
    {
        this.stream = stream;
        Result = outcome;
        Problem = problem;
    }

    public Outcome Result { get; }

    /// <summary>Why the lock was not taken, in words for the player; null when it was.</summary>
    public string? Problem { get; }

    public static DataFolderLock Acquire(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            fs.Write(Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n"));
            fs.Flush();
            return new DataFolderLock(fs, Outcome.Acquired, null);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException || (ex is IOException && !CanWriteIn(dataDirectory)))
        {
            return new DataFolderLock(null, Outcome.ReadOnly, $"the data folder {dataDirectory} cannot be written to ({ex.Message})");
        }
        catch (IOException)
        {
            return new DataFolderLock(null, Outcome.HeldByAnother,
                $"another Rapsheet is already playing with the data folder {dataDirectory}; close it first, or give this one its own --data-dir");
        }
    }

    private static bool CanWriteIn(string dir)
    {
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream?.Dispose();
}
