namespace Hollowmere.Game.Story;

/// <summary>What the story asks of the interface. The interface implements it; the story is given it as the game's assembly loads.</summary>
public interface IStoryInterface
{
    void HideStoryTimeSkipPanel();
    /// <summary>The banner that carries the away customer's timer is on screen.</summary>
    bool MissionTimerOnScreen { get; }
    void ShowLedgerAlert();
}
