using Hollowmere.Game.Forge;
using Hollowmere.Game.Story;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Game.Services;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Save;

/// <summary>
/// Files that decode but hold values no game writes. Where the core (time stamp, level, money) is
/// unusable the file is refused and start-up falls back to the backup; any other value out of its
/// range is repaired with one warning naming the repair, and the player keeps the game.
/// </summary>
public sealed class DamagedValueTests
{
    /// <summary>A damage, and what the loader makes of it: refused (no repair text) or repaired, with the repaired value checked.</summary>
    public sealed record Case(Action<PlayerData> Damage, string? Repair = null, Func<PlayerData, bool>? Repaired = null);

    static ForgeMaterial FirstMaterial(PlayerData p) => p.shopItems[0]!.materials[0];

    static readonly Dictionary<string, Case> PlayerCases = new()
    {
        // The core: refused.
        ["time stamp in year 1"] = new(p => p.timestamp = default),
        ["time stamp before 2000"] = new(p => p.timestamp = new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Utc)),
        ["time stamp two days ahead of the clock"] = new(p => p.timestamp = FakeClock.DefaultStart.AddDays(2)),
        ["level 0"] = new(p => p.level = 0),
        ["negative level"] = new(p => p.level = -5),
        ["level 2^31"] = new(p => p.level = 1L << 31),
        ["level Int64.MaxValue"] = new(p => p.level = long.MaxValue),
        ["money NaN"] = new(p => p.money = double.NaN),
        ["money negative"] = new(p => p.money = -1),
        ["money +Infinity"] = new(p => p.money = double.PositiveInfinity),

        // Everything else: repaired.
        ["money 1.79e308"] = new(p => p.money = 1.79e308, "money above", p => p.money == Master.MaxMoney),
        ["boost with 300 s left"] = new(p => p.curBoost!.timeLeft = 300, "boost's time left cut", p => p.curBoost!.timeLeft == Master.boostVideoDuration),
        ["boost time left 1e12 s"] = new(p => p.curBoost!.timeLeft = 1e12f, "boost's time left cut", p => p.curBoost!.timeLeft == Master.boostVideoDuration),
        ["boost time left +Infinity"] = new(p => p.curBoost!.timeLeft = float.PositiveInfinity, "boost's time left cut", p => p.curBoost!.timeLeft == Master.boostVideoDuration),
        ["boost time left -Infinity"] = new(p => p.curBoost!.timeLeft = float.NegativeInfinity, "boost that could not run dropped", p => p.curBoost == null),
        ["boost time left NaN"] = new(p => p.curBoost!.timeLeft = float.NaN, "boost that could not run dropped", p => p.curBoost == null),
        ["boost time left negative"] = new(p => p.curBoost!.timeLeft = -1, "boost that could not run dropped", p => p.curBoost == null),
        ["boost amount NaN"] = new(p => p.curBoost!.boostAmount = float.NaN, "boost that could not run dropped", p => p.curBoost == null),
        ["boost of an unknown type"] = new(p => p.curBoost!.boostType = (Master.BoostType)99, "boost that could not run dropped", p => p.curBoost == null),
        ["material value NaN"] = new(p => FirstMaterial(p).value = double.NaN, "material's value", p => FirstMaterial(p).value == 0),
        ["material value negative"] = new(p => FirstMaterial(p).value = -10, "material's value", p => FirstMaterial(p).value == 0),
        ["material value 1e308"] = new(p => FirstMaterial(p).value = 1e308, "material's value", p => FirstMaterial(p).value == SaveRanges.MaxMaterialValue),
        ["material colour NaN"] = new(p => FirstMaterial(p).color = FirstMaterial(p).color with { Y = float.NaN }, "material's colour", p => FirstMaterial(p).color.Y == 0),
        ["material colour 1e9"] = new(p => FirstMaterial(p).color = FirstMaterial(p).color with { Z = 1e9f }, "material's colour", p => FirstMaterial(p).color.Z == 1),
        ["material of rarity 7"] = new(p => FirstMaterial(p).rarity = 7, "material's rarity", p => FirstMaterial(p).rarity == 3),
        ["material weight 2^31 - 1"] = new(p => FirstMaterial(p).weight = int.MaxValue, "drop weight", p => FirstMaterial(p).weight == SaveRanges.MaxMaterialWeight),
        ["material weight -2^31"] = new(p => FirstMaterial(p).weight = int.MinValue, "drop weight", p => FirstMaterial(p).weight == 0),
        ["negative unlock level"] = new(p => FirstMaterial(p).unlockLevel = -3, "unlock level", p => FirstMaterial(p).unlockLevel == 0),
        ["material name of 100 characters"] = new(p => FirstMaterial(p).name = new string('m', 100), "material's name cut", p => FirstMaterial(p).name.Length == SaveRanges.MaxNameLength),
        ["sword name of 100 characters"] = new(p => p.shopItems[0]!.name = new string('s', 100), "sword's name cut", p => p.shopItems[0]!.name.Length == SaveRanges.MaxNameLength),
        ["negative blade on a sword"] = new(p => p.shopItems[0]!.blade = -4, "sword's blade set to the default", p => p.shopItems[0]!.blade == 0),
        ["negative chosen hilt"] = new(p => p.curHilt = -1, "chosen hilt set to the default", p => p.curHilt == 0),
        ["negative upgrade level"] = new(p => p.upgrades[0].level = -1, "level brought into", p => p.upgrades[0].level == 0),
    };

    public static TheoryData<string> Refused() => new(PlayerCases.Where(c => c.Value.Repair == null).Select(c => c.Key));
    public static TheoryData<string> Repaired() => new(PlayerCases.Where(c => c.Value.Repair != null).Select(c => c.Key));

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_whose_core_is_unusable_is_refused_and_set_aside(string damage)
    {
        using var folder = new SaveFolder();
        var player = SaveSamples.Player();
        PlayerCases[damage].Damage(player);
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), SaveWriter.Write(player));

        Assert.Null(DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false));
        Assert.StartsWith("Error loading save file. The file holds ", Assert.Single(Log.Warnings));
        Assert.True(File.Exists(folder.File(SaveSamples.PlayerFile + DataSerialization.CorruptSuffix)));
    }

    [Theory]
    [MemberData(nameof(Repaired))]
    public void Any_other_value_out_of_range_is_repaired_with_one_warning(string damage)
    {
        using var folder = new SaveFolder();
        var player = SaveSamples.Player();
        var c = PlayerCases[damage];
        c.Damage(player);
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), SaveWriter.Write(player));

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false);

        Assert.NotNull(loaded);
        Assert.True(c.Repaired!(loaded!), $"{damage} was not repaired as it should be");
        Assert.Equal(37, loaded!.level);
        Assert.Equal(player.shopItems.Count(i => i != null), loaded.shopItems.Count(i => i != null));
        string warning = Assert.Single(Log.Warnings);
        Assert.StartsWith("Repaired the save file: ", warning);
        Assert.Contains(c.Repair!, warning);
    }

    static readonly Dictionary<string, (Action<WorldData> Damage, string Repair, Func<WorldData, bool> Repaired)> WorldCases = new()
    {
        ["mood +3.4e38"] = (w => w.storyCharacters[0].mood = float.MaxValue, "character's mood", w => w.storyCharacters[0].mood == 1),
        ["mood -3.4e38"] = (w => w.storyCharacters[0].mood = float.MinValue, "character's mood", w => w.storyCharacters[0].mood == 0),
        ["mood NaN"] = (w => w.storyCharacters[0].mood = float.NaN, "character's mood", w => w.storyCharacters[0].mood == 0.5f),
        ["feeling for another 5"] = (w => w.storyCharacters[0].relationships["Zoë"] = 5, "feeling", w => w.storyCharacters[0].relationships["Zoë"] == 1),
        ["character name of 100 characters"] = (w => w.storyCharacters[1].name = new string('n', 100), "character's name cut",
            w => w.storyCharacters[1].name.Length == SaveRanges.MaxNameLength),
        ["negative time away"] = (w => w.storyMission!.timeAway = -50, "time away", w => w.storyMission!.timeAway == 0),
        ["time away past the return"] = (w => w.storyMission!.timeAway = 1e9f, "time away", w => w.storyMission!.timeAway == StoryCore.TimeToCompleteMission),
        ["negative time since acceptance"] = (w => w.storyMission!.timeActive = -1, "time since acceptance", w => w.storyMission!.timeActive == 0),
        ["negative time limit"] = (w => w.storyMission!.request!.timeToComplete = -5, "time limit", w => w.storyMission!.request!.timeToComplete == SaveRanges.MinRequestMinutes),
        ["score -3.4e38"] = (w => w.storyMission!.swordScore = float.MinValue, "score", w => w.storyMission!.swordScore == 0),
        ["target rarity 65536"] = (w => w.storyMission!.request!.targetRarity = 65536, "request's rarity", w => w.storyMission!.request!.targetRarity == 3),
        ["unknown outcome"] = (w => w.storyMission!.outcome = (StoryUtilities.OutcomeResult)40, "outcome", w => w.storyMission!.outcome == StoryUtilities.OutcomeResult.Survive),
    };

    public static TheoryData<string> World() => new(WorldCases.Keys);

    [Theory]
    [MemberData(nameof(World))]
    public void A_world_value_out_of_range_is_repaired_with_one_warning(string damage)
    {
        using var folder = new SaveFolder();
        var world = SaveSamples.World();
        var (hurt, repair, repaired) = WorldCases[damage];
        hurt(world);
        File.WriteAllBytes(folder.File(SaveSamples.WorldFile), SaveWriter.Write(world));

        var loaded = DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false);

        Assert.NotNull(loaded);
        Assert.True(repaired(loaded!), $"{damage} was not repaired as it should be");
        Assert.Equal(world.storyCharacters.Count, loaded!.storyCharacters.Count);
        string warning = Assert.Single(Log.Warnings);
        Assert.StartsWith("Repaired the world file: ", warning);
        Assert.Contains(repair, warning);
    }

    [Fact]
    public void Many_values_of_one_kind_make_one_warning_with_their_count()
    {
        using var folder = new SaveFolder();
        var player = SaveSamples.Player();
        foreach (var m in player.shopItems.Where(i => i != null).SelectMany(i => i!.materials).Distinct()) m.weight = -1;
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), SaveWriter.Write(player));

        Assert.NotNull(DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false));

        Assert.Equal("Repaired the save file: a material's drop weight brought into 0..1000000 (2 times)", Assert.Single(Log.Warnings));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Start_up_falls_back_to_the_backup_when_the_main_file_is_refused(string damage)
    {
        using var fixture = new GameFixture();
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.level = 6;
        first.Master.money = 700;
        Assert.True(first.Master.SaveGame());
        Assert.True(first.Master.SaveGame()); // the level-6 file is now also the backup

        var damaged = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        damaged.level = 9;
        PlayerCases[damage].Damage(damaged);
        File.WriteAllBytes(fixture.SavePath, SaveWriter.Write(damaged));
        Log.ClearWarnings();

        var second = fixture.Restart();
        fixture.Run(2 * GameFixture.Frame);

        Assert.True(Master.SaveLoaded);
        Assert.Equal(6, second.Master.level);
        Assert.Equal(700, second.Master.money, 3);
        Assert.Contains(Log.Warnings, w => w.StartsWith("Error loading save file. The file holds "));
        Assert.DoesNotContain(SocialEventsHandler.LoggedEvents, e => e.eventName == "Error");
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, true)]
    public void A_material_keeps_one_of_the_four_rarities(int rarity, int read, bool repaired)
    {
        using var folder = new SaveFolder();
        var player = SaveSamples.Player();
        player.shopItems[0]!.materials[0].rarity = rarity;
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), SaveWriter.Write(player));
        Log.ClearWarnings();

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false);

        Assert.Equal(read, loaded!.shopItems[0]!.materials[0].rarity);
        Assert.Equal(repaired, Log.Warnings.Any(w => w.Contains("a material's rarity")));
    }

    /// <summary>Values only the running game's catalogue can judge: an upgrade past its maximum, a style it does not have.</summary>
    public static TheoryData<string, string> CatalogueCases() => new()
    {
        { "Sword Capacity a billion", "\"Sword Capacity\"'s level" },
        { "a blade style the catalogue does not have", "chosen blade set to the default" },
    };

    [Theory]
    [MemberData(nameof(CatalogueCases))]
    public void Start_up_keeps_the_game_when_only_a_repairable_value_is_out_of_range(string damage, string repair)
    {
        using var fixture = new GameFixture();
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.level = 6;
        first.Master.money = 700;
        Assert.True(first.Master.SaveGame());

        var damaged = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        damaged.level = 9;
        if (damage.StartsWith("Sword Capacity")) damaged.upgrades.Single(u => u.name == "Sword Capacity").level = 1_000_000_000;
        else damaged.curBlade = 999;
        File.WriteAllBytes(fixture.SavePath, SaveWriter.Write(damaged));
        Log.ClearWarnings();

        var second = fixture.Restart();
        fixture.Run(2 * GameFixture.Frame);

        Assert.Equal(9, second.Master.level);
        var capacity = second.Upgrades.GetUpgradeByName("Sword Capacity")!;
        Assert.InRange(capacity.level, 0, capacity.maxLevel);
        Assert.InRange(GameStageHandler.currentBlade, 0, second.Upgrades.GetUpgradeByName("Blade Styles")!.unlocks.Count - 1);
        Assert.Contains(repair, Assert.Single(Log.Warnings, w => w.StartsWith("Repaired the save file: ")));
    }

    /// <summary>A player of level 37 with 19 swords whose main file and backup both hold a boost with 300 s left.</summary>
    [Fact]
    public void A_boost_too_long_in_both_files_keeps_the_level_37_player_and_leaves_the_backup_alone()
    {
        using var fixture = new GameFixture();
        var iron = GameFixture.Material("Iron", value: 10);
        var rack = Enumerable.Range(0, 19)
            .Select(i => (ForgedItem?)new ForgedItem("Blade " + i, new List<ForgeMaterial> { iron, iron }, i, 0, 0, 0)).ToList();
        var upgrades = new List<Upgrade> { new() { name = "Sword Capacity", level = 7, unlocked = new List<int>(), nextVideoLevel = -1 } };
        var player = new PlayerData(FakeClock.DefaultStart.AddMinutes(-3), 4321, 37, rack, upgrades, 0, 0, 0,
            new Boost(Master.BoostType.SwordValue, 300f));
        byte[] bytes = SaveWriter.Write(player);
        File.WriteAllBytes(fixture.SavePath, bytes);
        File.WriteAllBytes(fixture.SavePath + DataSerialization.BackupSuffix, bytes);

        var core = fixture.Build();
        fixture.Run(2 * GameFixture.Frame);

        Assert.True(Master.SaveLoaded);
        Assert.Equal(37, core.Master.level);
        Assert.Equal(19, core.Shop.forgedItems.Count(i => i != null));
        Assert.NotNull(core.Master.currentBoost);
        Assert.InRange(core.Master.currentBoost!.timeLeft, Master.boostVideoDuration - 1, Master.boostVideoDuration);
        Assert.Contains("boost's time left cut", Assert.Single(Log.Warnings, w => w.StartsWith("Repaired the save file: ")));
        // Start-up saved (the boost restarts with a save): the old main file became the backup, and the
        // new main file reads without a repair.
        DataSerialization.WaitForWrites();
        Log.ClearWarnings();
        Assert.Equal(37, DataSerialization.BinaryLoad(Master.saveFileName, false)!.level);
        Assert.Equal(37, DataSerialization.BinaryLoad(Master.saveFileName, true)!.level);
        Assert.DoesNotContain(Log.Warnings, w => !w.Contains("(in the backup)"));
    }

    [Fact]
    public void Every_file_a_sound_game_writes_is_still_read_without_a_repair()
    {
        using var fixture = new GameFixture();
        var core = fixture.Build();
        fixture.Run(0.1f);
        core.Master.level = 3;
        core.Master.money = 0;
        foreach (var upgrade in core.Upgrades.upgrades)
            upgrade.level = SaveRanges.AffordableLevel(upgrade);
        core.Master.StartBoost(Master.BoostType.MiningPower, Master.boostVideoDuration);
        Assert.True(core.Master.SaveGame());

        var loaded = DataSerialization.BinaryLoad(Master.saveFileName, false);

        Assert.NotNull(loaded);
        Assert.Empty(Log.Warnings);
    }
}
