using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Save;

/// <summary>Saves whose disk work runs on a worker: in order, old-or-new, and seen by the next read.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    /// <summary>Files in memory whose renames wait until the test lets them through.</summary>
    sealed class GatedStorage : IStorage
    {
        readonly MemoryStorage inner = new();
        public readonly SemaphoreSlim Gate = new(0);
        public int Renames;

        public string Root => inner.Root;
        public bool Exists(string name) => inner.Exists(name);
        public long Length(string name) => inner.Length(name);
        public void Copy(string source, string destination, bool overwrite) => inner.Copy(source, destination, overwrite);
        public void Delete(string name) => inner.Delete(name);
        public Stream Create(string name) => inner.Create(name);
        public Stream OpenRead(string name) => inner.OpenRead(name);
        public byte[] ReadAllBytes(string name) => inner.ReadAllBytes(name);
        public string FullPath(string name) => inner.FullPath(name);

        public void MoveAtomically(string tempName, string name)
        {
            Assert.True(Gate.Wait(TimeSpan.FromSeconds(20)), "the test never let the rename through");
            inner.MoveAtomically(tempName, name);
            Interlocked.Increment(ref Renames);
        }
    }

    readonly GatedStorage storage = new();

    public BackgroundSaveTests()
    {
        Services.Install(new FakeClock(), new PreferenceStore(), storage);
        Log.ClearWarnings();
    }

    public void Dispose()
    {
        storage.Gate.Release(100);
        DataSerialization.WaitForWrites();
        Services.Reset();
        Log.ClearWarnings();
    }

    [Fact]
    public void The_caller_only_encodes_and_the_next_read_sees_the_write()
    {
        var write = DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 5));

        Assert.False(write.IsCompleted);
        Assert.False(storage.Exists(SaveSamples.PlayerFile));

        storage.Gate.Release();
        Assert.Equal(5, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!.money);
        Assert.True(write.IsCompletedSuccessfully);
    }

    [Fact]
    public void Saves_land_in_order_and_the_previous_one_becomes_the_backup()
    {
        storage.Gate.Release(1);
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 1));
        storage.Gate.Release(3); // the second save copies the first to the backup, then writes itself
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 2));

        Assert.Equal(2, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!.money);
        Assert.Equal(1, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, true)!.money);
        Assert.Equal(3, storage.Renames);
    }

    [Fact]
    public void A_failed_write_is_reported_before_its_task_ends()
    {
        storage.Gate.Release(10);
        Services.Install(new FakeClock(), new PreferenceStore(), new DataFolderStorage(Path.Combine(Path.GetTempPath(), "hollowmere-bg-" + Guid.NewGuid().ToString("N"))));
        string folder = Services.Storage.Root;
        Directory.CreateDirectory(Path.Combine(folder, SaveSamples.PlayerFile)); // a folder in the file's place
        Exception? reported = null;
        try
        {
            var write = DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(), e => reported = e);
            DataSerialization.WaitForWrites();

            Assert.True(write.IsFaulted);
            Assert.NotNull(reported);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
