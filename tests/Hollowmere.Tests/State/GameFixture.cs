using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.State;

/// <summary>
/// A fresh data folder, fake clock and preference store, with every game-wide static reset before and
/// after. Build the scene with <see cref="Build"/>; run it with <see cref="Run"/>.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "hollowmere-state-" + Guid.NewGuid().ToString("N"));
    public readonly FakeClock Clock = new();
    public readonly PreferenceStore Prefs;
    public World World = null!;
    public GameCore Core = null!;

    public GameFixture()
    {
        Directory.CreateDirectory(Folder);
        Prefs = new PreferenceStore();
        Services.Install(Clock, Prefs, new DataFolderStorage(Folder));
        GameCoreScene.ResetProcessState();
        Log.ClearWarnings();
        GameRandom.Seed(1234);
    }

    public string SavePath => Path.Combine(Folder, Master.saveFileName);

    public GameCore Build(GameCatalogue? catalogue = null)
    {
        World = new World();
        Core = GameCoreScene.Build(World, catalogue);
        return Core;
    }

    /// <summary>Builds the scene on a fresh world, as a restart of the app would (the data folder stays).</summary>
    public GameCore Restart()
    {
        GameCoreScene.ResetProcessState();
        return Build();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time, moving the fake clock along.</summary>
    public void Run(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++)
        {
            World.Frame(Frame);
            Clock.Advance(Frame);
        }
    }

    public void Dispose()
    {
        GameCoreScene.ResetProcessState();
        Services.Reset();
        NumberFormat.Reset();
        Log.ClearWarnings();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    public static ForgeMaterial Material(string name, int rarity = 0, double value = 1, int weight = 1, int unlockLevel = 1,
        float r = 0.5f, float g = 0.5f, float b = 0.5f) =>
        new(name, new Vector4(r, g, b, 1f), rarity, value, weight, unlockLevel);
}
