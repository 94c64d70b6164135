using Hollowmere.Engine.Platform;

namespace Hollowmere.Desktop;

/// <summary>A copy of the game started on a data folder another copy is using: it says so and writes nothing.</summary>
public static class SecondCopy
{
    /// <summary>
    /// The folder's lock, or null when another copy holds it: then the log gets one line, the window (when
    /// there is a display) shows why, and nothing of the folder is written but that log line.
    /// </summary>
    public static DataFolderLock? Lock(string dataFolder, Options options)
    {
        var held = DataFolderLock.TryAcquire(dataFolder);
        if (held != null) return held;
        string message = DataFolderLock.AlreadyInUse(dataFolder);
        // The log is shared by appending, so the other copy's lines stay whole.
        Log.Attach(dataFolder);
        Log.Error(message);
        Log.Detach();
        if (DisplayCheck.TryFind(out _))
            AlreadyRunningWindow.Show(message, options.Width, options.Height, options.Frames, options.Screenshot);
        return null;
    }
}
