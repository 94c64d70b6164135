namespace Hollowmere.Engine.Platform;

/// <summary>
/// Opening files in the data folder without trusting what stands there: a file is read only when it
/// is (or links to) a regular file with something in it, and never past a size limit; a file is
/// written only under a name created new, so a link planted under that name is replaced, never
/// written through.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The file's bytes: empty when it is missing, empty, or not a regular file (a FIFO, socket or device
    /// node has no length, and opening a FIFO would wait for a writer forever). A link is judged by the
    /// file it reaches; one that reaches no regular file with contents throws an <see cref="IOException"/>. Throws <see cref="FileTooLargeException"/> past <paramref name="maxBytes"/>, also
    /// when the file grows while it is read.
    /// </summary>
    public static byte[] ReadLimited(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var info = Target(path);
        // A link was put there by someone: one to nothing readable is said so, not taken for an empty file.
        if ((info == null || info.Length == 0) && new FileInfo(path).LinkTarget is { } link)
            throw new IOException($"{Path.GetFileName(path)} is a link to {link}, which is not a regular file with something in it.");
        if (info == null || info.Length == 0) return Array.Empty<byte>();
        if (info.Length > maxBytes) throw new FileTooLargeException(path, info.Length, maxBytes);
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(info.Length, maxBytes) + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > maxBytes) throw new FileTooLargeException(path, total, maxBytes);
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>The length a read would see: 0 for a missing, empty or non-regular file; a link's target's length.</summary>
    public static long ReadableLength(string path) => Target(path)?.Length ?? 0;

    /// <summary>
    /// A new, empty file under <paramref name="path"/>, opened for writing. Whatever stood under the name
    /// (a stale temporary file, a link, a FIFO) is removed first, and the file is created exclusively, so
    /// a name planted in between fails the call instead of being written through.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        RemoveEntry(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending. A link, or anything without a length (an empty file
    /// loses nothing; a FIFO would hang the open), is replaced by a new file.
    /// </summary>
    public static FileStream OpenAppend(string path) => OpenAppend(path, out _);

    /// <summary>As <see cref="OpenAppend(string)"/>; <paramref name="replaced"/> says whether something under the name was replaced.</summary>
    public static FileStream OpenAppend(string path, out bool replaced)
    {
        var info = new FileInfo(path);
        replaced = info.LinkTarget != null || (info.Exists && info.Length == 0);
        if (replaced) return CreateNew(path);
        if (!info.Exists)
        {
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (IOException) when (EntryExists(path))
            {
                // Something took the name in between: judge it as above.
                return OpenAppend(path, out replaced);
            }
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Removes a file or a link (never what a link points at); a missing name is not an error.</summary>
    public static void RemoveEntry(string path)
    {
        if (EntryExists(path)) File.Delete(path);
    }

    /// <summary>Whether anything stands under the name: a file, or a link (even one to nothing).</summary>
    public static bool EntryExists(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null;
    }

    static FileInfo? Target(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            FileSystemInfo? target;
            try { target = File.ResolveLinkTarget(path, returnFinalTarget: true); }
            catch (IOException) { return null; } // a loop of links reaches nothing
            return target is FileInfo file && file.Exists ? file : null;
        }
        return info.Exists ? info : null;
    }
}

/// <summary>A file longer than anything the game writes under its name.</summary>
public sealed class FileTooLargeException(string path, long length, long limit)
    : IOException($"{Path.GetFileName(path)} is {length} bytes long, more than the {limit} it may hold.")
{
    public long Length { get; } = length;
    public long Limit { get; } = limit;
}
