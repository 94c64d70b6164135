/*
 * Passes each IWorldFiles call on to the static DataSerialization with its arguments unchanged and
 * keeps no state, so the handling of missing files, backups and failed saves is decided there and
 * not here.
 */
using Hollowmere.Game.Story;

namespace Hollowmere.Game.Save;

/// <summary>The world file in the data folder, as the story reaches it.</summary>
public sealed class WorldFiles : IWorldFiles
{
    public bool FileExists(string fileName) => DataSerialization.FileExists(fileName);
    public bool FileBackupExists(string fileName) => DataSerialization.FileBackupExists(fileName);
    public WorldData? Load(string fileName, bool fromBackup) => DataSerialization.BinaryLoadWorldData(fileName, fromBackup);
    public void SaveInBackground(string fileName, WorldData data, Action<Exception> failed) =>
        DataSerialization.BinarySaveWorldDataInBackground(fileName, data, failed);
}
