using System.Text;

namespace Hollowmere.Engine.Platform;

/// <summary>
/// One copy of the game per data folder: the copy that opens the folder holds "hollowmere.lock" locked
/// for as long as it runs. The lock is the operating system's, so it goes with the process however it
/// ends: a lock file left by a crash is stale and the next start takes it over. The file holds the
/// holder's process id, for a person looking at the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hollowmere.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock, or returns null when another process holds it. Throws
    /// <see cref="IOException"/> when the lock file cannot be made at all (the folder is read-only, say).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        // A link planted under the name is replaced: the lock is never taken on a file elsewhere.
        if (new FileInfo(path).LinkTarget != null) SafeFile.RemoveEntry(path);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Held: the holder's lock also keeps its process id from being read here.
            return null;
        }
        try
        {
            var text = Encoding.UTF8.GetBytes("process " + Environment.ProcessId + "\n");
            stream.SetLength(0);
            stream.Write(text);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new DataFolderLock(stream, path);
    }

    /// <summary>The message the second copy shows and logs.</summary>
    public static string AlreadyInUse(string dataFolder) =>
        $"Hollowmere is already running on the data folder {dataFolder}. " +
        "This copy will not play or save, so the other copy's game is not overwritten. Close the other copy first, " +
        "or start this one with its own --data-dir.";

    /// <summary>Releases the lock; the file stays (a later start takes it over).</summary>
    public void Dispose() => stream.Dispose();
}
