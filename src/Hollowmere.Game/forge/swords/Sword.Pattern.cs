using Hollowmere.Game.Forge.Etching;
using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Forge.Swords;

public partial class Sword
{
    public const string BladeStylesUpgrade = "Blade Styles";

    // One texture per pattern picture, however many swords show it.
    static readonly ConditionalWeakTable<PatternPicture, Sprite> patternSprites = new();

    /// <summary>The sprite of a pattern picture (made once per picture).</summary>
    public static Sprite PatternSprite(PatternPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return patternSprites.GetValue(picture, p =>
        {
            var tex = new Texture2D(p.Width, p.Height, "Pattern " + p.Name) { WrapMode = WrapMode.Clamp };
            var pixels = tex.Pixels;
            for (int y = 0; y < p.Height; y++)
                for (int x = 0; x < p.Width; x++)
                {
                    int i = (y * p.Width + x) * 4;
                    pixels[y * p.Width + x] = Color.FromBytes(p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2], p.Pixels[i + 3]);
                }
            tex.Apply();
            return new Sprite(tex, pixelsPerUnit: p.PixelsPerUnit, name: p.Name);
        });
    }

    /// <summary>The blade's tint a quarter of the way to white: the etched lines read lighter than the steel.</summary>
    public static Vector4 PatternTint(Vector4 bladeTint) => bladeTint + (Vector4.One - bladeTint) * 0.25f;

    /// <summary>
    /// Lays etching pattern <paramref name="patternIndex"/> (clamped into the catalogue) onto the shown blade,
    /// placed by the blade style's etching offsets. Every call adds a pattern; none is removed.
    /// Answers the pattern object, or none when there is no catalogue, no pattern or no blade to lay it on.
    /// </summary>
    public GameObject? SetPattern(int patternIndex)
    {
        var db = UpgradeDB.instance;
        var picture = db?.GetEtchPattern(patternIndex);
        if (db == null || picture == null || blades.Count == 0) return null;
        int bladeIndex = InRange ? activeBlade : 0;
        var blade = blades[bladeIndex];

        var styles = db.GetUpgradeByName(BladeStylesUpgrade);
        Vector3 angleOffset = styles?.GetEtchingAngleOffset(bladeIndex) ?? Vector3.Zero;
        float scaleOffset = styles?.GetEtchingScaleOffset(bladeIndex) ?? 1f;
        if (!(scaleOffset > 0f)) scaleOffset = 1f;
        Vector3 positionOffset = styles?.GetEtchingPositionOffset(bladeIndex) ?? Vector3.Zero;

        var sprite = PatternSprite(picture);
        var pattern = new GameObject("Pattern", blade.Transform, World);
        var sr = pattern.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Color = PatternTint(GetBladeTint());
            r.CastShadows = false;
        });
        var size = sr.DrawSize;
        SceneKit.AddBox(pattern, new Vector3(size.X, size.Y, 0.01f));
        pattern.Transform.LocalScale = new Vector3(scaleOffset, 1f, 1f);

        // Where the etching bench lays it, in the blade's own measures: whatever the sword's size and
        // place (a rack slot, the mat), the pattern lies on its blade as it was etched.
        float halfPattern = sprite.WorldSize.Y / 2f;
        float halfThickness = blade.GetComponent<MeshRenderer>()?.Mesh?.Bounds.Extents.Y ?? 0f;
        pattern.Transform.LocalEulerAngles = angleOffset + new Vector3(90f, 0f, 0f);
        pattern.Transform.LocalPosition = positionOffset + Vector3.UnitZ * (halfPattern + 0.05f) + Vector3.UnitY * (halfThickness + 0.001f);
        if (EtchingStation.SameAngles(angleOffset, EtchingStation.MirroredPatternAngles))
            pattern.Transform.Position += EtchingStation.MirroredPatternShift;
        pattern.Transform.SetParent(Transform, keepWorldPose: true);
        return pattern;
    }
}
