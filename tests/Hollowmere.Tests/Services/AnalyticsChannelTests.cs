/*
 * Checks what the game's analytics channels put into the shared log, when consent, start-up order
 * or a switch keeps them silent, and how the log file and the settings file survive damage. Most
 * tests send through the static handlers and then read the log back from the fixture's folder with
 * Lines(). The handlers keep their queues and recorded events in static members, so what one call
 * leaves there is seen by the next. The constructor prepares a new world, and xUnit builds a new
 * instance for each test case.
 */
using System.Text;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Services;

public sealed class AnalyticsChannelTests : IDisposable
{
    readonly GameFixture fixture = new();

    public AnalyticsChannelTests() => fixture.NewWorld();

    public void Dispose() => fixture.Dispose();

    string LogPath => Path.Combine(fixture.Folder, AnalyticsLog.FileName);

    /// <summary>
    /// Returns the whole log, so a test that cares only about new lines takes the count first and
    /// skips that many.
    /// </summary>
    IReadOnlyList<System.Text.Json.JsonElement> Lines() => AnalyticsLog.ReadAll(fixture.Folder);

    /// <summary>
    /// Makes five calls but leaves four lines when consent is given, because install tracking
    /// writes none. The progression event is logged under "game-analytics" and the level start
    /// under "publisher", though both go through the same handler.
    /// </summary>
    static void SendOnEveryChannel()
    {
        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = "Mine" });
        AttributionHandler.SendEvent("abc123", Array.Empty<AttributionHandler.EventParams>());
        InstallTrackingHandler.SendEvent("click_reward_1", new Dictionary<string, string>());
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(true, "L1", "Melt"));
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.LevelStart(1, 1));
    }

    [Fact]
    public void Revoking_analytics_consent_silences_all_five_channels()
    {
        var world = fixture.World;
        var ads = new Hollowmere.Engine.Scene.GameObject("Ads", null, world).AddComponent<AdsHandler>();
        ads.DecideConsent(ConsentRegion.DoesNotApply);
        // Counted after the consent decision, because starting the channels can log lines of its
        // own, such as the publisher's game:start.
        int before = Lines().Count;
        SendOnEveryChannel();
        var sent = Lines().Skip(before).Select(l => l.GetProperty("channel").GetString()).ToArray();
        // The install-tracking channel receives nothing by design.
        Assert.Equal(new[] { "social", "attribution", "game-analytics", "publisher" }, sent);

        ads.SetConsentState(false);
        Log.ClearWarnings();
        int revoked = Lines().Count;
        SendOnEveryChannel();
        // Calls that skip the gate send nothing either.
        PublisherAnalyticsHandler.LevelComplete(1, 1);
        PublisherAnalyticsHandler.DesignEvent("Upgrade", new Dictionary<string, object>());

        Assert.Equal(revoked, Lines().Count);
        // Seven calls were made since the warnings were cleared; five warnings fit one for each
        // call in SendOnEveryChannel and none for the two direct ones.
        Assert.Equal(5, Log.Warnings.Count(w => w == AnalyticsConsent.OptedOutWarning));
        // A refused event must not wait in the queue either, or a later Init would replay it.
        Assert.Empty(SocialEventsHandler.pendingEvents);
        Assert.False(UsageReporting.UsageAnalytics || UsageReporting.DeviceStatistics || UsageReporting.PerformanceReporting);
        Assert.False(PublisherAnalyticsHandler.SubmissionEnabled);
    }

    [Fact]
    public void Events_raised_before_the_social_channel_starts_are_replayed_up_to_100_in_order()
    {
        // The index is boxed as a long because the checks below unbox it with (long), which throws
        // on a boxed int.
        for (int i = 0; i < 150; i++)
            SocialEventsHandler.LogEvent("Queued", 1f, new Dictionary<string, object> { ["i"] = (long)i });
        Assert.Empty(Lines());
        // The limit of 100 applies at replay, not while queueing: all 150 are held, then 0 to 99
        // go out and 100 to 149 are dropped with the emptied queue.
        Assert.Equal(150, SocialEventsHandler.pendingEvents.Count);

        SocialEventsHandler.Init();

        Assert.Equal(Enumerable.Range(0, 100).Select(i => (long)i), SocialEventsHandler.LoggedEvents.Select(e => (long)e.parameters["i"]));
        Assert.Empty(SocialEventsHandler.pendingEvents);
        var lines = Lines();
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (long)i), lines.Select(l => l.GetProperty("parameters").GetProperty("i").GetInt64()));
        Assert.All(lines, l => Assert.Equal("", l.GetProperty("parameters").GetProperty("Experiment Group").GetString()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_upgrade_design_event_carries_the_experiment_group_only_once_the_social_channel_runs(bool socialStarted)
    {
        AdsHandler.ExperimentGroupVar = "B";
        PublisherAnalyticsHandler.SetSubmissionEnabled(true);
        if (socialStarted) SocialEventsHandler.Init();
        // One dictionary goes to both calls, so anything the social call adds to it can reach the
        // design event. That makes the order of the two calls part of the test.
        var parameters = new Dictionary<string, object> { ["Name"] = "Hammer Speed", ["Level"] = 2L };
        SocialEventsHandler.LogEvent("Upgrade", 1f, parameters);
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.DesignEvent("Upgrade", parameters));
        SocialEventsHandler.Init();

        var design = Lines().Single(l => l.GetProperty("channel").GetString() == "game-analytics").GetProperty("parameters");
        Assert.Equal(socialStarted, design.TryGetProperty("Experiment Group", out _));
        // Read after the replay: in the false case these fields must still lack the group,
        // although the social event sent with the same dictionary has it by now.
        Assert.Equal(socialStarted, PublisherAnalyticsHandler.Recorded.Single().fields.ContainsKey("Experiment Group"));
        // The replayed social event carries it either way.
        Assert.Equal("B", SocialEventsHandler.LoggedEvents.Single().parameters["Experiment Group"]);
    }

    [Fact]
    public void The_game_analytics_channel_waits_for_its_submission_switch()
    {
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, "L1", "Mine"));
        Assert.Empty(Lines());
        PublisherAnalyticsHandler.SetSubmissionEnabled(true);
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, "L1", "Mine"));
        // A single line shows that the event sent before the switch was dropped, not held back and
        // sent later.
        var line = Assert.Single(Lines());
        Assert.Equal("progression:complete", line.GetProperty("name").GetString());
        Assert.Equal("L1", line.GetProperty("parameters").GetProperty("progression1").GetString());
    }

    [Fact]
    public void A_line_is_one_json_object_with_channel_name_parameters_and_utc_time()
    {
        var at = new DateTime(2024, 3, 1, 9, 30, 0, DateTimeKind.Utc);
        var line = AnalyticsLog.Line("social", "Quote \"\n", new Dictionary<string, object?> { ["n"] = 5L, ["s"] = "ä\n" }, at);
        Assert.Equal((byte)'\n', line[^1]);
        // The name and the "s" value both contain a newline, so these must be escaped: the log is
        // split at newlines, and a raw one would break the record in two.
        Assert.Single(line, b => b == (byte)'\n');
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("Quote \"\n", root.GetProperty("name").GetString());
        Assert.Equal(5, root.GetProperty("parameters").GetProperty("n").GetInt64());
        Assert.Equal("ä\n", root.GetProperty("parameters").GetProperty("s").GetString());
        Assert.Equal("2024-03-01T09:30:00.0000000Z", root.GetProperty("time").GetString());
    }

    [Fact]
    public void A_line_torn_by_a_crash_is_cut_off_before_the_next_append()
    {
        // The first record is complete and the second stops without a newline. Appending straight
        // after it would join "B" to the fragment and make both unreadable. Encoding.UTF8 also
        // writes a byte order mark here, which the reader has to get past to find "A".
        File.WriteAllText(LogPath, "{\"channel\":\"social\",\"name\":\"A\",\"parameters\":{},\"time\":\"x\"}\n{\"channel\":\"soc", Encoding.UTF8);
        AnalyticsLog.Append("social", "B");
        var names = Lines().Select(l => l.GetProperty("name").GetString()).ToArray();
        Assert.Equal(new[] { "A", "B" }, names);
    }

    [Fact]
    public void The_log_is_set_aside_when_it_would_pass_its_size_limit()
    {
        AnalyticsLog.MaxBytes = 4096;
        // At roughly 90 bytes a line, 200 events come to about 18 KB, so the log is set aside
        // several times and only the last two files' worth remains.
        for (int i = 0; i < 200; i++) AnalyticsLog.Append("social", "Event " + i);
        Assert.True(new FileInfo(LogPath).Length <= 4096);
        string rotated = Path.Combine(fixture.Folder, AnalyticsLog.RotatedFileName);
        Assert.True(File.Exists(rotated));
        Assert.True(new FileInfo(rotated).Length <= 4096);
        // Nothing is lost between the two files' ends: the newest events are in order.
        var newest = Lines().Select(l => l.GetProperty("name").GetString()).ToArray();
        Assert.Equal("Event 199", newest[^1]);
        var older = File.ReadAllLines(rotated);
        // Takes the number out of a name such as "Event 171"; the current file must then begin
        // with "Event 172".
        int lastOld = int.Parse(System.Text.Json.JsonDocument.Parse(older[^1]).RootElement.GetProperty("name").GetString()!.Split(' ')[1]);
        Assert.Equal("Event " + (lastOld + 1), newest[0]);
    }

    [Fact]
    public void Lines_written_behind_land_whole_and_in_the_order_they_were_logged()
    {
        AnalyticsLog.WriteBehind = true;
        AnalyticsLog.MaxBytes = 4096;
        for (int i = 0; i < 200; i++) AnalyticsLog.Append("social", "Event " + i);

        // Reading waits for the lines still on their way; across the set-aside file none is missing or out of order.
        var newest = Lines().Select(l => l.GetProperty("name").GetString()!).ToArray();
        // Read after Lines() on purpose: this plain file read does not wait for pending lines and
        // could catch the files halfway through a change.
        var older = File.ReadAllLines(Path.Combine(fixture.Folder, AnalyticsLog.RotatedFileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        var all = older.Concat(newest).ToArray();
        // Keeps the next check from passing on a nearly empty log. If 60 lines are kept, for
        // instance, they must be "Event 140" to "Event 199".
        Assert.True(all.Length > 40, $"Only {all.Length} lines kept.");
        Assert.Equal(Enumerable.Range(200 - all.Length, all.Length).Select(i => "Event " + i), all);
        Assert.True(new FileInfo(LogPath).Length <= 4096);
    }

    [Fact]
    public void The_settings_file_is_written_with_placeholders_when_missing_and_a_damaged_one_is_kept()
    {
        var settings = ServiceSettings.Load();
        string path = Path.Combine(fixture.Folder, ServiceSettings.FileName);
        Assert.True(File.Exists(path));
        Assert.Equal(ConsentRegion.DoesNotApply, settings.adMediation.Region);
        Assert.Equal("1", settings.remoteVariables["ABTest_System"]);
        Assert.All(AttributionHandler.TokenKeys.All, k => Assert.Matches("^[a-z0-9]{6}$", settings.attribution.eventTokens[k]));
        Assert.Equal(AttributionHandler.TokenKeys.All.Count, settings.attribution.eventTokens.Values.Distinct().Count());

        // A file that can't be parsed is left as it is, so hand-made edits aren't lost; loading
        // falls back to default values and names the file in a warning.
        File.WriteAllText(path, "{ not json");
        var fallback = ServiceSettings.Load();
        Assert.Equal("{ not json", File.ReadAllText(path));
        Assert.Equal(ConsentRegion.DoesNotApply, fallback.adMediation.Region);
        Assert.Contains(Log.Warnings, w => w.Contains(ServiceSettings.FileName));
    }

    /// <summary>
    /// A fill rate of 7 becomes 1 and a failure rate of -1 becomes 0. In the second case the
    /// missing failure rate reads as 0 and the unknown region text as NotYetKnown.
    /// </summary>
    [Theory]
    [InlineData("{\"adMediation\":{\"fillRate\":7,\"displayFailureRate\":-1,\"consentRegion\":\"applies\"}}", 1, 0, ConsentRegion.Applies)]
    [InlineData("{\"adMediation\":{\"fillRate\":0.25,\"consentRegion\":\"somewhere\"}}", 0.25, 0, ConsentRegion.NotYetKnown)]
    public void Settings_out_of_range_are_brought_into_range(string json, double fill, double displayFailure, ConsentRegion region)
    {
        var s = ServiceSettings.Parse(Encoding.UTF8.GetBytes(json));
        Assert.Equal(fill, s.adMediation.fillRate);
        Assert.Equal(displayFailure, s.adMediation.displayFailureRate);
        Assert.Equal(region, s.adMediation.Region);
    }
}
