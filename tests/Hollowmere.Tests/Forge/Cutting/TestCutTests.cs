using System.Numerics;
using Hollowmere.Game;
using Phase = Hollowmere.Game.GameStageHandler.Phase;

using Hollowmere.Tests.Forge.ShowOff;
namespace Hollowmere.Tests.Forge.Cutting;

/// <summary>A stored sword taken from the shop to the straw mat for a test cut, and back.</summary>
public class TestCutTests : IDisposable
{
    readonly LineEndRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_test_cut_uses_the_display_sword_and_goes_back_to_the_shop()
    {
        var mat = rig.Mat;
        var line = rig.Line;
        line.currentPhase = Phase.Shop;
        var item = new ForgedItem { name = "Rack Blade", blade = 1, hilt = 1, materials = { MaterialDatabase.instance!.forgeMaterials[0] } };

        mat.SetSword(item);
        var display = mat.swordObj!;
        Assert.Same(display, mat.currentSwordObj);
        Assert.True(display.ActiveSelf);
        Assert.Equal(new Vector3(0.65f), display.Transform.LocalScale);
        Assert.Equal(1, display.GetComponent<Sword>()!.GetActiveBladeIndex());
        // The display sword is a copy with blades of its own: the line's sword is left as it was.
        Assert.NotEqual(1, rig.Sword.GetActiveBladeIndex());

        mat.GoToStation();
        Assert.True(mat.cameFromShop);
        Assert.False(mat.active);
        rig.Host.RunSeconds(1.1f);
        Assert.True(mat.active);
        Assert.Equal(0f, Vector3.Distance(display.Transform.Position, mat.swordStartPos!.Position), 3);

        mat.SkipCut();
        rig.Host.Step();
        Assert.True(CamTransitionController.transitioning);
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(CamTransitionController.CamPosition.Shop, rig.Ctx.CameraMoves.currentPosition);
        Assert.Equal(Phase.Shop, line.currentPhase);
        Assert.Empty(mat.cutPieces);
        Assert.True(UIHandler.instance!.newForgeButton!.ActiveSelf);
    }
}
