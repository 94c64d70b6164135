using Hollowmere.Game.Core;
using Hollowmere.Game.Story;
using System.Globalization;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;


namespace Hollowmere.Game.UI;

/// <summary>
/// Starting over without losing anything: the player file, the world file, their backups and the
/// preferences move into a folder named by the date and time, beside them in the data folder, and a
/// new game starts. Nothing is deleted; moving the files back restores the old game.
/// </summary>
public static class ProgressReset
{
    public const string FolderPrefix = "progress-";

    /// <summary>The files that make up a player's progress, as far as they exist.</summary>
    public static IReadOnlyList<string> FileNames => new[]
    {
        Master.saveFileName, Master.saveFileName + Master.saveBackupSuffix,
        StoryCore.SaveFileName, StoryCore.SaveFileName + Master.saveBackupSuffix,
        PreferenceStore.FileName,
    };

    /// <summary>
    /// Stops this game from saving and asks the host for a new game; the files move once this world
    /// has stopped running, just before the new one is built.
    /// </summary>
    public static void Request(World world)
    {
        Master.SuspendSave = true;
        world.RequestRestart(() =>
        {
            try
            {
                string folder = SetAside(Hollowmere.Engine.Platform.Services.Storage, Hollowmere.Engine.Platform.Services.Clock.Now);
                Log.Info($"Progress put aside in {folder}; a new game starts.");
            }
            catch (IOException e)
            {
                Log.Error("Could not put the progress aside, the game goes on as it was: " + e.Message);
            }
        });
    }

    /// <summary>
    /// Moves the progress files into a new dated folder inside the storage's folder and gives the game
    /// fresh, empty preferences. Returns the folder. When a file cannot be moved, the ones already moved
    /// go back and an <see cref="IOException"/> says why.
    /// </summary>
    public static string SetAside(IStorage storage, DateTime now)
    {
        // A save or a preference still on its way to the disk would land after the move.
        WriteQueue.WaitForAll();
        string folder = NewFolder(storage.Root, now);
        var moved = new List<(string from, string to)>();
        try
        {
            foreach (string name in FileNames)
            {
                string from = storage.FullPath(name);
                if (!File.Exists(from)) continue;
                string to = Path.Combine(folder, name);
                File.Move(from, to, overwrite: false);
                moved.Add((from, to));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var (from, to) in moved)
            {
                try { File.Move(to, from, overwrite: false); }
                catch (Exception back) when (back is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not move {to} back to {from}: {back.Message}");
                }
            }
            throw new IOException($"Could not move the progress into {folder}: {e.Message}", e);
        }
        var oldPrefs = Hollowmere.Engine.Platform.Services.Prefs;
        var prefs = new PreferenceStore(storage.Root) { WriteBehind = oldPrefs.WriteBehind };
        Hollowmere.Engine.Platform.Services.Install(Hollowmere.Engine.Platform.Services.Clock, prefs, storage);
        return folder;
    }

    // "progress-2027-01-04-15-02-33", or with "-2", "-3" … when a reset in the same second made one already.
    static string NewFolder(string root, DateTime now)
    {
        string stamp = FolderPrefix + now.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(root, n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(path) || File.Exists(path)) continue;
            Directory.CreateDirectory(path);
            return path;
        }
    }
}
