using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// The whole game scene on a fresh world with a temporary data folder, a fake clock, an English
/// number format and every game-wide static reset before and after.
/// </summary>
public sealed class LineFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly HeadlessHost Host;
    public ForgeSceneContext Scene = null!;

    public LineFixture()
    {
        ProcessState.Reset();
        Log.ClearWarnings();
        Haptics.Clear();
        Host = new HeadlessHost(new HeadlessOptions { Seed = 4321, FrameTime = Frame, ScreenWidth = 540, ScreenHeight = 960 });
        NumberFormat.Culture = CultureInfo.GetCultureInfo("en-US");
    }

    public string Folder => Host.DataFolder;
    public FakeClock Clock => Host.Clock;
    public World World => Host.World;
    public PreferenceStore Prefs => Services.Prefs;
    public GameCore Core => Scene.Core;
    public GameStageHandler Line => Scene.Core.Line;
    public UIHandler UI => Scene.Core.UI;
    public Master Master => Scene.Core.Master;
    public CamTransitionController Moves => Scene.CameraMoves;

    public ForgeSceneContext Build()
    {
        Host.Load(w => Scene = ForgeScene.Build(w));
        AddMissingStationViewpoints(Scene);
        return Scene;
    }

    /// <summary>
    /// Viewpoints of stations whose builders are not on the line yet, so a round's camera moves (and
    /// their continuations) run as they will with every station in place.
    /// </summary>
    static void AddMissingStationViewpoints(ForgeSceneContext scene)
    {
        var m = scene.CameraMoves;
        void Add(CamTransitionController.CamPosition which, Transform? existing, Vector3 at)
        {
            if (existing == null) scene.AddViewpoint(which, at + new Vector3(0, 3, -5), at);
        }
        Add(CamTransitionController.CamPosition.Rock, m.rockPos, StationLayout.RockPlatform);
        Add(CamTransitionController.CamPosition.RockU, m.rockPos_u, StationLayout.RockPlatform + Vector3.UnitX);
        Add(CamTransitionController.CamPosition.Crucible, m.cruciblePos, StationLayout.Crucible);
        Add(CamTransitionController.CamPosition.CrucibleU, m.cruciblePos_u, StationLayout.Crucible + Vector3.UnitX);
        Add(CamTransitionController.CamPosition.Pouring, m.pourPos, StationLayout.CastingTable);
        Add(CamTransitionController.CamPosition.PouringU, m.pourPos_u, StationLayout.CastingTable + Vector3.UnitX);
        Add(CamTransitionController.CamPosition.Hammer, m.hammerPos, StationLayout.Anvil);
        Add(CamTransitionController.CamPosition.HammerU, m.hammerPos_u, StationLayout.Anvil + Vector3.UnitX);
    }

    /// <summary>A new game that has left the home screen by itself and is mining its first round.</summary>
    public ForgeSceneContext BuildNewGame()
    {
        Build();
        Run(0.1f);
        return Scene;
    }

    /// <summary>The scene again on a fresh world, as a restart of the app would (the data folder stays).</summary>
    public ForgeSceneContext Restart() => Build();

    /// <summary>Runs whole frames for <paramref name="seconds"/> with the touch held or not.</summary>
    public void Run(float seconds, bool held = false)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) Step(held);
    }

    /// <summary>One frame on the host with the touch held (or not) in the middle of the upper screen.</summary>
    public void Step(bool held = false)
    {
        Host.Touch.Clear();
        var at = new Vector2(270, 300);
        if (held) Host.Touch.Press(at); else Host.Touch.Release();
        Host.Step();
    }

    /// <summary>Runs until the camera has finished its move (at most <paramref name="maxSeconds"/>).</summary>
    public void RunUntilStill(float maxSeconds = 3f)
    {
        for (int i = 0; i < maxSeconds / Frame && CamTransitionController.transitioning; i++) Step();
        Step();
    }

    /// <summary>Clicks a button the way a finger would, through the canvas.</summary>
    public static void Click(GameObject button) => button.GetComponent<Button>()!.OnClick.Invoke();

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        NumberFormat.Reset();
        Log.ClearWarnings();
        Haptics.Clear();
        Review.Reset();
        Links.Reset();
    }
}
