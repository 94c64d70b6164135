using System.Collections.Immutable;
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Sound;

namespace Hollowmere.Game.Forge.Cutting;

/// <summary>
/// The upright straw mat. Its cut map (64 columns × 256 rows, alpha 1 where straw stands) hides cut
/// straw in the mat's shader; where the sword passes through straw, everything above the cut line in each
/// crossed column falls away as one piece. Works in the physics step.
/// </summary>
public class StrawMat : Component
{
    public const int width = 64, height = 256;
    public const int maxCuts = 6;
    public const bool useTimeOut = true;
    public const float timeOutTime = 10f;
    public const float skipButtonTime = 3f;
    public const float deactivateTime = 1.5f;
    public const float pieceImpulse = 10f;
    public const float pieceFadeDelay = 0.5f;
    public const string ForgeSuccessText = "Forge Success!";

    public bool cameFromShop;
    public bool active;
    public Vector3 lastPoint;
    public GameObject? currentSwordObj;
    public GameObject? swordObj;
    public MeshSwitcher? meshSwitcher;
    public MeshRenderer? meshRenderer;
    public BoxCollider? matCollider;
    public Material? strawMat;
    public Texture2D? currentCutMap, lastCutMap;
    public float curLowestY = 1f, curHighestY;
    public float lastLowestY = 1f;
    public GameObject? currentCutPiece;
    public GameObject? currentPatternObject;
    public Vector2 lastInputPos, cutDir;
    public List<GameObject> cutPieces = new();
    public int cutCount;
    public float timeSinceLastCut;
    public float timeSinceStart;
    public bool showedSkip;
    public bool deactivated;
    public float timeSinceDeactivated;
    public GameObject? skipButton;
    public Transform? swordStartPos;
    /// <summary>
    /// The sword's resting turn in front of the mat (blade pointing along +x, flat to the camera); the turn
    /// towards the finger's lead is about z on top of it.
    /// </summary>
    public Quaternion swordBaseRotation = Quaternion.Identity;

    static readonly Color Straw = new(0f, 0f, 0f, 1f);
    static readonly Color Cut = new(0f, 0f, 0f, 0f);

    protected override void Start()
    {
        meshSwitcher = GetComponent<MeshSwitcher>();
        meshRenderer = GetComponent<MeshRenderer>();
        matCollider = GetComponent<BoxCollider>();
        if (meshRenderer?.Material is { } shared)
        {
            strawMat = new Material(shared);
            meshRenderer.Material = strawMat;
        }
        currentSwordObj ??= swordObj;
        // A run's maps are made with the mat rather than at the first cuts: each is a large array, and
        // making one mid-stroke can stall the frame while the collector makes room.
        while (spareMaps.Count < SpareMapsAhead) spareMaps.Push(NewMap());
        MakeNewCutMap();
    }

    /// <summary>A fresh mat: every texel straw, no pieces, the sword at its start.</summary>
    public void MakeNewCutMap()
    {
        ResetRun();
        ClearCutPieces();

        meshSwitcher?.SwitchMesh(false);
        if (matCollider != null && meshRenderer != null)
        {
            float h = meshRenderer.Bounds.Size.Y;
            matCollider.Center = new Vector3(0f, h * 0.5f, 0f);
            matCollider.Size = new Vector3(1f, MathF.Max(h, MinColliderHeight), 1f);
        }
        lastLowestY = 1f;
        curLowestY = 1f;
        curHighestY = 0f;

        // The pieces are gone: the mat's own two maps are spares too, not garbage.
        if (currentCutMap != null) spareMaps.Push(currentCutMap);
        if (lastCutMap != null && !ReferenceEquals(lastCutMap, currentCutMap)) spareMaps.Push(lastCutMap);
        currentCutMap = FreshMap();
        currentCutMap.Fill(Straw);
        lastCutMap = FreshMap();
        lastCutMap.Fill(Straw);
        currentCutMap.Apply();
        UpdateMaterialTex();

        if (currentSwordObj != null && swordStartPos != null)
            currentSwordObj.Transform.SetPositionAndRotation(swordStartPos.Position, swordStartPos.Rotation);
    }

    // A box needs some thickness: a cut right at the previous line leaves a sliver, not a hole in physics.
    const float MinColliderHeight = 0.01f;

    /// <summary>Cutting during a round, with the line's sword.</summary>
    public void ActivateStation(GameObject sword)
    {
        cameFromShop = false;
        swordObj?.SetActive(false);
        currentSwordObj = sword;
        Activate();
    }

    /// <summary>A test cut from the shop with the mat's own display sword.</summary>
    public void GoToStation()
    {
        cameFromShop = true;
        LineUI.Current?.SwitchToCutUI();
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Cut, 1f, Activate);
        MakeNewCutMap();
    }

    /// <summary>The display sword shows <paramref name="item"/>'s blade, hilt, colour and pattern.</summary>
    public void SetSword(ForgedItem item)
    {
        if (swordObj == null) return;
        currentSwordObj = swordObj;
        swordObj.SetActive(true);
        swordObj.Transform.LocalScale = Vector3.One;
        if (swordObj.GetComponent<Sword>() is { } sword)
        {
            sword.SetSwordAndHilt(item.blade, item.hilt);
            sword.SetColor(item.GetEndColor());
        }
        SetEtchingPattern(item.etching);
        swordObj.Transform.LocalScale = new Vector3(0.65f);
    }

    /// <summary>Lays an etched pattern on the display sword; a negative index lays none.</summary>
    public void SetEtchingPattern(int patternIndex)
    {
        if (patternIndex < 0) return;
        currentPatternObject?.Destroy();
        currentPatternObject = null;
        var sword = currentSwordObj?.GetComponent<Sword>();
        if (sword == null) return;
        var pattern = sword.SetPattern(patternIndex);
        // The display sword only shows its pattern; nothing is etched here, so it needs no collider.
        pattern?.GetComponent<BoxCollider>()?.DestroyComponent();
        currentPatternObject = pattern;
    }

    public void SkipCut()
    {
        timeSinceDeactivated = deactivateTime;
        Deactivate();
    }

    void Activate()
    {
        ResetRun();
        active = true;
        if (Camera.Main is { } cam) restView = cam.Transform.Rotation;
    }

    // How the camera looks at the mat when the run begins; between cuts it turns back to it.
    Quaternion? restView;

    // The counters and clocks of one run at the mat, and the skip button put away.
    void ResetRun()
    {
        timeSinceDeactivated = 0f;
        cutCount = 0;
        timeSinceLastCut = 0f;
        timeSinceStart = 0f;
        showedSkip = false;
        deactivated = false;
        lastPoint = Vector3.Zero;
        skipButton?.SetActive(false);
    }

    void Deactivate()
    {
        active = false;
        deactivated = true;
        skipButton?.SetActive(false);
    }

    void ClearCutPieces()
    {
        foreach (var piece in cutPieces) if (piece.IsAlive) piece.Destroy();
        if (currentCutPiece is { IsAlive: true }) currentCutPiece.Destroy();
        ReclaimMaps();
        cutPieces.Clear();
        currentCutPiece = null;
    }

    void UpdateMaterialTex() => strawMat?.SetTexture(ShaderProperties.CutMap, currentCutMap);

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (active) ActiveStep(dt);
        else if (deactivated) WindDownStep(dt);
    }

    void ActiveStep(float dt)
    {
        timeSinceStart += dt;
        if (timeSinceStart >= skipButtonTime && !showedSkip)
        {
            skipButton?.SetActive(true);
            showedSkip = true;
        }
        // A press kept from the station before does nothing here, so it does not use up the time for a cut either.
        if (!Input.HeldFromBefore) timeSinceLastCut += dt;
        if (useTimeOut && timeSinceLastCut >= timeOutTime)
        {
            Deactivate();
            return;
        }
        if (!Input.Held || currentSwordObj == null)
        {
            EndPass();
            BetweenCuts(dt);
            return;
        }

        var cam = Camera.Main;
        if (cam == null) return;
        cutDir = Input.Position - lastInputPos;
        ForgeSounds.Swing(cutDir, dt);
        // The view turns after a finger, which hides what is under it; a drawn pointer shows where the cut
        // goes, and a turning view would slide the straw out from under it.
        var ray = Input.PointerVisible ? cam.ScreenPointToRay(Input.Position) : LookAtTouch(cam);

        Vector3 target = ray.GetPoint(8f);
        var sword = currentSwordObj.Transform;
        MoveSwordTowards(sword, target, dt);

        Vector3 e = sword.Position;
        float angle = MathF.Atan2(target.Y - e.Y, target.X - e.X) * (180f / MathF.PI);
        var towards = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f) * swordBaseRotation;
        sword.Rotation = Quaternion.Slerp(sword.Rotation, towards, dt * 10f);

        Stroke(e);
        lastInputPos = Input.Position;
    }

    /// <summary>
    /// Between cuts the view turns back to the mat, and where the pointer is drawn (a mouse) the sword waits
    /// under it, in front of the straw, so it is where the next cut starts and never left out of the picture.
    /// </summary>
    void BetweenCuts(float dt)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        if (restView is { } rest) cam.Transform.Rotation = Quaternion.Slerp(cam.Transform.Rotation, rest, MathF.Min(dt * 3f, 1f));
        if (!Input.PointerVisible || currentSwordObj == null) return;
        var sword = currentSwordObj.Transform;
        MoveSwordTowards(sword, cam.ScreenPointToRay(Input.Position).GetPoint(8f), dt);
        sword.Rotation = Quaternion.Slerp(sword.Rotation, swordStartPos?.Rotation ?? swordBaseRotation, MathF.Min(dt * 10f, 1f));
    }

    // The sword follows the pointer's point a little behind, in front of the straw and never below its foot.
    void MoveSwordTowards(Transform sword, Vector3 target, float dt)
    {
        Vector3 p = Vector3.Lerp(sword.Position, target, MathF.Min(dt * 10f, 1f));
        Vector3 mat = Transform.Position;
        p.Y = MathF.Max(p.Y, mat.Y + 0.1f);
        p.Z = mat.Z - 1f;
        sword.Position = p;
    }

    /// <summary>Cuts along the straight line from the last held point to <paramref name="e"/>, one step per column crossed.</summary>
    internal void Stroke(Vector3 e)
    {
        float travel = Vector3.Distance(lastPoint, e);
        if (travel > 0f)
        {
            if (lastPoint == Vector3.Zero) MakeCut(e);
            else
            {
                float matWidth = meshRenderer?.Bounds.Size.X ?? 1f;
                float step = 1f / (travel / matWidth * width);
                if (!(step > 0f) || float.IsInfinity(step)) step = 1f;
                for (float f = 0f; f < 1f; f += step)
                {
                    var p = Vector3.Lerp(lastPoint, e, f);
                    MakeCut(p);
                    if (currentCutPiece != null && OutOfThePass(p))
                    {
                        FinishCut();
                        break;
                    }
                }
            }
        }
        // A finished cut starts the next stroke afresh; so does the step after the sixth cut.
        lastPoint = e;
    }

    Ray LookAtTouch(Camera cam)
    {
        var ray = cam.ScreenPointToRay(Input.Position);
        var look = new Vector3(ray.GetPoint(2f).X, ray.GetPoint(3f).Y - 1f, Transform.Position.Z);
        cam.Transform.LookAt(look, Vector3.UnitY);
        return ray;
    }

    void WindDownStep(float dt)
    {
        if (currentSwordObj != null && swordStartPos != null)
            currentSwordObj.Transform.Position = Vector3.Lerp(currentSwordObj.Transform.Position, swordStartPos.Position, MathF.Min(dt * 10f, 1f));
        timeSinceDeactivated += dt;
        if (timeSinceDeactivated < deactivateTime)
        {
            if (Camera.Main is { } cam && !Input.PointerVisible) LookAtTouch(cam);
            return;
        }

        var moves = CamTransitionController.instance;
        // The camera has been turning after the finger: the move leaves from where it looks now, not
        // from the mat's viewpoint, so it does not jump.
        if (moves != null) moves.currentPosition = CamTransitionController.CamPosition.Unknown;
        if (cameFromShop)
        {
            moves?.Transition(CamTransitionController.CamPosition.Shop, 1f, () =>
            {
                ClearCutPieces();
                LineUI.Current?.SwitchToShopUI();
            });
        }
        else
        {
            var line = GameStageHandler.instance;
            moves?.Transition(CamTransitionController.CamPosition.ShowOff, 1f, () =>
            {
                ClearCutPieces();
                GameStageHandler.instance?.Cutting.CutToShowOffTransition();
            });
            if (line != null) line.currentPhase = GameStageHandler.Phase.CutToShowOff;
            var ui = LineUI.Current;
            ui?.UpdateRoundEndText(ForgeSuccessText);
            ForgeSounds.Success();
            ui?.PulseRoundEndText(true);
        }
        deactivated = false;
    }

    /// <summary>Where a world point falls on the mat's cut map (0 … 1 on both axes when it is on the mat).</summary>
    public Vector2 GetTexCoords(Vector3 worldPos)
    {
        if (meshRenderer == null) return new Vector2(-1f);
        var b = meshRenderer.Bounds;
        Vector3 s = b.Size, ext = b.Extents, p = Transform.Position, up = Transform.Up;
        float u = (worldPos.X - p.X + ext.X - s.Y * up.X * 0.5f) / s.X;
        float v = (worldPos.Y - p.Y + ext.Y - s.Y * up.Y * 0.5f) / s.Y;
        return new Vector2(u, v);
    }

    static bool OnMat(Vector2 uv) => uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;

    static (int c, int r) Texel(Vector2 uv) =>
        (Math.Min((int)MathF.Floor(uv.X * width), width - 1), Math.Min((int)MathF.Floor(uv.Y * height), height - 1));

    void MakeCut(Vector3 worldPos)
    {
        var uv = GetTexCoords(worldPos);
        if (!OnMat(uv) || currentCutMap == null) return;
        var (c, r) = Texel(uv);
        if (currentCutMap.GetPixel(c, r).A == 0f) return;

        timeSinceLastCut = 0f;
        curLowestY = MathF.Min(curLowestY, uv.Y);
        curHighestY = MathF.Max(curHighestY, uv.Y);
        for (int row = r; row < height; row++) currentCutMap.SetPixel(c, row, Cut);
        currentCutMap.Apply();

        if (currentCutPiece != null) return;
        var piece = GameObject.Instantiate(GameObject, Transform.Position, Transform.Rotation, Transform.Parent,
            keep: comp => comp is not StrawMat && comp is not Collider);
        piece.Name = "Cut Piece";
        piece.Layer = Layers.CutPieces;
        if (piece.GetComponent<MeshRenderer>() is { } r2 && strawMat != null)
        {
            var m = new Material(strawMat);
            m.SetInt(ShaderProperties.Invert, 1);
            m.SetTexture(ShaderProperties.LastMap, lastCutMap);
            m.RenderQueue = strawMat.RenderQueue + 1;
            r2.Material = m;
            pieceMaterials.Add((piece, m));
        }
        currentCutPiece = piece;
        cutPieces.Add(piece);
        meshSwitcher?.SwitchMesh(false);
        piece.GetComponent<MeshSwitcher>()?.SwitchMesh(false);
        if (!LineUI.VibrationsOff) Haptics.Medium();
    }

    // Every cut copies the map; the copies of pieces that have faded away are used again rather than
    // left to the collector, whose sweeps of these large arrays would stall a frame.
    readonly Stack<Texture2D> spareMaps = new();

    /// <summary>The maps a run of cuts in quick succession holds at once: the mat's two and one a piece.</summary>
    const int SpareMapsAhead = maxCuts + 2;

    static Texture2D NewMap() => new(width, height, "Cut Map");

    Texture2D FreshMap()
    {
        var map = spareMaps.Count > 0 ? spareMaps.Pop() : NewMap();
        map.FilterMode = FilterMode.Point;
        map.WrapMode = WrapMode.Repeat;
        return map;
    }

    Texture2D CopyOfCurrentMap()
    {
        var copy = FreshMap();
        currentCutMap!.Pixels.CopyTo(copy.Pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>Takes back the maps of pieces that are gone, unless the mat or a piece still shows them.</summary>
    void ReclaimMaps()
    {
        var inUse = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        if (currentCutMap != null) inUse.Add(currentCutMap);
        if (lastCutMap != null) inUse.Add(lastCutMap);
        foreach (var (piece, m) in pieceMaterials)
            if (piece.IsAlive)
                foreach (var name in MapProperties)
                    if (m.GetTexture(name) is { } t) inUse.Add(t);
        foreach (var (piece, m) in pieceMaterials)
        {
            if (piece.IsAlive) continue;
            foreach (var name in MapProperties)
            {
                if (m.GetTexture(name) is not { } t) continue;
                m.SetTexture(name, null);
                if (inUse.Add(t)) spareMaps.Push(t);
            }
        }
        pieceMaterials.RemoveAll(p => !p.piece.IsAlive);
    }

    // The materials of the pieces, kept here because a piece that is gone no longer answers for its parts.
    readonly List<(GameObject piece, Material material)> pieceMaterials = new();

    static readonly ImmutableArray<string> MapProperties = [ShaderProperties.CutMap, ShaderProperties.LastMap];

    /// <summary>
    /// How far above the straw that stood before a cut the blade must come before the cut is over: a blade
    /// wavering along an earlier cut's line stays in one pass instead of taking a sliver at every dip.
    /// </summary>
    public const float PassClearance = 0.06f;

    /// <summary>
    /// Whether the blade has come out of the straw this pass went into: off the mat's sides or foot, or
    /// clearly above the straw that stood in its column before the pass began.
    /// </summary>
    bool OutOfThePass(Vector3 checkPoint)
    {
        var uv = GetTexCoords(checkPoint);
        if (uv.X < 0f || uv.X > 1f || uv.Y < 0f || lastCutMap == null) return true;
        var (c, _) = Texel(new Vector2(uv.X, Math.Clamp(uv.Y, 0f, 1f)));
        int top = -1;
        for (int row = height - 1; row >= 0; row--)
            if (lastCutMap.GetPixel(c, row).A > 0f) { top = row; break; }
        return uv.Y * height > top + 1 + PassClearance * height;
    }

    /// <summary>The finger is off the screen: a pass still in the straw ends, and the next press starts afresh.</summary>
    void EndPass()
    {
        if (currentCutPiece != null) FinishCut();
        lastPoint = Vector3.Zero;
    }

    void FinishCut()
    {
        var piece = currentCutPiece;
        if (piece == null || currentCutMap == null) return;
        ForgeSounds.StrawCut();
        meshSwitcher?.SwitchMesh(false);
        var switcher = piece.GetComponent<MeshSwitcher>();
        switcher?.SwitchMesh(true);

        var pieceCollider = piece.AddComponent<BoxCollider>();
        Invoke(() => { if (piece.IsAlive && piece.GetComponent<Fader>() == null) piece.AddComponent<Fader>(); }, pieceFadeDelay);

        float h = piece.GetComponent<MeshRenderer>()?.Bounds.Size.Y ?? 1f;
        float band = MathF.Max((lastLowestY - curLowestY) * h, MinColliderHeight);
        pieceCollider.Size = new Vector3(1f, band, 1f);
        pieceCollider.Center = new Vector3(0f, band * 0.5f + curLowestY * h, 0f);
        if (matCollider != null)
        {
            matCollider.Size = new Vector3(1f, MathF.Max(curHighestY * h, MinColliderHeight), 1f);
            matCollider.Center = new Vector3(0f, curHighestY * h * 0.5f, 0f);
        }

        var body = piece.AddComponent<Rigidbody>();
        var dir = new Vector3(cutDir.X, cutDir.Y, 0f);
        Vector3 push = dir.Length() > 0.00001f ? Vector3.Normalize(dir) * pieceImpulse : Vector3.Zero;
        body.AddForce(push, ForceMode.Impulse);
        body.AddTorque(push, ForceMode.Impulse);

        currentCutPiece = null;
        ReclaimMaps();
        // The straw as it stands now is both what the piece leaves behind and where the next cut starts
        // from: one copy serves both, as neither is drawn on again.
        lastCutMap = CopyOfCurrentMap();
        if (piece.GetComponent<MeshRenderer>()?.Material is { } pm) pm.SetTexture(ShaderProperties.CutMap, lastCutMap);

        lastLowestY = curLowestY;
        curHighestY = 0f;
        cutCount++;
        lastPoint = Vector3.Zero;
        if (cutCount >= maxCuts) Deactivate();
    }
}
