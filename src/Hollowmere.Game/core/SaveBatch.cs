namespace Hollowmere.Game.Core;

/// <summary>
/// Gathers the saves asked for while one player action runs (a sale, a scrap, a sword sent to the
/// rack) into one write of the player file, followed by one of the world file. A crash can then never
/// keep half of the action: the sword's removal without its price, or the customer's record of a sale
/// without the coins it paid. The player file always goes first, so the world file never tells of a
/// sale the player file does not hold.
/// </summary>
public static class SaveBatch
{
    static int depth;
    static bool playerWanted;
    static Action? worldSave;

    public static bool Active => depth > 0;

    /// <summary>Runs <paramref name="action"/>; the saves it asks for are written once it returns (or throws).</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        depth++;
        try
        {
            action();
        }
        finally
        {
            if (--depth == 0) Flush();
        }
    }

    /// <summary>Inside a batch, notes that the player file is to be saved and returns true; outside, false.</summary>
    public static bool DeferPlayerSave()
    {
        if (depth == 0) return false;
        playerWanted = true;
        return true;
    }

    /// <summary>Inside a batch, keeps <paramref name="save"/> for after the player file and returns true; outside, false.</summary>
    public static bool DeferWorldSave(Action save)
    {
        if (depth == 0) return false;
        worldSave = save;
        return true;
    }

    static void Flush()
    {
        bool player = playerWanted;
        var world = worldSave;
        playerWanted = false;
        worldSave = null;
        if (player) Master.instance?.ForceSave();
        world?.Invoke();
    }

    public static void ResetStatics()
    {
        depth = 0;
        playerWanted = false;
        worldSave = null;
    }
}
