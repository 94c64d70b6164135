/*
 * Passes each IPlayerFiles call straight on to the static DataSerialization and holds no state of
 * its own; Load may give null, and an error in a background save is left to the failed callback
 * handed along with it.
 */
using Hollowmere.Game.Core;

namespace Hollowmere.Game.Save;

/// <summary>The player file in the data folder, as the game controller reaches it.</summary>
public sealed class PlayerFiles : IPlayerFiles
{
    public bool FileExists(string fileName) => DataSerialization.FileExists(fileName);
    public bool FileBackupExists(string fileName) => DataSerialization.FileBackupExists(fileName);
    public PlayerData? Load(string fileName, bool fromBackup) => DataSerialization.BinaryLoad(fileName, fromBackup);
    public void SaveInBackground(string fileName, PlayerData data, Action<Exception> failed) =>
        DataSerialization.BinarySaveInBackground(fileName, data, failed);
    public void DeleteFile(string fileName) => DataSerialization.DeleteFile(fileName);
}
