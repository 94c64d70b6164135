/*
 * Runs SaveDump on files in a SaveFolder and checks its exit code, its JSON output and its error
 * text. The good cases save a sample, dump it and parse the output again, looking at how shared
 * objects, enums, lists and dictionaries are shown. The failure cases feed it missing or damaged
 * content from the Unreadable table and expect code 1, no output and a single line of error.
 */
using System.Text.Json;
using Hollowmere.Game.Save;

namespace Hollowmere.Tests.Save;

public sealed class SaveDumpTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    (int code, string output, string error) Dump(string path)
    {
        // Both streams are captured in memory, so a test can tell normal output from error text
        // and check that the other one stayed empty.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SaveDump.Run(path, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Player_file_prints_as_json_with_shared_materials_marked()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());

        var (code, output, error) = Dump(folder.File(SaveSamples.PlayerFile));

        Assert.Equal(0, code);
        Assert.Empty(error);
        // Checked on the raw text, since parsing would hide the layout: the root's members must
        // start on their own line, indented by two spaces.
        Assert.Contains("\n  \"money\"", output);
        var root = JsonDocument.Parse(output).RootElement;
        Assert.Equal("SaveManager.PlayerData", root.GetProperty("$type").GetString());
        // Seven fractional digits and a closing Z are the round-trip form of a UTC time.
        Assert.Equal("2024-03-01T09:30:15.0000000Z", root.GetProperty("timestamp").GetString());
        Assert.Equal(1234.5, root.GetProperty("money").GetDouble());
        Assert.Equal(37, root.GetProperty("level").GetInt64());
        var shop = root.GetProperty("shopItems");
        Assert.Equal(JsonValueKind.Null, shop[1].ValueKind);
        var sword = shop[0];
        Assert.Equal("ForgeClasses.ForgedItem", sword.GetProperty("$type").GetString());
        Assert.Equal("Sœur de l'aube", sword.GetProperty("name").GetString());
        var iron = sword.GetProperty("materials")[0];
        Assert.Equal("ForgeClasses.ForgeMaterial", iron.GetProperty("$type").GetString());
        // The first appearance of a shared object is printed in full with an $id, and later ones
        // are only a $ref to it. The id is read from the output, so the test depends on the match
        // and not on the numbering.
        int ironId = iron.GetProperty("$id").GetInt32();
        Assert.Equal(ironId, sword.GetProperty("materials")[2].GetProperty("$ref").GetInt32());
        Assert.Equal(ironId, shop[2].GetProperty("materials")[0].GetProperty("$ref").GetInt32());
        // Occurring once, the rarer material needs no id.
        Assert.False(sword.GetProperty("materials")[1].TryGetProperty("$id", out _));
        Assert.Equal("Mithrîl ☆", sword.GetProperty("materials")[1].GetProperty("name").GetString());
        Assert.Equal(new[] { 0, 3, 1 }, root.GetProperty("upgrades")[1].GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()));
        // The file holds only the enum's number; the dump must turn it back into a name.
        Assert.Equal("MiningPower", root.GetProperty("curBoost").GetProperty("boostType").GetString());
    }

    [Fact]
    public void World_file_prints_its_customer_once_and_refers_to_it_from_the_cast()
    {
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, SaveSamples.World());

        var (code, output, _) = Dump(folder.File(SaveSamples.WorldFile));

        Assert.Equal(0, code);
        var root = JsonDocument.Parse(output).RootElement;
        Assert.Equal("SaveManager.WorldData", root.GetProperty("$type").GetString());
        var mission = root.GetProperty("storyMission");
        Assert.Equal("Fail", mission.GetProperty("outcome").GetString());
        Assert.Equal("Blade", mission.GetProperty("request").GetProperty("requestType").GetString());
        // storyMission is written before storyCharacters, so the customer appears in full here and
        // the cast entry below is the reference.
        var customer = mission.GetProperty("mainCharacter");
        Assert.Equal("Ana", customer.GetProperty("name").GetString());
        Assert.Equal(0.5, customer.GetProperty("relationships").GetProperty("Bjørn").GetDouble());
        var cast = root.GetProperty("storyCharacters");
        Assert.Equal(customer.GetProperty("$id").GetInt32(), cast[0].GetProperty("$ref").GetInt32());
        Assert.Equal("Bjørn", cast[1].GetProperty("name").GetString());
        Assert.Equal("entrée — 日本語", root.GetProperty("ledgerEntries")[1].GetString());
    }

    /// <summary>
    /// Each row has a label, a function that makes the file's content from a valid save, and a
    /// piece of the expected message. A null result means no file is created. The truncated row
    /// keeps the first third, so 3000 bytes become 1000; the last row is a well-formed stream whose
    /// root is the wrong type.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]?>, string> Unreadable() => new()
    {
        { "missing", _ => null, "no such file" },
        { "empty", _ => Array.Empty<byte>(), "the file is empty" },
        { "truncated", full => full[..(full.Length / 3)], "end of the stream" },
        { "not a save", _ => BinaryFormatterOracle.Write(new List<int> { 1, 2 }), "root record is System.Collections.Generic.List`1" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_gives_one_line_on_the_error_stream_and_a_failure_code(string what, Func<byte[], byte[]?> content, string reason)
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());
        byte[] full = File.ReadAllBytes(folder.File(SaveSamples.PlayerFile));
        string path = folder.File("dumped-" + what);
        // Null skips the write, while an empty array is not null and creates a file of zero
        // length, which keeps the missing and empty cases apart.
        if (content(full) is { } bytes) File.WriteAllBytes(path, bytes);

        var (code, output, error) = Dump(path);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith($"Cannot read save file {path}: ", error);
        Assert.Contains(reason, error);
        // Dropping empty entries ignores the final line break, so exactly one line of text must
        // remain.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
