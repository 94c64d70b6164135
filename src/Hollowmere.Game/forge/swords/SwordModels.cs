/*
 * Builds the forging line's sword with its glints and hands both to the line through ctx.Line,
 * leaving them switched off. The blade and hilt it shows are the ones GameStageHandler holds at
 * the moment of building; a later choice needs another SetSwordAndHilt call on
 * ctx.Line.hammerItem.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The sword of the forging line: the piece carried from the mould to the show-off stand, with the
// glints it shows there.
public static class SwordModels
{
    public static void BuildLineSword(ForgeSceneContext ctx)
    {
        var go = new GameObject("Forged Sword", ctx.Root, ctx.World);
        var sword = go.AddComponent<Sword>();
        SwordShapes.AddShapes(sword, SwordShapeLook.Metal, bladeColliders: true);
        go.AddComponent<HammerItem>();
        // Has to come after AddShapes: while the blade or hilt list is empty, SetSwordAndHilt
        // returns without choosing a shape. It clamps both indices to the lists.
        sword.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
        ctx.Line.hammerItem = sword;

        // Glints around the finished sword.
        var sparkles = new GameObject("Sword Sparkles", go.Transform, ctx.World);
        sparkles.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var ps = sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = true;
            p.Looping = true;
            p.Shape = ParticleShape.Box;
            p.ShapeBoxSize = new Vector3(0.5f, 0.2f, 2.6f);
            p.RateOverTime = 14f;
            p.StartLifetime = new MinMax(0.4f, 0.9f);
            p.StartSpeed = new MinMax(0.02f, 0.12f);
            p.StartSize = new MinMax(0.05f, 0.11f);
            p.StartColor = new ColorRange(new Color(1f, 0.95f, 0.75f), new Color(1f, 1f, 1f));
            p.SizeOverLifetime = new FloatOverLifetime(0.2f, 1f);
            p.ColorOverLifetime = new ColorOverLifetime(new Color(1, 1, 1, 1), new Color(1, 0.9f, 0.6f, 0));
            p.SimulationSpace = SimulationSpace.Local;
            // At 14 glints a second, each living 0.9 s at most, about 13 are alive at once, so
            // this cap isn't reached.
            p.MaxParticles = 40;
            p.Material = new Material(ShaderKind.Additive, "Sparkle") { Color = new Color(1f, 0.95f, 0.8f) };
        });
        ctx.Line.hammerItemSparkles = ps;
        sparkles.SetActive(false);
        go.SetActive(false);
    }
}
