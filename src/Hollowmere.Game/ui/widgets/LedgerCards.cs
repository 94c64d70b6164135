using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// Shows the ledger's text as one card per entry, the way the materials tab shows one row per material:
/// the entry's first line as its heading, the rest under it. The text itself stays in <see cref="source"/>
/// (hidden), which is what the ledger writes; the cards follow it.
/// </summary>
public sealed class LedgerCards : Component
{
    public Label? source;
    /// <summary>Each card's least height and the gap between two, in canvas units.</summary>
    public float minCardHeight = 384f, gap = 16f;

    readonly List<GameObject> cards = new();
    string? shownText;
    float laidHeight = -1;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var content = GetComponent<RectTransform>();
        if (source == null || content == null) return;
        if (shownText == source.Text && content.SizeDelta.Y == laidHeight) return;
        if (shownText != source.Text)
        {
            foreach (var card in cards) card.Destroy();
            cards.Clear();
            shownText = source.Text;
            float y = 0;
            foreach (var entry in Entries(source.Text))
            {
                var card = Card(content.Transform, entry, y, out float height);
                cards.Add(card);
                y += height + gap;
            }
            laidHeight = Math.Max(y, 0);
        }
        // The ledger sizes its scrolled area for the text as one block; the cards may need more.
        float need = cards.Count == 0 ? content.SizeDelta.Y : Math.Max(content.SizeDelta.Y, CardsHeight());
        content.SizeDelta = content.SizeDelta with { Y = need };
        laidHeight = need;
    }

    float CardsHeight()
    {
        float total = 0;
        foreach (var card in cards) total += card.GetComponent<RectTransform>()!.SizeDelta.Y + gap;
        return total;
    }

    /// <summary>The entries of a ledger text: the pieces between its rules of equals signs, blank ones dropped.</summary>
    public static List<string> Entries(string text)
    {
        var entries = new List<string>();
        var current = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            string plain = RichText.ToPlainText(line).Trim();
            if (plain.Length >= 8 && plain.All(c => c == '='))
            {
                Flush();
                continue;
            }
            current.Add(line);
        }
        Flush();
        return entries;

        void Flush()
        {
            string entry = string.Join("\n", current).Trim('\n');
            if (entry.Trim().Length > 0) entries.Add(entry);
            current.Clear();
        }
    }

    GameObject Card(Transform content, string entry, float top, out float height)
    {
        int cut = entry.IndexOf('\n');
        string heading = cut < 0 ? entry : entry[..cut];
        string body = cut < 0 ? "" : entry[(cut + 1)..];

        var rt = HudBuilder.Element("LedgerCard", content);
        rt.SetAnchors(new Vector2(0, 1), Vector2.One);
        rt.Pivot = new Vector2(0.5f, 1);
        var plate = rt.GameObject.AddComponent<Image>(i => { i.Color = HudBuilder.CardColor; i.CornerRadius = 34; i.RaycastTarget = false; });
        _ = plate;

        var head = HudBuilder.Text("Heading", rt.Transform, heading, 40, HudBuilder.Gold);
        head.OutlineWidth = 0;
        head.HorizontalAlignment = HorizontalAlignment.Left;
        head.VerticalAlignment = VerticalAlignment.Top;
        var text = HudBuilder.Text("Entry", rt.Transform, body, 40, HudBuilder.Cream);
        text.Bold = false;
        text.OutlineWidth = 0;
        text.ShadowOffset = Vector2.Zero;
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.VerticalAlignment = VerticalAlignment.Top;

        const float pad = 34, between = 8;
        // Both texts wrap at the card's width; their heights decide the card's.
        rt.OffsetMin = new Vector2(8, -top - minCardHeight);
        rt.OffsetMax = new Vector2(-8, -top);
        head.RectTransform.Stretch(pad, pad, pad, pad);
        text.RectTransform.Stretch(pad, pad, pad, pad);
        float headHeight = head.PreferredHeight + 2;
        float bodyHeight = body.Length == 0 ? 0 : text.PreferredHeight + 2;
        height = Math.Max(minCardHeight, headHeight + between + bodyHeight + 2 * pad);
        rt.OffsetMin = new Vector2(8, -top - height);
        head.RectTransform.SetAnchors(new Vector2(0, 1), Vector2.One);
        head.RectTransform.Pivot = new Vector2(0.5f, 1);
        head.RectTransform.OffsetMin = new Vector2(pad, -pad - headHeight);
        head.RectTransform.OffsetMax = new Vector2(-pad, -pad);
        text.RectTransform.Stretch(pad, pad, pad, pad + headHeight + between);
        return rt.GameObject;
    }
}
