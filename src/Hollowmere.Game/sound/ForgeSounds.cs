using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.Sound;

/// <summary>
/// The stations' sounds, one call each from where the thing happens. Loops are set every frame from
/// the level that drives them and fall quiet on their own when the station is left.
/// </summary>
public static class ForgeSounds
{
    static readonly SoundLoop fireCrackle = new(Cue.FireCrackle, 0.3f), fireRoar = new(Cue.FireRoar, 0.3f),
        bubbling = new(Cue.MetalBubble, 0.4f), pourHiss = new(Cue.PourHiss, 0.08f), pourFlow = new(Cue.PourFlow, 0.08f),
        stylus = new(Cue.StylusScratch, 0.04f), wheel = new(Cue.WheelWhirr, 0.25f), sparks = new(Cue.GrindSparks, 0.05f);
    // The loops themselves stay; the reset stops them.
    [Hollowmere.Engine.ProcessWide("the stations' loops, which the reset stops")]
    static readonly SoundLoop[] all = [fireCrackle, fireRoar, bubbling, pourHiss, pourFlow, stylus, wheel, sparks];
    // The frame each loop was last set in: one not set for a few frames has been left behind.
    static readonly int[] lastSet = new int[all.Length];
    static int frame;

    public static void ResetStatics()
    {
        foreach (var loop in all) loop.Stop();
        Array.Clear(lastSet);
        frame = 0;
        lastStylus = null;
        stylusSpeed = 0;
        lastSwish = -100;
    }

    /// <summary>Once a frame, after the stations: loops nobody set this frame or the last fade out.</summary>
    public static void EndFrame()
    {
        frame++;
        for (int i = 0; i < all.Length; i++)
            if (frame - lastSet[i] > 2 && all[i].IsPlaying) all[i].Stop();
    }

    static void Set(SoundLoop loop, float level, float pitch = 1f)
    {
        lastSet[Array.IndexOf(all, loop)] = frame;
        loop.Set(level, pitch);
    }

    // Rock size 1 is the usual rock; bigger is lower and heavier.
    public static void RockStruck(float size) => GameSound.Play(Cue.RockStrike, 0.9f, Pitch(size));
    public static void RockBroken(float size) => GameSound.Play(Cue.RockBreak, 1f, Pitch(size));
    public static void NuggetLanded(float speed = 1f) => GameSound.Play(Cue.NuggetDrop, Math.Clamp(speed, 0.2f, 1f));

    /// <summary>The hearth while the metal heats: a crackle at once, the roar growing with the heat.</summary>
    public static void Fire(float heat)
    {
        heat = Math.Clamp(heat, 0f, 1f);
        Set(fireCrackle, 0.45f + 0.35f * heat);
        Set(fireRoar, 0.15f + 0.75f * heat, 0.85f + 0.3f * heat);
    }

    /// <summary>Molten metal in the crucible (0 solid, 1 all molten).</summary>
    public static void Bubbling(float molten) => Set(bubbling, 0.6f * Math.Clamp(molten, 0f, 1f));

    /// <summary>The pour: 0 while nothing runs, 1 at full flow.</summary>
    public static void Pour(float flow)
    {
        flow = Math.Clamp(flow, 0f, 1f);
        Set(pourHiss, 0.6f * flow);
        Set(pourFlow, 0.8f * flow, 0.9f + 0.2f * flow);
    }

    public static void HammerBlow(float heat)
    {
        GameSound.Play(heat > 0.35f ? Cue.HammerHot : Cue.HammerCool);
        // The water-cooled face of the hammer hisses on hot metal.
        if (heat > 0.2f) GameSound.Play(Cue.QuenchSizzle, 0.35f + 0.5f * heat);
    }

    public static void Quench(float heat = 1f) => GameSound.Play(Cue.QuenchSizzle, 0.5f + 0.5f * Math.Clamp(heat, 0f, 1f));

    /// <summary>The stylus on the paper at a pointer (null when lifted): it scratches as fast as it moves.</summary>
    public static void Stylus(Vector2? pointer)
    {
        float speed = 0;
        if (pointer is { } p && lastStylus is { } q && Time.DeltaTime > 0)
            speed = Vector2.Distance(p, q) / MathF.Max(1, Screen.Width) / Time.DeltaTime;
        lastStylus = pointer;
        // Smoothed: a pointer's steps come unevenly.
        stylusSpeed += (speed - stylusSpeed) * 0.3f;
        Set(stylus, Math.Clamp(stylusSpeed * 1.2f, 0f, 0.9f), 0.85f + Math.Clamp(stylusSpeed, 0f, 1f) * 0.3f);
    }

    static Vector2? lastStylus;
    static float stylusSpeed;

    /// <summary>The sword swung over the straw by <paramref name="moved"/> pixels in <paramref name="dt"/>: a fast swing swishes.</summary>
    public static void Swing(Vector2 moved, float dt)
    {
        if (!(dt > 0)) return;
        float speed = moved.Length() / MathF.Max(1, Screen.Height) / dt;
        if (speed > 0.9f && frame - lastSwish > 14)
        {
            lastSwish = frame;
            GameSound.Play(Cue.StrawSwish, Math.Clamp(speed / 3f, 0.4f, 1f), 0.9f + Math.Clamp(speed / 10f, 0f, 0.3f));
        }
    }

    static int lastSwish = -100;

    public static void PaperPeel() => GameSound.Play(Cue.PaperPeel);
    public static void PaperRip() => GameSound.Play(Cue.PaperRip);

    /// <summary>The wheel: its whirr's pitch follows how far the blade has travelled over it (0..1); sparks while the blade touches.</summary>
    public static void Wheel(float travel, bool grinding)
    {
        travel = Math.Clamp(travel, 0f, 1f);
        Set(wheel, 0.4f, 0.85f + 0.4f * travel);
        Set(sparks, grinding ? 0.2f : 0f, 0.9f + 0.2f * travel);
    }

    public static void StrawSwish() => GameSound.Play(Cue.StrawSwish);
    public static void StrawCut() => GameSound.Play(Cue.CutThud);
    public static void ShowOff() => GameSound.Play(Cue.Sparkle);
    public static void Success() => GameSound.Sting(Cue.SuccessSting);

    static float Pitch(float size) => Math.Clamp(1f / MathF.Sqrt(MathF.Max(size, 0.1f)), 0.6f, 1.6f);
}
