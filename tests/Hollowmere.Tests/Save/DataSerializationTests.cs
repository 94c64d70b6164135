/*
 * Saves and loads player and world data through DataSerialization in a data folder owned by a
 * SaveFolder, then checks three things: what loads, which files lie in the folder and what was
 * logged. The money value marks which save a file came from, so a main file with 2 and a backup
 * with 1 mean the second save kept the first. Log.Warnings and the installed Services are static
 * state shared with the code under test, so a test that swaps the storage puts the real one back
 * before it loads again. FailingStorage and FailingStream stand between DataSerialization and the
 * disk to break a write partway.
 */
using System.Formats.Nrbf;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Save;

namespace Hollowmere.Tests.Save;

using Services = Hollowmere.Engine.Platform.Services;

public sealed class DataSerializationTests : IDisposable
{
    const string Player = SaveSamples.PlayerFile;
    /// <summary>
    /// Spelled out rather than built from DataSerialization.BackupSuffix, so a change of the suffix
    /// on disk fails the check of the folder's file names.
    /// </summary>
    const string Backup = SaveSamples.PlayerFile + "bu";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees files from
    /// another.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Gives null when nothing loads, so comparing it with a number also fails on a load that gave
    /// none.
    /// </summary>
    static double? Money(bool fromBackup) => DataSerialization.BinaryLoad(Player, fromBackup)?.money;

    [Fact]
    public void First_save_makes_no_backup_and_the_second_keeps_the_first()
    {
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 1));

        Assert.True(DataSerialization.FileExists(Player));
        Assert.False(DataSerialization.FileBackupExists(Player));

        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 2));

        Assert.True(DataSerialization.FileBackupExists(Player));
        Assert.Equal(2, Money(fromBackup: false));
        Assert.Equal(1, Money(fromBackup: true));
        // Directory.GetFiles promises no order, hence the sort; the main name is a prefix of the
        // backup's and so comes first. Comparing the full list also catches any stray file that
        // matches the pattern.
        Assert.Equal(new[] { Player, Backup }, Directory.GetFiles(folder.Path, "*.hmsd*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_empty_main_file_loads_as_none_and_never_replaces_the_backup()
    {
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 1));
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 2));
        // At this point the main file held 2 and the backup holds 1. Had the next save copied the
        // empty file over the backup, the last assertion would find null instead of 1.
        File.WriteAllBytes(folder.File(Player), Array.Empty<byte>());

        Assert.Null(DataSerialization.BinaryLoad(Player, false));
        Assert.Empty(Log.Warnings);

        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 3));

        Assert.Equal(3, Money(false));
        Assert.Equal(1, Money(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreadable_main_file_is_set_aside_and_never_replaces_the_backup(bool damagedValue)
    {
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 1));
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 2));
        // Two different failures: the garbage cannot be decoded at all, while the NaN file comes
        // from the real writer and is refused for its value.
        byte[] bad = damagedValue ? SaveWriter.Write(SaveSamples.Player(money: double.NaN)) : "garbage"u8.ToArray();
        File.WriteAllBytes(folder.File(Player), bad);

        Assert.Null(DataSerialization.BinaryLoad(Player, false));
        Assert.Single(Log.Warnings);
        Assert.False(File.Exists(folder.File(Player)));
        // The rejected bytes must survive unchanged under the other name, so setting aside is a
        // move and not a deletion.
        Assert.Equal(bad, File.ReadAllBytes(folder.File(Player + DataSerialization.CorruptSuffix)));
        Assert.Equal(1, Money(true));

        // The main name is free now, so this save has no old main file to turn into a backup and
        // the 1 stays.
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 3));

        Assert.Equal(3, Money(false));
        Assert.Equal(1, Money(true));
    }

    [Fact]
    public void A_missing_file_or_backup_loads_as_none_without_a_warning()
    {
        Assert.Null(DataSerialization.BinaryLoad(Player, false));
        Assert.Null(DataSerialization.BinaryLoad(Player, true));
        Assert.Null(DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false));
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void A_file_of_the_other_kind_gives_none_without_a_warning()
    {
        // The names are crossed on purpose: both files are well formed, and only the kind of data
        // inside differs from what the load asks for.
        DataSerialization.BinarySaveWorldData(Player, SaveSamples.World());
        DataSerialization.BinarySave(SaveSamples.WorldFile, SaveSamples.Player());

        Assert.Null(DataSerialization.BinaryLoad(Player, false));
        Assert.Null(DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false));
        Assert.Empty(Log.Warnings);
    }

    [Theory]
    [InlineData(false, "Error loading save file. ")]
    [InlineData(true, "Error loading world file. ")]
    public void A_truncated_file_gives_none_and_the_warning_with_the_decoder_message(bool world, string prefix)
    {
        string name = world ? SaveSamples.WorldFile : Player;
        if (world) DataSerialization.BinarySaveWorldData(name, SaveSamples.World());
        else DataSerialization.BinarySave(name, SaveSamples.Player());
        byte[] whole = File.ReadAllBytes(folder.File(name));
        byte[] cut = whole[..(whole.Length / 2)];
        File.WriteAllBytes(folder.File(name), cut);
        // Decoding the same cut bytes directly yields the expected message, so the test does not
        // depend on the library's wording. The check below guards against a cut that still
        // decodes, which would leave nothing to compare.
        var decoderError = Record.Exception(() => NrbfDecoder.Decode(new MemoryStream(cut)));
        Assert.NotNull(decoderError);

        object? loaded = world
            ? DataSerialization.BinaryLoadWorldData(name, false)
            : DataSerialization.BinaryLoad(name, false);

        Assert.Null(loaded);
        Assert.Equal(new[] { prefix + decoderError!.Message }, Log.Warnings);
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_behind()
    {
        DataSerialization.BinarySave(Player, SaveSamples.Player());
        // The second save also makes a backup, which has a temporary name of its own ending in the
        // same suffix.
        DataSerialization.BinarySave(Player, SaveSamples.Player());
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, SaveSamples.World());

        Assert.Empty(Directory.GetFiles(folder.Path, "*" + DataSerialization.TempSuffix));
    }

    [Fact]
    public void Delete_removes_the_file_and_keeps_the_backup()
    {
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 1));
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 2));

        DataSerialization.DeleteFile(Player);
        // Deleting again, with the file already gone, must pass quietly.
        DataSerialization.DeleteFile(Player);

        Assert.False(DataSerialization.FileExists(Player));
        Assert.True(DataSerialization.FileBackupExists(Player));
        Assert.Equal(1, Money(true));
    }

    [Fact]
    public void The_path_is_the_name_inside_the_data_folder()
    {
        Assert.Equal(Path.Combine(folder.Path, Player), DataSerialization.GetPathForFileName(Player));
    }

    /// <summary>Storage whose writes fail after a number of bytes, as a full disk would.</summary>
    sealed class FailingStorage(IStorage inner, int failAfterBytes) : IStorage
    {
        public string Root => inner.Root;
        public bool Exists(string name) => inner.Exists(name);
        public long Length(string name) => inner.Length(name);
        /// <summary>
        /// Copies are not limited, so a backup can still be made while the write of the new save
        /// fails.
        /// </summary>
        public void Copy(string source, string destination, bool overwrite) => inner.Copy(source, destination, overwrite);
        public void Delete(string name) => inner.Delete(name);
        /// <summary>
        /// The budget belongs to each stream, so every file created may take failAfterBytes bytes
        /// before it fails.
        /// </summary>
        public Stream Create(string name) => new FailingStream(inner.Create(name), failAfterBytes);
        public Stream OpenRead(string name) => inner.OpenRead(name);
        public byte[] ReadAllBytes(string name) => inner.ReadAllBytes(name);
        public string FullPath(string name) => inner.FullPath(name);
        public void MoveAtomically(string tempName, string name) => inner.MoveAtomically(tempName, name);
    }

    sealed class FailingStream(Stream inner, int budget) : WriteOnlyStream(inner)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Writes what still fits and then throws, which leaves a torn file. With a budget of
            // 100, a first write of 60 passes and leaves 40; a second write of 60 puts down 40 and
            // throws. A write that uses the budget up exactly does not throw.
            int allowed = Math.Min(budget, buffer.Length);
            Inner.Write(buffer[..allowed]);
            budget -= allowed;
            if (allowed < buffer.Length) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_failed_write_reaches_the_caller_and_leaves_both_files_whole()
    {
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 1));
        DataSerialization.BinarySave(Player, SaveSamples.Player(money: 2));
        var real = Services.Storage;
        // Installed only after two good saves, so the third alone meets the limit. Install takes
        // all three services, so the clock and preferences are handed back as they were.
        Services.Install(Services.Clock, Services.Prefs, new FailingStorage(real, failAfterBytes: 100));

        var error = Assert.Throws<IOException>(() => DataSerialization.BinarySave(Player, SaveSamples.Player(money: 3)));

        Assert.Equal("No space left on device", error.Message);
        Services.Install(Services.Clock, Services.Prefs, real);
        // The file in place was never opened for writing; the backup is the copy made before the write.
        Assert.Equal(2, Money(false));
        Assert.Equal(2, Money(true));
        // The torn temporary file must be gone too, although the save ended in an exception.
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + DataSerialization.TempSuffix));
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Loading_without_a_data_folder_warns_instead_of_throwing()
    {
        // Takes the storage away, so the load fails before it can reach any file; that failure has
        // to end as a null and a warning.
        Services.Reset();

        Assert.Null(DataSerialization.BinaryLoad(Player, false));

        Assert.Single(Log.Warnings, w => w.StartsWith("Error loading save file. "));
    }
}
