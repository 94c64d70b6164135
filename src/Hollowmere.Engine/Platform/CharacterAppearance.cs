using System.Collections.Immutable;
using System.Numerics;

namespace Hollowmere.Engine.Platform;

public enum BodyShape { Slim, Average, Stocky, Tall, Round, Short }

public enum HairStyle { Bald, Cropped, Long, Ponytail, Bun, Mohawk, Curly, Braids }

public enum HatStyle { None, Hood, Cap, Helmet, Wizard, Feathered, Bandana }

public enum LookDetail { None, Beard, Moustache, Belt, Scarf, Eyepatch, Glasses, Pauldrons }

/// <summary>A customer's complete look, from the randomizer: shape, skin, head covering, clothes and details.</summary>
public sealed record CharacterLook(
    int Gender,
    BodyShape Body,
    Vector4 Skin,
    HairStyle Hair,
    Vector4 HairColor,
    HatStyle Hat,
    Vector4 HatColor,
    Vector4 Shirt,
    Vector4 Trousers,
    IReadOnlyList<LookDetail> Details)
{
    /// <summary>What covers the head: the hat when there is one, else the hair and its colour.</summary>
    public string HeadCovering => Hat != HatStyle.None ? "hat:" + Hat + ":" + HatColor : "hair:" + Hair + ":" + HairColor;

    public string Clothes => Shirt + "/" + Trousers;

    public override string ToString() =>
        $"{(Gender == 0 ? "male" : "female")} {Body}, skin {Skin}, {HeadCovering}, clothes {Clothes}, details {string.Join("+", Details)}";
}

/// <summary>
/// Gives a figure a complete look from a forced gender (0 male, 1 female) and an integer seed. The
/// draws come from a generator of their own, seeded only by those two numbers, so a seed looks the same
/// in every run and whatever else the game has drawn.
/// </summary>
public static class CharacterAppearance
{
    static Vector4 C(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public static readonly IReadOnlyList<Vector4> SkinTones = new[]
    {
        C(0xF6D7C3), C(0xEDC1A0), C(0xD9A27E), C(0xC68863), C(0xA86B48), C(0x8A5434), C(0x6B3E26), C(0x4E2C1C),
    };

    public static readonly IReadOnlyList<Vector4> HairColors = new[]
    {
        C(0x1E1611), C(0x3B2A1E), C(0x6A4327), C(0xA0642F), C(0xD8B46A), C(0xB83A1E), C(0x9A9A9A), C(0xEDEBE4),
    };

    /// <summary>Clothing dyes, strong enough that two customers side by side read apart.</summary>
    public static readonly IReadOnlyList<Vector4> Dyes = new[]
    {
        C(0xB3261E), C(0x2F5FA8), C(0x3F8A3A), C(0xD8A424), C(0x7B3F9E), C(0xE06A1E), C(0x2A8C8C), C(0x6B4226),
        C(0x2B2B33), C(0xE8E2D0), C(0x9E2F5E), C(0x5C6B2E),
    };

    static readonly ImmutableArray<HairStyle> MaleHair = [HairStyle.Bald, HairStyle.Cropped, HairStyle.Long, HairStyle.Mohawk, HairStyle.Curly, HairStyle.Ponytail];
    static readonly ImmutableArray<HairStyle> FemaleHair = [HairStyle.Long, HairStyle.Ponytail, HairStyle.Bun, HairStyle.Curly, HairStyle.Braids, HairStyle.Cropped];
    static readonly ImmutableArray<HatStyle> Hats = [HatStyle.Hood, HatStyle.Cap, HatStyle.Helmet, HatStyle.Wizard, HatStyle.Feathered, HatStyle.Bandana];
    static readonly ImmutableArray<LookDetail> MaleDetails = [LookDetail.Beard, LookDetail.Moustache, LookDetail.Belt, LookDetail.Scarf, LookDetail.Eyepatch, LookDetail.Glasses, LookDetail.Pauldrons];
    static readonly ImmutableArray<LookDetail> FemaleDetails = [LookDetail.Belt, LookDetail.Scarf, LookDetail.Eyepatch, LookDetail.Glasses, LookDetail.Pauldrons];

    public static CharacterLook Randomize(int gender, int seed)
    {
        gender = gender == 0 ? 0 : 1;
        // Mixing the seed first keeps neighbouring seeds from starting on neighbouring sequences.
        var rng = new Xoshiro128(unchecked((int)Mix((uint)seed * 2u + (uint)gender)));
        var body = (BodyShape)rng.Range(0, 6);
        var skin = SkinTones[rng.Range(0, SkinTones.Count)];
        var hairs = gender == 0 ? MaleHair : FemaleHair;
        var hair = hairs[rng.Range(0, hairs.Length)];
        var hairColor = HairColors[rng.Range(0, HairColors.Count)];
        var hat = rng.NextFloat() < 0.35f ? Hats[rng.Range(0, Hats.Length)] : HatStyle.None;
        var hatColor = Dyes[rng.Range(0, Dyes.Count)];
        int shirt = rng.Range(0, Dyes.Count);
        // The trousers never take the shirt's dye, so the two clothing colours always show.
        int trousers = (shirt + 1 + rng.Range(0, Dyes.Count - 1)) % Dyes.Count;
        var pool = gender == 0 ? MaleDetails : FemaleDetails;
        int count = rng.NextFloat() < 0.4f ? 2 : 1;
        var details = new List<LookDetail>();
        while (details.Count < count)
        {
            var d = pool[rng.Range(0, pool.Length)];
            if (!details.Contains(d)) details.Add(d);
        }
        return new CharacterLook(gender, body, skin, hair, hairColor, hat, hatColor, Dyes[shirt], Dyes[trousers], details);
    }

    static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352D;
        x ^= x >> 15; x *= 0x846CA68B;
        x ^= x >> 16;
        return x;
    }
}
