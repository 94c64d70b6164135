/*
 * Builds the customer with its marker, and the patterns for added rack pieces and rack swords, and
 * hands them to the shop and the rack. The customer is made once and left hidden, while pieces and
 * swords are stored as Templates, functions that build a fresh object under the parent they are
 * given. Door and counter positions come from the room's builder, and the added pieces use the
 * same board, end and turn helpers as the default rack, so that the two match.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Swords;

namespace Hollowmere.Game.Shop;

// The shop's moving parts: the customer with its marker and walk, the rack's added pieces, and the
// rack swords with their price tags.
public static partial class ShopRoom
{
    static void BuildCustomer(HallContext ctx, Transform room, Vector3 door, Vector3 counter, float floor)
    {
        var shop = ctx.Shop;
        // The walk runs between these two markers, from one unit inside the door to the right of
        // the counter. Measured from the shop's centre, x goes from 6.94 to -0.9 and z from 1.5 to
        // -0.1.
        shop.charStartPos = SceneKit.Marker("Customer Door", room, new Vector3(door.X - 1.0f, floor, door.Z));
        shop.charEndPos = SceneKit.Marker("Customer Counter", room, new Vector3(counter.X + 2.7f, floor, counter.Z - 0.3f));

        // The figure's resting direction (its identity rotation) looks out of the room, towards the player.
        var spot = new GameObject("Customer Space", room, ctx.World).Transform;
        spot.Rotation = Euler.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        var figureObject = new GameObject("Customer", spot, ctx.World);
        var animator = figureObject.AddComponent<Animator>();
        var figure = figureObject.AddComponent<CustomerFigure>(f => f.animator = animator);
        SceneKit.AddBox(figureObject, new Vector3(1.3f, CustomerFigure.Height + 0.4f, 1.0f), new Vector3(0, CustomerFigure.Height / 2f, 0), trigger: true);
        figureObject.Transform.Position = shop.charEndPos.Position;
        figure.ApplyLook(Hollowmere.Engine.Platform.CharacterAppearance.Randomize(0, 1));

        // A child of the figure, so it follows the walk and is hidden along with the customer. It
        // also has its own switch, which is off at first, so showing the customer does not show
        // the marker.
        var marker = new GameObject("Customer Marker", figureObject.Transform, ctx.World);
        marker.Transform.LocalPosition = new Vector3(0, CustomerFigure.Height + 0.85f, 0);
        var gold = SceneKit.Glow(Color.FromHex("#F2C14E"), 1.2f, "Marker");
        SceneKit.Solid("Bar", marker.Transform, MeshBuilder.Capsule(0.12f, 0.62f, 10, 2), gold, new Vector3(0, 0.22f, 0), castShadows: false);
        SceneKit.Solid("Dot", marker.Transform, MeshBuilder.Icosphere(0.14f, 1), gold, new Vector3(0, -0.3f, 0), castShadows: false);
        SceneKit.AddBox(marker, new Vector3(0.9f, 1.3f, 0.9f), trigger: true);
        marker.AddComponent<MarkerBob>();
        marker.SetActive(false);
        figureObject.SetActive(false);

        shop.character = figure;
        shop.charAnim = animator;
        shop.characterExclaim = marker;
    }

    /// <summary>The rack's added pieces and the swords that stand on it, with a price tag each.</summary>
    static void BuildRackTemplates(HallContext ctx, Vector3 slotScale)
    {
        var rack = ctx.Rack;
        var world = ctx.World;
        var boards = new MeshBuilder();
        float w = SwordRack.pieceWidth;
        // The slots sit a quarter and three quarters along the piece, at -0.25w and -0.75w. The
        // slot positions in the template below repeat this sum and must change with it, or swords
        // would stand beside their pegs. No overhang is added, so neighbouring boards meet without
        // overlapping.
        AddRackBoards(boards, w, 0f, new[] { -0.5f * w / 2f, -1.5f * w / 2f });
        // Mesh and materials are made once and captured by the template, so the added pieces share
        // them; changing one changes the look of them all.
        var boardMesh = boards.ToMesh("Rack Piece");
        var boardLook = SceneKit.Lit(Color.White, 0.2f);
        var (endMesh, endLook) = (RackEndMesh, RackEndLook());
        var upright = Euler.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        rack.rackTemplate = new Template("Rack Piece", parent =>
        {
            var piece = new GameObject("Rack Piece", parent, world);
            SceneKit.Solid("Boards", piece.Transform, boardMesh, boardLook, Vector3.Zero);
            var parts = piece.AddComponent<RackPiece>();
            // A new piece shows only its right end. Local x runs to the left on screen, so the
            // right end lies at the negative side, just past the width.
            parts.leftSide = SceneKit.Solid("Left End", piece.Transform, endMesh, endLook, new Vector3(0.05f, 1.25f, -0.15f));
            parts.leftSide.SetActive(false);
            parts.rightSide = SceneKit.Solid("Right End", piece.Transform, endMesh, endLook, new Vector3(-w - 0.05f, 1.25f, -0.15f));
            for (int s = 0; s < 2; s++)
            {
                var slot = new GameObject($"Slot {s + 1}", piece.Transform, world).Transform;
                slot.LocalPosition = new Vector3(-(s + 0.5f) * w / 2f, 0f, 0f);
                // The piece hangs under the turned rack, so the turn is taken out here: RackTurn
                // times this value gives upright again, the same world rotation the default slots
                // are set to. It holds as long as the piece itself is not turned within the rack.
                slot.LocalRotation = Quaternion.Inverse(RackTurn) * upright;
                slot.LocalScale = slotScale;
                if (s == 0) parts.swordSlot1 = slot; else parts.swordSlot2 = slot;
            }
            return piece;
        });

        ctx.Shop.swordTemplate = new Template("Rack Sword", parent =>
        {
            var go = new GameObject("Rack Sword", parent, world);
            // The component has to sit on the object that is returned, because
            // UpdateAllSwordPriceTexts looks for it on the slot's first child.
            var sword = go.AddComponent<ShopSwordInstance>();
            SwordShapes.AddShapes(sword, SwordShapeLook.Metal);
            // Sized to the tallest blade so any of them takes a tap. A plain static box: nothing moves
            // through the rack, and a trigger would cost an overlap search every physics step.
            SceneKit.AddBox(go, new Vector3(0.9f, 0.5f, 4.2f), new Vector3(0, 0, 1.3f));
            sword.canvas = new GameObject("Price Anchor", go.Transform, world).Transform;
            // Checked when a sword is made, not when the template is stored, so the interface may
            // be supplied after the room is built but before the first sword.
            var tagRoot = ctx.Shop.priceTagRoot ?? throw new InvalidOperationException("The shop's price tags have no place on the interface yet.");
            var ui = ctx.Shop.Interface ?? throw new InvalidOperationException("The shop has no interface to show its prices on.");
            (sword.priceTag, sword.priceText) = ui.NewPriceTag(tagRoot);
            return go;
        });
    }

    /// <summary>Bobs the marker over the customer's head and turns it slowly, so it reads as something to tap.</summary>
    sealed class MarkerBob : Component
    {
        float t;
        Vector3 rest;

        protected override void Start() => rest = Transform.LocalPosition;

        protected override void Update()
        {
            t += Time.DeltaTime;
            // Set from the resting place each time rather than added to the current one, so the
            // bob cannot drift; a position given to the marker after Start is overwritten. One bob
            // takes about 2.1 seconds and one full turn 6.
            Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(t * 3f) * 0.12f, 0);
            Transform.LocalEulerAngles = new Vector3(0, t * 60f, 0);
        }
    }
}
