/*
 * Checks the look of the shop's panels by measuring rectangles, colours and draw commands instead
 * of comparing pictures. Each interface test calls Shop first, which builds a new game at a given
 * width and returns the interface; the test then opens a panel, runs the fixture for a fraction of
 * a second and reads the result. The rarity test goes through the canvas's draw list, where Behind
 * finds the plate under a word and Contrast rates the pair. Canvas rectangles have Y growing
 * upwards, so YMax is a panel's top. The fixture is shared by the helpers and disposed after each
 * case.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Tests.Forge;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Tests.UI;

/// <summary>
/// What the panels must look like to be read: the rarity line's words against what lies behind them, a
/// dialogue box that leaves the customer in sight, the ledger in cards, choices coloured by what they do
/// and hint hands that cover nothing they should not.
/// </summary>
public sealed class PanelLookTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds the game before setting the screen, then turns the tutorial off and sets the shop
    /// phase before switching the interface. The height comes from integer arithmetic at 9:16: 540
    /// gives 960 and 1080 gives 1920. Call it before Sword, which reads the material database's
    /// instance.
    /// </summary>
    UIHandler Shop(int width)
    {
        fixture.BuildNewGame();
        Screen.Width = width;
        Screen.Height = width * 16 / 9;
        Master.Tutorial = false;
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        fixture.UI.SwitchToShopUI();
        return fixture.UI;
    }

    /// <summary>
    /// Makes a blade from four units of the first material with the given rarity; First throws if
    /// the database has none, so a test cannot go on with the wrong rarity.
    /// </summary>
    static ForgedItem Sword(int rarityOfMaterial)
    {
        var material = MaterialDatabase.instance!.forgeMaterials.First(m => m.rarity == rarityOfMaterial);
        var item = new ForgedItem { name = "Test Blade", blade = 2, hilt = 1 };
        item.AddMaterials(material, 4);
        return item;
    }

    /// <summary>WCAG's contrast ratio of two colours (1 to 21).</summary>
    static float Contrast(Vector4 a, Vector4 b)
    {
        float la = Label.Luminance(a), lb = Label.Luminance(b);
        // The lighter luminance goes on top, so the order of the arguments does not matter. Equal
        // colours give 1, and black on white gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>The topmost opaque-enough plate drawn before <paramref name="index"/> under <paramref name="point"/>.</summary>
    static QuadCommand? Behind(DrawList list, int index, Vector2 point)
    {
        // Later commands are painted over earlier ones, so walking backwards makes the first hit
        // the topmost plate. Quads with a sprite and quads with an alpha of 0.8 or less are passed
        // over, and the result is null when nothing else lies under the point.
        for (int i = index - 1; i >= 0; i--)
            if (list[i] is QuadCommand { Sprite: null } q && q.Color.W > 0.8f && q.Rect.Contains(point)) return q;
        return null;
    }

    [Theory]
    [InlineData(0, 540, false)]
    [InlineData(1, 540, false)]
    [InlineData(2, 1080, false)]
    [InlineData(0, 1080, true)]
    [InlineData(3, 540, true)]
    public void Every_word_of_the_rarity_line_stands_out_from_its_plate_with_room_around_the_styles(int rarity, int width, bool shopPanel)
    {
        var ui = Shop(width);
        var item = Sword(rarity);
        if (shopPanel) ui.DisplayShopItemUI(item); else ui.DisplayFinishedItemUI(item);
        fixture.Run(0.6f);
        var line = shopPanel ? ui.shopItemRarity! : ui.finishedItemRarity!;
        var canvas = Canvas.Of(fixture.World)!;
        var list = canvas.BuildDrawList();
        // The index is kept beside each command because Behind needs the run's position in the
        // whole draw list, not its position among the runs.
        var runs = list.Select((c, i) => (c, i)).Where(p => p.c is TextCommand t && t.Source == line.GameObject).ToList();
        Assert.True(runs.Count >= 2, "the rarity word and the styles are drawn");
        // Margins are given for a width of 1080: the 10 units required below become 5 at a width
        // of 540.
        float scale = width / 1080f;
        foreach (var (command, index) in runs)
        {
            var t = (TextCommand)command;
            // A run of spaces shows nothing to read, so it needs neither contrast nor a plate.
            if (t.Text.Trim().Length == 0) continue;
            // Samples halfway along the run and 0.3 of its size off the origin line, so that the
            // point falls within the letters: a run of size 40 is sampled 12 away from its origin
            // in Y.
            var middle = new Vector2(t.Origin.X + t.Width / 2f, t.Origin.Y - t.Size * 0.3f);
            var plate = Behind(list, index, middle);
            Assert.NotNull(plate);
            float ratio = Contrast(t.Color, plate!.Color);
            // 4.5 to 1 is the least contrast WCAG's AA level asks for text of normal size.
            Assert.True(ratio >= 4.5f, $"\"{t.Text}\" reads at {ratio:0.0}:1 on its plate");
            // Only type with a luminance under 0.12 goes on to the outline and margin checks;
            // lighter words are done once their contrast passes.
            bool dark = Label.Luminance(t.Color) < 0.12f;
            if (!dark) continue;
            // Dark type on a light chip is drawn clean, and keeps a margin inside the chip.
            Assert.Equal(0f, t.OutlineWidth);
            Assert.True(t.Origin.X - plate.Rect.X >= 10 * scale && plate.Rect.XMax - (t.Origin.X + t.Width) >= 10 * scale,
                $"\"{t.Text}\" at {t.Origin.X:0}..{t.Origin.X + t.Width:0} in a chip {plate.Rect}");
        }
    }

    [Fact]
    public void A_short_speech_gets_a_short_box_that_leaves_the_upper_half_to_the_shop_and_a_long_one_grows_to_hold_it()
    {
        var ui = Shop(540);
        var box = ui.storyDialogueSwipePanel!.GetComponent<RectTransform>()!;
        ui.storyDialogueBox!.SetActive(true);
        ui.storyDialogueText!.Text = "Good day, I am <b>Samuel</b>, I'm the local <b>Baker</b>. I'll have a custom job that contains Copper, for to duel bandits for fun in the North.";
        fixture.Run(0.6f);
        var screen = Canvas.Of(fixture.World)!.RootRect;
        // Kept as a number because the box is measured again after the long speech, when its Rect
        // has changed.
        float shortTop = box.Rect.YMax;
        Assert.True(shortTop < screen.Height * 0.45f, $"a three-line speech's box reaches {shortTop / screen.Height:P0} up the screen");
        Assert.True(ui.storyDialogueText.Layout.FontSize >= 46f - 0.01f, "the short speech keeps its full size");
        // Under the dim, the shop's big button is covered whole by the box or left whole above it, never cut.
        var forge = ui.newForgeButton!.GetComponent<RectTransform>()!.Rect;
        Assert.True(ui.newForgeButton.ActiveSelf);
        // Passes when the box's top is at or above the button's top, or at or below its bottom.
        // With a button from 200 to 320, tops of 330 and 190 pass and 250 fails.
        Assert.True(shortTop >= forge.YMax || shortTop <= forge.Y, $"the box's top {shortTop:0} cuts Forge a Sword {forge}");

        ui.storyDialogueText.Text = string.Join(" ", Enumerable.Repeat("A long tale of the road to the mountains and back again.", 9));
        fixture.Run(0.3f);
        // Growth is asked for by a clear 100 canvas units, so a small shift in layout cannot pass
        // for a taller box.
        Assert.True(box.Rect.YMax > shortTop + 100f, "a long speech makes the box taller");
        Assert.True(box.Rect.YMax <= screen.YMax, "and it stays on the screen");
    }

    [Fact]
    public void The_ledger_shows_one_card_per_entry_newest_first_without_the_rules()
    {
        var ui = Shop(540);
        // The entries go in oldest first, each with its date on the first line; two share a date,
        // so the expected order shows that the list is reversed rather than sorted by date alone.
        var entries = new[] { "01/04/2027\nAnna the Smith\nOutcome: Survive", "01/04/2027\nBrann the Miner\nREFUSED CUSTOMER", "02/04/2027\nCora the Bard\nOutcome: Died" };
        ui.ShowLedger(entries);
        fixture.Run(0.3f);
        var cards = ui.ledgerContent!.Transform.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.Name == "LedgerCard").ToList();
        Assert.Equal(3, cards.Count);
        // Each card's first label holds the date and its last label the remaining lines; they are
        // joined with a bar so that one comparison checks order, split and text.
        var headings = cards.Select(c => c.GameObject.GetComponentsInChildren<Label>().First().Text + "|" + c.GameObject.GetComponentsInChildren<Label>().Last().Text).ToArray();
        Assert.Equal(new[] { "02/04/2027|Cora the Bard\nOutcome: Died", "01/04/2027|Brann the Miner\nREFUSED CUSTOMER", "01/04/2027|Anna the Smith\nOutcome: Survive" }, headings);
        // Cards stack downwards without overlapping, all inside the scrolled area.
        var rects = cards.Select(c => c.GameObject.GetComponent<RectTransform>()!.Rect).ToList();
        // Y grows upwards, so each card's top must be no higher than the bottom of the card before
        // it; touching edges pass.
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].YMax <= rects[i - 1].Y, $"card {i} {rects[i]} under card {i - 1} {rects[i - 1]}");
        var content = ui.ledgerContent.Rect;
        // The last card is the lowest of the stack, so its bottom edge is the one to hold against
        // the content, with half a unit allowed for rounding.
        Assert.True(rects[^1].Y >= content.Y - 0.5f, $"the last card {rects[^1]} inside the content {content}");
        // The record the ledger writes is kept as it is.
        Assert.Contains("=================================", ui.ledgerText!.Text);

        ui.ShowLedger(Array.Empty<string>());
        fixture.Run(0.1f);
        // Cards from the first ledger may still be among the children, so destroyed and inactive
        // ones are left out before Single asks for exactly one.
        var empty = ui.ledgerContent.Transform.Children.Where(c => c.GameObject.Name == "LedgerCard" && !c.GameObject.IsDestroyed && c.GameObject.ActiveSelf).ToList();
        Assert.Equal("Empty", Assert.Single(empty).GameObject.GetComponentsInChildren<Label>().First().Text);
    }

    [Theory]
    [InlineData("STORE", "STORE")]
    [InlineData("SELL - <sprite=1>12", "Sell - <sprite=1>3.4K")]
    [InlineData("SCRAP - <sprite=1>60", "Scrap - <sprite=1>60")]
    public void A_choice_has_one_colour_whichever_panel_and_place_shows_it(string oneCaption, string otherCaption)
    {
        // Without this check two unknown captions would both give null and count as the same
        // colour below.
        Assert.NotNull(ChoiceColor.For(oneCaption));
        Assert.Equal(ChoiceColor.For(oneCaption), ChoiceColor.For(otherCaption));
    }

    [Fact]
    public void Selling_storing_and_scrapping_are_told_apart_by_colour_and_store_looks_the_same_alone_or_paired()
    {
        // Value throws for a caption without a colour, so each of the three choices must have one
        // before they are compared.
        var colours = new[] { "SELL", "STORE", "SCRAP" }.Select(c => ChoiceColor.For(c)!.Value).ToArray();
        Assert.Equal(3, colours.Distinct().Count());

        var ui = Shop(540);
        var item = Sword(0);
        ui.DisplayFinishedItemUI(item);
        fixture.Run(0.6f);
        var alone = ui.forgeEndCenterButton!;
        Assert.True(alone.GameObject.ActiveSelf);
        Assert.Equal("STORE", ui.forgeEndCenterText!.Text);
        Assert.Equal(ChoiceColor.For("STORE"), alone.GetComponent<Image>()!.Color);
        // Paired, the right-hand button shows the same choice in the same colour.
        ui.forgeEndRightText!.Text = "STORE";
        // The test sets no colour itself: caption and active state are all it changes, and the
        // colour must match after 0.1 seconds of frames.
        ui.forgeEndRightButton!.GameObject.SetActive(true);
        fixture.Run(0.1f);
        Assert.Equal(alone.GetComponent<Image>()!.Color, ui.forgeEndRightButton.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Scales a rectangle about its own centre: 100 by 40 at a scale of 1.2 becomes 120 by 48,
    /// reaching 10 further on the left and right and 4 further at the top and bottom.
    /// </summary>
    static UIRect Grown(RectTransform rt, float scale)
    {
        var r = rt.Rect;
        return new UIRect(r.Center.X - r.Width * scale / 2f, r.Center.Y - r.Height * scale / 2f, r.Width * scale, r.Height * scale);
    }

    [Theory]
    [InlineData(540)]
    [InlineData(1080)]
    public void The_gift_hands_point_at_the_gift_without_covering_the_coins_the_upgrades_title_or_close(int width)
    {
        var ui = Shop(width);
        ui.ToggleUpgradeMode(true, false);
        ui.ShowFreeGiftButton(3000, true);
        fixture.Run(0.5f);
        var hand = ui.freeGiftHand!;
        Assert.True(hand.GameObject.ActiveSelf);
        // The hand is measured at its maxSize rather than at its size in this frame, so the result
        // does not depend on when it is read.
        var handRect = Grown(hand.GetComponent<RectTransform>()!, hand.maxSize);
        var badge = ui.currencyBGGiftAlert!.GetComponent<RectTransform>()!.Rect;
        Assert.InRange(handRect.Center.X, badge.X, badge.XMax);
        // The hand's top must lie between 30 units under the badge's bottom and the badge's
        // centre. For a badge from 1000 to 1060 that is 970 to 1030: near enough to point, too low
        // to hide it.
        Assert.True(handRect.YMax <= badge.Center.Y && handRect.YMax >= badge.Y - 30f, $"the hand {handRect} reaches up to the badge {badge}");
        var banner = ui.topUIExtension!.GetComponent<RectTransform>()!.Rect;
        Assert.True(ui.topUIExtension.ActiveSelf);
        Assert.False(handRect.Overlaps(banner), $"the hand {handRect} covers the upgrades title {banner}");
        var money = ui.moneyText!;
        // Uses the width of the text instead of the label's whole rectangle, so that empty room
        // after the digits does not count as covered.
        var coins = new UIRect(money.RectTransform.Rect.X, money.RectTransform.Rect.Y, money.PreferredWidth, money.RectTransform.Rect.Height);
        Assert.False(handRect.Overlaps(coins), $"the hand {handRect} covers the coin count {coins}");

        ui.OpenGiftPanel();
        fixture.Run(0.6f);
        // Single throws when the button has no such hand or more than one, so a duplicate fails
        // here as well.
        var pointing = ui.newFreeGiftButton!.Transform.Children.Select(c => c.GameObject).Single(g => g.Name.StartsWith("Pointing Hand"));
        var close = ui.giftPanel!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "CloseButton").GetComponent<RectTransform>()!.Rect;
        var pointingRect = pointing.GetComponent<RectTransform>()!.Rect;
        Assert.False(pointingRect.Overlaps(close), $"the hand {pointingRect} covers Close {close}");
    }

    [Theory]
    [InlineData(540)]
    [InlineData(1080)]
    public void A_popup_dims_the_shop_and_leaves_forge_a_sword_whole(int width)
    {
        var ui = Shop(width);
        ui.DisplayPopup("Not enough coins!\nForge and sell a few more swords.", "OK", null);
        fixture.Run(0.6f);
        var forge = ui.newForgeButton!.GetComponent<RectTransform>()!.Rect;
        var dim = ui.popupBox!.GetComponent<Image>()!;
        Assert.True(dim.Color.W >= 0.5f);
        var panel = ui.popupBox.Transform.Children.Single(c => c.GameObject.Name == "Panel").GameObject.GetComponent<RectTransform>()!.Rect;
        Assert.True(ui.newForgeButton.ActiveSelf);
        // The button must be active as well as clear of the panel, because a hidden one would keep
        // its rectangle and pass this check unseen.
        Assert.False(panel.Overlaps(forge), $"the popup {panel} cuts Forge a Sword {forge}");
    }
}
