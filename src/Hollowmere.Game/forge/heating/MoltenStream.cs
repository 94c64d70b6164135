using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Forge.Heating;

/// <summary>
/// Keeps the stream's emitter on the spout's lip as the crucible tips, pointing out and down towards
/// the mould, whatever the tilt of the pot it hangs from.
/// </summary>
public class MoltenStream : Component
{
    public Transform? emitter;
    public Transform? lip;
    /// <summary>World direction the metal leaves the lip in.</summary>
    public Vector3 pourDirection = Vector3.Normalize(new Vector3(0f, -0.45f, -1f));

    protected override void LateUpdate()
    {
        if (emitter == null) return;
        if (lip != null) emitter.Position = lip.Position;
        emitter.Rotation = Euler.LookRotation(pourDirection, Vector3.UnitY);
    }
}
