using System.Numerics;

namespace Hollowmere.Game.Data;

public partial class ForgedItem
{
    public void AddMaterial(ForgeMaterial m) => materials.Add(m);

    public void AddMaterials(ForgeMaterial m, int count)
    {
        for (int i = 0; i < count; i++) materials.Add(m);
    }

    public void AddMaterials(IEnumerable<ForgeMaterial> list)
    {
        foreach (var m in list) materials.Add(m);
    }

    /// <summary>Base value: the materials' values times the blade and hilt factor (at least 1).</summary>
    public double GetValue()
    {
        double sum = 0;
        foreach (var m in materials) sum += m.value;
        // Single precision on purpose: prices of saved swords must not shift by a rounding step.
        float styles = (UpgradeDB.GetBladeValue(blade) * 0.1f + UpgradeDB.GetHiltValue(hilt) * 0.1f) * 0.5f;
        return sum * Math.Max(1f, styles);
    }

    /// <summary>Average rarity rounded half to even (1.5 → 2, 2.5 → 2); 0 for an empty item.</summary>
    public int GetRarity()
    {
        if (materials.Count == 0) return 0;
        int sum = 0;
        foreach (var m in materials) sum += m.rarity;
        int rounded = (int)MathF.Round(sum / (float)materials.Count, MidpointRounding.ToEven);
        return Math.Max(0, rounded);
    }

    /// <summary>Each distinct material (by identity) → its share of the entries, in order of first appearance.</summary>
    public Dictionary<ForgeMaterial, float> GetComposition()
    {
        var counts = new Dictionary<ForgeMaterial, int>(ReferenceEqualityComparer.Instance);
        var order = new List<ForgeMaterial>();
        foreach (var m in materials)
        {
            if (counts.TryGetValue(m, out int n)) counts[m] = n + 1;
            else { counts[m] = 1; order.Add(m); }
        }
        var result = new Dictionary<ForgeMaterial, float>(ReferenceEqualityComparer.Instance);
        foreach (var m in order) result[m] = counts[m] / (float)materials.Count;
        return result;
    }

    public int GetNumberOfMaterial(string materialName)
    {
        int n = 0;
        foreach (var m in materials) if (m.name == materialName) n++;
        return n;
    }

    public List<string> GetMaterialNames()
    {
        var names = new List<string>(materials.Count);
        foreach (var m in materials) names.Add(m.name);
        return names;
    }

    /// <summary>
    /// The molten colour: every entry's red, green and blue averaged, alpha 1. An item without metal
    /// has no colour of its own and reads as opaque black rather than NaN.
    /// </summary>
    public Vector4 GetEndColor()
    {
        if (materials.Count == 0) return new Vector4(0, 0, 0, 1);
        Vector3 sum = Vector3.Zero;
        foreach (var m in materials) sum += new Vector3(m.color.X, m.color.Y, m.color.Z);
        sum /= materials.Count;
        return new Vector4(sum, 1f);
    }

    public void SetBladeAndHilt(int blade, int hilt)
    {
        this.blade = blade;
        this.hilt = hilt;
    }

    public void SetEtchingPattern(int pattern) => etching = pattern;
}
