/*
 * Follows a progress reset from the question in the popup to the new game, and checks the files on
 * disk at each end. PlayedGame writes a full set of files and returns their bytes, which the tests
 * then look for in the folder set aside or in the game's own folder. The last test calls
 * ProgressReset directly, with a fixed time, to force two folder names to collide.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Save;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.UI;

/// <summary>"Reset progress" in the settings: asked first, it puts every file of the game aside and a new game begins.</summary>
public sealed class ResetProgressTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A returning player's folder: both save files with their backups, and preferences.</summary>
    Dictionary<string, byte[]> PlayedGame()
    {
        fixture.BuildNewGame();
        fixture.Master.money = 12_345;
        // Both saves run twice so that the second write has an earlier file to keep as its backup.
        // Two saves, two backups and the preferences make the five files counted below.
        Assert.True(fixture.Master.SaveGame());
        Assert.True(fixture.Master.SaveGame());
        StoryCore.SaveWorld();
        StoryCore.SaveWorld();
        PlayerSettings.CalmMotion = true;
        // Saves may still be on their way to the disk here, and reading the bytes before they land
        // would compare against incomplete files.
        DataSerialization.WaitForWrites();
        Assert.True(Hollowmere.Engine.Platform.Services.Prefs.Save());
        var files = ProgressReset.FileNames.ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(fixture.Folder, n)));
        Assert.Equal(5, files.Count);
        return files;
    }

    [Fact]
    public void Yes_moves_the_files_into_a_dated_folder_and_a_new_game_starts()
    {
        var files = PlayedGame();
        fixture.UI.OpenSettings();
        fixture.UI.AskResetProgress();
        Assert.StartsWith("Are you sure?", fixture.UI.popupBox!.bodyText!.Text);
        LineFixture.Click(fixture.UI.popupBox.twoButtonLeft!.GameObject);
        Assert.True(fixture.World.RestartRequested);
        Assert.False(fixture.UI.settingsPanelShown);
        // The click only raises the restart request. The test then plays the host's part: first
        // the hook that runs before a restart, then the restart itself.
        fixture.World.BeforeRestart!();
        fixture.Restart();
        fixture.Run(0.2f);

        string aside = Assert.Single(Directory.GetDirectories(fixture.Folder));
        // The pattern "yyyy-MM-dd-" gives 11 characters, so the comparison covers the prefix and
        // the date and leaves out the time of day.
        Assert.Equal(ProgressReset.FolderPrefix + fixture.Clock.Now.ToString("yyyy-MM-dd-"), Path.GetFileName(aside)[..(ProgressReset.FolderPrefix.Length + 11)]);
        foreach (var (name, bytes) in files)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(aside, name)));
            // The new game may already have written a file under the same name, so existing is
            // allowed but holding the old bytes is not.
            Assert.False(File.Exists(Path.Combine(fixture.Folder, name)) && File.ReadAllBytes(Path.Combine(fixture.Folder, name)).SequenceEqual(bytes));
        }
        Assert.False(Master.SaveLoaded);
        Assert.Equal(0, fixture.Master.money);
        Assert.False(PlayerSettings.CalmMotion);
        Assert.Equal("Calm motion: Off", fixture.UI.calmMotionCaption);
    }

    [Fact]
    public void No_leaves_the_game_as_it_was()
    {
        var files = PlayedGame();
        fixture.UI.AskResetProgress();
        LineFixture.Click(fixture.UI.popupBox!.twoButtonRight!.GameObject);
        fixture.Run(0.2f);
        Assert.False(fixture.World.RestartRequested);
        Assert.Empty(Directory.GetDirectories(fixture.Folder));
        Assert.All(files.Keys, n => Assert.True(File.Exists(Path.Combine(fixture.Folder, n))));
        Assert.True(PlayerSettings.CalmMotion);
    }

    [Fact]
    public void Two_resets_in_one_second_keep_two_folders()
    {
        fixture.BuildNewGame();
        // Both calls get the same second, so the second folder can't take the plain name and ends
        // in "-2".
        var when = new DateTime(2027, 1, 4, 15, 2, 33);
        File.WriteAllText(Path.Combine(fixture.Folder, Master.saveFileName), "first");
        string first = ProgressReset.SetAside(Hollowmere.Engine.Platform.Services.Storage, when);
        File.WriteAllText(Path.Combine(fixture.Folder, Master.saveFileName), "second");
        string second = ProgressReset.SetAside(Hollowmere.Engine.Platform.Services.Storage, when);
        Assert.Equal(("progress-2027-01-04-15-02-33", "progress-2027-01-04-15-02-33-2"), (Path.GetFileName(first), Path.GetFileName(second)));
        Assert.Equal("first", File.ReadAllText(Path.Combine(first, Master.saveFileName)));
        Assert.Equal("second", File.ReadAllText(Path.Combine(second, Master.saveFileName)));
    }
}
