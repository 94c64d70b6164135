using System.Numerics;

namespace Hollowmere.Engine.Scene;

/// <summary>A reusable piece of scene: a function that builds a fresh object tree each time.</summary>
public sealed class Template
{
    readonly Func<Transform?, GameObject> build;

    public Template(string name, Func<Transform?, GameObject> build) { Name = name; this.build = build; }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => build(parent);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = build(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
