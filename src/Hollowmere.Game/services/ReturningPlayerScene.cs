using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Save;
using Hollowmere.Game.Scene;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// The developer scene "returning": the game as a returning player meets it, ten minutes after the
/// last save, with two swords on the rack earning while away. It writes that save into the data
/// folder when the folder has none, so the away-earnings popup, its video and the consent screens
/// (with "consentRegion" set to "applies" in the service settings) can be looked at without playing first.
/// </summary>
public static class ReturningPlayerScene
{
    public const string SceneName = "returning";
    public const double MinutesAway = 10;

    internal static void Register() => Engine.Hosting.SceneCatalog.Register(SceneName, world => Build(world));

    public static ForgeSceneContext Build(World world)
    {
        if (Services.IsInstalled && !Master.SaveFileExists()) WriteSave();
        return ForgeScene.Build(world);
    }

    static void WriteSave()
    {
        var materials = Catalogues.LoadEmbedded().Materials;
        var common = materials.OrderBy(m => m.unlockLevel).Take(2).ToList();
        var shop = new List<ForgedItem?>();
        for (int slot = 0; slot < 2; slot++)
            shop.Add(new ForgedItem("Sword " + (slot + 1), Enumerable.Repeat(common[slot % common.Count], 4).ToList(), slot, 0, 0, 0));
        var record = new PlayerData(Services.Clock.UtcNow.AddMinutes(-MinutesAway), 250, 3, shop, new List<Upgrade>(), 0, 0, 0, null);
        DataSerialization.BinarySave(Master.saveFileName, record);
    }
}
