using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Forge;

/// <summary>The hint a hand shows the player.</summary>
public enum HintGesture { Tap, HoldAndDrag }

/// <summary>
/// What the forging line asks of the interface: the round's hint and progress, the upgrade views, the
/// hint hands, the finished sword's panel, and the interface's flags that pause the stations. The
/// interface implements it; the line is given it when the game is put together.
/// </summary>
public interface ILineInterface
{
    // ---- flags ---------------------------------------------------------------------------------
    bool UpgradeMenuOpen { get; }
    bool VibrationsOff { get; }
    /// <summary>The settings, an away-earnings popup or a service screen covers the stations.</summary>
    bool StationInputBlocked { get; }
    bool GrayedOut { get; }
    bool PopupOpen { get; }
    bool SettingsPanelShown { get; }
    /// <summary>The station whose upgrades were shown last.</summary>
    Upgrade.Station LastUpgradeStation { get; }
    /// <summary>Materials found since the ledger was last opened.</summary>
    List<string> NewMaterials { get; }

    // ---- the round's line and bar --------------------------------------------------------------
    string RoundEndText { get; }
    void UpdateRoundEndText(string text);
    void PulseRoundEndText(bool pulse);
    void UpdateProgressBar(float progress, bool hide);
    void ResetRoundUI();
    void ShowFadeMessage(string message, float stayTime);
    /// <summary>A new gold text on the main interface, hidden; none while there is no main interface.</summary>
    Label? AddMainLabel(string name, float fontSize);

    // ---- upgrade views -------------------------------------------------------------------------
    void ToggleUpgradeMode(bool on);
    void ToggleUpgradeMode(bool on, bool inLineMode);
    void UpdateUpgradeButtons(Upgrade.Station station);
    void ShowUpgradeButtons(Upgrade.Station station);
    void HideUpgradeButtons();
    GameObject? UpgradeButton { get; }
    GameObject? ExitInLineUpgradeButton { get; }
    GameObject? UpgradeButtonAlert { get; }
    Button? UpgradeLeft { get; }
    Button? UpgradeRight { get; }
    GameObject? NewForgeButton { get; }

    // ---- hint hands and forced choices ---------------------------------------------------------
    bool TappingHandShown { get; }
    bool BottomTappingHandShown { get; }
    void ShowTappingHand(HintGesture gesture);
    /// <summary>Moves the shown idle hand so that its fingertip is on a screen point (pixels, from the bottom left).</summary>
    void PointTappingHandAt(System.Numerics.Vector3 screen);
    void ShowBottomTappingHand(HintGesture gesture);
    void HideTappingHand();
    void HideBottomTappingHand();
    void Grayify(GameObject notGrayObject, Action? buttonCallBack, bool showHand);
    void DeGrayify();

    // ---- popups, ledger, the end of the round --------------------------------------------------
    void DisplayPopup(string message, string buttonLeftText, string buttonRightText, Action? buttonLeftAction, Action? buttonRightAction);
    void HidePopup();
    void ShowLedgerAlert();
    void UpdateMaterialEntry(string materialName);
    void ShowFreeGiftButton(double giftAmount, bool firstTime);
    void DisplayFinishedItemUI(ForgedItem item);
    void CloseFinishedItemUI();
    bool FinishedItemShown { get; }
    Button? ForgeEndLeftButton { get; }
    Button? ForgeEndCenterButton { get; }
    Button? ForgeEndRightButton { get; }
    void SwitchToCutUI();
    void SwitchToShopUI();
}

/// <summary>The interface as every piece of the line reaches it: the one the line was given, if any.</summary>
public static class LineUI
{
    public static ILineInterface? Current => GameStageHandler.instance?.Interface;

    // The interface's flags, as they stand when there is no interface: nothing open, nothing blocked.
    public static bool UpgradeMenuOpen => Current?.UpgradeMenuOpen ?? false;
    public static bool VibrationsOff => Current?.VibrationsOff ?? false;
    public static bool StationInputBlocked => Current?.StationInputBlocked ?? false;
    public static bool GrayedOut => Current?.GrayedOut ?? false;
    public static bool PopupOpen => Current?.PopupOpen ?? false;
}
