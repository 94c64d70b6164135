using Hollowmere.Game.Save;
using Hollowmere.Game.Core;
using Hollowmere.Tests.Core;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Save;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>The last save as the game ends, the backup a new game must not overwrite, and the away earnings' cap.</summary>
public sealed class SaveOnQuitTests : IDisposable
{
    readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    static double? MoneyOnDisk() => DataSerialization.BinaryLoad(Master.saveFileName, false)?.money;

    [Fact]
    public void Quitting_saves_what_was_played_since_the_last_save()
    {
        var core = fixture.Build();
        fixture.Run(GameFixture.Frame);
        Master.SuspendSave = false;
        core.Master.money = 100;
        core.Master.ForceSave();
        core.Master.money = 250; // a purchase's change, one second before the window is closed
        fixture.Run(1f);
        Assert.Equal(100, MoneyOnDisk());

        QuitSave.Run();

        Assert.InRange(MoneyOnDisk()!.Value, 250, 251);
    }

    [Fact]
    public void Quitting_in_a_new_games_first_round_or_before_start_up_writes_nothing()
    {
        var core = fixture.Build();
        QuitSave.Run(); // the scene exists, start-up has not run: a save now would be a blank game
        Assert.False(File.Exists(fixture.SavePath));

        fixture.Run(GameFixture.Frame);
        Assert.True(Master.SuspendSave);
        core.Master.money = 5;
        QuitSave.Run();
        Assert.False(File.Exists(fixture.SavePath));
    }

    [Fact]
    public void A_backup_that_did_not_load_is_set_aside_and_never_overwritten_by_the_new_game()
    {
        byte[] damagedMain = "torn main"u8.ToArray();
        byte[] damagedBackup = SaveWriter.Write(SaveSamples.Player())[..100];
        File.WriteAllBytes(fixture.SavePath, damagedMain);
        File.WriteAllBytes(fixture.SavePath + DataSerialization.BackupSuffix, damagedBackup);

        var core = fixture.Build();
        fixture.Run(GameFixture.Frame);
        Assert.False(Master.SaveLoaded);
        // The new game saves, and saves again: the second save makes its first the backup.
        core.Master.ForceSave();
        core.Master.ForceSave();
        DataSerialization.WaitForWrites();

        Assert.Equal(damagedMain, File.ReadAllBytes(fixture.SavePath + DataSerialization.CorruptSuffix));
        Assert.Equal(damagedBackup, File.ReadAllBytes(fixture.SavePath + DataSerialization.BackupSuffix + DataSerialization.CorruptSuffix));
        Assert.Equal(2, Log.Warnings.Count(w => w.StartsWith("Error loading save file. ")));
    }

    [Fact]
    public void A_second_damaged_file_is_set_aside_beside_the_first_not_over_it()
    {
        File.WriteAllBytes(fixture.SavePath + DataSerialization.CorruptSuffix, "kept from last time"u8.ToArray());
        File.WriteAllBytes(fixture.SavePath, "torn again"u8.ToArray());

        fixture.Build();
        fixture.Run(GameFixture.Frame);

        Assert.Equal("kept from last time", File.ReadAllText(fixture.SavePath + DataSerialization.CorruptSuffix));
        Assert.Equal("torn again", File.ReadAllText(fixture.SavePath + DataSerialization.CorruptSuffix + "2"));
    }

    /// <summary>The offline rule takes a gap of a year or more for a changed clock; time away is paid for a year at most.</summary>
    [Theory]
    [InlineData(600.0, 600.0)]
    [InlineData(200 * 86400.0, 200 * 86400.0)]
    [InlineData(27 * 365 * 86400.0, Master.MaxPaidAwaySeconds)]
    public void Time_away_is_paid_for_a_year_at_most(double away, double paid)
    {
        var core = fixture.Build();
        fixture.Run(GameFixture.Frame);
        Shop.TotalItemValue = 60; // one coin a second
        core.Master.money = 129;

        core.Master.AwayTimeEarnings(fixture.Clock.UtcNow.AddSeconds(-away), false);

        Assert.Equal(129 + paid, core.Master.money, 3);
    }
}
