/*
 * Registers two developer scenes together with the autopilots that play them. Both scenes start
 * from the full forge scene and hang a component on it, which waits in Update until the game is
 * ready, sets the stage and switches itself off. The autopilots have no reference to that
 * component: they count each touch request as a frame and judge progress from the game's own
 * state, through Shop.instance, UIHandler.instance and StoryCore, or from the static list of
 * figures on the customer sheet. The shop visit is a numbered chain of steps, so a step relies on
 * the state the one before it left behind.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Shop;

/// <summary>
/// Developer scenes of the shop. "shop": the game opened in the shop with a full rack of priced swords,
/// waiting for its first customer; with --autoplay its player pictures the walk-in and the customer at
/// the counter, then taps the marker, accepts, and sells a rack sword through the sword's panel.
/// "customers": a generated cast of fifteen standing side by side.
/// </summary>
public static class ShopDevScene
{
    public const string SceneName = "shop";
    public const string SheetSceneName = "customers";
    /// <summary>Rack pieces beyond the default three in the "shop" scene: twenty slots in all.</summary>
    public const int ExtraPieces = 7;

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this once when the module is initialised, so no game code has to. A scene
    /// and its autopilot are paired only by the name they share; registering one under another name
    /// would part them.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        SceneCatalog.Register(SceneName, world => Build(world));
        AutoPilots.Register(SceneName, _ => new Pilot());
        SceneCatalog.Register(SheetSceneName, world => BuildSheet(world));
        AutoPilots.Register(SheetSceneName, _ => new SheetPilot());
    }

    /// <summary>The cast sheet's figures belong to the scene that stood them up.</summary>
    internal static void ResetStatics() => SheetStager.Figures.Clear();

    /// <summary>
    /// Returns before anything is staged: the rack gets its size and swords in a later Update of
    /// the Stager. Passing swords 4 and extraPieces 0, for example, puts four swords on the default
    /// rack.
    /// </summary>
    public static ForgeSceneContext Build(World world, int swords = -1, int extraPieces = ExtraPieces)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Shop Dev Scene", ctx.Root, world).AddComponent<Stager>(s => { s.ctx = ctx; s.swords = swords; s.extraPieces = extraPieces; });
        return ctx;
    }

    /// <summary>Fills the rack with <paramref name="count"/> swords of mixed metals and styles (−1 fills every slot).</summary>
    public static void FillRack(Shop shop, int count)
    {
        var materials = MaterialDatabase.instance?.forgeMaterials ?? Array.Empty<ForgeMaterial>();
        // An empty material list must stop here, since the remainders below divide by its length.
        // The rack and its total are then left as they were.
        if (materials.Length == 0) return;
        if (count < 0) count = shop.swordSlots.Count;
        // UpdateTotalValue saves whenever Loading is false. The flag is therefore raised while the
        // swords go in, and put back to its former value before the recount at the end, which then
        // saves the whole rack at once unless a load was already under way.
        bool loading = Master.Loading;
        Master.Loading = true;
        for (int i = 0; i < count && shop.GetNextFreeSlot() >= 0; i++)
        {
            // The index alone picks style and metals, so the same materials give the same rack on
            // each run. With six or more materials, i = 7 takes materials[1] with 4 and
            // materials[3] with 2; a shorter list wraps at its own length.
            var item = new ForgedItem { name = "Rack Sword " + (i + 1), blade = i % SwordShapes.BladeStyleCount, hilt = (i * 3) % SwordShapes.HiltStyleCount };
            item.AddMaterials(materials[i % Math.Min(materials.Length, 6)], 3 + i % 3);
            item.AddMaterials(materials[(i + 2) % Math.Min(materials.Length, 6)], 2);
            shop.AddForgedItem(item);
        }
        Master.Loading = loading;
        shop.UpdateTotalValue();
    }

    /// <summary>Once the game has started, leaves the home screen for the shop and fills the rack.</summary>
    sealed class Stager : Component
    {
        public ForgeSceneContext? ctx;
        public int swords = -1, extraPieces;

        protected override void Update()
        {
            // Tested again on each Update until the game is up. Switching the component off
            // straight afterwards keeps the staging to a single run.
            if (ctx == null || !Master.Initialized) return;
            Enabled = false;
            Master.SaveLoaded = true;
            Master.SuspendSave = false;
            Master.Tutorial = false;
            // The rack has to grow before it is filled, because FillRack reads the number of slots
            // when it is asked to fill them all.
            ctx.Core.Rack.SetRackSizeNoDestroy(SwordRack.defaultPieces + extraPieces);
            FillRack(ctx.Core.Shop, swords);
            ctx.Core.UI.ExitHomeScreen();
        }
    }

    static Vector2 ScreenOf(Vector3 world) =>
        Camera.Main is { } cam ? new Vector2(cam.WorldToScreenPoint(world).X, cam.WorldToScreenPoint(world).Y) : Vector2.Zero;

    /// <summary>Waits for the customer, pictures the walk and the wait, then plays the visit with taps.</summary>
    sealed class Pilot : IAutoPilot
    {
        /// <summary>
        /// Measured in calls of NextTouch: 60 * 40 = 2400, so call 2401 ends an unfinished visit as
        /// a failure.
        /// </summary>
        const int Budget = 60 * 40;
        readonly List<string> journal = new();
        readonly Queue<string> shots = new();
        /// <summary>
        /// stepFrame is the frame in which the current step was entered. Next sets it, and the new
        /// step is first looked at one call later, so frame - stepFrame is 1 on a step's first
        /// pass.
        /// </summary>
        int frame, stepFrame;
        int step;
        bool held;
        /// <summary>
        /// Kept between frames, so that a release is reported where the finger last was.
        /// </summary>
        Vector2 at;
        double moneyBefore;
        float slotBefore;

        public bool Finished { get; private set; }
        public string? Failure { get; private set; }
        public IReadOnlyList<string> Journal => journal;

        public (bool held, Vector2 position) NextTouch()
        {
            // Counted before the shop is looked for, so that a scene whose shop never appears
            // still runs out of budget.
            frame++;
            if (frame > Budget && !Finished)
            {
                Failure = $"the visit was not played through after {Budget} frames (step {step})";
                Finished = true;
            }
            var shop = Shop.instance;
            // Once finished, the finger is reported as up, which also lets go of a hold that a
            // failure cut short.
            if (shop == null || Finished) return (false, at);
            Advance(shop);
            return (held, at);
        }

        void Next(string note)
        {
            journal.Add($"frame {frame}: {note}");
            step++;
            stepFrame = frame;
        }

        // A tap: held for a few frames, then released.
        bool Tap(Vector2 where, int wait = 0)
        {
            at = where;
            // Without a wait the finger is down on the step's frames 2 to 5 and the result is true
            // from frame 8; with a wait of 10 that becomes 12 to 15 and 18. The gap after the
            // release gives the game time to react before the caller checks the outcome. The
            // result stays true afterwards, which lets a caller add a longer delay of its own.
            int f = frame - stepFrame - wait;
            held = f is >= 2 and < 6;
            return f >= 8;
        }

        void Advance(Shop shop)
        {
            var ui = UIHandler.instance;
            switch (step)
            {
                case 0:
                    // The progress is one static number that serves the walk out as well (step 7),
                    // so the walk state has to tell which walk it belongs to.
                    if (shop.WalkState == Shop.CharacterWalkState.WalkIn && Shop.CurrentWalkProgress >= 0.6f)
                    {
                        shots.Enqueue("shop-walk-in");
                        Next($"customer walking in ({Shop.CurrentWalkProgress:0.00})");
                    }
                    break;
                case 1:
                    if (shop.characterExclaim?.ActiveSelf == true && frame - stepFrame > 150)
                    {
                        shots.Enqueue("shop-counter");
                        Next("customer at the counter with the marker; the rack full of priced swords");
                    }
                    break;
                case 2:
                    // Projected anew each frame, because the marker bobs and the finger has to
                    // stay on it.
                    if (Tap(ScreenOf(shop.characterExclaim!.Transform.Position)))
                    {
                        if (ui?.StoryDialogueShown != true) { Fail("tapping the marker opened no dialogue"); return; }
                        shots.Enqueue("shop-dialogue");
                        Next("the marker opened the introduction");
                    }
                    break;
                case 3:
                    if (Tap(ButtonCentre(ui?.storyAcceptButton?.GameObject), wait: 10))
                    {
                        if (!StoryCore.CustomerWaiting) { Fail("accept did not start the order"); return; }
                        // The line breaks of the newest ledger entry become bars, so the journal
                        // note stays on one line.
                        Next("accepted: " + StoryCore.LedgerEntries[^1].Replace("\n", " | "));
                    }
                    break;
                case 4:
                    // The finger aims 0.9 above the slot, near the middle of a rack sword's box:
                    // the box is centred 1.3 along the upright blade, and at the slot's scale of
                    // 0.7 that is 0.91.
                    var slot = shop.swordSlots[0];
                    // Tap is true from frame 18, but the second test holds the check for the panel
                    // back until frame 41.
                    if (Tap(ScreenOf(slot.Position + Vector3.UnitY * 0.9f), wait: 10) && frame - stepFrame > 40)
                    {
                        if (ui?.ShopItemShown != true) { Fail("tapping a rack sword opened no panel"); return; }
                        shots.Enqueue("shop-sword-panel");
                        Next("the sword's panel: " + ui.shopItemSellText?.Text);
                    }
                    break;
                case 5:
                    // Read on the step's first frame, before the finger goes down on frame 12. The
                    // next step subtracts it, so what is noted is the change in the balance, not
                    // the price itself: from 500 to 620 reads as 120 coins.
                    if (frame - stepFrame == 1) moneyBefore = Master.instance?.money ?? 0;
                    if (Tap(ButtonCentre(ui?.shopItemSellButton?.GameObject), wait: 10))
                    {
                        if (!UIHandler.PopupOpen) { Fail("selling asked for no confirmation"); return; }
                        Next("the sale asks to be sure");
                    }
                    break;
                case 6:
                    if (Tap(ButtonCentre(ui?.popupBox?.twoButtonLeft?.GameObject), wait: 10))
                    {
                        var mission = StoryCore.CurrentMission;
                        // A closed popup would prove nothing, so the sale is judged by the current
                        // mission being marked fulfilled.
                        if (mission == null || !mission.fulfilled) { Fail("the sale did not go through"); return; }
                        Next($"sold for {(Master.instance?.money ?? 0) - moneyBefore:0} coins: {StoryCore.LedgerEntries[^1].Split('\n')[^1]}");
                    }
                    break;
                case 7:
                    if (shop.WalkState == Shop.CharacterWalkState.WalkOut && Shop.CurrentWalkProgress > 0.3f)
                    {
                        shots.Enqueue("shop-sold");
                        Next("the buyer walks out with the sword");
                    }
                    break;
                case 8:
                    // Testing for equality works because the clock rises by one per call. The
                    // camera is sent off once, at frame 60, and has the next 60 frames to reach
                    // the rack before the picture.
                    if (frame - stepFrame == 60)
                    {
                        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.ShopU, 0.6f);
                    }
                    else if (frame - stepFrame == 120)
                    {
                        shots.Enqueue("shop-rack");
                        Next("the rack up close, every sword with its price");
                    }
                    break;
                case 9:
                    // A drag: held on the rack past the tap time, then moved left, then let go.
                    var rack = shop.swordRack!;
                    // Frame 1 notes the starting points with the finger still up. The finger is
                    // down on frames 2 to 69 and moves on frames 26 to 69: 44 moves of 4 pixels,
                    // 176 to the left in all.
                    int f2 = frame - stepFrame;
                    if (f2 == 1) slotBefore = ScreenOf(shop.swordSlots[1].Position).X;
                    if (f2 == 1) at = ScreenOf(rack.Transform.Position + Vector3.Transform(new Vector3(-5.25f, 1.2f, 0.5f), rack.Transform.Rotation));
                    held = f2 is >= 2 and < 70;
                    if (f2 > 25 && f2 < 70) at.X -= 4f;
                    // Checked in the middle of the drag, when the long hold must not have counted
                    // as a tap on the sword beneath it.
                    if (f2 == 40 && ui?.ShopItemShown == true) { Fail("holding on a rack sword opened its panel"); return; }
                    if (f2 > 70 && !SwordRack.Active)
                    {
                        // The scroll is checked twice, by its offset and by where the slot stands
                        // on screen, since an offset applied in the wrong direction would pass the
                        // first test alone.
                        if (rack.ScrollOffset <= 0f) { Fail("dragging the rack left did not scroll it"); return; }
                        shots.Enqueue("shop-rack-scrolled");
                        float slotAfter = ScreenOf(shop.swordSlots[1].Position).X;
                        if (slotAfter >= slotBefore) { Fail("the rack did not follow the finger to the left"); return; }
                        Next($"dragged the rack {rack.ScrollOffset:0.00} of {rack.MaxScroll:0.0} along; slot 1 went from x {slotBefore:0} to {slotAfter:0}");
                    }
                    break;
                case 10:
                    // The extra frames leave time for the last queued picture to be collected
                    // before the run is reported as finished.
                    if (frame - stepFrame > 30) Finished = true;
                    break;
            }
        }

        void Fail(string why)
        {
            // Finished keeps Advance from running again, so the first reason stands. Callers
            // return right after this call, or Next would still move the visit on.
            Failure = why;
            Finished = true;
        }

        static Vector2 ButtonCentre(GameObject? button)
        {
            // The rect is in canvas units, so its centre is scaled to screen pixels. A missing
            // button gives the origin; the tap still runs its course there, and the step's own
            // check decides the outcome.
            var rt = button?.GetComponent<Hollowmere.Engine.UI.RectTransform>();
            if (rt == null) return Vector2.Zero;
            return rt.Rect.Center * Hollowmere.Engine.UI.Canvas.ScaleFor(Screen.Width);
        }

        /// <summary>
        /// Hands out one name per call, oldest first, so pictures queued close together are not
        /// lost.
        /// </summary>
        public string? TakeShotRequest() => shots.Count > 0 ? shots.Dequeue() : null;
    }

    // ---- the sheet of customers ------------------------------------------------------------------

    static ForgeSceneContext BuildSheet(World world)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Customer Sheet", ctx.Root, world).AddComponent<SheetStager>(s => s.ctx = ctx);
        return ctx;
    }

    /// <summary>Stands the cast in two rows in the shop, each dressed from its own seed, and frames them.</summary>
    sealed class SheetStager : Component
    {
        public ForgeSceneContext? ctx;
        /// <summary>
        /// Static because the sheet's autopilot has no reference to the stager. A filled list is
        /// also its sign that the cast is standing.
        /// </summary>
        public static readonly List<CustomerFigure> Figures = new();
        bool leftHome;

        protected override void Update()
        {
            if (ctx == null || !StoryCore.Initialized) return;
            if (!leftHome)
            {
                // The first pass only leaves the home screen. Later passes wait for the camera to
                // stop and the shop phase to begin, because the camera is placed by hand below and
                // a running transition could move it again.
                leftHome = true;
                Master.SaveLoaded = true;
                ctx.Core.UI.ExitHomeScreen();
                return;
            }
            if (CamTransitionController.transitioning || ctx.Line.currentPhase != GameStageHandler.Phase.Shop) return;
            Enabled = false;
            Figures.Clear();
            // The sheet stands alone: no interface, no home-screen sword, no customer walking in.
            ctx.Core.UI.homeScreenUI?.SetActive(false);
            ctx.Core.UI.mainUI?.SetActive(false);
            ctx.Line.homeScreenSword?.SetActive(false);
            StoryCore.Off = true;
            var cast = StoryCore.GetAllCharacters();
            var p = StationLayout.Shop;
            float floor = StationLayout.FloorY;
            // Five rows of three, nearest at the bottom of the picture, seen from a little above head height
            // so that every face shows over the row in front and the floor before them stays short.
            const int perRow = 3;
            const float centreX = 1.2f, spacing = 1.6f, depth = 1.7f, front = -5.5f;
            for (int i = 0; i < cast.Count; i++)
            {
                // Index 7 gives row 2, column 1. Even rows run from -2.0 to 1.2 around the centre
                // line and odd rows from -1.2 to 2.0; taking off a quarter place balances the two,
                // so the sheet as a whole is centred.
                int row = i / perRow, col = i % perRow;
                // Every other row stands half a place aside, so the one behind looks between two heads.
                float x = p.X + centreX + (col - (perRow - 1) / 2f + (row % 2 == 1 ? 0.5f : 0f) - 0.25f) * spacing;
                var go = new GameObject("Sheet " + cast[i].name, null, World);
                go.Transform.Position = new Vector3(x, floor, p.Z + front + row * depth);
                go.Transform.Rotation = Euler.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
                var figure = go.AddComponent<CustomerFigure>();
                figure.ApplyLook(CharacterAppearance.Randomize(cast[i].male ? 0 : 1, cast[i].lookSeed));
                Figures.Add(figure);
            }
            var cam = ctx.Camera.Transform;
            // Rounds up, so a last row that is not full still counts: 15 figures give 5 rows, 16
            // give 6.
            int rows = (cast.Count + perRow - 1) / perRow;
            // From high enough that the rows spread down the picture, from the back row's heads to the front row's feet.
            var target = new Vector3(p.X + centreX, floor + 0.9f, p.Z + front + (rows - 1) * depth * 0.68f);
            // 7.2 up and 9.6 back put the camera 12 units from the target, looking down at about
            // 37 degrees.
            var from = target + new Vector3(0f, 7.2f, -9.6f);
            cam.SetPositionAndRotation(from, Euler.LookRotation(Vector3.Normalize(target - from), Vector3.UnitY));
        }
    }

    sealed class SheetPilot : IAutoPilot
    {
        int frame;
        bool shot;
        readonly List<string> journal = new();

        public bool Finished { get; private set; }
        public string? Failure => null;
        public IReadOnlyList<string> Journal => journal;

        public (bool held, Vector2 position) NextTouch()
        {
            frame++;
            // Both conditions are needed: a picture asked for on frame 120 ends the run on frame
            // 201, a later one ends it on the next call after frame 200.
            if (shot && frame > 200) Finished = true;
            return (false, Vector2.Zero);
        }

        public string? TakeShotRequest()
        {
            if (shot || frame < 120 || SheetStager.Figures.Count == 0) return null;
            shot = true;
            // The figures were added in cast order, so the journal lists their looks in that order
            // too.
            foreach (var f in SheetStager.Figures) journal.Add(f.Look?.ToString() ?? "");
            return "customers";
        }
    }
}
