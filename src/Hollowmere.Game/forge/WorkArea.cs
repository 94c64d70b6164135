using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Mining;
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.Forge;

/// <summary>
/// Where the player works at each station, as the camera shows it: the square the rocks land in, the
/// crucible, the mould, the blade on the anvil, at the stencil and at the wheel, the straw mat. No
/// control may stand on it. In canvas units (1080 across, origin bottom left).
/// </summary>
public static class WorkArea
{
    /// <summary>How far beyond a spawn spot's centre a landed rock reaches.</summary>
    public const float LandedRockReach = 0.45f;
    public const float LandedRockHeight = 0.8f;

    /// <summary>The current station's work area on screen, or null where the line has none (the shop, a move).</summary>
    public static UIRect? OnScreen(GameStageHandler line)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var bounds = WorldBounds(line);
        if (bounds == null) return null;
        return ScreenBox.Of(cam, bounds.Value)?.rect;
    }

    /// <summary>The world box of the current station's work.</summary>
    public static Bounds? WorldBounds(GameStageHandler line) => line.currentPhase switch
    {
        GameStageHandler.Phase.Mining => RockLandingSquare(line.Mining),
        // The pool the ore melts into, and the sword-shaped cavity the metal is poured into.
        GameStageHandler.Phase.Heating => Of(line.Heating.fluidSurface, includeHidden: true),
        GameStageHandler.Phase.Pouring => Of(line.Pouring.castLiquidObject, includeHidden: true),
        GameStageHandler.Phase.Hammering or GameStageHandler.Phase.Etching => Of(line.hammerItem?.GetActiveBlade()),
        GameStageHandler.Phase.Shining => BladeAtTheWheel(line),
        GameStageHandler.Phase.Cut => Of(line.Cutting.strawMat?.GameObject),
        _ => null,
    };

    // The player pulls the sword towards and away from the camera along the stone; its place is where it
    // stands against the stone, not how near a pull brings it. The whole sword stands upright there, the
    // blade brightening over its hilt: nothing is laid over either.
    static Bounds? BladeAtTheWheel(GameStageHandler line)
    {
        if (line.hammerItem == null || line.Shining.shineItemPos == null || Of(line.hammerItem.GetActiveBlade()) == null) return null;
        if (Of(line.hammerItem.GameObject) is not { } sword) return null;
        sword.Center += line.Shining.shineItemPos.Position - line.hammerItem.Transform.Position;
        return sword;
    }

    static Bounds RockLandingSquare(MiningStation mining)
    {
        var c = mining.rockSpawnPos;
        float r = MiningStation.RockSpawnSpread + LandedRockReach;
        return Bounds.FromMinMax(new Vector3(c.X - r, c.Y, c.Z - r),
            new Vector3(c.X + r, c.Y + LandedRockHeight, c.Z + MiningStation.RockSpawnFar + LandedRockReach));
    }

    static Bounds? Of(GameObject? go, bool includeHidden = false)
    {
        if (go == null || (!includeHidden && !go.ActiveInHierarchy)) return null;
        Bounds? all = null;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeInactive: includeHidden))
        {
            if (r.Mesh == null || (!includeHidden && !r.GameObject.ActiveInHierarchy)) continue;
            var b = r.Bounds;
            if (all is { } a) { a.Encapsulate(b); all = a; }
            else all = b;
        }
        return all;
    }
}
