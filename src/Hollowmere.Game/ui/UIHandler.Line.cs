/*
 * Lets the forging line read the interface's state and ask for labels and hint hands through
 * ILineInterface alone. The explicit members are reachable only through a reference of that type,
 * and each property reads the class's own member afresh, so nothing is stored here. Gestures are
 * translated into hand animations before the class's own hand methods run.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The interface as the forging line sees it.
public partial class UIHandler : ILineInterface
{
    bool ILineInterface.UpgradeMenuOpen => UpgradeMenuOpen;
    bool ILineInterface.VibrationsOff => VibrationsOff;
    bool ILineInterface.StationInputBlocked => StationInputBlocked;
    bool ILineInterface.GrayedOut => GrayedOut;
    bool ILineInterface.PopupOpen => PopupOpen;
    bool ILineInterface.SettingsPanelShown => settingsPanelShown;
    Upgrade.Station ILineInterface.LastUpgradeStation => LastUpgradeStation;
    List<string> ILineInterface.NewMaterials => NewMaterials;
    string ILineInterface.RoundEndText => roundEndText;
    GameObject? ILineInterface.UpgradeButton => upgradeButton;
    GameObject? ILineInterface.ExitInLineUpgradeButton => exitInLineUpgradeButton;
    GameObject? ILineInterface.UpgradeButtonAlert => upgradeButtonAlert;
    Button? ILineInterface.UpgradeLeft => upgradeLeft;
    Button? ILineInterface.UpgradeRight => upgradeRight;
    GameObject? ILineInterface.NewForgeButton => newForgeButton;
    Button? ILineInterface.ForgeEndLeftButton => forgeEndLeftButton;
    Button? ILineInterface.ForgeEndCenterButton => forgeEndCenterButton;
    Button? ILineInterface.ForgeEndRightButton => forgeEndRightButton;

    /// <summary>
    /// Null while there is no main UI, so callers must allow for it. The label is reordered only
    /// when the notice shares its parent, as sibling indices mean nothing across parents.
    /// </summary>
    Label? ILineInterface.AddMainLabel(string name, float fontSize)
    {
        if (mainUI == null) return null;
        var label = HudBuilder.Text(name, mainUI.Transform, "", fontSize, HudBuilder.Gold);
        // A station's label on the work goes under the fading notices, which are read over it.
        if (fadeMessageGroup?.Transform is { } notice && notice.Parent == mainUI.Transform)
            label.Transform.SetSiblingIndex(notice.GetSiblingIndex());
        return label;
    }

    void ILineInterface.ShowTappingHand(HintGesture gesture) => ShowTappingHand(HandAnimation(gesture));
    /// <summary>
    /// Does nothing while a spotlight hand or the other idle hand is shown.
    /// </summary>
    void ILineInterface.ShowBottomTappingHand(HintGesture gesture) => ShowBottomTappingHand(HandAnimation(gesture));

    /// <summary>
    /// A gesture other than HoldAndDrag becomes a Tap, new ones included.
    /// </summary>
    static TappingHand.HandAnimationType HandAnimation(HintGesture gesture) => gesture switch
    {
        HintGesture.HoldAndDrag => TappingHand.HandAnimationType.HoldAndDrag,
        _ => TappingHand.HandAnimationType.Tap,
    };
}
