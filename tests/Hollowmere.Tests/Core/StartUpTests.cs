/*
 * Runs the game's start-up on the headless host and checks what it leaves behind: first runs,
 * returning players, backups, saved boosts, failures, cultures and a duplicate controller.
 * Building the scene only sets it up; start-up happens in the first frame, so a test prepares
 * preferences, files or missing components before calling Run. Restart loads a fresh world over
 * the same data folder, which is how a save made by one controller reaches the next. Start-up
 * catches its own failures, so tests look for them in the log warnings and the "Error" events
 * rather than as exceptions.
 */
using System.Globalization;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Core;

using Services = Hollowmere.Engine.Platform.Services;

public sealed class StartUpTests : IDisposable
{
    readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void First_run_without_a_save_file()
    {
        var core = fixture.Build();
        fixture.Run(0.5f);

        Assert.True(Master.Initialized);
        Assert.False(Master.Loading);
        Assert.False(Master.SaveLoaded);
        Assert.Equal(1, core.Master.level);
        Assert.Equal(0, core.Master.money);
        Assert.True(Master.Tutorial);
        Assert.True(Master.SuspendSave);
        // The host moves the clock on before each frame: the first frame, which installs, is one frame after the start.
        Assert.Equal("2024-03-01T09:30:00.0166666Z", fixture.Prefs.GetString("InstallTimeStamp"));
        Assert.Equal(new[] { 0 }, core.Upgrades.GetUpgradeByName("Blade Styles")!.unlocked);
        Assert.Equal(new[] { 0 }, core.Upgrades.GetUpgradeByName("Hilt Styles")!.unlocked);
        Assert.Equal(new[] { 0 }, core.Upgrades.GetUpgradeByName("Etch Patterns")!.unlocked);
        Assert.Equal(1, MaterialDatabase.LevelOfCurrentDropTable);
        Assert.NotEmpty(MaterialDatabase.CurrentLevelDropTable);
        // At level 1 the drop table may hold only materials that unlock at level 1.
        Assert.All(MaterialDatabase.CurrentLevelDropTable, m => Assert.Equal(1, m.unlockLevel));
        Assert.True(StoryCore.Initialized);
        Assert.True(PublisherAnalyticsHandler.DebugOverlayHidden);
        Assert.NotNull(core.Ads.mediation);
        // A new player leaves the home screen by itself and the first round starts.
        Assert.False(core.UI.homeScreenShown);
        Assert.Equal(GameStageHandler.Phase.Mining, core.Line.currentPhase);
        Assert.DoesNotContain(SocialEventsHandler.LoggedEvents, e => e.eventName == "Error");
    }

    [Fact]
    public void First_run_on_the_headless_host()
    {
        GameCore? core = null;
        // Uses a host of its own instead of the fixture's, with the scene built through the
        // constructor's callback. The using block ends it before the fixture cleans up.
        using (var host = new HeadlessHost(w => core = GameCoreScene.Build(w)))
        {
            // Six seconds go past the first save tick at 5 seconds, so the missing player file
            // below shows that saving is suspended, not that it was not yet due.
            host.RunSeconds(6f);
            Assert.Equal(1, core!.Master.level);
            Assert.Equal(0, core.Master.money);
            Assert.True(Master.Tutorial);
            Assert.True(Master.SuspendSave);
            Assert.True(DateText.TryParseRoundTrip(Services.Prefs.GetString("InstallTimeStamp"), out var installed));
            Assert.InRange(installed, FakeClock.DefaultStart, FakeClock.DefaultStart.AddSeconds(1)); // the host's first frame
            // Pins the stored form: seven fraction digits and a Z for UTC.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", Services.Prefs.GetString("InstallTimeStamp"));
            Assert.False(File.Exists(Path.Combine(host.DataFolder, Master.saveFileName)));
        }
    }

    [Fact]
    public void Delete_save_removes_only_the_player_file_and_quits()
    {
        var core = fixture.Build();
        fixture.Run(0.1f);
        core.Master.level = 3;
        core.Master.SaveGame();
        core.Master.level = 4;
        // The second save turns the first into the backup, so the main file now holds level 4 and
        // the "bu" file level 3.
        core.Master.SaveGame();
        File.WriteAllText(Path.Combine(fixture.Folder, "world.hmsd"), "world");

        core.Master.DeleteSave();

        Assert.False(File.Exists(fixture.SavePath));
        Assert.True(File.Exists(fixture.SavePath + "bu"));
        Assert.True(File.Exists(Path.Combine(fixture.Folder, "world.hmsd")));
        Assert.True(fixture.World.QuitRequested);
        // The backup still exists at this point, so this check looks at the main file alone.
        Assert.False(Master.SaveFileExists());

        var next = fixture.Restart();
        fixture.Run(0.1f);
        Assert.Equal(3, next.Master.level); // the backup is found on the next start
    }

    [Fact]
    public void First_run_keeps_an_install_time_stamp_that_is_there()
    {
        // Must be written before the first frame, which would otherwise stamp the current time.
        fixture.Prefs.SetString("InstallTimeStamp", "2023-12-24T18:00:00.0000000Z");
        fixture.Build();
        fixture.Run(0.1f);
        Assert.Equal("2023-12-24T18:00:00.0000000Z", fixture.Prefs.GetString("InstallTimeStamp"));
    }

    [Fact]
    public void First_run_does_not_save_periodically()
    {
        fixture.Build();
        // Covers the ticks at 5 and 10 seconds; a new player's run must write at neither.
        fixture.Run(11f);
        Assert.False(File.Exists(fixture.SavePath));
    }

    [Fact]
    public void A_returning_player_gets_the_save_back()
    {
        // The first controller changes money, level, an upgrade, a variant and the chosen blade,
        // then saves. The second one has to get each of them from the file.
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.money = 5000;
        first.Master.level = 12;
        first.Upgrades.GetUpgradeByName("Sword Value")!.level = 4;
        first.Upgrades.GetUpgradeByName("Blade Styles")!.unlocked.Add(2);
        GameStageHandler.UpdateCurrentBladeAndHilt(2, 0);
        Assert.True(first.Master.SaveGame());

        var second = fixture.Restart();
        fixture.Run(0.1f);

        Assert.True(Master.SaveLoaded);
        Assert.False(Master.Tutorial);
        Assert.False(Master.SuspendSave);
        Assert.Equal(12, second.Master.level);
        Assert.Equal(5000, second.Master.money, 6);
        Assert.Equal(4, second.Upgrades.GetUpgradeByName("Sword Value")!.level);
        Assert.Equal(new[] { 0, 2 }, second.Upgrades.GetUpgradeByName("Blade Styles")!.unlocked);
        Assert.Equal(2, GameStageHandler.currentBlade);
        // The multiplier is worked out again from the restored level: 1 + 4 * the percentage per
        // level.
        Assert.Equal(1f + 4 * second.Upgrades.GetUpgradeByName("Sword Value")!.percentPerLevel, Master.swordValue, 5);
        Assert.Equal(12, MaterialDatabase.LevelOfCurrentDropTable);
        // Unlike a new player, who is taken straight into the first round, a returning player
        // stays on the home screen.
        Assert.True(second.UI.homeScreenShown);
    }

    [Fact]
    public void An_unreadable_main_file_falls_back_to_the_backup()
    {
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.level = 7;
        first.Master.SaveGame();
        first.Master.level = 8;
        first.Master.SaveGame(); // the level-7 file is now the backup
        // Saves may still be writing in the background. Without this wait a late write could
        // replace the broken bytes below, and the fallback would not be tested.
        DataSerialization.WaitForWrites();
        File.WriteAllBytes(fixture.SavePath, new byte[] { 1, 2, 3, 4, 5 });

        var second = fixture.Restart();
        fixture.Run(0.1f);

        Assert.True(Master.SaveLoaded);
        Assert.Equal(7, second.Master.level);
    }

    [Fact]
    public void A_saved_boost_restarts_with_its_time_left_and_saves_at_once()
    {
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.currentBoost = new Boost(Master.BoostType.HammerPower, 30f);
        first.Master.SaveGame();
        DataSerialization.WaitForWrites();
        var before = File.GetLastWriteTimeUtc(fixture.SavePath);
        // Dates the file ten minutes back, so that a rewrite shows in the time stamp even when it
        // comes within the file system's time resolution.
        File.SetLastWriteTimeUtc(fixture.SavePath, before.AddMinutes(-10));

        var second = fixture.Restart();
        // One frame is far short of the 5-second tick, so a newer file can only come from the save
        // that start-up makes. It also takes just 1/60 second off the boost: 30 becomes about
        // 29.98.
        fixture.Run(GameFixture.Frame);

        Assert.NotNull(second.Master.currentBoost);
        Assert.Equal(Master.BoostType.HammerPower, second.Master.currentBoost!.boostType);
        Assert.InRange(second.Master.currentBoost.timeLeft, 29.9f, 30f);
        Assert.True(Master.Boosting);
        DataSerialization.WaitForWrites();
        Assert.True(File.GetLastWriteTimeUtc(fixture.SavePath) > before.AddMinutes(-10));
        // The save at start-up is a forced one, which makes the next tick skip its write.
        Assert.True(Master.SkipNextSave);
    }

    [Theory]
    [InlineData("Shop")]
    [InlineData("UIHandler")]
    public void A_failure_inside_the_guard_is_reported_and_the_last_steps_still_run(string missing)
    {
        var core = fixture.Build();
        if (missing == "Shop") core.Shop.GameObject.Destroy();
        else core.UI.GameObject.Destroy();
        // The component must be out of the world before the first frame, or start-up would still
        // find it and succeed.
        core.Root.World.FlushDestroyed();

        fixture.Run(6f);

        Assert.Contains(Log.Warnings, w => w.StartsWith($"Start-up failed: InvalidOperationException: The scene has no {missing}.\n"));
        // Six seconds of frames give one report: the failed start-up is not tried again on later
        // frames.
        var error = Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == "Error");
        string text = (string)error.parameters["error"];
        Assert.StartsWith($"The scene has no {missing}.\n", text);
        Assert.Contains("RunStartUp", text); // the stack trace follows the message
        Assert.False(Master.Loading);
        // The steps after the guard still run, so loading ends and the story, drop table and
        // analytics overlay are set up despite the failure.
        Assert.True(Master.Initialized);
        Assert.True(StoryCore.Initialized);
        Assert.Equal(1, MaterialDatabase.LevelOfCurrentDropTable);
        Assert.True(PublisherAnalyticsHandler.DebugOverlayHidden);
        // The failure came before the save tick was scheduled: no periodic save this run.
        Assert.False(core.Master.IsInvoking());
    }

    /// <summary>
    /// Number and date text changes with the culture, for example the decimal separator or the
    /// calendar. One save is made first and then loaded under each culture in turn.
    /// </summary>
    [Fact]
    public void Start_up_and_a_frame_work_in_every_installed_culture()
    {
        var first = fixture.Build();
        fixture.Run(0.1f);
        first.Master.money = 123456.5;
        first.Master.level = 5;
        Assert.True(first.Master.SaveGame());
        var before = CultureInfo.CurrentCulture;
        var failed = new List<string>();
        try
        {
            foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
            {
                CultureInfo.CurrentCulture = culture;
                // NumberFormat holds a culture of its own, so it is reset along with each switch.
                NumberFormat.Reset();
                var core = fixture.Restart();
                try
                {
                    fixture.Run(2 * GameFixture.Frame);
                    core.Master.AddMoney(1000);
                    // Start-up does not throw when it fails, so a failure shows as an "Error"
                    // event or as a level other than the saved 5.
                    if (SocialEventsHandler.LoggedEvents.Any(e => e.eventName == "Error") || core.Master.level != 5)
                        failed.Add(culture.Name);
                }
                catch (Exception e)
                {
                    // Collects the failure instead of stopping, so one run names every culture
                    // that breaks.
                    failed.Add($"{culture.Name}: {e.Message}");
                }
            }
        }
        finally
        {
            // Put back even when the loop throws, so that later code on this thread does not run
            // under the last culture tried.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Empty(failed);
    }

    [Fact]
    public void A_start_up_failure_reaches_the_log_when_analytics_may_not_send_it()
    {
        // Set before the scene is built, so consent is already revoked when start-up fails. The
        // log warning is then the report that remains.
        fixture.Prefs.SetInt(AnalyticsConsent.RevokedKey, 1);
        var core = fixture.Build();
        core.Shop.GameObject.Destroy();
        core.Root.World.FlushDestroyed();

        fixture.Run(0.1f);

        Assert.DoesNotContain(SocialEventsHandler.LoggedEvents, e => e.eventName == "Error");
        Assert.Contains(Log.Warnings, w => w.StartsWith("Start-up failed: ") && w.Contains("The scene has no Shop."));
    }

    [Fact]
    public void The_analytics_records_keep_only_the_latest_events()
    {
        fixture.Build();
        // The first frame starts the game and its analytics channels.
        fixture.Run(GameFixture.Frame);
        // Sending three times the capacity pushes out whatever start-up recorded and wraps each
        // list more than once.
        for (int i = 0; i < 3 * RecentList<SocialEvent>.Capacity; i++)
        {
            SocialEventsHandler.LogEvent("e" + i, i, new Dictionary<string, object>());
            AttributionHandler.SendEvent("t" + i, Array.Empty<AttributionHandler.EventParams>());
            PublisherAnalyticsHandler.DesignEvent("d" + i, new Dictionary<string, object>());
        }

        Assert.Equal(RecentList<SocialEvent>.Capacity, SocialEventsHandler.LoggedEvents.Count);
        Assert.Equal("e" + (3 * RecentList<SocialEvent>.Capacity - 1), SocialEventsHandler.LoggedEvents[^1].eventName);
        // With capacity C the events run from e0 to e(3C - 1). The last C of them stay, so the
        // oldest one left is e(2C).
        Assert.Equal("e" + 2 * RecentList<SocialEvent>.Capacity, SocialEventsHandler.LoggedEvents[0].eventName);
        Assert.Equal(RecentList<SocialEvent>.Capacity, AttributionHandler.SentEvents.Count);
        Assert.Equal(RecentList<SocialEvent>.Capacity, PublisherAnalyticsHandler.Recorded.Count);
    }

    [Fact]
    public void A_second_controller_destroys_itself()
    {
        var core = fixture.Build();
        // Added after the scene's own controller, so the first one must remain the instance and
        // the newcomer must go, leaving one in the world.
        var extra = new Hollowmere.Engine.Scene.GameObject("Another Master").AddComponent<Master>();
        fixture.Run(0.1f);
        Assert.Same(core.Master, Master.instance);
        Assert.True(extra.GameObject.IsDestroyed);
        Assert.Single(fixture.World.FindObjectsOfType<Master>());
    }
}
