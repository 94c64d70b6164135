/*
 * Covers the storage that keeps files by plain name inside one folder, and the choice of that
 * folder. Bad names must be refused by every method tried, before the disk is touched. The file
 * test is one running story in which each step relies on the files left by the step before. The
 * folder choice is tested without touching the real environment.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class StorageTests
{
    /// <summary>
    /// Both kinds of slash are refused on every platform. The list also holds names that could not
    /// climb out, such as "a..b", a padded name and one of 300 characters.
    /// </summary>
    public static TheoryData<string> BadNames => new()
    {
        "", " ", "..", ".", "../player.dat", "..\\player.dat", "sub/player.dat", "sub\\player.dat",
        "/etc/passwd", "a..b", "player.dat\0", "line\nbreak", "what?", "a:b", "<x>", " padded ",
        new string('a', 300),
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var dir = new TempFolder();
        var storage = new DataFolderStorage(dir.Path);
        Assert.False(DataFolderStorage.IsValidName(name));
        Assert.Throws<ArgumentException>(() => storage.FullPath(name));
        Assert.Throws<ArgumentException>(() => storage.Exists(name));
        Assert.Throws<ArgumentException>(() => storage.Create(name));
        // ok.dat does not exist, and Assert.Throws wants the exact type, so the name check must
        // come before the file lookup.
        Assert.Throws<ArgumentException>(() => storage.Copy("ok.dat", name, true));
        Assert.Throws<ArgumentException>(() => storage.MoveAtomically(name, "ok.dat"));
    }

    [Fact]
    public void Files_can_be_written_copied_replaced_and_deleted()
    {
        using var dir = new TempFolder();
        var storage = new DataFolderStorage(dir.Path);

        using (var s = storage.Create("player.tmp")) s.Write(new byte[] { 1, 2, 3 });
        storage.MoveAtomically("player.tmp", "player.dat");
        Assert.False(storage.Exists("player.tmp"));
        Assert.Equal(3, storage.Length("player.dat"));

        storage.Copy("player.dat", "player.bak", overwrite: false);
        Assert.Throws<IOException>(() => storage.Copy("player.dat", "player.bak", overwrite: false));

        storage.WriteAllBytesAtomically("player.dat", new byte[] { 9 });
        // The first name is the source: the backup holding 1, 2, 3 takes the place of the file
        // that now holds 9.
        storage.Replace("player.bak", "player.dat");
        Assert.Equal(new byte[] { 1, 2, 3 }, storage.ReadAllBytes("player.dat"));
        using (var r = storage.OpenRead("player.dat")) Assert.Equal(1, r.ReadByte());

        storage.Delete("player.dat");
        // Deleting a file that is already gone must do nothing, whereas Length on it throws.
        storage.Delete("player.dat");
        Assert.False(storage.Exists("player.dat"));
        Assert.Throws<FileNotFoundException>(() => storage.Length("player.dat"));
        Assert.Equal(Path.Combine(storage.Root, "world.dat"), storage.FullPath("world.dat"));
    }

    /// <summary>
    /// Blank values count as unset, and a relative XDG path is passed over for the default under
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/u", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData("", " ", "/xdg", "/home/u", "/xdg/hollowmere")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/hollowmere")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/hollowmere")]
    public void Data_folder_is_chosen_in_order(string? cli, string? env, string? xdg, string home, string expected)
    {
        // This stands in for the environment, so the real variables of the machine cannot affect
        // the result.
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Choose(cli, Env, home));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var dir = new TempFolder();
        string wanted = Path.Combine(dir.Path, "nested", "data");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
