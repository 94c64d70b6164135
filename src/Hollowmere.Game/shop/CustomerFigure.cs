/*
 * Builds a shop customer from simple solids and animates it in code. ApplyLook is the way in: it
 * builds the parts at once when the figure is in the scene, or leaves the look for OnEnable when
 * it is not. Build hangs the limbs, torso and head on a tree of pivots below the hips, adds hair
 * or a hat and the details, then merges the parts of each pivot into fewer meshes. Update turns
 * the animator's walk value into a smoothed weight and a running phase, and Pose rotates the same
 * pivots from those two numbers. Pose does nothing until a look has been built.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;

namespace Hollowmere.Game.Shop;

/// <summary>
/// The chunky customer in the shop: legs, body, arms, head, hair or a hat and a detail or two, dressed
/// from a <see cref="CharacterLook"/>. Posed by code from the animator's "Walk": the legs and arms swing
/// and the body bobs while it walks.
/// </summary>
public sealed class CustomerFigure : Component
{
    public const string WalkParameter = "Walk";
    public const float Height = 2.5f;

    public Animator? animator;
    public CharacterLook? Look { get; private set; }

    /// <summary>
    /// The joints, all null until the first Build, which sets every one of them. That is why a null
    /// test on the hips alone tells whether the others can be used.
    /// </summary>
    Transform? hips, torsoPivot, head, leftLeg, rightLeg, leftArm, rightArm;
    /// <summary>
    /// The phase is in radians and only grows; the weight follows the animator's value and blends
    /// between standing (0) and walking (1).
    /// </summary>
    float phase, walkWeight;

    /// <summary>
    /// The five solids are static, so all figures share them. Each part gets its size from its own
    /// scale: a leg 0.95 long uses a Y scale of 0.475, because the capsule is 2 units tall.
    /// </summary>
    static readonly Mesh Limb = MeshBuilder.Capsule(0.5f, 2f, 10, 2);
    static readonly Mesh Ball = MeshBuilder.Icosphere(0.5f, 2);
    static readonly Mesh Block = MeshBuilder.Box(Vector3.One);
    static readonly Mesh Tube = MeshBuilder.Cylinder(0.5f, 1f, 14);
    static readonly Mesh Point = MeshBuilder.Cone(0.5f, 1f, 14);

    // On while the figure stands breathing: a waiting customer only keeps the room alive.
    AmbientMotion? standing;

    protected override void Awake()
    {
        // An animator assigned from outside wins, then one already on the object; a new one is
        // added only when both are missing.
        animator ??= GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        standing ??= GetComponent<AmbientMotion>() ?? GameObject.AddComponent<AmbientMotion>();
    }

    // A look given while the figure is out of the scene (the shop is put away while the line runs).
    CharacterLook? undressed;

    /// <summary>
    /// Dresses the figure; the old parts are replaced. A figure out of the scene is dressed when it comes
    /// back: a customer who arrives while the player is at the rocks costs that frame nothing to build.
    /// </summary>
    public void ApplyLook(CharacterLook look)
    {
        // Set even when the building is put off, so until the figure is enabled again this can
        // name a look its parts do not show yet.
        Look = look;
        if (!GameObject.ActiveInHierarchy)
        {
            // Only the latest look is kept: three customers' looks given while the shop is away
            // cost one build.
            undressed = look;
            return;
        }
        undressed = null;
        Dress(look);
    }

    protected override void OnEnable()
    {
        // With nothing waiting, the parts already built stay as they are.
        if (undressed is not { } look) return;
        undressed = null;
        Dress(look);
    }

    void Dress(CharacterLook look)
    {
        // Every pivot hangs below the hips, so removing this one root removes the whole old
        // figure. It is also detached, so the old parts leave this figure's hierarchy before the
        // new ones are built.
        if (hips != null) hips.GameObject.Destroy();
        if (hips != null) hips.SetParent(null, false);
        Build(look);
    }

    /// <summary>
    /// Width and height are factors on the average body, while the belly is only tested for being
    /// above 0. Tall, for example, gives legs of 0.95 * 1.16 = 1.102. Pose reads the height factor
    /// again, so the result must depend on the body shape alone.
    /// </summary>
    public static (float width, float height, float belly) Proportions(BodyShape body) => body switch
    {
        BodyShape.Slim => (0.82f, 1.04f, 0f),
        BodyShape.Stocky => (1.22f, 0.96f, 0f),
        BodyShape.Tall => (0.94f, 1.16f, 0f),
        BodyShape.Round => (1.18f, 1.0f, 1f),
        BodyShape.Short => (1.02f, 0.84f, 0f),
        _ => (1f, 1f, 0f),
    };

    /// <summary>
    /// The order matters: the head and torso pivots must exist before the face, hair, hat and
    /// details are hung on them, and the merge comes last because it replaces the single parts.
    /// </summary>
    void Build(CharacterLook look)
    {
        var (w, h, belly) = Proportions(look.Body);
        bool female = look.Gender == 1;
        var skin = Mat(look.Skin, "Skin");
        var shirt = Mat(look.Shirt, "Shirt");
        var trousers = Mat(look.Trousers, "Trousers");
        var hairMat = Mat(look.HairColor, "Hair");
        var hatMat = Mat(look.HatColor, "Hat");
        var boots = Mat(new Color(0.18f, 0.11f, 0.07f), "Boots");

        // The hips stand one leg length above the ground. A boot's centre is 0.06 above the sole
        // line and its half height 0.07, so it reaches 0.01 below the figure's origin at any
        // height.
        float legLength = 0.95f * h;
        hips = new GameObject("Hips", Transform).Transform;
        hips.LocalPosition = new Vector3(0, legLength, 0);

        // Legs and arms pivot at their upper end and their parts hang at negative Y, so rotating
        // the pivot swings the limb from the hip or shoulder.
        leftLeg = Pivot("Left Leg", hips, new Vector3(-0.17f * w, 0, 0));
        rightLeg = Pivot("Right Leg", hips, new Vector3(0.17f * w, 0, 0));
        foreach (var leg in new[] { leftLeg, rightLeg })
        {
            Part("Leg", leg, Limb, trousers, new Vector3(0, -legLength / 2f, 0), new Vector3(0.2f * w, legLength / 2f, 0.2f * w));
            Part("Boot", leg, Block, boots, new Vector3(0, -legLength + 0.06f, 0.06f), new Vector3(0.24f * w, 0.14f, 0.36f));
        }

        torsoPivot = Pivot("Torso", hips, Vector3.Zero);
        float torso = 0.95f * h;
        Part("Body", torsoPivot, Limb, shirt, new Vector3(0, torso / 2f, 0), new Vector3(0.56f * w, torso / 2f, 0.38f * w));
        if (belly > 0) Part("Belly", torsoPivot, Ball, shirt, new Vector3(0, torso * 0.36f, 0.1f), new Vector3(0.66f * w, 0.62f, 0.56f * w));
        if (female)
        {
            // A skirt over the top of the legs, in the trousers' dye.
            Part("Skirt", torsoPivot, Point, trousers, new Vector3(0, -0.42f * h, 0), new Vector3(0.78f * w, 0.72f * h, 0.62f * w));
        }

        float shoulder = torso * 0.86f;
        // The shoulders move out with the width factor plus a fixed 0.05. The pauldrons in
        // BuildDetail repeat this sum and have to change with it.
        leftArm = Pivot("Left Arm", torsoPivot, new Vector3(-0.33f * w - 0.05f, shoulder, 0));
        rightArm = Pivot("Right Arm", torsoPivot, new Vector3(0.33f * w + 0.05f, shoulder, 0));
        foreach (var arm in new[] { leftArm, rightArm })
        {
            Part("Sleeve", arm, Limb, shirt, new Vector3(0, -0.32f, 0), new Vector3(0.15f, 0.34f, 0.15f));
            Part("Hand", arm, Ball, skin, new Vector3(0, -0.72f, 0), new Vector3(0.17f));
        }

        head = Pivot("Head", torsoPivot, new Vector3(0, torso + 0.3f, 0));
        Part("Face", head, Ball, skin, Vector3.Zero, new Vector3(0.5f, 0.54f, 0.48f));
        Part("Nose", head, Ball, skin, new Vector3(0, -0.01f, 0.235f), new Vector3(0.11f, 0.13f, 0.12f));
        BuildFace(look, new Color(look.HairColor.X, look.HairColor.Y, look.HairColor.Z));

        // A hat takes the place of the hair style; the little hair that shows under one is added
        // by BuildHat.
        if (look.Hat != HatStyle.None) BuildHat(look.Hat, hatMat, hairMat, female);
        else BuildHair(look.Hair, hairMat);

        foreach (var detail in look.Details) BuildDetail(detail, hairMat, w, torso, shoulder);
        // Each pivot is merged by itself, so the joints can still turn against each other. The
        // hips are left out because they carry only pivots.
        foreach (var pivot in new[] { leftLeg, rightLeg, torsoPivot, leftArm, rightArm, head }) MergeParts(pivot);
    }

    // What one pivot carries moves as one, so its parts are drawn as one mesh with each part's colour in
    // its vertices: a figure costs a draw a limb, not one a part. Parts of one finish go together.
    static void MergeParts(Transform pivot)
    {
        // Colour can go into the vertices, but smoothness and metal belong to the material, so
        // each pair of the two needs its own mesh. A helmeted head has three: skin and crest at
        // 0.15, face features at 0.35, helmet at 0.7 with metal 0.6.
        var groups = new Dictionary<(float Smooth, float Metal), List<(Mesh, Matrix4x4, Color?)>>();
        // The loop detaches children as it goes, so it walks over a copy of the list.
        foreach (var part in pivot.Children.ToArray())
        {
            // Child pivots, such as the arms and head under the torso, are passed over here, as
            // are parts that are not plainly lit or that carry a texture, which vertex colours
            // could not replace.
            if (part.Children.Count > 0 || part.GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh, Material: { Shader: ShaderKind.Lit } m }
                || m.TextureValues.Any(t => t != null)) continue;
            var finish = (m.GetFloat(ShaderProperties.Smoothness), m.GetFloat(ShaderProperties.Metallic));
            if (!groups.TryGetValue(finish, out var parts)) groups[finish] = parts = new();
            // The local matrix bakes the part's place, turn and scale into the mesh, which is why
            // the merged part sits at zero with scale one and a white material.
            parts.Add((mesh, part.LocalMatrix, m.Color * m.GetColor(ShaderProperties.MainTextureTint)));
            part.GameObject.Destroy();
            part.SetParent(null, false);
        }
        foreach (var ((smooth, metal), parts) in groups)
            Part("Parts", pivot, MeshBuilder.Combine(parts, pivot.GameObject.Name), Mat(Color.White, "Parts", smooth, metal), Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// Whites with pupils, brows in the hair's colour and a mouth: a face that reads at the counter. One
    /// mesh in vertex colours on the head, so the features cost one draw.
    /// </summary>
    void BuildFace(CharacterLook look, Color hair)
    {
        var skin = new Color(look.Skin.X, look.Skin.Y, look.Skin.Z);
        var white = new Color(0.96f, 0.94f, 0.9f);
        var pupil = new Color(0.08f, 0.06f, 0.05f);
        // Mixed from the skin, 60% of the way to a dark red, so the mouth suits each skin tone.
        var lips = Color.Lerp(skin, new Color(0.45f, 0.12f, 0.1f), 0.6f);
        // Each look tilts the brows a little its own way: cheerful, stern or worried.
        int mood = (int)((look.Shirt.X + 3f * look.Trousers.Y + 7f * look.HairColor.Z) * 100f) % 5;
        // The mood comes from the look's colours and not from chance, so a look keeps its face.
        // Shirt red 0.5, trousers green 0.25 and hair blue 0.5 give 475, mood 0 and a tilt of -12
        // degrees; moods 1 to 4 give -6, 0, 6 and 12.
        float tilt = (mood - 2) * 6f;
        var b = new MeshBuilder();
        void Add(Mesh mesh, Vector3 at, Vector3 scale, Color c, Vector3? euler = null) =>
            b.Append(mesh, at, euler is { } e ? Euler.ToQuaternion(e.X, e.Y, e.Z) : Quaternion.Identity, scale, c);
        foreach (float side in new[] { -1f, 1f })
        {
            Add(Ball, new Vector3(0.095f * side, 0.05f, 0.2f), new Vector3(0.105f, 0.115f, 0.07f), white);
            // The pupil's front lies at 0.232 + 0.015 = 0.247 and the white's at 0.235, so the
            // pupil stands out by 0.012 instead of being buried.
            Add(Ball, new Vector3(0.095f * side, 0.045f, 0.232f), new Vector3(0.058f, 0.066f, 0.03f), pupil);
            Add(Block, new Vector3(0.1f * side, 0.135f, 0.205f), new Vector3(0.12f, 0.03f, 0.04f), hair, new Vector3(-12f, 0, tilt * side));
        }
        Add(Ball, new Vector3(0, -0.115f, 0.21f), new Vector3(0.14f, 0.045f, 0.05f), lips);
        // The smoothness of 0.35 differs from the skin's 0.15, so MergeParts keeps the features in
        // a group of their own.
        Part("Face Features", head!, b.ToMesh("Face Features"), SceneKit.Lit(Color.White, 0.35f, 0f, "Face"), Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// The hair balls are a little wider than the face (0.5) and moved up and back, which covers
    /// the skull and leaves the features free.
    /// </summary>
    void BuildHair(HairStyle style, Material hair)
    {
        var at = head!;
        switch (style)
        {
            case HairStyle.Bald:
                break;
            case HairStyle.Cropped:
                Part("Hair", at, Ball, hair, new Vector3(0, 0.1f, -0.03f), new Vector3(0.54f, 0.42f, 0.52f));
                break;
            case HairStyle.Long:
                Part("Hair", at, Ball, hair, new Vector3(0, 0.1f, -0.04f), new Vector3(0.56f, 0.46f, 0.54f));
                Part("Hair Back", at, Block, hair, new Vector3(0, -0.28f, -0.18f), new Vector3(0.52f, 0.66f, 0.2f));
                break;
            case HairStyle.Ponytail:
                Part("Hair", at, Ball, hair, new Vector3(0, 0.1f, -0.04f), new Vector3(0.55f, 0.44f, 0.53f));
                Part("Tail", at, Limb, hair, new Vector3(0, -0.18f, -0.34f), new Vector3(0.12f, 0.26f, 0.12f), new Vector3(-25, 0, 0));
                break;
            case HairStyle.Bun:
                Part("Hair", at, Ball, hair, new Vector3(0, 0.1f, -0.04f), new Vector3(0.55f, 0.44f, 0.53f));
                Part("Bun", at, Ball, hair, new Vector3(0, 0.34f, -0.14f), new Vector3(0.26f));
                break;
            case HairStyle.Mohawk:
            {
                // A crest of tufts standing on the crown from the brow to the nape, each on the skull's curve:
                // one mesh, one draw.
                var crest = new MeshBuilder();
                for (int i = 0; i < 6; i++)
                {
                    // The six angles run from -35 to 90 degrees in steps of 25. The sine is
                    // negated because the face looks along +Z: the first tuft lands at Z 0.13
                    // above the brow, the last at -0.23 behind.
                    float a = (-35f + i * 25f) * MathF.PI / 180f;
                    var onSkull = new Vector3(0, 0.255f * MathF.Cos(a), 0.23f * MathF.Sin(-a));
                    // Tallest in the middle: 0.1875 for the third and fourth tufts, 0.1375 for the
                    // first and last.
                    float tall = 0.2f - MathF.Abs(i - 2.5f) * 0.025f;
                    crest.Append(Point, onSkull * 0.94f, Euler.ToQuaternion(-a * 180f / MathF.PI, 0, 0), new Vector3(0.09f, tall, 0.15f));
                }
                Part("Crest", at, crest.ToMesh("Mohawk"), hair, Vector3.Zero, Vector3.One);
                break;
            }
            case HairStyle.Curly:
                for (int i = 0; i < 7; i++)
                {
                    // Seven curls spaced evenly round the head; the doubled angle lifts and lowers
                    // them by 0.05 twice per turn, so they do not form a flat ring.
                    float a = i / 7f * MathF.Tau;
                    Part("Curl", at, Ball, hair, new Vector3(MathF.Cos(a) * 0.2f, 0.2f + 0.05f * MathF.Sin(a * 2), MathF.Sin(a) * 0.18f - 0.04f), new Vector3(0.24f));
                }
                break;
            case HairStyle.Braids:
                Part("Hair", at, Ball, hair, new Vector3(0, 0.1f, -0.04f), new Vector3(0.55f, 0.44f, 0.53f));
                foreach (float side in new[] { -1f, 1f })
                    Part("Braid", at, Limb, hair, new Vector3(0.26f * side, -0.3f, -0.02f), new Vector3(0.09f, 0.26f, 0.09f));
                break;
        }
    }

    void BuildHat(HatStyle hat, Material hatMat, Material hair, bool female)
    {
        var at = head!;
        if (female) Part("Hair Back", at, Block, hair, new Vector3(0, -0.22f, -0.18f), new Vector3(0.48f, 0.5f, 0.18f));
        switch (hat)
        {
            case HatStyle.Hood:
                Part("Hood", at, Ball, hatMat, new Vector3(0, 0.06f, -0.06f), new Vector3(0.62f, 0.64f, 0.6f));
                break;
            case HatStyle.Cap:
                Part("Cap", at, Ball, hatMat, new Vector3(0, 0.16f, 0), new Vector3(0.54f, 0.3f, 0.52f));
                Part("Peak", at, Block, hatMat, new Vector3(0, 0.12f, 0.28f), new Vector3(0.4f, 0.04f, 0.22f));
                break;
            case HatStyle.Helmet:
                // The metal has its own colour and finish; the look's hat colour shows only on the
                // crest.
                Part("Helmet", at, Ball, Mat(new Color(0.62f, 0.64f, 0.68f), "Helmet", 0.7f, 0.6f), new Vector3(0, 0.12f, 0), new Vector3(0.58f, 0.42f, 0.56f));
                Part("Crest", at, Block, hatMat, new Vector3(0, 0.36f, 0), new Vector3(0.06f, 0.14f, 0.46f));
                break;
            case HatStyle.Wizard:
                Part("Brim", at, Tube, hatMat, new Vector3(0, 0.18f, 0), new Vector3(0.8f, 0.04f, 0.8f));
                Part("Cone", at, Point, hatMat, new Vector3(0, 0.2f, 0), new Vector3(0.46f, 0.62f, 0.46f));
                break;
            case HatStyle.Feathered:
                Part("Brim", at, Tube, hatMat, new Vector3(0, 0.18f, 0), new Vector3(0.72f, 0.05f, 0.72f));
                Part("Crown", at, Tube, hatMat, new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.22f, 0.42f));
                Part("Feather", at, Limb, Mat(new Color(0.95f, 0.92f, 0.85f), "Feather"), new Vector3(0.2f, 0.46f, -0.1f), new Vector3(0.05f, 0.2f, 0.08f), new Vector3(-20, 0, -30));
                break;
            case HatStyle.Bandana:
                Part("Bandana", at, Ball, hatMat, new Vector3(0, 0.14f, -0.02f), new Vector3(0.55f, 0.36f, 0.53f));
                Part("Knot", at, Ball, hatMat, new Vector3(0, 0.06f, -0.28f), new Vector3(0.14f));
                break;
        }
    }

    /// <summary>
    /// Details on the torso take the body's measures where they must fit it, while those on the
    /// head use fixed numbers, since the head has one size for all bodies.
    /// </summary>
    void BuildDetail(LookDetail detail, Material hair, float w, float torso, float shoulder)
    {
        switch (detail)
        {
            case LookDetail.Beard:
                Part("Beard", head!, Ball, hair, new Vector3(0, -0.2f, 0.12f), new Vector3(0.4f, 0.3f, 0.3f));
                break;
            case LookDetail.Moustache:
                Part("Moustache", head!, Block, hair, new Vector3(0, -0.1f, 0.24f), new Vector3(0.24f, 0.05f, 0.05f));
                break;
            case LookDetail.Belt:
                Part("Belt", torsoPivot!, Tube, Mat(new Color(0.25f, 0.15f, 0.08f), "Belt"), new Vector3(0, torso * 0.12f, 0), new Vector3(0.6f * w, 0.1f, 0.42f * w));
                // Half the belt's depth of 0.42 * w is 0.21 * w, so the buckle sits on its front
                // at any width.
                Part("Buckle", torsoPivot!, Block, Mat(Color.FromHex("#D9A441"), "Buckle", 0.6f, 0.6f), new Vector3(0, torso * 0.12f, 0.21f * w), new Vector3(0.12f, 0.1f, 0.04f));
                break;
            case LookDetail.Scarf:
                Part("Scarf", torsoPivot!, Tube, Mat(Color.FromHex("#E8E2D0"), "Scarf"), new Vector3(0, torso * 0.92f, 0), new Vector3(0.44f, 0.12f, 0.36f));
                break;
            case LookDetail.Eyepatch:
                Part("Eyepatch", head!, Block, Mat(new Color(0.05f, 0.04f, 0.04f), "Patch"), new Vector3(0.1f, 0.06f, 0.23f), new Vector3(0.14f, 0.12f, 0.03f));
                Part("Strap", head!, Block, Mat(new Color(0.05f, 0.04f, 0.04f), "Patch"), new Vector3(0, 0.1f, 0), new Vector3(0.52f, 0.03f, 0.5f), new Vector3(0, 0, 18));
                break;
            case LookDetail.Glasses:
                // The 90 degree turn points the flat end of the thin cylinder forwards, making a
                // round lens.
                foreach (float side in new[] { -1f, 1f })
                    Part("Lens", head!, Tube, Mat(new Color(0.55f, 0.75f, 0.85f), "Lens", 0.9f), new Vector3(0.1f * side, 0.06f, 0.25f), new Vector3(0.12f, 0.02f, 0.12f), new Vector3(90, 0, 0));
                break;
            case LookDetail.Pauldrons:
                // Hung on the torso and not on the arm pivots, so the pauldrons stay still while
                // the arms swing.
                foreach (float side in new[] { -1f, 1f })
                    Part("Pauldron", torsoPivot!, Ball, Mat(new Color(0.6f, 0.62f, 0.66f), "Pauldron", 0.7f, 0.6f), new Vector3((0.33f * w + 0.05f) * side, shoulder + 0.02f, 0), new Vector3(0.3f, 0.2f, 0.3f));
                break;
        }
    }

    protected override void Update()
    {
        float target = animator?.GetFloat(WalkParameter) ?? 0f;
        // Closes a share of the gap each frame, about 13% at 60 frames a second. The cap at 1
        // keeps a long frame from overshooting: 0.2 seconds would otherwise give 1.6.
        walkWeight += (target - walkWeight) * Math.Min(1f, Time.DeltaTime * 8f);
        // A full walk runs at 7.5 radians a second, one stride cycle in about 0.84 seconds. The
        // floor of 0.05 keeps the phase moving at rest, which the breathing in Pose needs.
        phase += Time.DeltaTime * 7.5f * Math.Max(walkWeight, 0.05f);
        Pose(phase, walkWeight);
        // Waits until the walk has faded out as well, just under a second after a full walk stops,
        // so the last steps are not treated as standing.
        if (standing != null) standing.Enabled = target == 0f && walkWeight < 0.001f;
    }

    /// <summary>The walk at <paramref name="cycle"/> radians, blended in by <paramref name="weight"/> (0 stands still).</summary>
    public void Pose(float cycle, float weight)
    {
        if (hips == null) return;
        // At most 32 degrees either way. Each arm swings against the leg on its own side, at 0.9
        // of the angle: left leg 32, left arm -28.8.
        float swing = MathF.Sin(cycle) * 32f * weight;
        LegSwing = swing;
        leftLeg!.LocalEulerAngles = new Vector3(swing, 0, 0);
        rightLeg!.LocalEulerAngles = new Vector3(-swing, 0, 0);
        leftArm!.LocalEulerAngles = new Vector3(-swing * 0.9f, 0, -4f);
        rightArm!.LocalEulerAngles = new Vector3(swing * 0.9f, 0, 4f);
        var (_, h, _) = Proportions(Look?.Body ?? BodyShape.Average);
        // Highest as the legs pass each other and zero when they are furthest apart, so the body
        // rises twice in each cycle.
        float bob = MathF.Abs(MathF.Cos(cycle)) * 0.07f * weight;
        // Breathing while standing, so a waiting customer is never quite frozen.
        float breathe = MathF.Sin(cycle * 0.35f) * 0.01f * (1f - weight);
        // The whole position is written anew each time, so 0.95 * h must stay equal to the leg
        // length in Build or the feet leave the ground.
        hips.LocalPosition = new Vector3(0, 0.95f * h + bob + breathe, 0);
        torsoPivot!.LocalEulerAngles = new Vector3(4f * weight, MathF.Sin(cycle) * 5f * weight, 0);
        // Turns against the torso's twist of up to 5 degrees, so the head stays within about 1
        // degree of straight ahead.
        head!.LocalEulerAngles = new Vector3(0, -MathF.Sin(cycle) * 4f * weight, 0);
    }

    /// <summary>The left leg's swing in degrees, as last posed.</summary>
    public float LegSwing { get; private set; }

    /// <summary>
    /// The pivot carries no mesh and no scale of its own; sizes are set on the parts, so turning a
    /// joint does not distort what hangs on it.
    /// </summary>
    Transform Pivot(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    /// <summary>
    /// Scale comes before the optional rotation here, the other way round from SceneKit.Solid, so
    /// calls cannot be swapped between the two unchanged.
    /// </summary>
    static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 at, Vector3 scale, Vector3? euler = null) =>
        SceneKit.Solid(name, parent, mesh, material, at, euler, scale);

    /// <summary>
    /// For the look's colours, which are plain vectors; the fourth component is passed on, whereas
    /// BuildFace takes only the first three.
    /// </summary>
    static Material Mat(Vector4 color, string name, float smooth = 0.15f, float metal = 0f) => SceneKit.Lit(new Color(color.X, color.Y, color.Z, color.W), smooth, metal, name);

    static Material Mat(Color color, string name, float smooth = 0.15f, float metal = 0f) => SceneKit.Lit(color, smooth, metal, name);
}
