using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

// The story dialogue box, the offer to skip a customer's wait and the mission timer.
public partial class UIHandler
{
    public GameObject? storyDialogueBox;
    public Label? storyDialogueText;
    public Button? storyAcceptButton, storyRefuseButton, storyCloseButton;
    public Label? storyAcceptText, storyRefuseText;
    public SwipePanel? storyDialogueSwipePanel;
    public GameObject? storyTimeSkipPanel, storyTimeSkipCloseButton;
    public Label? storyTimeSkipText;
    public Label? missionTimeText;

    public bool storyTimeSkipPanelShown;

    public bool StoryDialogueShown => storyDialogueBox?.ActiveSelf ?? storyDialogueShown;

    bool storyDialogueShown;

    public void CloseStoryDialogue()
    {
        storyDialogueShown = false;
        storyDialogueBox?.SetActive(false);
    }

    public void HideStoryTimeSkipPanel()
    {
        CancelInvoke(ShowStoryTimeSkipClose);
        storyTimeSkipPanelShown = false;
        storyTimeSkipPanel?.SetActive(false);
    }

    void ShowStoryTimeSkipClose() => storyTimeSkipCloseButton?.SetActive(true);
}
