namespace Hollowmere.Engine.UI;

/// <summary>
/// The interface's two faces, DejaVu Sans and DejaVu Sans Bold. The desktop renderer draws with the same
/// files these metrics come from, so text is laid out identically with and without a window.
/// </summary>
public static class Fonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Where Debian (fonts-dejavu-core), Fedora and Arch put the files.</summary>
    public static readonly IReadOnlyList<string> SearchFolders = new[]
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    };

    [ProcessWide("fonts are loaded once a process")]
    static FontFace? regular, bold;

    public static FontFace Regular => regular ??= FontFace.LoadOrFallback(RegularPath, bold: false);
    public static FontFace Bold => bold ??= FontFace.LoadOrFallback(BoldPath, bold: true);
    public static FontFace Get(bool isBold) => isBold ? Bold : Regular;

    public static string? RegularPath => Locate(RegularFile);
    public static string? BoldPath => Locate(BoldFile);

    public static string? Locate(string file)
    {
        foreach (var folder in SearchFolders)
        {
            var p = Path.Combine(folder, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Replaces the faces (tests use fixed-width faces to get round numbers).</summary>
    public static void Use(FontFace regularFace, FontFace boldFace)
    {
        regular = regularFace ?? throw new ArgumentNullException(nameof(regularFace));
        bold = boldFace ?? throw new ArgumentNullException(nameof(boldFace));
    }

    /// <summary>Back to the faces found on this machine (read again on next use).</summary>
    public static void Reset() { regular = null; bold = null; }
}
