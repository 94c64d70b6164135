/*
 * Proves that save files which decode properly but carry impossible values are refused. The Damage
 * table maps a case name to an action that spoils a sound PlayerData; the theories receive only
 * the name and look the action up. One theory calls the loader directly on a spoiled sample, the
 * other restarts a whole game on a spoiled file and expects the backup. The last test guards the
 * other side, saving a game at its permitted extremes and expecting a clean load.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Save;

/// <summary>
/// Files that decode but hold values the game cannot hold: each is damaged, so the loader gives none
/// with the warning and start-up goes on to the backup.
/// </summary>
public sealed class DamagedValueTests
{
    /// <summary>
    /// Serves both as a key of the table and as the name FileCases leaves out, so the two cannot
    /// drift apart.
    /// </summary>
    const string HugeCapacity = "Sword Capacity a billion";

    public static TheoryData<string> GameCases() => new(Damage.Keys);
    // The catalogue's maximum levels are only known in a running game.
    public static TheoryData<string> FileCases() => new(Damage.Keys.Where(k => k != HugeCapacity));

    /// <summary>
    /// Each action needs a player with a boost, a first shop item holding at least one material,
    /// and a first upgrade; otherwise it throws before anything is tested. The cases sit just past
    /// a limit as well as far beyond it: the boost one second over boostVideoDuration fails, while
    /// the last test saves one of exactly that length.
    /// </summary>
    static readonly Dictionary<string, Action<PlayerData>> Damage = new()
    {
        ["boost time left +Infinity"] = p => p.curBoost!.timeLeft = float.PositiveInfinity,
        ["boost time left -Infinity"] = p => p.curBoost!.timeLeft = float.NegativeInfinity,
        ["boost time left NaN"] = p => p.curBoost!.timeLeft = float.NaN,
        ["boost time left 1e12 s"] = p => p.curBoost!.timeLeft = 1e12f,
        ["boost longer than any granted"] = p => p.curBoost!.timeLeft = Master.boostVideoDuration + 1,
        ["boost time left negative"] = p => p.curBoost!.timeLeft = -1,
        ["boost amount NaN"] = p => p.curBoost!.boostAmount = float.NaN,
        ["boost of an unknown type"] = p => p.curBoost!.boostType = (Master.BoostType)99,
        ["time stamp in year 1"] = p => p.timestamp = default,
        ["time stamp before 2000"] = p => p.timestamp = new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Utc),
        ["time stamp two days ahead of the clock"] = p => p.timestamp = FakeClock.DefaultStart.AddDays(2),
        ["level 0"] = p => p.level = 0,
        ["negative level"] = p => p.level = -5,
        ["money NaN"] = p => p.money = double.NaN,
        ["money negative"] = p => p.money = -1,
        ["money +Infinity"] = p => p.money = double.PositiveInfinity,
        ["material value NaN"] = p => p.shopItems[0]!.materials[0].value = double.NaN,
        ["material value negative"] = p => p.shopItems[0]!.materials[0].value = -10,
        ["material colour NaN"] = p => p.shopItems[0]!.materials[0].color = p.shopItems[0]!.materials[0].color with { Y = float.NaN },
        ["material of an unknown rarity"] = p => p.shopItems[0]!.materials[0].rarity = 7,
        ["negative upgrade level"] = p => p.upgrades[0].level = -1,
        [HugeCapacity] = p => p.upgrades.Add(new Upgrade { name = "Sword Capacity", level = 1_000_000_000, unlocked = new List<int>() }),
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public void The_loader_refuses_it(string damage)
    {
        using var folder = new SaveFolder();
        var player = SaveSamples.Player();
        Damage[damage](player);
        // SaveWriter turns the spoiled object straight into bytes, so the file itself is well
        // formed and only the value can be the reason for refusal.
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), SaveWriter.Write(player));

        Assert.Null(DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false));
        // Single demands exactly one warning, and the prefix shows that it came from the value
        // check.
        Assert.StartsWith("Error loading save file. The file holds ", Assert.Single(Log.Warnings));
    }

    [Theory]
    [MemberData(nameof(GameCases))]
    public void Start_up_falls_back_to_the_backup(string damage)
    {
        using var fixture = new GameFixture();
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.level = 6;
        first.Master.money = 700;
        Assert.True(first.Master.SaveGame());
        Assert.True(first.Master.SaveGame()); // the level-6 file is now also the backup

        // Starts from the sound file just saved, then adds the boost and the first item with a
        // material that the Damage actions rely on.
        var damaged = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        damaged.curBoost ??= new Boost(Master.BoostType.SwordValue, 60);
        damaged.shopItems.Insert(0, new ForgedItem("Odd", new List<ForgeMaterial> { GameFixture.Material("Iron", value: 5) }, 0, 0, 0, 0));
        // Level 9 marks the damaged file, so finding level 6 after the restart proves that the
        // backup was used. The damage comes afterwards, so that the level cases overwrite the 9.
        damaged.level = 9;
        Damage[damage](damaged);
        File.WriteAllBytes(fixture.SavePath, SaveWriter.Write(damaged));
        // Dropping earlier warnings means the check below can only be met by the restart.
        Log.ClearWarnings();

        var second = fixture.Restart();
        fixture.Run(2 * GameFixture.Frame);

        Assert.True(Master.SaveLoaded);
        Assert.Equal(6, second.Master.level);
        Assert.Equal(700, second.Master.money, 3);
        Assert.Contains(Log.Warnings, w => w.StartsWith("Error loading save file. The file holds "));
        // Falling back is expected to leave a warning but no "Error" event.
        Assert.DoesNotContain(SocialEventsHandler.LoggedEvents, e => e.eventName == "Error");
    }

    [Fact]
    public void Every_file_a_sound_game_writes_is_still_read()
    {
        using var fixture = new GameFixture();
        var core = fixture.Build();
        fixture.Run(0.1f);
        core.Master.level = 3;
        // Zero money is the lowest amount allowed, as the table lists -1 as damage.
        core.Master.money = 0;
        // Puts each upgrade at its highest level. A maxLevel of 0 or less is taken as no limit, so
        // 1000 stands for a high level there: a maxLevel of 20 gives 20, and 0 gives 1000.
        foreach (var upgrade in core.Upgrades.upgrades)
            upgrade.level = upgrade.maxLevel > 0 ? upgrade.maxLevel : 1000;
        core.Master.StartBoost(Master.BoostType.MiningPower, Master.boostVideoDuration);
        Assert.True(core.Master.SaveGame());

        var loaded = DataSerialization.BinaryLoad(Master.saveFileName, false);

        Assert.NotNull(loaded);
        Assert.Empty(Log.Warnings);
    }
}
