using Hollowmere.Game.Core;
using Hollowmere.Game.Story;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Save;

/// <summary>The game's last save, made as it ends (the window closed, asked to stop, or its frames run out).</summary>
public static class QuitSave
{
    /// <summary>
    /// Saves the player file where the save tick would, and the story world, and waits for every write still queued. Nothing
    /// is written before start-up has loaded the save (a save then would be a blank game over the
    /// player's), nor during a new game's first round, whose saving is suspended.
    /// </summary>
    public static void Run()
    {
        var master = Master.instance;
        try
        {
            if (master != null && master.SavesStarted && !Master.SuspendSave) master.SaveGame();
        }
        catch (Exception e)
        {
            Log.Warning("Error saving game. " + e.Message);
        }
        // The world file is written at each step of a visit; the clocks of an open order and of a customer
        // away on a quest run between them, and the quit keeps where they stand.
        if (StoryCore.Initialized && !StoryCore.Off) StoryCore.SaveWorld();
        DataSerialization.WaitForWrites();
    }
}
