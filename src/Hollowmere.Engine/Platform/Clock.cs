using System.Globalization;

namespace Hollowmere.Engine.Platform;

/// <summary>The wall clock. Game code reads UTC; local time is only for texts shown to the player.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to, for tests and the headless host.</summary>
public sealed class FakeClock : IClock
{
    public static readonly DateTime DefaultStart = new(2024, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    DateTime utcNow;

    public FakeClock() : this(DefaultStart) { }

    public FakeClock(DateTime utcNow, TimeSpan localOffset = default)
    {
        UtcNow = utcNow;
        LocalOffset = localOffset;
    }

    /// <summary>The current instant. A local or unspecified time is taken as UTC-adjusted / UTC.</summary>
    public DateTime UtcNow
    {
        get => utcNow;
        set => utcNow = DateText.AsUtc(value);
    }

    /// <summary>How far the fake local time zone is ahead of UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(utcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => utcNow += by;

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}

/// <summary>Date-time text in the ISO 8601 round-trip form, e.g. 2024-03-01T09:30:00.0000000Z.</summary>
public static class DateText
{
    // Written texts always use the first form; the others let hand-edited or older texts back in.
    [ProcessWide("fixed formats, kept as the array the parser takes")]
    static readonly string[] ReadFormats =
    {
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffffK",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'FFFFFFFK",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ssK",
    };

    public static string ToRoundTrip(DateTime utc) =>
        AsUtc(utc).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Parses round-trip text. A text with an offset is converted to UTC; one without a zone is
    /// taken as UTC. The result always has <see cref="DateTimeKind.Utc"/>.
    /// </summary>
    public static bool TryParseRoundTrip(string? text, out DateTime utc)
    {
        if (!string.IsNullOrWhiteSpace(text) &&
            DateTime.TryParseExact(text.Trim(), ReadFormats, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
        {
            utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    internal static DateTime AsUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };
}
