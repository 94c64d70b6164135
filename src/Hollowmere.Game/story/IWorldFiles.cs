namespace Hollowmere.Game.Story;

/// <summary>
/// Where the world file is kept. The save folder implements it; the story is given it as the game's
/// assembly loads.
/// </summary>
public interface IWorldFiles
{
    bool FileExists(string fileName);
    bool FileBackupExists(string fileName);
    /// <summary>The world, or null when the file is missing or unreadable.</summary>
    WorldData? Load(string fileName, bool fromBackup);
    /// <summary>Copies the world now and writes it on a worker; a failed write calls <paramref name="failed"/> there.</summary>
    void SaveInBackground(string fileName, WorldData data, Action<Exception> failed);
}
