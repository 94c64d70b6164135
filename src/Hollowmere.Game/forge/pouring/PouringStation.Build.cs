using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The casting table below the crucible's spout, whose mould shows the chosen blade and hilt as recesses,
// and the metal that fills it.
public sealed partial class PouringStation
{
    public override void Build(ForgeSceneContext ctx)
    {
        var table = new GameObject("Casting Table", ctx.Root, ctx.World);
        table.Transform.Position = StationLayout.CastingTable;
        table.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CastingTableMesh();
            r.Material = SceneKit.Lit(Color.White, 0.25f, 0.1f, "Casting Table");
        });

        // The mould's blade runs away from the crucible; the pommel end sits under the pouring lip,
        // and the table stops short of the hearth under the crucible.
        var mouldObject = new GameObject("Mould", table.Transform, ctx.World);
        mouldObject.Transform.LocalPosition = new Vector3(0, 0, -0.55f);
        mouldObject.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
        var mould = mouldObject.AddComponent<CastingTable>();
        SwordShapes.AddShapes(mould, SwordShapeLook.Recess);

        var liquidObject = new GameObject("Cast Liquid", mouldObject.Transform, ctx.World);
        var liquidMaterial = SceneKit.Glow(new Color(1f, 0.55f, 0.18f), 1.1f, "Cast Liquid");
        liquidMaterial.SetColor(ShaderProperties.MainTextureTint, Color.White);
        liquidMaterial.SetFloat(ShaderProperties.Heat, 1f);
        liquidMaterial.SetFloat(ShaderProperties.Smoothness, 0.6f);
        mould.liquid = liquidObject.AddComponent<MeshRenderer>(r =>
        {
            r.Material = liquidMaterial;
            r.CastShadows = false;
        });
        mould.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);

        castingTable = table;
        castLiquidObject = liquidObject;
        // Empty, the metal sits below the table top; full, its rim just clears the recess.
        minCastLiquidLevel = -0.045f;
        maxCastLiquidLevel = 0.006f;
        liquidObject.Transform.LocalPosition = new Vector3(0, minCastLiquidLevel, 0);
        ctx.AddViewpoint(CamTransitionController.CamPosition.CastingTableUpgrade, StationLayout.CastingTable + new Vector3(0f, 3.4f, -3.2f), StationLayout.CastingTable);
    }

    /// <summary>A heavy stone table with an iron band, on two stone feet reaching the floor; its top is at y = 0.</summary>
    static Mesh CastingTableMesh()
    {
        var stone = new Color(0.46f, 0.47f, 0.53f);
        var darkStone = new Color(0.33f, 0.33f, 0.38f);
        var iron = new Color(0.2f, 0.2f, 0.22f);
        float floor = StationLayout.FloorY - StationLayout.CastingTable.Y;
        const float zFront = -3.3f, zBack = 0.25f, halfWidth = 0.6f;
        float length = zBack - zFront, zMid = (zBack + zFront) / 2;
        var b = new MeshBuilder();
        var box = MeshBuilder.Box(Vector3.One);
        void Box(Vector3 centre, Vector3 size, Color c) => b.Append(box, centre, Quaternion.Identity, size, c);
        Box(new Vector3(0, -0.14f, zMid), new Vector3(halfWidth * 2, 0.28f, length), stone);
        Box(new Vector3(0, -0.2f, zMid), new Vector3(halfWidth * 2 + 0.06f, 0.08f, length + 0.06f), iron);
        foreach (float z in new[] { zFront + 0.45f, zBack - 0.45f })
        {
            Box(new Vector3(0, (floor - 0.28f) / 2, z), new Vector3(halfWidth * 1.5f, -floor - 0.28f, 0.6f), darkStone);
            Box(new Vector3(0, floor + 0.06f, z), new Vector3(halfWidth * 1.8f, 0.12f, 0.8f), darkStone);
        }
        // Rivets along the band.
        var rivet = MeshBuilder.Icosphere(0.03f, 0);
        for (int i = 0; i <= 8; i++)
            foreach (float s in new[] { -1f, 1f })
                b.Append(rivet, new Vector3(s * (halfWidth + 0.035f), -0.2f, zFront + 0.2f + i * (length - 0.4f) / 8), Quaternion.Identity, Vector3.One, new Color(0.5f, 0.48f, 0.45f));
        return b.ToMesh("Casting Table");
    }
}
