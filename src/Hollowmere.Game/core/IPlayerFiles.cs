namespace Hollowmere.Game.Core;

/// <summary>
/// Where the player file is kept. The save folder implements it; the game controller is given it as the
/// game's assembly loads.
/// </summary>
public interface IPlayerFiles
{
    bool FileExists(string fileName);
    bool FileBackupExists(string fileName);
    /// <summary>The player's record, or null when the file is missing or unreadable.</summary>
    PlayerData? Load(string fileName, bool fromBackup);
    /// <summary>Copies the record now and writes it on a worker; a failed write calls <paramref name="failed"/> there.</summary>
    void SaveInBackground(string fileName, PlayerData data, Action<Exception> failed);
    /// <summary>Deletes the file if it exists; its backup stays.</summary>
    void DeleteFile(string fileName);
}
