using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The visual model of one sword: every blade and hilt shape as a child, exactly one of each shown,
/// tinted with the sword's colour. Used on the forging line, on the rack and as the casting mould.
/// </summary>
public partial class Sword : Component
{

    public List<GameObject> blades = new();
    public List<GameObject> hilts = new();
    public int activeBlade = -1;
    public int activeHilt = -1;
    public BoxCollider? bigCollider;
    public bool swordCollidersOn;

    protected override void Start() => StartUp();

    /// <summary>Runs once when the sword starts; the mould overrides it with nothing.</summary>
    protected virtual void StartUp()
    {
        if (bigCollider != null) bigCollider.Enabled = false;
        swordCollidersOn = true;
    }

    bool InRange => activeBlade >= 0 && activeBlade < blades.Count && activeHilt >= 0 && activeHilt < hilts.Count;

    public void SetSwordAndHilt(int blade, int hilt)
    {
        if (InRange)
        {
            blades[activeBlade].SetActive(false);
            hilts[activeHilt].SetActive(false);
        }
        if (blades.Count == 0 || hilts.Count == 0) return;
        activeBlade = Math.Clamp(blade, 0, blades.Count - 1);
        activeHilt = Math.Clamp(hilt, 0, hilts.Count - 1);
        blades[activeBlade].SetActive(true);
        hilts[activeHilt].SetActive(true);
        OnShapesShown();
    }

    /// <summary>Runs after <see cref="SetSwordAndHilt"/> has shown a blade and a hilt.</summary>
    protected virtual void OnShapesShown() { }

    public void SetColor(Vector4 color)
    {
        if (!InRange) return;
        SetTint(blades[activeBlade], color);
        SetTint(hilts[activeHilt], color);
    }

    static void SetTint(GameObject shape, Vector4 color)
    {
        var material = shape.GetComponent<MeshRenderer>()?.Material;
        material?.SetColor(ShaderProperties.MainTextureTint, color);
    }

    public GameObject? GetActiveBlade() => InRange ? blades[activeBlade] : null;
    public GameObject? GetActiveHilt() => InRange ? hilts[activeHilt] : null;
    public int GetActiveBladeIndex() => InRange ? activeBlade : 0;
    public int GetActiveHiltIndex() => InRange ? activeHilt : 0;

    /// <summary>How much taller the shown hilt is than hilt 0, so tall hilts don't sink into the rack.</summary>
    public float GetVerticalOffsetForRack()
    {
        if (!InRange) return 0f;
        return HeightOf(hilts[activeHilt]) - HeightOf(hilts[0]);
    }

    static float HeightOf(GameObject shape) => shape.GetComponent<MeshRenderer>()?.Bounds.Size.Y ?? 0f;

    /// <summary>The depth of a blade; 0 for blade 0 and for indices outside the list.</summary>
    public float GetBladeLength(int blade)
    {
        if (blade <= 0 || blade >= blades.Count) return 0f;
        return blades[blade].GetComponent<MeshRenderer>()?.Bounds.Size.Z ?? 0f;
    }

    public float GetBladeLengthDifference(int blade) => GetBladeLength(blade) - GetBladeLength(0);

    /// <summary>The current tint of the shown blade, or white.</summary>
    public Vector4 GetBladeTint()
    {
        var material = GetActiveBlade()?.GetComponent<MeshRenderer>()?.Material;
        return material != null && material.IsSet(ShaderProperties.MainTextureTint) ? material.GetColor(ShaderProperties.MainTextureTint) : Vector4.One;
    }
}
