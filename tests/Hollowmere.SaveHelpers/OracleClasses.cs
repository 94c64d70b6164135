// Classes that carry the save files' full class names, so BinaryFormatter can read what the game
// writes and write what the game must load. Plain fields in file order; the two named-value
// records implement ISerializable like the files expect.
using System.Runtime.Serialization;

/// <summary>
/// Has no namespace, and BoostType must stay nested: the formatter records it as Master+BoostType,
/// so moving the enum would change the name in the file.
/// </summary>
[Serializable]
public class Master
{
    public enum BoostType { SwordValue = 0, MiningPower = 1, HammerPower = 2 }
}

public static class StoryUtilities
{
    /// <summary>
    /// The formatter stores enum members as numbers. Renumbering one changes what existing files
    /// mean, while renaming one doesn't.
    /// </summary>
    public enum CharacterType { Civilian = 0, Criminal = 1, Hero = 2 }
    public enum StoryLocation { North = 0, South = 1, East = 2, West = 3 }
    public enum OutcomeResult { Success = 0, Survive = 1, Fail = 2 }
}

namespace SaveManager
{
    /// <summary>
    /// Has no GetObjectData, so the formatter matches the fields by their names. Renaming a field
    /// here breaks the match with the files.
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public DateTime timestamp;
        public double money;
        public long level;
        /// <summary>
        /// Entries may be null as well as the list itself, so a reader must check each one before
        /// using it.
        /// </summary>
        public List<ForgeClasses.ForgedItem?>? shopItems;
        public List<ForgeClasses.Upgrade>? upgrades;
        public int curBlade;
        public int curHilt;
        public int curEtching;
        public ForgeClasses.Boost? curBoost;
    }

    [Serializable]
    public class WorldData
    {
        public StoryClasses.StoryMission? storyMission;
        public List<StoryClasses.StoryCharacter>? storyCharacters;
        public List<string>? ledgerEntries;
    }
}

namespace ForgeClasses
{
    [Serializable]
    public class ForgedItem
    {
        public string? name;
        public List<ForgeMaterial>? materials;
        public int slotIndex;
        public int blade;
        public int hilt;
        public int etching;
    }

    /// <summary>
    /// Controls its own stored names, which differ from the fields in places: r, g and b are stored
    /// as color_r, color_g and color_b. The constructor and GetObjectData must agree on every key
    /// and type.
    /// </summary>
    [Serializable]
    public class ForgeMaterial : ISerializable
    {
        public string? name;
        public float r, g, b;
        public int rarity;
        public double value;
        public int weight;
        public int unlockLevel;
        public bool seen;

        public ForgeMaterial() { }

        /// <summary>
        /// The formatter finds this constructor by its signature, so it must keep these two
        /// parameters. Walking the entries, instead of asking for each key, lets any order through:
        /// an unknown key is passed over and an absent one leaves its field at the default, where a
        /// Get call would throw.
        /// </summary>
        protected ForgeMaterial(SerializationInfo info, StreamingContext context)
        {
            foreach (SerializationEntry e in info)
            {
                switch (e.Name)
                {
                    case "name": name = (string?)e.Value; break;
                    // Unboxing needs the exact stored type. A double under this key would throw an
                    // InvalidCastException, not be converted to float.
                    case "color_r": r = (float)e.Value!; break;
                    case "color_g": g = (float)e.Value!; break;
                    case "color_b": b = (float)e.Value!; break;
                    case "rarity": rarity = (int)e.Value!; break;
                    case "value": value = (double)e.Value!; break;
                    case "weight": weight = (int)e.Value!; break;
                    case "unlockLevel": unlockLevel = (int)e.Value!; break;
                    case "seen": seen = (bool)e.Value!; break;
                }
            }
        }

        /// <summary>
        /// The type of each field picks the AddValue overload and so the stored type, which the
        /// casts in the constructor rely on.
        /// </summary>
        public virtual void GetObjectData(SerializationInfo info, StreamingContext context)
        {
            info.AddValue("name", name);
            info.AddValue("color_r", r);
            info.AddValue("color_g", g);
            info.AddValue("color_b", b);
            info.AddValue("rarity", rarity);
            info.AddValue("value", value);
            info.AddValue("weight", weight);
            info.AddValue("unlockLevel", unlockLevel);
            info.AddValue("seen", seen);
        }
    }

    /// <summary>Writes its keys in another order and adds one the game does not know.</summary>
    [Serializable]
    public class ShuffledForgeMaterial : ForgeMaterial
    {
        public override void GetObjectData(SerializationInfo info, StreamingContext context)
        {
            // Makes the stream name ForgeMaterial as the type, so a reader builds the base class
            // and never needs to know this one. This class has no deserialization constructor of
            // its own.
            info.SetType(typeof(ForgeMaterial));
            info.AddValue("seen", seen);
            // No case in the base constructor matches this key, so reading it back there has no
            // effect.
            info.AddValue("futureKey", "ignored");
            info.AddValue("value", value);
            info.AddValue("name", name);
            // The colour, weight and unlockLevel keys are left out. Read through the base
            // constructor, those fields come back as 0.
            info.AddValue("rarity", rarity);
        }
    }

    [Serializable]
    public class Upgrade : ISerializable
    {
        public string? name;
        public long level;
        public List<int>? unlocked;
        public long nextVideoLevel;

        public Upgrade() { }

        protected Upgrade(SerializationInfo info, StreamingContext context)
        {
            foreach (SerializationEntry e in info)
            {
                switch (e.Name)
                {
                    case "name": name = (string?)e.Value; break;
                    case "level": level = (long)e.Value!; break;
                    // Only the reference is kept here. The list's contents may not be filled in
                    // until the whole object graph has been read, so this constructor must not
                    // look inside it.
                    case "unlocked": unlocked = (List<int>?)e.Value; break;
                    case "nextVideoLevel": nextVideoLevel = (long)e.Value!; break;
                }
            }
        }

        /// <summary>
        /// Level and nextVideoLevel go out as long, matching the casts above. Changing either field
        /// to int would make files already written fail on unboxing.
        /// </summary>
        public void GetObjectData(SerializationInfo info, StreamingContext context)
        {
            info.AddValue("name", name);
            info.AddValue("level", level);
            info.AddValue("unlocked", unlocked);
            info.AddValue("nextVideoLevel", nextVideoLevel);
        }
    }

    [Serializable]
    public class Boost
    {
        public string? upgradeName;
        public float boostAmount;
        public float timeLeft;
        public Master.BoostType boostType;
    }
}

namespace StoryClasses
{
    [Serializable]
    public class StoryMission
    {
        /// <summary>
        /// The formatter preserves object identity within one save. If this character is also in
        /// WorldData.storyCharacters, both places refer to the same object after loading.
        /// </summary>
        public StoryCharacter? mainCharacter;
        public MissionRequest? request;
        public string? quest;
        public string? dialogue;
        public bool deadly;
        public bool active;
        public float timeActive;
        public bool fulfilled;
        public float timeAway;
        public bool charReturned;
        public float swordScore;
        public bool killedEnemy;
        public bool died;
        public StoryUtilities.OutcomeResult outcome;
    }

    [Serializable]
    public class MissionRequest
    {
        /// <summary>
        /// Zero is Rarity, not None, so a request whose types were never set reads as asking for
        /// rarity twice. Code that wants no second demand must set None itself.
        /// </summary>
        public enum Type { Rarity = 0, Material = 1, Time = 2, Blade = 3, Hilt = 4, None = 5 }

        public Type requestType;
        public Type requestTypeTwo;
        public int targetRarity;
        public string? materialName;
        public float timeToComplete;
        public int bladeStyle;
        public int hiltStyle;
    }

    [Serializable]
    public class StoryCharacter
    {
        public string? name;
        public bool male;
        public StoryUtilities.CharacterType characterType;
        public string? job;
        public StoryUtilities.StoryLocation residence;
        public float mood;
        /// <summary>
        /// A dictionary rebuilds its entries in a callback at the end of deserialization, so it
        /// can't be relied on while the graph is still being read.
        /// </summary>
        public Dictionary<string, float>? relationships;
        public int lookSeed;
    }
}
