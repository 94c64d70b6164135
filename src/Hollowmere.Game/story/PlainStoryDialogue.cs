/*
 * Shows the shop's conversation box: a body text and up to two buttons. Build creates it and
 * subscribes it to two static events, one for a tapped customer and one for a tapped rack sword.
 * Each opener reads the state of StoryCore, picks texts and callbacks and hands them to Show;
 * Press then closes the box and runs the stored callback. An open box also raises a static flag,
 * and Close must run to lower it.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

/// <summary>
/// A plain box for the shop's conversations: the customer's introduction with accept and refuse, the
/// order while the customer waits, the outcome when the customer is back; and a rack sword's choices
/// (sell to the waiting customer, scrap, close).
/// </summary>
public sealed class PlainStoryDialogue : Component
{
    public GameObject? box;
    public Label? body;
    public (GameObject button, Label caption) left, right;
    /// <summary>
    /// Set anew by each Show, so the buttons are wired only once; null means that a press just
    /// closes the box.
    /// </summary>
    Action? leftAction, rightAction;

    public bool IsOpen => box?.ActiveSelf == true;
    public string BodyText => body?.Text ?? "";
    public string LeftCaption => left.button?.ActiveSelf == true ? left.caption.Text : "";
    public string RightCaption => right.button?.ActiveSelf == true ? right.caption.Text : "";

    /// <summary>Builds the box as the topmost element of the interface under <paramref name="canvasRoot"/>.</summary>
    public static PlainStoryDialogue Build(Transform canvasRoot)
    {
        var holder = HudBuilder.Element("Story Dialogue", canvasRoot).Stretch();
        var dialogue = holder.GameObject.AddComponent<PlainStoryDialogue>();
        var root = holder.Transform;

        var shade = HudBuilder.Element("Shade", root).Stretch();
        shade.GameObject.AddComponent<Image>(i => i.Color = new Vector4(0.03f, 0.02f, 0.01f, 0.55f));
        // The shade itself serves as the box: the panel is its child, so one SetActive hides both,
        // while this component sits on the holder above it and stays active.
        var box = shade.GameObject;
        var panel = HudBuilder.Panel("Box", shade.Transform, new Vector4(0.22f, 0.13f, 0.07f, 1f), 48)
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(980, 720), new Vector2(0.5f, 0f));
        var text = HudBuilder.Text("Body", panel.Transform, "", 46, HudBuilder.Cream);
        text.RectTransform.Stretch(48, 200, 48, 48);
        text.Bold = false;
        dialogue.body = text;
        dialogue.left = HudBuilder.CaptionButton("Left", panel.Transform, HudBuilder.Green, "", 50, () => dialogue.Press(true));
        dialogue.left.button.GetComponent<RectTransform>()!.Place(new Vector2(0.25f, 0), new Vector2(0, 40), new Vector2(420, 140), new Vector2(0.5f, 0));
        dialogue.right = HudBuilder.CaptionButton("Right", panel.Transform, HudBuilder.EmberDark, "", 50, () => dialogue.Press(false));
        dialogue.right.button.GetComponent<RectTransform>()!.Place(new Vector2(0.75f, 0), new Vector2(0, 40), new Vector2(420, 140), new Vector2(0.5f, 0));
        dialogue.box = box;
        box.SetActive(false);

        Shop.CustomerTapped += dialogue.OpenForCustomer;
        ShopSwordInstance.InfoRequested += dialogue.OpenForSword;
        return dialogue;
    }

    /// <summary>What the customer has to say now: the offer, the order, or how the quest went.</summary>
    public void OpenForCustomer()
    {
        var mission = StoryCore.CurrentMission;
        if (mission == null || IsOpen) return;
        // A customer who has a sword and is still away matches no branch, so a tap then opens
        // nothing.
        if (!mission.active)
            Show(StoryCore.GetDialogue(), "ACCEPT", StoryCore.AcceptMission, "REFUSE", StoryCore.RefuseMission, story: true);
        else if (mission.charReturned)
            Show(StoryCore.GetOutroText(), "", null, "CLOSE", StoryCore.AcceptOutcome, story: true);
        else if (!mission.fulfilled)
            Show("<b>" + mission.mainCharacter?.name + "</b> is waiting for a sword: " +
                 StoryUtilities.GetRequestString(mission.request ?? new MissionRequest()) + ".",
                "", null, "CLOSE", null, story: true);
    }

    /// <summary>A rack sword's choices: sold to the waiting customer, scrapped, or left where it is.</summary>
    public void OpenForSword(ForgedItem item)
    {
        if (IsOpen) return;
        // Same base as the sale price, which multiplies it by one plus the sword's score: at a
        // scrap price of 100 and a score of 0.5 the customer pays 150.
        double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        string about = "<b>" + (string.IsNullOrEmpty(item.name) ? "Sword" : item.name) + "</b>\n" +
                       Master.GetItemRarityName(item.GetRarity()) + ", worth <sprite=1>" +
                       DoubleExtensions.MakeString(item.GetValue() * Master.swordValue, false) + "/min on the rack.";
        // Raised here because Show only handles the story flag.
        ShopSwordInstance.PanelOpen = true;
        // SellSword checks again that a customer is waiting, so a press after the customer gave up
        // closes the box and sells nothing.
        if (StoryCore.CustomerWaiting)
            Show(about, "SELL - <sprite=1>" + DoubleExtensions.MakeString(StoryCore.GetCurrentSwordPrice(item), false),
                () => StoryCore.SellSword(item, true), "SCRAP - <sprite=1>" + DoubleExtensions.MakeString(scrap, false),
                () => Shop.instance?.ScrapSword(item), story: false);
        else
            Show(about, "CLOSE", null, "SCRAP - <sprite=1>" + DoubleExtensions.MakeString(scrap, false),
                () => Shop.instance?.ScrapSword(item), story: false);
    }

    void Show(string text, string leftText, Action? onLeft, string rightText, Action? onRight, bool story)
    {
        if (body != null) body.Text = text;
        leftAction = onLeft;
        rightAction = onRight;
        // An empty caption hides its button, which is how an opener asks for a single choice.
        left.button.SetActive(leftText.Length > 0);
        left.caption.Text = leftText;
        right.button.SetActive(rightText.Length > 0);
        right.caption.Text = rightText;
        box?.SetActive(true);
        // SwordRack.Update returns early while this is set, so the rack does not scroll behind a
        // story box.
        if (story) Shop.StoryDialogueOpen = true;
    }

    /// <summary>Takes the left (<paramref name="isLeft"/>) or right choice and closes the box.</summary>
    public void Press(bool isLeft)
    {
        // Fetched before Close, which nulls both actions. Closing first lets the action run with
        // the box hidden and both flags down.
        var action = isLeft ? leftAction : rightAction;
        Close();
        action?.Invoke();
    }

    public void Close()
    {
        box?.SetActive(false);
        leftAction = rightAction = null;
        Shop.StoryDialogueOpen = false;
        ShopSwordInstance.PanelOpen = false;
    }

    /// <summary>
    /// The events are static and hold a reference to this dialogue; without these removals a later
    /// tap would still call the destroyed one.
    /// </summary>
    protected override void OnDestroy()
    {
        Shop.CustomerTapped -= OpenForCustomer;
        ShopSwordInstance.InfoRequested -= OpenForSword;
    }
}
