/*
 * Builds two identical piles of 64 spheres and boxes, then steps one 400 times before timing so
 * that it can come to rest. StepAwake keeps throwing its own pile upwards, while StepAsleep and
 * Raycast use the settled one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Bench;

/// <summary>64 small bodies on a platform: one physics step awake, one asleep, and a ray cast.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    PhysicsWorld awakePhysics = null!, asleepPhysics = null!;
    int steps;

    static (World, PhysicsWorld) Build()
    {
        var world = new World();
        var physics = PhysicsWorld.Of(world);
        var floor = new GameObject("RockPlatform");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
        for (int i = 0; i < 64; i++)
        {
            var go = new GameObject($"Nugget{i}");
            // Eight columns by eight layers, 0.6 apart: body 10 gets x = 2 * 0.6 - 2.1 = -0.9, y =
            // 0.3 + 0.6 = 0.9 and z = 0.2.
            go.Transform.Position = new Vector3((i % 8) * 0.6f - 2.1f, 0.3f + (i / 8) * 0.6f, (i % 3) * 0.2f);
            if (i % 2 == 0) go.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            else go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.35f));
            go.AddComponent<Rigidbody>();
        }
        return (world, physics);
    }

    [GlobalSetup]
    public void Setup()
    {
        // A physics world keeps its scene alive.
        (_, awakePhysics) = Build();
        (_, asleepPhysics) = Build();
        for (int i = 0; i < 400; i++) asleepPhysics.Step(0.02f);
    }

    /// <summary>
    /// The counter is tested before it rises, so the first call launches the pile, then every
    /// hundredth step, or 2 simulated seconds.
    /// </summary>
    [Benchmark]
    public void StepAwake()
    {
        // Re-drop the pile now and then so it stays in motion.
        if (steps++ % 100 == 0)
            foreach (var rb in awakePhysics.Rigidbodies) rb.Velocity = new Vector3(0, 3, 0);
        awakePhysics.Step(0.02f);
    }

    [Benchmark]
    public void StepAsleep() => asleepPhysics.Step(0.02f);

    [Benchmark]
    public bool Raycast() => asleepPhysics.Raycast(new Vector3(0, 10, 0.1f), -Vector3.UnitY, out _, 20f);
}
