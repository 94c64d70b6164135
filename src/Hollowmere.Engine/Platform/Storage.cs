using System.Buffers;

namespace Hollowmere.Engine.Platform;

/// <summary>
/// The application's private storage: plain files directly inside one folder. Every name is a bare
/// file name; anything that could point elsewhere is refused with an <see cref="ArgumentException"/>.
/// </summary>
public interface IStorage
{
    string Root { get; }
    bool Exists(string name);
    /// <summary>Size in bytes. Throws <see cref="FileNotFoundException"/> when the file is missing.</summary>
    long Length(string name);
    void Copy(string source, string destination, bool overwrite);
    /// <summary>Deletes the file; a missing file is not an error.</summary>
    void Delete(string name);
    /// <summary>Creates the file anew (replacing whatever had the name) and returns a writable stream.</summary>
    Stream Create(string name);
    Stream OpenRead(string name);
    byte[] ReadAllBytes(string name);
    string FullPath(string name);
    /// <summary>Flushes <paramref name="tempName"/> to disk and renames it over <paramref name="name"/>.</summary>
    void MoveAtomically(string tempName, string name);
}

public static class StorageExtensions
{
    /// <summary>Same as <see cref="IStorage.MoveAtomically"/>.</summary>
    public static void Replace(this IStorage storage, string tempName, string name) =>
        storage.MoveAtomically(tempName, name);

    /// <summary>Writes "name.tmp" (created new), flushes it and moves it over <paramref name="name"/>.</summary>
    public static void WriteAllBytesAtomically(this IStorage storage, string name, ReadOnlySpan<byte> data)
    {
        string tempName = name + ".tmp";
        using (var stream = storage.Create(tempName))
            stream.Write(data);
        storage.MoveAtomically(tempName, name);
    }
}

/// <summary>
/// The data folder on disk. Reads only see regular files, up to <see cref="MaxReadBytes"/> (a FIFO or a
/// device reads as empty and is never opened); writes and copies create their file new, so a link
/// planted under a name is replaced rather than written through.
/// </summary>
public sealed class DataFolderStorage : IStorage
{
    const int MaxNameLength = 255;
    /// <summary>No file the game keeps in its folder comes near this.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;
    // Refused on every platform so a name that works here works everywhere.
    static readonly SearchValues<char> ForbiddenChars = SearchValues.Create("/\\:*?\"<>|");

    public DataFolderStorage(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public bool Exists(string name) => File.Exists(FullPath(name));

    /// <summary>The length a read sees: a link's target's, and 0 for anything that is not a regular file.</summary>
    public long Length(string name)
    {
        string path = FullPath(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"No file named \"{name}\" in the data folder.", path);
        return SafeFile.ReadableLength(path);
    }

    public void Copy(string source, string destination, bool overwrite)
    {
        string from = FullPath(source), to = FullPath(destination);
        if (!File.Exists(from)) throw new FileNotFoundException($"No file named \"{source}\" in the data folder.", from);
        if (!overwrite && SafeFile.EntryExists(to))
            throw new IOException($"\"{destination}\" exists already.");
        var bytes = SafeFile.ReadLimited(from, MaxReadBytes);
        using var stream = SafeFile.CreateNew(to);
        stream.Write(bytes);
    }

    public void Delete(string name)
    {
        string path = FullPath(name);
        if (File.Exists(path)) File.Delete(path);
    }

    public Stream Create(string name) => SafeFile.CreateNew(FullPath(name));

    public Stream OpenRead(string name) => new MemoryStream(ReadAllBytes(name), writable: false);

    /// <summary>The file's bytes (see <see cref="SafeFile.ReadLimited"/>); a missing file throws <see cref="FileNotFoundException"/>.</summary>
    public byte[] ReadAllBytes(string name)
    {
        string path = FullPath(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"No file named \"{name}\" in the data folder.", path);
        return SafeFile.ReadLimited(path, MaxReadBytes);
    }

    public void MoveAtomically(string tempName, string name)
    {
        string temp = FullPath(tempName);
        string target = FullPath(name);
        // The writer may have closed its stream without syncing; fsync reaches the file's data
        // through any handle, so the rename can never expose a half-written file after a crash. A link
        // or a special file (one being set aside) is only renamed: opening a FIFO would hang.
        var info = new FileInfo(temp);
        if (info.LinkTarget == null && info.Length > 0)
        {
            using var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }

    public string FullPath(string name)
    {
        ValidateName(name);
        string path = Path.GetFullPath(Path.Combine(Root, name));
        // Belt and braces: the checks above should make this impossible.
        if (!string.Equals(Path.GetDirectoryName(path), Root, StringComparison.Ordinal))
            throw new ArgumentException($"\"{name}\" does not name a file inside the data folder.", nameof(name));
        return path;
    }

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="name"/> is a bare file name.</summary>
    public static void ValidateName(string name)
    {
        if (!IsValidName(name, out string? reason))
            throw new ArgumentException($"Invalid storage file name \"{name}\": {reason}.", nameof(name));
    }

    public static bool IsValidName(string? name) => IsValidName(name, out _);

    static bool IsValidName(string? name, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(name)) reason = "the name is empty";
        else if (name.Length > MaxNameLength) reason = "the name is too long";
        else if (name.Contains("..")) reason = "it contains \"..\"";
        else if (name == ".") reason = "it names the folder itself";
        else if (Path.IsPathRooted(name)) reason = "it is a rooted path";
        else if (name.AsSpan().IndexOfAny(ForbiddenChars) >= 0) reason = "it contains a path separator or a reserved character";
        else if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Any(char.IsControl))
            reason = "it contains an invalid character";
        else if (name != name.Trim()) reason = "it starts or ends with white space";
        return reason == null;
    }
}

/// <summary>Finds and creates the folder that holds the saves, preferences and the log.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HOLLOWMERE_DATA_DIR";
    public const string AppFolderName = "hollowmere";

    /// <summary>
    /// The <c>--data-dir</c> value, else HOLLOWMERE_DATA_DIR, else $XDG_DATA_HOME/hollowmere, else
    /// ~/.local/share/hollowmere. The folder is created. Throws <see cref="IOException"/> with the
    /// path in the message when it cannot be.
    /// </summary>
    public static string Resolve(string? cliDir) =>
        Resolve(cliDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? cliDir, Func<string, string?> env, string? home)
    {
        string path = Choose(cliDir, env, home);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder {path}: {e.Message}", e);
        }
        return path;
    }

    internal static string Choose(string? cliDir, Func<string, string?> env, string? home)
    {
        if (!string.IsNullOrWhiteSpace(cliDir)) return Path.GetFullPath(cliDir);
        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        // Relative XDG paths are invalid by the XDG rules and are ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));
        if (string.IsNullOrWhiteSpace(home)) home = env("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new IOException("Cannot find a data folder: no home folder is known. Pass --data-dir or set " + EnvironmentVariable + ".");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }
}
