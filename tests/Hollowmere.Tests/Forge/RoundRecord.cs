using Hollowmere.Game;
using Phase = Hollowmere.Game.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge;

/// <summary>What a played round showed, frame by frame: its phases, the progress bar and the round's texts.</summary>
sealed class RoundRecord
{
    public readonly List<Phase> Phases = new();
    /// <summary>Each change of the bar, with the phase it changed in.</summary>
    public readonly List<(Phase phase, string progress)> Progress = new();
    readonly List<(Phase phase, string progress)> bars = new();
    public readonly List<string> RoundTexts = new();

    public void Record(GameStageHandler line, UIHandler ui)
    {
        var phase = line.currentPhase;
        if (Phases.Count == 0 || Phases[^1] != phase) Phases.Add(phase);
        string shown = ui.progressShown ? ui.progressCaption : "";
        if (Progress.Count == 0 || Progress[^1].progress != shown) Progress.Add((phase, shown));
        if (bars.Count == 0 || bars[^1] != (phase, shown)) bars.Add((phase, shown));
        if (ui.roundEndText.Length > 0 && (RoundTexts.Count == 0 || RoundTexts[^1] != ui.roundEndText)) RoundTexts.Add(ui.roundEndText);
    }

    /// <summary>
    /// The bar as each phase left it. A phase set by a camera move's continuation reaches the bar with the
    /// next frame's dispatch, so its first frame still shows the bar of the phase before.
    /// </summary>
    public IEnumerable<(Phase phase, string progress)> BarAtEndOfEachPhase()
    {
        for (int i = 0; i < bars.Count; i++)
            if (i == bars.Count - 1 || bars[i + 1].phase != bars[i].phase) yield return bars[i];
    }
}
