/*
 * Checks how DataSerialization.BinaryLoad treats player files that the game's own writer would not
 * produce. Raw appends records to a buffer through chained calls, and Files combines those calls
 * into cases, each with the text its warning must contain. The theory puts the bytes under the
 * player's file name, loads them and checks the result, the warning and the memory allocated. Two
 * separate tests cover a file that is over the size limit and one with an unusual but valid use of
 * ids.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Save;
using static Hollowmere.Game.Save.NrbfFormat;

namespace Hollowmere.Tests.Save;

/// <summary>
/// Hand-built files that break one rule each: every one loads as none with the warning. And one
/// odd but sound file that must load as it says.
/// </summary>
public sealed class MalformedSaveTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Writes records byte by byte, so a test can say exactly what is wrong.</summary>
    sealed class Raw
    {
        readonly NrbfOutput o = new();

        /// <summary>
        /// Starts every file with a sound header, so a case's fault lies in what is appended later.
        /// After the root id come the header id -1 and the format version 1.0, then the library
        /// record that later class records refer to by LibraryId.
        /// </summary>
        public Raw()
        {
            o.Byte(SerializedStreamHeader);
            o.Int32(RootId);
            o.Int32(-1);
            o.Int32(1);
            o.Int32(0);
            o.Byte(BinaryLibrary);
            o.Int32(LibraryId);
            o.String(SaveNames.Library);
        }

        /// <summary>
        /// Writes only the description of the class. The caller must append the member values next,
        /// in the shape's order, since the format tells them apart by position alone.
        /// </summary>
        public Raw Shape(ClassShape shape, int id)
        {
            o.Byte(shape.RecordType);
            o.Int32(id);
            o.Bytes(shape.Encoded);
            return this;
        }

        /// <summary>A class record of our library whose members are all of one binary type.</summary>
        public Raw Class(int id, string name, byte memberType, string? memberTypeName, params string[] members)
        {
            o.Byte(ClassWithMembersAndTypes);
            o.Int32(id);
            o.String(name);
            o.Int32(members.Length);
            // The format groups this data by kind, not by member: all names, then all type bytes,
            // then the extra type details, then the library id. Merging the loops would give a
            // file broken in a way no case intends.
            foreach (var m in members) o.String(m);
            foreach (var _ in members) o.Byte(memberType);
            foreach (var _ in members)
            {
                // Only these two types carry a detail here; a string member adds nothing. A
                // primitive member is always declared as Int32, so its value must be written with
                // I32.
                if (memberType == TypeSystemClass) o.String(memberTypeName!);
                if (memberType == TypePrimitive) o.Byte(PrimInt32);
            }
            o.Int32(LibraryId);
            return this;
        }

        /// <summary>
        /// A primitive value stands bare, without a record byte in front, unlike the references,
        /// nulls and strings below.
        /// </summary>
        public Raw I32(int v) { o.Int32(v); return this; }
        public Raw Ref(int id) { o.Byte(MemberReference); o.Int32(id); return this; }
        public Raw Null() { o.Byte(ObjectNull); return this; }
        /// <summary>
        /// One record of five bytes stands for the whole run of nulls, which is how a tiny file can
        /// claim two billion entries.
        /// </summary>
        public Raw Nulls(int count) { o.Byte(ObjectNullMultiple); o.Int32(count); return this; }
        public Raw Str(int id, string s) { o.Byte(BinaryObjectString); o.Int32(id); o.String(s); return this; }
        public Raw Bytes(params byte[] b) { o.Bytes(b); return this; }

        /// <summary>
        /// Writes the header of a one-dimensional array and no elements. The caller supplies the
        /// entries, and nothing here checks that their number matches length.
        /// </summary>
        public Raw ClassArray(int id, int length, string elementClass)
        {
            o.Byte(BinaryArray);
            o.Int32(id);
            o.Byte(ArraySingle);
            o.Int32(1);
            o.Int32(length);
            o.Byte(TypeClass);
            o.String(elementClass);
            o.Int32(LibraryId);
            return this;
        }

        /// <summary>
        /// A list is stored as a reference to its array, its size and its version. The size is
        /// given apart from the array's length so that the two can disagree, as with 5 entries
        /// claimed over an array of 2.
        /// </summary>
        public Raw List(ClassShape shape, int id, int itemsId, int size) => Shape(shape, id).Ref(itemsId).I32(size).I32(0);

        /// <summary>The player root with its list members given by the caller and everything else zero or null.</summary>
        public Raw Player(Action<Raw> shopItems, Action<Raw>? upgrades = null)
        {
            // Each callback must write exactly one member value, or all the members after it are
            // read from the wrong place.
            Shape(ClassShape.PlayerData, RootId);
            o.UInt64(0);
            o.Double(0);
            o.Int64(0);
            shopItems(this);
            if (upgrades is null) Null();
            else upgrades(this);
            o.Int32(0);
            o.Int32(0);
            o.Int32(0);
            return Null();
        }

        /// <summary>
        /// Also closes files whose content stops short. In the case of the billion promised ints,
        /// this single byte is all that follows a claim of 4,000,000,000 bytes.
        /// </summary>
        public byte[] End()
        {
            o.Byte(MessageEnd);
            return o.ToArray();
        }
    }

    /// <summary>
    /// Depth 2, for example, gives a list of lists of System.Int32, with two opening and two
    /// closing pairs of brackets.
    /// </summary>
    static string DeepName(int depth) =>
        string.Concat(Enumerable.Repeat("System.Collections.Generic.List`1[[", depth)) + "System.Int32"
        + string.Concat(Enumerable.Repeat("]]", depth));

    /// <summary>
    /// Each row holds the fault, a part of the expected warning and the file. By habit 3 is a list,
    /// 4 its array, 5 the element and 6 that element's string, so Ref(3) inside element 5 closes a
    /// circle. The five length bytes FF FF FF FF 07 carry seven bits each, lowest first, and make
    /// 2,147,483,647, while only one character byte follows.
    /// </summary>
    public static TheoryData<string, string, byte[]> Files() => new()
    {
        {
            "list size beyond its array", "claims 5 entries but its array holds 2",
            new Raw().Player(r => r.Ref(3))
                .List(ClassShape.ListOfForgedItem, 3, 4, size: 5)
                .ClassArray(4, 2, SaveNames.ForgedItem).Nulls(2).End()
        },
        {
            "negative list size", "claims -1 entries",
            new Raw().Player(r => r.Ref(3))
                .List(ClassShape.ListOfForgedItem, 3, 4, size: -1)
                .ClassArray(4, 1, SaveNames.ForgedItem).Null().End()
        },
        {
            "dangling reference", "Invalid member reference",
            new Raw().Player(r => r.Ref(99)).End()
        },
        {
            "two billion null entries", "claims 2000000000 entries",
            new Raw().Player(r => r.Ref(3))
                .List(ClassShape.ListOfForgedItem, 3, 4, size: 0)
                .ClassArray(4, 2_000_000_000, SaveNames.ForgedItem).Nulls(2_000_000_000).End()
        },
        {
            "a billion ints promised, none given", "end of the stream",
            new Raw().Player(r => r.Null(), r => r.Ref(3))
                .List(ClassShape.ListOfUpgrade, 3, 4, size: 1)
                .ClassArray(4, 1, SaveNames.Upgrade).Ref(5)
                .Shape(ClassShape.Upgrade, 5).Str(6, "u").Bytes(new byte[8]).Ref(7).Bytes(new byte[8])
                .List(ClassShape.ListOfInt32, 7, 8, size: 0)
                .Bytes(ArraySinglePrimitive).I32(8).I32(1_000_000_000).Bytes(PrimInt32).End()
        },
        {
            "string length far past the end", "end of the stream",
            new Raw().Player(r => r.Ref(3))
                .List(ClassShape.ListOfForgedItem, 3, 4, size: 1)
                .ClassArray(4, 1, SaveNames.ForgedItem).Ref(5)
                .Shape(ClassShape.ForgedItem, 5).Bytes(BinaryObjectString).I32(6).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x41).End()
        },
        {
            "root class name nested a thousand deep", "Invalid type name",
            new Raw().Class(RootId, DeepName(1000), TypePrimitive, null, "x").I32(1).End()
        },
        {
            "arrays nested ten thousand deep", "not an object",
            Nested(new Raw().Player(r => r.Ref(3)).List(ClassShape.ListOfForgedItem, 3, 4, size: 1), 4, 10_000).End()
        },
        {
            "a sword where an upgrade belongs", "Found a ForgeClasses.ForgedItem record where a ForgeClasses.Upgrade was expected",
            new Raw().Player(r => r.Null(), r => r.Ref(3))
                .List(ClassShape.ListOfUpgrade, 3, 4, size: 1)
                .ClassArray(4, 1, SaveNames.Upgrade).Ref(5)
                .Shape(ClassShape.ForgedItem, 5).Str(6, "x").Null().I32(0).I32(0).I32(0).I32(0).End()
        },
        {
            "money written as a string", "'money' was not of the expected type",
            new Raw().Class(RootId, SaveNames.PlayerData, NrbfFormat.TypeString, null, "money").Str(3, "lots").End()
        },
        {
            "a sword whose materials are the rack itself", "contains itself",
            new Raw().Player(r => r.Ref(3))
                .List(ClassShape.ListOfForgedItem, 3, 4, size: 1)
                .ClassArray(4, 1, SaveNames.ForgedItem).Ref(5)
                .Shape(ClassShape.ForgedItem, 5).Str(6, "x").Ref(3).I32(0).I32(0).I32(0).I32(0).End()
        },
        {
            "the rack's list is the root itself", "where the list shopItems was expected",
            new Raw().Player(r => r.Ref(RootId)).End()
        },
        {
            "no time stamp", "The file holds no time stamp.",
            new Raw().Class(RootId, SaveNames.PlayerData, TypePrimitive, null, "curBlade").I32(0).End()
        },
        {
            "not MS-NRBF at all", "Invalid value",
            "{\"money\": 1e308}"u8.ToArray()
        },
    };

    /// <summary>
    /// The first id must be the one the list already refers to, here 4, so that the list leads into
    /// the outermost array; the ids then run up to 10,003. A reader that called itself once per
    /// level could exhaust the stack, which ends the whole test process.
    /// </summary>
    static Raw Nested(Raw raw, int firstId, int depth)
    {
        // Each array holds the next; the innermost holds a null.
        for (int i = 0; i < depth; i++)
            raw.Bytes(16).I32(firstId + i).I32(1);
        return raw.Null();
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_broken_file_gives_none_and_the_warning(string fault, string reason, byte[] file)
    {
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), file);
        // Taken after the file is written, so only the load is measured. The counter covers this
        // thread alone and keeps growing even when memory is freed, so it shows the total
        // allocated and not the peak.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(loaded);
        var warning = Assert.Single(Log.Warnings);
        Assert.StartsWith("Error loading save file. ", warning);
        Assert.Contains(reason, warning);
        // Catches a loader that reserves memory on the strength of a claimed length: a billion
        // ints would take about 4 GB, far above these 64 MB.
        Assert.True(allocated < 64 * 1024 * 1024, $"{fault}: {allocated} bytes allocated");
    }

    [Fact]
    public void A_file_too_large_to_be_a_save_is_not_read()
    {
        // One byte over the limit tests the boundary itself. The stream has to be closed before
        // the load, because File.Create opens the file without sharing.
        using (var stream = File.Create(folder.File(SaveSamples.PlayerFile)))
            stream.SetLength(SaveReader.MaxFileBytes + 1);

        Assert.Null(DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false));

        // The exact text shows that the size was the reason; zero bytes handed to the decoder
        // would have given a different message.
        Assert.Equal($"Error loading save file. The file is {SaveReader.MaxFileBytes + 1} bytes long, more than a save file can be.",
            Assert.Single(Log.Warnings));
    }

    [Fact]
    public void Two_swords_written_in_place_under_one_negative_id_load_as_two_swords()
    {
        // Records nothing refers to may carry the same negative id; only a reference makes one shared.
        ulong stamp = (ulong)SaveSamples.Stamp.Ticks | ((ulong)DateTimeKind.Utc << 62);
        // The first sword is a full class record with id -10. The second is a ClassWithId record:
        // its first -10 is its own id, its second points to the earlier record whose member layout
        // it reuses. A loader that looked swords up by id alone could return one of them twice or
        // reject the repeat.
        var file = new Raw().Shape(ClassShape.PlayerData, RootId)
            .Bytes(BitConverter.GetBytes(stamp)).Bytes(BitConverter.GetBytes(5.0)).Bytes(BitConverter.GetBytes(3L))
            .Ref(3).Null().I32(0).I32(0).I32(0).Null()
            .List(ClassShape.ListOfForgedItem, 3, 4, size: 2)
            .ClassArray(4, 2, SaveNames.ForgedItem)
            .Shape(ClassShape.ForgedItem, -10).Str(5, "First").Null().I32(0).I32(1).I32(0).I32(0)
            .Bytes(ClassWithId).I32(-10).I32(-10).Str(6, "Second").Null().I32(1).I32(2).I32(0).I32(0)
            .End();
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), file);

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false);

        Assert.Empty(Log.Warnings);
        // The two integers after each sword's null are its slot and blade, 0 and 1 for the first,
        // 1 and 2 for the second, so a mix-up of the records shows in every field.
        Assert.Equal(new[] { ("First", 0, 1), ("Second", 1, 2) }, loaded!.shopItems.Select(s => (s!.name, s.slotIndex, s.blade)));
    }
}
