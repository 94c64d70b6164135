using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Core;

using Shop = Hollowmere.Game.Shop;

/// <summary>The player file's 5-second tick against the real save files.</summary>
public sealed class SaveCadenceTests : IDisposable
{
    readonly GameFixture fixture = new();
    readonly GameCore core;

    public SaveCadenceTests()
    {
        core = fixture.Build();
        fixture.Run(GameFixture.Frame); // start-up at t ≈ 0; ticks fall at 5 s, 10 s, 15 s…
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>The money in the player file, or null when there is none; each write stores the money of its moment.</summary>
    double? MoneyOnDisk() => DataSerialization.BinaryLoad(Master.saveFileName, false)?.money;

    [Fact]
    public void After_a_forced_save_the_next_tick_writes_nothing_and_the_one_after_writes()
    {
        Master.SuspendSave = false;
        fixture.Run(2f);
        core.Master.money = 100;
        core.Master.ForceSave();
        Assert.Equal(100, MoneyOnDisk());

        core.Master.money = 200;
        fixture.Run(4f);            // past the 5 s tick
        Assert.Equal(100, MoneyOnDisk());
        Assert.False(Master.SkipNextSave);

        fixture.Run(5f);            // past the 10 s tick
        Assert.Equal(200, MoneyOnDisk());
    }

    [Fact]
    public void Every_tick_writes_when_nothing_was_forced()
    {
        Master.SuspendSave = false;
        core.Master.money = 1;
        fixture.Run(5.1f);
        Assert.Equal(1, MoneyOnDisk());
        core.Master.money = 2;
        fixture.Run(5f);
        Assert.Equal(2, MoneyOnDisk());
    }

    [Fact]
    public void Suspended_saving_writes_nothing_but_forced_saves_still_write()
    {
        Assert.True(Master.SuspendSave);
        fixture.Run(10.1f);
        Assert.Null(MoneyOnDisk());

        core.Master.money = 50;
        core.Master.ForceSave();
        Assert.Equal(50, MoneyOnDisk());
    }

    [Fact]
    public void Pausing_writes_nothing_and_resuming_pays_for_the_time_away()
    {
        Master.SuspendSave = false;
        Shop.TotalItemValue = 60; // one coin a second
        core.Master.money = 0;
        fixture.World.NotifyPause(true);
        Assert.Null(MoneyOnDisk());
        fixture.Clock.Advance(TimeSpan.FromMinutes(4));
        fixture.World.NotifyPause(false);
        Assert.InRange(core.Master.money, 239.9, 240.1);
        Assert.Null(core.UI.currentPopup); // four minutes is too short for the popup
        Assert.Equal(default, core.Master.pauseStamp);
    }

    [Fact]
    public void A_failed_forced_save_does_not_skip_the_next_tick()
    {
        Master.SuspendSave = false;
        // A folder where the player file should be makes every write fail.
        Directory.CreateDirectory(fixture.SavePath);
        core.Master.ForceSave();
        DataSerialization.WaitForWrites();
        Assert.Single(Log.Warnings, w => w.StartsWith("Error saving game. "));

        fixture.Run(5.1f); // past the first tick, which tries again
        DataSerialization.WaitForWrites();
        Assert.Equal(2, Log.Warnings.Count(w => w.StartsWith("Error saving game. ")));
        Assert.False(Master.SkipNextSave);
    }
}
