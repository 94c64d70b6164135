using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Forge.Etching;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.UI;
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

/// <summary>
/// How far along the etching, the shining and the cutting are, as mining has its nugget count: the share
/// of the pattern revealed, the shine gained, the cuts still to make. Under the round's progress bar,
/// whose values stay its own, while the station runs.
/// </summary>
public class StationProgress : Component
{
    public const float FontSize = 50f;
    public Label? label;
    string shown = "";

    /// <summary>The caption for the line's current station, or "" where there is none to show.</summary>
    public static string Caption(GameStageHandler line) => Caption(Shows(line));

    /// <summary>What the caption says, as a station and a number: the whole percent, or the cuts left.</summary>
    static (GameStageHandler.Phase station, int value) Shows(GameStageHandler line) => line.currentPhase switch
    {
        // The pattern is done at its completion mark, short of every pixel: that mark reads as 100 %.
        GameStageHandler.Phase.Etching => (GameStageHandler.Phase.Etching, WholePercent(line.Etching.EtchProgress / EtchingStation.pixelsToComplete)),
        GameStageHandler.Phase.Shining => (GameStageHandler.Phase.Shining, WholePercent(line.Shining.shineMax > 0 ? line.Shining.shineProgress / line.Shining.shineMax : 1f)),
        GameStageHandler.Phase.Cut when line.Cutting.strawMat is { active: true } mat => (GameStageHandler.Phase.Cut, StrawMat.maxCuts - mat.cutCount),
        _ => None,
    };

    static readonly (GameStageHandler.Phase, int) None = (GameStageHandler.Phase.None, 0);

    static string Caption((GameStageHandler.Phase station, int value) shows) => shows.station switch
    {
        GameStageHandler.Phase.Etching => "Pattern " + Percent(shows.value) + " revealed",
        GameStageHandler.Phase.Shining => "Shine " + Percent(shows.value),
        GameStageHandler.Phase.Cut => CutsLeft(shows.value),
        _ => "",
    };

    // The move on from a finished pattern or shine shows it finished, rather than its last frame's 99 %.
    static (GameStageHandler.Phase, int) Finished(GameStageHandler.Phase phase) => phase switch
    {
        GameStageHandler.Phase.EtchToShine => (GameStageHandler.Phase.Etching, 100),
        GameStageHandler.Phase.ShineToCut => (GameStageHandler.Phase.Shining, 100),
        _ => None,
    };

    static int WholePercent(float share) => (int)MathF.Floor(Math.Clamp(share, 0f, 1f) * 100f);

    static string Percent(int percent) => percent.ToString(Hollowmere.Engine.Platform.NumberFormat.Culture) + "%";

    static string CutsLeft(int left) => left == 1 ? "1 cut left" : left.ToString(Hollowmere.Engine.Platform.NumberFormat.Culture) + " cuts left";

    // The caption is rebuilt only when its number or station changes, not every frame the work moves.
    (GameStageHandler.Phase, int) shows = None;
    System.Globalization.CultureInfo? shownCulture;

    protected override void Update()
    {
        label ??= BuildLabel();
        var line = GameStageHandler.instance;
        if (label == null || line == null) return;
        var now = CamTransitionController.transitioning ? Finished(line.currentPhase) : Shows(line);
        if (now == shows && ReferenceEquals(shownCulture, Hollowmere.Engine.Platform.NumberFormat.Culture)) return;
        shows = now;
        shownCulture = Hollowmere.Engine.Platform.NumberFormat.Culture;
        string caption = Caption(now);
        if (caption == shown) return;
        shown = caption;
        label.Text = caption;
        label.GameObject.SetActive(caption.Length > 0);
    }

    /// <summary>The caption as last shown ("" while hidden).</summary>
    public string Shown => shown;

    // Under the round's progress bar; the interface takes it down with the round's line where the work reaches up there.
    static Label? BuildLabel()
    {
        var main = UIHandler.instance?.mainUI;
        if (main == null) return null;
        var label = HudBuilder.Text("StationProgress", main.Transform, "", FontSize, HudBuilder.Gold);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -(HudBuilder.StarsY + 78)), new Vector2(700, 66), new Vector2(0.5f, 1));
        label.OutlineWidth = 6;
        label.AutoSize = true;
        label.GameObject.SetActive(false);
        UIHandler.instance?.RegisterStationProgressLabel(label);
        return label;
    }
}
