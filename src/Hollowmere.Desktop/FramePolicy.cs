namespace Hollowmere.Desktop;

/// <summary>
/// What the loop may do to keep a window cheap while little happens on it. Each piece can be left out on
/// its own (to measure what it saves); with none of them every frame is drawn whole at the paced rate.
/// </summary>
public sealed record FramePolicy
{
    /// <summary>A still scene with a still interface is not drawn again (a frame now and then keeps it fresh).</summary>
    public bool Rest { get; init; }
    /// <summary>Ambient motion nobody touches for a while runs at a low rate.</summary>
    public bool AmbientPace { get; init; }
    /// <summary>Interface commands that stay as they were are laid from pictures kept of them.</summary>
    public bool KeepInterface { get; init; }
    /// <summary>A still scene's picture is laid again instead of drawn.</summary>
    public bool KeepPicture { get; init; }
    /// <summary>When only ambient motion moved, only where it was and is is drawn again.</summary>
    public bool PartialScene { get; init; }
    /// <summary>Shadow casters that stand still are drawn into a map of their own, kept while they stand.</summary>
    public bool StillCasters { get; init; }
    /// <summary>
    /// Where frames are copied out of a back buffer that keeps them, a frame in which only the live interface
    /// and parts of the scene's picture changed lays and shows only where they were and are.
    /// </summary>
    public bool ChangedParts { get; init; }

    /// <summary>Every piece: the player's window.</summary>
    public static FramePolicy Resting { get; } = new()
    {
        Rest = true, AmbientPace = true, KeepInterface = true, KeepPicture = true, PartialScene = true, StillCasters = true, ChangedParts = true,
    };

    /// <summary>No piece: every frame drawn whole at the paced rate.</summary>
    public static FramePolicy Plain { get; } = new();

    /// <summary>The pieces by the names the command line uses.</summary>
    public static IReadOnlyList<string> PieceNames { get; } = new[] { "rest", "ambient-pace", "keep-interface", "keep-picture", "partial-scene", "still-casters", "changed-parts" };

    /// <summary>Whether anything in the policy needs to know what stands still.</summary>
    public bool WatchesStillness => Rest || AmbientPace || KeepPicture || PartialScene;

    /// <summary>
    /// "all", "none", or a comma list of pieces: a name on its own keeps only the pieces named, a name with a
    /// leading minus leaves that piece out of all of them.
    /// </summary>
    public static FramePolicy Parse(string text)
    {
        var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) throw new FormatException("--frame-policy wants all, none or a list of pieces.");
        if (names is ["all"]) return Resting;
        if (names is ["none"]) return Plain;
        bool dropping = names[0].StartsWith('-');
        var policy = dropping ? Resting : Plain;
        foreach (var raw in names)
        {
            if (raw.StartsWith('-') != dropping)
                throw new FormatException("--frame-policy lists the pieces to keep or, each with a minus, those to leave out: not both.");
            string name = dropping ? raw[1..] : raw;
            bool on = !dropping;
            policy = name switch
            {
                "rest" => policy with { Rest = on },
                "ambient-pace" => policy with { AmbientPace = on },
                "keep-interface" => policy with { KeepInterface = on },
                "keep-picture" => policy with { KeepPicture = on },
                "partial-scene" => policy with { PartialScene = on },
                "still-casters" => policy with { StillCasters = on },
                "changed-parts" => policy with { ChangedParts = on },
                _ => throw new FormatException($"--frame-policy has no piece '{name}' (pieces: {string.Join(", ", PieceNames)})."),
            };
        }
        return policy;
    }
}
