using Hollowmere.Game.Forge.Etching;
using Hollowmere.Game.Forge.Hammering;
using Hollowmere.Game.Forge.Heating;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.Forge.ShowOff;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Services;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Scene;

/// <summary>
/// The scenes a host can build by name: the game and the developer scenes of its stations, with
/// their scripted players. A host calls <see cref="Register"/> once before it looks a scene up;
/// a new developer scene adds its line here.
/// </summary>
public static class SceneRegistration
{
    public static void Register()
    {
        ForgeScene.Register();
        AutoPlayer.Register();
        InterfaceTour.Register();
        MiningDevScene.Register();
        CrucibleDevScene.Register();
        AnvilPreview.Register();
        MouldPreview.Register();
        EtchingDevScene.Register();
        LineEndDevScene.Register();
        ReturningPlayerScene.Register();
    }
}
