using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The developer scene "anvil": the hot bent cast on the anvil, hammer in hand, for looking at the
/// station without playing the round up to it. Set the styles with HOLLOWMERE_BLADE / HOLLOWMERE_HILT.
/// </summary>
public static class AnvilPreview
{
    internal static void Register()
    {
        SceneCatalog.Register("anvil", Build);
        AutoPilots.Register("anvil", _ => new Pilot());
    }

    static void Build(World world)
    {
        var ctx = ForgeScene.Build(world);
        new GameObject("Anvil Preview", ctx.Root, world).AddComponent<Starter>(s => s.ctx = ctx);
    }

    /// <summary>Puts the hot bent cast on the anvil with the hammer in hand.</summary>
    sealed class Starter : MouldPreview.Stager
    {
        protected override void Stage(ForgeSceneContext ctx, GameStageHandler line, Sword sword, ForgedItem item)
        {
            line.Pouring.castingTable?.SetActive(false);
            sword.GameObject.SetActive(true);
            sword.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
            sword.GetComponent<HammerItem>()!.Initialize();
            sword.SetColor(item.GetEndColor());
            var end = line.Hammering.hammerItemEndPos!;
            sword.Transform.SetPositionAndRotation(end.Position - sword.Transform.Forward * line.curBladeLengthDiff, end.Rotation);
            line.Hammering.anvil?.SetActive(true);
            line.currentPhase = GameStageHandler.Phase.Hammering;
            line.Hammering.hammer!.Enabled = true;
            MouldPreview.PutCameraAt(ctx, CamTransitionController.CamPosition.Hammer);
        }
    }

    /// <summary>
    /// Hammers the cast straight with the touch, as a player would: hold, then drag up and down the
    /// blade. Pictures the hammering under way, the straight sword, and its arrival at the etching place.
    /// </summary>
    sealed class Pilot() : ScriptedPlayer(60 * 40)
    {
        const int FramesPerPass = 80;
        int passFrame, straightFrame = -1, doneFrame = -1, lastStrikes;

        protected override string OverBudget => $"the sword did not reach the etching place in {FrameBudget} frames";

        protected override (bool held, Vector2 position) Touch()
        {
            var line = GameStageHandler.instance;
            if (line?.Hammering.hammer == null || line.hammerItem == null) return (false, Vector2.Zero);
            Observe(line);
            bool hammering = line.currentPhase == GameStageHandler.Phase.Hammering && !line.Hammering.buildSuccess && !CamTransitionController.transitioning;
            if (!hammering) return (false, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            // Up the blade and back, over and over.
            passFrame++;
            float u = (passFrame % (2 * FramesPerPass)) / (float)FramesPerPass;
            float along = u <= 1f ? u : 2f - u;
            var cam = Camera.Main;
            var sword = line.hammerItem.Transform.Position;
            float x = cam != null ? cam.WorldToScreenPoint(sword).X : Screen.Width * 0.5f;
            return (true, new Vector2(x, Screen.Height * (0.08f + 0.84f * along)));
        }

        void Observe(GameStageHandler line)
        {
            int strikes = line.Hammering.hammer!.StrikesLanded;
            bool struckJustNow = strikes != lastStrikes;
            lastStrikes = strikes;
            if (strikes >= 8 && struckJustNow && !Shots.Contains("hammering"))
            {
                float heat = line.hammerItem!.GetActiveBlade()?.GetComponent<MeshRenderer>()?.Material?.GetFloat(ShaderProperties.Heat) ?? 0f;
                Picture("hammering", $"{strikes} strikes, bend left {heat:0.00}");
            }
            if (line.Hammering.buildSuccess && straightFrame < 0) straightFrame = Frame;
            if (straightFrame >= 0 && Frame - straightFrame >= 20) Picture("straight", $"straight after {strikes} strikes");
            if (doneFrame < 0 && line.currentPhase == GameStageHandler.Phase.Etching)
            {
                doneFrame = Frame;
                Picture("etch", "the sword is at the etching place");
            }
            if (doneFrame >= 0 && Frame - doneFrame > 5) Finish();
        }
    }
}
