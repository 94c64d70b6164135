using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// Once a process, while the forge scene builds, a rock is dropped onto a slab, struck twice, and its
/// pieces fall, fade and roll into a hole in a small scene of its own. The code of a player's first
/// rocks (a rock's build and landing, the strike, pieces meeting the slab and each other, the dust, the
/// fade, a piece entering a trigger) is then compiled there instead of in the frames of the first drop
/// and the first strike. It leaves nothing behind: the game's random sequence and the current scene are
/// as they were, and nothing outside its scene is touched.
/// </summary>
internal static class MiningRehearsal
{
    static int done;

    public static void RunOnce()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        Rehearse();
    }

    internal static void Rehearse()
    {
        var previous = World.Current;
        var random = GameRandom.State;
        try
        {
            Play();
            PrecompileTheRest();
        }
        // It only saves time later: a failure here must not stop the scene from loading.
        catch (Exception e) { Log.Warning($"The rocks' rehearsal failed: {e.Message}"); }
        finally
        {
            GameRandom.RestoreState(random);
            previous?.MakeCurrent();
        }
    }

    internal readonly record struct Outcome(bool Landed, int Struck, int PiecesLeft, bool EnteredTrigger);

    internal static Outcome Play()
    {
        const float frame = 1f / 60f;
        var world = new World();
        world.MakeCurrent();
        var slab = new GameObject(BreakableRock.PlatformName, null, world);
        slab.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 0f, -MiningStation.PlatformSlope));
        slab.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 0.3f, 3f); b.Center = new Vector3(0f, -0.15f, 0f); });
        var hole = new GameObject("Hole", null, world);
        hole.Transform.Position = new Vector3(2.2f, -1f, 0f);
        hole.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.2f, 1f, 3f); b.IsTrigger = true; });
        var dust = new GameObject("Dust", null, world).AddComponent<ParticleSystem>(MiningStation.StrikeDust);

        var template = MiningStation.CreateRockTemplate(new RockLooks(1));
        // Dropped from as high as the station drops them: it lands fast and sinks into the slab for a step.
        var rockObject = template.Instantiate(new Vector3(-0.4f, MiningStation.RockDropHeight, 0f), Quaternion.Identity);
        var rock = rockObject.GetComponent<BreakableRock>()!;
        // No nugget: a freed one would announce its material to the player.
        rock.oreNuggetObject = null;
        // A nugget-like ball, dropped off the slab's lower edge into the hole.
        var ball = new GameObject("Ball", null, world) { Layer = Layers.Nuggets };
        ball.Transform.Position = new Vector3(1.7f, 0.6f, 0f);
        ball.AddComponent<SphereCollider>(c => { c.Radius = OreNugget.MeshRadius * BreakableRock.DefaultNuggetSize; c.Material = MiningStation.NuggetPhysics; });
        var ballBody = ball.AddComponent<Rigidbody>();
        ball.AddComponent<OreNugget>(n => n.rockDestroyed = true);
        ballBody.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        bool entered = false;
        void Step()
        {
            world.Frame(frame);
            entered |= IsInside(world, hole, ball);
        }

        bool landed = false;
        for (int i = 0; i < 180 && !landed; i++)
        {
            Step();
            landed = rockObject.GetComponent<Rigidbody>() == null;
        }

        var push = Vector3.Normalize(new Vector3(0.5f, 1f, 0.3f));
        int struck = 0;
        for (int strike = 0; strike < 2; strike++)
        {
            var top = rockObject.Transform.Position + new Vector3(0.05f, 3f, 0.05f);
            int n = Pickaxe.KnockOff(top, -Vector3.UnitY, 1f, push, out var point);
            struck += n;
            if (n > 0)
            {
                dust.Transform.Position = point;
                dust.Emit(12);
            }
            for (int i = 0; i < 12; i++) Step();
        }

        // What is left comes loose; every loose piece shrinks and goes, quicker than in play.
        foreach (var piece in rockObject.Transform.Children.ToArray()) BreakableRock.Detach(piece);
        for (int i = 0; i < 8; i++) Step();
        foreach (var o in world.Objects)
            if (o.GetComponent<Fader>() is { } fader) fader.curFadeTime = Math.Max(fader.curFadeTime, fader.maxFadeTime * 0.9f);
        for (int i = 0; i < 12; i++) Step();
        int left = world.Objects.Count(o => o.IsAlive && o.GetComponent<Fader>() != null);
        world.FlushDestroyed();
        return new Outcome(landed, struck, left, entered);
    }

    /// <summary>
    /// What the scene above cannot run without the real station, compiled without running: the station's
    /// own code, the strike's sound and vibration, and the robust arithmetic Jitter falls back on for
    /// pieces that meet nearly edge on, which its first use costs a few milliseconds to compile.
    /// </summary>
    static void PrecompileTheRest()
    {
        foreach (var type in new[] { typeof(Pickaxe), typeof(BreakableRock), typeof(OreNugget), typeof(NuggetCount), typeof(RockLooks) })
            Precompile(type, _ => true);
        var mining = MiningStation.MiningMethodNames;
        Precompile(typeof(GameStageHandler), m => mining.Contains(m.Name));
        Precompile(typeof(Master), m => m.Name is nameof(Master.PlayPickaxeHit) or "PlayHit");
        Precompile(typeof(Haptics), m => m.Name is nameof(Haptics.Medium) or nameof(Haptics.Play));
        var robust = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.ExpansionArithmetic");
        if (robust != null) Precompile(robust, _ => true);
    }

    static void Precompile(Type type, Func<MethodInfo, bool> pick)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || !pick(m)) continue;
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
    }

    static bool IsInside(World world, GameObject hole, GameObject ball)
    {
        var box = hole.GetComponent<BoxCollider>()!;
        return PhysicsWorld.Of(world).OverlapBox(hole.Transform.Position, box.Size * 0.5f, hole.Transform.Rotation)
            .Any(c => c.GameObject == ball);
    }
}
