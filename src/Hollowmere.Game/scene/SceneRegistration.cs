using System.Runtime.CompilerServices;

namespace Hollowmere.Game;

static class SceneRegistration
{
    // Hosts find the game's scene by name as soon as this assembly is loaded.
    [ModuleInitializer]
    internal static void Register()
    {
        ForgeScene.Register();
        AutoPlayer.Register();
    }
}
