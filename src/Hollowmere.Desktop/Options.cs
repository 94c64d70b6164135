using System.Globalization;
using Hollowmere.Engine;

namespace Hollowmere.Desktop;

/// <summary>The command line, parsed.</summary>
public sealed record Options
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 90, MinHeight = 160, MaxSide = 8192;

    public string? DataDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>The size came from --size: it holds for this run instead of the remembered one.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Put a menu entry with the game's icon into the user's applications, then quit.</summary>
    public bool InstallDesktopEntry { get; init; }
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? Screenshot { get; init; }
    public string Scene { get; init; } = "game";
    /// <summary>Show the frame-time and draw-call overlay from the start (F3 toggles it).</summary>
    public bool Stats { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Draw without the key light's shadow map (cheaper on slow machines).</summary>
    public bool NoShadows { get; init; }
    /// <summary>What the loop does to keep a quiet window cheap (<see cref="FramePolicy.Plain"/>: every frame whole).</summary>
    public FramePolicy FramePolicy { get; init; } = FramePolicy.Resting;
    /// <summary>Quit after this many seconds of running (null: no timer).</summary>
    public double? QuitAfter { get; init; }
    /// <summary>With --screenshot: also draw the last frame whole, as the plain loop draws it, and write it here.</summary>
    public string? WholeShot { get; init; }
    /// <summary>The scene's own scripted player plays instead of the mouse, at a fixed 60 frames a second.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With --autoplay: the scripted player plays with short clicks alone, the hold-or-toggle setting on toggle.</summary>
    public bool Clicks { get; init; }
    /// <summary>With --autoplay --clicks: the clicks are written here for the real mouse to make (tools/desktop-check.sh --round).</summary>
    public string? ClicksOut { get; init; }
    /// <summary>With --autoplay: write one PNG per station into this folder; with --tour, one per panel.</summary>
    public string? ShotsDir { get; init; }
    /// <summary>Open every panel and popup once, from a returning player's save written into the data folder, then quit.</summary>
    public bool Tour { get; init; }
    /// <summary>The 3D scene's resolution against the window's (0.4–1), or null to choose it from the frame times.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Smooth the 3D scene's silhouettes (true), never (false), or where it fits the frame (null).</summary>
    public bool? SmoothEdges { get; init; }
    /// <summary>Write the sound of the run, as it is played, to this WAV file.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Print this save file as JSON and quit (no window).</summary>
    public string? DumpSave { get; init; }

    // One entry per option: its argument's name (null for a flag), its help line and how it sets the record.
    // New options go here.
    [ProcessWide("the fixed table of options")]
    static readonly (string Name, string? Arg, string Help, Func<Options, string, Options> Apply)[] table =
    {
        ("--data-dir", "DIR", "keep saves, preferences and logs in DIR", (o, v) => o with { DataDir = v }),
        ("--size", "WxH", $"window size in pixels (default {DefaultWidth}x{DefaultHeight})", ParseSize),
        ("--frames", "N", "quit after N frames", (o, v) => o with { Frames = PositiveInt("--frames", v) }),
        ("--screenshot", "PATH", "write a PNG of the last frame (interface included) before quitting", ParseScreenshot),
        ("--scene", "NAME", "the scene to run: game (default), or a developer scene (listed below)", (o, v) => o with { Scene = v }),
        ("--autoplay", null, "let the game's scripted player play a round (then quit)", (o, _) => o with { Autoplay = true }),
        ("--clicks", null, "with --autoplay: play with short clicks alone, as with the setting Controls: Toggle", (o, _) => o with { Clicks = true }),
        ("--clicks-out", "FILE", "with --autoplay --clicks: write the moves and clicks to FILE for xdotool to make with the real mouse", ParseClicksOut),
        ("--tour", null, "open every panel and popup once from a returning player's save, in a fresh data folder unless --data-dir names an empty one, then quit", (o, _) => o with { Tour = true }),
        ("--shots", "DIR", "with --autoplay or --tour: write a screenshot of every station or panel into DIR", (o, v) => o with { ShotsDir = Path.GetFullPath(v) }),
        ("--audio-out", "FILE", "write the game's sound mix of the run to FILE (a .wav), with or without a sound device", ParseAudioOut),
        ("--dump-save", "PATH", "print a player or world save file as JSON and quit", (o, v) => o with { DumpSave = v }),
        ("--no-shadows", null, "draw without shadows (faster on slow graphics)", (o, _) => o with { NoShadows = true }),
        ("--plain-loop", null, "draw every frame whole at the paced rate, with none of the quiet window's savings", (o, _) => o with { FramePolicy = FramePolicy.Plain }),
        ("--frame-policy", "LIST", "the quiet window's savings: all (default), none, pieces to keep, or -pieces to leave out", (o, v) => o with { FramePolicy = FramePolicy.Parse(v) }),
        ("--quit-after", "SECONDS", "quit after this many seconds (with --screenshot, of the last frame)", ParseQuitAfter),
        ("--whole-shot", "PATH", "with --screenshot: also write the last frame drawn whole, as --plain-loop draws it", ParseWholeShot),
        ("--render-scale", "S", "draw the 3D scene at S (0.4 to 1) of the window's resolution, or auto (default: lowered when frames run late)", ParseRenderScale),
        ("--smooth-edges", "on|off|auto", "smooth the 3D scene's silhouettes, or not, or auto (default: on with graphics hardware, off on a software rasteriser)", ParseSmoothEdges),
        ("--install-desktop-entry", null, "add Hollowmere with its icon to the desktop's application menu (~/.local/share/applications), then quit", (o, _) => o with { InstallDesktopEntry = true }),
        ("--stats", null, "show frame time and draw calls (F3 toggles)", (o, _) => o with { Stats = true }),
        ("--help", null, "show this text", (o, _) => o with { ShowHelp = true }),
    };

    public static string Usage
    {
        get
        {
            var lines = new List<string> { "Usage: Hollowmere [options]", "" };
            foreach (var (name, arg, help, _) in table)
                lines.Add($"  {(arg == null ? name : name + " " + arg),-20} {help}");
            lines.Add($"  {"--check-png [--stats] PATH...",-20} check that each PNG (a folder: its PNGs) shows a picture, and quit");
            lines.Add($"  {"--same-picture A B [T]",-20} fail unless two PNGs have the same pixels (each channel within T, default 0)");
            lines.Add("");
            lines.Add("Scenes: " + string.Join(", ", Hollowmere.Engine.Hosting.SceneCatalog.Names)
                + "; --autoplay works with: " + string.Join(", ", Hollowmere.Engine.Hosting.AutoPilots.Scenes) + ".");
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var parsed = ParseEach(args, out error);
        if (parsed is { ShotsDir: not null, Autoplay: false, Tour: false })
        {
            error = "--shots goes with --autoplay or --tour.";
            return null;
        }
        if (parsed is { ClicksOut: not null, Clicks: false })
        {
            error = "--clicks-out goes with --autoplay --clicks.";
            return null;
        }
        if (parsed is { Clicks: true, Autoplay: false })
        {
            error = "--clicks goes with --autoplay.";
            return null;
        }
        if (parsed is { WholeShot: not null, Screenshot: null })
        {
            error = "--whole-shot goes with --screenshot.";
            return null;
        }
        if (parsed is { Autoplay: true, Tour: true })
        {
            error = "--autoplay and --tour each drive the game: choose one.";
            return null;
        }
        return parsed;
    }

    static Options? ParseEach(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            var entry = Array.Find(table, t => t.Name == a);
            if (entry.Name == null) { error = $"Unknown option '{args[i]}'."; return null; }
            string value = "";
            if (entry.Arg != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else { error = $"{a} needs a value ({entry.Arg})."; return null; }
                if (value.Length == 0) { error = $"{a} needs a value ({entry.Arg})."; return null; }
            }
            else if (inline != null) { error = $"{a} takes no value."; return null; }
            try { o = entry.Apply(o, value); }
            catch (FormatException e) { error = e.Message; return null; }
        }
        return o;
    }

    static Options ParseSize(Options o, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
            throw new FormatException($"--size wants WIDTHxHEIGHT in pixels (at least 90x160), not '{v}'.");
        return o with { Width = w, Height = h, SizeGiven = true };
    }

    static Options ParseScreenshot(Options o, string v)
    {
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"--screenshot writes a PNG: the path must end in .png, not '{v}'.");
        return o with { Screenshot = Path.GetFullPath(v) };
    }

    static Options ParseClicksOut(Options o, string v)
    {
        string path = Path.GetFullPath(v);
        // A file of the run's own: one that is there already is never written over.
        if (File.Exists(path) || Directory.Exists(path)) throw new FormatException($"--clicks-out writes a new file; '{v}' is there already.");
        return o with { ClicksOut = path };
    }

    static Options ParseAudioOut(Options o, string v)
    {
        if (!v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"--audio-out writes a WAV file: the path must end in .wav, not '{v}'.");
        return o with { AudioOut = Path.GetFullPath(v) };
    }

    static Options ParseWholeShot(Options o, string v)
    {
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"--whole-shot writes a PNG: the path must end in .png, not '{v}'.");
        return o with { WholeShot = Path.GetFullPath(v) };
    }

    static Options ParseQuitAfter(Options o, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0 && s <= 86400))
            throw new FormatException($"--quit-after wants a number of seconds above 0, not '{v}'.");
        return o with { QuitAfter = s };
    }

    static Options ParseRenderScale(Options o, string v)
    {
        if (v.Equals("auto", StringComparison.OrdinalIgnoreCase)) return o with { RenderScale = null };
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0.4f && s <= 1f))
            throw new FormatException($"--render-scale wants auto or a number from 0.4 to 1, not '{v}'.");
        return o with { RenderScale = s };
    }

    static Options ParseSmoothEdges(Options o, string v) => v.ToLowerInvariant() switch
    {
        "on" => o with { SmoothEdges = true },
        "off" => o with { SmoothEdges = false },
        "auto" => o with { SmoothEdges = null },
        _ => throw new FormatException($"--smooth-edges wants on, off or auto, not '{v}'."),
    };

    static int PositiveInt(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new FormatException($"{name} wants a whole number of at least 1, not '{v}'.");
        return n;
    }
}
