/*
 * Supplies the words from which the story puts together its cast, quests and talk. Names and jobs
 * are whole strings that also serve as lookup keys in StoryCore, while most other lists hold
 * fragments meant to be joined into sentences. The fragments have no space at either end, so the
 * joining code has to add them, and a new entry has to read well beside whatever can be drawn next
 * to it. Jobs and Outcomes are keyed by enums of this same class, and Motivations by a group
 * number whose three lists are packed by Group.
 */
namespace Hollowmere.Game.Story;

// The story's word tables. Order matters: draws index into them, and saved texts were built from them.
public static partial class StoryUtilities
{
    /// <summary>
    /// A name identifies its character: AddCharacter refuses a second one with the same text, so a
    /// repeated draw adds nobody. The match is exact, which makes "Elliot" and "Elliott" two
    /// different people. The list is far longer than the default cast of 15, leaving plenty of free
    /// names.
    /// </summary>
    public static readonly IReadOnlyList<string> MaleNames = new[]
    {
        "Oliver", "George", "Harry", "Jack", "Jacob", "Noah", "Charlie", "Jamie", "Thomas", "Oscar",
        "William", "James", "Henry", "Leo", "Alfie", "Joshua", "Freddie", "Archie", "Ethan", "Isaac",
        "Alexander", "Joseph", "Edward", "Samuel", "Max", "Daniel", "Arthur", "Lucas", "Logan", "Theo",
        "Harrison", "Benjamin", "Mason", "Sebastian", "Finley", "Adam", "Dylan", "Zachary", "Riley", "Teddy",
        "Theodore", "David", "Toby", "Jake", "Louie", "Elijah", "Reuben", "Arlo", "Hugo", "Luca", "Jaxon",
        "Matthew", "Harvey", "Reggie", "Michael", "Harley", "Jude", "Albert", "Tommy", "Luke", "Stanley",
        "Jenson", "Frankie", "Jayden", "Gabriel", "Elliot", "Jace", "Ronnie", "Charles", "Louis", "Elliott",
        "Frederick", "Nathan", "Lewis", "Blake", "Rory", "Ollie", "Ryan", "Tyler", "Jackson", "Dexter",
        "Alex", "Austin", "Kai", "Albie", "Caleb", "Carter", "Bobby", "Ezra", "Ellis", "Leon", "Roman",
        "Ibrahim", "Aaron", "Liam", "Jesse", "Jasper", "Felix",
    };

    /// <summary>
    /// Shares one name dictionary with the male cast, so a name put in both lists could still
    /// belong to only one character at a time.
    /// </summary>
    public static readonly IReadOnlyList<string> FemaleNames = new[]
    {
        "Amelia", "Olivia", "Ava", "Isla", "Emily", "Ella", "Mia", "Isabella", "Lily", "Evie", "Sophie",
        "Ruby", "Grace", "Freya", "Poppy", "Sophia", "Seren", "Isabelle", "Millie", "Ffion", "Daisy",
        "Sienna", "Chloe", "Scarlett", "Phoebe", "Erin", "Megan", "Layla", "Florence", "Rosie", "Imogen",
        "Eva", "Charlotte", "Ellie", "Elsie", "Lola", "Maisie", "Sofia", "Jessica", "Esme", "Harper", "Thea",
        "Matilda", "Molly", "Evelyn", "Gracie", "Mali", "Lilly", "Willow", "Lucy", "Lottie", "Alice",
        "Bella", "Emilia", "Georgia", "Lacey", "Martha", "Darcie", "Mila", "Ivy", "Amber", "Harriet",
        "Eliza", "Jasmine", "Nia", "Alys", "Aria", "Faith", "Holly", "Lexi", "Annabelle", "Carys", "Brooke",
        "Efa", "Robyn", "Summer", "Abigail", "Elizabeth", "Maya", "Mollie", "Emma", "Eleanor", "Hannah",
        "Violet", "Lili", "Lois", "Nancy", "Anna", "Lowri", "Madison", "Paige", "Amelie", "Bonnie", "Eira",
        "Mya", "Skyla", "Darcey", "Elin",
    };

    /// <summary>
    /// The type has to be settled before the job is drawn, as the StoryCharacter constructor does
    /// by passing characterType. The lists differ in length, 8, 8 and 9 entries, so a draw has to
    /// use the count of its own list. The chosen text is stored on the character and becomes the
    /// key in CharacterJobDictionary; renaming a job here does not rename it for characters who
    /// already hold the old text.
    /// </summary>
    public static readonly IReadOnlyDictionary<CharacterType, IReadOnlyList<string>> Jobs = new Dictionary<CharacterType, IReadOnlyList<string>>
    {
        [CharacterType.Civilian] = new[] { "Farmer", "Miner", "Merchant", "Butcher", "Baker", "Stonemason", "Weaver", "Winemaker" },
        [CharacterType.Criminal] = new[] { "Bandit", "Mercenary", "Raider", "Tax Collector", "Counterfeiter", "Smuggler", "Cutpurse", "Bootlegger" },
        [CharacterType.Hero] = new[] { "Sheriff", "Knight", "Gladiator", "Lord", "Reeve", "Bard", "Ranger", "Crusader", "Healer" },
    };

    /// <summary>A verb starting with this makes a quest deadly; it never reaches the screen.</summary>
    public const string DeathMarker = "death@";
    /// <summary>A "noun2" entry that stands for a randomly drawn job.</summary>
    public const string RandomJobEntry = "&RANDOM_JOB";

    /// <summary>Quest pieces by group: "verb", "noun1" and "noun2".</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyDictionary<string, IReadOnlyList<string>>> Motivations =
        new Dictionary<int, IReadOnlyDictionary<string, IReadOnlyList<string>>>
        {
            [0] = Group(
                new[] { "death@protect my", "death@avenge my", "restore my", "bring my", "death@find my", "death@seek my" },
                new[] { "village's", "family's", "mother's", "father's", "wife's", "husband's" },
                new[] { "food", "gold", "valuables", "honor", "fate", "fortune" }),
            [1] = Group(
                new[] { "sell to", "death@rob", "give as a gift to", "bribe", "invest in", "death@threaten", "death@kill", "death@extort", "join" },
                new[] { "a brave", "a poor", "a rich", "a good looking", "a lucky", "an unlucky", "an ugly", "a suspicous", "an uptight" },
                new[] { RandomJobEntry }),
            [2] = Group(
                new[] { "death@slay", "hunt", "death@defeat", "drive out", "death@duel", "death@challenge" },
                new[] { "a dragon", "raiders", "bandits", "an evil hermit", "a sea serpent", "a giant bear", "my rival" },
                new[] { "for honor", "for money", "for fame", "for fun" }),
            [3] = Group(
                new[] { "death@conquor", "explore", "infiltrate", "death@ransack", "death@decimate", "quest in", "death@recapture" },
                new[] { "foreign lands", "a dungeon", "a castle", "a village", "the forest", "a cave" },
                new[] { "to reclaim lost territory", "to find a holy relic", "because I was hired to", "to spite the owner" }),
        };

    /// <summary>
    /// Greetings carry their own closing punctuation, unlike the fragments below, so none should be
    /// added after them.
    /// </summary>
    public static readonly IReadOnlyList<string> IntroText1 = new[] { "Hi,", "Hello,", "Hey...", "Avast!", "Hark,", "Good day,", "Hail," };
    public static readonly IReadOnlyList<string> IntroText2 = new[] { "I'm", "they call me", "my name is", "I am", "I be", "I'll be" };
    public static readonly IReadOnlyList<string> JobIntro = new[] { "I work as a", "I'm the local", "I'm a", "my trade is" };
    public static readonly IReadOnlyList<string> Request1 = new[] { "I need", "I'm looking for", "Do you have", "Let me have", "I'll have", "Could I have" };
    public static readonly IReadOnlyList<string> Request2 = new[] { "a weapon", "a sword", "a custom job" };
    /// <summary>
    /// Each entry ends in "to", so a bare verb has to follow. With a quest from group 3 this can
    /// read "in order to explore a cave to find a holy relic".
    /// </summary>
    public static readonly IReadOnlyList<string> IntroText3 = new[] { "to", "because I want to", "for to", "in order to", "for I have to" };
    public static readonly IReadOnlyList<string> IntroText4 = new[] { "up", "near the", "in the", "down", "out", "to the" };
    /// <summary>
    /// The entries end in different ways, one as a full question and one on "and", so what follows
    /// has to make sense after each of them.
    /// </summary>
    public static readonly IReadOnlyList<string> OutcomeIntro1 = new[]
    {
        "Last time", "When I came here before", "After I came by", "I took the sword and", "When I left here",
        "Do you remember me?", "Thanks to your sword", "Upon my previous purchase",
    };

    /// <summary>
    /// Each entry is a first-person clause without a full stop, so more text can follow it. The key
    /// is the result SellSword draws at the sale, and a new OutcomeResult needs its own list here.
    /// </summary>
    public static readonly IReadOnlyDictionary<OutcomeResult, IReadOnlyList<string>> Outcomes = new Dictionary<OutcomeResult, IReadOnlyList<string>>
    {
        [OutcomeResult.Success] = new[] { "I succeeded in my mission", "my quest was a success", "I had great success", "a success was had by me" },
        [OutcomeResult.Survive] = new[] { "I made some progress on my mission", "I was able to survive my quest", "I survived so far" },
        [OutcomeResult.Fail] = new[] { "I failed", "my quest was a failure", "I failed my mission", "I have had failure" },
    };

    /// <summary>
    /// Opens with a conjunction because it continues a clause. SellSword draws killedEnemy
    /// separately from the outcome, so this and the text below both have to fit a success, a
    /// survival and a failure.
    /// </summary>
    public const string killText = "and killed my enemy";
    public const string noKillText = "but did not kill my enemy";

    /// <summary>
    /// Runs from worst to best with the neutral word in the middle, as does the list below;
    /// reordering either would turn a good feeling into a bad one.
    /// </summary>
    public static readonly IReadOnlyList<string> MoodNames = new[] { "Very Bad", "Bad", "Okay", "Good", "Very Good" };
    public static readonly IReadOnlyList<string> RelationshipNames = new[] { "Hate", "Dislike", "Feel Neutral About", "Like", "Love" };

    /// <summary>The chance that a random request asks for two things.</summary>
    public const float DoubleRequestChance = 0.15f;

    /// <summary>
    /// Packs one quest group under the three keys that readers look up. The parameters share a
    /// type, so swapping two arrays still compiles and only shows as a garbled quest. The pieces
    /// read in the order verb, noun1, noun2: "death@rob", "a rich" and a job drawn for
    /// RandomJobEntry make a deadly quest, "rob a rich Baker". Verbs spell the marker out, so
    /// changing DeathMarker alone would leave them with the old prefix. The arrays are kept as
    /// given, not copied.
    /// </summary>
    static IReadOnlyDictionary<string, IReadOnlyList<string>> Group(string[] verb, string[] noun1, string[] noun2) =>
        new Dictionary<string, IReadOnlyList<string>> { ["verb"] = verb, ["noun1"] = noun1, ["noun2"] = noun2 };
}
