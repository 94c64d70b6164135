using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hollowmere.Engine;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.Save;

/// <summary>
/// The records a background save encodes: copies that no game code can reach, taken on the main
/// thread between frames, so the worker never meets a sword, an upgrade or a customer half-changed,
/// and a change made after the call is in the next save only. A sword and a material keep the copy from the
/// save before while nothing in them changed: every write to a sword, to its materials list or to
/// any material is counted, so an unchanged sword of a full rack costs three counts read and a
/// reference, not a comparison or a new sword. Shared materials stay shared: each has one copy.
/// </summary>
internal static class SaveSnapshot
{
    // Snapshots of one process may come from more than one thread in tests; the copies' caches are
    // only touched under this.
    static readonly object gate = new();
    [ProcessWide("a stamp that only moves on: a material stamped by an earlier snapshot never passes for checked by a later one")]
    static int check;

    public static PlayerData Of(PlayerData live)
    {
        lock (gate)
        {
            // Zero is what a new material holds, so it never counts as checked.
            if (++check == 0) check = 1;
            int stamp = check;
            int materialChanges = ForgeMaterial.Changes;
            List<ForgedItem?>? shop = null;
            if (live.shopItems != null)
            {
                var items = CollectionsMarshal.AsSpan(live.shopItems);
                shop = new List<ForgedItem?>(items.Length);
                CollectionsMarshal.SetCount(shop, items.Length);
                var copies = CollectionsMarshal.AsSpan(shop);
                for (int i = 0; i < items.Length; i++)
                {
                    var item = items[i];
                    if (item is null) continue;
                    copies[i] = Unchanged(item, materialChanges) ? item.savedCopy : Sword(item, stamp, materialChanges);
                }
            }
            List<Upgrade>? upgrades = null;
            if (live.upgrades != null)
            {
                upgrades = new List<Upgrade>(live.upgrades.Count);
                foreach (var upgrade in live.upgrades) upgrades.Add(upgrade is null ? null! : Copy(upgrade));
            }
            var boost = live.curBoost is { } b ? new Boost(b.upgradeName, b.boostAmount, b.timeLeft, b.boostType) : null;
            return new PlayerData(live.timestamp, live.money, live.level, shop!, upgrades!,
                live.curBlade, live.curHilt, live.curEtching, boost);
        }
    }

    /// <summary>
    /// The world record as it is now. The cast is small, so it is copied whole; a character met twice
    /// (the mission's customer is one of the cast) is copied once, so it stays one object in the file.
    /// </summary>
    public static WorldData Of(WorldData live)
    {
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        StoryCharacter? Character(StoryCharacter? c)
        {
            if (c is null) return null;
            if (copies.TryGetValue(c, out var seen)) return (StoryCharacter)seen;
            var copy = new StoryCharacter
            {
                name = c.name, male = c.male, characterType = c.characterType, job = c.job, residence = c.residence,
                mood = c.mood, lookSeed = c.lookSeed,
            };
            copies.Add(c, copy);
            if (c.relationships is null) copy.relationships = null!;
            else if (copies.TryGetValue(c.relationships, out var shared)) copy.relationships = (Dictionary<string, float>)shared;
            else copies.Add(c.relationships, copy.relationships = new Dictionary<string, float>(c.relationships));
            return copy;
        }

        StoryMission? mission = null;
        if (live.storyMission is { } m)
        {
            var r = m.request;
            mission = new StoryMission
            {
                mainCharacter = Character(m.mainCharacter),
                request = r is null ? null : new MissionRequest(r.requestType, r.requestTypeTwo, r.targetRarity, r.materialName,
                    r.timeToComplete, r.bladeStyle, r.hiltStyle),
                quest = m.quest, dialogue = m.dialogue, deadly = m.deadly, active = m.active, timeActive = m.timeActive,
                fulfilled = m.fulfilled, timeAway = m.timeAway, charReturned = m.charReturned, swordScore = m.swordScore,
                killedEnemy = m.killedEnemy, died = m.died, outcome = m.outcome,
            };
        }
        List<StoryCharacter>? cast = null;
        if (live.storyCharacters != null)
        {
            cast = new List<StoryCharacter>(live.storyCharacters.Count);
            foreach (var c in live.storyCharacters) cast.Add(Character(c)!);
        }
        // Ledger entries are strings, which never change: the list's references are the copy.
        var ledger = live.ledgerEntries is null ? null : new List<string>(live.ledgerEntries);
        return new WorldData(mission, cast!, ledger!);
    }

    /// <summary>Nothing was written to the sword, its list or any material since its copy was last checked.</summary>
    static bool Unchanged(ForgedItem live, int materialChanges) =>
        live.savedCopy != null && live.version == live.savedVersion && materialChanges == live.savedMaterialChanges
        && (live.materials is not { } list || ListVersionReadable && ListVersion(list) == live.savedListVersion);

    static ForgedItem Sword(ForgedItem live, int stamp, int materialChanges)
    {
        var copy = live.savedCopy;
        var list = live.materials;
        if (copy is null || !ReferenceEquals(copy.savedFrom, live) || !Same(copy, live, stamp))
        {
            List<ForgeMaterial>? materials = null;
            if (list != null)
            {
                materials = new List<ForgeMaterial>(list.Count);
                foreach (var m in list) materials.Add(Material(m, stamp)!);
            }
            copy = new ForgedItem(live.name, materials!, live.slotIndex, live.blade, live.hilt, live.etching) { savedFrom = live };
            live.savedCopy = copy;
        }
        live.savedVersion = live.version;
        live.savedListVersion = list is null || !ListVersionReadable ? 0 : ListVersion(list);
        live.savedMaterialChanges = materialChanges;
        return copy;
    }

    // Every change a list's own methods make bumps this; the indexer's setter included.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    static extern ref int ListVersion(List<ForgeMaterial> list);

    /// <summary>
    /// Whether this runtime's list keeps the count read above. It is the list's own field, not ours:
    /// where it is missing every sword is compared in full, so saves stay right, only slower.
    /// </summary>
    [ProcessWide("a fact about the runtime, probed once")]
    internal static bool ListVersionReadable { get; set; } = ProbeListVersion();

    internal static bool ProbeListVersion()
    {
        try
        {
            var probe = new List<ForgeMaterial>();
            int before = ListVersion(probe);
            probe.Add(null!);
            return ListVersion(probe) != before;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }

    static bool Same(ForgedItem copy, ForgedItem live, int stamp)
    {
        if (!ReferenceEquals(copy.name, live.name) || copy.slotIndex != live.slotIndex || copy.blade != live.blade
            || copy.hilt != live.hilt || copy.etching != live.etching)
            return false;
        if (live.materials is null || copy.materials is null) return live.materials is null && copy.materials is null;
        var now = CollectionsMarshal.AsSpan(live.materials);
        var then = CollectionsMarshal.AsSpan(copy.materials);
        if (now.Length != then.Length) return false;
        for (int i = 0; i < now.Length; i++)
            if (!ReferenceEquals(then[i], Material(now[i], stamp))) return false;
        return true;
    }

    static ForgeMaterial? Material(ForgeMaterial? live, int stamp)
    {
        if (live is null) return null;
        var copy = live.savedCopy;
        // A material copied with MemberwiseClone carries its original's copy: savedFrom tells them apart.
        bool own = copy != null && ReferenceEquals(copy.savedFrom, live);
        if (own && live.savedCheck == stamp) return copy;
        if (!own || !Same(copy!, live))
        {
            copy = new ForgeMaterial(live.name, live.color, live.rarity, live.value, live.weight, live.unlockLevel, live.seen)
            {
                savedFrom = live,
            };
            live.savedCopy = copy;
        }
        live.savedCheck = stamp;
        return copy;
    }

    static bool Same(ForgeMaterial copy, ForgeMaterial live) =>
        ReferenceEquals(copy.name, live.name) && copy.color == live.color && copy.rarity == live.rarity
        && copy.value.Equals(live.value) && copy.weight == live.weight && copy.unlockLevel == live.unlockLevel
        && copy.seen == live.seen;

    static Upgrade Copy(Upgrade live) => new()
    {
        name = live.name,
        level = live.level,
        unlocked = live.unlocked is null ? null! : new List<int>(live.unlocked),
        nextVideoLevel = live.nextVideoLevel,
    };
}
