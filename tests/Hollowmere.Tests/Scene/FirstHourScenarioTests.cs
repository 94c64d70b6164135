using System.Numerics;
using System.Text.Json;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Forge.Etching;
using Hollowmere.Game.Forge.Shining;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Save;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Services;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Scene;

using Services = Hollowmere.Engine.Platform.Services;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// A new player's first hour on the real scene, played only with touches: the tutorial round, the first
/// customer served, an upgrade, two more rounds, quitting and coming back ten minutes later.
/// </summary>
public sealed class FirstHourScenarioTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hollowmere-hour-" + Guid.NewGuid().ToString("N"));
    HeadlessHost host;

    public FirstHourScenarioTests()
    {
        Directory.CreateDirectory(folder);
        host = Start(FakeClock.DefaultStart);
    }

    HeadlessHost Start(DateTime at) => new(w => ForgeScene.Build(w), new HeadlessOptions { DataFolder = folder, StartUtc = at });

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static GameStageHandler Line => GameStageHandler.instance!;
    static UIHandler UI => UIHandler.instance!;
    static Master Game => Master.instance!;
    static Shop Store => Shop.instance!;

    static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    void Tap(Vector2 at, int settle = 12)
    {
        host.Touch.Tap(at, 3);
        host.RunScript();
        host.RunFrames(settle);
    }

    void TapButton(Button? button, int settle = 12)
    {
        Assert.NotNull(button);
        Assert.True(button!.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is not on screen");
        Tap(AutoPlayer.ButtonCentre(button.Transform)!.Value, settle);
    }

    void WaitUntil(Func<bool> done, int maxFrames, string what) =>
        Assert.True(host.RunUntil(done, maxFrames), $"{what} did not happen within {maxFrames} frames (phase {Line.currentPhase})");

    /// <summary>Lets the scripted player's touches play until it is done, pausing its hand where <paramref name="hold"/> says.</summary>
    void Play(AutoPlayer pilot, Func<bool>? hold = null)
    {
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            if (hold?.Invoke() == true) { host.Touch.Release(); host.Step(); continue; }
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            pilot.TakeShotRequest();
        }
        Assert.True(pilot.Finished, string.Join("\n", pilot.Journal));
        Assert.True(pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        host.Touch.Release();
        host.Step();
    }

    static PlayerData PlayerFile() => DataSerialization.BinaryLoad(Master.saveFileName, false)!;
    static WorldData WorldFile() => DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!;


    /// <summary>The analytics log as the game wrote it to the data folder, one event a line.</summary>
    List<(string channel, string name, JsonElement parameters, string line)> Analytics() =>
        AnalyticsLog.ReadAll(folder).Select(l => (l.GetProperty("channel").GetString()!, l.GetProperty("name").GetString()!,
            l.GetProperty("parameters"), l.GetRawText())).ToList();

    /// <summary>The levels the log says were completed, in order.</summary>
    long[] CompletedLevels() => Analytics()
        .Where(l => l.channel == SocialEventsHandler.Channel && l.name == "Level Complete")
        .Select(l => l.parameters.GetProperty("Number").GetInt64()).ToArray();

    static string[] Rack() => Store.forgedItems.Select(Describe).ToArray();
    static string[] Rack(PlayerData file) => file.shopItems.Select(Describe).ToArray();
    static string Describe(ForgedItem? item) => item == null ? "-" : item.name + ":" + string.Join("+", item.materials.Select(m => m.name));

    /// <summary>What every step checks: the money, the level, the rack and the ledger, in play and on file.</summary>
    static void CheckFiles(long level, int swords)
    {
        Assert.Equal(level, Game.level);
        Assert.Equal(swords, Store.forgedItems.Count(i => i != null));
        var player = PlayerFile();
        Assert.Equal(level, player.level);
        Assert.Equal(Rack(), Rack(player));
        // Saved a moment ago: the rack's income since then is all that the money has gained.
        Assert.InRange(player.money, Game.money - Master.GetMoneyPerSecFromTotalValue() * (Master.saveInterval + 1), Game.money);
        var world = WorldFile();
        Assert.Equal(StoryCore.LedgerEntries, world.ledgerEntries);
        Assert.Equal(StoryCore.CurrentMission?.mainCharacter?.name, world.storyMission?.mainCharacter?.name);
        Assert.Equal(StoryCore.CurrentMission?.active, world.storyMission?.active);
        Assert.Equal(StoryCore.CurrentMission?.fulfilled, world.storyMission?.fulfilled);
    }

    [Fact]
    public void A_new_player_plays_an_hour_quits_and_comes_back_to_the_same_shop()
    {
        // The home screen of a new game gives way to the first round by itself.
        Assert.True(UI.homeScreenUI!.ActiveSelf);
        Assert.False(Master.SaveFileExists());
        host.RunFrames(2);
        Assert.False(UI.homeScreenUI.ActiveSelf);
        Assert.True(Master.Tutorial);
        Assert.Equal(Phase.Mining, Line.currentPhase);
        Assert.Equal((0d, 1L), (Game.money, Game.level));
        Assert.Empty(StoryCore.LedgerEntries);

        // The tutorial round; the first customer walks in while the player is at the forge. At the
        // crucible the player waits, and the idle hand shows what to do.
        var round = new RoundRecord();
        var walkedInDuring = new List<Phase>();
        host.AfterFrame += () =>
        {
            round.Record(Line, UI);
            if (Store.WalkState == Shop.CharacterWalkState.WalkIn && (walkedInDuring.Count == 0 || walkedInDuring[^1] != Line.currentPhase)) walkedInDuring.Add(Line.currentPhase);
        };
        bool waited = false, handShown = false;
        int idle = 0;
        Play(new AutoPlayer(), () =>
        {
            if (waited || Line.currentPhase != Phase.Heating || CamTransitionController.transitioning) return false;
            if (idle == 0) Assert.False(UI.TappingHandShown);
            handShown |= UI.TappingHandShown;
            if (++idle < 60 * 4) return true;
            waited = true;
            return false;
        });
        Assert.True(handShown, "no hand showed while the player waited at the crucible");
        Assert.Equal(new[]
        {
            "Hold & Drag to break rocks!", "Tap & Hold to keep heating!", "Tap & Hold to keep pouring!", "Good Job!",
            "Hold & Drag over hot parts to straighten and cool the sword!", EtchingStation.EtchTutorialText,
            ShiningStation.ShineTutorialText, CuttingStation.CutTutorialText, StrawMat.ForgeSuccessText,
        }, round.RoundTexts.Where(t => t != "Tap & Hold to heat the metal!" && t != "Tap & Hold to pour!").ToArray());
        Assert.Contains("Tap & Hold to heat the metal!", round.RoundTexts);
        Assert.NotEmpty(walkedInDuring);
        Assert.DoesNotContain(Phase.Shop, walkedInDuring);
        Assert.False(Master.Tutorial);
        Assert.Equal(Phase.Shop, Line.currentPhase);
        var mission = StoryCore.CurrentMission!;
        Assert.False(mission.active);
        Assert.True(Store.characterExclaim!.ActiveSelf);
        Assert.True(Game.money is > 0 and < 100, $"money after the first round: {Game.money}");
        // The first round ends with a free gift on the money display: open it and collect it.
        Assert.True(UI.currencyBGGiftAlert!.ActiveSelf);
        Assert.False(UI.newFreeGiftButton!.GameObject.ActiveInHierarchy);
        double beforeGift = Game.money;
        TapButton(UI.mainUI!.Transform.FindDeep("Money")!.GameObject.GetComponent<Button>());
        Assert.True(UI.giftPanelShown);
        TapButton(UI.newFreeGiftButton);
        Assert.InRange(Game.money - beforeGift, GameStageHandler.firstRoundGift, GameStageHandler.firstRoundGift + 1);
        Assert.False(UI.currencyBGGiftAlert.ActiveSelf);
        if (UI.giftPanelShown) TapButton(UI.giftPanel!.Transform.FindDeep("CloseButton")!.GameObject.GetComponent<Button>());
        Assert.False(UI.giftPanelShown);
        // The gift is saved at once.
        Assert.InRange(PlayerFile().money, GameStageHandler.firstRoundGift, Game.money);
        CheckFiles(level: 2, swords: 1);
        Assert.Equal(new[] { 1L }, CompletedLevels());
        Assert.Equal("L2", Analytics().Last(l => l.channel == PublisherAnalyticsHandler.GameAnalyticsChannel).parameters.GetProperty("progression1").GetString());

        // The marker opens the introduction; accepting places the order.
        Tap(OnScreen(Store.characterExclaim.Transform.Position));
        Assert.True(UI.StoryDialogueShown);
        Assert.Contains(mission.mainCharacter!.name, UI.storyDialogueText!.Text);
        TapButton(UI.storyAcceptButton);
        Assert.False(UI.StoryDialogueShown);
        Assert.True(mission.active);
        var order = Assert.Single(StoryCore.LedgerEntries);
        Assert.StartsWith("Order: ", order.Split('\n')[2]);
        CheckFiles(level: 2, swords: 1);

        // The second round's sword goes to the customer from the finished-item panel, at the price it offers.
        double price = 0, beforeSale = 0;
        Play(new AutoPlayer { SellToWaitingCustomer = true }, () =>
        {
            if (Line.currentPhase == Phase.ShowOff && UI.FinishedItemShown && price == 0)
            {
                price = StoryCore.GetCurrentSwordPrice(Line.currentItem!);
                beforeSale = Game.money;
                Assert.Equal("SELL - <sprite=1>" + price.MakeString(false), UI.forgeEndLeftText!.Text);
            }
            return false;
        });
        Assert.True(price > 0);
        Assert.True(mission.fulfilled);
        Assert.Same(mission, StoryCore.CurrentMission);
        Assert.Equal(order + "\n", StoryCore.LedgerEntries[0][..(order.Length + 1)]);
        Assert.StartsWith("Item Sold: ", StoryCore.LedgerEntries[0].Split('\n')[3]);
        Assert.InRange(Game.money - beforeSale, price, price + Master.GetMoneyPerSecFromTotalValue() * 20);
        CheckFiles(level: 3, swords: 1);
        Assert.Equal(new[] { 1L, 2L }, CompletedLevels());

        // An upgrade bought in the shop: the mine's tab, then its first upgrade.
        var speed = UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.Pickaxe)[0];
        double cost = speed.Cost(-1);
        Assert.True(cost <= Game.money, $"{speed.name} costs {cost}, the player has {Game.money}");
        TapButton(UI.stationUpgradeButtons!.Transform.FindDeep("MineButton")!.GameObject.GetComponent<Button>());
        WaitUntil(() => !CamTransitionController.transitioning, 120, "the move to the mine");
        Assert.StartsWith(speed.name, UI.upgradeLeftText!.Text);
        double beforeUpgrade = Game.money;
        TapButton(UI.upgradeLeft);
        Assert.Equal(1, speed.level);
        Assert.InRange(beforeUpgrade - Game.money, cost - Master.GetMoneyPerSecFromTotalValue(), cost);
        host.RunSeconds(Master.saveInterval + 0.5f);
        Assert.Equal(1, PlayerFile().upgrades.Single(u => u.name == speed.name).level);
        Assert.Single(Analytics(), l => l.channel == SocialEventsHandler.Channel && l.name == "Upgrade"
            && l.parameters.GetProperty("Name").GetString() == speed.name);
        // The second round's hammer offer, paid from the gift, is the other upgrade of the hour.
        var hammerUpgrades = UpgradeDB.instance.GetUpgradesForStation(Upgrade.Station.Hammer);
        Assert.Equal(1, hammerUpgrades.Sum(u => u.level));
        Assert.Equal(2, Analytics().Count(l => l.channel == SocialEventsHandler.Channel && l.name == "Upgrade"));

        // A third round, stored on the rack beside the first sword.
        Play(new AutoPlayer());
        CheckFiles(level: 4, swords: 2);
        Assert.Equal(1, speed.level);
        Assert.Equal(new[] { 1L, 2L, 3L }, CompletedLevels());
        var rack = Rack();
        var ledger = StoryCore.LedgerEntries.ToList();
        string customer = mission.mainCharacter.name;
        // The third round is shorter than the quest: the customer is still away.
        Assert.False(mission.charReturned);
        Assert.False(Store.character!.GameObject.ActiveSelf);
        Assert.True(Master.GetMoneyPerSecFromTotalValue() > 0);

        // Quitting ends the process; the player comes back ten minutes later by the clock.
        host.RunSeconds(Master.saveInterval + 0.5f);
        var quitAt = host.Clock.UtcNow;
        var saved = PlayerFile();
        var logged = Analytics().Select(l => l.line).ToList();
        host.Dispose();
        ProcessState.Reset();
        host = Start(quitAt + TimeSpan.FromMinutes(10));
        host.Step();

        // The home screen, with the away earnings for the time since the last save waiting on it.
        Assert.True(UI.homeScreenUI!.ActiveSelf);
        Assert.True(Master.SaveLoaded);
        Assert.Equal(Phase.None, Line.currentPhase);
        double perSecond = Master.GetMoneyPerSecFromTotalValue();
        double away = (host.Clock.UtcNow - saved.timestamp).TotalSeconds;
        // The last save was at most two ticks before quitting (a tick after a forced save is skipped).
        Assert.InRange(away, 600, 600 + 2 * Master.saveInterval + 1);
        double earned = away * perSecond;
        Assert.True(UIHandler.PopupOpen);
        Assert.True(UI.currentPopup!.awayEarnings);
        Assert.Equal("You earned\n<sprite=1>" + earned.MakeString(false) + "\nwhile away.", UI.currentPopup.message);
        Assert.InRange(Game.money, saved.money + earned * 0.999, saved.money + earned * 1.001 + perSecond);

        // The rack, the level and the customer as they were.
        Assert.Equal(4, Game.level);
        Assert.Equal(rack, Rack());
        Assert.Equal(ledger, StoryCore.LedgerEntries);
        Assert.Equal(customer, StoryCore.CurrentMission!.mainCharacter!.name);
        Assert.True(StoryCore.CurrentMission.fulfilled);
        Assert.False(StoryCore.CurrentMission.charReturned);
        Assert.False(Store.character!.GameObject.ActiveSelf);
        Assert.Equal(1, UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.Pickaxe)[0].level);
        // The log goes on from where the last session left it.
        Assert.Equal(logged, Analytics().Take(logged.Count).Select(l => l.line));

        // Start: the shop, and the popup back on top of it; claiming once keeps the money paid.
        host.RunFrames(30);
        TapButton(UI.homeScreenUI.Transform.FindDeep("StartButton")!.GameObject.GetComponent<Button>());
        Assert.False(UI.homeScreenUI.ActiveSelf);
        Assert.Equal(Phase.Shop, Line.currentPhase);
        WaitUntil(() => UIHandler.PopupOpen && UI.AwayEarningsBottomShown, 60 * 4, "the away popup's claim button");
        int stacks = Services.Prefs.GetInt("ClaimStacks", Master.defaultClaimStacks);
        Assert.Equal(new[] { $"CLAIM {stacks}X <sprite=2>", "CLAIM 1X" }, UI.currentPopup!.buttonTexts);
        double beforeClaim = Game.money;
        TapButton(UI.awayEarningsPopupBox!.centerBottomButton);
        Assert.False(UIHandler.PopupOpen);
        Assert.InRange(Game.money - beforeClaim, 0, perSecond);
        // Taking the single claim raises the next return's offer.
        Assert.Equal(stacks + 1, Services.Prefs.GetInt("ClaimStacks", 0));
        Assert.Equal(rack, Rack());
        host.RunSeconds(Master.saveInterval + 0.5f);
        CheckFiles(level: 4, swords: 2);
        Assert.Equal(new[] { 1L, 2L, 3L }, CompletedLevels());
        // What the returning session wrote carries the clock of its return.
        var fresh = AnalyticsLog.ReadAll(folder).Skip(logged.Count).ToList();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, l => Assert.True(DateText.TryParseRoundTrip(l.GetProperty("time").GetString()!, out var at) && at >= quitAt.AddMinutes(10)));
    }
}
