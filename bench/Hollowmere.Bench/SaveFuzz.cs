/*
 * Builds one valid player file and one valid world file, then feeds damaged copies of both to the
 * game's loading code and tallies the outcome. Run alternates between the two kinds, drawing every
 * mutant from one seeded generator, so the same arguments give the same mutants. TryPlayer and
 * TryWorld turn each attempt into the same four-part result: accepted, time taken, crash text and
 * out-of-range text. A Tally gathers those results, and its Bad count decides the exit code. The
 * services and game state are process-wide, so each attempt resets them before the next begins.
 */
using System.Diagnostics;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Services;
using Hollowmere.Game.Story;

namespace Hollowmere.Bench;

/// <summary>
/// "fuzz [N] [SEED]": N mutants (default 10,000) each of a rich player file and a rich world file.
/// Every player mutant is the only save in a fresh data folder and goes through the game's start-up
/// and 60 frames on the headless host; every world mutant goes through the world loader. Counts
/// crashes, runs over 2 s, and accepted files whose values lie outside what the game can hold.
/// </summary>
public static class SaveFuzz
{
    const int Frames = 60;
    static readonly TimeSpan SlowRun = TimeSpan.FromSeconds(2);

    public static int Run(string[] args)
    {
        // An argument that is missing or not a whole number falls back to its default. A count of
        // zero or less runs no mutants and returns 0.
        int count = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        var random = new Random(seed);

        byte[] player = RichPlayerFile();
        byte[] world = SaveWriter.Write(RichWorld());
        var players = new Tally("player file, start-up and 60 frames");
        var worlds = new Tally("world file, loader");
        // Both kinds draw from the same generator in turn, so a mutant depends on every draw
        // before it. A smaller count with the same seed replays the first mutants of a longer run.
        for (int i = 0; i < count; i++)
        {
            players.Add(TryPlayer(Mutate(player, random)));
            worlds.Add(TryWorld(Mutate(world, random)));
        }
        players.Print();
        worlds.Print();
        // The exit code is 0 only when neither tally holds a finding. Rejected mutants are not
        // findings.
        return players.Bad + worlds.Bad == 0 ? 0 : 1;
    }

    sealed class Tally(string name)
    {
        int runs, accepted, crashes, slow, outside;
        TimeSpan worst;
        readonly List<string> examples = new();
        /// <summary>
        /// Counts findings, not runs: a mutant that crashes after three seconds adds one to crashes
        /// and one to slow, so 2 here.
        /// </summary>
        public int Bad => crashes + slow + outside;

        public void Add((bool accepted, TimeSpan time, string? crash, string? outside) r)
        {
            runs++;
            if (r.accepted) accepted++;
            if (r.time > worst) worst = r.time;
            if (r.time > SlowRun) slow++;
            if (r.crash != null) { crashes++; Example("crash: " + r.crash); }
            if (r.outside != null) { outside++; Example("outside the limits: " + r.outside); }
        }

        void Example(string what)
        {
            // Crashes and out-of-range values share these ten places, first come first kept. Slow
            // runs leave no example, only the count and the worst time.
            if (examples.Count < 10) examples.Add(what);
        }

        public void Print()
        {
            Console.WriteLine($"{name}: {runs} mutants, {accepted} accepted, {crashes} crashes, {slow} over {SlowRun.TotalSeconds} s " +
                $"(worst {worst.TotalMilliseconds:F0} ms), {outside} accepted with a value outside the limits");
            foreach (var e in examples) Console.WriteLine("  " + e);
        }
    }

    static (bool, TimeSpan, string?, string?) TryPlayer(byte[] file)
    {
        string folder = Directory.CreateTempSubdirectory("hollowmere-fuzz-").FullName;
        var clock = Stopwatch.StartNew();
        try
        {
            File.WriteAllBytes(Path.Combine(folder, Master.saveFileName), file);
            GameCore? core = null;
            // The host is disposed when the try block is left, on success or failure, so it is
            // gone before the finally block resets the state and deletes its folder.
            using var host = new HeadlessHost(w => core = GameCoreScene.Build(w), new HeadlessOptions { DataFolder = folder });
            host.RunFrames(Frames);
            // Pending writes are finished inside the timed stretch, so a slow write counts towards
            // the run's time.
            DataSerialization.WaitForWrites();
            // Errors that start-up logs instead of throwing are caught here. Such a run can be
            // both accepted and a crash.
            string? crash = SocialEventsHandler.LoggedEvents.Any(e => e.eventName == "Error") ? "start-up reported an error" : null;
            // The whole result is worked out before the finally block runs, while the static save
            // flag still belongs to this mutant. An exception from the limit check is also
            // reported as a crash.
            return (Master.SaveLoaded, clock.Elapsed, crash, Master.SaveLoaded ? OutsideLimits(core!) : null);
        }
        catch (Exception e)
        {
            return (false, clock.Elapsed, $"{e.GetType().Name}: {e.Message}", null);
        }
        finally
        {
            // Writes must end before the folder goes and the services are reset, also when the run
            // threw and skipped the earlier wait.
            DataSerialization.WaitForWrites();
            ProcessState.Reset();
            Services.Reset();
            // A folder that can't be removed because of an I/O error is left behind; it doesn't
            // spoil the result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns a description of the first value out of range, or null when all checks pass.
    /// </summary>
    static string? OutsideLimits(GameCore core)
    {
        var m = core.Master;
        // Finiteness is tested separately because NaN < 0 is false and would slip through the
        // second test.
        if (!double.IsFinite(m.money) || m.money < 0) return $"money {m.money}";
        if (m.level < 1) return $"level {m.level}";
        // A maxLevel of 0 or less means no upper bound here: level 7 passes with maxLevel 0 but
        // fails with maxLevel 5.
        foreach (var u in core.Upgrades.upgrades)
            if (u.level < 0 || (u.maxLevel > 0 && u.level > u.maxLevel)) return $"{u.name} at level {u.level}";
        // The range is written as a negated "inside" test so that NaN, which fails both
        // comparisons, is reported too.
        if (m.currentBoost is { } b && !(b.timeLeft >= 0 && b.timeLeft <= Master.boostVideoDuration)) return $"boost with {b.timeLeft} s left";
        if (m.currentBoost is { } t && !Enum.IsDefined(t.boostType)) return $"boost type {(int)t.boostType}";
        if (!double.IsFinite(m.lastAwayTimeEarnings) || m.lastAwayTimeEarnings < 0) return $"away earnings {m.lastAwayTimeEarnings}";
        // Empty rack slots are null and are skipped. The colour channels are added up because one
        // NaN or infinite channel makes the sum non-finite.
        foreach (var sword in core.Shop.forgedItems)
            foreach (var material in sword?.materials ?? new List<ForgeMaterial>())
                if (!double.IsFinite(material.value) || material.value < 0 || !float.IsFinite(material.color.X + material.color.Y + material.color.Z))
                    return $"material {material.name} worth {material.value}";
        return null;
    }

    static (bool, TimeSpan, string?, string?) TryWorld(byte[] file)
    {
        var clock = Stopwatch.StartNew();
        var storage = new MemoryFiles();
        Services.Install(new FakeClock(), new PreferenceStore(), storage);
        try
        {
            storage.Put("world.hmsd", file);
            var w = DataSerialization.BinaryLoadWorldData("world.hmsd", false);
            // A null world means the loader turned the file down, which is a good outcome and
            // counts only as not accepted.
            return (w != null, clock.Elapsed, null, w == null ? null : OutsideLimits(w));
        }
        catch (Exception e)
        {
            return (false, clock.Elapsed, $"{e.GetType().Name}: {e.Message}", null);
        }
        finally
        {
            Services.Reset();
        }
    }

    static string? OutsideLimits(WorldData w)
    {
        // The mission's main character is checked along with the cast, as a loaded mission may
        // refer to someone outside the list. Without a mission the appended entry is null and is
        // skipped.
        foreach (var c in w.storyCharacters.Append(w.storyMission?.mainCharacter))
        {
            if (c == null) continue;
            if (!float.IsFinite(c.mood) || c.relationships.Values.Any(v => !float.IsFinite(v))) return $"character {c.name}";
            if (!Enum.IsDefined(c.characterType) || !Enum.IsDefined(c.residence)) return $"character {c.name}'s kind or home";
        }
        if (w.storyMission is { } m)
        {
            if (!float.IsFinite(m.timeActive) || !float.IsFinite(m.timeAway) || !float.IsFinite(m.swordScore)) return "mission times";
            if (!Enum.IsDefined(m.outcome)) return "mission outcome";
            if (m.request is { } r && (!Enum.IsDefined(r.requestType) || !Enum.IsDefined(r.requestTypeTwo) || !float.IsFinite(r.timeToComplete)))
                return "mission request";
        }
        return null;
    }

    /// <summary>
    /// Each entry is 4 or 8 bytes long, so the file being mutated must have at least 8 bytes.
    /// </summary>
    static readonly byte[][] Specials =
    {
        BitConverter.GetBytes(float.NaN), BitConverter.GetBytes(float.PositiveInfinity), BitConverter.GetBytes(-1f),
        BitConverter.GetBytes(1e12f), BitConverter.GetBytes(int.MaxValue), BitConverter.GetBytes(-1),
        BitConverter.GetBytes(1_000_000_000), BitConverter.GetBytes(double.NaN), BitConverter.GetBytes(double.NegativeInfinity),
        BitConverter.GetBytes(-5.0), BitConverter.GetBytes(long.MaxValue), BitConverter.GetBytes(0L), BitConverter.GetBytes(99),
    };

    /// <summary>Flips bits, writes awkward numbers over aligned or unaligned spots, truncates or repeats a stretch.</summary>
    static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = (byte[])original.Clone();
        // One to three edits are made, and they may overlap.
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            switch (random.Next(5))
            {
                case 0:
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
                // Two of the five cases lead here, so awkward numbers make up about 40% of the
                // edits.
                case 2:
                case 3:
                    var special = Specials[random.Next(Specials.Length)];
                    int at = random.Next(bytes.Length - special.Length);
                    special.CopyTo(bytes, at);
                    break;
                default:
                    // Changing the length ends the mutation at once, keeping earlier edits. The
                    // cut leaves at least one byte and drops at least one.
                    if (random.Next(2) == 0) return bytes[..random.Next(1, bytes.Length)];
                    // The stretch is 1 to 64 bytes but stops at the end of the file: starting 10
                    // bytes before the end, it is at most 10 long. It then appears twice in a row.
                    int start = random.Next(bytes.Length), length = random.Next(1, Math.Min(64, bytes.Length - start) + 1);
                    return bytes[..start].Concat(bytes[start..(start + length)]).Concat(bytes[start..]).ToArray();
            }
        }
        return bytes;
    }

    /// <summary>
    /// Starts a real game for two frames to borrow its materials and upgrades, so the record is
    /// built from the game's own data.
    /// </summary>
    static byte[] RichPlayerFile()
    {
        GameCore? core = null;
        using var host = new HeadlessHost(w => core = GameCoreScene.Build(w));
        host.RunFrames(2);
        var materials = core!.Materials.forgeMaterials;
        var swords = new List<ForgedItem?>();
        for (int i = 0; i < 12; i++)
        {
            // Each sword takes six neighbouring materials, wrapping at the end of the array: sword
            // 2 starts at index 10, or at 2 if there are only 8 materials.
            var picks = Enumerable.Range(0, 6).Select(k => materials[(i * 5 + k) % materials.Length]).ToList();
            // Slots 4 and 9 stay null, so the file also covers gaps in the rack.
            swords.Add(i % 5 == 4 ? null : new ForgedItem($"Blade {i}", picks, i, i % 3, i % 2, i % 4));
        }
        var upgrades = core.Upgrades.upgrades;
        // Capped upgrades get level 3 or their cap if lower (a cap of 2 gives 2); uncapped ones
        // get 7. This changes the live upgrades, which are discarded after writing.
        foreach (var u in upgrades) u.level = u.maxLevel > 0 ? Math.Min(u.maxLevel, 3) : 7;
        var record = new PlayerData(host.Clock.UtcNow.AddHours(-3), 98765.5, 23, swords, upgrades, 1, 1, 0,
            new Boost(Master.BoostType.HammerPower, 95f));
        byte[] file = SaveWriter.Write(record);
        DataSerialization.WaitForWrites();
        // Clears what this game left in static state, so the first mutant doesn't start on top of
        // it.
        ProcessState.Reset();
        Services.Reset();
        return file;
    }

    static WorldData RichWorld()
    {
        var cast = new List<StoryCharacter>();
        // Each hero has a relationship with the next, and the last with the first (4 to 0). Moods
        // run from 0 to 0.8.
        for (int i = 0; i < 5; i++)
            cast.Add(new StoryCharacter
            {
                name = "Hero " + i, male = i % 2 == 0, characterType = (StoryUtilities.CharacterType)(i % 3), job = "Knight",
                residence = (StoryUtilities.StoryLocation)(i % 4), mood = i / 5f, lookSeed = i * 77,
                relationships = new Dictionary<string, float> { ["Hero " + ((i + 1) % 5)] = 0.5f },
            });
        // The main character is the same object as the first of the cast.
        var mission = new StoryMission
        {
            mainCharacter = cast[0], request = new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.Material, 2, "Iron", 5f, 3, 0),
            quest = "slay a dragon", dialogue = "A blade, please.", active = true, timeActive = 12.5f, swordScore = 0.5f,
        };
        return new WorldData(mission, cast, new List<string> { "01/03\nHero 0\nOrder: a blade", "second entry" });
    }

    /// <summary>Files in memory for the world loader.</summary>
    sealed class MemoryFiles : IStorage
    {
        /// <summary>
        /// Arrays are stored and handed out without copying, so a caller that changes one changes
        /// the file. Reading a name that isn't there throws KeyNotFoundException.
        /// </summary>
        readonly Dictionary<string, byte[]> files = new();
        public void Put(string name, byte[] bytes) => files[name] = bytes;
        public string Root => "/memory";
        public bool Exists(string name) => files.ContainsKey(name);
        public long Length(string name) => files[name].Length;
        public void Copy(string source, string destination, bool overwrite) => files[destination] = files[source];
        public void Delete(string name) => files.Remove(name);
        /// <summary>
        /// Loading is expected only to read; an attempt to create a file throws, and shows up as a
        /// crash unless the loader catches it.
        /// </summary>
        public Stream Create(string name) => throw new NotSupportedException();
        public Stream OpenRead(string name) => new MemoryStream(files[name], writable: false);
        public byte[] ReadAllBytes(string name) => files[name];
        public string FullPath(string name) => Root + "/" + name;
        public void MoveAtomically(string tempName, string name)
        {
            // A missing temporary file throws here, before the destination is touched.
            files[name] = files[tempName];
            files.Remove(tempName);
        }
    }
}
