/*
 * Drives the pickaxe through a mining scene frame by frame and checks its placing, its swing, what
 * its strikes do to rocks, and when it ignores the touch. Most tests settle the scene and end the
 * tutorial first, because the tutorial's bonus would change the swing speed and with it the frame
 * counts. Hold and Release then feed the touch and step the host once per frame, recording the
 * angle, and Hold can also record the frames on which a strike fell. Input, UI and haptics are
 * static, so tests that depend on them set or clear them around the swing.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Mining;

public sealed class PickaxeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a swing or a broken rock in
    /// one case is not carried into the next.
    /// </summary>
    readonly MiningScene scene = new();

    public void Dispose() => scene.Dispose();

    // A point at the top of the screen, above everything on the platform: swings there hit nothing.
    Vector2 EmptySky => new(Screen.Width * 0.5f, Screen.Height - 20f);

    /// <summary>Holds the touch for <paramref name="frames"/> frames and returns the tool's angle after each.</summary>
    List<float> Hold(Vector2 at, int frames, List<int>? strikeFrames = null)
    {
        var angles = new List<float>();
        for (int i = 1; i <= frames; i++)
        {
            // A strike is noticed as a rise in the tool's counter across one step. Frames are
            // counted from 1, so the angle for strike frame f is angles[f - 1].
            int before = scene.Pickaxe.strikes;
            scene.Host.Touch.Press(at);
            scene.Host.Step();
            angles.Add(scene.Pickaxe.curRot);
            if (scene.Pickaxe.strikes > before) strikeFrames?.Add(i);
        }
        return angles;
    }

    /// <summary>
    /// Counterpart of Hold with the touch up: one step and one angle per frame, which shows the
    /// tool sinking back.
    /// </summary>
    List<float> Release(int frames)
    {
        var angles = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            scene.Host.Touch.Release();
            scene.Host.Step();
            angles.Add(scene.Pickaxe.curRot);
        }
        return angles;
    }

    [Fact]
    public void Waits_for_the_camera_then_stands_raised_in_front_of_it()
    {
        scene.Settle();
        var pick = scene.Pickaxe;
        var cam = scene.Camera.Transform;

        // A camera move makes the tool wait; it is placed when the move is over.
        scene.Context.CameraMoves.Transition(CamTransitionController.CamPosition.RockU, 0.5f);
        // Switching the tool off and on while the camera is moving makes it start over and find
        // the move in progress. Ten frames are well within the half second of the move, so it must
        // still be waiting then.
        pick.Enabled = false;
        pick.Enabled = true;
        scene.Host.RunFrames(10);
        Assert.True(pick.waiting);
        Assert.True(scene.Host.RunUntil(() => !pick.waiting, 60));

        float pitch = cam.LocalEulerAngles.X;
        // Both ends of the swing are measured from the camera's pitch, which leaves an arc of 40
        // degrees between the raised and the striking angle.
        Assert.Equal(pitch + 60f, pick.minRot, 3);
        Assert.Equal(pitch + 100f, pick.maxRot, 3);
        Assert.Equal(pick.minRot, pick.curRot, 3);
        Assert.Equal(new Vector3(0.35f), pick.Transform.LocalScale);
        // The place is taken from the camera as it stands after the move: 3.3 units ahead and 0.3
        // below its line of sight.
        var expected = cam.Position + cam.Forward * 3.3f - cam.Up * 0.3f;
        Assert.True(Vector3.Distance(expected, pick.Transform.Position) < 1e-3f, $"placed at {pick.Transform.Position}, expected {expected}");
        Assert.True(pick.pickAxePixelSize > 10f, $"lift {pick.pickAxePixelSize} px");
    }

    [Fact]
    public void A_held_touch_strikes_once_per_full_swing_at_330_degrees_per_second()
    {
        scene.Settle();
        scene.EndTutorial();
        var pick = scene.Pickaxe;
        // Base speed 5 times the 1.1 multiplier of an upgrade at level 0. With the tutorial's
        // bonus it would be 6.05, and the 40 degree arc would take seven frames instead of eight.
        Assert.Equal(5f * 1.1f, pick.swingSpeed, 4);

        var strikes = new List<int>();
        var angles = Hold(EmptySky, 120, strikes);

        // 330 degrees a second is 5.5 a frame at 60 frames a second; the swing turns at the ends.
        Assert.Equal(pick.minRot + 5.5f, angles[1], 3);
        Assert.Equal(pick.minRot + 11f, angles[2], 3);
        Assert.All(angles, a => Assert.InRange(a, pick.minRot - 1e-3f, pick.maxRot + 1e-3f));
        // The first frame turns the swing round at the raised angle; eight frames up reach the striking angle.
        Assert.Equal(9, strikes[0]);
        // Eight steps of 5.5 make 44, more than the arc of 40, so the last step each way is cut
        // short at the end angle. Eight frames down and eight up give 16 between strikes.
        Assert.All(strikes.Zip(strikes.Skip(1)), pair => Assert.Equal(16, pair.Second - pair.First));
        // Strikes fall on frames 9, 25, 41, 57, 73, 89 and 105; the next would be frame 121, one
        // past the end of the hold.
        Assert.Equal(7, strikes.Count);
        Assert.All(strikes, f => Assert.Equal(pick.maxRot, angles[f - 1], 3));
    }

    [Theory]
    [InlineData(5, true)]   // released on the way up: pressing again goes on up
    [InlineData(11, false)] // released on the way back: pressing again goes on back
    public void ReleasingMidSwingSinksBackWithoutStrikingAndPressingAgainContinues(int heldFrames, bool wasRising)
    {
        scene.Settle();
        scene.EndTutorial();
        var pick = scene.Pickaxe;
        var strikes = new List<int>();
        // Five frames are one to turn and four up, 22 degrees above the raised angle. Eleven go
        // past the strike on frame 9 and two steps back, to 29 degrees above it.
        Hold(EmptySky, heldFrames, strikes);
        int strikesBefore = pick.strikes;

        float atRelease = pick.curRot;
        var sinking = Release(2);
        Assert.True(sinking[1] < sinking[0] && sinking[0] < atRelease);
        // Read after the two sinking frames, so the comparison shows which way the new press moves
        // the tool from where it had sunk to, not from where it was let go.
        float beforePress = pick.curRot;
        var again = Hold(EmptySky, 1);
        if (wasRising) Assert.True(again[0] > beforePress, $"{again[0]} after {beforePress}");
        else Assert.True(again[0] < beforePress, $"{again[0]} after {beforePress}");

        // Left alone it sinks to the raised angle (at most one step below it) and never strikes.
        var rest = Release(30);
        Assert.InRange(rest[^1], pick.minRot - 5.5f, pick.minRot);
        Assert.Equal(strikesBefore, pick.strikes);
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 3, 2)]
    [InlineData(true, 4, 5)]
    public void Tutorial_and_upgrades_scale_speed_and_power(bool tutorial, long speedLevel, long powerLevel)
    {
        scene.Settle();
        var upgrades = scene.Context.Core.Upgrades;
        var speed = upgrades.GetUpgradeByName("Mining Speed")!;
        var power = upgrades.GetUpgradeByName("Mining Power")!;
        speed.level = speedLevel;
        power.level = powerLevel;
        Master.Tutorial = tutorial;
        var pick = scene.Pickaxe;
        // The levels and the tutorial flag are set after the tool has started, so it is switched
        // off and on to take them up.
        pick.Enabled = false;
        pick.Enabled = true;

        float speedMultiplier = 1.1f + speed.percentPerLevel * speedLevel;
        float powerMultiplier = 1.1f + power.percentPerLevel * powerLevel;
        // At level 0 in the tutorial the speed is 5 * 1.1 * 1.1 = 6.05 and the power 1.1 * 2.25 =
        // 2.475; outside it they are 5.5 and 1.1.
        Assert.Equal(5f * speedMultiplier * (tutorial ? 1.1f : 1f), pick.swingSpeed, 4);
        Assert.Equal(powerMultiplier * (tutorial ? 2.25f : 1f), pick.power, 4);

        // An upgrade bought later is read again without the tutorial's bonus.
        pick.RefreshSpeedAndPower();
        Assert.Equal(5f * speedMultiplier, pick.swingSpeed, 4);
    }

    [Fact]
    public void A_strike_knocks_the_fragments_under_the_head_off_their_rock()
    {
        scene.Settle();
        scene.EndTutorial();
        var rock = scene.WaitForSettledRocks(1)[0];
        int before = rock.Transform.ChildCount;
        // The fragment nearest the camera is the one the head comes down on.
        var target = Enumerable.Range(0, before).Select(rock.Transform.GetChild)
            .OrderBy(c => Vector3.Distance(c.Position, scene.Camera.Transform.Position)).First();
        // Clears what was recorded while the scene settled, so that the list compared below holds
        // only this strike's haptic.
        Haptics.Clear();

        var strikes = new List<int>();
        var finger = scene.FingerFor(target.Position);
        // Nine frames are just enough for the first strike, so the fragment is looked at on the
        // very frame it was hit.
        Hold(finger, 9, strikes);
        Assert.Single(strikes);

        // A fragment knocked off loses its parent and gets a body and a fader of its own; the
        // rock's child count falls with it.
        Assert.Null(target.Parent);
        var body = target.GameObject.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(1f, body!.Mass);
        Assert.NotNull(target.GameObject.GetComponent<Fader>());
        Assert.True(rock.Transform.ChildCount < before);
        // One haptic a strike, however many fragments it takes.
        Assert.Equal(new[] { HapticKind.Medium }, Haptics.Recorded);

        // Thrown up and away from the rock.
        var struckAt = target.Position;
        scene.Host.RunFrames(6);
        Assert.True(target.Position.Y > struckAt.Y + 0.05f, $"from {struckAt} to {target.Position}");
        Assert.True(Vector3.Distance(target.Position, rock.Transform.Position) > Vector3.Distance(struckAt, rock.Transform.Position));
    }

    [Fact]
    public void With_a_shown_pointer_the_next_strike_hits_the_rock_under_the_pointer_with_the_point_at_it()
    {
        Input.PointerVisible = true;
        try
        {
            scene.Settle();
            scene.EndTutorial();
            var rocks = scene.WaitForSettledRocks(2);
            var target = rocks[0];
            // Child counts of the other rocks before the strike, to show afterwards that only the
            // rock under the pointer lost fragments.
            var others = rocks.Skip(1).ToDictionary(r => r, r => r.Transform.ChildCount);
            int before = target.Transform.ChildCount;
            // The pointer right on the fragment nearest the camera.
            var fragment = Enumerable.Range(0, before).Select(target.Transform.GetChild)
                .OrderBy(c => Vector3.Distance(c.Position, scene.Camera.Transform.Position)).First();
            var s = scene.Camera.WorldToScreenPoint(fragment.Position);
            var pointer = new Vector2(s.X, s.Y);

            var strikes = new List<int>();
            // Holding one frame at a time stops the loop on the frame of the strike. A longer hold
            // would swing the tool back, and its point would no longer be where it hit.
            for (int i = 0; i < 30 && strikes.Count == 0; i++) Hold(pointer, 1, strikes);
            Assert.Single(strikes);
            var point = scene.Camera.WorldToScreenPoint(scene.Pickaxe.castPos!.Position);
            Assert.True(Vector2.Distance(new Vector2(point.X, point.Y), pointer) < 0.05f * Screen.Height,
                $"the pick's point is at {point.X:0},{point.Y:0}, the pointer at {pointer.X:0},{pointer.Y:0}");

            Assert.Null(fragment.Parent);
            Assert.True(target.Transform.ChildCount < before);
            foreach (var (rock, count) in others) Assert.Equal(count, rock.Transform.ChildCount);
        }
        finally { Input.PointerVisible = false; }
    }

    [Fact]
    public void A_strike_that_meets_no_rock_has_no_effect()
    {
        scene.Settle();
        scene.EndTutorial();
        scene.WaitForSettledRocks(1);
        // No more rocks drop through the sky the swings go at.
        scene.Line.currentPhase = GameStageHandler.Phase.None;
        // A rock loses its Rigidbody once it has come to rest, so this waits for the rocks already
        // falling to land before their fragments are counted.
        Assert.True(scene.Host.RunUntil(() => scene.Line.Mining.currentRocks.All(r => r.GetComponent<Rigidbody>() == null), 120));
        Haptics.Clear();
        var rocks = scene.SettledRocks();
        var fragments = rocks.Select(r => r.Transform.ChildCount).ToList();

        Hold(EmptySky, 30);

        Assert.True(scene.Pickaxe.strikes >= 1);
        Assert.Empty(Haptics.Recorded);
        Assert.Equal(fragments, rocks.Select(r => r.Transform.ChildCount));
    }

    /// <summary>
    /// Each name is matched by a case in the switch of the test below; a name without a case would
    /// block nothing.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "upgrade menu", "greyed out", "settings" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_tool_ignores_the_touch_while_something_else_has_it(string blocker)
    {
        scene.Settle();
        scene.EndTutorial();
        switch (blocker)
        {
            case "upgrade menu": UIHandler.UpgradeMenuOpen = true; break;
            case "greyed out": UIHandler.GrayedOut = true; break;
            case "settings": UIHandler.instance!.settingsPanelShown = true; break;
        }
        var pick = scene.Pickaxe;
        var placedAt = pick.Transform.Position;
        float angle = pick.curRot;

        // Twenty frames would be enough for a strike on the ninth, so an unchanged angle and no
        // strikes show that the touch was ignored.
        Hold(new Vector2(100f, 300f), 20);

        Assert.Equal(angle, pick.curRot);
        Assert.Equal(0, pick.strikes);
        Assert.Equal(placedAt, pick.Transform.Position);
        UIHandler.UpgradeMenuOpen = UIHandler.GrayedOut = false;
        UIHandler.instance!.settingsPanelShown = false;
    }

    [Fact]
    public void Turn_off_parks_the_tool_and_stops_it()
    {
        scene.Settle();
        var pick = scene.Pickaxe;
        // Gives the material a damage value other than zero, so that the check below shows TurnOff
        // clearing it.
        pick.GetComponentInChildren<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Damage, 0.7f);

        pick.TurnOff();

        Assert.False(pick.Enabled);
        Assert.All(pick.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.IsDrawn));
        Assert.True(Vector3.Distance(pick.restPos!.Position, pick.Transform.Position) < 1e-4f);
        // The tool's local scale is set from the world scale of the rest position, which includes
        // the scale of that position's parents.
        Assert.Equal(pick.restPos.LossyScale, pick.Transform.LocalScale);
        Assert.Equal(0f, pick.GetComponentInChildren<MeshRenderer>()!.Material!.GetFloat(ShaderProperties.Damage));
        var parked = pick.Transform.Position;
        Hold(new Vector2(200f, 400f), 20);
        Assert.Equal(parked, pick.Transform.Position);
    }

    [Fact]
    public void On_the_upgrade_view_the_tool_stands_in_front_of_that_viewpoint()
    {
        scene.Settle();
        var pick = scene.Pickaxe;
        // Turning the tool off first hides its renderers, so the check below shows that
        // SetOnUpgradeCam draws them again.
        pick.TurnOff();
        var view = scene.Context.CameraMoves.rockPos_u!;

        pick.SetOnUpgradeCam();

        Assert.All(pick.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsDrawn));
        Assert.Equal(view.LocalEulerAngles.X + 60f, pick.minRot, 3);
        // Position, forward direction and pitch come from the upgrade viewpoint, while the drop of
        // 0.3 follows the scene camera's own up direction. The distance is 4 here, against 3.3 in
        // front of the mining camera.
        var expected = view.Position + view.Forward * 4f - scene.Camera.Transform.Up * 0.3f;
        Assert.True(Vector3.Distance(expected, pick.Transform.Position) < 1e-3f);
    }
}
