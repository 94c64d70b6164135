/*
 * Turns a mission into the text a player reads: the customer's speech, the outcome speech and the
 * plain lines of the ledger. GetDialogueForMission and GetOutroText join phrases chosen by Pick,
 * so each call advances the shared GameRandom sequence and a repeated call can word things
 * differently. Requests have two forms with parallel switches over the request type:
 * GetRequestString with rich-text tags for speech, and GetShortRequestString without tags for the
 * ledger. GetShortSwordDescription answers the same types from the sword that was sold. Mood and
 * relationship values become words through BandName.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Story;

using Services = Hollowmere.Engine.Platform.Services;

// The story's texts: the customer's speeches and the ledger's lines, with the renderer's rich-text tags.
public static partial class StoryUtilities
{
    /// <summary>Rarity colours of the request texts: Common grey-white, Uncommon green, Rare blue, Ultra Rare purple-gold.</summary>
    public static readonly IReadOnlyList<Vector4> RarityColors = new[]
    {
        new Vector4(0.86f, 0.86f, 0.82f, 1f),
        new Vector4(0.30f, 0.78f, 0.30f, 1f),
        new Vector4(0.25f, 0.50f, 0.95f, 1f),
        new Vector4(0.72f, 0.40f, 0.85f, 1f),
    };

    /// <summary>The customer's introduction; a deadly quest's marker is dropped and marks the mission deadly.</summary>
    public static string GetDialogueForMission(StoryMission mission)
    {
        // A missing character is tolerated: name and job become empty, and the residence falls
        // back to North.
        var who = mission.mainCharacter;
        // The picks take their draws in this order, so reordering them changes the speech that a
        // given seed produces.
        string request1 = Pick(Request1);
        string intro1 = Pick(IntroText1);
        string intro2 = Pick(IntroText2);
        string jobIntro = Pick(JobIntro);
        string request2 = Pick(Request2);
        string intro3 = Pick(IntroText3);
        string intro4 = Pick(IntroText4);
        // Lowercased for the test only; the speech keeps the phrase's own capitals.
        string lowered = request1.ToLowerInvariant();
        // Only this phrase decides the closing mark, because the whole speech is one sentence
        // built around it: "could I" or "do you" makes it a question.
        string end = lowered.Contains("do you") || lowered.Contains("could i") ? "?" : ".";
        string text =
            intro1 + " " + intro2 + " <b>" + who?.name + "</b>, " +
            jobIntro + " <b>" + who?.job + "</b>. " +
            request1 + " " + request2 + " " + (mission.request == null ? "" : GetRequestString(mission.request)) + ", " +
            intro3 + " " + mission.quest + " " + intro4 + " " + (who?.residence ?? StoryLocation.North) +
            end;
        // The marker is removed from the text alone and stays in mission.quest, so building the
        // speech again finds it and sets the flag again. Missions passed through WithoutMarker
        // have already lost it and keep deadly as it was.
        if (text.Contains(DeathMarker))
        {
            text = text.Replace(DeathMarker, "");
            mission.deadly = true;
        }
        return text;
    }

    /// <summary>
    /// The mission's outcome must be decided before this is called, since it selects the list of
    /// phrases and there is no fallback here.
    /// </summary>
    public static string GetOutroText(StoryMission mission)
    {
        string intro = Pick(OutcomeIntro1);
        string outcome = Pick(Outcomes[mission.outcome]);
        return intro + " " + outcome + " " + (mission.killedEnemy ? killText : noKillText) + ".";
    }

    /// <summary>
    /// Joins the one or two parts of a request with "and"; a second type of None means a
    /// single-part request.
    /// </summary>
    public static string GetRequestString(MissionRequest request)
    {
        string text = GetRequestString(request, request.requestType);
        if (request.requestTypeTwo != MissionRequest.Type.None)
            text += " and " + GetRequestString(request, request.requestTypeTwo);
        return text;
    }

    /// <summary>
    /// Words one part of the request; the type is passed separately so the same request can be
    /// described for either of its two types. None gives an empty string.
    /// </summary>
    public static string GetRequestString(MissionRequest request, MissionRequest.Type type)
    {
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                return "of at least <b><color=#" + Hex(RarityColor(request.targetRarity)) + ">" +
                       RarityMarks.Label(request.targetRarity) + "</color></b> quality";
            case MissionRequest.Type.Material:
                var db = MaterialDatabase.instance;
                // A material found in the database is shown in its own colour; without a database
                // or a match, the name is still shown, in plain blue.
                if (db != null && db.DatabaseContainsStringKey(request.materialName))
                    return "that contains <b><color=#" + Hex(db.GetMaterialByName(request.materialName).color) +
                           "><material=\"Oswald-Bold Outline\">" + request.materialName + "</material></color></b>";
                return "that contains <b><color=\"blue\">" + request.materialName + "</color></b>";
            case MissionRequest.Type.Time:
                return "within <b><color=\"blue\">" + request.timeToComplete.ToString(NumberFormat.Culture) + " minutes</color></b><sprite=3>";
            case MissionRequest.Type.Blade:
                return "with a <b><color=\"blue\">" + StyleWord(BladeStylesName, request.bladeStyle) + " style blade</color></b>";
            case MissionRequest.Type.Hilt:
                return "that has a <b><color=\"blue\">" + StyleWord(HiltStylesName, request.hiltStyle) + " style hilt</color></b>";
            default:
                return "";
        }
    }

    /// <summary>
    /// Must cover the same types as the tagged version, or a request spoken by the customer would
    /// leave a blank in the ledger.
    /// </summary>
    public static string GetShortRequestString(MissionRequest request, MissionRequest.Type type) => type switch
    {
        MissionRequest.Type.Rarity => Master.GetItemRarityName(request.targetRarity),
        MissionRequest.Type.Material => request.materialName,
        MissionRequest.Type.Time => request.timeToComplete.ToString(NumberFormat.Culture) + " minutes",
        MissionRequest.Type.Blade => StyleWord(BladeStylesName, request.bladeStyle) + " style blade",
        MissionRequest.Type.Hilt => StyleWord(HiltStylesName, request.hiltStyle) + " style hilt",
        _ => "",
    };

    /// <summary>How the sold sword answered one part of the request, for the ledger.</summary>
    public static string GetShortSwordDescription(StoryMission mission, MissionRequest.Type type, ForgedItem sword)
    {
        var request = mission.request;
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                // The rarity the sword really has, which may differ from the one requested.
                return Master.GetItemRarityName(sword.GetRarity());
            case MissionRequest.Type.Material:
                string wanted = request?.materialName ?? "";
                int n = sword.GetNumberOfMaterial(wanted);
                // With none of the wanted material in the sword, the ledger names the sword's
                // first material instead, or nothing if it has none.
                if (n <= 0) return sword.materials.Count > 0 ? sword.materials[0].name : "";
                return n.ToString("n0", NumberFormat.Culture) + " " + wanted;
            case MissionRequest.Type.Time:
                // The score scales the time allowed: 10 minutes at a score of 0.4 reads "4 minutes
                // to spare". Without a request the result is 0.
                float spare = (request?.timeToComplete ?? 0f) * mission.swordScore;
                return spare.ToString("n0", NumberFormat.Culture) + " minutes to spare";
            case MissionRequest.Type.Blade:
                return StyleWord(BladeStylesName, sword.blade) + " style blade";
            case MissionRequest.Type.Hilt:
                return StyleWord(HiltStylesName, sword.hilt) + " style hilt";
            default:
                return "";
        }
    }

    /// <summary>The first lines of a ledger entry: the date, who came and what they ordered.</summary>
    public static string GetLedgerEntryNoOutcomeNoItemSold(StoryMission mission)
    {
        // A default request stands in for a missing one, so the types below can be read without
        // null checks.
        var request = mission.request ?? new MissionRequest();
        string order = GetShortRequestString(request, request.requestType);
        if (request.requestTypeTwo != MissionRequest.Type.None)
            order += " and " + GetShortRequestString(request, request.requestTypeTwo);
        return Services.Clock.Now.ToString("d", NumberFormat.Culture) + "\n" +
               mission.mainCharacter?.name + " the " + mission.mainCharacter?.job + "\nOrder: " + order;
    }

    /// <summary>
    /// Describes the sword by the request's types, in the same order as the order line, so the two
    /// lines can be compared part by part.
    /// </summary>
    public static string GetLedgerItemSold(StoryMission mission, ForgedItem sword)
    {
        var request = mission.request ?? new MissionRequest();
        string text = "Item Sold: " + GetShortSwordDescription(mission, request.requestType, sword);
        if (request.requestTypeTwo != MissionRequest.Type.None)
            text += " and " + GetShortSwordDescription(mission, request.requestTypeTwo, sword);
        return text;
    }

    public static string GetLedgerEntryOutcome(StoryMission mission) =>
        "Outcome: " + mission.outcome + (mission.killedEnemy ? ", Enemy Defeated" : "");

    public static string GetStringForMood(float value) => BandName(MoodNames, value);

    public static string GetStringForRelationship(float value) => BandName(RelationshipNames, value);

    /// <summary>Bands (0, 1/n], (1/n, 2/n] … ((n−1)/n, 1], the first one taking 0 too; "" above 1.</summary>
    static string BandName(IReadOnlyList<string> names, float value)
    {
        // With four names the step is 0.25, so 0.3 fails the first limit of 0.25, passes the
        // second of 0.5 and gets the second name.
        float step = 1f / names.Count;
        // The extra test on the last name keeps a value of exactly 1 inside the bands even if
        // rounding leaves step times count slightly below 1. Negative values take the first name.
        for (int i = 0; i < names.Count; i++)
            if (value <= step * (i + 1) || (i == names.Count - 1 && value <= 1f)) return names[i];
        return "";
    }

    static Vector4 RarityColor(int rarity)
    {
        var colors = RarityColors;
        // Out-of-range rarities take the nearest end: -1 gives the first colour and 7 the last.
        return colors[Math.Clamp(rarity, 0, colors.Count - 1)];
    }

    /// <summary>
    /// Gives the six digits RRGGBB that the colour tag expects after its #; alpha is dropped.
    /// </summary>
    static string Hex(Vector4 c)
    {
        // Clamping keeps each channel within 0 to 255, hence exactly two digits: 0.86 becomes 219,
        // or DB, and 0.82 becomes 209, or D1, so the first rarity colour is DBDBD1.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.X).ToString("X2") + B(c.Y).ToString("X2") + B(c.Z).ToString("X2");
    }
}
