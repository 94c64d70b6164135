/*
 * Fills one catalogue row from a material, choosing between the revealed and the concealed look by
 * a flag in the stored preferences. The flag is read anew on each fill, so a row changes after a
 * discovery only when it is filled again. Each widget is optional and is skipped when missing.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.UI.Widgets;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>One row of the materials catalogue: hidden ("???") until the material is found, then its name, value and rarity.</summary>
public class MaterialEntry : Component
{
    public static readonly Vector4 UnknownOre = new(0.5f, 0.5f, 0.5f, 1f);

    public ForgeMaterial? forgeMaterial;
    public Image? oreImage;
    public Label? matNameTxt, matValueTxt, matRarityText;
    public GameObject? notYetSeenBlocker, newBand;
    RectTransform? rectTransform;
    public RectTransform? rt { get => rectTransform ??= GetComponent<RectTransform>(); set => rectTransform = value; }

    /// <summary>
    /// The key is the material's name plus "Seen", so renaming a material loses its found state; a
    /// missing key counts as not found.
    /// </summary>
    public static bool Found(ForgeMaterial material) => Services.Prefs.GetInt(material.name + "Seen", 0) == 1;

    /// <summary>
    /// With fromUpdate true the material is drawn but not remembered, so a later UpdateEntry still
    /// draws the earlier one.
    /// </summary>
    public void SetUpEntry(ForgeMaterial material, bool fromUpdate)
    {
        if (Found(material))
        {
            if (matNameTxt != null) matNameTxt.Text = material.name;
            if (matValueTxt != null) matValueTxt.Text = "Value: " + material.value.ToString("N0", NumberFormat.Culture);
            if (matRarityText != null)
            {
                var ui = UIHandler.instance;
                // A rarity outside 0 to 3, or beyond the colour list, leaves the label's colour as
                // it was; its text is written regardless.
                if (ui != null && material.rarity >= 0 && material.rarity <= 3 && material.rarity < ui.rarityColors.Count)
                    matRarityText.Color = ui.rarityColors[material.rarity];
                matRarityText.Text = RarityMarks.Label(material.rarity);
            }
            // Forces full opacity, whatever alpha the material's colour carries.
            if (oreImage != null) oreImage.Color = material.color with { W = 1f };
            notYetSeenBlocker?.SetActive(false);
            newBand?.SetActive(UIHandler.NewMaterials.Contains(material.name));
        }
        else
        {
            if (matNameTxt != null) matNameTxt.Text = "???";
            if (matValueTxt != null) matValueTxt.Text = "Value: ???";
            if (matRarityText != null) matRarityText.Text = "";
            if (oreImage != null) oreImage.Color = UnknownOre;
            notYetSeenBlocker?.SetActive(true);
        }
        if (!fromUpdate) forgeMaterial = material;
    }

    public void UpdateEntry()
    {
        // Does nothing until a material with a non-empty name has been stored.
        if (forgeMaterial is { name.Length: > 0 } m) SetUpEntry(m, false);
    }
}
