/*
 * Maps scene names, ignoring case, to the delegates that fill a World; the engine's test scene is
 * there from the start and Register adds others.
 */
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Hosting;

/// <summary>The scenes a host can build, by name ("game", "engine").</summary>
public static class SceneCatalog
{
    [ProcessWide("scenes are registered once a process, before a host looks one up")]
    static readonly Dictionary<string, Action<World>> builders = new(StringComparer.OrdinalIgnoreCase)
    {
        [EngineTestScene.Name] = EngineTestScene.Build,
    };

    /// <summary>
    /// Registering a name again, in whatever casing, replaces the earlier builder.
    /// </summary>
    public static void Register(string name, Action<World> build) => builders[name] = build;

    public static bool TryGet(string name, out Action<World> build) => builders.TryGetValue(name, out build!);

    public static IEnumerable<string> Names => builders.Keys.OrderBy(n => n);
}
