using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Desktop;

/// <summary>
/// Keeps a window cheap while little happens on it, as far as its <see cref="FramePolicy"/> lets it: a
/// still window rests (no frame is drawn while nothing changes), ambient motion nobody touches runs at a
/// low rate and is drawn again only where it moves, and the interface's unchanged commands are laid from
/// kept pictures. With the plain policy every frame is drawn whole.
/// </summary>
sealed class QuietWindow
{
    /// <summary>How a frame is drawn.</summary>
    public readonly record struct Plan(
        bool Skip, bool Resting, InterfaceKeeping.Plan Interface, bool ReusePicture, bool OnlyAmbient, bool KeepPicture);

    // A window rests when its scene stands still and nobody touches it: after half a second of that it
    // runs at a low rate (lower still after ten seconds) and draws only when something changes, or once
    // a second.
    const int StillFramesBeforeRest = 30;
    const double RestRedraw = 1.0, DeepRestAfter = 10.0;

    readonly FramePolicy policy;
    readonly Stillness stillness = new();
    readonly InterfaceKeeping interfaceKeeping = new();
    readonly AmbientPace ambientPace = new();
    readonly List<ulong> uiCommands = new();
    int calmFrames;
    double calmSince, lastDrawAt;
    // Every frame since the last drawn one moved nothing but ambient motion.
    bool calmSinceDraw;
    bool resting;

    public QuietWindow(FramePolicy policy) => this.policy = policy;

    /// <summary>Nobody measures the frames and no scripted player drives them: only then may the window slow down.</summary>
    public bool Watched { get; set; }

    bool MayRest => policy.Rest && Watched;

    /// <summary>Ambient motion runs at its low rate.</summary>
    public bool Slow => ambientPace.Slow;

    /// <summary>The wait between frames of a resting window.</summary>
    public double RestStep(double now) => now - calmSince > DeepRestAfter ? 0.25 : 0.1;

    /// <summary>Seconds until the next frame of slowed ambient motion is due (0: now).</summary>
    public double UntilNextFrame(double now) => policy.AmbientPace ? ambientPace.Until(now) : 0;

    /// <summary>Input came between slowed frames: the full rate is back.</summary>
    public void Wake() => ambientPace.Wake();

    /// <summary>After a pause every piece starts over.</summary>
    public void Reset()
    {
        stillness.Reset();
        ambientPace.Reset();
        calmSinceDraw = false;
    }

    /// <summary>Whether the frame about to run comes while the window rests (decided before its input is read).</summary>
    public bool BeginFrame()
    {
        resting = MayRest && stillness.SceneStillFrames >= StillFramesBeforeRest && calmFrames >= StillFramesBeforeRest;
        return resting;
    }

    /// <summary>Looks at the frame the world has just run and plans its drawing.</summary>
    /// <param name="changedOutside">Something the scene does not show moved the picture: a resize, the view's shake, an upload.</param>
    /// <param name="mustDraw">The frame is drawn whatever the policy would save (the run's last).</param>
    public Plan Observe(World world, DrawList? ui, double now, bool touched, bool resized, bool shaken, bool changedOutside, bool mustDraw)
    {
        calmFrames = touched ? 0 : calmFrames + 1;
        if (calmFrames <= 1) calmSince = now;
        bool still = false;
        if (policy.KeepInterface || policy.WatchesStillness) InterfaceFingerprint.OfEach(ui, uiCommands);
        if (policy.WatchesStillness)
            still = stillness.Observe(world, InterfaceFingerprint.Of(ui, uiCommands), resized || shaken || touched || changedOutside);
        calmSinceDraw &= stillness.OnlyAmbientMoved && !resized && !shaken;
        if (policy.AmbientPace && Watched) ambientPace.Ran(now, touched || resized, stillness.MayPaceDown && !resting);
        if (resting && still && now - lastDrawAt < RestRedraw && !mustDraw)
            return new Plan(Skip: true, resting, default, false, false, false);
        lastDrawAt = now;
        var uiPlan = policy.KeepInterface ? interfaceKeeping.Next(uiCommands) : default;
        bool reuse = policy.KeepPicture && stillness.SceneStill && !shaken && !resized;
        bool onlyAmbient = policy.PartialScene && calmSinceDraw;
        calmSinceDraw = true;
        // The picture is worth keeping for the next frame only when that one may lay it again or draw parts of it.
        bool keep = (policy.KeepPicture && stillness.SceneStill) || (policy.PartialScene && stillness.OnlyAmbientMoved);
        return new Plan(Skip: false, resting, uiPlan, reuse, onlyAmbient, keep);
    }
}
