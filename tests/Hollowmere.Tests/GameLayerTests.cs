using System.Reflection;
using Hollowmere.Game.Core;
using NetArchTest.Rules;

namespace Hollowmere.Tests;

/// <summary>
/// The game's folders depend on each other one way: data ← core ← forge, shop, story ← ui, with the
/// scene's assembly on top. Services stand beside the stack, reached from data and core only through
/// what those own; the synthesised sounds are usable from every folder and use only data and core; save
/// reads data, core and story only. A lower folder that must reach a higher one does it through an
/// event or an interface it owns itself.
/// </summary>
public class GameLayerTests
{
    const string Game = "Hollowmere.Game.";

    /// <summary>What each folder may not use.</summary>
    public static TheoryData<string, string[]> Rules => new()
    {
        { "Data", new[] { "Core", "Forge", "Shop", "Story", "UI", "Services", "Save", "Scene" } },
        { "Core", new[] { "Forge", "Shop", "Story", "UI", "Services", "Save", "Scene" } },
        { "Forge", new[] { "UI", "Save", "Scene" } },
        { "Shop", new[] { "UI", "Save", "Scene" } },
        { "Story", new[] { "UI", "Save", "Scene" } },
        { "UI", new[] { "Save", "Scene" } },
        { "Services", new[] { "Forge", "Shop", "Story", "UI", "Save", "Scene" } },
        { "Sound", new[] { "Forge", "Shop", "Story", "UI", "Save", "Scene" } },
        { "Save", new[] { "Forge", "Shop", "UI", "Services", "Sound", "Scene" } },
    };

    static readonly Assembly GameAssembly = typeof(Master).Assembly;

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_folder_uses_nothing_above_it(string folder, string[] forbidden)
    {
        var unexpected = Violations(GameAssembly, folder, forbidden).Where(v => !Allowed(v)).ToList();
        Assert.True(unexpected.Count == 0, "Against the direction:\n" + string.Join("\n", unexpected));
    }

    static bool Allowed(string violation) => EntryPoints.Contains(TypeOf(violation));

    static string TypeOf(string violation) => violation[..violation.IndexOf(' ')];

    /// <summary>"Type → folder" for every type of <paramref name="folder"/> that uses one of <paramref name="forbidden"/>.</summary>
    internal static List<string> Violations(Assembly assembly, string folder, string[] forbidden)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var target in forbidden)
        {
            var result = Types.InAssembly(assembly).That().ResideInNamespace(Game + folder)
                .ShouldNot().HaveDependencyOn(Game + target).GetResult();
            foreach (var name in result.FailingTypeNames ?? Array.Empty<string>())
                found.Add(OuterType(name) + " → " + target);
        }
        return found.ToList();
    }

    // Lambdas and iterators compile to nested types: the reference is their outer type's.
    static string OuterType(string name)
    {
        int cut = name.IndexOfAny(new[] { '/', '+' });
        return (cut < 0 ? name : name[..cut]).Substring(Game.Length);
    }

    /// <summary>
    /// Developer scenes and tours: each builds the whole hall (or a saved game) to show
    /// one part of it, so, like the scene's own assembly, it may use every folder. They sit beside the
    /// station they show.
    /// </summary>
    static readonly HashSet<string> EntryPoints = new(StringComparer.Ordinal)
    {
        "Forge.Mining.MiningDevScene", "Forge.Heating.CrucibleDevScene",
        "Forge.Hammering.AnvilPreview", "Forge.Swords.MouldPreview", "Forge.Etching.EtchingDevScene",
        "Forge.ShowOff.LineEndDevScene", "Shop.ShopDevScene", "UI.InterfaceTour", "Services.ReturningPlayerScene",
    };
}
