/*
 * Lays out two overlays under the canvas root and leaves their controls in the UIHandler's fields.
 * BuildStoryDialogue makes a dimmed full-screen layer holding a swipeable box with text, a hint
 * and three buttons, then hides the layer. BuildStoryTimeSkipPanel makes a modal whose large
 * button asks Master for the wait-skip video. Build calls each once with the same handler, and
 * neither method relies on the other.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

// The story dialogue box (swiped right to accept, left to refuse) and the wait-skip offer.
public static partial class HudBuilder
{
    static void BuildStoryDialogue(Transform root, UIHandler ui)
    {
        var dim = Element("StoryDialogueBox", root).Stretch();
        dim.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgba(0, 0, 0, 0.45f));
        ui.storyDialogueBox = dim.GameObject;

        // The box slides up from the bottom edge and follows the finger sideways.
        var box = Panel("Box", dim.Transform, Wood with { W = 1f }, 56).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 840), new Vector2(0.5f, 0));
        Rim(box.Transform, 56);
        var swipe = box.GameObject.AddComponent<SwipePanel>();
        var touch = box.GameObject.AddComponent<PointerEvents>();
        // Press and release on the box start and end a hold on the SwipePanel, which sits on the
        // same object.
        touch.OnDown.AddSceneListener(swipe.StartHold);
        touch.OnUp.AddSceneListener(swipe.EndHold);
        ui.storyDialogueSwipePanel = swipe;

        var portrait = Element("Speech", box.Transform).Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(110, 110), new Vector2(0, 1));
        portrait.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Book; i.Color = Gold; i.PreserveAspect = true; i.RaycastTarget = false; });
        var text = Text("StoryDialogueText", box.Transform, "", 46, Cream);
        // Insets run left, bottom, right, top. The 250 at the bottom clears the hint, which spans
        // 200 to 250, and the 170 at the top clears the icon, which ends 150 down. In the 1000 by
        // 840 box that leaves 900 by 420.
        text.RectTransform.Stretch(50, 250, 50, 170);
        text.Bold = false;
        text.OutlineWidth = 0;
        text.AutoSize = true;
        text.VerticalAlignment = VerticalAlignment.Top;
        text.HorizontalAlignment = HorizontalAlignment.Left;
        ui.storyDialogueText = text;
        var hint = Text("SwipeHint", box.Transform, "Swipe right to accept, left to refuse", 34, Gold);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 50), new Vector2(0.5f, 0));
        hint.OutlineWidth = 0;
        ui.storySwipeHint = hint.GameObject;

        // IconButton registers its action without a null check, so an empty lambda is passed
        // rather than null.
        var (close, _) = IconButton("StoryCloseButton", box.Transform, Sprites.Cross, EmberDark, new Vector2(1, 1), new Vector2(24, 24), 110, () => { });
        close.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        ui.storyCloseButton = close.GetComponent<Button>();
        var bottom = new Vector2(0.5f, 0);
        // Refuse is on the left and accept on the right, matching the swipe directions. Their
        // positions are 460 apart and each is 420 wide, so 40 units separate them.
        ui.storyRefuseButton = PlaceButton(box.Transform, "StoryRefuseButton", EmberDark, 58, bottom, new Vector2(-230, 40), new Vector2(420, 150), out ui.storyRefuseText);
        ui.storyAcceptButton = PlaceButton(box.Transform, "StoryAcceptButton", Green, 58, bottom, new Vector2(230, 40), new Vector2(420, 150), out ui.storyAcceptText);
        ui.storyRefuseText!.Text = "Refuse";
        ui.storyAcceptText!.Text = "Accept";
        box.GameObject.AddComponent<PanelIntro>(p => p.slideFrom = new Vector2(0, -300));
        // Hiding the dim layer hides the box with it, and this layer is the object the handler
        // holds as storyDialogueBox.
        dim.GameObject.SetActive(false);
    }

    static void BuildStoryTimeSkipPanel(Transform root, UIHandler ui)
    {
        var (dim, panel) = Modal("StoryTimeSkipPanel", root, new Vector2(760, 760));
        ui.storyTimeSkipPanel = dim.GameObject;
        var clock = Element("Clock", panel.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(150, 150), new Vector2(0.5f, 1));
        clock.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Clock; i.Color = Cream; i.PreserveAspect = true; i.RaycastTarget = false; });
        // Master.instance is read at each click, so it may still be null while the canvas is
        // built; a click then does nothing.
        var (skip, skipText) = CaptionButton("StoryTimeSkipButton", panel.Transform, VideoPurple, "", 60, () => Master.instance?.StoryWaitSkipVideo());
        skip.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(560, 360), new Vector2(0.5f, 0));
        skipText.Wrap = false;
        ui.storyTimeSkipText = skipText;
        var (close, _) = IconButton("StoryTimeSkipCloseButton", panel.Transform, Sprites.Cross, EmberDark, new Vector2(1, 1), new Vector2(24, 24), 100, ui.HideStoryTimeSkipPanel);
        close.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        // Hidden on its own, so showing the panel does not bring the close button back; the
        // handler keeps its GameObject to switch it separately.
        close.SetActive(false);
        ui.storyTimeSkipCloseButton = close;
    }
}
