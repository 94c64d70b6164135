namespace Hollowmere.Game.Story;

/// <summary>Root of the world file. Holds the live lists it was given, not copies.</summary>
public sealed class WorldData
{
    public StoryMission? storyMission;
    public List<StoryCharacter> storyCharacters;
    public List<string> ledgerEntries;

    public WorldData(StoryMission? storyMission, List<StoryCharacter> storyCharacters, List<string> ledgerEntries)
    {
        this.storyMission = storyMission;
        this.storyCharacters = storyCharacters;
        this.ledgerEntries = ledgerEntries;
    }
}
