using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Forge.Cutting;

/// <summary>
/// The straw's two shapes: the open mesh while straw is being cut through, the closed one once a
/// piece has come off and tumbles away.
/// </summary>
public class MeshSwitcher : Component
{
    public Mesh? solidMesh, notSolidMesh;
    public MeshRenderer? meshFilter;

    public void SwitchMesh(bool solid)
    {
        meshFilter ??= GetComponent<MeshRenderer>();
        if (meshFilter == null) return;
        var mesh = solid ? solidMesh : notSolidMesh;
        if (mesh != null) meshFilter.Mesh = mesh;
    }
}
