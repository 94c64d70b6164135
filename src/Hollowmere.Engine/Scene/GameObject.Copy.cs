using System.Numerics;
using System.Reflection;

namespace Hollowmere.Engine.Scene;

public sealed partial class GameObject
{
    /// <summary>
    /// Copies a live object with its children and components: names, tags, layers, active flags, local
    /// poses and every component's fields. References to objects, transforms and components inside the
    /// copied tree point to their copies, in fields and in the entries of lists and arrays, which the copy
    /// gets of its own; everything else (meshes, materials, other collections) is shared with the original. The copy is placed at the original's world pose under <paramref name="parent"/>, and its
    /// components wake up only once the whole tree is built. Components for which <paramref name="keep"/>
    /// returns false are left out.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, Func<Component, bool>? keep = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new InvalidOperationException($"'{original.Name}' has been destroyed and cannot be copied.");

        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Copy, GameObject Owner)>();
        var root = CopyTree(original, parent, true, objects, copies, keep);
        root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);

        foreach (var (copy, _) in copies) Remap(copy, objects);
        // Attach while the root is inactive so that nothing wakes before every reference is in place.
        foreach (var (copy, owner) in copies) owner.Attach(copy);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    /// <summary>Copies <paramref name="original"/> at a given world pose.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null,
        Func<Component, bool>? keep = null)
    {
        var copy = Instantiate(original, parent, keep);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    static GameObject CopyTree(GameObject source, Transform? parent, bool isRoot, Dictionary<object, object> objects,
        List<(Component, GameObject)> copies, Func<Component, bool>? keep)
    {
        var copy = new GameObject(source.Name, parent, source.World) { Tag = source.Tag, Layer = source.Layer };
        // The root stays inactive until the tree is complete; children keep their own flags.
        copy.SetActive(isRoot ? false : source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        objects[source] = copy;
        objects[source.Transform] = copy.Transform;

        foreach (var c in source.components)
        {
            if (c.IsDestroyed || (keep != null && !keep(c))) continue;
            var cc = c.CopyUnbound();
            objects[c] = cc;
            copies.Add((cc, copy));
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, copy.Transform, false, objects, copies, keep);
        return copy;
    }

    [ProcessWide("a type's fields, read once by reflection")]
    static readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    // Fields declared by component types (below Component itself) that can point at a scene object,
    // or are lists or arrays, which a copy must not share.
    static FieldInfo[] ReferenceFields(Type type)
    {
        lock (referenceFields)
        {
            if (referenceFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsSceneReference(f.FieldType) || f.FieldType.IsArray || IsList(f.FieldType))
                        list.Add(f);
            var fields = list.ToArray();
            referenceFields[type] = fields;
            return fields;
        }
    }

    static bool IsSceneReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform);

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static void Remap(Component copy, Dictionary<object, object> objects)
    {
        foreach (var f in ReferenceFields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            if (value is System.Collections.IList entries && (f.FieldType.IsArray || IsList(f.FieldType)))
            {
                var own = f.FieldType.IsArray ? (System.Collections.IList)((Array)value).Clone() : (System.Collections.IList)Activator.CreateInstance(f.FieldType, value)!;
                for (int i = 0; i < own.Count; i++)
                    if (own[i] is { } entry && objects.TryGetValue(entry, out var mappedEntry)) own[i] = mappedEntry;
                f.SetValue(copy, own);
            }
            else if (objects.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
        }
    }
}
