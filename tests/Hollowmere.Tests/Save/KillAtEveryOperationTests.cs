using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Save;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;
using Hollowmere.Game.Data;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Xunit.Abstractions;

namespace Hollowmere.Tests.Save;

using Services = Hollowmere.Engine.Platform.Services;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// The game is killed at each file operation of a player action in turn (and of the saves in the
/// seconds after it), then started afresh on what the disk holds. Whatever the moment, the new start
/// finds the player as they were before the action or as the action left them, never half of it.
/// </summary>
public sealed class KillAtEveryOperationTests(ITestOutputHelper output)
{
    static readonly DateTime Saved = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    const long Level = 12;
    const double Money = 500;
    /// <summary>Long enough for the save tick that follows an action, and for a stored sword's flight.</summary>
    const float After = 6f;

    /// <summary>What a start finds: the level, the coins, the rack's swords by slot and the customer's state.</summary>
    sealed record State(long Level, double Money, string Rack, bool Served)
    {
        public static State Now()
        {
            var rack = Shop.instance!.forgedItems.Select(i => i?.name ?? "-");
            return new State(Master.instance!.level, Master.instance.money, string.Join(",", rack).TrimEnd(',', '-'),
                StoryCore.CurrentMission?.fulfilled ?? false);
        }

        /// <summary>
        /// The same game, with at least <paramref name="expected"/>'s coins (time away pays more). The
        /// world file may lag behind the player file (the customer still waits for a sword already paid
        /// for), never run ahead of it.
        /// </summary>
        public bool Holds(State expected, bool worldMayLag = false) =>
            Level == expected.Level && Rack == expected.Rack && Money >= expected.Money - 1e-6
            && (Served == expected.Served || (worldMayLag && !Served));
    }

    static ForgedItem Sword(string name, double value) =>
        new(name, new List<ForgeMaterial> { new(name + " ore", new Vector4(0.5f, 0.5f, 0.5f, 1f), 0, value, 1, 1, true) }, -1, 0, 0, 0);

    /// <summary>A returning player: a full rack of six (the cheapest, "C", in slot 2) and a customer who has accepted.</summary>
    static Dictionary<string, byte[]> ReturningPlayer(long level = Level)
    {
        var rack = new List<ForgedItem?>();
        string[] names = { "A", "B", "C", "D", "E", "F" };
        double[] values = { 40, 30, 5, 50, 20, 35 };
        for (int i = 0; i < names.Length; i++)
        {
            var s = Sword(names[i], values[i]);
            s.slotIndex = i;
            rack.Add(s);
        }
        var player = new PlayerData(Saved, Money, level, rack, new List<Upgrade>(), 0, 0, 0, null);
        var buyer = new StoryCharacter { name = "Ana", job = "Knight", mood = 0.5f };
        var mission = new StoryMission
        {
            mainCharacter = buyer, quest = "slay a dragon", dialogue = "A blade, please.", active = true,
            request = new MissionRequest(MissionRequest.Type.Rarity, MissionRequest.Type.None, 0, "Iron", 60f, 0, 0),
        };
        var world = new WorldData(mission, new List<StoryCharacter> { buyer }, new List<string> { "01/06\nAna the Knight\nOrder: a sword" });
        return new Dictionary<string, byte[]>
        {
            [Master.saveFileName] = SaveWriter.Write(player),
            [StoryCore.SaveFileName] = SaveWriter.Write(world),
        };
    }

    /// <summary>One run: a start on <paramref name="files"/>, the action, the kill, a fresh start. Returns the second start's state.</summary>
    sealed class Run : IDisposable
    {
        readonly string folder = Directory.CreateTempSubdirectory("hollowmere-kill-").FullName;
        readonly HeadlessHost host;
        public readonly KillingStorage Storage;

        public Run(Dictionary<string, byte[]> files, int? killFromStart)
        {
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
            ProcessState.Reset();
            host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, StartUtc = Saved.AddMinutes(10), Seed = 99 });
            Storage = new KillingStorage(new DataFolderStorage(folder));
            Services.Install(host.Clock, Services.Prefs, Storage);
            if (killFromStart is int k) Storage.KillAfter(k);
            host.Load(w => GameCoreScene.Build(w));
            host.Step();
        }

        public void Play(float seconds) => host.RunSeconds(seconds);

        /// <summary>Plays on until the process dies, for at most <paramref name="seconds"/>.</summary>
        public void PlayUntilKilled(float seconds)
        {
            for (float played = 0; played < seconds && !Storage.Killed; played += 1f)
            {
                host.RunSeconds(1f);
                // The saves run on a worker: their operations count once they have run.
                DataSerialization.WaitForWrites();
            }
        }

        /// <summary>Whether the process died, once every save it queued has run.</summary>
        public bool Killed
        {
            get
            {
                DataSerialization.WaitForWrites();
                return Storage.Killed;
            }
        }

        public State Restart()
        {
            DataSerialization.WaitForWrites();
            // A new process: its own view of the folder, clock going on from the kill.
            var clock = new FakeClock(host.Clock.UtcNow);
            ProcessState.Reset();
            Services.Install(clock, new PreferenceStore(folder), new DataFolderStorage(folder));
            host.Load(w => GameCoreScene.Build(w));
            host.Step();
            return State.Now();
        }

        public string[] SetAside() => Directory.GetFiles(folder, "*" + DataSerialization.CorruptSuffix + "*").Select(Path.GetFileName).ToArray()!;

        public void Dispose()
        {
            DataSerialization.WaitForWrites();
            host.Dispose();
            ProcessState.Reset();
            Services.Reset();
            Log.ClearWarnings();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static ForgedItem OnRack(string name) => Shop.instance!.forgedItems.First(i => i?.name == name)!;

    public static TheoryData<string> Actions() => new(actions.Keys);

    // Each action as the player's button runs it.
    static readonly Dictionary<string, Action> actions = new()
    {
        ["a sale from the rack"] = () => StoryCore.SellSword(OnRack("D"), true),
        ["a scrap from the rack"] = () => Shop.instance!.ScrapSword(OnRack("B")),
        ["a finished sword sold to the customer"] = () =>
        {
            var item = Sword("N", 60);
            GameStageHandler.instance!.currentItem = item;
            UIHandler.instance!.SellFinishedItem(item);
        },
        ["a finished sword scrapped"] = () =>
        {
            var item = Sword("N", 60);
            GameStageHandler.instance!.currentItem = item;
            UIHandler.instance!.ScrapFinishedItem(item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier);
        },
        ["a finished sword stored on a full rack"] = () =>
        {
            var line = GameStageHandler.instance!;
            line.currentItem = Sword("N", 60);
            line.MoveToShop(false);
        },
    };

    /// <summary>The camera brings a stored sword to the rack 2 s after it was sent.</summary>
    static void ActAndPlay(Run run, string action)
    {
        actions[action]();
        if (action.Contains("stored"))
        {
            run.Play(2f);
            GameStageHandler.instance!.ShowOffToShopTransitionEnd();
            run.Play(After - 2f);
        }
        else
        {
            run.Play(After);
        }
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_at_any_operation_of_an_action_keeps_the_game_before_or_after_it(string action)
    {
        var files = ReturningPlayer();
        State before, after;
        using (var whole = new Run(files, null))
        {
            before = State.Now();
            int start = whole.Storage.Operations;
            actions[action]();
            after = State.Now();
            whole.Play(0.1f);
            Assert.NotEqual(before.Rack + before.Level + before.Served, after.Rack + after.Level + after.Served);
            Assert.True(whole.Restart().Holds(after), "the action without a kill is kept");
        }

        int kills = 0;
        for (int k = 1; ; k++)
        {
            using var run = new Run(files, null);
            run.Storage.KillAfter(k);
            ActAndPlay(run, action);
            if (!run.Killed) break; // past the action's last operation and the saves after it
            kills++;
            var found = run.Restart();
            Assert.True(found.Holds(before) || found.Holds(after, worldMayLag: true),
                $"killed at operation {k} of {action}: found {found}, expected {before} or {after}");
        }
        output.WriteLine($"{action}: {kills} kills");
        Assert.True(kills > 0);
    }

    public static TheoryData<string> DamagedMains() => new(damagedMains.Keys);

    static readonly Dictionary<string, Func<byte[], byte[]>> damagedMains = new()
    {
        // Ends in the middle of a record: the decoder runs out of bytes.
        ["cut short"] = good => good[..(good.Length / 2)],
        ["its last byte missing"] = good => good[..^1],
        ["not a save at all"] = _ => "not a save file at all"u8.ToArray(),
    };

    /// <summary>
    /// The main file is damaged and the backup good: start-up falls back on the backup. A kill at any of
    /// the first 100 file operations of the run that follows leaves the backup's game for the next start.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedMains))]
    public void A_kill_in_the_first_operations_after_a_fall_back_keeps_the_backup(string damage)
    {
        const int FirstOperations = 100;
        var good = ReturningPlayer(level: 37);
        var files = new Dictionary<string, byte[]>(good)
        {
            [Master.saveFileName] = damagedMains[damage](good[Master.saveFileName]),
            [Master.saveFileName + DataSerialization.BackupSuffix] = good[Master.saveFileName],
        };

        State backup;
        using (var whole = new Run(files, null))
        {
            backup = State.Now();
            Assert.Equal(37, backup.Level);
            Assert.Contains(Master.saveFileName + DataSerialization.CorruptSuffix, whole.SetAside());
            whole.Play(120f);
            DataSerialization.WaitForWrites();
            Assert.True(whole.Storage.Operations > FirstOperations, $"only {whole.Storage.Operations} operations in two minutes of play");
        }

        for (int k = 1; k <= FirstOperations; k++)
        {
            using var run = new Run(files, killFromStart: k);
            run.PlayUntilKilled(120f);
            Assert.True(run.Killed, $"only {run.Storage.Operations} operations in two minutes, before the kill at {k}");
            var found = run.Restart();
            Assert.True(found.Holds(backup), $"killed at operation {k} after a fall-back ({damage}): found {found}, expected {backup}");
        }
        output.WriteLine($"{damage}: {FirstOperations} kills");
    }
}
