extern alias savehelpers;

using System.Numerics;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using OF = savehelpers::ForgeClasses;
using OM = savehelpers::SaveManager;

namespace Hollowmere.Bench;

/// <summary>
/// The player file of a rack of swords, written and read by the game and by BinaryFormatter (with classes
/// of the same names) side by side: swords of 6 materials each drawn from one shared catalogue,
/// and 15 upgrades. Both run in memory so the disk does not blur the comparison, and the read baseline
/// is BinaryFormatter reading the game's own bytes from the same kind of stream.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBench
{
    const int MaterialsPerSword = 6, Upgrades = 15, CatalogueSize = 8;

    /// <summary>A full rack today, and ten and a hundred times that.</summary>
    [Params(40, 400, 4000)]
    public int Swords;

    PlayerData game = null!;
    OM.PlayerData oracle = null!;
    byte[] gameFile = null!;
    byte[] oracleFile = null!;
    BinaryFormatter gameNamesFormatter = null!;

    [GlobalSetup]
    public void Setup()
    {
        (game, oracle) = Rack(Swords);
        gameFile = SaveWriter.Write(game);
        oracleFile = BinaryFormatterWrite();
        gameNamesFormatter = new BinaryFormatter { Binder = new GameNames() };
        if (SaveReader.ReadPlayer(gameFile)?.shopItems.Count != Swords)
            throw new InvalidOperationException("The game's own file did not read back.");
        if (((OM.PlayerData)BinaryFormatterReadOfTheGameFile()).shopItems?.Count != Swords)
            throw new InvalidOperationException("BinaryFormatter did not read the game's file.");
    }

    /// <summary>The same rack for the game and, in classes of the same names, for BinaryFormatter.</summary>
    internal static (PlayerData Game, OM.PlayerData Oracle) Rack(int swords)
    {
        // The generated benchmark process does not inherit the project's opt-in for the oracle.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        var catalogue = Enumerable.Range(0, CatalogueSize)
            .Select(i => new ForgeMaterial($"Material {i}", new Vector4(i / 8f, 0.5f, 1 - i / 8f, 1f), i % 4, 10 * (i + 1), 8 - i, i, i % 2 == 0))
            .ToArray();
        var oracleCatalogue = catalogue
            .Select(m => new OF.ForgeMaterial { name = m.name, r = m.color.X, g = m.color.Y, b = m.color.Z, rarity = m.rarity, value = m.value, weight = m.weight, unlockLevel = m.unlockLevel, seen = m.seen })
            .ToArray();

        var shop = new List<ForgedItem?>();
        var oracleShop = new List<OF.ForgedItem?>();
        for (int s = 0; s < swords; s++)
        {
            var picks = Enumerable.Range(0, MaterialsPerSword).Select(k => (s * 7 + k * 3) % CatalogueSize).ToArray();
            shop.Add(new ForgedItem($"Sword number {s}", picks.Select(p => catalogue[p]).ToList(), s, s % 14, s % 12, s % 5));
            oracleShop.Add(new OF.ForgedItem
            {
                name = $"Sword number {s}", materials = picks.Select(p => oracleCatalogue[p]).ToList(),
                slotIndex = s, blade = s % 14, hilt = s % 12, etching = s % 5,
            });
        }

        var upgrades = Enumerable.Range(0, Upgrades)
            .Select(u => new Upgrade { name = $"Upgrade {u}", level = u * 3, unlocked = Enumerable.Range(0, u % 4).ToList(), nextVideoLevel = u * 3 + 5 })
            .ToList();
        var oracleUpgrades = upgrades
            .Select(u => new OF.Upgrade { name = u.name, level = u.level, unlocked = u.unlocked.ToList(), nextVideoLevel = u.nextVideoLevel })
            .ToList();

        var stamp = new DateTime(2024, 3, 1, 9, 30, 0, DateTimeKind.Utc);
        var game = new PlayerData(stamp, 123456.75, 42, shop, upgrades, 3, 2, 1, new Boost(Master.BoostType.SwordValue, 120));
        var oracle = new OM.PlayerData
        {
            timestamp = stamp, money = 123456.75, level = 42, shopItems = oracleShop, upgrades = oracleUpgrades,
            curBlade = 3, curHilt = 2, curEtching = 1,
            curBoost = new OF.Boost { upgradeName = "Sword Value", boostAmount = 2, timeLeft = 120, boostType = savehelpers::Master.BoostType.SwordValue },
        };
        return (game, oracle);
    }

    /// <summary>Binds the game's library name to the helper assembly that holds the classes of the same names.</summary>
    sealed class GameNames : System.Runtime.Serialization.SerializationBinder
    {
        static readonly string Helpers = typeof(OM.PlayerData).Assembly.FullName!;

        public override Type BindToType(string assemblyName, string typeName) =>
            Type.GetType(typeName.Replace(SaveNames.Library, Helpers) + ", " + (assemblyName == SaveNames.Library ? Helpers : assemblyName), throwOnError: true)!;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public byte[] BinaryFormatterWrite()
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, oracle);
        return stream.ToArray();
    }

    [Benchmark, BenchmarkCategory("Write")]
    public byte[] GameWrite() => SaveWriter.Write(game);

    /// <summary>BinaryFormatter reading the very bytes the game reads.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public object BinaryFormatterReadOfTheGameFile()
    {
        using var stream = new MemoryStream(gameFile);
        return gameNamesFormatter.Deserialize(stream);
    }

    /// <summary>BinaryFormatter reading the file it wrote itself (its own library names).</summary>
    [Benchmark, BenchmarkCategory("Read")]
    public object BinaryFormatterRead()
    {
        using var stream = new MemoryStream(oracleFile);
        return new BinaryFormatter().Deserialize(stream);
    }

    [Benchmark, BenchmarkCategory("Read")]
    public PlayerData? GameRead() => SaveReader.ReadPlayer(gameFile);
}

/// <summary>
/// What one save costs the main thread, made as the game makes it every few seconds: the record of
/// the live lists, its snapshot and the hand-over to the worker, against the whole save (encoding,
/// backup copy, flushes and renames) on the calling thread. One save an iteration, with the worker
/// idle when it starts, as it is in the game where saves are seconds apart.
/// </summary>
[Config(typeof(ShopBench.FrameColumns))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 200, invocationCount: 1)]
[MemoryDiagnoser]
public class SaveShareBench
{
    [Params(40, 400, 4000)]
    public int Swords;

    PlayerData game = null!;
    string? folder;

    [GlobalSetup]
    public void Setup()
    {
        game = SaveBench.Rack(Swords).Game;
        folder = Directory.CreateTempSubdirectory("hollowmere-bench-").FullName;
        Hollowmere.Engine.Platform.Services.Install(folder);
    }

    [IterationCleanup]
    public void FinishWrite() => DataSerialization.WaitForWrites();

    [GlobalCleanup]
    public void CleanupDisk()
    {
        DataSerialization.WaitForWrites();
        if (folder != null) Directory.Delete(folder, recursive: true);
    }

    // A sword renamed since the last save, as a player does now and then: its copy is taken anew.
    int renames;

    PlayerData Record()
    {
        game.shopItems[renames++ % Swords]!.name = "Renamed " + renames;
        return new PlayerData(DateTime.UtcNow, game.money, game.level, game.shopItems, game.upgrades,
            game.curBlade, game.curHilt, game.curEtching, game.curBoost);
    }

    /// <summary>The task is dropped, not returned: the runner would wait for a returned one.</summary>
    [Benchmark]
    public void MainThreadShareOfASave() =>
        _ = DataSerialization.BinarySaveInBackground("hollowmere.hmsd", Record(), e => Console.Error.WriteLine(e.Message));

    [Benchmark(Baseline = true)]
    public void WholeSaveOnTheCaller() => DataSerialization.BinarySave("hollowmere.hmsd", Record());
}

