using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The developer scene "lineend": the game's first round with the sword made and etched, handed to the
/// grinding wheel as soon as the round starts, so the wheel, the straw mat, the show-off and the way to
/// the shop can be played and pictured on their own. The game's scripted player plays it.
/// </summary>
public static class LineEndDevScene
{
    public const string SceneName = "lineend";

    internal static void Register()
    {
        Engine.Hosting.SceneCatalog.Register(SceneName, world => Build(world));
        Engine.Hosting.AutoPilots.Register(SceneName, _ => new AutoPlayer());
    }

    public static ForgeSceneContext Build(World world)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Line End Dev Driver", ctx.Root, world).AddComponent<Driver>(d => d.line = ctx.Line);
        return ctx;
    }

    /// <summary>Hands the line to the wheel as etching would: a sword of the level's ores, the camera moving to the wheel.</summary>
    public static void HandToWheel(GameStageHandler line)
    {
        var item = line.currentItem ??= new ForgedItem();
        var drops = MaterialDatabase.CurrentLevelDropTable;
        if (item.materials.Count == 0 && drops.Count > 0)
            for (int i = 0; i < line.Mining.oreRequiredToProgress; i++) item.materials.Add(drops[i % drops.Count]);
        item.name = item.name.Length > 0 ? item.name : "Sword";
        line.Mining.pickaxe?.GameObject.SetActive(false);
        if (line.hammerItem is { } sword)
        {
            sword.GameObject.SetActive(true);
            sword.SetSwordAndHilt(item.blade, item.hilt);
            sword.SetColor(item.GetEndColor());
            if (line.Etching.etchItemPos != null) sword.Transform.SetPositionAndRotation(line.Etching.etchItemPos.Position, line.Etching.etchItemPos.Rotation);
        }
        line.currentPhase = GameStageHandler.Phase.EtchToShine;
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Shine, 1f, line.Shining.EtchToShineTransitionEnd);
    }

    sealed class Driver : Component
    {
        public GameStageHandler line = null!;
        bool handed;

        protected override void LateUpdate()
        {
            if (handed || !line.homeScreenTransitionComplete || line.currentPhase != GameStageHandler.Phase.Mining || CamTransitionController.transitioning) return;
            handed = true;
            HandToWheel(line);
        }
    }
}
