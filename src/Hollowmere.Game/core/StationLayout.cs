using System.Numerics;

namespace Hollowmere.Game.Core;

/// <summary>
/// Where the stations of the line stand. The crucible is at the world origin because the molten
/// pool and the pouring stream are placed in world coordinates around it; it pours towards −z.
/// Swords lie along world z at the anvil (the bend map's rows run along z).
/// </summary>
public static class StationLayout
{
    public const float FloorY = -2.6f;
    /// <summary>The hall's extent: stations stand between the side walls, in front of the back wall.</summary>
    public const float HallMinX = -9.5f, HallMaxX = 36f, HallBackZ = 5.5f, HallFrontZ = -14f;
    public const float HallHeight = 8f;
    /// <summary>The evening sun through the windows; the round start puts it back here after the etching dims it.</summary>
    public static readonly Vector3 SunAngles = new(50f, -30f, 0f);
    public static readonly Vector3 Crucible = Vector3.Zero;
    // The crucible's cup around its origin (the tilt pivot): inner walls are colliders the pool's rim rays hit.
    public const float CrucibleInnerRadius = 0.75f;
    public const float CrucibleOuterRadius = 0.9f;
    public const float CrucibleBottomY = -0.9f;
    public const float CrucibleRimY = 0.3f;
    /// <summary>The crucible's opening: nuggets that reach it are counted.</summary>
    public const string CrucibleTriggerName = "CrucibleTrigger";
    /// <summary>The rock platform beside the crucible, sloping down towards it (+x).</summary>
    public static readonly Vector3 RockPlatform = new(-2.7f, 0.9f, 0f);
    /// <summary>The casting table below the crucible's lip on the pouring side.</summary>
    public static readonly Vector3 CastingTable = new(0f, -1.8f, -1.0f);
    public static readonly Vector3 Anvil = new(6f, -1.6f, 0f);
    public static readonly Vector3 EtchBench = new(12f, -1.6f, 0f);
    public static readonly Vector3 ShineWheel = new(18f, -1.6f, 0f);
    public static readonly Vector3 StrawMat = new(24f, -1.6f, 0f);
    public static readonly Vector3 ShowOff = new(30f, 0f, 0f);
    public static readonly Vector3 Shop = new(0f, -1.6f, 40f);
}

/// <summary>Physics layers of the scene.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Rocks = 8;
    public const int Nuggets = 9;
    public const int Sword = 10;
    /// <summary>Straw cut off the mat, tumbling away.</summary>
    public const int CutPieces = 11;
    public const int Tools = 12;
    public const int Shop = 13;
    public const int Crucible = 15;
    public const int StrawMat = 16;
}
