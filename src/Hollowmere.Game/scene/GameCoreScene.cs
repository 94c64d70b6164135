using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Hammering;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.Services;
using Hollowmere.Game.Shop;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Scene;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>The game-state components of the scene, as a host (headless or desktop) builds them.</summary>
public sealed record GameCore(GameObject Root, Master Master, MaterialDatabase Materials, UpgradeDB Upgrades, Shop Shop,
    SwordRack Rack, UIHandler UI, GameStageHandler Line, AdsHandler Ads);

public static class GameCoreScene
{
    /// <summary>
    /// Puts the game's process-wide state back (<see cref="ProcessState.Reset"/>), then adds the
    /// game-state components to <paramref name="world"/> with the catalogues filled in.
    /// Nothing runs yet: the start-up sequence is Master's Start, which the first frame calls after
    /// every component here (and any the host adds before that frame) has been created and registered.
    /// Throws <see cref="CatalogueException"/> when a catalogue file is unusable.
    /// </summary>
    public static GameCore Build(World world, GameCatalogue? catalogue = null)
    {
        catalogue ??= Catalogues.LoadEmbedded();
        world.MakeCurrent();
        ProcessState.Reset();
        var root = new GameObject("Game", null, world);

        var materials = new GameObject("MaterialDatabase", root.Transform).AddComponent<MaterialDatabase>(m => m.forgeMaterials = catalogue.Materials);
        var upgrades = new GameObject("UpgradeDB", root.Transform).AddComponent<UpgradeDB>(u =>
        {
            u.upgrades = catalogue.Upgrades;
            u.etchingPatternSprites = catalogue.EtchPatterns;
        });
        var ads = new GameObject("AdsHandler", root.Transform).AddComponent<AdsHandler>();
        var shop = new GameObject("Shop", root.Transform).AddComponent<Shop>();
        // The rack publishes its slots to the shop when it wakes, so it comes after the shop.
        var rack = new GameObject("SwordRack", shop.Transform).AddComponent<SwordRack>();
        shop.swordRack = rack;
        var ui = new GameObject("UIHandler", root.Transform).AddComponent<UIHandler>();
        var line = new GameObject("GameStageHandler", root.Transform).AddComponent<GameStageHandler>();
        line.Interface = ui;
        shop.Interface = ui;
        line.Mining.pickaxe = new GameObject("Pickaxe", line.Transform).AddComponent<Pickaxe>();
        line.Hammering.hammer = new GameObject("Hammer", line.Transform).AddComponent<Hammer>();
        var master = new GameObject("Master", root.Transform).AddComponent<Master>();
        return new GameCore(root, master, materials, upgrades, shop, rack, ui, line, ads);
    }
}
