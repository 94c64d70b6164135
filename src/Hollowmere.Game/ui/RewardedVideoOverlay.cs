/*
 * Plays a timed clip that earns a reward once its duration has passed and tells the caller how it
 * was closed. Play stores the callbacks and resets the clock, Update advances it and grants the
 * reward once, and Close ends the clip and reports the outcome; reaching the end does not close
 * it. BuildVisuals creates the picture, and Animate poses it from Elapsed. Without a picture
 * Animate returns at once, while the clock and callbacks work as before.
 */
using System.Collections.Immutable;
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Services;

namespace Hollowmere.Game.UI;

/// <summary>
/// The rewarded video: a full-screen clip drawn in code (a smith's hammer working a glowing blade on
/// an anvil, sparks flying), a countdown to the reward and a close button. Closing before the end
/// pays nothing. The state runs without a canvas too; <see cref="BuildVisuals"/> gives it its picture.
/// </summary>
public class RewardedVideoOverlay : Component, IRewardedVideoPresenter
{
    const int SparkCount = 14;
    /// <summary>
    /// Seconds from one hammer strike to the next; the hammer, the blade's heat and the sparks all
    /// take their timing from it.
    /// </summary>
    const float StrikePeriod = 0.75f;
    static readonly ImmutableArray<string> Captions = ["IRONBARK TOOLS", "Forged to last.", "Ironbark: the smith's hammer."];

    public bool Playing { get; private set; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public bool RewardEarned { get; private set; }
    /// <summary>
    /// Stays at 0 once Elapsed passes Duration. The countdown rounds it up, so 3.2 seconds left
    /// reads as 4 and 0 never shows before the reward.
    /// </summary>
    public float Remaining => Math.Max(0f, Duration - Elapsed);
    /// <summary>The clip's close button, where the picture is built.</summary>
    public GameObject? CloseControl { get; private set; }

    /// <summary>The countdown text: "Reward in 4" while it runs, "Reward earned!" after.</summary>
    public string CountdownCaption => RewardEarned ? "Reward earned!" : "Reward in " + (int)MathF.Ceiling(Remaining);

    Action? onClicked, onRewardEarned;
    Action<VideoOutcome>? onClosed;

    // The picture (absent on a host without a canvas).
    GameObject? root;
    RectTransform? hammer, progress, glow;
    Image? bladeImage, glowImage, closeImage;
    Label? countdown, caption;
    /// <summary>
    /// The velocity is the launch velocity set in BuildVisuals; Animate turns a copy of it and
    /// leaves this one as it is.
    /// </summary>
    readonly List<(RectTransform rect, Image image, Vector2 velocity)> sparks = new();
    Vector2 strikePoint;
    /// <summary>
    /// The fixed seed gives each overlay the same spark speeds on every run.
    /// </summary>
    readonly Random sparkDice = new(5);

    public void Play(float seconds, string networkName, Action clicked, Action rewardEarned, Action<VideoOutcome> closed)
    {
        // At least one second, so zero or a negative length still gives a running clip, and
        // Animate can divide by Duration.
        Duration = Math.Max(1f, seconds);
        Elapsed = 0;
        RewardEarned = false;
        Playing = true;
        onClicked = clicked;
        onRewardEarned = rewardEarned;
        onClosed = closed;
        root?.SetActive(true);
        // Poses the picture for time zero now, so the end of an earlier clip does not show until
        // the next Update.
        Animate();
    }

    /// <summary>The close button: early, the video ends without its reward.</summary>
    public void Close()
    {
        // A second call does nothing, so the outcome is reported once per clip.
        if (!Playing) return;
        Playing = false;
        root?.SetActive(false);
        var closed = onClosed;
        // Cleared before the call, so a callback that starts another clip keeps the handler that
        // Play has just stored.
        onClosed = null;
        closed?.Invoke(RewardEarned ? VideoOutcome.Completed : VideoOutcome.ClosedEarly);
    }

    /// <summary>The clip's "learn more" button.</summary>
    public void Click()
    {
        // The clip and its countdown run on after a click; only the caller is told.
        if (Playing) onClicked?.Invoke();
    }

    protected override void Update()
    {
        if (!Playing) return;
        // Elapsed keeps growing after the reward, so the hammer goes on working until the clip is
        // closed.
        Elapsed += Time.DeltaTime;
        if (!RewardEarned && Elapsed >= Duration)
        {
            // Set before the callback, so it runs once, and a callback that closes the clip
            // reports Completed.
            RewardEarned = true;
            onRewardEarned?.Invoke();
        }
        Animate();
    }

    /// <summary>
    /// Everything is worked out afresh from Elapsed, with nothing carried over from the last frame,
    /// so uneven frame times do not build up errors.
    /// </summary>
    void Animate()
    {
        if (root == null) return;
        float t = Elapsed;
        if (countdown != null) countdown.Text = CountdownCaption;
        // Each caption gets an equal share of the clip. In a 6 second clip, 3 seconds gives 0.5 *
        // 3 = 1.5, so index 1; from 6 seconds on the result is 3 or more and is held at the last
        // index, 2.
        if (caption != null) caption.Text = Captions[Math.Min(Captions.Length - 1, (int)(t / Math.Max(0.001f, Duration) * Captions.Length))];
        if (progress != null) progress.AnchorMax = new Vector2(Math.Clamp(t / Duration, 0, 1), 1);
        if (closeImage != null) closeImage.Color = RewardEarned ? HudBuilder.Green : UIColor.Rgba(0, 0, 0, 0.55f);

        // The hammer rises slowly and falls fast; the blade flares at each strike and cools between.
        float phase = t % StrikePeriod / StrikePeriod;
        // The lift goes from 0 to 1 over the first 80 % of the period, 0.6 seconds, and back to 0
        // in the remaining 0.15. At phase 0.9 it is 0.5.
        float lift = phase < 0.8f ? phase / 0.8f : 1f - (phase - 0.8f) / 0.2f;
        // The angle runs from -10 degrees at lift 0 to 45 at lift 1, eased at both ends.
        if (hammer != null) hammer.Transform.LocalEulerAngles = new Vector3(0, 0, -10 + 55 * Smooth(lift));
        // Heat is 1 at phase 0 and falls to about 0.02 by the end of the period; the blade's
        // colour and the glow's strength and size all follow it.
        float heat = MathF.Exp(-phase * 4f);
        if (bladeImage != null) bladeImage.Color = Vector4.Lerp(UIColor.Hex(0xC4501A), UIColor.Hex(0xFFF0B0), heat);
        if (glowImage != null) glowImage.Color = UIColor.Rgba(1f, 0.55f, 0.15f, 0.10f + 0.35f * heat);
        if (glow != null) glow.Transform.LocalScale = new Vector3(0.8f + 0.4f * heat, 0.8f + 0.4f * heat, 1);

        // The strike number changes the turn given to each spark. For strike 2 and spark 3, (74 +
        // 33) % 60 - 30 is 17 degrees; the turn stays between -30 and 29.
        int strike = (int)(t / StrikePeriod);
        for (int i = 0; i < sparks.Count; i++)
        {
            var (rect, image, velocity) = sparks[i];
            // Seconds since the sparks last started, at phase 0.8. Earlier phases come out
            // negative and belong to the previous start: phase 0.5 gives 0.375 - 0.6 = -0.225,
            // which becomes 0.525.
            float age = phase * StrikePeriod - 0.8f * StrikePeriod;
            if (age < 0) age += StrikePeriod;
            // Each strike throws the sparks a new way.
            var v = Rotate(velocity, (strike * 37 + i * 11) % 60 - 30);
            // Launch speed times age, plus a downward pull that grows with the square of the age:
            // after 0.5 seconds it has taken 225 units off the height.
            var p = strikePoint + v * age + new Vector2(0, -900) * age * age;
            rect.AnchoredPosition = p;
            // Fades to nothing in 0.6 seconds, so a spark is invisible for the last 0.15 of its
            // 0.75 and its jump back to the strike point is not seen.
            float a = Math.Clamp(1f - age / 0.6f, 0f, 1f);
            image.Color = UIColor.Rgba(1f, 0.8f + 0.2f * a, 0.3f, a);
        }
    }

    /// <summary>
    /// Eases between 0 and 1 with no speed at either end; 0.25 becomes about 0.16. Expects x from 0
    /// to 1.
    /// </summary>
    static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>
    /// Turns counter-clockwise for positive degrees where Y points up: (0, 1) by 90 becomes (-1,
    /// 0).
    /// </summary>
    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }

    /// <summary>Builds the clip's picture on a canvas of its own, above everything else.</summary>
    public void BuildVisuals(World world)
    {
        // Call this once per overlay: each call makes another canvas and adds 14 more sparks to
        // the list.
        var canvasObject = new GameObject("RewardedVideoCanvas", null, world);
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 20);
        var screen = HudBuilder.Element("RewardedVideo", canvasObject.Transform).Stretch();
        // Swallows every touch: nothing behind the video reacts.
        screen.GameObject.AddComponent<Image>(i => { i.Sprite = Sprite.Gradient(UIColor.Hex(0x2A1A3A), UIColor.Hex(0x0D0707)); i.RaycastTarget = true; });
        // Play and Close show and hide this object; the canvas object above it is left alone.
        root = screen.GameObject;

        // The anvil, blade, hammer and sparks are children of the stage, so they share its
        // coordinates with strikePoint.
        var stage = HudBuilder.Element("Stage", screen.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 900));
        var g = HudBuilder.Element("Glow", stage.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(820, 820));
        glowImage = g.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.RaycastTarget = false; });
        glow = g;

        // The anvil: horn, face, waist and foot.
        var anvilColor = UIColor.Hex(0x3A3A44);
        // The blocks overlap slightly so no gap shows: the face reaches down to -105 and the waist
        // starts at -100.
        Block(stage.Transform, "AnvilFace", new Vector2(0, -60), new Vector2(520, 90), anvilColor, 14);
        Block(stage.Transform, "AnvilHorn", new Vector2(-330, -40), new Vector2(180, 50), anvilColor, 25);
        Block(stage.Transform, "AnvilWaist", new Vector2(0, -170), new Vector2(220, 140), UIColor.Hex(0x2E2E36), 10);
        Block(stage.Transform, "AnvilFoot", new Vector2(0, -270), new Vector2(440, 70), UIColor.Hex(0x26262C), 16);
        Block(stage.Transform, "AnvilShine", new Vector2(-40, -30), new Vector2(380, 10), UIColor.Rgba(1, 1, 1, 0.18f), 5);

        // The blade lying on the face.
        var b = Block(stage.Transform, "Blade", new Vector2(20, 0), new Vector2(460, 36), UIColor.Hex(0xFF8A2A), 16);
        bladeImage = b.GameObject.GetComponent<Image>();
        Block(stage.Transform, "Hilt", new Vector2(-250, 0), new Vector2(70, 26), UIColor.Hex(0x6B4226), 8);
        // Just above the blade, whose top edge is at 18. It has to be set before the sparks are
        // placed below.
        strikePoint = new Vector2(60, 20);

        // The hammer turns about the end of its handle.
        var h = HudBuilder.Element("Hammer", stage.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(380, 60), new Vector2(380, 40), new Vector2(1f, 0.5f));
        h.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Hex(0x8A5A32); i.CornerRadius = 12; i.RaycastTarget = false; });
        // Centred on the left end of the handle, opposite the point it turns about.
        var head = HudBuilder.Element("Head", h.Transform).Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(110, 150), new Vector2(0.5f, 0.5f));
        head.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Hex(0x55555F); i.CornerRadius = 14; i.RaycastTarget = false; });
        hammer = h;

        for (int i = 0; i < SparkCount; i++)
        {
            var s = HudBuilder.Element("Spark", stage.Transform).Place(new Vector2(0.5f, 0.5f), strikePoint, new Vector2(18, 18));
            var image = s.GameObject.AddComponent<Image>(im => { im.Sprite = Sprites.Circle; im.RaycastTarget = false; });
            // Spreads the sparks evenly in a fan from 20 to 160 degrees, both ends included, about
            // 10.8 degrees apart. Dividing by SparkCount - 1 needs at least two sparks.
            float angle = 20 + 140f * i / (SparkCount - 1);
            float speed = 500 + (float)sparkDice.NextDouble() * 500;
            sparks.Add((s, image, new Vector2(MathF.Cos(angle * MathF.PI / 180) * speed, MathF.Sin(angle * MathF.PI / 180) * speed)));
        }

        caption = HudBuilder.Text("Caption", screen.Transform, Captions[0], 84, HudBuilder.Gold);
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(980, 150), new Vector2(0.5f, 1));
        caption.AutoSize = true;

        var badge = HudBuilder.Panel("Countdown", screen.Transform, UIColor.Rgba(0, 0, 0, 0.55f), 36)
            .Place(new Vector2(0, 1), new Vector2(40, -60), new Vector2(420, 100), new Vector2(0, 1));
        // Starts empty; Animate writes the countdown.
        countdown = HudBuilder.Text("CountdownText", badge.Transform, "", 50, HudBuilder.Cream);
        countdown.RectTransform.Stretch(16, 6, 16, 6);
        countdown.AutoSize = true;

        var close = HudBuilder.Element("CloseButton", screen.Transform).Place(new Vector2(1, 1), new Vector2(-40, -60), new Vector2(120, 120), new Vector2(1, 1));
        closeImage = close.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.Color = UIColor.Rgba(0, 0, 0, 0.55f); });
        close.GameObject.AddComponent<Button>().OnClick.AddSceneListener(Close);
        CloseControl = close.GameObject;
        var x = HudBuilder.Text("X", close.Transform, "X", 64, HudBuilder.Cream);
        x.RectTransform.Stretch();

        var (learn, _) = HudBuilder.CaptionButton("LearnMore", screen.Transform, HudBuilder.Ember, "Learn more", 58, Click);
        learn.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(560, 150), new Vector2(0.5f, 0));

        // A strip 16 units high along the bottom edge, as wide as the screen.
        var bar = HudBuilder.Panel("Progress", screen.Transform, UIColor.Rgba(1, 1, 1, 0.15f), 0).SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.OffsetMin = Vector2.Zero;
        bar.OffsetMax = new Vector2(0, 16);
        // Starts with no width. With its offsets at zero, the AnchorMax that Animate sets is
        // exactly the share of the bar that is filled.
        var fill = HudBuilder.Panel("Fill", bar.Transform, HudBuilder.Gold, 0).SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        progress = fill;

        // A picture built while a clip is running shows at once; otherwise it stays hidden until
        // Play.
        root.SetActive(Playing);
    }

    /// <summary>
    /// Takes no touches, so they fall to the full-screen image behind, and returns the transform so
    /// the caller can reach the image.
    /// </summary>
    static RectTransform Block(Transform parent, string name, Vector2 at, Vector2 size, Vector4 color, float radius)
    {
        var rt = HudBuilder.Element(name, parent).Place(new Vector2(0.5f, 0.5f), at, size);
        rt.GameObject.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = radius; i.RaycastTarget = false; });
        return rt;
    }
}
