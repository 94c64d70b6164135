using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.UI;

/// <summary>The consent dialog: its screens (0 the first, 2 the switches) and the warning screen.</summary>
public class GDPRMenu : Component
{
    public const int FirstScreen = 0;
    public const int ToggleScreen = 2;

    public GameObject? settingChangeWarningMenu;
    public GameObject?[] allMenus = Array.Empty<GameObject?>();

    /// <summary>The screen on show: an index of <see cref="allMenus"/>, -1 for the warning, null for none.</summary>
    public int? ShownScreen { get; private set; }

    public void CloseAllMenus()
    {
        foreach (var menu in allMenus) menu?.SetActive(false);
        settingChangeWarningMenu?.SetActive(false);
        ShownScreen = null;
    }

    public void ResetMenus() => Show(FirstScreen);

    public void ShowToggleScreen() => Show(ToggleScreen);

    public void ShowWarning()
    {
        CloseAllMenus();
        settingChangeWarningMenu?.SetActive(true);
        ShownScreen = -1;
    }

    void Show(int index)
    {
        CloseAllMenus();
        if (index < allMenus.Length) allMenus[index]?.SetActive(true);
        ShownScreen = index;
    }
}
