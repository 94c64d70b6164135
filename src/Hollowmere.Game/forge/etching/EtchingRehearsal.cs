using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Developer scene "etching": the finished straight sword on the etching bench under its stencil, stylus
/// in hand. Set the styles with HOLLOWMERE_BLADE / HOLLOWMERE_HILT and the pattern with HOLLOWMERE_PATTERN.
/// With --autoplay its player etches the whole pattern and pictures the work, the peel and the rip.
/// </summary>
public static class EtchingRehearsal
{
    public const string SceneName = "etching";

    internal static void Register()
    {
        SceneCatalog.Register(SceneName, world => Build(world));
        AutoPilots.Register(SceneName, _ => new Pilot());
    }

    public static ForgeSceneContext Build(World world)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Etching Rehearsal", ctx.Root, world).AddComponent<Stager>(s => s.ctx = ctx);
        return ctx;
    }

    /// <summary>Once the line has started its first round, puts the sword straight onto the bench.</summary>
    sealed class Stager : Component
    {
        public ForgeSceneContext? ctx;

        protected override void Update()
        {
            var line = ctx?.Line;
            if (ctx == null || line == null || line.currentPhase == GameStageHandler.Phase.None || line.hammerItem == null) return;
            // The round's first move to the rocks has to end first, or it would carry the camera away again.
            if (CamTransitionController.transitioning) return;
            Enabled = false;
            if (int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_PATTERN"), out int pattern))
                GameStageHandler.UpdateCurrentEtchPattern(pattern);
            var item = MouldPreview.StageChosenSword(line);
            var sword = line.hammerItem;
            line.Mining.rockPlatform?.SetActive(false);
            line.Mining.rockPlatformSides?.SetActive(false);
            line.Heating.crucible?.SetActive(false);
            line.Hammering.hammer?.TurnOff();
            sword.GameObject.SetActive(true);
            sword.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            sword.GetComponent<HammerItem>()!.FixDamage();
            sword.SetColor(item.GetEndColor());
            line.upgradedThisPhase = true;
            line.Hammering.HammerToEtchTransitionEnd();
            MouldPreview.PutCameraAt(ctx, CamTransitionController.CamPosition.Etch);
        }
    }

    /// <summary>Drags the stylus over the stencil until the etch is done and the sword has gone to the wheel.</summary>
    sealed class Pilot() : ScriptedPlayer(60 * 40)
    {
        int strokeFrames;

        protected override string OverBudget => $"the etch was not finished in {FrameBudget} frames";

        protected override (bool held, Vector2 position) Touch()
        {
            var line = GameStageHandler.instance;
            var idle = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            if (line == null) return (false, idle);
            switch (line.currentPhase)
            {
                case GameStageHandler.Phase.Etching when !line.Etching.etchComplete:
                    if (line.Etching.EtchProgress >= 0.5f) Picture("etching", $"{line.Etching.EtchProgress:P0} revealed");
                    return EtchStroke.TouchAt(line.Etching, strokeFrames++) is { } at ? (true, at) : (false, idle);
                case GameStageHandler.Phase.Etching:
                    if (line.Etching.paperPeelAmount >= 0.5f && line.Etching.paperPeelAmount < 1f) Picture("paper peeling", $"peel {line.Etching.paperPeelAmount:0.00}");
                    if (line.Etching.paperAnim?.GetComponent<EtchPaper>() is { RipProgress: >= 0.35f } paper) Picture("paper ripping", $"rip {paper.RipProgress:0.00}");
                    return (false, idle);
                case GameStageHandler.Phase.Shining:
                    Picture("etched", "the etched sword at the wheel");
                    Finish();
                    return (false, idle);
                default:
                    return (false, idle);
            }
        }
    }
}
