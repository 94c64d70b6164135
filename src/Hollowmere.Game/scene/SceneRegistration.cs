namespace Hollowmere.Game;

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
