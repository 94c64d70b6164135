/*
 * Supplies text measurements for a regular and a bold face from constant tables, so no font file
 * has to be read. Asking for either face builds it through one shared factory on first use and
 * keeps it in a static field, so later reads return the same object. The face holds a function
 * that turns a code point into an advance width as a fraction of the em, looking in the ASCII
 * table, then Latin-1, then a small dictionary, then falling back to a fixed width.
 */
namespace Hollowmere.Engine.UI;

/// <summary>
/// Advance widths of DejaVu Sans and DejaVu Sans Bold (2048 units to the em, ascender 1901, descender
/// −483), for machines without the font files. Characters beyond these tables take the width of the
/// font's missing-glyph box, which is what the renderer draws for them.
/// </summary>
[ProcessWide("the built-in fonts' metrics: fixed tables and the faces made from them once")]
static class BuiltinMetrics
{
    /// <summary>
    /// Being a float, it makes each division below fractional; with an integer, 1401 / 2048 would
    /// truncate to 0.
    /// </summary>
    const float Em = 2048f;

    // Made on first use: static fields initialise in text order and the tables come below.
    static FontFace? regular, bold;
    internal static FontFace Regular => regular ??= Make("DejaVuSans (built-in)", RegularAscii, RegularLatin1, RegularExtra, RegularMissing);
    internal static FontFace Bold => bold ??= Make("DejaVuSans-Bold (built-in)", BoldAscii, BoldLatin1, BoldExtra, BoldMissing);

    /// <summary>
    /// The lambda keeps the table references it is given here, so the tables must be initialised
    /// before this runs; a null passed in would stay captured and fail at the first width lookup.
    /// </summary>
    static FontFace Make(string name, ushort[] ascii, ushort[] latin1, Dictionary<int, ushort> extra, ushort missing) =>
        FontFace.FromTable(name, 1901 / Em, 483 / Em, 0f, cp =>
        {
            // Both bounds are inclusive, so the table needs exactly 95 entries in code point
            // order. For 'A', 0x41 - 0x20 is index 33: 1401 / 2048, about 0.684 em in the regular
            // face.
            if (cp >= 0x20 && cp <= 0x7E) return ascii[cp - 0x20] / Em;
            // Needs 96 entries. U+00E9 is index 73, giving 1260 / 2048, about 0.615 em in the
            // regular face.
            if (cp >= 0xA0 && cp <= 0xFF) return latin1[cp - 0xA0] / Em;
            // Code points 0x7F to 0x9F lie between the two tables and land here too.
            return (extra.TryGetValue(cp, out var w) ? w : missing) / Em;
        });

    // DejaVuSans.ttf: U+0020..U+007E
    static readonly ushort[] RegularAscii =
    {
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716
    };
    // DejaVuSans.ttf: U+00A0..U+00FF
    static readonly ushort[] RegularLatin1 =
    {
        651, 821, 1303, 1303, 1303, 1303, 690, 1024, 1024, 2048, 965, 1253, 1716, 739, 2048, 1024,
        1024, 1716, 821, 821, 1024, 1303, 1303, 651, 1024, 821, 965, 1253, 1985, 1985, 1985, 1087,
        1401, 1401, 1401, 1401, 1401, 1401, 1995, 1430, 1294, 1294, 1294, 1294, 604, 604, 604, 604,
        1587, 1532, 1612, 1612, 1612, 1612, 1612, 1716, 1612, 1499, 1499, 1499, 1499, 1251, 1239, 1290,
        1255, 1255, 1255, 1255, 1255, 1255, 2011, 1126, 1260, 1260, 1260, 1260, 569, 569, 569, 569,
        1253, 1298, 1253, 1253, 1253, 1253, 1253, 1716, 1253, 1298, 1298, 1298, 1298, 1212, 1300, 1212
    };
    /// <summary>
    /// Keys belong outside the two array ranges, which are tested first and would hide them.
    /// </summary>
    static readonly Dictionary<int, ushort> RegularExtra = new()
    {
        [0x2013] = 1024, [0x2014] = 2048, [0x2018] = 651, [0x2019] = 651, [0x201C] = 1061, [0x201D] = 1061, [0x2022] = 1208, [0x2026] = 2048, [0x20AC] = 1303, [0x2212] = 1716,
    };
    const ushort RegularMissing = 1229;
    // DejaVuSans-Bold.ttf: U+0020..U+007E
    static readonly ushort[] BoldAscii =
    {
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748,
        1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 819, 819, 1716, 1716, 1716, 1188,
        2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305, 2038, 1714, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024,
        1024, 1382, 1466, 1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407,
        1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321, 1335, 1192, 1458, 748, 1458, 1716
    };
    // DejaVuSans-Bold.ttf: U+00A0..U+00FF
    static readonly ushort[] BoldLatin1 =
    {
        713, 934, 1425, 1425, 1303, 1425, 748, 1024, 1024, 2048, 1155, 1323, 1716, 850, 2048, 1024,
        1024, 1716, 897, 897, 1024, 1507, 1303, 778, 1024, 897, 1155, 1323, 2120, 2120, 2120, 1188,
        1585, 1585, 1585, 1585, 1585, 1585, 2222, 1503, 1399, 1399, 1399, 1399, 762, 762, 762, 762,
        1716, 1714, 1741, 1741, 1741, 1741, 1741, 1716, 1741, 1663, 1663, 1663, 1663, 1483, 1511, 1473,
        1382, 1382, 1382, 1382, 1382, 1382, 2146, 1214, 1389, 1389, 1389, 1389, 702, 702, 702, 702,
        1407, 1458, 1407, 1407, 1407, 1407, 1407, 1716, 1407, 1458, 1458, 1458, 1458, 1335, 1466, 1335
    };
    /// <summary>
    /// Holds the same keys as the regular dictionary; a character added to only one would get the
    /// fallback width in the other weight.
    /// </summary>
    static readonly Dictionary<int, ushort> BoldExtra = new()
    {
        [0x2013] = 1024, [0x2014] = 2048, [0x2018] = 778, [0x2019] = 778, [0x201C] = 1346, [0x201D] = 1346, [0x2022] = 1309, [0x2026] = 2048, [0x20AC] = 1425, [0x2212] = 1716,
    };
    /// <summary>
    /// Equals the regular value, so an unlisted character measures about 0.6 em in both weights.
    /// </summary>
    const ushort BoldMissing = 1229;
}
