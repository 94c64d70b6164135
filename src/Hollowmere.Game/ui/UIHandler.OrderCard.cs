using Hollowmere.Game.Story;
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

// The open order at a glance: what the waiting customer asked for and the time left, on every screen of
// the round, and a line when the order ends.
public partial class UIHandler
{
    public GameObject? orderCard;
    public Label? orderCardText;
    /// <summary>The card's text as last written, whether or not a canvas shows it.</summary>
    public string orderCardCaption = "";
    public bool orderCardShown;
    int orderCardSeconds = -1;

    public const float OrderEndMessageTime = 3f;

    public static string OrderCardCaption(StoryMission mission)
    {
        var request = mission.request ?? new MissionRequest();
        string order = StoryUtilities.GetShortRequestString(request, request.requestType);
        if (request.requestTypeTwo != MissionRequest.Type.None)
            order += " + " + StoryUtilities.GetShortRequestString(request, request.requestTypeTwo);
        int left = (int)MathF.Ceiling(StoryCore.OrderSecondsLeft(mission));
        return "Order: " + order + "  <sprite=3>" + (left / 60).ToString(NumberFormat.Culture) + ":" +
               (left % 60).ToString("00", NumberFormat.Culture);
    }

    public static string OrderEndCaption(StoryMission mission, StoryCore.OrderEnd end)
    {
        string who = mission.mainCharacter?.name ?? "The customer";
        return end switch
        {
            StoryCore.OrderEnd.Filled => who + " took the sword: order filled!",
            StoryCore.OrderEnd.NotMet => who + " took the sword, but it was not what they asked for.",
            _ => who + " gave up waiting: the order lapsed.",
        };
    }

    void OnOrderEnded(StoryMission mission, StoryCore.OrderEnd end)
    {
        RefreshOrderCard();
        RefreshFinishedItemChoices();
        ShowFadeMessage(OrderEndCaption(mission, end), OrderEndMessageTime);
    }

    /// <summary>Keeps the card on the open order; rewritten only when the shown second changes.</summary>
    void RefreshOrderCard()
    {
        var mission = StoryCore.CustomerWaiting ? StoryCore.CurrentMission : null;
        bool show = mission != null && !homeScreenShown;
        if (show)
        {
            int seconds = (int)MathF.Ceiling(StoryCore.OrderSecondsLeft(mission!));
            if (!orderCardShown || seconds != orderCardSeconds)
            {
                orderCardSeconds = seconds;
                orderCardCaption = OrderCardCaption(mission!);
                if (orderCardText != null) orderCardText.Text = orderCardCaption;
            }
        }
        else orderCardSeconds = -1;
        if (orderCardShown != show)
        {
            orderCardShown = show;
            orderCard?.SetActive(show);
        }
    }

    /// <summary>A small plate in a row of its own under the level, above the round's progress bar and the
    /// shop's "Upgrades" banner, right of the gift's hand and left of the ledger's button.</summary>
    void BuildOrderCard()
    {
        if (orderCard != null || mainUI == null) return;
        var card = HudBuilder.Panel("OrderCard", mainUI.Transform, HudBuilder.Wood, 24)
            .Place(new Vector2(1, 1), new Vector2(-168, -HudBuilder.OrderCardY), new Vector2(364, HudBuilder.OrderCardHeight), new Vector2(1, 1));
        card.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var text = HudBuilder.Text("OrderCardText", card.Transform, "", 34, HudBuilder.Gold);
        text.RectTransform.Stretch(16, 4, 16, 4);
        text.AutoSize = true;
        orderCard = card.GameObject;
        orderCardText = text;
        card.GameObject.SetActive(false);
        orderCardShown = false;
    }
}
