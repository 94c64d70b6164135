using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Core;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// The game's components on the headless host: a fresh data folder, fake clock and seeded random
/// generator, with the process-wide state reset before and after. Build the scene with
/// <see cref="Build"/>; run it with <see cref="Run"/>.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly HeadlessHost Host;
    public GameCore Core = null!;

    public GameFixture()
    {
        ProcessState.Reset();
        Log.ClearWarnings();
        Host = new HeadlessHost(new HeadlessOptions { Seed = 1234, FrameTime = Frame });
    }

    public string Folder => Host.DataFolder;
    public FakeClock Clock => Host.Clock;
    public PreferenceStore Prefs => Services.Prefs;
    public World World => Host.World;
    public string SavePath => Path.Combine(Folder, Master.saveFileName);

    public GameCore Build(GameCatalogue? catalogue = null)
    {
        Host.Load(w => Core = GameCoreScene.Build(w, catalogue));
        return Core;
    }

    /// <summary>An empty fresh world, for tests that add the components they need themselves.</summary>
    public World NewWorld() => Host.Load(_ => { });

    /// <summary>Builds the scene on a fresh world, as a restart of the app would (the data folder stays).</summary>
    public GameCore Restart() => Build();

    /// <summary>Runs frames for <paramref name="seconds"/> of game time on the host, which moves the fake clock along.</summary>
    public void Run(float seconds) => Host.RunFrames(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    public void Dispose()
    {
        DataSerialization.WaitForWrites();
        Host.Dispose();
        ProcessState.Reset();
        NumberFormat.Reset();
        Log.ClearWarnings();
    }

    public static ForgeMaterial Material(string name, int rarity = 0, double value = 1, int weight = 1, int unlockLevel = 1,
        float r = 0.5f, float g = 0.5f, float b = 0.5f) =>
        new(name, new Vector4(r, g, b, 1f), rarity, value, weight, unlockLevel);
}
