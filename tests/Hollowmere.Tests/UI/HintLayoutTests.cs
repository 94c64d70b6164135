using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Shining;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.UI;

/// <summary>
/// The first round played by the scripted player: at the grinding wheel, where the sword stands upright
/// up to the progress bar, the round's hint, the shine caption and any hand stand clear of the sword and
/// of every control, in every frame once the camera has arrived.
/// </summary>
public sealed class HintLayoutTests : IDisposable
{
    HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
    }

    static readonly string[] Hints = { "RoundEndText", "StationProgress", "TappingHand", "BottomTappingHand", "FreeGiftHand", "Pointing Hand" };

    static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>What each hint draws now, in canvas units, by the hint's name.</summary>
    static Dictionary<string, UIRect> DrawnHints(Canvas canvas)
    {
        var list = canvas.BuildDrawList();
        var spans = new Dictionary<string, (int from, int to)>();
        for (int i = 0; i < list.Count; i++)
            for (var t = list[i].Source?.Transform; t != null; t = t.Parent)
                if (Hints.Contains(t.GameObject.Name))
                {
                    spans[t.GameObject.Name] = spans.TryGetValue(t.GameObject.Name, out var s) ? (s.from, i + 1) : (i, i + 1);
                    break;
                }
        return spans.ToDictionary(s => s.Key, s => canvas.ScreenToCanvas(DrawBounds.Of(list, s.Value.from, s.Value.to)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void At_the_wheel_no_hint_stands_on_the_sword_or_a_control(int width, int height)
    {
        host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var line = GameStageHandler.instance!;
        var ui = UIHandler.instance!;
        var canvas = ui.mainUI!.GetComponentInParent<Canvas>()!;
        var met = new SortedDictionary<string, string>();
        var seen = new HashSet<string>();
        var pilot = new AutoPlayer();
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            if (CamTransitionController.transitioning || line.currentPhase != Phase.Shining) continue;
            if (WorkArea.OnScreen(line) is not { } sword) continue;
            var controls = ui.mainUI.GetComponentsInChildren<Button>()
                .Where(b => b.GameObject.ActiveInHierarchy && b.IsInteractable && CanvasGroup.AllowsInteraction(b.GameObject))
                .Select(b => (b.GameObject.Name, b.GameObject.GetComponent<RectTransform>()!.Rect)).ToList();
            foreach (var (hint, drawn) in DrawnHints(canvas))
            {
                if (drawn.IsEmpty) continue;
                seen.Add(hint);
                if (Overlap(drawn, sword)) met.TryAdd(hint + " on the sword", $"{drawn} on {sword}");
                foreach (var (name, rect) in controls)
                    if (Overlap(drawn, rect)) met.TryAdd(hint + " on " + name, $"{drawn} on {rect}");
            }
        }
        Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        // The first round teaches the wheel: its hint and the shine gained both showed there.
        Assert.Contains("RoundEndText", seen);
        Assert.Contains("StationProgress", seen);
        Assert.True(met.Count == 0, string.Join("\n", met.Select(m => m.Key + ": " + m.Value)));
    }
}
