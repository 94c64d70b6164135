using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>An ore nugget: hidden in a rock, then free, then in the crucible until it melts.</summary>
public partial class OreNugget : Component, ITriggerHandler
{
    /// <summary>Set when mining completes: every nugget still outside the crucible removes itself and its rock.</summary>
    public static bool SelfDestruct;

    /// <summary>Radius of the nugget's mesh and collider before the uniform nugget scale.</summary>
    public const float MeshRadius = 0.5f;

    public ForgeMaterial? forgeMaterial;
    public bool rockDestroyed;
    public MeshRenderer? mr;
    public Transform? rock;
    public PhysicsMaterial? physicMaterial;
    public bool triggerEntered;

    protected override void Awake() => mr ??= GetComponent<MeshRenderer>();

    /// <summary>Takes the material and shows its colour.</summary>
    public void SetMaterial(ForgeMaterial material)
    {
        forgeMaterial = material;
        mr?.Material?.SetColor(ShaderProperties.MainTextureTint, material.color);
    }

    /// <summary>The rock has no fragments left: the nugget drops out, and a first find is announced.</summary>
    public void SetRockDestroyed()
    {
        if (rockDestroyed) return;
        RemoveRock();
        rockDestroyed = true;

        GameObject.AddComponent<SphereCollider>(c => { c.Radius = MeshRadius; c.Material = physicMaterial; });
        GameObject.AddComponent<Rigidbody>();

        if (!Master.Tutorial) AnnounceDiscovery();
    }

    void AnnounceDiscovery()
    {
        var material = forgeMaterial;
        if (material == null || string.IsNullOrEmpty(material.name)) return;
        string key = material.name + "Seen";
        var prefs = Services.Prefs;
        if (prefs.GetInt(key, 0) == 1) return;
        prefs.SetInt(key, 1);
        UIHandler.NewMaterials.Add(material.name);
        var ui = UIHandler.instance;
        if (ui == null) return;
        ui.ShowFadeMessage(DiscoveryText(material), 1.5f);
        ui.ShowLedgerAlert();
        ui.UpdateMaterialEntry(material.name);
    }

    /// <summary>"Discovered Tin - Common\nValue: 5": the fade message of a material's first find.</summary>
    public static string DiscoveryText(ForgeMaterial material) =>
        "Discovered " + material.name + " - " + Master.GetItemRarityName(material.rarity)
        + "\nValue: " + material.value.ToString("N0", NumberFormat.Culture);

    protected override void Update()
    {
        if (SelfDestruct && !triggerEntered)
        {
            if (!rockDestroyed) RemoveRock();
            GameObject.Destroy();
            return;
        }
        if (!rockDestroyed)
        {
            if (rock != null && rock.GameObject.IsAlive) Transform.Position = rock.Position;
        }
    }

    void RemoveRock()
    {
        var breakable = rock?.GameObject.GetComponent<BreakableRock>();
        if (breakable == null) return;
        if (GameStageHandler.instance is { } line) line.Mining.RemoveAndDestroyRock(breakable);
        else breakable.GameObject.Destroy();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (triggerEntered || other.Name != StationLayout.CrucibleTriggerName) return;
        // A nugget that arrives after the crucible is full is one too many: it goes, as those outside do.
        if (SelfDestruct)
        {
            GameObject.Destroy();
            return;
        }
        triggerEntered = true;
        MiningStation.HandOverNugget(this);
    }

    /// <summary>Glows with the heat and shrinks away as it melts; gone at melt 1.</summary>
    public void Melt(float heat, float melt)
    {
        mr?.Material?.SetFloat(ShaderProperties.Heat, heat);
        if (melt > 0f)
        {
            float s = BreakableRock.oreNuggetSize * (1f - MathF.Min(melt, 1f));
            Transform.LocalScale = new Vector3(s);
        }
        if (melt >= 1f)
        {
            GameStageHandler.instance?.Mining.oreNuggets.Remove(this);
            GameObject.Destroy();
        }
    }
}
