using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Sound;

namespace Hollowmere.Game.Story;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

// One customer at a time: waiting, offered, accepted, away on the quest, back with the outcome.
public static partial class StoryCore
{
    /// <summary>The HUD's mission timer: shown while a customer is away and the top bar is up.</summary>
    public static bool MissionTimerShown;
    public static string MissionTimerText = "";
    /// <summary>The wait-skip offer's caption while a customer is away.</summary>
    public static string TimeSkipText = "";
    /// <summary>Raised when a running mission's clock moved, so an open sword panel can redo its price.</summary>
    public static event Action? TimeAdvanced;

    /// <summary>How an accepted order ended.</summary>
    public enum OrderEnd { Filled, NotMet, Lapsed }

    /// <summary>Raised when an accepted order ends, after the ledger has recorded how.</summary>
    public static event Action<StoryMission, OrderEnd>? OrderEnded;

    public const string LapsedLedgerLine = "ORDER LAPSED - no sword in time";
    public const string NotMetLedgerLine = "ORDER NOT MET";

    /// <summary>Seconds left on an accepted order's time limit.</summary>
    public static float OrderSecondsLeft(StoryMission mission) =>
        Math.Max(0f, (mission.request?.timeToComplete ?? 0f) * 60f - mission.timeActive);

    /// <summary>A customer has accepted and waits for a sword.</summary>
    public static bool CustomerWaiting => CurrentMission is { active: true, fulfilled: false };

    public static void SetUpMission(StoryMission? mission)
    {
        CurrentMission = mission;
        if (mission == null) return;
        var shop = Shop.instance;
        shop?.UpdateCharacter();
        if (mission.fulfilled && !mission.charReturned) return;
        shop?.ShowCharacter(false);
        // As before the quit: the marker stays over a customer with something to say, an offer or an outcome.
        if (!mission.active || mission.charReturned) shop?.characterExclaim?.SetActive(true);
    }

    /// <summary>The next customer: the crafted visits in turn for a new player, then random ones.</summary>
    public static void SetUpMission()
    {
        int crafted = Services.Prefs.GetInt(StoryUtilities.HandCraftedMissionsKey, 0);
        if (crafted < 0)
        {
            Services.Prefs.SetInt(StoryUtilities.HandCraftedMissionsKey, StoryUtilities.CraftedMissionsDone);
            crafted = StoryUtilities.CraftedMissionsDone;
        }
        StoryMission? mission;
        if (crafted > 4 || LedgerEntries.Count > 4) mission = StoryUtilities.GenerateRandomMission();
        else mission = crafted switch
        {
            0 => StoryUtilities.GetFirstCraftedMission(),
            1 => StoryUtilities.GetSecondCraftedMission(),
            2 => StoryUtilities.GetThirdCraftedMission(),
            3 => StoryUtilities.GetFourthCraftedMission(),
            _ => StoryUtilities.GetFifthCraftedMission(),
        };
        CurrentMission = mission;
        // A crafted visit whose people are missing brings nobody; the next one is chosen after the usual wait.
        if (mission == null) return;
        Shop.instance?.UpdateCharacter();
        Shop.instance?.ShowCharacter(true);
    }

    public static void AddTime(float seconds)
    {
        MissionTimerShown = false;
        if (Off)
        {
            if (!shutOff)
            {
                Shop.instance?.HideCharacter(false);
                CurrentMission = null;
                shutOff = true;
            }
            return;
        }
        var mission = CurrentMission;
        if (mission == null)
        {
            TimeSinceLastMission += seconds;
            if (TimeSinceLastMission >= TimeBetweenMissions)
            {
                TimeSinceLastMission = 0;
                Screens?.HideStoryTimeSkipPanel();
                SetUpMission();
                SaveWorld();
            }
            return;
        }
        if (!mission.active) return;
        if (!mission.fulfilled || mission.charReturned)
        {
            mission.timeActive += seconds;
            TimeAdvanced?.Invoke();
            if (mission.timeActive / 60f > (mission.request?.timeToComplete ?? 0f))
            {
                // The customer gave up waiting: the figure leaves rather than stand there inviting a tap.
                CurrentMission = null;
                Shop.instance?.HideCharacter(true);
                if (!mission.fulfilled)
                {
                    if (LedgerEntries.Count > 0) LedgerEntries[^1] += "\n" + LapsedLedgerLine;
                    Screens?.ShowLedgerAlert();
                    SaveWorld();
                    OrderEnded?.Invoke(mission, OrderEnd.Lapsed);
                }
            }
            return;
        }
        mission.timeAway += seconds;
        float left = TimeToCompleteMission - mission.timeAway;
        if (Screens?.MissionTimerOnScreen == true)
        {
            string number = Math.Max(left, 0f).ToString("n0", NumberFormat.Culture);
            MissionTimerShown = true;
            MissionTimerText = number + " sec.";
            TimeSkipText = number + " sec.\nSkip?\n<sprite=2>";
        }
        if (mission.timeAway >= TimeToCompleteMission)
        {
            mission.charReturned = true;
            CharacterReturn();
        }
    }

    /// <summary>Ends the current wait at once: the away customer returns, or the next one comes.</summary>
    public static void ZeroWaitTime()
    {
        if (CurrentMission != null) CurrentMission.timeAway = TimeToCompleteMission;
        else TimeSinceLastMission = TimeBetweenMissions;
        AddTime(0);
    }

    /// <summary>Seconds still to wait: for the away customer's return, or for the next customer.</summary>
    public static float GetCurrentTime() =>
        CurrentMission != null ? TimeToCompleteMission - CurrentMission.timeAway : TimeBetweenMissions - TimeSinceLastMission;

    public static void AcceptMission()
    {
        var mission = CurrentMission;
        if (mission == null || mission.active) return;
        Shop.instance?.characterExclaim?.SetActive(false);
        LedgerEntries.Add(StoryUtilities.GetLedgerEntryNoOutcomeNoItemSold(mission));
        Screens?.ShowLedgerAlert();
        mission.Activate();
        SaveWorld();
    }

    public static void RefuseMission()
    {
        var mission = CurrentMission;
        if (mission == null || mission.active) return;
        Shop.instance?.HideCharacter(true);
        LedgerEntries.Add(StoryUtilities.GetLedgerEntryNoOutcomeNoItemSold(mission) + "\nREFUSED CUSTOMER");
        Screens?.ShowLedgerAlert();
        CurrentMission = null;
        SaveWorld();
    }

    /// <summary>How well a sword meets one part of the current request.</summary>
    public static float ItemMeetsCriteria(ForgedItem item, MissionRequest.Type type)
    {
        var mission = CurrentMission;
        var request = mission?.request;
        if (mission == null || request == null) return 0f;
        return type switch
        {
            MissionRequest.Type.Rarity => (item.GetRarity() - request.targetRarity) / (float)Master.ItemRarityNames.Count,
            MissionRequest.Type.Material => item.GetNumberOfMaterial(request.materialName) * 0.125f,
            MissionRequest.Type.Time => (request.timeToComplete - mission.timeActive / 60f) / request.timeToComplete,
            MissionRequest.Type.Blade => item.blade == request.bladeStyle ? 1f : 0f,
            MissionRequest.Type.Hilt => item.hilt == request.hiltStyle ? 1f : 0f,
            _ => 0f,
        };
    }

    /// <summary>0..1: the request's one score, or the mean of its two.</summary>
    public static float EvaluateSword(ForgedItem item)
    {
        var request = CurrentMission?.request;
        if (request == null) return 0f;
        float score = ItemMeetsCriteria(item, request.requestType);
        if (request.requestTypeTwo != MissionRequest.Type.None)
            score = (score + ItemMeetsCriteria(item, request.requestTypeTwo)) / 2f;
        return Math.Clamp(score, 0f, 1f);
    }

    /// <summary>What the customer pays: between one and two times the scrap price.</summary>
    public static double GetCurrentSwordPrice(ForgedItem item)
    {
        if (CurrentMission == null) return 0;
        return item.GetValue() * (1.0 + EvaluateSword(item)) * Master.swordValue * ItemScrapMultiplier;
    }

    /// <summary>
    /// Sells <paramref name="item"/> to the waiting customer, from the rack (<paramref name="fromShop"/>) or
    /// straight from the forge. Only a customer who accepted and has not been served yet buys.
    /// </summary>
    public static void SellSword(ForgedItem item, bool fromShop)
    {
        var mission = CurrentMission;
        if (mission == null || !CustomerWaiting) return;
        var shop = Shop.instance;
        if (fromShop) shop?.DestroySword(item, true);
        else shop?.HideCharacter(false);

        mission.swordScore = EvaluateSword(item);
        GameSound.Sting(Cue.CoinSale);
        Master.instance?.AddMoney(GetCurrentSwordPrice(item));
        mission.fulfilled = true;
        shop?.HideCharacter(true);

        float score = mission.swordScore;
        if (GameRandom.Value < score) mission.outcome = StoryUtilities.OutcomeResult.Success;
        else mission.outcome = GameRandom.Value < 0.5f ? StoryUtilities.OutcomeResult.Survive : StoryUtilities.OutcomeResult.Fail;
        mission.killedEnemy = GameRandom.Value < 2f * score;

        LedgerEntries ??= new List<string>();
        bool met = score > 0f;
        if (LedgerEntries.Count > 0)
            LedgerEntries[^1] += "\n" + StoryUtilities.GetLedgerItemSold(mission, item) + (met ? "" : "\n" + NotMetLedgerLine);
        while (LedgerEntries.Count > MaxLedgerEntries) LedgerEntries.RemoveAt(0);
        // The coins (and, from the rack, the sword's removal) reach the player file before the world
        // file records the sale.
        Master.instance?.ForceSave();
        SaveWorld();
        OrderEnded?.Invoke(mission, met ? OrderEnd.Filled : OrderEnd.NotMet);
    }

    /// <summary>The customer is back from the quest: the outcome goes into the ledger and the figure walks in.</summary>
    public static void CharacterReturn()
    {
        var mission = CurrentMission;
        LedgerEntries ??= new List<string>();
        if (mission != null && LedgerEntries.Count > 0)
        {
            LedgerEntries[^1] += "\n" + StoryUtilities.GetLedgerEntryOutcome(mission);
            Screens?.ShowLedgerAlert();
        }
        Shop.instance?.UpdateCharacter();
        Shop.instance?.ShowCharacter(true);
        // Back at the counter with the outcome to tell: a restart finds the customer there, not still away.
        SaveWorld();
    }

    /// <summary>The outcome was read: the customer leaves and the next one comes after the wait.</summary>
    public static void AcceptOutcome()
    {
        if (CurrentMission == null) return;
        Shop.instance?.HideCharacter(true);
        CurrentMission = null;
        SaveWorld();
    }

    // A customer tells a visit in one wording, however often the dialogue is opened again.
    static StoryMission? toldBy;
    static string toldDialogue = "", toldOutro = "";

    public static string GetDialogue()
    {
        if (CurrentMission == null) return "";
        Tell(CurrentMission);
        if (toldDialogue.Length == 0) toldDialogue = StoryUtilities.GetDialogueForMission(CurrentMission);
        return toldDialogue;
    }

    public static string GetOutroText()
    {
        if (CurrentMission == null) return "";
        Tell(CurrentMission);
        if (toldOutro.Length == 0) toldOutro = StoryUtilities.GetOutroText(CurrentMission);
        return toldOutro;
    }

    static void Tell(StoryMission mission)
    {
        if (ReferenceEquals(toldBy, mission)) return;
        toldBy = mission;
        toldDialogue = toldOutro = "";
    }
}
