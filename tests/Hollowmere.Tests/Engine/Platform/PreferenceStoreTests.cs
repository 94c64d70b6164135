/*
 * Checks the preference store mainly by writing through one instance and opening a second on the
 * same folder, which shows what is really on disk. The failure tests put something unusable at
 * prefs.json or make the folder impossible to create, then expect defaults or in-memory values and
 * a single warning. Log.Warnings is static and is cleared by TempFolder, so each count covers one
 * test only. The last tests repeat the main promises with WriteBehind on, where changes reach the
 * disk later through WriteQueue.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_on_the_same_folder()
    {
        using var dir = new TempFolder();
        var first = new PreferenceStore(dir.Path);
        first.SetInt("coins", 42);
        first.SetString("name", "Ebba \"the\" Smith — ✓");
        // Writing a string over an integer key changes its type; GetInt on that key must then give
        // the default 0.
        first.SetInt("flip", 1);
        first.SetString("flip", "now a string");
        first.SetInt("gone", 7);
        first.DeleteKey("gone");
        first.SetInt("negative", int.MinValue);

        // No Save() call: every change must already be on disk.
        var second = new PreferenceStore(dir.Path);
        Assert.Equal(42, second.GetInt("coins"));
        Assert.Equal("Ebba \"the\" Smith — ✓", second.GetString("name"));
        Assert.Equal("now a string", second.GetString("flip"));
        Assert.Equal(0, second.GetInt("flip"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Empty(Log.Warnings);
        // The temporary file used for saving must not be left behind.
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));

        second.DeleteAll();
        // A third store is opened because the clearing must also have reached the disk.
        Assert.Equal(0, new PreferenceStore(dir.Path).Count);
    }

    [Fact]
    public void Missing_file_and_missing_keys_give_defaults_silently()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        Assert.Equal(5, store.GetInt("absent", 5));
        Assert.Equal("fallback", store.GetString("absent", "fallback"));
        Assert.Equal("", store.GetString("absent"));
        Assert.False(store.HasKey("absent"));
        Assert.Empty(Log.Warnings);
    }

    /// <summary>
    /// The cases run from broken syntax to valid JSON of the wrong shape: 1.5 is not an integer,
    /// and 99999999999 is above the int limit of 2147483647. In the last one a good entry sits
    /// beside a boolean, and the whole file is still rejected, so GetInt("ok", 3) gives 3 and not
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"music\": 1.5}")]
    [InlineData("{\"big\": 99999999999}")]
    [InlineData("{\"nested\": {\"a\": 1}}")]
    [InlineData("{\"ok\": 1, \"flag\": true}")]
    public void Corrupt_file_gives_defaults_one_warning_and_is_kept_aside(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), content);

        var store = new PreferenceStore(dir.Path);

        Assert.Equal(0, store.Count);
        Assert.Equal(3, store.GetInt("ok", 3));
        Assert.Single(Log.Warnings);
        // The rejected content is kept byte for byte under another name, so a player's data is not
        // lost to the next save.
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.corrupt")));

        store.SetInt("after", 9);
        Assert.Equal(9, new PreferenceStore(dir.Path).GetInt("after"));
        // Still one warning in total: the save replaced the bad file, so the second store opened a
        // good one.
        Assert.Single(Log.Warnings);
    }

    public enum Unreadable { TooLarge, LinkToDevZero, Fifo, DanglingLink }

    [Theory]
    [InlineData(Unreadable.TooLarge)]
    [InlineData(Unreadable.LinkToDevZero)]
    [InlineData(Unreadable.Fifo)]
    [InlineData(Unreadable.DanglingLink)]
    public async Task A_file_that_is_not_a_small_regular_file_gives_defaults_and_is_set_aside(Unreadable kind)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        switch (kind)
        {
            // The padding alone is MaxFileBytes long, so the quotes, key and braces push the file
            // over the limit.
            case Unreadable.TooLarge:
                // Valid JSON, so only the size can refuse it.
                File.WriteAllText(path, "{\"pad\": \"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}");
                break;
            case Unreadable.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Unreadable.Fifo:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                    // If mkfifo failed, the store would meet a missing file, which is a different
                    // and silent case.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Unreadable.DanglingLink:
                File.CreateSymbolicLink(path, dir.File("nowhere"));
                break;
        }

        // A FIFO or /dev/zero would hang or fill memory; the time-out turns a hang into a failure.
        var store = await Task.Run(() => new PreferenceStore(dir.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(0, store.Count);
        Assert.Single(Log.Warnings);
        Assert.Contains("using defaults", Log.Warnings[0]);
        // LinkTarget describes the link itself, so a link still sitting under the old name is
        // caught whatever it points to. The next line uses the same test to show that the entry
        // was moved and not just deleted.
        Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget != null);
        Assert.True(File.Exists(path + ".corrupt") || new FileInfo(path + ".corrupt").LinkTarget != null);

        store.SetInt("after", 9);
        // With the bad entry out of the way, saving creates an ordinary file that the next store
        // reads without a new warning.
        Assert.Equal(9, new PreferenceStore(dir.Path).GetInt("after"));
        Assert.Single(Log.Warnings);
    }

    [Fact]
    public void A_link_to_a_good_file_is_read()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("real.json"), "{\"coins\": 12}");
        // Being a link is no reason for refusal: this one leads to a small regular file, unlike
        // the links in the test above.
        File.CreateSymbolicLink(dir.File("prefs.json"), dir.File("real.json"));

        Assert.Equal(12, new PreferenceStore(dir.Path).GetInt("coins"));
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Unwritable_folder_keeps_values_in_memory_and_warns_once()
    {
        using var dir = new TempFolder();
        // A folder below a plain file cannot be created, even by root.
        File.WriteAllText(dir.File("blocker"), "x");
        string folder = Path.Combine(dir.File("blocker"), "data");

        var store = new PreferenceStore(folder);
        store.SetInt("volume", 3);
        store.SetString("name", "Ada");
        store.SetInt("volume", 4);

        Assert.Equal(4, store.GetInt("volume"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.False(store.Save());
        // Three changes and an explicit Save have all failed to write by now, yet only one warning
        // is logged. Save still reports the failure through its result.
        Assert.Single(Log.Warnings);
    }

    [Fact]
    public void In_memory_store_writes_nothing()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore();
        store.SetInt("a", 1);
        // With no folder there is nothing to write, and Save counts that as success.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(dir.Path));
    }
    [Fact]
    public void Written_behind_every_change_lands_in_order_and_a_reopened_store_sees_the_last()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path) { WriteBehind = true };
        // Many quick changes to one key: if an older write could land after a newer one, the
        // reopened store would read less than 200.
        for (int i = 0; i <= 200; i++) store.SetInt("count", i);
        store.SetString("name", "Ada");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        // Opening the folder again waits for what is still on its way.
        var reopened = new PreferenceStore(dir.Path);
        Assert.Equal(200, reopened.GetInt("count"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Written_behind_into_an_unwritable_folder_keeps_values_and_warns_once()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "x");
        var store = new PreferenceStore(Path.Combine(dir.File("blocker"), "data")) { WriteBehind = true };
        store.SetInt("volume", 3);
        store.SetInt("volume", 4);
        // The writes fail in the background, so the queue must be drained before the warnings are
        // counted.
        WriteQueue.WaitForAll();

        Assert.Equal(4, store.GetInt("volume"));
        Assert.False(store.Save());
        Assert.Single(Log.Warnings);
    }
}
