using Hollowmere.Engine.Platform;
using Hollowmere.Game.Sound;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

// The story dialogue box, the offer to skip a customer's wait and the mission timer.
public partial class UIHandler
{
    public GameObject? storyDialogueBox;
    public Label? storyDialogueText;
    public Button? storyAcceptButton, storyRefuseButton, storyCloseButton;
    public Label? storyAcceptText, storyRefuseText;
    public SwipePanel? storyDialogueSwipePanel;
    /// <summary>The line telling how to swipe, shown only while swiping works.</summary>
    public GameObject? storySwipeHint;
    public GameObject? storyTimeSkipPanel, storyTimeSkipCloseButton;
    public Label? storyTimeSkipText;
    public Label? missionTimeText;

    public bool storyTimeSkipPanelShown;

    public bool StoryDialogueShown => storyDialogueBox?.ActiveSelf ?? storyDialogueShown;

    bool storyDialogueShown;

    /// <summary>
    /// The customer's words: the request with accept and refuse (or, without buttons, only the close
    /// control), or, once the customer is back, how the quest went, closed by accepting the outcome.
    /// </summary>
    public void ShowStoryDialogue(bool enableButtons)
    {
        var mission = StoryCore.CurrentMission;
        // No visit running (it lapsed while the figure still stood there): nothing to say.
        if (mission == null) return;
        storyDialogueShown = true;
        Shop.StoryDialogueOpen = true;
        storyDialogueBox?.SetActive(true);
        storyCloseButton?.SetRuntimeListener(CloseStoryDialogue);
        bool swipe = false;
        if (mission.charReturned)
        {
            SetStoryText(StoryCore.GetOutroText());
            ShowStoryButtons(close: true, accept: false, refuse: false);
            storyCloseButton?.SetRuntimeListener(() =>
            {
                CloseStoryDialogue();
                StoryCore.AcceptOutcome();
            });
        }
        else
        {
            SetStoryText(StoryCore.GetDialogue());
            if (enableButtons)
            {
                ShowStoryButtons(close: false, accept: true, refuse: true);
                storyAcceptButton?.SetRuntimeListener(AcceptAndClose);
                storyRefuseButton?.SetRuntimeListener(RefuseAndClose);
                swipe = true;
            }
            else ShowStoryButtons(close: true, accept: false, refuse: false);
        }

        // The scripted first visits allow only one answer.
        int crafted = Services.Prefs.GetInt("HandCraftedMissions", 0);
        if (crafted == 2) { storyAcceptButton?.GameObject.SetActive(false); swipe = false; }
        else if (crafted == 1) { storyRefuseButton?.GameObject.SetActive(false); swipe = false; }

        if (storyDialogueSwipePanel != null)
        {
            if (swipe) storyDialogueSwipePanel.SetCallBacks(RefuseAndClose, AcceptAndClose);
            else storyDialogueSwipePanel.SetCallBacks(null, null);
            storyDialogueSwipePanel.Enabled = swipe;
        }
        storySwipeEnabled = swipe;
        storySwipeHint?.SetActive(swipe);
    }

    /// <summary>Whether the box can be swiped now (kept without a canvas too).</summary>
    public bool storySwipeEnabled;

    void AcceptAndClose()
    {
        GameSound.Play(Cue.DialogueSwipe, pan: 0.4f);
        StoryCore.AcceptMission();
        CloseStoryDialogue();
    }

    void RefuseAndClose()
    {
        GameSound.Play(Cue.DialogueSwipe, pitch: 0.85f, pan: -0.4f);
        StoryCore.RefuseMission();
        CloseStoryDialogue();
    }

    void SetStoryText(string text)
    {
        storyDialogueCaption = text;
        if (storyDialogueText != null) storyDialogueText.Text = text;
    }

    public string storyDialogueCaption = "";

    void ShowStoryButtons(bool close, bool accept, bool refuse)
    {
        storyCloseButton?.GameObject.SetActive(close);
        storyAcceptButton?.GameObject.SetActive(accept);
        storyRefuseButton?.GameObject.SetActive(refuse);
    }

    /// <summary>How long the customer is still away (or the next one still to come), with the offer to skip it by a video.</summary>
    public void ShowStoryTimeSkipPanel()
    {
        storyTimeSkipCloseButton?.SetActive(false);
        if (storyTimeSkipText != null)
            storyTimeSkipText.Text = StoryCore.GetCurrentTime().ToString("N0", NumberFormat.Culture) + " sec.\nSkip?\n<sprite=2>";
        CancelInvoke(ShowStoryTimeSkipClose);
        Invoke(ShowStoryTimeSkipClose, 2f);
        storyTimeSkipPanelShown = true;
        storyTimeSkipPanel?.SetActive(true);
    }

    public void CloseStoryDialogue()
    {
        storyDialogueShown = false;
        Shop.StoryDialogueOpen = false;
        storyDialogueBox?.SetActive(false);
    }

    /// <summary>A tap on the customer: the offer (or, once accepted, the order with only the close control), or the outcome.</summary>
    public void OpenCustomerDialogue()
    {
        if (StoryDialogueShown || StoryCore.CurrentMission is not { } mission) return;
        ShowStoryDialogue(!mission.active);
    }

    public void HideStoryTimeSkipPanel()
    {
        CancelInvoke(ShowStoryTimeSkipClose);
        storyTimeSkipPanelShown = false;
        storyTimeSkipPanel?.SetActive(false);
    }

    void ShowStoryTimeSkipClose() => storyTimeSkipCloseButton?.SetActive(true);
}
