using System.Runtime.CompilerServices;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Save;
using Hollowmere.Game.Services;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;

namespace Hollowmere.Game.Scene;

/// <summary>
/// What the lower folders are given of the higher ones, once, as the game's assembly loads: before any
/// scene, tool or test can reach them.
/// </summary>
static class FolderWiring
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Wire()
    {
        Master.Files = new PlayerFiles();
        Master.Screens = new ControllerInterface();
        Master.Stock = new ControllerShop();
        Master.Line = new ControllerForge();
        Master.StoryClock = new ControllerStory();
        Master.GameServices = new ControllerServices();
        StoryCore.Files = new WorldFiles();
        StoryCore.Screens = new StoryScreens();
        AdsHandler.FindInterface = () => UIHandler.instance;
        AdsHandler.StorySwitch = on => StoryCore.Off = !on;
        AdsHandler.MakeOverlay = parent => new GameObject("RewardedVideoOverlay", parent).AddComponent<RewardedVideoOverlay>();
    }
}
