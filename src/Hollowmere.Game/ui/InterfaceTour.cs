/*
 * Runs a scripted pilot for the forge scene that writes a made-up save, then opens the interface
 * one step at a time and asks for a picture of each. The constructor writes the save and fills a
 * list of steps: a picture name, an action that opens something and, for a few, a label for
 * timing. AfterFrame drives the list: it counts down the current wait, asks for the picture when
 * the count reaches zero, and opens the next step on the call after that. Many steps start from
 * the screen the previous one left, so their order is part of the script.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Save;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.UI;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// A windowed walk through every panel and popup of the interface, for pictures: it starts from a
/// returning player's save (a rack of swords, coins, a few owned styles, time away), opens each panel
/// in turn with real content, waits for its animation to settle and asks for a picture, then quits.
/// </summary>
public sealed class InterfaceTour : ScriptedPlayer, ITimedSections
{
    public const string PilotName = "tour";
    const int SettleFrames = 36;

    /// <summary>
    /// A timed step stays open longer than a settling one, so that its figures rest on more frames.
    /// </summary>
    const int TimedFrames = 240;

    /// <summary>
    /// A null label in timed marks a step that is only pictured; AfterFrame also picks the length
    /// of the wait by it.
    /// </summary>
    readonly List<(string shot, Action open, string? timed)> steps = new();
    /// <summary>
    /// Step -1 means nothing has been opened yet. A wait of 0 means the next AfterFrame call moves
    /// on; above 0, the current step is still being held.
    /// </summary>
    int step = -1, wait;

    /// <summary>While a timed step holds its panel open, the frames count towards that panel's figures.</summary>
    public string? Section => step >= 0 && step < steps.Count && wait > 0 ? steps[step].timed : null;

    void Add(string shot, Action open, string? timed = null) => steps.Add((shot, open, timed));

    /// <summary>
    /// The key is the scene's name, a colon and "tour"; the factory makes a fresh pilot, and so a
    /// fresh save, each time it is called.
    /// </summary>
    public static void Register() => AutoPilots.Register(ForgeScene.SceneName + ":" + PilotName, _ => new InterfaceTour());

    InterfaceTour() : base(60 * 90)
    {
        WriteReturningPlayer();
        Build();
    }

    protected override string OverBudget => $"the tour did not get past step {step} in time";

    /// <summary>A save two hours old: level 12, coins, six swords on the rack and some styles bought.</summary>
    static void WriteReturningPlayer()
    {
        // The catalogue is loaded here for the save alone: the upgrade changes below are made on
        // these objects, which then go into the record.
        var catalogue = Catalogues.LoadEmbedded();
        var materials = catalogue.Materials;
        ForgeMaterial M(int i) => materials[Math.Min(i, materials.Length - 1)];
        var swords = new List<ForgedItem?>();
        string[] names = { "Emberfang", "Dawn's Edge", "Old Faithful", "Stormcaller", "Hearthkeeper", "Moonlit Fang" };
        for (int i = 0; i < names.Length; i++)
        {
            var parts = new List<ForgeMaterial>();
            // Swords get 4, 5 or 6 parts in turn. The modulo keeps the picks within the first nine
            // materials: sword 5 takes 5, 7, 0, 2, 4 and 6. The catalogue needs at least one
            // material.
            for (int n = 0; n < 4 + i % 3; n++) parts.Add(M((i + n * 2) % Math.Min(materials.Length, 9)));
            swords.Add(new ForgedItem(names[i], parts, i, i % 3, (i + 1) % 3, 0));
        }
        var upgrades = catalogue.Upgrades;
        foreach (var u in upgrades)
        {
            // Levels are raised to 3 but never lowered, and an upgrade with a single unlock or
            // none keeps its own unlocked list.
            u.level = Math.Max(u.level, 3);
            if (u.unlocks.Count > 1) u.unlocked = new List<int> { 0, 1 };
        }
        var record = new PlayerData(Services.Clock.UtcNow - TimeSpan.FromHours(2), 1_284_500, 12, swords, upgrades, 1, 1, 0, null);
        // The record goes under the game's own save name, so running the tour writes to the same
        // save as real play.
        DataSerialization.BinarySave(Master.saveFileName, record);
    }

    /// <summary>
    /// A lambda reads this when its step opens, which AfterFrame allows only once the handler
    /// exists. A bare method such as UI.OpenGiftPanel takes its handler while Build runs, so one
    /// has to exist by then.
    /// </summary>
    static UIHandler UI => UIHandler.instance!;

    void Build()
    {
        // Nothing to open: the picture is of the screen the game starts on.
        Add("home-away-earnings", () => { });
        Add("away-earnings-claim", () =>
        {
            UI.ExitHomeScreen();
        });
        Add("shop-upgrades", () =>
        {
            UI.HidePopup();
            UI.TransitionToShopUpgrade();
        });
        // The empty action keeps the view of the previous step and only holds it for the timed
        // frames.
        Add("shop-baseline", () => { }, "the shop with no panel open (baseline)");
        Add("upgrade-mine", UI.TransitionToPickUpgrade);
        Add("upgrade-melt", UI.TransitionToMeltUpgrade);
        Add("upgrade-cast", UI.TransitionToCastingTableUpgrade);
        // The choice falls between two toggles, and the next step toggles once more before it
        // leaves for the hammer. Keep these calls in balance when adding or removing steps.
        Add("upgrade-cast-blade-list", () =>
        {
            UI.ToggleStyleList(true);
            UI.leftUpgradeDD?.Select(2);
            UI.ToggleStyleList(true);
        });
        Add("upgrade-forge", () => { UI.ToggleStyleList(true); UI.TransitionToHammerUpgrade(); });
        Add("upgrade-shine", UI.TransitionToShineUpgrade);
        Add("upgrade-etch-pattern-list", () => { UI.TransitionToEtchUpgrade(); UI.ToggleStyleList(true); });
        Add("reward-boost-offer", () =>
        {
            UI.ToggleStyleList(true);
            UI.TransitionToShopUpgrade();
            UI.ShowRewardVideoBoostButton(Master.BoostType.SwordValue);
        });
        // The boost is built for this one call and handed straight to the text, so no video has to
        // be played first.
        Add("reward-boost-countdown", () =>
            UI.UpdateRewardVideoBoostText(new Boost("Sword Value", 2f, 163f, Master.BoostType.SwordValue)));
        Add("free-gift-badge", () =>
        {
            UI.HideRewardVideoBoostButton();
            UI.ShowFreeGiftButton(36_000, true);
        });
        Add("free-gift-panel", UI.OpenGiftPanel);
        // The preference is written after the click and before the panel opens again, so the panel
        // opens with 4,210 stored whatever the click did.
        Add("free-gift-waiting", () =>
        {
            UI.newFreeGiftButton?.Click();
            Services.Prefs.SetInt("TimeSinceLastFreeGift", 4_210);
            UI.OpenGiftPanel();
        });
        Add("notification-question", () => { UI.CloseGiftPanel(); UI.ShowNotificationPopup(); });
        Add("confirm-popup", () => UI.DisplayPopup("Are you sure?", "Yes", "No", UI.HidePopup, UI.HidePopup));
        Add("message-popup", () => UI.DisplayPopup("Not enough coins!\nForge and sell a few more swords.", "OK", UI.HidePopup));
        Add("settings", () => { UI.HidePopup(); UI.OpenSettings(); });
        // The entries are written before the ledger is shown, so it opens on the full list.
        Add("ledger-25-entries", () =>
        {
            UI.CloseSettings();
            WriteLedgerOf25();
            UI.ShowLedger();
            UI.LedgerTab();
        }, "the ledger with 25 entries");
        Add("materials-catalogue", () =>
        {
            UI.CloseSettings();
            FindSomeMaterials();
            UI.ShowLedger(Array.Empty<string>());
            UI.MaterialTab();
        }, "the materials catalogue");
        Add("customer-double-request", () =>
        {
            UI.HideLedger();
            // Past the scripted first visits, a customer can be accepted or refused.
            Services.Prefs.SetInt(StoryUtilities.HandCraftedMissionsKey, StoryUtilities.CraftedMissionsDone);
            StoryCore.SetUpMission(DoubleRequest());
            UI.OpenCustomerDialogue();
        });
        // Accepting goes through the button itself, so the picture follows from the same path a
        // player takes.
        Add("customer-waiting-order", () =>
        {
            UI.storyAcceptButton?.Click();
            UI.OpenCustomerDialogue();
        });
        // Rack slots can be null, so the first filled one is used. With no sword the step opens
        // nothing, but its picture is still taken.
        Add("rack-sword-panel-sell", () =>
        {
            UI.CloseStoryDialogue();
            if (Shop.instance?.forgedItems.FirstOrDefault(i => i != null) is { } sword) UI.DisplayShopItemUI(sword);
        });
        // Needs the sword panel that the previous step opened.
        Add("rack-sword-confirm-sale", () => UI.shopItemSellButton?.Click());
        Add("finished-item-sell-or-store", () =>
        {
            UI.HidePopup();
            UI.CloseShopItemUI();
            if (Shop.instance?.forgedItems.FirstOrDefault(i => i != null) is { } sword) UI.DisplayFinishedItemUI(sword);
        });
        // The mission is marked fulfilled and given its time away by hand, before the panel opens,
        // instead of playing a sale and waiting. Without a current mission only the panel call is
        // made.
        Add("wait-skip-panel", () =>
        {
            UI.CloseFinishedItemUI();
            UI.HidePopup();
            UI.CloseShopItemUI();
            if (StoryCore.CurrentMission is { } m) { m.fulfilled = true; m.timeAway = 41f; }
            UI.ShowStoryTimeSkipPanel();
        });
        // Setting charReturned directly brings the customer back at once; the dialogue must open
        // after it to show the outcome.
        Add("customer-back-outcome", () =>
        {
            UI.HideStoryTimeSkipPanel();
            if (StoryCore.CurrentMission is { } m) m.charReturned = true;
            UI.OpenCustomerDialogue();
        });
        Add("round-mining", () =>
        {
            UI.CloseStoryDialogue();
            GameStageHandler.instance?.StartNewRound();
        });
        Add("round-mining-upgrades", () => GameStageHandler.instance?.OpenUpgrades());
    }

    /// <summary>Twenty-five visits written the way the story world writes them: accepted, refused, sold to, come back.</summary>
    static void WriteLedgerOf25()
    {
        // An existing cast of characters is kept; a world is set up only when there are none.
        if (StoryCore.CharacterCount == 0) StoryCore.SetUpWorld(StoryCore.MaxCharacters);
        var sword = Shop.instance?.forgedItems.FirstOrDefault(i => i != null);
        // A generated mission can be null and still uses up a try, so the limit of 200 ends the
        // loop even if the ledger never fills.
        for (int i = 0; StoryCore.LedgerEntries.Count < StoryCore.MaxLedgerEntries && i < 200; i++)
        {
            if (StoryUtilities.GenerateRandomMission() is not { } mission) continue;
            // Accepting and refusing take no argument, so the mission has to be made current
            // first.
            StoryCore.CurrentMission = mission;
            // Tries 3, 7, 11 and so on are refused; the others are accepted.
            if (i % 4 == 3)
            {
                StoryCore.RefuseMission();
                continue;
            }
            StoryCore.AcceptMission();
            if (sword != null)
            {
                // The sale and the outcome are added to the newest entry, the last in the list.
                // The mission is marked fulfilled between the two, so the outcome text is made
                // from a fulfilled mission.
                StoryCore.LedgerEntries[^1] += "\n" + StoryUtilities.GetLedgerItemSold(mission, sword);
                mission.fulfilled = true;
                StoryCore.LedgerEntries[^1] += "\n" + StoryUtilities.GetLedgerEntryOutcome(mission);
            }
        }
        // Leaves no customer behind for the steps that follow.
        StoryCore.CurrentMission = null;
    }

    /// <summary>A customer who asks for two things at once.</summary>
    static StoryMission? DoubleRequest()
    {
        // Up to 200 tries, since a mission can be null or come without a request; after that the
        // result is null.
        for (int i = 0; i < 200; i++)
        {
            if (StoryUtilities.GenerateRandomMission() is { request: { } request } mission)
            {
                // A second request that is already there is kept. Otherwise it becomes Rarity, or
                // Blade when the first is Rarity, so the added one always differs from the first.
                if (request.requestTypeTwo == MissionRequest.Type.None)
                    request.requestTypeTwo = request.requestType == MissionRequest.Type.Rarity ? MissionRequest.Type.Blade : MissionRequest.Type.Rarity;
                return mission;
            }
        }
        return null;
    }

    /// <summary>The first half of the catalogue found, its last two finds still new.</summary>
    static void FindSomeMaterials()
    {
        var materials = MaterialDatabase.instance?.forgeMaterials ?? Array.Empty<ForgeMaterial>();
        // Rounds down: of 9 materials 4 are found, and indices 2 and 3 are the new ones.
        int found = materials.Length / 2;
        for (int i = 0; i < found; i++)
        {
            Services.Prefs.SetInt(materials[i].name + "Seen", 1);
            if (i >= found - 2) UIHandler.NewMaterials.Add(materials[i].name);
            UI.UpdateMaterialEntry(materials[i].name);
        }
    }

    /// <summary>
    /// The tour never touches the screen; its steps call the interface directly.
    /// </summary>
    protected override (bool held, Vector2 position) Touch() => (false, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

    protected override void AfterFrame()
    {
        // Until both handlers exist no step is opened and no wait runs down.
        if (UIHandler.instance == null || GameStageHandler.instance == null) return;
        if (wait > 0)
        {
            // With a wait of 36, the picture is asked for on the 36th call after opening, and the
            // next step opens on the call after that.
            if (--wait == 0) Picture(steps[step].shot);
            return;
        }
        step++;
        if (step >= steps.Count)
        {
            Finish("every panel pictured");
            return;
        }
        // A step that throws ends the tour with the picture's name in the message, instead of
        // letting the exception out into the frame.
        try
        {
            steps[step].open();
        }
        catch (Exception e)
        {
            GiveUp($"opening {steps[step].shot} failed: {e.Message}");
            return;
        }
        // The first picture waits for the home screen's camera move.
        wait = step == 0 ? 90 : steps[step].timed != null ? TimedFrames : SettleFrames;
    }
}
