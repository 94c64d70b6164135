using Hollowmere.Game.Core;

namespace Hollowmere.Game.Story;

/// <summary>The story world as the game controller reaches it.</summary>
public sealed class ControllerStory : IControllerStory
{
    public void Initialize() => StoryCore.Initialize();
    public void AddTime(float seconds) => StoryCore.AddTime(seconds);
    public void ZeroWaitTime() => StoryCore.ZeroWaitTime();
    public bool Off { get => StoryCore.Off; set => StoryCore.Off = value; }
}
