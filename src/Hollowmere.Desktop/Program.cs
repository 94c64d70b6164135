using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    public static int Main(string[] args)
    {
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

        if (options.DumpSave != null)
            return Hollowmere.Game.SaveDump.Run(options.DumpSave, Console.Out, Console.Error) == 0 ? ExitOk : ExitFailure;

        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
            Services.Install(dataFolder);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFailure;
        }

        Hollowmere.Game.SceneRegistration.Register();
        if (!SceneCatalog.TryGet(options.Scene, out var build))
        {
            Console.Error.WriteLine($"There is no scene '{options.Scene}'. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return ExitUsage;
        }

        if (!DisplayCheck.TryFind(out var problem))
        {
            Console.Error.WriteLine(problem);
            return ExitFailure;
        }

        // The frame report groups the game's frames by station.
        using var app = new DesktopApp(options, build, () => Hollowmere.Game.GameStageHandler.instance?.currentPhase.ToString());
        return app.Run();
    }
}
