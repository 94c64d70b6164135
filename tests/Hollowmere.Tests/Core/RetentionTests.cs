/*
 * Checks how a launch is matched to a retention day from the stored install time and the fake
 * clock. Tests write the install stamp into the preferences or leave it out, call the static
 * Master.CheckRetention, then read the markers in "RetentionEvents" or the events sent. No game
 * scene is built, so nothing else calls the check.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Core;

public sealed class RetentionTests : IDisposable
{
    readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Moves the install time back rather than the clock forward, and stores it in the round-trip
    /// text form that CheckRetention reads.
    /// </summary>
    void InstalledHoursAgo(double hours) =>
        fixture.Prefs.SetString(Master.InstallTimeStampKey, DateText.ToRoundTrip(fixture.Clock.UtcNow.AddHours(-hours)));

    /// <summary>
    /// Days are full 24-hour spans since the install, not calendar dates. Day one runs from 24 to
    /// 48 hours: 23.9 is too early, 47.9 still counts and 48.5 is too late.
    /// </summary>
    [Theory]
    [InlineData(0.5, "")]
    [InlineData(23.9, "")]
    [InlineData(24.1, "(ONE)")]
    [InlineData(47.9, "(ONE)")]
    [InlineData(48.5, "")]
    [InlineData(3 * 24 + 1, "(THREE)")]
    [InlineData(5 * 24 + 1, "")]
    [InlineData(7 * 24 + 1, "(SEVEN)")]
    [InlineData(8 * 24 + 1, "")]
    [InlineData(14 * 24 + 1, "(FOURTEEN)")]
    [InlineData(15 * 24 + 1, "")]
    public void A_launch_marks_the_retention_day_it_falls_on(double hoursSinceInstall, string expected)
    {
        InstalledHoursAgo(hoursSinceInstall);
        Master.CheckRetention();
        Assert.Equal(expected, fixture.Prefs.GetString("RetentionEvents", ""));
    }

    [Fact]
    public void A_retention_day_is_marked_once_and_later_days_add_their_own_marker()
    {
        InstalledHoursAgo(3 * 24 + 2);
        Master.CheckRetention();
        Master.CheckRetention();
        Assert.Equal("(THREE)", fixture.Prefs.GetString("RetentionEvents", ""));

        // 3 days 2 hours plus 4 days is 7 days 2 hours, so the second marker is appended to the
        // first.
        fixture.Clock.Advance(TimeSpan.FromDays(4));
        Master.CheckRetention();
        Assert.Equal("(THREE)(SEVEN)", fixture.Prefs.GetString("RetentionEvents", ""));
    }

    [Fact]
    public void A_first_launch_stamps_the_install_time_and_marks_nothing()
    {
        Master.CheckRetention();
        Assert.Equal(DateText.ToRoundTrip(fixture.Clock.UtcNow), fixture.Prefs.GetString(Master.InstallTimeStampKey, ""));
        Assert.Equal("", fixture.Prefs.GetString("RetentionEvents", ""));
    }
}

/// <summary>
/// Covers the events a retention day sends, which need the attribution tokens and the social
/// channel set up first; an empty world is enough for that.
/// </summary>
public sealed class RetentionEventTests : IDisposable
{
    readonly GameFixture fixture = new();

    public RetentionEventTests()
    {
        fixture.NewWorld();
        AttributionHandler.Configure(new Dictionary<string, string>
            {
            [AttributionHandler.TokenKeys.Retention7] = "ret007", [AttributionHandler.TokenKeys.Retention14] = "ret014",
        });
        SocialEventsHandler.Init();
    }

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(1, null, null)]
    [InlineData(2, null, null)]
    [InlineData(3, SocialEventsHandler.StandardEvents.AddToWishlist, null)]
    [InlineData(7, SocialEventsHandler.StandardEvents.AchievedLevel, "ret007")]
    [InlineData(14, SocialEventsHandler.StandardEvents.ViewedContent, "ret014")]
    public void A_retention_day_sends_its_events_once(int day, string? social, string? token)
    {
        fixture.Prefs.SetString(Master.InstallTimeStampKey, DateText.ToRoundTrip(fixture.Clock.UtcNow.AddDays(-day).AddHours(-1)));
        Master.CheckRetention();
        // The repeated call must send nothing more, since the day is already marked.
        Master.CheckRetention();
        Assert.Equal(social == null ? Array.Empty<string>() : new[] { social }, SocialEventsHandler.LoggedEvents.Select(e => e.eventName));
        Assert.Equal(token == null ? Array.Empty<string>() : new[] { token }, AttributionHandler.SentEvents.Select(e => e.eventToken));
        var logged = AnalyticsLog.ReadAll(fixture.Folder).Select(l => l.GetProperty("name").GetString()).ToArray();
        // The log on disk must hold the token before the social event, so the order of sending
        // matters here.
        Assert.Equal(new[] { token, social }.Where(n => n != null), logged);
    }
}
