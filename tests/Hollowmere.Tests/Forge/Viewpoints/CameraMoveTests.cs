/*
 * Moves a camera between three markers at 60 frames a second and checks its path, the frame a move
 * ends on, the callback and the temporary start marker. The constructor places the camera on the
 * shop marker and runs one frame, so tests begin from a named viewpoint. A test then calls
 * Transition and steps the world. The progress and the transitioning flag are static, so both the
 * constructor and Dispose clear them to keep one test's move out of the next.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using static Hollowmere.Game.CamTransitionController;

namespace Hollowmere.Tests.Forge.Viewpoints;

/// <summary>The camera's moves between viewpoints, on a world with just a camera and a few markers.</summary>
public sealed class CameraMoveTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new();
    readonly CamTransitionController moves;

    public CameraMoveTests()
    {
        ResetStatics();
        // The instance is cleared on its own beside ResetStatics, so the controller built below
        // does not meet one from another test.
        instance = null;
        var cam = new GameObject("Camera", null, world);
        moves = cam.AddComponent<CamTransitionController>(c =>
        {
            c.rockPos = Marker("Rock", new Vector3(-3, 2, -5), new Vector3(-3, 0, 0));
            c.cruciblePos = Marker("Crucible", new Vector3(0, 2, -5), Vector3.Zero);
            c.shopPos = Marker("Shop", new Vector3(0, 1, 30), new Vector3(0, 0, 40));
        });
        // Matching the shop marker in position and rotation is what lets the controller name its
        // position Shop.
        cam.Transform.SetPositionAndRotation(moves.shopPos!.Position, moves.shopPos.Rotation);
        world.Frame(Frame);
    }

    /// <summary>
    /// The two points must differ, since their difference is the viewing direction. The rock
    /// marker, for example, looks along (0, -2, 5).
    /// </summary>
    Transform Marker(string name, Vector3 at, Vector3 lookAt)
    {
        var t = new GameObject(name, null, world).Transform;
        t.Position = at;
        t.Rotation = Euler.LookRotation(lookAt - at, Vector3.UnitY);
        return t;
    }

    public void Dispose()
    {
        ResetStatics();
        instance = null;
    }

    [Fact]
    public void A_move_starts_where_the_camera_stands_and_ends_on_the_frame_its_progress_reaches_one()
    {
        Assert.Equal(CamPosition.Shop, moves.currentPosition);
        int calls = 0, endFrame = -1;
        moves.Transition(CamPosition.Rock, 0.3f, () => calls++);

        // The frame on which the summed frame times first reach the move's length.
        float expected = 0f;
        int expectedFrame = 0;
        // Adds up the same float steps as the frames do instead of dividing. The length is 18
        // frames on paper, 0.3 × 60, but a rounded sum can still be just under one there and need
        // a nineteenth.
        while (expected < 1f) { expected += Frame / 0.3f; expectedFrame++; }

        // Forty frames run well past the end, so a callback that fired again would be counted.
        for (int frame = 1; frame <= 40; frame++)
        {
            world.Frame(Frame);
            // Keeps only the first frame on which the move is over.
            if (!transitioning && endFrame < 0) endFrame = frame;
            if (frame < expectedFrame) Assert.InRange(transitionProgress, 0f, 0.9999f);
        }
        Assert.Equal(expectedFrame, endFrame);
        Assert.InRange(endFrame, 18, 19);
        Assert.Equal(1, calls);
        Assert.Equal(CamPosition.Rock, moves.currentPosition);
        Assert.Equal(moves.rockPos!.Position, moves.Transform.Position);
    }

    [Fact]
    public void Halfway_the_camera_is_between_the_two_viewpoints()
    {
        moves.Transition(CamPosition.Crucible, 1f, null);
        for (int i = 0; i < 30; i++) world.Frame(Frame);
        Assert.Equal(0.5f, transitionProgress, 3);
        // Uses the measured progress, so rounding in the sum does not matter. The match also shows
        // that the path is a straight line without easing.
        var expected = Vector3.Lerp(moves.shopPos!.Position, moves.cruciblePos!.Position, transitionProgress);
        Assert.True(Vector3.Distance(expected, moves.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_repeated_request_for_the_same_target_is_ignored_with_its_callback()
    {
        int first = 0, second = 0;
        moves.Transition(CamPosition.Rock, 0.3f, () => first++);
        // Five of about eighteen frames put the move near 0.28, so a restart would show as a drop
        // to zero.
        for (int i = 0; i < 5; i++) world.Frame(Frame);
        float progress = transitionProgress;
        moves.Transition(CamPosition.Rock, 0.3f, () => second++);
        Assert.Equal(progress, transitionProgress);

        for (int i = 0; i < 40; i++) world.Frame(Frame);
        Assert.Equal(1, first);
        Assert.Equal(0, second);

        // Standing at the target, asking again still does nothing.
        moves.Transition(CamPosition.Rock, 0.3f, () => second++);
        Assert.False(transitioning);
        // Runs on for longer than a whole move, in case the ignored callback was merely postponed.
        for (int i = 0; i < 40; i++) world.Frame(Frame);
        Assert.Equal(0, second);
    }

    [Fact]
    public void The_two_argument_form_keeps_an_earlier_callback_that_has_not_run()
    {
        int calls = 0;
        moves.Transition(CamPosition.Rock, 0.3f, () => calls++);
        world.Frame(Frame);
        // Giving no callback leaves the waiting one in place. It then runs once, at the end of the
        // move to the crucible, although the rock it was given for was never reached.
        moves.Transition(CamPosition.Crucible, 0.3f);
        for (int i = 0; i < 40; i++) world.Frame(Frame);
        Assert.Equal(1, calls);
        Assert.Equal(CamPosition.Crucible, moves.currentPosition);
    }

    [Fact]
    public void A_move_from_an_unnamed_pose_starts_at_a_temporary_marker_that_is_destroyed_at_the_end()
    {
        moves.Transform.Position = new Vector3(7, 7, 7);
        // Moving the transform does not rename the position, so the test stores the new answer
        // itself. No marker stands at (7, 7, 7), which gives Unknown.
        moves.currentPosition = moves.GetCurrentPos();
        Assert.Equal(CamPosition.Unknown, moves.currentPosition);

        moves.Transition(CamPosition.Crucible, 0.3f, null);
        var marker = Assert.Single(moves.tempTransList);
        Assert.Equal("CamPos", marker.Name);
        Assert.Equal(new Vector3(7, 7, 7), marker.Transform.Position);
        world.Frame(Frame);
        // The marker is the start of the path and has to live as long as the move does.
        Assert.True(marker.IsAlive);

        for (int i = 0; i < 30; i++) world.Frame(Frame);
        Assert.Empty(moves.tempTransList);
        Assert.False(marker.IsAlive);
        Assert.Null(world.Find("CamPos"));
        Assert.Equal(CamPosition.Crucible, moves.currentPosition);
    }

    [Fact]
    public void After_a_move_the_position_is_named_and_the_progress_stays_until_the_next_move()
    {
        moves.Transition(CamPosition.Rock, 0.3f, null);
        for (int i = 0; i < 30; i++) world.Frame(Frame);
        moves.Transition(CamPosition.Shop, 0.5f, null);
        // Forty frames are 0.67 s, enough to finish the half-second move.
        for (int i = 0; i < 40; i++) world.Frame(Frame);

        Assert.Equal(CamPosition.Shop, moves.currentPosition);
        float final = transitionProgress;
        Assert.True(final >= 1f);
        for (int i = 0; i < 20; i++) world.Frame(Frame);
        Assert.Equal(final, transitionProgress);

        moves.Transition(CamPosition.Rock, 0.5f, null);
        // The old progress is cleared by the call itself, before a frame has run.
        Assert.Equal(0f, transitionProgress);
    }

    [Fact]
    public void An_interrupting_move_jumps_back_to_where_the_first_move_began()
    {
        moves.Transition(CamPosition.Rock, 1f, null);
        for (int i = 0; i < 30; i++) world.Frame(Frame);
        // The first move is halfway, at a depth of 12.5 between the shop's 30 and the rock's -5.
        // The new one still starts from the shop marker, so one frame later the camera is back
        // near 29.4.
        moves.Transition(CamPosition.Crucible, 1f, null);
        world.Frame(Frame);
        var expected = Vector3.Lerp(moves.shopPos!.Position, moves.cruciblePos!.Position, transitionProgress);
        Assert.True(Vector3.Distance(expected, moves.Transform.Position) < 1e-3f);
    }
}
