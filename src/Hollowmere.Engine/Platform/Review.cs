namespace Hollowmere.Engine.Platform;

/// <summary>Asks the platform's store to show its rating prompt.</summary>
public interface IReviewBackend
{
    /// <summary>Calls <paramref name="done"/> once, on the main loop: success, or false and an error text.</summary>
    void RequestReview(Action<bool, string?> done);
}

/// <summary>The desktop has no store: every request fails so the game shows its own fall-back.</summary>
public sealed class UnavailableReviewBackend : IReviewBackend
{
    public const string ErrorText = "In-app review is not available on this platform.";

    public void RequestReview(Action<bool, string?> done) => done(false, ErrorText);
}

public static class Review
{
    [ProcessWide("the host's store review")]
    static IReviewBackend backend = new UnavailableReviewBackend();

    public static IReviewBackend Backend
    {
        get => backend;
        set => backend = value ?? new UnavailableReviewBackend();
    }

    public static void Reset() => backend = new UnavailableReviewBackend();

    public static void RequestReview(Action<bool, string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        bool answered = false;
        void Once(bool ok, string? error)
        {
            // A store plug-in that answers twice must not run the game's continuation twice.
            if (answered) return;
            answered = true;
            done(ok, error);
        }
        try
        {
            backend.RequestReview(Once);
        }
        catch (Exception e)
        {
            Log.Warning($"Review request failed: {e.Message}");
            Once(false, e.Message);
        }
    }
}
