using Hollowmere.Game.Core;
namespace Hollowmere.Game.Core;

/// <summary>
/// A shape of its own for each rarity, shown with the rarity's colour so that the four can be told
/// apart without telling their colours apart: a disc, a triangle, a diamond and a star.
/// </summary>
public static class RarityMarks
{
    public static readonly IReadOnlyList<string> Marks = new[] { "\u25CF", "\u25B2", "\u25C6", "\u2605" };

    /// <summary>The rarity's mark, or the empty string for a number that is no rarity.</summary>
    public static string Mark(int rarity) => rarity >= 0 && rarity < Marks.Count ? Marks[rarity] : "";

    /// <summary>
    /// "◆ Rare": the mark before the name, joined by a no-break space so a narrow label never parts them
    /// (the name alone for a number that is no rarity).
    /// </summary>
    public static string Label(int rarity)
    {
        string name = Master.GetItemRarityName(rarity);
        string mark = Mark(rarity);
        return mark.Length == 0 ? name : mark + "\u00A0" + name;
    }
}
