namespace Hollowmere.Desktop;

/// <summary>
/// Decides, frame by frame, which of the interface's commands are laid from kept pictures instead of
/// drawn: those below the ones that change (a kept picture under them) and those above (one over
/// them). The commands that changed since the frame before are drawn as they are. A split seen two
/// frames running is likely to hold, so its pictures are drawn then and laid while the kept commands
/// stay the same; an interface that changes all over is drawn as before, at no extra cost.
/// </summary>
public sealed class InterfaceKeeping
{
    /// <summary>
    /// This frame's split: the first <see cref="Below"/> commands and the last <see cref="Above"/> are laid
    /// from kept pictures (drawn into them first when <see cref="Record"/>); the rest are drawn.
    /// </summary>
    public readonly record struct Plan(int Below, int Above, bool Record)
    {
        public bool Direct => Below == 0 && Above == 0;
        /// <summary>Nothing is drawn: the whole interface comes from the kept picture.</summary>
        public bool AllKept(int count) => Below + Above >= count && !Record;
    }

    readonly List<ulong> last = new(), kept = new();
    int keptBelow, keptAbove;
    bool hasLast, hasKept;
    (int below, int above) lastSplit = (-1, -1);

    /// <summary>The plan for a frame whose commands have these fingerprints (see <c>InterfaceFingerprint.OfEach</c>).</summary>
    public Plan Next(IReadOnlyList<ulong> commands)
    {
        int n = commands.Count;
        (int below, int above) split = hasLast ? Split(commands, last) : (0, 0);
        last.Clear();
        last.AddRange(commands);
        hasLast = true;
        bool steady = split == lastSplit;
        lastSplit = split;
        // The kept pictures serve while they match, unless a steady split now keeps more of the list.
        bool better = steady && split.below + split.above > keptBelow + keptAbove;
        if (hasKept && StillKept(commands) && !better) return new Plan(keptBelow, keptAbove, false);
        if (split == (0, 0) || !steady) return new Plan(0, 0, false);
        kept.Clear();
        kept.AddRange(commands);
        (keptBelow, keptAbove) = split;
        hasKept = true;
        return new Plan(keptBelow, keptAbove, true);
    }

    /// <summary>The kept pictures are gone (a lost texture): the next steady split draws them again.</summary>
    public void Forget() => hasKept = false;

    bool StillKept(IReadOnlyList<ulong> now)
    {
        if (now.Count != kept.Count) return false;
        for (int i = 0; i < keptBelow; i++) if (now[i] != kept[i]) return false;
        for (int i = now.Count - keptAbove; i < now.Count; i++) if (now[i] != kept[i]) return false;
        return true;
    }

    // The commands the same at the start and at the end of both lists.
    static (int below, int above) Split(IReadOnlyList<ulong> now, IReadOnlyList<ulong> before)
    {
        int max = Math.Min(now.Count, before.Count);
        int below = 0;
        while (below < max && now[below] == before[below]) below++;
        int above = 0;
        while (above < max - below && now[now.Count - 1 - above] == before[before.Count - 1 - above]) above++;
        return (below, above);
    }
}
