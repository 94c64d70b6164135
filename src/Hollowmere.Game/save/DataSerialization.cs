using Hollowmere.Game.Story;
using Hollowmere.Game.Core;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Save;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// Reads and writes the player file and the world file in the data folder, each with a backup copy
/// (the file name followed by "bu").
/// </summary>
public static class DataSerialization
{
    public const string BackupSuffix = Master.saveBackupSuffix;
    /// <summary>A new file is written under this suffix first, then moved over the old one.</summary>
    public const string TempSuffix = ".tmp";
    /// <summary>A main file that did not decode is kept under this suffix.</summary>
    public const string CorruptSuffix = ".corrupt";

    const string PlayerWarning = "Error loading save file. ";
    const string WorldWarning = "Error loading world file. ";

    /// <summary>
    /// Writes the player graph. The previous non-empty file becomes the backup, and the new file is
    /// flushed under a temporary name and moved into place, so a crash at any moment leaves the old
    /// file or the new one whole, never a torn one. Write failures reach the caller.
    /// </summary>
    public static void BinarySave(string fileName, PlayerData? data)
    {
        if (data is null) return;
        var bytes = SaveWriter.Write(data);
        WaitForWrites();
        Write(Services.Storage, fileName, bytes);
    }

    public static void BinarySaveWorldData(string fileName, WorldData? data)
    {
        if (data is null) return;
        var bytes = SaveWriter.Write(data);
        WaitForWrites();
        Write(Services.Storage, fileName, bytes);
    }

    /// <summary>
    /// As <see cref="BinarySave"/>, but the caller's thread only takes a snapshot of the record (see
    /// <see cref="SaveSnapshot"/>); the encoding, the backup copy, the flushes and the rename run on a
    /// worker. Saves run one after another in the order they were made, so files land in that order,
    /// and each keeps the old-or-new guarantee; the caller never waits for an earlier save. A failed
    /// save calls <paramref name="failed"/> on the worker before its task ends (so a caller of
    /// <see cref="WaitForWrites"/> sees its effect), and the task fails with it.
    /// </summary>
    public static Task BinarySaveInBackground(string fileName, PlayerData? data, Action<Exception>? failed = null)
    {
        if (data is null) return Task.CompletedTask;
        var snapshot = SaveSnapshot.Of(data);
        return Queue(fileName, () => SaveWriter.Write(snapshot), failed);
    }

    /// <summary>As <see cref="BinarySaveInBackground"/>, for the world graph; it queues behind player saves too.</summary>
    public static Task BinarySaveWorldDataInBackground(string fileName, WorldData? data, Action<Exception>? failed = null)
    {
        if (data is null) return Task.CompletedTask;
        var snapshot = SaveSnapshot.Of(data);
        return Queue(fileName, () => SaveWriter.Write(snapshot), failed);
    }

    static Task Queue(string fileName, Func<byte[]> encode, Action<Exception>? failed)
    {
        var storage = Services.Storage;
        return WriteQueue.Enqueue(() =>
        {
            try
            {
                Write(storage, fileName, encode());
            }
            catch (Exception e)
            {
                failed?.Invoke(e);
                throw;
            }
        });
    }

    /// <summary>
    /// Returns once every background write has finished (their failures went to their own tasks).
    /// Reads, deletes and quitting call this, so they see the last save.
    /// </summary>
    public static void WaitForWrites() => WriteQueue.WaitForAll();

    /// <summary>
    /// The player record, or null when the file is missing, empty, unreadable or holds some other
    /// record. An unreadable file logs "Error loading save file. " and the reason.
    /// </summary>
    public static PlayerData? BinaryLoad(string fileName, bool fromBackup) =>
        Load(fileName, fromBackup, (bytes, repairs) => SaveReader.ReadPlayer(bytes, SaveLimits.ForGame(), repairs), PlayerWarning, "Repaired the save file: ");

    public static WorldData? BinaryLoadWorldData(string fileName, bool fromBackup) =>
        Load(fileName, fromBackup, (bytes, repairs) => SaveReader.ReadWorld(bytes, SaveLimits.ForGame(), repairs), WorldWarning, "Repaired the world file: ");

    /// <summary>Deletes the file if it exists; its backup stays.</summary>
    public static void DeleteFile(string fileName)
    {
        WaitForWrites();
        Services.Storage.Delete(fileName);
    }

    public static bool FileExists(string fileName)
    {
        WaitForWrites();
        return Services.Storage.Exists(fileName);
    }

    public static bool FileBackupExists(string fileName)
    {
        WaitForWrites();
        return Services.Storage.Exists(fileName + BackupSuffix);
    }

    public static string GetPathForFileName(string fileName) => Services.Storage.FullPath(fileName);

    static void Write(IStorage storage, string fileName, byte[] bytes)
    {
        string backup = fileName + BackupSuffix;
        // An empty main file is what a cut-short write used to leave; it must never replace a good backup.
        if (storage.Exists(fileName) && storage.Length(fileName) > 0)
            WriteThroughTemp(storage, backup, temp => storage.Copy(fileName, temp, overwrite: true));
        WriteThroughTemp(storage, fileName, temp =>
        {
            using var stream = storage.Create(temp);
            stream.Write(bytes);
        });
    }

    static void WriteThroughTemp(IStorage storage, string name, Action<string> writeTemp)
    {
        string temp = name + TempSuffix;
        try
        {
            writeTemp(temp);
            storage.MoveAtomically(temp, name);
        }
        catch
        {
            try
            {
                storage.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The original failure is the one worth reporting; a stale temp file is overwritten next time.
            }
            throw;
        }
    }

    static T? Load<T>(string fileName, bool fromBackup, Func<byte[], SaveRepairs, T?> read, string warning, string repaired) where T : class
    {
        string name = fromBackup ? fileName + BackupSuffix : fileName;
        WaitForWrites();
        IStorage? storage = null;
        try
        {
            storage = Services.Storage;
            if (!storage.Exists(name)) return null;
            long length = storage.Length(name);
            if (length > SaveReader.MaxFileBytes)
                throw new InvalidDataException($"The file is {length} bytes long, more than a save file can be.");
            // An empty file (or a FIFO or device, which read as empty without being opened) is no save.
            var bytes = storage.ReadAllBytes(name);
            if (bytes.Length == 0) return null;
            var repairs = new SaveRepairs();
            var record = read(bytes, repairs);
            if (record == null) SetAside(storage, name);
            // Each kind of repair once: the player keeps the game and the log says what was changed.
            else foreach (var line in repairs.Lines) Log.Warning(repaired + line + (fromBackup ? " (in the backup)" : ""));
            return record;
        }
        catch (Exception e)
        {
            Log.Warning(warning + e.Message);
            // Whatever the failure (a torn file ends in the middle of a record, a file we may not read
            // fails the same way every time), a file left in place would be copied over the backup by
            // the next save, or, as the backup, replaced by a new game's second save.
            if (storage != null) SetAside(storage, name);
            return null;
        }
    }

    /// <summary>
    /// Moves a file that did not load to NAME.corrupt (NAME.corrupt2 … when that is taken, so an earlier
    /// one is kept), where it stays for a look at what went wrong and no save can copy it anywhere.
    /// </summary>
    static void SetAside(IStorage storage, string name)
    {
        try
        {
            string aside = name + CorruptSuffix;
            for (int n = 2; n <= MaxSetAside && storage.Exists(aside); n++) aside = name + CorruptSuffix + n;
            storage.MoveAtomically(name, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not set the damaged file {name} aside: {e.Message}");
        }
    }

    const int MaxSetAside = 9;
}
