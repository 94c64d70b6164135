using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// A windowed walk through every panel and popup of the interface, for pictures: it starts from a
/// returning player's save (a rack of swords, coins, a few owned styles, time away), opens each panel
/// in turn with real content, waits for its animation to settle and asks for a picture, then quits.
/// </summary>
public sealed class InterfaceTour : ScriptedPlayer
{
    public const string PilotName = "tour";
    const int SettleFrames = 36;

    readonly List<(string shot, Action open)> steps = new();
    int step = -1, wait;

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
        var catalogue = Catalogues.LoadEmbedded();
        var materials = catalogue.Materials;
        ForgeMaterial M(int i) => materials[Math.Min(i, materials.Length - 1)];
        var swords = new List<ForgedItem?>();
        string[] names = { "Emberfang", "Dawn's Edge", "Old Faithful", "Stormcaller", "Hearthkeeper", "Moonlit Fang" };
        for (int i = 0; i < names.Length; i++)
        {
            var parts = new List<ForgeMaterial>();
            for (int n = 0; n < 4 + i % 3; n++) parts.Add(M((i + n * 2) % Math.Min(materials.Length, 9)));
            swords.Add(new ForgedItem(names[i], parts, i, i % 3, (i + 1) % 3, 0));
        }
        var upgrades = catalogue.Upgrades;
        foreach (var u in upgrades)
        {
            u.level = Math.Max(u.level, 3);
            if (u.unlocks.Count > 1) u.unlocked = new List<int> { 0, 1 };
        }
        var record = new PlayerData(Services.Clock.UtcNow - TimeSpan.FromHours(2), 1_284_500, 12, swords, upgrades, 1, 1, 0, null);
        DataSerialization.BinarySave(Master.saveFileName, record);
    }

    static UIHandler UI => UIHandler.instance!;

    void Build()
    {
        steps.Add(("home-away-earnings", () => { }));
        steps.Add(("away-earnings-claim", () =>
        {
            UI.ExitHomeScreen();
        }));
        steps.Add(("shop-upgrades", () =>
        {
            UI.HidePopup();
            UI.TransitionToShopUpgrade();
        }));
        steps.Add(("upgrade-mine", UI.TransitionToPickUpgrade));
        steps.Add(("upgrade-melt", UI.TransitionToMeltUpgrade));
        steps.Add(("upgrade-cast", UI.TransitionToCastingTableUpgrade));
        steps.Add(("upgrade-cast-blade-list", () =>
        {
            UI.ToggleStyleList(true);
            UI.leftUpgradeDD?.Select(2);
            UI.ToggleStyleList(true);
        }));
        steps.Add(("upgrade-forge", () => { UI.ToggleStyleList(true); UI.TransitionToHammerUpgrade(); }));
        steps.Add(("upgrade-shine", UI.TransitionToShineUpgrade));
        steps.Add(("upgrade-etch-pattern-list", () => { UI.TransitionToEtchUpgrade(); UI.ToggleStyleList(true); }));
        steps.Add(("reward-boost-offer", () =>
        {
            UI.ToggleStyleList(true);
            UI.TransitionToShopUpgrade();
            UI.ShowRewardVideoBoostButton(Master.BoostType.SwordValue);
        }));
        steps.Add(("reward-boost-countdown", () =>
            UI.UpdateRewardVideoBoostText(new Boost("Sword Value", 2f, 163f, Master.BoostType.SwordValue))));
        steps.Add(("free-gift-badge", () =>
        {
            UI.HideRewardVideoBoostButton();
            UI.ShowFreeGiftButton(36_000, true);
        }));
        steps.Add(("free-gift-panel", UI.OpenGiftPanel));
        steps.Add(("free-gift-waiting", () =>
        {
            UI.newFreeGiftButton?.Click();
            Services.Prefs.SetInt("TimeSinceLastFreeGift", 4_210);
            UI.OpenGiftPanel();
        }));
        steps.Add(("notification-question", () => { UI.CloseGiftPanel(); UI.ShowNotificationPopup(); }));
        steps.Add(("confirm-popup", () => UI.DisplayPopup("Are you sure?", "Yes", "No", UI.HidePopup, UI.HidePopup)));
        steps.Add(("message-popup", () => UI.DisplayPopup("Not enough coins!\nForge and sell a few more swords.", "OK", UI.HidePopup)));
        steps.Add(("settings", () => { UI.HidePopup(); UI.OpenSettings(); }));
        steps.Add(("round-mining", () =>
        {
            UI.CloseSettings();
            GameStageHandler.instance?.StartNewRound();
        }));
        steps.Add(("round-mining-upgrades", () => GameStageHandler.instance?.OpenUpgrades()));
    }

    protected override (bool held, Vector2 position) Touch() => (false, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

    protected override void AfterFrame()
    {
        if (UIHandler.instance == null || GameStageHandler.instance == null) return;
        if (wait > 0)
        {
            if (--wait == 0) Picture(steps[step].shot);
            return;
        }
        step++;
        if (step >= steps.Count)
        {
            Finish("every panel pictured");
            return;
        }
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
        wait = step == 0 ? 90 : SettleFrames;
    }
}
