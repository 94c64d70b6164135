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

namespace Hollowmere.Game.Forge.Etching;

using Services = Hollowmere.Engine.Platform.Services;

// The etching bench: the chosen pattern lies on the blade under a paper stencil; the stylus reveals it
// pixel by pixel; at 99 % (or 10 s after 95 %) the clean pattern replaces the working copy, the paper
// peels and rips away, and the sword moves on to the grinding wheel.
public sealed partial class EtchingStation : Station
{
    public const string DidEtchKey = "DidEtch";
    public const string EtchTutorialText = "Hold & Drag across the blade to etch the pattern!";
    public const float pixelsToNearComplete = 0.95f;
    public const float pixelsToComplete = 0.99f;
    /// <summary>How long the pattern may sit at 95 % or more before it counts as done.</summary>
    public const float NearCompleteTimeout = 10f;
    /// <summary>Peel per second: the paper comes off in about 1.5 s.</summary>
    public const float PeelSpeed = 0.68f;
    public const float RipTime = 1f;
    public const float EtchToShineTime = 1f;
    public const int PatternLayer = Layers.Sword;
    const float PatternDepth = 0.01f;
    /// <summary>The blade style whose pattern is laid mirrored and shifted.</summary>
    public static readonly Vector3 MirroredPatternAngles = new(90f, 90f, 90f);
    public static readonly Vector3 MirroredPatternShift = Vector3.UnitX * 0.03f + Vector3.UnitY * 0.01f;
    /// <summary>Where the key light turns for the grinding wheel: from above and behind the camera, so the upright blade is lit.</summary>
    public static readonly Vector3 ShineLightAngles = new(30f, 10f, 0f);

    /// <summary>The pattern being etched or previewed.</summary>
    public static Sprite? CurrentEtchPattern;

    public GameObject? etchingTool;
    public float etchTimeSinceNearComplete;
    public Texture2D? workingPattern;
    public GameObject? currentPatternObject, currentStencilObject;
    public GameObject? currentPreviewPatternObject, currentPreviewStencilObject;
    /// <summary>Builds one paper stencil.</summary>
    public Template? paperTemplate;
    public float paperPeelAmount;
    public bool etchComplete;
    public float ripTime;
    public Animator? paperAnim;
    public int activePixelsInCurrentPattern;
    public bool showEtchTutorial;

    /// <summary>How far the light dims while the sword lies at the bench.</summary>
    public float dimForEtch = 0.6f;
    /// <summary>The sword's place on the bench.</summary>
    public Transform? etchItemPos;

    public EtchingStation(GameStageHandler line) : base(line) { }

    static readonly IReadOnlyList<GameStageHandler.Phase> phases = Array.AsReadOnly(new[] { GameStageHandler.Phase.Etching, GameStageHandler.Phase.EtchToShine });
    public override IReadOnlyList<GameStageHandler.Phase> Phases => phases;

    public override void RunPhase(GameStageHandler.Phase phase)
    {
        if (phase == GameStageHandler.Phase.Etching) EtchPhase();
        else EtchToShine();
    }

    EtchingTool? Stylus => etchingTool?.GetComponent<EtchingTool>();

    /// <summary>The share of the pattern revealed, 0..1 (1 for a pattern without visible pixels).</summary>
    public float EtchProgress => activePixelsInCurrentPattern > 0
        ? Math.Min(1f, EtchingTool.NumberOfActivePixelsDrawn / (float)activePixelsInCurrentPattern)
        : 1f;

    public static void ResetStatics() => CurrentEtchPattern = null;

    public static bool SameAngles(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Round start: nothing of the last etch stays on the sword.</summary>
    public override void ResetForRound()
    {
        EtchingTool.NumberOfActivePixelsDrawn = 0;
        SetEtchingPattern(-1);
        PreviewEtchPattern(-1);
        etchingTool?.SetActive(false);
        etchComplete = false;
        paperPeelAmount = ripTime = etchTimeSinceNearComplete = 0f;
        SetBladeCollidersEnabled(true);
    }

    // The hammer finds the blade through its thick colliders; at the bench they would stand above the
    // pattern and catch the stylus's ray, so they are off from the arrival until the paper is gone.
    void SetBladeCollidersEnabled(bool on)
    {
        if (Line.hammerItem == null) return;
        foreach (var blade in Line.hammerItem.blades)
            if (blade.GetComponent<BoxCollider>() is { } c) c.Enabled = on;
    }

    /// <summary>The sword has arrived at the bench: the stencil of the chosen pattern, the stylus, the dimmed light.</summary>
    internal void PrepareEtchingStation()
    {
        SetEtchingPattern(GameStageHandler.currentEtching);
        SetBladeCollidersEnabled(false);
        etchingTool?.SetActive(true);
        Stylus?.ResetPos();
        if (Line.sun != null) Line.sun.Intensity = dimForEtch;
        etchComplete = false;
        paperPeelAmount = ripTime = etchTimeSinceNearComplete = 0f;
        showEtchTutorial = Services.Prefs.GetInt(DidEtchKey, 0) != 1;
    }

    /// <summary>
    /// Lays pattern <paramref name="patternIndex"/> on the sword's blade under a fresh stencil, with nothing
    /// revealed yet; −1 only takes the last one away.
    /// </summary>
    public void SetEtchingPattern(int patternIndex)
    {
        Remove(ref currentPatternObject);
        Remove(ref currentStencilObject);
        paperAnim = null;
        workingPattern = null;
        if (patternIndex == -1) return;

        EtchingTool.FlipX = false;
        Line.currentItem?.SetEtchingPattern(patternIndex);
        var db = UpgradeDB.instance;
        var picture = db?.GetEtchPattern(patternIndex);
        var sword = Line.hammerItem;
        var blade = sword?.GetActiveBlade();
        if (picture == null || sword == null || blade == null)
        {
            CurrentEtchPattern = picture != null ? Sword.PatternSprite(picture) : null;
            return;
        }
        var pattern = Sword.PatternSprite(picture);
        CurrentEtchPattern = pattern;

        int bladeIndex = sword.GetActiveBladeIndex();
        var styles = db!.GetUpgradeByName(Sword.BladeStylesUpgrade);
        Vector3 a = styles?.GetEtchingAngleOffset(bladeIndex) ?? Vector3.Zero;
        float s = styles?.GetEtchingScaleOffset(bladeIndex) ?? 1f;
        // A style without a scale of its own keeps the pattern's width (and the brush a finite size).
        if (!(s > 0f)) s = 1f;
        Vector3 p = styles?.GetEtchingPositionOffset(bladeIndex) ?? Vector3.Zero;
        EtchingTool.AngleOffset = a.Y;
        EtchingTool.ScaleOffset = s;

        var go = new GameObject(parent: null, world: Line.World);
        go.Transform.SetParent(blade.Transform, keepWorldPose: true);
        var tex = pattern.Texture;
        workingPattern = WorkingPatternFor(tex);
        var sprite = new Sprite(workingPattern, pivot: new Vector2(0.5f), pixelsPerUnit: pattern.PixelsPerUnit, name: "Working Pattern");
        var sr = go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Color = Sword.PatternTint(sword.GetBladeTint());
            r.CastShadows = false;
        });
        var size = sr.DrawSize;
        SceneKit.AddBox(go, new Vector3(size.X, size.Y, PatternDepth));
        go.Layer = PatternLayer;
        go.Transform.LocalScale = new Vector3(s, 1f, 1f);
        go.Transform.LocalEulerAngles = a + new Vector3(90f, 0f, 0f);
        float es = sprite.WorldSize.Y / 2f;
        float eb = blade.GetComponent<MeshRenderer>()?.Mesh?.Bounds.Extents.Y ?? 0f;
        go.Transform.LocalPosition = p + Vector3.UnitZ * (es + 0.05f) + Vector3.UnitY * (eb + 0.001f);
        if (SameAngles(a, MirroredPatternAngles)) go.Transform.Position += MirroredPatternShift;
        go.Transform.SetParent(sword.Transform, keepWorldPose: true);
        currentPatternObject = go;

        EtchingTool.NumberOfActivePixelsDrawn = 0;
        activePixelsInCurrentPattern = CountVisiblePixels(tex);
        CreateStencilObject(blade, tex, s, a, es + 0.05f, eb + 0.001f, p);
    }

    // The last round's working picture: its pattern object is gone (and had shown the finished pattern since
    // the etch was done), so a pattern of the same size is etched into it again, cleared, instead of a new one.
    Texture2D? lastWorkingPattern;

    Texture2D WorkingPatternFor(Texture2D pattern)
    {
        var w = lastWorkingPattern;
        if (w == null || w.Width != pattern.Width || w.Height != pattern.Height)
            w = new Texture2D(pattern.Width, pattern.Height, "Working Pattern");
        w.Fill(new Color(0f, 0f, 0f, 0f));
        w.WrapMode = WrapMode.Clamp;
        w.Apply();
        lastWorkingPattern = w;
        return w;
    }

    /// <summary>Pixels with alpha 0.1 or more: the ones etching has to reveal.</summary>
    public static int CountVisiblePixels(Texture2D texture)
    {
        int n = 0;
        foreach (var c in texture.Pixels) if (c.A >= EtchingTool.MinAlpha) n++;
        return n;
    }

    public void CreateStencilObject(GameObject swordBlade, Texture2D patternTexture, float scaleOffset, Vector3 angleOffset,
        float lengthOffset, float heightOffset, Vector3 positionOffset)
    {
        if (paperTemplate == null || Line.hammerItem == null) return;
        var paper = paperTemplate.Instantiate(swordBlade.Transform);
        currentStencilObject = paper;
        paper.GetComponent<EtchPaper>()?.Show(patternTexture, CurrentEtchPattern?.PixelsPerUnit ?? EtchPatternPictures.PixelsPerUnit);
        var t = paper.Transform;
        t.LocalScale = new Vector3(scaleOffset, 1f, 1f);
        t.LocalEulerAngles = (currentPatternObject?.Transform.LocalEulerAngles ?? angleOffset + new Vector3(90f, 0f, 0f)) - new Vector3(90f, 0f, 0f);
        t.LocalPosition = positionOffset + Vector3.UnitZ * lengthOffset + Vector3.UnitY * heightOffset;
        t.SetParent(Line.hammerItem.Transform, keepWorldPose: true);
        if (SameAngles(angleOffset, MirroredPatternAngles))
        {
            EtchingTool.FlipX = true;
            t.LocalEulerAngles = Vector3.Zero;
            t.Position += MirroredPatternShift;
        }
        paperAnim = paper.GetComponent<Animator>();
        paperAnim?.SetFloat(EtchPaper.PeelParameter, 0f);
        paperAnim?.SetBool(EtchPaper.RipParameter, false);
    }

    /// <summary>The upgrade panel's look at pattern <paramref name="patternIndex"/> on the bench; −1 takes it away.</summary>
    public void PreviewEtchPattern(int patternIndex)
    {
        Remove(ref currentPreviewPatternObject);
        Remove(ref currentPreviewStencilObject);
        if (patternIndex == -1) return;
        var picture = UpgradeDB.instance?.GetEtchPattern(patternIndex);
        if (picture == null) return;
        var pattern = Sword.PatternSprite(picture);
        CurrentEtchPattern = pattern;

        var go = new GameObject(parent: null, world: Line.World);
        var sr = go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = pattern;
            r.Color = new Color(0f, 0f, 0f, 0.8f);
            r.CastShadows = false;
        });
        var size = sr.DrawSize;
        SceneKit.AddBox(go, new Vector3(size.X, size.Y, PatternDepth));
        go.Layer = PatternLayer;
        if (etchItemPos != null)
            go.Transform.Position = etchItemPos.Position - Vector3.UnitZ * 0.3f - Vector3.UnitY * 0.7f + Vector3.UnitX * 0.26f;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalEulerAngles = new Vector3(90f, 152f, 180f);
        currentPreviewPatternObject = go;
        CreateStencilObjectPatternParent(pattern.Texture, go);
    }

    public void CreateStencilObjectPatternParent(Texture2D patternTexture, GameObject patternObject)
    {
        if (paperTemplate == null) return;
        var paper = paperTemplate.Instantiate(patternObject.Transform);
        paper.GetComponent<EtchPaper>()?.Show(patternTexture, CurrentEtchPattern?.PixelsPerUnit ?? EtchPatternPictures.PixelsPerUnit);
        paper.Transform.LocalScale = Vector3.One;
        paper.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        paper.Transform.LocalPosition = Vector3.Zero;
        foreach (var r in paper.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadows = false;
        currentPreviewStencilObject = paper;
    }

    static void Remove(ref GameObject? go)
    {
        if (go != null && go.IsAlive) go.Destroy();
        go = null;
    }

    void EtchPhase()
    {
        var ui = LineUI.Current;
        if (!Line.upgradedThisPhase)
        {
            if (!LineUI.UpgradeMenuOpen && ui != null)
            {
                ui.ToggleUpgradeMode(true, true);
                ui.UpdateUpgradeButtons(Upgrade.Station.Etch);
            }
            return;
        }

        float dt = Time.DeltaTime;
        ForgeSounds.Stylus(!etchComplete && Input.Held ? Input.Position : null);
        if (!etchComplete)
        {
            int drawn = EtchingTool.NumberOfActivePixelsDrawn, total = activePixelsInCurrentPattern;
            if (drawn >= total * pixelsToComplete || etchTimeSinceNearComplete >= NearCompleteTimeout)
            {
                CompleteEtch(ui);
            }
            else
            {
                if (drawn >= total * pixelsToNearComplete) etchTimeSinceNearComplete += dt;
                if ((Master.Tutorial || showEtchTutorial) && ui != null)
                {
                    ui.UpdateRoundEndText(EtchTutorialText);
                    ui.PulseRoundEndText(true);
                }
            }
            return;
        }

        if (paperPeelAmount < 1f)
        {
            if (paperPeelAmount == 0f) ForgeSounds.PaperPeel();
            paperPeelAmount = Math.Min(1f, paperPeelAmount + PeelSpeed * dt);
            paperAnim?.SetFloat(EtchPaper.PeelParameter, paperPeelAmount);
            return;
        }
        if (ripTime < RipTime)
        {
            if (ripTime == 0f) ForgeSounds.PaperRip();
            paperAnim?.SetBool(EtchPaper.RipParameter, true);
            ripTime += dt;
            return;
        }
        FinishEtching(ui);
    }

    void CompleteEtch(ILineInterface? ui)
    {
        etchComplete = true;
        etchingTool?.SetActive(false);
        Line.Shining.grindWheel?.SetActive(true);
        if (currentPatternObject?.GetComponent<SpriteRenderer>() is { } sr && CurrentEtchPattern != null) sr.Sprite = CurrentEtchPattern;
        if (Master.Tutorial) ui?.UpdateRoundEndText("");
        else ui?.HideUpgradeButtons();
    }

    void FinishEtching(ILineInterface? ui)
    {
        Remove(ref currentStencilObject);
        paperAnim = null;
        SetBladeCollidersEnabled(true);
        Services.Prefs.SetInt(DidEtchKey, 1);
        showEtchTutorial = false;
        ui?.UpdateRoundEndText("");
        if (Line.hammerItem != null)
            foreach (var r in Line.hammerItem.GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadows = false;
        if (!Master.Tutorial) ui?.ShowUpgradeButtons(Upgrade.Station.Shine);
        if (Line.sun != null) Line.sun.Transform.LocalEulerAngles = ShineLightAngles;
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Shine, EtchToShineTime, Line.Shining.EtchToShineTransitionEnd);
        Line.currentPhase = GameStageHandler.Phase.EtchToShine;
    }

    void EtchToShine()
    {
        if (Line.hammerItem == null || etchItemPos == null || Line.Shining.shineItemPos == null) return;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        var item = Line.hammerItem.Transform;
        item.Position = Vector3.Lerp(etchItemPos.Position, Line.Shining.shineItemPos.Position, t);
        item.Rotation = Quaternion.Slerp(etchItemPos.Rotation, Line.Shining.shineItemPos.Rotation, t);
        if (Line.sun != null) Line.sun.Intensity = dimForEtch + (1f - dimForEtch) * t;
    }
}
