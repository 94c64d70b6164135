/*
 * Checks that a data folder can be held by one owner at a time, using real files in a temporary
 * directory. xUnit builds a new instance for each test, so the folder is not shared between them,
 * and Dispose removes it afterwards. The tests call TryAcquire and read null as a refusal and an
 * object as ownership, which lasts until that object is disposed.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

/// <summary>One copy of the game a data folder: the lock file held for the process's life.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("hollowmere-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string LockPath => Path.Combine(folder, DataFolderLock.FileName);

    [Fact]
    public void A_second_copy_is_refused_while_the_first_holds_the_folder_and_takes_it_after()
    {
        using (var first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder));
            // Asked a second time because a refused attempt must not loosen the first holder's
            // lock.
            Assert.Null(DataFolderLock.TryAcquire(folder));
        }
        using var later = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(later);
    }

    [Fact]
    public void A_lock_file_left_by_a_crash_is_stale()
    {
        // A crashed copy leaves its file, but the operating system took its lock with the process.
        File.WriteAllText(LockPath, "process 999999\n");

        using var taken = DataFolderLock.TryAcquire(folder);

        Assert.NotNull(taken);
        // Released early so the file can be read back; the using then disposes it again, so a
        // repeated Dispose has to be harmless.
        taken!.Dispose();
        Assert.Equal($"process {Environment.ProcessId}", File.ReadAllText(LockPath).Trim());
    }

    [Fact]
    public void A_link_planted_as_the_lock_file_is_replaced_and_its_target_left_alone()
    {
        string target = Path.Combine(folder, "someone else's");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(LockPath, target);

        using var taken = DataFolderLock.TryAcquire(folder);

        Assert.NotNull(taken);
        Assert.Null(new FileInfo(LockPath).LinkTarget);
        Assert.Equal("keep me", File.ReadAllText(target));
    }
}
