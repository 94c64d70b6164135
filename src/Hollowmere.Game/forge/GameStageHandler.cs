using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The forging line's phase machine: the round's phase, its sword, and the chosen styles.</summary>
public partial class GameStageHandler : Component
{
    public enum Phase
    {
        Mining = 0,
        Heating = 1,
        Pouring = 2,
        Hammering = 3,
        Etching = 4,
        Shining = 5,
        TableToAnvil = 6,
        AnvilToShowOff = 7,
        ShowOff = 8,
        ShowOffToShop = 9,
        EtchToShine = 10,
        HammerToEtch = 11,
        ShineToCut = 12,
        Cut = 13,
        CutToShowOff = 14,
        Shop = 15,
        None = 16,
    }

    public static GameStageHandler? instance;

    /// <summary>Styles chosen for the next swords; saved with the player.</summary>
    public static int currentBlade, currentHilt, currentEtching;

    public Phase currentPhase = Phase.None;
    public Phase lastPhase = Phase.Mining;
    public ForgedItem? currentItem;
    public int currentSwordSlot;
    public int oreRequiredToProgress = 4;
    public bool upgradedThisPhase = true;

    public Pickaxe? pickaxe;
    public Hammer? hammer;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>Starts the line when the player leaves the home screen: the shop for a returning player, a round otherwise.</summary>
    public void Initialize(bool fromLoad)
    {
        if (fromLoad)
        {
            currentPhase = Phase.Shop;
            return;
        }
        oreRequiredToProgress = Master.instance?.GetCrucibleCapacity() ?? Master.defaultCrucibleCapacity;
        currentItem = new ForgedItem { blade = currentBlade, hilt = currentHilt, etching = currentEtching };
        currentPhase = Phase.Mining;
    }

    public static void UpdateCurrentBladeAndHilt(int blade, int hilt)
    {
        UpdateCurrentBlade(blade);
        UpdateCurrentHilt(hilt);
    }

    public static void UpdateCurrentBlade(int blade) => currentBlade = Math.Max(blade, 0);

    public static void UpdateCurrentHilt(int hilt) => currentHilt = Math.Max(hilt, 0);

    public static void UpdateCurrentEtchPattern(int pattern) => currentEtching = Math.Max(pattern, 0);

    public static void ResetStatics() => currentBlade = currentHilt = currentEtching = 0;
}
