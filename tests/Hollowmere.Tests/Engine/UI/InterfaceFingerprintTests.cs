/*
 * Compares fingerprints of draw lists that differ in one respect, in nothing visible, or in
 * nothing but their sprite's pixels. Base gives the reference picture and Changes the variations
 * on it, both built from the small helpers at the top. InterfaceFingerprint.Of reduces a list to a
 * number, either directly or from the numbers per command that OfEach writes, and the tests hold
 * both ways to the same result.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>The kept interface is laid again only while its fingerprint says it would draw the same picture.</summary>
public class InterfaceFingerprintTests
{
    /// <summary>
    /// Both sprites are shared by the tests, so two lists that name one of them refer to the same
    /// object, and a sprite differs only where a row asks for it.
    /// </summary>
    static readonly Sprite Coin = Sprite.Icon(SpriteShape.Coin);
    static readonly Sprite Picture = Sprite.FromPixels("Picture", 1, 1, new byte[] { 1, 2, 3, 255 });

    /// <summary>
    /// The source is the object a command came from. It is a parameter so that a test can vary it
    /// while the picture stays the same.
    /// </summary>
    static QuadCommand Quad(UIRect? rect = null, Vector4? color = null, Sprite? sprite = null, float rotation = 0, ImageFill? fill = null, GameObject? source = null) =>
        new(rect ?? new UIRect(10, 10, 100, 50), rotation, color ?? Vector4.One, sprite, 0, fill ?? ImageFill.Full, false, source);

    static TextCommand Text(string text = "Play", Vector2? origin = null, Vector4? color = null, float outline = 2, GameObject? source = null) =>
        new(text, origin ?? new Vector2(20, 30), 24, true, color ?? Vector4.One, outline, new Vector4(0, 0, 0, 1), Vector2.Zero, Vector4.Zero, 0, source);

    static DrawList List(params DrawCommand[] commands) => List(new Vector2(540, 960), commands);

    /// <summary>
    /// The screen size is part of the list, and of its fingerprint, so it can be varied apart from
    /// the commands.
    /// </summary>
    static DrawList List(Vector2 screen, params DrawCommand[] commands)
    {
        var list = new DrawList(screen);
        foreach (var c in commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// Returns a new list on each call, so equal fingerprints cannot come from comparing the same
    /// list object. Index 2 is the text, between the push and the pop of the clip.
    /// </summary>
    static DrawList Base() => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null));

    /// <summary>
    /// Each row repeats the commands of Base with one difference. "clip" is a single unit lower,
    /// and "order" moves the quad inside the clip without altering any command. The rows hold
    /// functions, so a list is built only when a test asks for it.
    /// </summary>
    public static TheoryData<string, Func<DrawList>> Changes => new()
    {
        { "text", () => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text("Plays"), new PopClipCommand(null)) },
        { "text colour", () => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(color: new Vector4(1, 0, 0, 1)), new PopClipCommand(null)) },
        { "outline", () => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(outline: 3), new PopClipCommand(null)) },
        { "text position", () => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(origin: new Vector2(20, 31)), new PopClipCommand(null)) },
        { "quad position", () => List(Quad(new UIRect(11, 10, 100, 50), sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null)) },
        { "quad colour", () => List(Quad(color: new Vector4(1, 1, 1, 0.5f), sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null)) },
        { "turned", () => List(Quad(sprite: Picture, rotation: 5), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null)) },
        { "fill", () => List(Quad(sprite: Picture, fill: new ImageFill(FillMethod.Horizontal, FillOrigin.Left, 0.5f, true)), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null)) },
        { "another texture", () => List(Quad(sprite: Coin), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null)) },
        { "clip", () => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 199), null), Text(), new PopClipCommand(null)) },
        { "order", () => List(new PushClipCommand(new UIRect(0, 0, 200, 200), null), Quad(sprite: Picture), Text(), new PopClipCommand(null)) },
        { "a command fewer", () => List(Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), new PopClipCommand(null)) },
        { "screen size", () => List(new Vector2(1080, 1920), Quad(sprite: Picture), new PushClipCommand(new UIRect(0, 0, 200, 200), null), Text(), new PopClipCommand(null)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_is_drawn_changes_it(string what, Func<DrawList> changed)
    {
        // Written as a comparison inside Assert.False so that the name of the change can be given
        // as the message.
        Assert.False(InterfaceFingerprint.Of(Base()) == InterfaceFingerprint.Of(changed()), what);
    }

    [Fact]
    public void The_same_picture_has_the_same_fingerprint_whatever_made_it()
    {
        var a = Base();
        _ = new World();
        var owner = new GameObject("Owner");
        // The commands match Base in all but their source, which draws nothing and so must not
        // count.
        var b = List(Quad(sprite: Picture, source: owner), new PushClipCommand(new UIRect(0, 0, 200, 200), owner), Text(source: owner), new PopClipCommand(owner));
        Assert.Equal(InterfaceFingerprint.Of(a), InterfaceFingerprint.Of(b));
        var each = new List<ulong>();
        InterfaceFingerprint.OfEach(b, each);
        Assert.Equal(4, each.Count);
        // The number for a single command needs the screen size as well, and must equal the one
        // OfEach wrote at that index.
        Assert.Equal(InterfaceFingerprint.Of(a[2], a.ScreenSize), each[2]);
    }

    [Fact]
    public void The_fingerprint_from_its_commands_is_the_whole_lists()
    {
        // A missing list and an empty one are included because both ways of computing have to
        // agree on them too.
        var lists = new List<DrawList?> { null, List(), Base() };
        // A row is an array of plain objects with the name first and the function second, hence
        // the cast before the call.
        foreach (var row in Changes) lists.Add(((Func<DrawList>)row[1])());
        var each = new List<ulong>();
        foreach (var list in lists)
        {
            // The same number list is reused for all draw lists, so OfEach has to replace its
            // contents: numbers left from a longer list would spoil the next result.
            InterfaceFingerprint.OfEach(list, each);
            Assert.Equal(InterfaceFingerprint.Of(list), InterfaceFingerprint.Of(list, each));
        }
    }

    [Fact]
    public void New_pixels_in_the_same_sprite_change_it()
    {
        var sprite = Sprite.FromPixels("Live", 1, 1, new byte[] { 0, 0, 0, 255 });
        var list = List(Quad(sprite: sprite));
        // Taken before the pixels change, since the list keeps pointing at the same sprite object
        // afterwards.
        ulong before = InterfaceFingerprint.Of(list);
        sprite.SetPixels(1, 1, new byte[] { 255, 0, 0, 255 });
        // The list and the sprite are the same objects as before, so the fingerprint must depend
        // on the sprite's content and not just on which sprite it is. Otherwise a kept picture
        // would go on showing old pixels.
        Assert.NotEqual(before, InterfaceFingerprint.Of(list));
    }
}
