/*
 * Feeds damaged copies of valid saves to the player and world loaders. Each test saves a small
 * object into MemoryStorage, reads the bytes back and passes them to Fuzz, which stores every
 * variant from Mutations under the same name and loads it. The constructor must install the
 * storage in Services before any save or load, and Dispose undoes this process-wide setup.
 */
using System.Diagnostics;
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Save;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// Every truncation, byte flips at every offset, and extreme length values written over every offset
/// of two small valid files: the loaders never throw and never stall.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    // A loose guard against hangs, far above the microseconds a case takes.
    static readonly TimeSpan CaseBudget = TimeSpan.FromSeconds(1);

    readonly MemoryStorage storage = new();
    /// <summary>
    /// The value from before the test, put back by Dispose; if it was null, setting it again
    /// removes the variable.
    /// </summary>
    readonly string? quiet = Environment.GetEnvironmentVariable("HOLLOWMERE_QUIET");

    public SaveFuzzTests()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        Services.Install(new FakeClock(), new PreferenceStore(), storage);
        Log.ClearWarnings();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", quiet);
        Services.Reset();
        Log.ClearWarnings();
    }

    /// <summary>
    /// Kept small because the number of cases grows with the file size, yet varied: a material used
    /// twice, a null shop slot, an empty list, a non-ASCII name and two objects of one class.
    /// </summary>
    static PlayerData SmallPlayer()
    {
        var iron = new ForgeMaterial("Iron", new Vector4(0.5f, 0.5f, 0.5f, 1f), 0, 10, 8, 1, true);
        var gold = new ForgeMaterial("Gold", new Vector4(1f, 0.8f, 0.1f, 1f), 2, 120, 2, 5, false);
        var shop = new List<ForgedItem?> { new("Édith", new List<ForgeMaterial> { iron, gold, iron }, 0, 1, 2, 0), null };
        var upgrades = new List<Upgrade>
        {
            new() { name = "Blade Styles", level = 2, unlocked = new List<int> { 0, 1 }, nextVideoLevel = 5 },
            new() { name = "Mining Speed", level = 1, unlocked = new List<int>(), nextVideoLevel = 4 },
        };
        return new PlayerData(SaveSamples.Stamp, 500, 3, shop, upgrades, 1, 2, 0, new Boost(Master.BoostType.SwordValue, 90));
    }

    /// <summary>
    /// Yields about eight variants per byte: a file of 100 bytes gives 100 cuts, 300 flips and 4 ×
    /// 97 patched integers, 788 in all. Each variant is a fresh copy, so changes never add up.
    /// </summary>
    static IEnumerable<(string what, byte[] bytes)> Mutations(byte[] valid)
    {
        for (int length = 0; length < valid.Length; length++)
            yield return ($"cut at {length}", valid[..length]);
        // The masks invert all bits, the lowest or the highest: 0x41 becomes 0xBE, 0x40 or 0xC1.
        foreach (byte mask in new byte[] { 0xFF, 0x01, 0x80 })
        {
            for (int i = 0; i < valid.Length; i++)
            {
                var flipped = (byte[])valid.Clone();
                flipped[i] ^= mask;
                yield return ($"byte {i} ^ {mask:X2}", flipped);
            }
        }
        // Writing at every offset hits each length field without knowing where it lies. The last
        // value, 16,777,216, is a positive count far beyond what the file holds.
        foreach (int value in new[] { int.MaxValue, int.MinValue, -1, 0x0100_0000 })
        {
            for (int i = 0; i + 4 <= valid.Length; i++)
            {
                var patched = (byte[])valid.Clone();
                BitConverter.TryWriteBytes(patched.AsSpan(i), value);
                yield return ($"int {value} at {i}", patched);
            }
        }
    }

    /// <summary>
    /// An exception from load fails the test by itself. A null result counts as a refusal; a
    /// non-null one is allowed, since a changed byte may only alter a number or a letter.
    /// </summary>
    void Fuzz(string fileName, byte[] valid, Func<object?> load, string warningPrefix)
    {
        int cases = 0, refused = 0;
        foreach (var (what, bytes) in Mutations(valid))
        {
            storage.Put(fileName, bytes);
            Log.ClearWarnings();
            var watch = Stopwatch.StartNew();
            object? loaded = load();
            watch.Stop();

            Assert.True(watch.Elapsed < CaseBudget, $"{what} took {watch.Elapsed}");
            var warnings = Log.Warnings;
            // One bad file may log at most one warning, and it must carry the prefix of the loader
            // under test.
            Assert.True(warnings.Count <= 1, what);
            Assert.All(warnings, w => Assert.StartsWith(warningPrefix, w));
            if (loaded is null) refused++;
            cases++;
        }
        // Nearly every mutation of so small a file breaks it; the loaders must notice.
        Assert.True(refused > cases / 2, $"{refused} of {cases} refused");
    }

    [Fact]
    public void Mutated_player_files_never_throw_from_the_loader()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SmallPlayer());
        byte[] valid = storage.ReadAllBytes(SaveSamples.PlayerFile);

        // The false argument keeps the load to the main file, so a backup cannot hide a refusal.
        Fuzz(SaveSamples.PlayerFile, valid, () => DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false), "Error loading save file. ");
    }

    [Fact]
    public void Mutated_world_files_never_throw_from_the_loader()
    {
        var world = SaveSamples.World();
        // Dropping an entry shortens the file, and with it the number of cases.
        world.ledgerEntries.RemoveAt(0);
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, world);
        byte[] valid = storage.ReadAllBytes(SaveSamples.WorldFile);

        Fuzz(SaveSamples.WorldFile, valid, () => DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false), "Error loading world file. ");
    }
}
