namespace Hollowmere.Game.Data;

// What the background save keeps on the swords and materials it copies (see SaveSnapshot).
public partial class ForgedItem
{
    // On a rack sword: the copy the last background save wrote. On that copy: the sword it was taken from.
    internal ForgedItem? savedCopy;
    internal ForgedItem? savedFrom;
    // What the copy was last found to match: the sword's change count (a new list bumps it), its
    // list's own change count, and the materials' shared change count.
    internal int savedVersion;
    internal int savedListVersion;
    internal int savedMaterialChanges;
}

public partial class ForgeMaterial
{
    // As on a sword, plus the snapshot that last checked the copy, so a material shared by a whole
    // rack is compared once per save.
    internal ForgeMaterial? savedCopy;
    internal ForgeMaterial? savedFrom;
    internal int savedCheck;
}
