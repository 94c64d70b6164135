using Hollowmere.Engine.Platform;

namespace Hollowmere.Desktop;

/// <summary>
/// The developer options (an interface tour, a scripted player, a developer scene) write saves of their
/// own, so they never run on a player's folder: without a folder named on the command line or in the
/// environment they get a fresh one, and a named folder that holds a save is refused.
/// </summary>
public static class DeveloperRun
{
    public static bool Applies(Options options) =>
        options.Tour || options.Autoplay || !options.Scene.Equals("game", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The data folder to use: the one named (<c>--data-dir</c>, else the environment) for a player's run;
    /// for a developer run a fresh folder, or the named one when it holds no save. Null with
    /// <paramref name="error"/> set when the named folder holds a save.
    /// </summary>
    public static string? DataDir(Options options, Func<string, string?> env, out string? error)
    {
        error = null;
        if (!Applies(options)) return options.DataDir;
        string? named = !string.IsNullOrWhiteSpace(options.DataDir) ? options.DataDir : env(DataFolder.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(named))
        {
            string fresh = Directory.CreateTempSubdirectory("hollowmere-dev-").FullName;
            Console.Error.WriteLine($"[info] {What(options)} runs in a fresh data folder of its own: {fresh}");
            return fresh;
        }
        string folder = Path.GetFullPath(named);
        if (HoldsSave(folder))
        {
            error = $"{What(options)} writes saves of its own and will not run on {folder}, which holds a player's save. " +
                "Leave out --data-dir (and HOLLOWMERE_DATA_DIR) to run in a fresh folder, or name an empty one.";
            return null;
        }
        return folder;
    }

    static string What(Options o) =>
        o.Tour ? "The interface tour" : o.Autoplay ? "The scripted player" : $"The developer scene '{o.Scene}'";

    static bool HoldsSave(string folder)
    {
        foreach (var name in new[] { Hollowmere.Game.Core.Master.saveFileName, Hollowmere.Game.Story.StoryCore.SaveFileName })
        {
            foreach (var file in new[] { name, name + Hollowmere.Game.Save.DataSerialization.BackupSuffix })
            {
                string path = Path.Combine(folder, file);
                if (File.Exists(path) || new FileInfo(path).LinkTarget != null) return true;
            }
        }
        return false;
    }
}
