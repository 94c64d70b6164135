/*
 * Turns a save file into JSON text in two passes over its object graph. Run checks the size,
 * decodes the root record to learn its class, has SaveReader rebuild the player or world data, and
 * prints what ToJson makes of it; errors end in Fail. ToJson creates one JsonDump, whose Count
 * must run before Write: the first pass tallies occurrences by reference, and the second reads
 * that tally to decide which objects need an id. A newly printed member that holds an object
 * therefore needs counting too.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.Save;

/// <summary>
/// Prints a player or world file as indented JSON: each record with its class name ("$type") and
/// members as the game reads them; an object that occurs more than once gets an "$id" where it is
/// first printed and is a {"$ref": id} everywhere after.
/// </summary>
public static class SaveDump
{
    /// <summary>0 when the file was printed; 1 with a one-line message on <paramref name="err"/> otherwise.</summary>
    public static int Run(string path, TextWriter @out, TextWriter err)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail(err, path, "no such file");
            if (info.Length == 0) return Fail(err, path, "the file is empty");
            // Checked from the file's length before ReadAllBytes, so an oversized file is refused
            // without being loaded into memory.
            if (info.Length > SaveReader.MaxFileBytes) return Fail(err, path, $"the file is {info.Length} bytes long, more than a save file can be");
            byte[] bytes = File.ReadAllBytes(info.FullName);
            var root = SaveReader.Decode(bytes);
            string? rootClass = SaveReader.RootClassName(root);
            // The class name picks the reader, which decodes the bytes again. It gets no limits
            // and no repair list, so clock and catalogue checks are skipped and repair notes are
            // lost, yet the fixed ranges still apply: a stored mood of 3 is printed as 1. Neither
            // reader returns null here, because the root class is already known to match.
            object data = rootClass switch
            {
                SaveNames.PlayerData => SaveReader.ReadPlayer(bytes)!,
                SaveNames.WorldData => SaveReader.ReadWorld(bytes)!,
                _ => throw new InvalidDataException(
                    $"its root record is {(rootClass ?? root.RecordType.ToString())}, not a player or world file"),
            };
            // ToJson returns the whole text before anything is written, so an error while building
            // it leaves no partial JSON on the output.
            @out.WriteLine(ToJson(data));
            return 0;
        }
        catch (Exception e)
        {
            return Fail(err, path, e.Message);
        }
    }

    static int Fail(TextWriter err, string path, string message)
    {
        err.WriteLine($"Cannot read save file {path}: {OneLine(message)}");
        return 1;
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    internal static string ToJson(object data)
    {
        var dump = new JsonDump();
        dump.Count(data);
        return dump.Write(data);
    }

    sealed class JsonDump
    {
        /// <summary>
        /// Occurrences of each object, filled by the first pass and only read by the second.
        /// Comparing by reference keeps two swords with equal members apart; the same object must
        /// be met again to count twice.
        /// </summary>
        readonly Dictionary<object, int> seen = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        Utf8JsonWriter w = null!;

        // ---- pass 1: how often each object occurs ----

        bool Visit(object? o)
        {
            // A missing key leaves n at 0, so only the first meeting gives true and lets callers
            // descend. A sword met twice goes from 0 to 1 (true), then from 1 to 2 (false): its
            // materials are counted once, just as they are printed once. Null is not counted and
            // gives false.
            if (o is null) return false;
            seen[o] = seen.TryGetValue(o, out int n) ? n + 1 : 1;
            return n == 0;
        }

        public void Count(object root)
        {
            // The walk has to reach the same objects as the second pass: one left out would be
            // taken as occurring once and be printed in full at each place. The root is not
            // counted, since Player and World open its JSON object directly.
            switch (root)
            {
                case PlayerData p:
                    if (Visit(p.shopItems)) foreach (var item in p.shopItems) CountItem(item);
                    if (Visit(p.upgrades)) foreach (var u in p.upgrades) if (Visit(u)) Visit(u?.unlocked);
                    Visit(p.curBoost);
                    break;
                case WorldData d:
                    // The main character may also stand in storyCharacters; it then counts 2, so
                    // the mission prints it with an id and the list refers back to it.
                    CountMission(d.storyMission);
                    if (Visit(d.storyCharacters)) foreach (var c in d.storyCharacters) CountCharacter(c);
                    Visit(d.ledgerEntries);
                    break;
            }
        }

        void CountItem(ForgedItem? item)
        {
            if (!Visit(item)) return;
            if (Visit(item!.materials)) foreach (var m in item.materials) Visit(m);
        }

        void CountMission(StoryMission? m)
        {
            if (!Visit(m)) return;
            CountCharacter(m!.mainCharacter);
            Visit(m.request);
        }

        void CountCharacter(StoryCharacter? c)
        {
            if (Visit(c)) Visit(c!.relationships);
        }

        // ---- pass 2: the JSON ----

        public string Write(object root)
        {
            var buffer = new MemoryStream();
            w = new Utf8JsonWriter(buffer, new JsonWriterOptions
            {
                Indented = true,
                // The dump is read by people in a terminal: keep accented names readable.
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
            switch (root)
            {
                case PlayerData p: Player(p); break;
                case WorldData d: World(d); break;
            }
            // The writer holds output back until it is flushed; reading the stream earlier could
            // give cut-off or empty text.
            w.Flush();
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>Writes the reference and returns false when the object was printed already.</summary>
        bool Begin(object o, string className)
        {
            // A true result leaves the JSON object open for the caller to fill and close; after a
            // false one nothing is left to close.
            if (ids.TryGetValue(o, out int id))
            {
                w.WriteStartObject();
                w.WriteNumber("$ref", id);
                w.WriteEndObject();
                return false;
            }
            w.WriteStartObject();
            w.WriteString("$type", className);
            // Only a shared object gets an id: the first sword counted twice starts with "$id": 1,
            // and its second place holds {"$ref": 1}. Records and collections draw from the same
            // numbering.
            if (seen.GetValueOrDefault(o) > 1)
            {
                id = ids.Count + 1;
                ids.Add(o, id);
                w.WriteNumber("$id", id);
            }
            return true;
        }

        void Record<T>(string name, T? value, string className, Action<T> members) where T : class
        {
            w.WritePropertyName(name);
            RecordValue(value, className, members);
        }

        void RecordValue<T>(T? value, string className, Action<T> members) where T : class
        {
            if (value is null)
            {
                // A null entry is written, not skipped, so an empty place in shopItems leaves the
                // later entries at their positions.
                w.WriteNullValue();
                return;
            }
            if (!Begin(value, className)) return;
            members(value);
            w.WriteEndObject();
        }

        void List<T>(string name, List<T>? list, Action<T> element)
        {
            w.WritePropertyName(name);
            if (list is null)
            {
                w.WriteNullValue();
                return;
            }
            if (!BeginShared(list)) return;
            w.WriteStartArray();
            foreach (var e in list) element(e);
            w.WriteEndArray();
            EndShared(list);
        }

        /// <summary>
        /// A list or map that occurs more than once is wrapped as {"$id", "$values"} the first time and
        /// is a {"$ref"} after; returns false when only the reference was written.
        /// </summary>
        bool BeginShared(object collection)
        {
            // A collection met once stays a bare array or map. A shared one needs the wrapper
            // because a JSON array has no room for an "$id" member.
            if (seen.GetValueOrDefault(collection) <= 1) return true;
            if (ids.TryGetValue(collection, out int known))
            {
                w.WriteStartObject();
                w.WriteNumber("$ref", known);
                w.WriteEndObject();
                return false;
            }
            int id = ids.Count + 1;
            ids.Add(collection, id);
            w.WriteStartObject();
            w.WriteNumber("$id", id);
            w.WritePropertyName("$values");
            return true;
        }

        void EndShared(object collection)
        {
            // Uses the same count test as BeginShared, so the wrapper is closed exactly when one
            // was opened; call it only after BeginShared returned true.
            if (seen.GetValueOrDefault(collection) > 1) w.WriteEndObject();
        }

        void Player(PlayerData p)
        {
            w.WriteStartObject();
            w.WriteString("$type", SaveNames.PlayerData);
            w.WriteString("timestamp", p.timestamp.ToString("O"));
            Number("money", p.money);
            w.WriteNumber("level", p.level);
            List("shopItems", p.shopItems, item => RecordValue(item, SaveNames.ForgedItem, ForgedItem));
            List("upgrades", p.upgrades, u => RecordValue(u, SaveNames.Upgrade, Upgrade));
            w.WriteNumber("curBlade", p.curBlade);
            w.WriteNumber("curHilt", p.curHilt);
            w.WriteNumber("curEtching", p.curEtching);
            Record("curBoost", p.curBoost, SaveNames.Boost, b =>
            {
                w.WriteString("upgradeName", b.upgradeName);
                Number("boostAmount", b.boostAmount);
                Number("timeLeft", b.timeLeft);
                Enum("boostType", b.boostType);
            });
            w.WriteEndObject();
        }

        void ForgedItem(ForgedItem item)
        {
            w.WriteString("name", item.name);
            List("materials", item.materials, m => RecordValue(m, SaveNames.ForgeMaterial, Material));
            w.WriteNumber("slotIndex", item.slotIndex);
            w.WriteNumber("blade", item.blade);
            w.WriteNumber("hilt", item.hilt);
            w.WriteNumber("etching", item.etching);
        }

        void Material(ForgeMaterial m)
        {
            w.WriteString("name", m.name);
            // The colour's fourth component is not printed, as the file does not store it and the
            // reader sets it to 0.
            Number("color_r", m.color.X);
            Number("color_g", m.color.Y);
            Number("color_b", m.color.Z);
            w.WriteNumber("rarity", m.rarity);
            Number("value", m.value);
            w.WriteNumber("weight", m.weight);
            w.WriteNumber("unlockLevel", m.unlockLevel);
            w.WriteBoolean("seen", m.seen);
        }

        void Upgrade(Upgrade u)
        {
            w.WriteString("name", u.name);
            w.WriteNumber("level", u.level);
            List("unlocked", u.unlocked, i => w.WriteNumberValue(i));
            w.WriteNumber("nextVideoLevel", u.nextVideoLevel);
        }

        void World(WorldData d)
        {
            w.WriteStartObject();
            w.WriteString("$type", SaveNames.WorldData);
            Record("storyMission", d.storyMission, SaveNames.StoryMission, Mission);
            List("storyCharacters", d.storyCharacters, c => RecordValue(c, SaveNames.StoryCharacter, Character));
            List("ledgerEntries", d.ledgerEntries, s => w.WriteStringValue(s));
            w.WriteEndObject();
        }

        void Mission(StoryMission m)
        {
            Record("mainCharacter", m.mainCharacter, SaveNames.StoryCharacter, Character);
            Record("request", m.request, SaveNames.MissionRequest, r =>
            {
                Enum("requestType", r.requestType);
                Enum("requestTypeTwo", r.requestTypeTwo);
                w.WriteNumber("targetRarity", r.targetRarity);
                w.WriteString("materialName", r.materialName);
                Number("timeToComplete", r.timeToComplete);
                w.WriteNumber("bladeStyle", r.bladeStyle);
                w.WriteNumber("hiltStyle", r.hiltStyle);
            });
            w.WriteString("quest", m.quest);
            w.WriteString("dialogue", m.dialogue);
            w.WriteBoolean("deadly", m.deadly);
            w.WriteBoolean("active", m.active);
            Number("timeActive", m.timeActive);
            w.WriteBoolean("fulfilled", m.fulfilled);
            Number("timeAway", m.timeAway);
            w.WriteBoolean("charReturned", m.charReturned);
            Number("swordScore", m.swordScore);
            w.WriteBoolean("killedEnemy", m.killedEnemy);
            w.WriteBoolean("died", m.died);
            Enum("outcome", m.outcome);
        }

        void Character(StoryCharacter c)
        {
            w.WriteString("name", c.name);
            w.WriteBoolean("male", c.male);
            Enum("characterType", c.characterType);
            w.WriteString("job", c.job);
            Enum("residence", c.residence);
            Number("mood", c.mood);
            w.WritePropertyName("relationships");
            // A map becomes an object with one member per name, so List cannot write it, but the
            // sharing steps are the same. When BeginShared returns false, the reference already
            // fills the property.
            if (c.relationships is null) w.WriteNullValue();
            else if (BeginShared(c.relationships))
            {
                w.WriteStartObject();
                foreach (var (name, feeling) in c.relationships) Number(name, feeling);
                w.WriteEndObject();
                EndShared(c.relationships);
            }
            w.WriteNumber("lookSeed", c.lookSeed);
        }

        void Enum<T>(string name, T value) where T : struct, System.Enum
        {
            // A value without a name is printed as a number, so 99 appears unquoted. System.Enum
            // is spelled out because Enum alone means this method here.
            if (System.Enum.IsDefined(value)) w.WriteString(name, value.ToString());
            else w.WriteNumber(name, Convert.ToInt32(value));
        }

        // JSON has no NaN or infinity; a damaged value is still shown rather than failing the dump.
        void Number(string name, double value)
        {
            // The writer throws on a non-finite number, so NaN goes out as the string "NaN", in a
            // spelling that does not vary with the machine's culture.
            if (double.IsFinite(value)) w.WriteNumber(name, value);
            else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        void Number(string name, float value)
        {
            // Kept apart from the double version so a float prints in its own shortest form: 0.1f
            // gives 0.1, while widened to double it would give 0.10000000149011612.
            if (float.IsFinite(value)) w.WriteNumber(name, value);
            else w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
