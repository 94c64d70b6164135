using Hollowmere.Game.Story;

namespace Hollowmere.Game.UI;

/// <summary>The interface as the story reaches it: whichever interface the current scene has, if any.</summary>
public sealed class StoryScreens : IStoryInterface
{
    public void HideStoryTimeSkipPanel() => UIHandler.instance?.HideStoryTimeSkipPanel();
    public bool MissionTimerOnScreen => UIHandler.instance?.topUIExtension?.ActiveSelf == true;
    public void ShowLedgerAlert() => UIHandler.instance?.ShowLedgerAlert();
}
