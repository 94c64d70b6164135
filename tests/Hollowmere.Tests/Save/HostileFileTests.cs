using Hollowmere.Game.Core;
using Hollowmere.Game.Save;
using Hollowmere.Game.Services;
using System.Runtime.InteropServices;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Save;

/// <summary>
/// What someone else may leave in the data folder under the game's names: a FIFO (opening it waits for
/// a writer forever), a link to /dev/zero (reading it never ends), an endless or huge file, a link
/// planted under a temporary name. Each is met without hanging, without reading more than a save
/// can hold, and without writing through a link; what cannot be used is said in one warning.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly string outside = Directory.CreateTempSubdirectory("hollowmere-outside-").FullName;

    public void Dispose()
    {
        Log.Detach();
        folder.Dispose();
        try { Directory.Delete(outside, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    static void Fifo(string path) => Assert.Equal(0, mkfifo(path, 0x180)); // rw-------

    /// <summary>
    /// Runs <paramref name="work"/> on its own thread: a hang shows as a failure rather than a stuck
    /// run. Returns the bytes it allocated.
    /// </summary>
    static long Bounded(Action work)
    {
        long allocated = 0;
        var thread = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "it hung");
        return allocated;
    }

    const long MemoryLimit = 100L * 1024 * 1024;

    public static TheoryData<string> SaveFileCases() => new() { "link to /dev/zero", "file of 40 MB", "FIFO" };

    [Theory]
    [MemberData(nameof(SaveFileCases))]
    public void A_save_file_that_is_no_file_is_refused_without_reading_it_whole(string kind)
    {
        string path = folder.File(Master.saveFileName);
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "file of 40 MB": File.WriteAllBytes(path, new byte[40 << 20]); break;
            case "FIFO": Fifo(path); break;
        }
        PlayerData? loaded = SaveSamples.Player();

        long allocated = Bounded(() => loaded = DataSerialization.BinaryLoad(Master.saveFileName, false));

        Assert.Null(loaded);
        Assert.True(allocated < MemoryLimit, $"{allocated} bytes allocated");
        if (kind == "FIFO")
        {
            // It reads as an empty file: nothing to say, and the next save renames a file over it.
            Assert.Empty(Log.Warnings);
            DataSerialization.BinarySave(Master.saveFileName, SaveSamples.Player());
            Assert.Equal(37, DataSerialization.BinaryLoad(Master.saveFileName, false)!.level);
        }
        else
        {
            Assert.StartsWith("Error loading save file. ", Assert.Single(Log.Warnings));
            Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget != null, "the file was not set aside");
        }
    }

    public static TheoryData<string> SettingsCases() => new() { "link to /dev/zero", "FIFO", "file of 40 MB" };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void A_settings_file_that_is_no_file_gives_the_defaults_and_one_warning(string kind)
    {
        string path = folder.File(ServiceSettings.FileName);
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "file of 40 MB": File.WriteAllBytes(path, new byte[40 << 20]); break;
            case "FIFO": Fifo(path); break;
        }
        ServiceSettings? settings = null;

        long allocated = Bounded(() => settings = ServiceSettings.Load());

        Assert.NotNull(settings);
        Assert.Equal(new AdMediationSettings().rewardedAdUnitId, settings!.adMediation.rewardedAdUnitId);
        Assert.True(allocated < MemoryLimit, $"{allocated} bytes allocated");
        Assert.Contains("unusable", Assert.Single(Log.Warnings));
    }

    public static TheoryData<string> LogCases() => new() { "FIFO", "link to a file elsewhere" };

    [Theory]
    [MemberData(nameof(LogCases))]
    public void A_log_that_is_no_file_is_replaced_by_a_new_one(string kind)
    {
        string path = folder.File(Log.FileName);
        string elsewhere = Path.Combine(outside, "someone's.txt");
        File.WriteAllText(elsewhere, "keep me");
        if (kind == "FIFO") Fifo(path);
        else File.CreateSymbolicLink(path, elsewhere);

        Bounded(() => Log.Attach(folder.Path));
        Log.Info("a line");
        Log.Detach();

        Assert.Contains("a new one was begun", Assert.Single(Log.Warnings));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("a line", File.ReadAllText(path));
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
    }

    public static TheoryData<string> TemporaryNames() => new()
    {
        Master.saveFileName + DataSerialization.TempSuffix,
        Master.saveFileName + DataSerialization.BackupSuffix + DataSerialization.TempSuffix,
        PreferenceStore.FileName + ".tmp",
        ServiceSettings.FileName + ".tmp",
    };

    /// <summary>A link planted under a temporary name is replaced by the new file; its target is never written.</summary>
    [Theory]
    [MemberData(nameof(TemporaryNames))]
    public void A_link_under_a_temporary_name_is_never_written_through(string name)
    {
        string target = Path.Combine(outside, "target");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(folder.File(name), target);

        if (name.StartsWith(PreferenceStore.FileName))
        {
            var prefs = new PreferenceStore(folder.Path);
            prefs.SetInt("ClaimStacks", 3);
            Assert.Equal(3, new PreferenceStore(folder.Path).GetInt("ClaimStacks"));
        }
        else if (name.StartsWith(ServiceSettings.FileName))
        {
            ServiceSettings.Load();
            Assert.True(File.Exists(folder.File(ServiceSettings.FileName)));
        }
        else
        {
            DataSerialization.BinarySave(Master.saveFileName, SaveSamples.Player(money: 1));
            DataSerialization.BinarySave(Master.saveFileName, SaveSamples.Player(money: 2));
            Assert.Equal(2, DataSerialization.BinaryLoad(Master.saveFileName, false)!.money);
            Assert.Equal(1, DataSerialization.BinaryLoad(Master.saveFileName, true)!.money);
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.False(File.Exists(folder.File(name)) || new FileInfo(folder.File(name)).LinkTarget != null);
        Assert.Empty(Log.Warnings);
    }
}
