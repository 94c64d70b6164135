using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

/// <summary>
/// Builds the game's canvas in code and wires it into the <see cref="UIHandler"/>: the top bar (money,
/// income, level, settings, round progress), the round's line, the fading message, the upgrade buttons,
/// the new-round button, the idle hands, the home screen, the settings panel, the popup box and the grey
/// overlay of the tutorial spotlight. Layout is in canvas units (1080 across, origin bottom left).
/// </summary>
public static partial class HudBuilder
{
    // The palette: dark wood and iron panels, warm cream text, gold and ember accents.
    public static readonly Vector4 Wood = UIColor.Rgba(0.20f, 0.12f, 0.07f, 0.92f);
    public static readonly Vector4 WoodLight = UIColor.Hex(0x6B4226);
    public static readonly Vector4 Cream = UIColor.Hex(0xFFF3DC);
    public static readonly Vector4 Gold = UIColor.Hex(0xF2C14E);
    public static readonly Vector4 Ember = UIColor.Hex(0xFF8A2A);
    public static readonly Vector4 EmberDark = UIColor.Hex(0xC4501A);
    public static readonly Vector4 Green = UIColor.Hex(0x4FAE3E);
    public static readonly Vector4 Ink = UIColor.Rgba(0.10f, 0.06f, 0.03f, 0.95f);
    public static readonly Vector4 Alert = UIColor.Hex(0xE23B2E);
    /// <summary>Keeping a sword (storing it, using it for a cut): apart from selling's green and scrapping's ember.</summary>
    public static readonly Vector4 StoreBlue = UIColor.Hex(0x2F7FB0);

    /// <summary>
    /// Static fields are initialised in the order they are written, so the palette must stay above
    /// the gradients. With Ember and Gold declared below, this one would be built from zero
    /// vectors. Between the parts of a partial class that order is not defined, so do not use a
    /// colour declared in another part here.
    /// </summary>
    static readonly Sprite ProgressGradient = Sprite.Gradient(Ember, Gold, vertical: false, name: "ProgressFill");
    /// <summary>
    /// In these upright gradients the first colour is the lower end: this one is clear at the
    /// bottom and dark at the top, and the next two fade out upwards.
    /// </summary>
    static readonly Sprite TopShade = Sprite.Gradient(UIColor.Rgba(0, 0, 0, 0), UIColor.Rgba(0.05f, 0.03f, 0.02f, 0.75f), name: "TopShade");
    static readonly Sprite EmberGlow = Sprite.Gradient(UIColor.Rgba(0.9f, 0.35f, 0.08f, 0.55f), UIColor.Rgba(0.9f, 0.35f, 0.08f, 0f), name: "EmberGlow");
    static readonly Sprite BottomWood = Sprite.Gradient(UIColor.Rgba(0.16f, 0.09f, 0.05f, 0.95f), UIColor.Rgba(0.16f, 0.09f, 0.05f, 0f), name: "BottomWood");

    /// <summary>
    /// Fills the handler's fields as it goes, so code that reads them must run after it. A second
    /// call would build another canvas and point the fields at the new one.
    /// </summary>
    public static Canvas Build(World world, UIHandler ui)
    {
        var canvasObject = new GameObject("Canvas", null, world);
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        // The order of these calls is the stacking order: the panels and popups come after the
        // main interface so that they cover it.
        BuildMainUI(root, ui);
        BuildHomeScreen(root, ui);
        BuildSettingsPanel(root, ui);
        BuildShopItemPanel(root, ui);
        BuildStoryDialogue(root, ui);
        BuildStoryTimeSkipPanel(root, ui);
        BuildLedgerPanel(root, ui);
        BuildGiftPanel(root, ui);
        BuildPopupBoxes(root, ui);

        // Built after all the screens so that it lies over them, and hidden until it is wanted.
        var gray = Element("GrayOverAll", root).Stretch();
        gray.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgba(0.04f, 0.03f, 0.03f, 0.72f));
        gray.GameObject.SetActive(false);
        ui.grayOverAll = gray;

        // The function builds a new hand under whatever parent it is given and uses the world
        // captured from this call. The image ignores touches, so a tap goes through to the control
        // it points at.
        ui.handTemplate = new Template("Pointing Hand", parent =>
        {
            var hand = new GameObject("Pointing Hand", parent, world);
            hand.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(160, 160));
            hand.AddComponent<Image>(i => { i.Sprite = Sprites.Hand; i.PreserveAspect = true; i.RaycastTarget = false; });
            return hand;
        });
        return canvas;
    }

    // ---- the in-game interface ---------------------------------------------------------------------

    static void BuildMainUI(Transform root, UIHandler ui)
    {
        var main = Element("MainUI", root).Stretch();
        ui.mainUI = main.GameObject;

        // Over the 3D and under the rest of the interface: the dip to dark between the forge and the shop.
        var pass = Element("RoomPassShade", main.Transform).Stretch();
        var passShade = pass.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgba(0.05f, 0.035f, 0.025f, 0f); i.RaycastTarget = false; });
        pass.GameObject.SetActive(false);
        main.GameObject.AddComponent<RoomPassShade>(r => r.shade = passShade);

        var shade = Element("TopShade", main.Transform).SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        shade.OffsetMin = new Vector2(0, -420);
        shade.OffsetMax = Vector2.Zero;
        shade.GameObject.AddComponent<Image>(i => { i.Sprite = TopShade; i.RaycastTarget = false; });

        // Money, with the coin in its text, and the income under it.
        var money = Panel("Money", main.Transform, Wood, 48).Place(new Vector2(0, 1), new Vector2(28, -TopRowY), new Vector2(440, 112));
        Rim(money.Transform, 48);
        var moneyText = Text("MoneyText", money.Transform, "<sprite=1>0", 64, Cream);
        moneyText.RectTransform.Stretch(24, 6, 24, 6);
        moneyText.HorizontalAlignment = HorizontalAlignment.Left;
        moneyText.AutoSize = true;
        ui.moneyText = moneyText;
        // The money display opens the gift panel; a gift badge sits on its corner while a gift waits.
        money.GameObject.AddComponent<Button>().OnClick.AddSceneListener(ui.OpenGiftPanel);
        var giftBadge = Panel("CurrencyBGGiftAlert", money.Transform, Alert, 34).Place(new Vector2(1, 1), new Vector2(16, 16), new Vector2(76, 76), new Vector2(1, 1));
        giftBadge.GameObject.GetComponent<Image>()!.Sprite = Sprites.Circle;
        // The badge is what a player taps: it opens the gift as the display does.
        giftBadge.GameObject.AddComponent<Button>().OnClick.AddSceneListener(ui.OpenGiftPanel);
        var giftIcon = Element("Gift", giftBadge.Transform).Stretch(12, 12, 12, 14);
        giftIcon.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Gift; i.Color = Cream; i.PreserveAspect = true; i.RaycastTarget = false; });
        giftBadge.GameObject.AddComponent<Jiggle>();
        giftBadge.GameObject.SetActive(false);
        ui.currencyBGGiftAlert = giftBadge.GameObject;

        var income = Text("MoneyPerTime", main.Transform, "0.0/sec.", 42, Gold);
        income.RectTransform.Place(new Vector2(0, 1), new Vector2(52, -156), new Vector2(420, 60));
        income.HorizontalAlignment = HorizontalAlignment.Left;
        ui.moneyPerTimeText = income;

        // Level badge and the settings cog.
        var level = Panel("Level", main.Transform, EmberDark, 48).Place(new Vector2(1, 1), new Vector2(-150, -TopRowY), new Vector2(270, 112));
        Rim(level.Transform, 48);
        var levelText = Text("LevelText", level.Transform, "Lvl 1", 58, Cream);
        levelText.RectTransform.Stretch(12, 4, 12, 4);
        levelText.AutoSize = true;
        ui.levelText = levelText;

        var (settingsButton, _) = IconButton("SettingsButton", main.Transform, Sprites.Gear, Wood,
            new Vector2(1, 1), new Vector2(-28, -TopRowY), 112, ui.OpenSettings);
        _ = settingsButton;

        // The round's progress: a bar with a star at its start and the percentage over it.
        var stars = Panel("StarsDisplay", main.Transform, Wood, 36).Place(new Vector2(0.5f, 1), new Vector2(0, -StarsY), new Vector2(700, 78), new Vector2(0.5f, 1));
        Rim(stars.Transform, 36);
        var track = Panel("Track", stars.Transform, UIColor.Rgba(0.05f, 0.03f, 0.02f, 0.9f), 26);
        track.Stretch(70, 14, 14, 14);
        var fill = Element("StarsFill", track.Transform).Stretch(4, 4, 4, 4);
        var fillImage = fill.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProgressGradient; i.CornerRadius = 22; i.FillMethod = FillMethod.Horizontal; i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0; i.RaycastTarget = false;
        });
        // Little taller than the bar, so it stays out of the order card's row above.
        var star = Element("Star", stars.Transform).Place(new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(88, 88), new Vector2(0, 0.5f));
        star.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Star; i.Color = Gold; i.PreserveAspect = true; i.RaycastTarget = false; });
        var value = Text("StarsValue", stars.Transform, "0%", 46, Cream);
        value.RectTransform.Stretch(70, 0, 14, 0);
        ui.starsDisplay = stars.GameObject;
        ui.starsFill = fillImage;
        ui.starsValue = value;
        stars.GameObject.SetActive(false);

        // The round's line (prompts and results), breathing while it pulses: narrow enough that at its
        // largest it still keeps clear of the screen's edges.
        var roundEnd = Text("RoundEndText", main.Transform, "", 68, Cream);
        roundEnd.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -(StarsY + 106)), new Vector2(840, 190), new Vector2(0.5f, 1));
        roundEnd.OutlineWidth = 7;
        roundEnd.ShadowOffset = new Vector2(0, -6);
        roundEnd.AutoSize = true;
        roundEnd.GameObject.AddComponent<PulseText>();
        ui.roundEndLabel = roundEnd;

        // The fading message.
        var fade = Panel("FadeMessage", main.Transform, UIColor.Rgba(0.08f, 0.05f, 0.03f, 0.82f), 40)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(920, 230));
        fade.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var group = fade.GameObject.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; g.Interactable = false; });
        var fadeText = Text("FadeMessageText", fade.Transform, "", 52, Cream);
        fadeText.RectTransform.Stretch(30, 16, 30, 16);
        fadeText.AutoSize = true;
        ui.fadeMessageGroup = group;
        ui.fadeMessageText = fadeText;

        // The bottom bar behind the upgrade buttons (shown with the upgrade mode).
        var bottom = Element("BottomUIExtension", main.Transform).SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bottom.OffsetMin = Vector2.Zero;
        bottom.OffsetMax = new Vector2(0, 330);
        bottom.GameObject.AddComponent<Image>(i => { i.Sprite = BottomWood; i.RaycastTarget = false; });
        bottom.GameObject.SetActive(false);
        ui.bottomUIExtension = bottom.GameObject;

        BuildUpgradePanel(main.Transform, ui);

        // The station's upgrade view: open and continue.
        var (openUpgrades, _) = IconButton("UpgradeButton", main.Transform, Sprites.ArrowUp, Green,
            new Vector2(1, 0), new Vector2(-24, UIHandler.UpgradeEntryY), 150, () => GameStageHandler.instance?.OpenUpgrades());
        var badge = AlertBadge("UpgradeButtonAlert", openUpgrades.Transform);
        openUpgrades.SetActive(false);
        ui.upgradeButton = openUpgrades;
        ui.upgradeButtonAlert = badge;

        var (exitInLine, _) = CaptionButton("ExitInLineUpgradeButton", main.Transform, Ember, "Continue", 56,
            () => GameStageHandler.instance?.ProgressPhase());
        exitInLine.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(500, 130), new Vector2(0.5f, 0));
        exitInLine.SetActive(false);
        ui.exitInLineUpgradeButton = exitInLine;

        // The shop's new-round button.
        var (newForge, newForgeText) = CaptionButton("NewForgeButton", main.Transform, Ember, "Forge a Sword", 70,
            () => GameStageHandler.instance?.StartNewRound());
        newForge.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(700, 170), new Vector2(0.5f, 0));
        newForgeText.OutlineWidth = 6;
        newForge.SetActive(false);
        ui.newForgeButton = newForge;

        // The idle hands: one over the line, one pointing at the bottom buttons.
        ui.tappingHand = Hand("TappingHand", main.Transform, new Vector2(0.5f, 0.5f), new Vector2(60, -330), 230);
        // Far enough up that at its largest the whole hand stays on screen.
        ui.bottomTappingHand = Hand("BottomTappingHand", main.Transform, new Vector2(0.5f, 0), new Vector2(120, 150), 200);
        // Under the gift badge, its finger on the badge: clear of the coin count and of the upgrades banner.
        ui.freeGiftHand = Hand("FreeGiftHand", main.Transform, new Vector2(0, 1), new Vector2(452, -(TopRowY + 130)), 136);

        main.GameObject.SetActive(false);
    }

    /// <summary>
    /// The top of the in-game interface, in canvas units down from the top edge: the row of money, level and
    /// settings; under it, on the right, the order card's own row; then the round's progress bar.
    /// </summary>
    public const float TopRowY = 24f, OrderCardY = 152f, OrderCardHeight = 54f, StarsY = 224f;

    /// <summary>
    /// Makes a hidden hand centred on the given point. It takes no touches, so the control under it
    /// can still be tapped, and it shows the same sprite whether up or down.
    /// </summary>
    static TappingHand Hand(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var rt = Element(name, parent).Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        rt.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Hand; i.PreserveAspect = true; i.RaycastTarget = false; });
        var hand = rt.GameObject.AddComponent<TappingHand>(h => { h.up = Sprites.Hand; h.down = Sprites.Hand; });
        rt.GameObject.SetActive(false);
        return hand;
    }

    // ---- the home screen ---------------------------------------------------------------------------

    static void BuildHomeScreen(Transform root, UIHandler ui)
    {
        var home = Element("HomeScreenUI", root).Stretch();
        // Blocks touches to the scene behind it while it shows.
        home.GameObject.AddComponent<Image>(i => { i.Sprite = TopShade; i.RaycastTarget = true; });
        ui.homeScreenUI = home.GameObject;

        var glow = Element("EmberGlow", home.Transform).SetAnchors(Vector2.Zero, new Vector2(1, 0));
        glow.OffsetMin = Vector2.Zero;
        // The glow rises 760 units from the bottom edge. It is created before the title and the
        // button, so it stays behind them.
        glow.OffsetMax = new Vector2(0, 760);
        glow.GameObject.AddComponent<Image>(i => { i.Sprite = EmberGlow; i.RaycastTarget = false; });

        var title = Text("Title", home.Transform, "Hollowmere", 170, Gold);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(960, 230), new Vector2(0.5f, 1));
        // Text gives labels an outline of 4 and a shadow of 4, which would look thin at this size,
        // so both are raised to 12.
        title.OutlineWidth = 12;
        title.OutlineColor = Ink;
        title.ShadowOffset = new Vector2(0, -12);
        title.ShadowColor = UIColor.Rgba(0.45f, 0.12f, 0.02f, 0.85f);
        title.AutoSize = true;

        var banner = Panel("Banner", home.Transform, UIColor.Rgba(0.30f, 0.13f, 0.06f, 0.9f), 30)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(640, 86), new Vector2(0.5f, 1));
        Rim(banner.Transform, 30);
        var subtitle = Text("Subtitle", banner.Transform, "The Blacksmith's Forge", 50, Cream);
        subtitle.RectTransform.Stretch(16, 4, 16, 4);
        subtitle.AutoSize = true;

        // Leaving the home screen is left to the handler; nothing is shown or hidden here.
        var (start, startText) = CaptionButton("StartButton", home.Transform, Ember, "Play", 96, ui.ExitHomeScreen);
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(620, 200), new Vector2(0.5f, 0));
        startText.OutlineWidth = 8;
    }

    // ---- building blocks ---------------------------------------------------------------------------

    /// <summary>A red "!" disc on a control's top-right corner, hidden until something needs the player.</summary>
    internal static GameObject AlertBadge(string name, Transform control)
    {
        // The disc hangs 10 units outside the corner. Neither it nor its mark takes touches, so a
        // tap on it still reaches the control.
        var badge = Panel(name, control, Alert, 30).Place(new Vector2(1, 1), new Vector2(10, 10), new Vector2(58, 58), new Vector2(1, 1));
        var image = badge.GameObject.GetComponent<Image>()!;
        image.Sprite = Sprites.Circle;
        image.RaycastTarget = false;
        var mark = Text("Mark", badge.Transform, "!", 42, Cream);
        mark.RectTransform.Stretch();
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    /// <summary>
    /// The new object joins its parent's world, so the parent must not be null. It becomes the last
    /// child and is drawn over those made before it.
    /// </summary>
    public static RectTransform Element(string name, Transform parent) =>
        new GameObject(name, parent, parent.GameObject.World).AddComponent<RectTransform>();

    /// <summary>
    /// The image keeps its default touch setting, so a caller whose panel is mere decoration has to
    /// turn RaycastTarget off itself.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent, Vector4 color, float radius)
    {
        var rt = Element(name, parent);
        rt.GameObject.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = radius; });
        return rt;
    }

    /// <summary>
    /// An item's rarity line on a dark strip: the rarity word in its colour, the sword's styles (small dark
    /// type) on a parchment chip that follows them, with room on every side. Returns the line's label.
    /// </summary>
    internal static Label RarityLine(Transform panel, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var plate = Panel("RarityPlate", panel, UIColor.Rgba(0.07f, 0.045f, 0.03f, 0.95f), size.Y / 2f)
            .Place(new Vector2(0.5f, 1), position, size, new Vector2(0.5f, 1));
        plate.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Rim(plate.Transform, size.Y / 2f);
        var chip = Panel("StylesChip", panel, Parchment, (size.Y - 24) / 2f);
        chip.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        chip.GameObject.SetActive(false);
        var label = Text(name, panel, "", fontSize, Cream);
        label.RectTransform.Place(new Vector2(0.5f, 1), position - new Vector2(0, 6), new Vector2(size.X - 2 * PlatePadding, size.Y - 12), new Vector2(0.5f, 1));
        label.Wrap = false;
        label.AutoSize = true;
        label.BareDarkRuns = true;
        label.GameObject.AddComponent<RarityStrip>(s => { s.label = label; s.chip = chip; });
        return label;
    }

    /// <summary>The room a text keeps from the edge of the plate it sits on.</summary>
    internal const float PlatePadding = 36f;
    internal static readonly Vector4 Parchment = UIColor.Hex(0xE8D6B0);

    /// <summary>A thin light edge inside a panel, so it reads as a raised plate.</summary>
    internal static void Rim(Transform panel, float radius)
    {
        var rim = Element("Rim", panel).Stretch(6, 6, 6, 6);
        // The edge is inset by 6, so its radius is 6 less than the panel's, for example 50 inside
        // 56. The lower limit of 1 keeps the radius positive for panels with small corners.
        rim.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgba(1f, 0.85f, 0.6f, 0.08f); i.CornerRadius = Math.Max(1, radius - 6); i.RaycastTarget = false; });
        // Moves the edge behind the panel's other children, so it can be added before or after
        // them.
        rim.Transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// Labels take no touches, so a caption does not keep a tap from its button. The smallest size
    /// is 24, or the label's own size if that is less, so the minimum never exceeds the normal
    /// size. It comes into play where a caller turns AutoSize on.
    /// </summary>
    public static Label Text(string name, Transform parent, string text, float size, Vector4 color)
    {
        var label = new GameObject(name, parent, parent.GameObject.World).AddComponent<Label>(l =>
        {
            l.Text = text; l.FontSize = size; l.Bold = true; l.Color = color; l.OutlineWidth = 4; l.OutlineColor = Ink;
            l.ShadowOffset = new Vector2(0, -4); l.RaycastTarget = false; l.MinFontSize = Math.Min(size, 24);
        });
        return label;
    }

    /// <summary>A caption button whose colour follows the choice its caption names (sell, store, scrap).</summary>
    internal static void ColourByChoice(GameObject button, Label caption) =>
        button.AddComponent<ChoiceColor>(c => { c.caption = caption; c.face = button.GetComponent<Image>(); });

    /// <summary>A big rounded button with a caption; <paramref name="action"/> is its scene action.</summary>
    public static (GameObject button, Label caption) CaptionButton(string name, Transform parent, Vector4 color, string caption, float size, Action? action)
    {
        var rt = Element(name, parent);
        rt.GameObject.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 44; });
        var button = rt.GameObject.AddComponent<Button>();
        // With a null action the button looks complete but does nothing, and the caller must add a
        // listener through its Button component.
        if (action != null) button.OnClick.AddSceneListener(action);
        // A darker lip along the bottom gives the button its thickness.
        var lip = Element("Lip", rt.Transform).SetAnchors(Vector2.Zero, new Vector2(1, 0));
        // The lip runs from 4 to 22 above the bottom edge, and the shine below from 10 to 30 under
        // the top edge. Both ignore touches, so the whole face belongs to the button.
        lip.OffsetMin = new Vector2(6, 4);
        lip.OffsetMax = new Vector2(-6, 22);
        lip.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgba(0, 0, 0, 0.22f); i.CornerRadius = 16; i.RaycastTarget = false; });
        var shine = Element("Shine", rt.Transform).SetAnchors(new Vector2(0, 1), Vector2.One);
        shine.OffsetMin = new Vector2(18, -30);
        shine.OffsetMax = new Vector2(-18, -10);
        shine.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgba(1, 1, 1, 0.18f); i.CornerRadius = 10; i.RaycastTarget = false; });
        var label = Text("Caption", rt.Transform, caption, size, Cream);
        // The margin is 18 below and 12 above, which lifts the middle of the caption by 3 units,
        // away from the lip.
        label.RectTransform.Stretch(20, 18, 20, 12);
        label.AutoSize = true;
        return (rt.GameObject, label);
    }

    /// <summary>
    /// The action must not be null, as it is added without a check. The corner radius and the
    /// icon's margin follow from the size: at 110 they are 33 and 19.8, which leaves an icon of
    /// about 70.
    /// </summary>
    internal static (GameObject button, Image icon) IconButton(string name, Transform parent, Sprite icon, Vector4 color, Vector2 anchor,
        Vector2 position, float size, Action action)
    {
        var rt = Element(name, parent).Place(anchor, position, new Vector2(size, size));
        rt.GameObject.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = size * 0.3f; });
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddSceneListener(action);
        var iconRect = Element("Icon", rt.Transform).Stretch(size * 0.18f, size * 0.18f, size * 0.18f, size * 0.18f);
        var image = iconRect.GameObject.AddComponent<Image>(i => { i.Sprite = icon; i.Color = Cream; i.PreserveAspect = true; i.RaycastTarget = false; });
        return (rt.GameObject, image);
    }
}
