/*
 * Drives the hammer on the headless host through AnvilRig and checks its swing, aim, strikes and
 * resting places. A held touch swings curRot between −45 degrees at the top and 0 at the blade,
 * where the strike lands, while the pointer picks the place along the blade. Range, speed and
 * power are read when the hammer is enabled, so a test sets Master.Tutorial before BeginHammering
 * or switches the hammer off and on afterwards. Tests that need an exact frame set curRot and
 * decreasing by hand, then step.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Forge.Hammering;

public class HammerTests
{
    const float Step = 3.5f * 1.1f; // degrees a frame at 60 frames per second with no upgrade: 231 per second

    static Quaternion Pose(float x) => Euler.ToQuaternion(x, -90f, 90f);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.99999 allows about half a degree of difference.
    /// </summary>
    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Enabling_reads_the_blade_range_and_the_multipliers_with_the_tutorial_bonus()
    {
        using var rig = new AnvilRig();
        Master.Tutorial = false;
        rig.BeginHammering(blade: 7);
        var blade = rig.Sword.GetActiveBlade()!;
        float z = blade.Transform.Position.Z;
        // The clamp holds world z values: X is where the blade starts and Y is that plus the
        // length of its mesh.
        Assert.Equal(z, rig.Hammer.bladeClamp.X, 5);
        Assert.Equal(z + SwordShapes.BladeMesh(7).Bounds.Size.Z, rig.Hammer.bladeClamp.Y, 4);
        Assert.Equal(3.5f * 1.1f, rig.Hammer.swingSpeed, 5);
        Assert.Equal(1.1f * 1.1f, rig.Hammer.power, 5);

        // Changing the flag alone would leave the old multipliers in place. After enabling again,
        // speed gains a further 1.1 (3.85 to 4.235) and power doubles (1.21 to 2.42).
        rig.Hammer.Enabled = false;
        Master.Tutorial = true;
        rig.Hammer.Enabled = true;
        Assert.Equal(3.5f * 1.1f * 1.1f, rig.Hammer.swingSpeed, 5);
        Assert.Equal(1.1f * 1.1f * 2f, rig.Hammer.power, 5);
    }

    [Fact]
    public void Holding_swings_at_231_degrees_a_second_and_strikes_once_each_time_it_comes_down()
    {
        using var rig = new AnvilRig();
        Master.Tutorial = false;
        rig.BeginHammering();
        var h = rig.Hammer;
        // Starts at the top and on the way down, so the frame of each strike can be worked out.
        h.curRot = -45f;
        h.decreasing = false;
        var at = rig.ScreenPointAlongBlade(0.5f);
        rig.Host.Touch.Press(at);
        rig.Host.Step();
        Assert.Equal(-45f + Step, h.curRot, 3);
        AssertRotation(Pose(h.curRot), h.Transform.LocalRotation);

        var strikeFrames = new List<int>();
        int strikes = h.StrikesLanded;
        // Counting starts at 2 because the step above was frame 1. The swing stops at exactly 0 on
        // a strike, although 12 × 3.85 = 46.2 would carry it to 1.2.
        for (int frame = 2; frame <= 84; frame++)
        {
            rig.Host.Touch.Press(at);
            rig.Host.Step();
            if (h.StrikesLanded != strikes) { strikeFrames.Add(frame); strikes = h.StrikesLanded; Assert.Equal(0f, h.curRot); }
        }
        // Down in 12 frames (45 / 3.85 rounded up), back up in 12, down again: every 24 frames, 0.4 s.
        Assert.Equal(new[] { 12, 36, 60, 84 }, strikeFrames);
        // The rig clears the recorded haptics when it is built, so these are this test's own: one
        // heavy pulse for each of the four strikes.
        Assert.Equal(strikeFrames.Count, Haptics.Recorded.Count(k => k == HapticKind.Heavy));
    }

    [Fact]
    public void Releasing_lifts_the_hammer_back_to_the_top_without_striking()
    {
        using var rig = new AnvilRig();
        rig.BeginHammering();
        var h = rig.Hammer;
        h.curRot = -45f;
        h.decreasing = false;
        var at = rig.ScreenPointAlongBlade(0.4f);
        // Seven frames at 3.85 degrees bring −45 up to about −18, well short of the 0 that would
        // strike.
        rig.Host.Touch.Press(at).Hold(7).Release();
        rig.Host.RunScript();
        Assert.True(h.curRot > -45f && h.curRot < 0f);
        rig.Host.RunFrames(30);
        // An exact match: the lift must stop at −45 and not overshoot by part of a step.
        Assert.Equal(-45f, h.curRot);
        AssertRotation(Pose(-45f), h.Transform.LocalRotation);
        Assert.Equal(0, h.StrikesLanded);

        // Holding again strikes as it comes down.
        rig.Host.Touch.Press(at).Hold(12);
        rig.Host.RunScript();
        Assert.Equal(1, h.StrikesLanded);
    }

    /// <summary>
    /// Each cause sets a different flag, and any one of them alone has to stop the hammer.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("greyed")]
    [InlineData("settings")]
    [InlineData("away")]
    public void With_the_upgrade_menu_or_a_popup_up_the_hammer_hangs_aimed_at_the_upper_middle_and_does_not_strike(string cause)
    {
        using var rig = new AnvilRig();
        rig.BeginHammering();
        switch (cause)
        {
            case "menu": UIHandler.UpgradeMenuOpen = true; break;
            case "greyed": UIHandler.GrayedOut = true; break;
            case "settings": UIHandler.instance!.settingsPanelShown = true; break;
            case "away": UIHandler.instance!.awayEarningsPopupShown = true; break;
        }
        var h = rig.Hammer;
        // In normal play 60 frames would bring several strikes. The touch is near the guard, so a
        // hammer still following the pointer would end up in the wrong place.
        rig.Host.Touch.Press(rig.ScreenPointAlongBlade(0.1f)).Hold(60);
        rig.Host.RunScript();
        // Half of the −45 degree swing, the same pose SetOnAnvil gives.
        AssertRotation(Euler.ToQuaternion(-22.5f, -90f, 90f), h.Transform.LocalRotation);
        Assert.Equal(0, h.StrikesLanded);
        var ray = rig.Camera.ScreenPointToRay(new Vector2(0.5f * Screen.Width, 0.75f * Screen.Height));
        // Only the z of the aimed point counts, held within the blade's range; x and y are fixed
        // offsets from the sword.
        float z = Math.Clamp(ray.GetPoint(Hammer.AimDistance).Z, h.bladeClamp.X, h.bladeClamp.Y);
        var s = rig.Sword.Transform.Position;
        Assert.Equal(new Vector3(s.X + 1.2f, s.Y + 0.6f, z), h.Transform.Position);
    }

    /// <summary>
    /// Both sizes have the same shape, one with twice the pixels, so an aim that relies on raw
    /// pixel counts fails on one of them.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Pointing_at_a_spot_of_any_blade_strikes_the_row_under_the_pointer(int width, int height)
    {
        using var rig = new AnvilRig(screenWidth: width, screenHeight: height);
        Master.Tutorial = false;
        // Misses are collected and reported together, so one run shows whether a fault touches one
        // blade, one row or all of them.
        var misses = new List<string>();
        for (int blade = 0; blade < SwordShapes.BladeStyleCount; blade++)
        {
            rig.BeginHammering(blade);
            var h = rig.Hammer;
            var mr = rig.BladeRenderer;
            // Rows count from the blade's own position, while PointAlongBlade counts from the near
            // end of its bounds. If the position lies 0.1 of the depth past that end, the middle
            // of row 2 is at 0.1 + 2.5 / 8 = 0.4125.
            float bladeZ = mr.Transform.Position.Z, depth = mr.Bounds.Size.Z;
            for (int row = 0; row < 8; row++)
                foreach (float within in new[] { 0.2f, 0.5f, 0.8f })
                {
                    // A spot on the visible blade, and the pixel it shows at.
                    var spot = rig.PointAlongBlade((bladeZ - mr.Bounds.Min.Z) / depth + (row + within) / 8f);
                    var pixel = rig.Camera.WorldToScreenPoint(spot);
                    Assert.InRange(pixel.X, 0f, width);
                    Assert.InRange(pixel.Y, 0f, height);
                    int struck = StrikeOnce(rig, new Vector2(pixel.X, pixel.Y));
                    if (struck != row) misses.Add($"blade {blade}, {within:0.0} into row {row} (pixel {pixel.X:0},{pixel.Y:0}): struck row {struck}");
                }
            rig.Host.Touch.Release();
            rig.Host.Step();
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    /// <summary>Brings the hammer down once with the pointer at <paramref name="at"/>; answers the row it straightened, or −1.</summary>
    static int StrikeOnce(AnvilRig rig, Vector2 at)
    {
        var material = rig.BladeMaterial;
        // A fresh map with every row at 0.2 wipes out the last strike, so the one row that differs
        // afterwards is the one just hit.
        var bent = TextureUtilities.MakeBlankTexture(1, 8, new Hollowmere.Engine.Rendering.Color(0.2f, 0.2f, 0.2f, 1f));
        material.SetTexture(ShaderProperties.HeightMapZ, bent);
        var h = rig.Hammer;
        // One step short of the strike: the next held frame comes down where the pointer is.
        h.curRot = -1f;
        h.decreasing = false;
        int before = h.StrikesLanded;
        rig.Host.Touch.Press(at);
        // One step takes −1 past 0, so the hammer has to aim at this frame's pointer before the
        // strike lands.
        rig.Host.Step();
        Assert.Equal(before + 1, h.StrikesLanded);
        var map = material.GetTexture(ShaderProperties.HeightMapZ)!;
        // A strike moves a row by about 0.06, far above the 0.0001 allowed for rounding.
        for (int row = 0; row < 8; row++)
            if (MathF.Abs(map.GetPixel(0, row).R - 0.2f) > 1e-4f) return row;
        // No row is −1, so a strike that changed nothing is listed as a miss by the caller.
        return -1;
    }

    [Fact]
    public void The_hammer_follows_the_finger_along_the_blade_and_the_anvil_slides_under_it()
    {
        using var rig = new AnvilRig();
        rig.BeginHammering(blade: 10);
        var h = rig.Hammer;
        // Past the blade's end the hammer stops at it.
        rig.Host.Touch.Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.99f)).Hold(120);
        rig.Host.RunScript();
        float top = h.Transform.Position.Z;
        Assert.True(top <= h.bladeClamp.Y + 1e-5f);
        // The anvil gets 120 frames, two seconds, to slide under the hammer and is compared to two
        // decimals. Only its z may change.
        Assert.Equal(top, rig.Line.Hammering.anvil!.Transform.Position.Z, 2);
        Assert.Equal(StationLayout.Anvil.X, rig.Line.Hammering.anvil.Transform.Position.X);
        Assert.Equal(StationLayout.Anvil.Y, rig.Line.Hammering.anvil.Transform.Position.Y);
        // The bottom edge of the screen lies before the blade's start, so the hammer stops at the
        // lower end of its range.
        rig.Host.Touch.Press(new Vector2(Screen.Width * 0.5f, 0f)).Hold(120);
        rig.Host.RunScript();
        Assert.Equal(h.bladeClamp.X, h.Transform.Position.Z, 4);
        Assert.Equal(h.bladeClamp.X, rig.Line.Hammering.anvil.Transform.Position.Z, 2);

        // Pointing at a spot of the blade puts the hammer near that spot.
        foreach (float f in new[] { 0.2f, 0.5f, 0.8f })
        {
            rig.Host.Touch.Press(rig.ScreenPointAlongBlade(f));
            rig.Host.Step();
            // Turns the position into a share of the range: with a range of 2 to 6, z = 4 gives
            // 0.5. The margin of 0.15 is wider than a row (0.125), so this shows only that the
            // hammer is near; the exact row is tested above.
            float along = (h.Transform.Position.Z - h.bladeClamp.X) / (h.bladeClamp.Y - h.bladeClamp.X);
            Assert.InRange(along, f - 0.15f, f + 0.15f);
        }

        rig.Line.Hammering.ResetAnvilPosition();
        Assert.Equal(rig.Line.Hammering.originalAnvilPos, rig.Line.Hammering.anvil.Transform.Position);
    }

    [Fact]
    public void Turning_off_parks_the_hammer_cool_and_the_upgrade_view_sets_it_beside_the_anvil()
    {
        using var rig = new AnvilRig();
        rig.BeginHammering();
        var h = rig.Hammer;
        var iron = h.GetComponentInChildren<Hollowmere.Engine.Rendering.MeshRenderer>()!.Material!;
        // A value other than 0, so that the 0 read after TurnOff proves it was reset.
        iron.SetFloat(ShaderProperties.Damage, 0.7f);
        h.TurnOff();
        Assert.False(h.Enabled);
        Assert.Equal(0f, iron.GetFloat(ShaderProperties.Damage));
        Assert.Equal(h.hammerRestPos!.Position, h.Transform.Position);
        AssertRotation(h.hammerRestPos.Rotation, h.Transform.Rotation);

        // Called while the hammer is off: placing it does not depend on its being enabled.
        h.SetOnAnvil();
        var a = rig.Line.Hammering.anvil!.Transform;
        // The offset runs along the anvil's own axes, 2 up and 1.75 right, so it follows the anvil
        // if that is moved or turned.
        Assert.Equal(a.Position + 2f * a.Up + 1.75f * a.Right, h.Transform.Position);
        AssertRotation(Euler.ToQuaternion(-22.5f, -90f, 90f), h.Transform.LocalRotation);
    }
}
