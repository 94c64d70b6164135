using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The upgrade panel: the shop's full mode with the seven station buttons, the in-line mode at a
// station, the two upgrade buttons, the style lists and the two boost buttons.
public partial class UIHandler
{
    public GameObject? upgradeButtons, bottomUIExtension, topUIExtension, stationUpgradeButtons;
    public GameObject? upgradeButton, exitInLineUpgradeButton, upgradeButtonAlert;
    public Button? upgradeLeft, upgradeRight;
    public Label? upgradeLeftText, upgradeRightText;
    public GameObject? leftUpgradeDDOpenButton, rightUpgradeDDOpenButton;
    public Label? leftUpgradeDDOpenText, rightUpgradeDDOpenText;
    public CustomDropDownMenu? leftUpgradeDD, rightUpgradeDD;
    /// <summary>
    /// HighlightStation puts these frames in an array and indexes it with the numeric value of
    /// Upgrade.Station, so a new station needs its frame at the matching position there.
    /// </summary>
    public GameObject? pickaxeButtonSelect, crucibleButtonSelect, castButtonSelect, hammerButtonSelect, shopButtonSelect,
        shineButtonSelect, etchButtonSelect;
    public GameObject? missionTimeDisplay, ledgerButtonObject;
    /// <summary>
    /// The location rects are only markers: Take copies their anchors and offsets onto the rect
    /// that moves, and the rect stays under its own parent.
    /// </summary>
    public RectTransform? upgradeButtonsRect, originalUpgradeButtonsLocation, altUpgradeButtonsLocation;
    public RectTransform? starsBGRect, currencyBGRect, starsBGOrigPos, currencyBGOrigPos, currencyBGAltPos;
    public Button? stationBoostButton, rewardVideoBoostButton;
    public Label? stationBoostButtonText, rewardVideoBoostText;

    public float upgradeTransitionTime = 0.35f;

    public const string StationBoostWarning = "issue updating station boost button";

    public bool upgradeButtonsShown;
    /// <summary>
    /// Set at the start of a fill, whereas LastUpgradeStation is set at its end; during a fill the
    /// two differ when the station has changed.
    /// </summary>
    public Upgrade.Station? shownUpgradeStation;
    /// <summary>
    /// The boost captions are kept as plain strings beside the labels, so the text can be read even
    /// when no label is assigned.
    /// </summary>
    public string rewardVideoBoostCaption = "";
    public string stationBoostCaption = "";
    public bool stationBoostShown;

    public void ToggleUpgradeMode(bool on) => ToggleUpgradeMode(on, false);

    /// <summary>
    /// In-line (<paramref name="inLineMode"/>): the two buttons of the station being worked. Otherwise
    /// the shop's full mode, which also puts the line's stations away.
    /// </summary>
    public void ToggleUpgradeMode(bool on, bool inLineMode)
    {
        UpgradeMenuOpen = on;
        if (inLineMode)
        {
            UpgradeInLineMode = true;
            SetShown(on);
            bottomUIExtension?.SetActive(on);
            stationUpgradeButtons?.SetActive(false);
            topUIExtension?.SetActive(false);
            missionTimeDisplay?.SetActive(false);
            ledgerButtonObject?.SetActive(false);
            rewardVideoBoostButton?.GameObject.SetActive(false);
            if (on)
            {
                // Only opening closes the panels: the line also calls this to close the view while the player may have a panel up.
                CloseSettings();
                CloseStoryDialogue();
                giftPanelShown = false;
                giftPanel?.SetActive(false);
                CloseShopItemUI();
            }
            FinishToggle(on);
            return;
        }

        UpgradeInLineMode = false;
        var line = GameStageHandler.instance;
        if (line != null)
        {
            foreach (var station in new[] { line.Pouring.castingTable, line.Heating.crucible, line.Mining.rockPlatform, line.Mining.rockPlatformSides, line.Hammering.anvil })
                station?.SetActive(false);
            line.Hammering.hammer?.TurnOff();
            line.Mining.pickaxe?.TurnOff();
        }
        SetShown(on);
        bottomUIExtension?.SetActive(on);
        stationUpgradeButtons?.SetActive(on);
        topUIExtension?.SetActive(on);
        ledgerButtonObject?.SetActive(on && !StoryCore.Off);
        if (StoryCore.CurrentMission is { } mission) missionTimeDisplay?.SetActive(on && CustomerAway(mission));
        upgradeButton?.SetActive(false);
        CloseShopItemUI();
        if (ShowingRewardVidButton) rewardVideoBoostButton?.GameObject.SetActive(on);
        FinishToggle(on);
    }

    /// <summary>
    /// The shared end of both modes. It has to come after topUIExtension has been switched, because
    /// both Move methods read that object's active state to choose their placement.
    /// </summary>
    void FinishToggle(bool on)
    {
        if (!on) HideStyleLists();
        MoveCurrencyAndStars();
        MoveUpgradeButtons();
        if (on) CastingTable.instance?.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
    }

    /// <summary>
    /// Keeps the flag and the object in step; the flag carries the state when there is no
    /// upgradeButtons object.
    /// </summary>
    void SetShown(bool shown)
    {
        upgradeButtonsShown = shown;
        upgradeButtons?.SetActive(shown);
    }

    /// <summary>
    /// Shows the filled buttons without touching UpgradeMenuOpen, so code that tests for an open
    /// menu does not see this as one. Filling comes first, so the previous station's captions are
    /// not shown.
    /// </summary>
    public void ShowUpgradeButtons(Upgrade.Station station)
    {
        UpdateUpgradeButtons(station);
        SetShown(true);
        MoveUpgradeButtons();
    }

    public void HideUpgradeButtons()
    {
        SetShown(false);
        HideStyleLists();
    }

    public bool StyleListOpen => leftUpgradeDD is { GameObject.ActiveSelf: true } || rightUpgradeDD is { GameObject.ActiveSelf: true };

    /// <summary>A press anywhere but on the open list or on what opens it closes the list.</summary>
    void CloseStyleListOnPressOutside()
    {
        if (!Input.RawPressed || !StyleListOpen) return;
        var at = Input.Position / Canvas.ScaleFor(Screen.Width);
        bool left = leftUpgradeDD is { GameObject.ActiveSelf: true };
        var list = left ? leftUpgradeDD : rightUpgradeDD;
        foreach (var keep in new[] { list?.GameObject, left ? leftUpgradeDDOpenButton : rightUpgradeDDOpenButton, (left ? upgradeLeft : upgradeRight)?.GameObject })
            if (keep is { ActiveInHierarchy: true } && keep.GetComponent<RectTransform>() is { } rt && rt.Rect.Contains(at)) return;
        HideStyleLists();
    }

    /// <summary>
    /// Closes the lists but keeps their options and selection, which a later fill for the same
    /// station reads again.
    /// </summary>
    void HideStyleLists()
    {
        leftUpgradeDD?.GameObject.SetActive(false);
        rightUpgradeDD?.GameObject.SetActive(false);
    }

    /// <summary>Opens or closes one style list (the other one closes).</summary>
    public void ToggleStyleList(bool left)
    {
        // Without the requested list nothing happens, and the other list stays as it was.
        var open = left ? leftUpgradeDD : rightUpgradeDD;
        var other = left ? rightUpgradeDD : leftUpgradeDD;
        if (open == null) return;
        other?.GameObject.SetActive(false);
        bool show = !open.GameObject.ActiveSelf;
        if (show)
        {
            // Placed at each opening, since MoveUpgradeButtons may have moved the row between top
            // and bottom since the last time.
            PlaceStyleList(open, left);
            // Over everything else of the round's interface while it is open.
            upgradeButtons?.Transform.SetAsLastSibling();
        }
        open.GameObject.SetActive(show);
    }

    /// <summary>
    /// A list opens upwards from buttons along the bottom and downwards from buttons at the top, and always
    /// wholly inside the picture: where its way has too little room it opens the other way, and where
    /// neither has room enough it is made shorter (it scrolls).
    /// </summary>
    void PlaceStyleList(CustomDropDownMenu list, bool left)
    {
        var rt = list.GetComponent<RectTransform>();
        if (rt == null) return;
        float x = left ? 0f : 0.5f;
        var buttons = upgradeButtonsRect?.Rect;
        var picture = Canvas.RootRectFor(Screen.Size);
        // Upwards it clears the tab that opened it; downwards only a small gap.
        const float upGap = 84f, downGap = 16f, edge = 12f;
        float roomUp = buttons is { } b ? picture.YMax - edge - (b.YMax + upGap) : StyleListHeight;
        float roomDown = buttons is { } c ? c.Y - downGap - (picture.Y + edge) : StyleListHeight;
        bool up = (upgradeButtonsRect?.AnchorMin.Y ?? 0f) < 0.5f;
        if (up ? roomUp < StyleListHeight && roomDown > roomUp : roomDown < StyleListHeight && roomUp > roomDown) up = !up;
        float height = MathF.Max(0f, MathF.Min(StyleListHeight, up ? roomUp : roomDown));
        float gap = up ? upGap : downGap;
        rt.SetAnchors(new Vector2(x, up ? 1f : 0f), new Vector2(x + 0.5f, up ? 1f : 0f));
        rt.OffsetMin = new Vector2(left ? 0f : 10f, up ? gap : -gap - height);
        rt.OffsetMax = new Vector2(left ? -10f : 0f, up ? gap + height : -gap);
    }

    // The buttons moved with a list open: the list opens again from where they stand now.
    void ReplaceOpenStyleList()
    {
        if (leftUpgradeDD is { GameObject.ActiveSelf: true } l) PlaceStyleList(l, true);
        if (rightUpgradeDD is { GameObject.ActiveSelf: true } r) PlaceStyleList(r, false);
    }

    public const float StyleListHeight = 560f;

    // ---- placements ------------------------------------------------------------------------------

    bool TopExtensionShown => topUIExtension?.ActiveSelf ?? false;

    /// <summary>
    /// With the top extension shown, stars and currency take their original places. Without it the
    /// stars move into the currency's original slot and the currency goes to its alternative one.
    /// </summary>
    public void MoveCurrencyAndStars()
    {
        if (TopExtensionShown)
        {
            Take(starsBGRect, starsBGOrigPos);
            Take(currencyBGRect, currencyBGOrigPos);
            return;
        }
        if (starsBGRect != null && currencyBGOrigPos != null)
        {
            starsBGRect.SetAnchors(currencyBGOrigPos.AnchorMin, currencyBGOrigPos.AnchorMax);
            // The slot is taken 10 units smaller at both the lower and the upper edge, so the
            // stars' box ends up 20 units lower in height than the currency's.
            starsBGRect.OffsetMin = currencyBGOrigPos.OffsetMin + new Vector2(0, 10);
            starsBGRect.OffsetMax = currencyBGOrigPos.OffsetMax - new Vector2(0, 10);
        }
        Take(currencyBGRect, currencyBGAltPos);
    }

    /// <summary>
    /// The upgrade buttons stand along the bottom, in the shop and at a station, where the top would put
    /// them on the work (the blade's hot tip); only where the work reaches the bottom do they go up.
    /// </summary>
    public void MoveUpgradeButtons()
    {
        var slot = originalUpgradeButtonsLocation;
        // At a station whose work reaches down to them they go to the top, under the progress bar.
        if (!TopExtensionShown && GameStageHandler.instance is { } line && WorkArea.OnScreen(line) is { } work
            && slot != null && altUpgradeButtonsLocation != null && Meets(slot.Rect, work) && !Meets(altUpgradeButtonsLocation.Rect, work))
            slot = altUpgradeButtonsLocation;
        Take(upgradeButtonsRect, slot);
        // The privacy banner along the bottom edge must not cover the buttons' lower part.
        float rise = 0f;
        if (warningBannerShown && slot == originalUpgradeButtonsLocation && upgradeButtonsRect != null
            && GDPRWarningBanner?.GetComponent<RectTransform>() is { } banner)
        {
            rise = MathF.Max(0f, banner.Rect.YMax + BannerGap - upgradeButtonsRect.Rect.Y);
            upgradeButtonsRect.OffsetMin += Vector2.UnitY * rise;
            upgradeButtonsRect.OffsetMax += Vector2.UnitY * rise;
        }
        RaiseOverTheButtons(rise);
        ReplaceOpenStyleList();
    }

    // How far the controls that stand over the upgrade buttons are raised with them now.
    float overButtonsRise;

    /// <summary>The upgrade entry, the boost and the continue control stand over the buttons: they go up with them.</summary>
    void RaiseOverTheButtons(float rise)
    {
        float by = rise - overButtonsRise;
        if (by == 0f) return;
        overButtonsRise = rise;
        foreach (var control in new[] { upgradeButton, exitInLineUpgradeButton, stationBoostButton?.GameObject })
        {
            if (control == null) continue;
            if (control.GetComponent<PanelIntro>() is { } intro) intro.ShiftRest(Vector2.UnitY * by);
            else if (control.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition += Vector2.UnitY * by;
        }
    }

    const float BannerGap = 8f;

    static bool Meets(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Anchors and offsets are copied together because offsets are measured from the anchors;
    /// copying one without the other would put the rect somewhere else. If either rect is missing,
    /// nothing moves.
    /// </summary>
    static void Take(RectTransform? rect, RectTransform? from)
    {
        if (rect == null || from == null) return;
        rect.SetAnchors(from.AnchorMin, from.AnchorMax);
        rect.OffsetMin = from.OffsetMin;
        rect.OffsetMax = from.OffsetMax;
    }

    // ---- station views ---------------------------------------------------------------------------

    public void TransitionToPickUpgrade() => StationView(CamTransitionController.CamPosition.RockU, Upgrade.Station.Pickaxe, line =>
    {
        Show(line, crucible: true, rocks: true);
        line.Etching.PreviewEtchPattern(-1);
        line.Mining.pickaxe?.SetOnUpgradeCam();
        line.Hammering.hammer?.TurnOff();
    });

    public void TransitionToMeltUpgrade() => StationView(CamTransitionController.CamPosition.CrucibleU, Upgrade.Station.Crucible, line =>
    {
        Show(line, crucible: true);
        line.Etching.PreviewEtchPattern(-1);
        ToolsOff(line);
    });

    public void TransitionToCastingTableUpgrade() => StationView(CamTransitionController.CamPosition.PouringU, Upgrade.Station.CastingTable, line =>
    {
        Show(line, crucible: true, table: true);
        line.Etching.PreviewEtchPattern(-1);
        ToolsOff(line);
    });

    public void TransitionToHammerUpgrade() => StationView(CamTransitionController.CamPosition.HammerU, Upgrade.Station.Hammer, line =>
    {
        Show(line, anvil: true);
        line.Etching.PreviewEtchPattern(-1);
        line.Hammering.ResetAnvilPosition();
        line.Hammering.hammer?.SetOnAnvil();
        line.Mining.pickaxe?.TurnOff();
    });

    public void TransitionToShopUpgrade() => StationView(CamTransitionController.CamPosition.Shop, Upgrade.Station.Shop, line =>
    {
        Show(line);
        line.Etching.PreviewEtchPattern(-1);
        ToolsOff(line);
    });

    public void TransitionToShineUpgrade() => StationView(CamTransitionController.CamPosition.Shine, Upgrade.Station.Shine, line =>
    {
        Show(line, wheel: true);
        line.Etching.PreviewEtchPattern(-1);
        ToolsOff(line);
    });

    /// <summary>
    /// Unlike the other views this one does not call PreviewEtchPattern(-1): FillEtching runs right
    /// after it and, in the shop phase, previews the selected pattern.
    /// </summary>
    public void TransitionToEtchUpgrade() => StationView(CamTransitionController.CamPosition.Etch, Upgrade.Station.Etch, line =>
    {
        Show(line);
        ToolsOff(line);
    });

    /// <summary>
    /// Without a stage the arranging is skipped, but the camera call and the button fill still run.
    /// The buttons come last, so a preview set while filling is not undone by the arranging.
    /// </summary>
    void StationView(CamTransitionController.CamPosition view, Upgrade.Station station, Action<GameStageHandler> arrange)
    {
        var line = GameStageHandler.instance;
        if (line != null) arrange(line);
        CamTransitionController.instance?.Transition(view, upgradeTransitionTime);
        UpdateUpgradeButtons(station);
    }

    static void Show(GameStageHandler line, bool crucible = false, bool rocks = false, bool table = false, bool anvil = false, bool wheel = false)
    {
        line.Shining.grindWheel?.SetActive(wheel);
        line.Heating.crucible?.SetActive(crucible);
        line.Mining.rockPlatform?.SetActive(rocks);
        line.Mining.rockPlatformSides?.SetActive(rocks);
        line.Pouring.castingTable?.SetActive(table);
        line.Hammering.anvil?.SetActive(anvil);
    }

    static void ToolsOff(GameStageHandler line)
    {
        line.Hammering.hammer?.TurnOff();
        line.Mining.pickaxe?.TurnOff();
    }

    // ---- filling the buttons ---------------------------------------------------------------------

    /// <summary>Fills the panel for one station.</summary>
    public void UpdateUpgradeButtons(Upgrade.Station station)
    {
        shownUpgradeStation = station;
        HighlightStation(station);
        HideStyleLists();
        leftUpgradeDDOpenButton?.SetActive(false);
        rightUpgradeDDOpenButton?.SetActive(false);

        var upgrades = UpgradeDB.instance?.GetUpgradesForStation(station) ?? new List<Upgrade>();
        if (station == Upgrade.Station.CastingTable) FillCastingTable(upgrades);
        else if (station == Upgrade.Station.Etch) FillEtching(upgrades);
        else
        {
            PlaceRewardVideoBoostButton();
            if (upgrades.Count == 2)
                UpdateUpgradeButtons(UpgradeButtonStringMaker(upgrades[0]), UpgradeEffect(upgrades[0]),
                    UpgradeButtonStringMaker(upgrades[1]), UpgradeEffect(upgrades[1]));
            else if (upgrades.Count == 1) UpdateUpgradeButtons(UpgradeButtonStringMaker(upgrades[0]), UpgradeEffect(upgrades[0]));
            else UpdateUpgradeButtons();
        }

        LastUpgradeStation = station;
        try
        {
            UpdateStationBoostButton(station);
        }
        catch (Exception)
        {
            Log.Warning(StationBoostWarning);
        }
    }

    void HighlightStation(Upgrade.Station station)
    {
        var frames = new[] { pickaxeButtonSelect, crucibleButtonSelect, castButtonSelect, hammerButtonSelect, shopButtonSelect, shineButtonSelect, etchButtonSelect };
        // All frames are cleared first, so at most one stays lit; a station value outside the
        // array lights none.
        foreach (var frame in frames) frame?.SetActive(false);
        int i = (int)station;
        if (i >= 0 && i < frames.Length) frames[i]?.SetActive(true);
    }

    public void UpdateUpgradeButtonsForCastingTable() => UpdateUpgradeButtons(Upgrade.Station.CastingTable);

    public void UpdateUpgradeButtonsForEtching() => UpdateUpgradeButtons(Upgrade.Station.Etch);

    // The left button's span: the left half, or the whole row (its right edge on the right button's).
    RectTransform? LeftRect => upgradeLeft?.GetComponent<RectTransform>();
    RectTransform? RightRect => upgradeRight?.GetComponent<RectTransform>();

    void NarrowLeft()
    {
        if (LeftRect is not { } left) return;
        left.AnchorMax = new Vector2(0.5f, 1f);
        // Mirrors the right button's inner margin: if its left edge is 8 units right of its
        // anchor, the left button's right edge ends 8 units left of the middle. The top edge is
        // copied, so both tops agree.
        if (RightRect is { } right) left.OffsetMax = new Vector2(-right.OffsetMin.X, right.OffsetMax.Y);
    }

    void WidenLeft()
    {
        if (LeftRect is not { } left || RightRect is not { } right) return;
        // The right button's rect still serves as the measure while that button is off. If either
        // rect is missing, the left button keeps its span.
        left.AnchorMax = right.AnchorMax;
        left.OffsetMax = right.OffsetMax;
    }

    /// <summary>No upgrades: both buttons empty and off.</summary>
    public void UpdateUpgradeButtons()
    {
        ClearRight();
        NarrowLeft();
        Fill(upgradeLeft, upgradeLeftText, "", null, false);
        upgradeLeft?.GameObject.SetActive(false);
    }

    /// <summary>One upgrade: the left button takes the whole row.</summary>
    public void UpdateUpgradeButtons(string leftText, Action leftAction)
    {
        ClearRight();
        WidenLeft();
        Fill(upgradeLeft, upgradeLeftText, leftText, leftAction, true);
    }

    /// <summary>
    /// Two upgrades: the left button is narrowed again, since an earlier station with one upgrade
    /// may have stretched it under the right one.
    /// </summary>
    public void UpdateUpgradeButtons(string leftText, Action leftAction, string rightText, Action rightAction)
    {
        upgradeRight?.GameObject.SetActive(true);
        Fill(upgradeRight, upgradeRightText, rightText, rightAction, true);
        NarrowLeft();
        Fill(upgradeLeft, upgradeLeftText, leftText, leftAction, true);
    }

    // An emptied button is also taken off the screen: a blank coloured box reads as broken.
    void ClearRight()
    {
        Fill(upgradeRight, upgradeRightText, "", null, false);
        upgradeRight?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Enabling also activates the button, but disabling leaves its visibility alone: the callers
    /// decide whether a disabled button disappears (no upgrade) or stays readable (an owned style).
    /// The listener is set in both cases, with null when there is no action.
    /// </summary>
    static void Fill(Button? button, Label? caption, string text, Action? action, bool enabled)
    {
        if (caption != null) caption.Text = text;
        if (button == null) return;
        if (enabled) button.GameObject.SetActive(true);
        button.Interactable = enabled;
        button.SetRuntimeListener(action);
    }

    void FillCastingTable(List<Upgrade> upgrades)
    {
        var blades = upgrades.Count > 0 ? upgrades[0] : null;
        var hilts = upgrades.Count > 1 ? upgrades[1] : null;
        NarrowLeft();
        leftUpgradeDDOpenButton?.SetActive(true);
        rightUpgradeDDOpenButton?.SetActive(true);
        if (leftUpgradeDDOpenText != null) leftUpgradeDDOpenText.Text = "Blades";
        if (rightUpgradeDDOpenText != null) rightUpgradeDDOpenText.Text = "Hilts";
        leftUpgradeDD?.SetOnValueChanged(UpdateUpgradeButtonsForCastingTable);
        rightUpgradeDD?.SetOnValueChanged(UpdateUpgradeButtonsForCastingTable);

        int bladeCount = blades?.unlocks.Count ?? 0, hiltCount = hilts?.unlocks.Count ?? 0;
        if (GameStageHandler.currentBlade >= bladeCount) GameStageHandler.UpdateCurrentBlade(bladeCount - 1);
        if (GameStageHandler.currentHilt >= hiltCount) GameStageHandler.UpdateCurrentHilt(hiltCount - 1);

        if (LastUpgradeStation != Upgrade.Station.CastingTable)
        {
            Refill(leftUpgradeDD, blades, GameStageHandler.currentBlade);
            Refill(rightUpgradeDD, hilts, GameStageHandler.currentHilt);
        }

        int blade = Selected(leftUpgradeDD, GameStageHandler.currentBlade, bladeCount);
        int hilt = Selected(rightUpgradeDD, GameStageHandler.currentHilt, hiltCount);
        bool bladeOwned = blades?.unlocked.Contains(blade) ?? true;
        bool hiltOwned = hilts?.unlocked.Contains(hilt) ?? true;
        GameStageHandler.UpdateCurrentBlade(bladeOwned ? blade : 0);
        GameStageHandler.UpdateCurrentHilt(hiltOwned ? hilt : 0);

        bool inShop = GameStageHandler.instance?.currentPhase == GameStageHandler.Phase.Shop;
        CastingTable.instance?.SetSwordAndHilt(inShop ? blade : GameStageHandler.currentBlade, inShop ? hilt : GameStageHandler.currentHilt);

        FillStyle(upgradeLeft, upgradeLeftText, blades, blade, bladeOwned, () => ToggleStyleList(true));
        FillStyle(upgradeRight, upgradeRightText, hilts, hilt, hiltOwned, () => ToggleStyleList(false));
        PlaceRewardVideoBoostButton();
    }

    void FillEtching(List<Upgrade> upgrades)
    {
        var patterns = upgrades.Count > 0 ? upgrades[0] : null;
        NarrowLeft();
        leftUpgradeDDOpenButton?.SetActive(true);
        if (leftUpgradeDDOpenText != null) leftUpgradeDDOpenText.Text = "Patterns";
        ClearRight();
        leftUpgradeDD?.SetOnValueChanged(UpdateUpgradeButtonsForEtching);

        int count = patterns?.unlocks.Count ?? 0;
        if (GameStageHandler.currentEtching >= count) GameStageHandler.UpdateCurrentEtchPattern(count - 1);
        if (LastUpgradeStation != Upgrade.Station.Etch) Refill(leftUpgradeDD, patterns, GameStageHandler.currentEtching);

        int pattern = Selected(leftUpgradeDD, GameStageHandler.currentEtching, count);
        bool owned = patterns?.unlocked.Contains(pattern) ?? true;
        GameStageHandler.UpdateCurrentEtchPattern(owned ? pattern : 0);
        var line = GameStageHandler.instance;
        // In the shop the bench shows the chosen pattern, bought or not; at the bench only a bought one is laid.
        if (line?.currentPhase == GameStageHandler.Phase.Shop) line.Etching.PreviewEtchPattern(pattern);
        // Laying a pattern starts the etching afresh, so it is laid again only when the choice changed it.
        else if (line?.currentPhase == GameStageHandler.Phase.Etching && line.currentItem?.etching != GameStageHandler.currentEtching)
            line.Etching.SetEtchingPattern(GameStageHandler.currentEtching);

        FillStyle(upgradeLeft, upgradeLeftText, patterns, pattern, owned, () => ToggleStyleList(true));
        PlaceRewardVideoBoostButton();
    }

    /// <summary>
    /// Replaces the options and selects the current style, with a negative index raised to 0. The
    /// callback is put back afterwards, so the player's next choice still triggers a refresh.
    /// </summary>
    static void Refill(CustomDropDownMenu? list, Upgrade? styles, int current)
    {
        if (list == null) return;
        list.ClearOptions();
        if (styles != null) list.AddOptions(styles.unlocks);
        // Selecting from code must not call back into the refresh that is running.
        var callback = list.onValueChangedCallback;
        list.onValueChangedCallback = null;
        list.Select(Math.Max(0, current));
        list.onValueChangedCallback = callback;
    }

    /// <summary>The list's selection, clamped to its last entry (and re-selected when it was beyond).</summary>
    static int Selected(CustomDropDownMenu? list, int fallback, int count)
    {
        if (list == null) return Math.Clamp(fallback, 0, Math.Max(0, count - 1));
        // The shorter of the style count and the list's options decides: with 5 styles but 3
        // options the last index is 2, so a value of 4 becomes 2. The outer Max keeps it at 0 when
        // either is empty.
        int last = Math.Max(0, Math.Min(count, list.options.Count) - 1);
        if (list.value > last)
        {
            var callback = list.onValueChangedCallback;
            list.onValueChangedCallback = null;
            list.value = last;
            list.Select(last);
            list.onValueChangedCallback = callback;
        }
        return list.value;
    }

    /// <summary>A style not yet bought is bought by its button; an owned one's button opens the list to choose another.</summary>
    static void FillStyle(Button? button, Label? caption, Upgrade? styles, int index, bool owned, Action openList)
    {
        if (styles == null || index < 0 || index >= styles.unlocks.Count)
        {
            Fill(button, caption, "", null, false);
            button?.GameObject.SetActive(false);
            return;
        }
        string text = styles.unlocks[index] + (owned ? "\n(Owned)" : "\n<sprite=1>" + styles.Cost(index).MakeString(false));
        button?.GameObject.SetActive(true);
        if (owned) Fill(button, caption, text, openList, true);
        else Fill(button, caption, text, () => Sound.GameSound.Buying(styles, () => Master.instance?.ExecuteUpgradeEffect(styles, index)), true);
    }

    /// <summary>"Mining Power + 25%" over the price, or "(Max)" at the top level.</summary>
    public static string UpgradeButtonStringMaker(Upgrade upgrade)
    {
        // The total over all levels, not the next step: 0.05 per level at level 3 gives "15%".
        // Without a percentage the level itself is shown, so level 3 gives "3".
        string amount = upgrade.percentPerLevel > 0
            ? (upgrade.percentPerLevel * upgrade.level * 100).ToString("N0", NumberFormat.Culture) + "%"
            : upgrade.level.ToString("N0", NumberFormat.Culture);
        // A maxLevel of 0 means no limit, so such an upgrade always shows a price. The price is
        // asked with -1, where FillStyle passes a style's index.
        string tail = upgrade.maxLevel != 0 && upgrade.level >= upgrade.maxLevel
            ? "\n(Max)"
            : "\n<sprite=1>" + upgrade.Cost(-1).MakeString(false);
        return upgrade.name + " + " + amount + tail;
    }

    public static Action UpgradeEffect(Upgrade upgrade) => () => Sound.GameSound.Buying(upgrade, () => Master.instance?.ExecuteUpgradeEffect(upgrade));

    // ---- boost buttons ---------------------------------------------------------------------------

    public void UpdateStationBoostButton(Upgrade.Station station)
    {
        var line = GameStageHandler.instance;
        bool offered = line != null && !Master.Boosting && line.currentPhase != GameStageHandler.Phase.Shop
            && station is Upgrade.Station.Pickaxe or Upgrade.Station.Hammer;
        stationBoostShown = offered;
        stationBoostButton?.GameObject.SetActive(offered && !(UpgradeMenuOpen && UpgradeInLineMode));
        if (!offered) return;
        var type = station == Upgrade.Station.Pickaxe ? Master.BoostType.MiningPower : Master.BoostType.HammerPower;
        stationBoostCaption = "2x " + Master.GetDisplayNameForBoostType(type) + "\n<sprite=2>";
        if (stationBoostButtonText != null) stationBoostButtonText.Text = stationBoostCaption;
        stationBoostButton?.SetRuntimeListener(() =>
        {
            Master.instance?.BoostVideo(type);
            stationBoostShown = false;
            stationBoostButton?.GameObject.SetActive(false);
        });
    }

    /// <summary>
    /// Prepares the offer whether or not it can be seen. The button appears at once only in the
    /// open full mode; otherwise the flag set at the end lets ToggleUpgradeMode show it.
    /// </summary>
    public void ShowRewardVideoBoostButton(Master.BoostType boostType)
    {
        CurButtonBoostType = boostType;
        rewardVideoBoostCaption = "2x " + Master.GetDisplayNameForBoostType(boostType) + "\n\nAd<sprite=2>";
        if (rewardVideoBoostText != null) rewardVideoBoostText.Text = rewardVideoBoostCaption;
        if (rewardVideoBoostButton != null)
        {
            rewardVideoBoostButton.Interactable = true;
            rewardVideoBoostButton.GameObject.SetActive(UpgradeMenuOpen && !UpgradeInLineMode);
        }
        ShowingRewardVidButton = true;
    }

    /// <summary>
    /// Without a button the answer comes from the same conditions that would have made it visible.
    /// </summary>
    public bool RewardVideoBoostButtonVisible => rewardVideoBoostButton?.GameObject.ActiveSelf ?? (ShowingRewardVidButton && UpgradeMenuOpen && !UpgradeInLineMode);

    public void UpdateRewardVideoBoostText(Boost? boost)
    {
        if (boost == null || !RewardVideoBoostButtonVisible) return;
        // Whole seconds, rounded down and not below 0: 125.9 gives "02:05". Minutes are not
        // carried into hours, so 3725 gives "62:05".
        var left = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(boost.timeLeft)));
        rewardVideoBoostCaption = "2x " + boost.upgradeName + "\n\n" + $"{(int)left.TotalMinutes:00}:{left.Seconds:00}";
        if (rewardVideoBoostText != null) rewardVideoBoostText.Text = rewardVideoBoostCaption;
        // The button now serves as a countdown and cannot be pressed until
        // ShowRewardVideoBoostButton enables it again.
        if (rewardVideoBoostButton != null) rewardVideoBoostButton.Interactable = false;
        ShowingRewardVidButton = true;
    }

    public void HideRewardVideoBoostButton()
    {
        rewardVideoBoostCaption = "";
        rewardVideoBoostButton?.GameObject.SetActive(false);
        // Clearing the flag keeps the next opening of the full mode from bringing the button back.
        ShowingRewardVidButton = false;
    }

    /// <summary>The offer keeps one place whatever list is open: moving by tab it landed on the work.</summary>
    void PlaceRewardVideoBoostButton()
    {
        var rt = rewardVideoBoostButton?.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Where a station's boost offer stands (canvas units from the bottom, on the left): over the upgrade
    /// buttons, across from the upgrade entry, clear of every station's work and its tools.
    /// </summary>
    public const float StationBoostY = 300f;

    /// <summary>Where the round's upgrade entry stands (on the right): over the upgrade buttons' list tabs.</summary>
    public const float UpgradeEntryY = 340f;

    // ---- the round's upgrade entry -----------------------------------------------------------------

    /// <summary>
    /// During a round, at a station with an upgrade view, the entry to it shows whenever the panel is
    /// closed; while the in-line panel is open its continue control shows instead.
    /// </summary>
    void RefreshRoundUpgradeEntry()
    {
        var line = GameStageHandler.instance;
        bool atStation = line != null && !Master.Tutorial && !homeScreenShown
            && line.currentPhase is GameStageHandler.Phase.Mining or GameStageHandler.Phase.Heating
                or GameStageHandler.Phase.Pouring or GameStageHandler.Phase.Hammering;
        upgradeButton?.SetActive(atStation && !UpgradeMenuOpen);
        bool inLine = atStation && UpgradeMenuOpen && UpgradeInLineMode;
        exitInLineUpgradeButton?.SetActive(inLine);
        // The boost stands where the in-line panel puts its continue control: it waits for the panel to close.
        stationBoostButton?.GameObject.SetActive(stationBoostShown && !inLine);
    }

    static bool CustomerAway(StoryMission mission) => mission.timeAway > 0 && !mission.charReturned;

    /// <summary>The top bar's timer of an away customer, as the story world last wrote it; the offer to skip follows it.</summary>
    void RefreshMissionTimer()
    {
        // Nothing is refreshed outside the open full mode, including the skip panel's text below.
        if (missionTimeDisplay == null || !UpgradeMenuOpen || UpgradeInLineMode) return;
        bool away = StoryCore.CurrentMission is { } mission && CustomerAway(mission);
        missionTimeDisplay.SetActive(away);
        if (away && missionTimeText != null) missionTimeText.Text = StoryCore.MissionTimerText;
        // An empty text is skipped, so the panel keeps the line ShowStoryTimeSkipPanel wrote until
        // the story world supplies one.
        if (storyTimeSkipPanelShown && storyTimeSkipText != null && StoryCore.TimeSkipText.Length > 0) storyTimeSkipText.Text = StoryCore.TimeSkipText;
    }

    protected override void LateUpdate()
    {
        FollowSound();
        RefreshRoundUpgradeEntry();
        RefreshMissionTimer();
        RefreshOrderCard();
        CloseStyleListOnPressOutside();
        KeepOneHintHand();
        PlaceRoundLine();
    }
}
