using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The story dialogue box.
public partial class UIHandler
{
    public GameObject? storyDialogueBox;
    public SwipePanel? storyDialogueSwipePanel;

    public bool StoryDialogueShown => storyDialogueBox?.ActiveSelf ?? storyDialogueShown;

    bool storyDialogueShown;

    public void CloseStoryDialogue()
    {
        storyDialogueShown = false;
        storyDialogueBox?.SetActive(false);
    }
}
