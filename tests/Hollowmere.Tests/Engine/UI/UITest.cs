using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>
/// A fresh world with one canvas on a 1080×1920 screen (one pixel per canvas unit), fixed-width fonts
/// (0.5 em per character, 0.8 ascent, 0.2 descent: a 40-unit line is 40 tall, "ab" is 40 wide),
/// and every static the canvas touches put back afterwards.
/// </summary>
public abstract class UITest : IDisposable
{
    protected readonly World World;
    protected readonly Canvas Canvas;

    protected UITest(int screenWidth = 1080, int screenHeight = 1920, bool fixedFonts = true)
    {
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
        Input.Reset();
        SpriteIcons.Reset();
        if (fixedFonts) Fonts.Use(FontFace.Fixed(0.5f), FontFace.Fixed(0.6f, name: "FixedBold"));
        World = new World();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        Input.Reset();
        SpriteIcons.Reset();
        Fonts.Reset();
        Log.ClearWarnings();
        GC.SuppressFinalize(this);
    }

    /// <summary>A child element with a rectangle placed by its lower-left corner (canvas units).</summary>
    protected static GameObject Element(string name, Transform parent, UIRect at)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, at.Min, at.Size, Vector2.Zero);
        return go;
    }

    protected GameObject Element(string name, UIRect at) => Element(name, Canvas.Transform, at);

    protected static Image Panel(GameObject go, Vector4? color = null) => go.AddComponent<Image>(i => i.Color = color ?? UIColor.White);

    protected (Button button, List<string> clicks) MakeButton(string name, UIRect at, Transform? parent = null)
    {
        var go = Element(name, parent ?? Canvas.Transform, at);
        Panel(go);
        var clicks = new List<string>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddSceneListener(() => clicks.Add(name));
        return (b, clicks);
    }

    protected static void Touch(bool held, float x, float y) => Input.Feed(held, new Vector2(x, y));

    /// <summary>Press, then release at the same point (separate samples, as a host would see them).</summary>
    protected static void Tap(float x, float y)
    {
        Touch(true, x, y);
        Touch(false, x, y);
    }
}
