namespace Hollowmere.Engine.Physics;

/// <summary>How a collider slides and bounces. Immutable: assign a new one to change a collider.</summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new("Default", 0.6f, 0f);

    public PhysicsMaterial(string name = "Material", float friction = 0.6f, float bounciness = 0f)
    {
        if (!float.IsFinite(friction) || friction < 0f) throw new ArgumentOutOfRangeException(nameof(friction), "Friction must be zero or more.");
        if (!float.IsFinite(bounciness) || bounciness < 0f || bounciness > 1f) throw new ArgumentOutOfRangeException(nameof(bounciness), "Bounciness runs from 0 to 1.");
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }
    /// <summary>0 slides freely; larger values grip.</summary>
    public float Friction { get; }
    /// <summary>0 does not bounce, 1 bounces back fully.</summary>
    public float Bounciness { get; }

    public override string ToString() => $"{Name} (friction {Friction}, bounciness {Bounciness})";
}
