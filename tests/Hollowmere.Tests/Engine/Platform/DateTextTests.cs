/*
 * Tests the text form of dates and the fake clock used for time in tests. DateText writes UTC with
 * seven fraction digits, and its parser must return the same instant with Kind set to Utc. The
 * clock test checks that UTC and local time move together at a fixed offset.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class DateTextTests
{
    [Fact]
    public void Writes_seven_fraction_digits_and_Z()
    {
        var t = new DateTime(2024, 3, 1, 9, 30, 0, DateTimeKind.Utc);
        Assert.Equal("2024-03-01T09:30:00.0000000Z", DateText.ToRoundTrip(t));
        // A time of unspecified kind is taken as UTC and not shifted, whereas the local time below
        // is converted first.
        Assert.Equal("2024-03-01T09:30:00.0000000Z", DateText.ToRoundTrip(DateTime.SpecifyKind(t, DateTimeKind.Unspecified)));
        Assert.Equal(DateText.ToRoundTrip(t), DateText.ToRoundTrip(t.ToLocalTime()));
    }

    /// <summary>
    /// Seven digits resolve 100 ns, which is one tick, so no value loses anything. The cases
    /// include both ends of the DateTime range.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(638449506001234567L)]
    [InlineData(3155378975999999999L)] // DateTime.MaxValue
    public void Text_round_trips_to_the_same_utc_instant(long ticks)
    {
        var t = new DateTime(ticks, DateTimeKind.Utc);
        Assert.True(DateText.TryParseRoundTrip(DateText.ToRoundTrip(t), out var back));
        Assert.Equal(t, back);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    /// <summary>
    /// An offset is subtracted, so 11:30 at +02:00 becomes 09:30. Text with no zone is read as UTC,
    /// and a short fraction such as .5 is half a second.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T11:30:00.0000000+02:00", "2024-03-01T09:30:00.0000000Z")]
    [InlineData("2024-03-01T09:30:00.0000000", "2024-03-01T09:30:00.0000000Z")]
    [InlineData("2024-03-01T09:30:00Z", "2024-03-01T09:30:00.0000000Z")]
    [InlineData("2024-03-01T09:30:00.5Z", "2024-03-01T09:30:00.5000000Z")]
    public void Zoned_and_shorter_forms_are_read_as_utc(string text, string expected)
    {
        Assert.True(DateText.TryParseRoundTrip(text, out var t));
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        Assert.Equal(expected, DateText.ToRoundTrip(t));
    }

    /// <summary>
    /// The last case has the right shape but a month of 13, so matching the pattern is not enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("03/01/2024 09:30:00")]
    [InlineData("2024-13-01T09:30:00.0000000Z")]
    public void Bad_text_is_rejected(string? text)
    {
        Assert.False(DateText.TryParseRoundTrip(text, out var t));
        Assert.Equal(default, t);
    }

    [Fact]
    public void Fake_clock_advances_and_keeps_its_local_offset()
    {
        var clock = new FakeClock(new DateTime(2024, 3, 1, 23, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
        clock.Advance(TimeSpan.FromMinutes(90));
        // 23:00 plus 90 minutes crosses midnight to 00:30 on the next day, and the two-hour offset
        // makes local time 02:30.
        Assert.Equal(new DateTime(2024, 3, 2, 0, 30, 0), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(new DateTime(2024, 3, 2, 2, 30, 0), clock.Now);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
    }
}
