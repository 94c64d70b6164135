using Hollowmere.Engine.UI;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Viewpoints;

/// <summary>A played round: the camera's way between the forge and the shop dips to dark where it passes the wall, and no other move does.</summary>
public sealed class RoomPassScenarioTests : RoundScenario
{
    [Fact]
    public void Only_the_move_between_the_forge_and_the_shop_darkens_the_picture_and_it_ends_clear()
    {
        var shade = ui.mainUI!.Transform.FindDeep("RoomPassShade")!.GameObject;
        float intoShop = 0f, lastIntoShop = -1f, elsewhere = 0f;
        host.AfterFrame += () =>
        {
            float dark = shade.ActiveInHierarchy ? shade.GetComponent<Image>()!.Color.W : 0f;
            if (line.currentPhase == Phase.ShowOffToShop)
            {
                intoShop = MathF.Max(intoShop, dark);
                lastIntoShop = dark;
            }
            // The round's first move, from the shop to the rocks, passes the wall too; no other move does.
            else if (!CamTransitionController.betweenRooms) elsewhere = MathF.Max(elsewhere, dark);
        };
        var pilot = new AutoPlayer();
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        host.RunFrames(10);

        Assert.Equal(1f, intoShop, 3);
        Assert.Equal(0f, lastIntoShop);
        Assert.Equal(0f, elsewhere);
        Assert.False(shade.ActiveInHierarchy);
    }
}
