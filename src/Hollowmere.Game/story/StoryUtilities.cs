using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Story;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>Builds everything random about the story: characters, requests, quests and missions.</summary>
public static partial class StoryUtilities
{
    public const string HandCraftedMissionsKey = "HandCraftedMissions";
    public const string ThirdMissionCustomerKey = "ThirdMissionCustomer";
    public const string FourthMissionCustomerKey = "FourthMissionCustomer";
    /// <summary>The crafted-mission counter once the crafted missions are over.</summary>
    public const int CraftedMissionsDone = 5;

    static readonly DateTime Epoch2000 = new(2000, 1, 1, 0, 0, 0);

    /// <summary>
    /// Restarts the global generator from the local time in whole seconds, so that everything drawn
    /// within one second starts from the same sequence.
    /// </summary>
    public static void Reseed() => GameRandom.Seed(ClockSeed());

    static int ClockSeed()
    {
        var now = Services.Clock.Now;
        double seconds = (Epoch2000 - DateTime.SpecifyKind(now, DateTimeKind.Unspecified)).TotalSeconds;
        return (int)Math.Truncate(seconds);
    }

    /// <summary>
    /// A cast is made within one second, so the clock alone would give every member the same draws:
    /// each character made gets the clock's seed mixed with its own number.
    /// </summary>
    public static StoryCharacter GenerateRandomCharacter()
    {
        uint number = unchecked((uint)++StoryCore.CharactersMade * 0x9E3779B9u);
        GameRandom.Seed(ClockSeed() ^ unchecked((int)number));
        bool male = GameRandom.Value > 0.5f;
        var type = (CharacterType)GameRandom.Range(0, 3);
        float mood = GameRandom.Value;
        return new StoryCharacter(male, type, mood);
    }

    /// <summary>A name of the gender not yet in the cast; after 101 redraws the next one is taken unchecked.</summary>
    public static string GetRandomName(bool male)
    {
        var names = male ? MaleNames : FemaleNames;
        string name = names[GameRandom.Range(0, names.Count)];
        for (int tries = 0; tries < 101 && !StoryCore.NameAvailable(name); tries++)
            name = names[GameRandom.Range(0, names.Count)];
        return name;
    }

    public static string GetRandomJobByCharacterType(CharacterType type)
    {
        var jobs = Jobs[type];
        return jobs[GameRandom.Range(0, jobs.Count)];
    }

    public static string GetRandomJob() => GetRandomJobByCharacterType((CharacterType)GameRandom.Range(0, 3));

    public static string GetRandomQuest()
    {
        var group = Motivations[GameRandom.Range(0, 4)];
        string noun2 = Pick(group["noun2"]);
        int amp = noun2.IndexOf('&');
        if (amp >= 0 && noun2[(amp + 1)..] == RandomJobEntry[1..]) noun2 = GetRandomJob();
        string verb = Pick(group["verb"]);
        string noun1 = Pick(group["noun1"]);
        return verb + " " + noun1 + " " + noun2;
    }

    /// <summary>A quest aimed at <paramref name="character"/>: a sale to a brave one, or a threat to a poor one.</summary>
    public static string GetQuestAgainst(StoryCharacter character, bool deadly)
    {
        var group = Motivations[1];
        string verb = group["verb"][deadly ? 5 : 0];
        string noun1 = group["noun1"][deadly ? 1 : 0];
        return verb + " " + noun1 + " " + character.job;
    }

    public static List<MissionRequest.Type> ValidRequestTypes()
    {
        var types = new List<MissionRequest.Type> { MissionRequest.Type.Rarity, MissionRequest.Type.Material, MissionRequest.Type.Time };
        if (HasStylesBesidesDefault(BladeStylesName)) types.Add(MissionRequest.Type.Blade);
        if (HasStylesBesidesDefault(HiltStylesName)) types.Add(MissionRequest.Type.Hilt);
        return types;
    }

    /// <summary>Draws one type and takes it off the list, so a second draw gives a different one.</summary>
    public static MissionRequest.Type GetValidRequestType(ref List<MissionRequest.Type> types)
    {
        if (types.Count == 0) return MissionRequest.Type.None;
        int i = GameRandom.Range(0, types.Count);
        var type = types[i];
        types.RemoveAt(i);
        return type;
    }

    public static MissionRequest GenerateRandomRequest()
    {
        Reseed();
        var types = ValidRequestTypes();
        float d = GameRandom.Value;
        var first = GetValidRequestType(ref types);
        var second = d <= DoubleRequestChance ? GetValidRequestType(ref types) : MissionRequest.Type.None;
        int rarity = GameRandom.Range(0, Master.ItemRarityNames.Count - 1);
        string material = MaterialDatabase.instance?.GetRandomMaterial(Master.instance?.level ?? 1).name ?? "Tin";
        float minutes = MathF.Round(GameRandom.Value * 5f + 5f, MidpointRounding.ToEven);
        int blade = RandomOwnedStyle(BladeStylesName);
        int hilt = RandomOwnedStyle(HiltStylesName);
        return new MissionRequest(first, second, rarity, material, minutes, blade, hilt);
    }

    /// <summary>A random cast member with a random request and quest; none while the cast is empty.</summary>
    public static StoryMission? GenerateRandomMission()
    {
        Reseed();
        var customer = StoryCore.GetRandomCharacter();
        if (customer == null) return null;
        var request = GenerateRandomRequest();
        return new StoryMission(customer, request, GetRandomQuest());
    }

    // ---- the crafted missions that open the story ------------------------------------------------

    public static StoryMission? GetFirstCraftedMission()
    {
        if (!StartCrafted(1, needsShop: true)) return null;
        var customer = StoryCore.GetRandomCharacter();
        if (customer == null) return null;
        var request = new MissionRequest(MissionRequest.Type.Material, MissionRequest.Type.None, 0,
            Shop.instance!.GetRandomOwnedMaterial(), 10f, 0, 0);
        return WithoutMarker(new StoryMission(customer, request, GetRandomQuest()));
    }

    public static StoryMission? GetSecondCraftedMission()
    {
        StartCrafted(2, needsShop: false);
        var customer = StoryCore.GetRandomCharacter();
        if (customer == null) return null;
        var request = new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.Hilt, 0, "", 10f, 2, 2);
        return WithoutMarker(new StoryMission(customer, request, GetRandomQuest()));
    }

    public static StoryMission? GetThirdCraftedMission()
    {
        if (!StartCrafted(3, needsShop: true)) return null;
        var customer = StoryCore.GetRandomCharacter();
        if (customer == null) return null;
        Services.Prefs.SetString(ThirdMissionCustomerKey, customer.name);
        var request = GenerateRandomRequest();
        return WithoutMarker(new StoryMission(customer, request, GetRandomQuest()));
    }

    /// <summary>Someone wants a sword to sell to the third customer; none if that customer is unknown.</summary>
    public static StoryMission? GetFourthCraftedMission()
    {
        StartCrafted(4, needsShop: false);
        var third = StoredCustomer(ThirdMissionCustomerKey);
        if (third == null) return null;
        var customer = StoryCore.GetRandomCharacter();
        if (customer == null) return null;
        Services.Prefs.SetString(FourthMissionCustomerKey, customer.name);
        var request = GenerateRandomRequest();
        return WithoutMarker(new StoryMission(customer, request, GetQuestAgainst(third, false)));
    }

    /// <summary>The third customer comes back for a sword to threaten the fourth with.</summary>
    public static StoryMission? GetFifthCraftedMission()
    {
        StartCrafted(5, needsShop: false);
        var third = StoredCustomer(ThirdMissionCustomerKey);
        var fourth = StoredCustomer(FourthMissionCustomerKey);
        if (third == null || fourth == null) return null;
        var request = GenerateRandomRequest();
        return new StoryMission(third, request, GetQuestAgainst(fourth, true));
    }

    static bool StartCrafted(int number, bool needsShop)
    {
        if (needsShop && Shop.instance == null)
        {
            Services.Prefs.SetInt(HandCraftedMissionsKey, CraftedMissionsDone);
            return false;
        }
        Services.Prefs.SetInt(HandCraftedMissionsKey, number);
        return true;
    }

    static StoryCharacter? StoredCustomer(string key)
    {
        string name = Services.Prefs.GetString(key, "");
        return string.IsNullOrEmpty(name) ? null : StoryCore.GetCharacter(name);
    }

    static StoryMission WithoutMarker(StoryMission mission)
    {
        if (mission.quest.Contains(DeathMarker))
        {
            mission.quest = mission.quest.Replace(DeathMarker, "");
            mission.deadly = false;
        }
        return mission;
    }

    // ---- styles ----------------------------------------------------------------------------------

    public const string BladeStylesName = "Blade Styles";
    public const string HiltStylesName = "Hilt Styles";

    static bool HasStylesBesidesDefault(string upgrade) =>
        UpgradeDB.instance?.GetUpgradeByName(upgrade)?.GetUnlockedUnlocksNoDefault().Count > 0;

    /// <summary>An owned style other than the first (default) entry of the owned list, or 0.</summary>
    static int RandomOwnedStyle(string upgrade)
    {
        var unlocked = UpgradeDB.instance?.GetUpgradeByName(upgrade)?.unlocked;
        if (unlocked == null || unlocked.Count < 2) return 0;
        return unlocked[GameRandom.Range(1, unlocked.Count)];
    }

    /// <summary>The first word of a style's name ("Straight" for "Straight Edge"), or "" for an unknown index.</summary>
    public static string StyleWord(string upgrade, int index)
    {
        var unlocks = UpgradeDB.instance?.GetUpgradeByName(upgrade)?.unlocks;
        if (unlocks == null || index < 0 || index >= unlocks.Count) return "";
        return unlocks[index].Split(' ')[0];
    }

    static string Pick(IReadOnlyList<string> list) => list[GameRandom.Range(0, list.Count)];
}
