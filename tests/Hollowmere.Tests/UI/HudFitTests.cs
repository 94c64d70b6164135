using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.UI;
using Hollowmere.Game;

namespace Hollowmere.Tests.UI;

/// <summary>Every text of the interface stays inside the screen, with a margin, at any window size.</summary>
public class HudFitTests
{
    /// <summary>The margin each text keeps from the screen's edges, in canvas units (the canvas is 1080 wide).</summary>
    const float Margin = 24f;

    static readonly string[] RoundTexts =
    {
        "Hold & Drag over hot parts to straighten and cool the sword!", "Hold & Drag to break rocks!",
        "Tap & Hold to heat the metal!", "Tap & Hold to keep heating!", "Tap & Hold to pour!", "Tap & Hold to keep pouring!",
        "Good Job!", "Forge Success!", "Failed! Hammer Broken!",
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(900, 1600)]
    public void Every_text_keeps_inside_the_screen_with_a_margin_while_it_pulses(int width, int height)
    {
        using var host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        try
        {
            var ui = UIHandler.instance!;
            var canvas = ui.mainUI!.GetComponentInParent<Canvas>()!;
            float margin = Margin * width / 1080f;
            var outside = new List<string>();
            void Check(string what)
            {
                // A panel sliding in starts past the edge on purpose: judge it once it has come to rest.
                if (host.World.FindObjectsOfType<PanelIntro>().Any(p => p.IsActiveAndEnabled && p.t < 1f)) return;
                foreach (var t in canvas.BuildDrawList().Texts)
                {
                    float left = t.Origin.X - t.OutlineWidth, right = t.Origin.X + t.Width + t.OutlineWidth;
                    if (left < margin || right > width - margin || t.Origin.Y < 0 || t.Origin.Y > height)
                        outside.Add($"{what}: \"{t.Text}\" spans {left:0}..{right:0} of {width} at y {t.Origin.Y:0}");
                }
            }

            // The home screen's title and banner.
            Check("home screen");
            host.RunFrames(2);
            // Out of the tutorial, the mining station leaves the round text to the test.
            Master.Tutorial = false;
            foreach (var text in RoundTexts)
            {
                ui.UpdateRoundEndText(text);
                ui.PulseRoundEndText(true);
                // Long enough for the pulse to reach its largest and come back.
                for (int f = 0; f < 150; f++) { host.Step(); Check(text); }
            }
            foreach (var material in MaterialDatabase.instance!.forgeMaterials)
            {
                ui.ShowFadeMessage(OreNugget.DiscoveryText(material), 1.5f);
                host.Step();
                Check("the discovery of " + material.name);
            }
            Assert.True(outside.Count == 0, string.Join("\n", outside.Distinct().Take(40)));
        }
        finally { ProcessState.Reset(); }
    }
}
