using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;

namespace Hollowmere.SaveHelpers;

/// <summary>
/// Child processes of the tests. "save-loop DATA_DIR FIRST" saves the player file over and over, the
/// n-th save holding money FIRST + n, and prints each number once its save has returned.
/// "fall-back-save DATA_DIR" starts as the game does on a damaged main file: it loads the main file,
/// falls back to the backup, prints "loaded N" for the backup's save, saves N + 1, prints N + 1 and
/// waits to be killed. "looks SEED…" prints the customer look of each seed, one a line.
/// "queue-then-end DATA_DIR" sets the preference "landed" behind a slow queued write and ends at once.
/// </summary>
public static class Program
{
    public const string PlayerFile = "hollowmere.hmsd";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "looks")
        {
            foreach (var a in args.Skip(1)) Console.Out.WriteLine(CharacterAppearance.Randomize(int.Parse(a) & 1, int.Parse(a)));
            return 0;
        }
        if (args.Length == 2 && args[0] == "fall-back-save") return FallBackSave(args[1]);
        if (args.Length == 2 && args[0] == "queue-then-end")
        {
            Services.Install(args[1]);
            Services.Prefs.WriteBehind = true;
            WriteQueue.Enqueue(() => Thread.Sleep(500));
            Services.Prefs.SetInt("landed", 1);
            return 0;
        }
        if (args.Length != 3 || args[0] != "save-loop" || !long.TryParse(args[2], out long first))
        {
            Console.Error.WriteLine("usage: save-loop DATA_DIR FIRST | fall-back-save DATA_DIR | queue-then-end DATA_DIR | looks SEED...");
            return 2;
        }
        Services.Install(args[1]);
        for (long n = first; ; n++)
        {
            DataSerialization.BinarySave(PlayerFile, Sample(n));
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    static int FallBackSave(string dataDir)
    {
        Services.Install(dataDir);
        var loaded = DataSerialization.BinaryLoad(PlayerFile, fromBackup: false)
            ?? DataSerialization.BinaryLoad(PlayerFile, fromBackup: true);
        if (loaded is null)
        {
            Console.Error.WriteLine("neither file loaded");
            return 1;
        }
        Console.Out.WriteLine("loaded " + loaded.level);
        Console.Out.Flush();
        DataSerialization.BinarySave(PlayerFile, Sample(loaded.level + 1));
        Console.Out.WriteLine(loaded.level + 1);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>A rack of swords sharing materials, all derived from n, so a reader can check every value.</summary>
    public static PlayerData Sample(long n)
    {
        var iron = new ForgeMaterial("Iron", new Vector4(0.5f, 0.5f, 0.55f, 1f), 0, 10 + n, 8, 1, true);
        var gold = new ForgeMaterial("Gold", new Vector4(1f, 0.8f, 0.1f, 1f), 2, 120.5, 2, 5, false);
        var swords = new List<ForgedItem?>();
        for (int i = 0; i < 12; i++)
            swords.Add(i % 4 == 3 ? null : new ForgedItem($"Blade {n}-{i}", new List<ForgeMaterial> { iron, gold, iron }, i, i % 3, i % 2, 1));
        var upgrades = new List<Upgrade>();
        for (int i = 0; i < 15; i++)
            upgrades.Add(new Upgrade { name = $"Upgrade {i}", level = n + i, unlocked = new List<int> { 0, i }, nextVideoLevel = n + i + 3 });
        return new PlayerData(new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(n), n, n, swords, upgrades,
            1, 2, 3, new Boost(Hollowmere.Game.Core.Master.BoostType.HammerPower, 30f));
    }
}
