using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// A message box with one centred button, a row of two, or two stacked buttons whose lower one can be
/// held back. Every reference is optional: a box built without a row still shows its other buttons.
/// </summary>
public class PopupBox : Component
{
    public Label? bodyText;
    public Button? oneButton;
    public Label? oneButtonText;
    public Button? twoButtonLeft, twoButtonRight;
    public Label? twoButtonLeftText, twoButtonRightText;
    public Button? centerTopButton, centerBottomButton;
    public Label? centerTopText, centerBottomText;
    /// <summary>The dim behind the box; while it takes touches, nothing under the box can be used.</summary>
    public Image? blocker;

    public void ShowPopup(string message, string buttonText, Action? buttonAction)
    {
        SetBody(message);
        SetShown(oneButton, true);
        SetShown(twoButtonLeft, false);
        SetShown(twoButtonRight, false);
        SetShown(centerTopButton, false);
        SetShown(centerBottomButton, false);
        Fill(oneButton, oneButtonText, buttonText, buttonAction);
    }

    public void ShowPopup(string message, string buttonLeftText, string buttonRightText, Action? buttonLeftAction, Action? buttonRightAction)
    {
        SetBody(message);
        SetShown(oneButton, false);
        SetShown(twoButtonLeft, true);
        SetShown(twoButtonRight, true);
        SetShown(centerTopButton, false);
        SetShown(centerBottomButton, false);
        Fill(twoButtonLeft, twoButtonLeftText, buttonLeftText, buttonLeftAction);
        Fill(twoButtonRight, twoButtonRightText, buttonRightText, buttonRightAction);
    }

    /// <summary>
    /// Stacked buttons. A positive <paramref name="timeToDelayCenterBottom"/> only holds the lower button
    /// back: whoever opened the box shows it later with <see cref="ShowCenterBottom"/>.
    /// </summary>
    public void ShowPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action? centerTopAction,
        Action? centerBottomAction, float timeToDelayCenterBottom)
    {
        SetBody(message);
        SetShown(oneButton, false);
        SetShown(twoButtonLeft, false);
        SetShown(twoButtonRight, false);
        SetShown(centerTopButton, true);
        if (timeToDelayCenterBottom > 0) SetShown(centerBottomButton, false);
        else ShowCenterBottom();
        Fill(centerTopButton, centerTopText, centerTopTextMsg, centerTopAction);
        Fill(centerBottomButton, centerBottomText, centerBottomTextMsg, centerBottomAction);
    }

    public void ShowCenterBottom() => SetShown(centerBottomButton, true);

    public bool CenterBottomShown => centerBottomButton != null && centerBottomButton.GameObject.ActiveSelf;

    void SetBody(string message)
    {
        if (bodyText != null) bodyText.Text = message;
    }

    static void SetShown(Button? button, bool shown) => button?.GameObject.SetActive(shown);

    static void Fill(Button? button, Label? caption, string text, Action? action)
    {
        if (caption != null) caption.Text = text;
        button?.SetRuntimeListener(action);
    }
}
