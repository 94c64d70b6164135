/*
 * Runs the desktop game from its command line and turns every outcome into an exit code. Main
 * registers the scenes, then serves the requests that need no window (picture checks, help,
 * desktop entry, save dump), each of which returns at once. For a game run it checks the scene and
 * its scripted player, settles and locks the data folder, installs the services and looks for a
 * display before it opens the window. The frame loop then runs until it ends, the game is saved,
 * and the app is disposed before the folder lock.
 */
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Desktop;

public static class Program
{
    /// <summary>
    /// ExitUsage answers a command line that cannot be served as written; ExitFailure answers a
    /// valid request that did not succeed.
    /// </summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
        Hollowmere.Game.Scene.SceneRegistration.Register();
        // Comes before Options.Parse because these commands carry bare file names; null means the
        // arguments are not a picture command and the start goes on.
        if (PictureCommand(args) is int checkedPictures) return checkedPictures;
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Options.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return ExitOk;
        }

        if (options.InstallDesktopEntry) return DesktopEntry.Install(Console.Out, Console.Error);

        if (options.DumpSave != null)
            return Hollowmere.Game.Save.SaveDump.Run(options.DumpSave, Console.Out, Console.Error) == 0 ? ExitOk : ExitFailure;

        if (!SceneCatalog.TryGet(options.Scene, out var build))
        {
            Console.Error.WriteLine($"There is no scene '{options.Scene}'. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return ExitUsage;
        }
        if (options.Autoplay && !AutoPilots.Scenes.Contains(options.Scene, StringComparer.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"The scene '{options.Scene}' has no scripted player; --autoplay works with: {string.Join(", ", AutoPilots.Scenes)}.");
            return ExitUsage;
        }
        // A tour is listed among the scripted players under the scene's name plus ":tour", so a
        // scene can have a player and still no tour.
        if (options.Tour && !AutoPilots.Scenes.Contains(options.Scene + ":tour", StringComparer.OrdinalIgnoreCase))
        {
            // Cuts the five characters of ":tour", so "abc:tour" is shown as "abc".
            var toured = AutoPilots.Scenes.Where(s => s.EndsWith(":tour", StringComparison.Ordinal)).Select(s => s[..^5]);
            Console.Error.WriteLine($"The scene '{options.Scene}' has no interface tour; --tour works with: {string.Join(", ", toured)}.");
            return ExitUsage;
        }

        string? chosen = DeveloperRun.DataDir(options, Environment.GetEnvironmentVariable, out var refused);
        if (refused != null)
        {
            Console.Error.WriteLine(refused);
            return ExitUsage;
        }

        string dataFolder;
        DataFolderLock? folderLock;
        try
        {
            dataFolder = DataFolder.Resolve(chosen);
            // The lock is taken before the services are installed on the folder; without it the
            // run ends here.
            folderLock = SecondCopy.Lock(dataFolder, options);
            if (folderLock == null) return ExitFailure;
            InstallDesktopServices(dataFolder);
            // Needs Services.Prefs, so it must follow the installation of the services.
            options = WindowMode.Remembered(options, Services.Prefs);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFailure;
        }
        // Declared at method level so the lock outlives the app's using block and the last save,
        // and is released on the early returns below too.
        using var heldLock = folderLock;

        if (!DisplayCheck.TryFind(out var problem))
        {
            Console.Error.WriteLine(problem);
            return ExitFailure;
        }

        // The sounds are made once the first frame is up: made earlier, they slow the start down.
        Hollowmere.Game.Sound.GameSound.WillMakeAhead();
        DesktopApp app;
        try
        {
            // The frame report groups the game's frames by station.
            app = new DesktopApp(options, build, () => Hollowmere.Game.Forge.GameStageHandler.instance?.currentPhase.ToString())
            {
                FirstFrameShown = () => _ = Hollowmere.Game.Sound.GameSound.MakeAhead(),
            };
        }
        catch (WindowNotOpenedException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFailure;
        }
        int code;
        QuitSignals.Register();
        using (app)
        {
            // The save that follows stays inside the using block, so it runs while the app is not
            // yet disposed.
            code = app.Run();
            // Whatever ended the loop, what was played since the last save is kept.
            Hollowmere.Game.Save.QuitSave.Run();
        }
        return code;
    }

    // The picture checks take a list of files, not options: "--check-png [--stats] PATH...",
    // "--same-picture A B [TOLERANCE]".
    static int? PictureCommand(string[] args)
    {
        if (args.Length == 0) return null;
        if (args[0] == "--check-png")
        {
            // "--stats" counts only directly after the command; anywhere later it is taken as a
            // path.
            bool each = args.Length > 1 && args[1] == "--stats";
            var paths = args.Skip(each ? 2 : 1).ToList();
            return PictureCheck.Check(paths, each, Console.Out);
        }
        if (args[0] != "--same-picture") return null;
        int tolerance = 0;
        // With three arguments the tolerance stays 0; a fourth must be a whole number, so "3"
        // passes while "256" or "x" gives the usage error.
        if (args.Length is not (3 or 4) || (args.Length == 4 && !(int.TryParse(args[3], out tolerance) && tolerance is >= 0 and <= 255)))
        {
            Console.Error.WriteLine("--same-picture wants two PNGs and, after them, the largest difference of a channel allowed (0 to 255, default 0).");
            return ExitUsage;
        }
        return PictureCheck.Same(args[1], args[2], tolerance, Console.Out);
    }

    /// <summary>The data folder's services and what only a desktop has: a browser for links.</summary>
    public static void InstallDesktopServices(string dataFolder)
    {
        Services.Install(dataFolder);
        Links.Opener = new ProcessLinkOpener();
    }
}
