using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.UI;

/// <summary>
/// Two rounds played by the scripted player on a phone-shaped screen: at every station, in every frame
/// once the camera has arrived, no control on screen stands on the station's work area.
/// </summary>
public sealed class WorkAreaLayoutTests : IDisposable
{
    HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
    }

    static readonly Phase[] Stations = { Phase.Mining, Phase.Heating, Phase.Pouring, Phase.Hammering, Phase.Etching, Phase.Shining, Phase.Cut };

    /// <summary>Every control that takes a press and is on screen now, and the order card, with its rectangle in canvas units.</summary>
    static IEnumerable<(string name, UIRect rect, Transform at)> ShownControls(UIHandler ui)
    {
        var roots = new List<Transform>();
        if (ui.mainUI?.Transform.Parent is { } main) roots.Add(main);
        foreach (var root in roots)
            foreach (var button in root.GameObject.GetComponentsInChildren<Button>())
                if (button.GameObject.ActiveInHierarchy && button.IsInteractable && button.GameObject.GetComponent<RectTransform>() is { } rt
                    && CanvasGroup.AllowsInteraction(button.GameObject) && Overlap(rt.Rect, Screen))
                    yield return (button.GameObject.Name, rt.Rect, button.Transform);
        // The open order's card takes no press, but stands on the screen as a control does.
        if (ui.orderCard is { ActiveInHierarchy: true } card && card.GetComponent<RectTransform>() is { } cardRect)
            yield return (card.Name, cardRect.Rect, card.Transform);
    }

    // The canvas: a control still sliding in from beyond its edge is not on screen yet.
    static readonly UIRect Screen = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceWidth * 16f / 9f);

    static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // A control that is part of another (a badge on the money, a list's tab on its button) stands on it by design.
    static bool OneOnTheOther(Transform a, Transform b)
    {
        if (a == b) return true;
        for (var t = a.Parent; t != null; t = t.Parent) if (t == b) return true;
        for (var t = b.Parent; t != null; t = t.Parent) if (t == a) return true;
        return false;
    }

    // The lesson's spotlight lays a copy of the control it points at over the grey: the same control to the eye.
    static bool Copy((string name, UIRect rect, Transform at) a, (string name, UIRect rect, Transform at) b) => a.name == b.name && a.rect == b.rect;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void No_control_stands_on_a_station_s_work_area_or_on_another(int width, int height)
    {
        host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var line = GameStageHandler.instance!;
        var ui = UIHandler.instance!;
        var met = new SortedDictionary<string, string>();
        var seen = new HashSet<Phase>();
        for (int round = 1; round <= 2; round++)
        {
            var pilot = new AutoPlayer();
            for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
            {
                var (down, at) = pilot.NextTouch();
                if (down) host.Touch.Press(at); else host.Touch.Release();
                host.Step();
                if (CamTransitionController.transitioning || !Stations.Contains(line.currentPhase)) continue;
                if (WorkArea.OnScreen(line) is not { } work) continue;
                seen.Add(line.currentPhase);
                var shown = ShownControls(ui).ToList();
                foreach (var (name, rect, _) in shown)
                    if (Overlap(rect, work)) met.TryAdd($"round {round}, {line.currentPhase}: {name}", $"{rect} on the work {work}");
                for (int i = 0; i < shown.Count; i++)
                    for (int j = i + 1; j < shown.Count; j++)
                        if (Overlap(shown[i].rect, shown[j].rect) && !OneOnTheOther(shown[i].at, shown[j].at) && !Copy(shown[i], shown[j]))
                            met.TryAdd($"round {round}, {line.currentPhase}: {shown[i].name} and {shown[j].name}", $"{shown[i].rect} meets {shown[j].rect}");
            }
            Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
            host.Touch.Release();
            host.Step();
            ui.HidePopup();
            host.RunFrames(10);
        }
        Assert.Equal(Stations.Length, seen.Count);
        Assert.True(met.Count == 0, string.Join("\n", met.Select(m => m.Key + " " + m.Value)));
    }
}
