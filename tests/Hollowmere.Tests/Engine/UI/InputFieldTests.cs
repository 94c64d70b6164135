/*
 * Checks the text field from focus through typing to the end of an edit. TextInput passes what is
 * fed to it to the one focused field, so the tests focus a field by code or by a tap first, and
 * then read its text and the lists that MakeField filled from its events. An edit ends by
 * submitting, by tapping elsewhere or by hiding the field, and end listeners hear of it once.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class InputFieldTests : UITest
{
    /// <summary>
    /// The two lists are handed out empty and grow later, as the field raises its events. A limit
    /// of 0 means no limit.
    /// </summary>
    InputField MakeField(int limit, out List<string> changes, out List<string> ends)
    {
        var go = Element("name", new UIRect(100, 100, 600, 120));
        var field = go.AddComponent<InputField>(f => { f.CharacterLimit = limit; f.Placeholder = "Name your sword"; });
        var c = new List<string>();
        var e = new List<string>();
        field.OnValueChanged.AddListener(c.Add);
        field.OnEndEdit.AddListener(e.Add);
        changes = c;
        ends = e;
        return field;
    }

    /// <summary>
    /// The limit counts characters as a reader sees them, so "a😀b" is three although it takes four
    /// UTF-16 units. Control characters are dropped before counting: the last case still gets ten
    /// letters.
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(0, "abcdefg", "abcdefg")]
    [InlineData(3, "a😀bc", "a😀b")]          // an emoji is one character, never half of one
    [InlineData(4, "Cafe\u0301!", "Cafe\u0301")] // so is a letter with its accent
    [InlineData(10, "tab\there\nnext", "tabherenex")]  // no control characters in a one-line field
    public void Typing_stops_at_the_character_limit(int limit, string typed, string expected)
    {
        var field = MakeField(limit, out _, out _);
        field.Focus();
        TextInput.Feed(typed);
        Assert.Equal(expected, field.Text);
        // The visible label must be up to date at once, without a frame in between.
        Assert.Equal(expected, field.TextLabel!.Text);
    }

    [Fact]
    public void Characters_fed_one_by_one_and_by_codepoint_arrive_in_order()
    {
        var field = MakeField(0, out var changes, out _);
        field.Focus();
        TextInput.Feed('O');
        TextInput.FeedCodepoint('k');
        TextInput.FeedCodepoint(0x1F5E1);     // dagger emoji, outside the BMP
        TextInput.Feed('\uD83D');             // half a pair on its own is ignored
        TextInput.FeedCodepoint(0xD800);
        TextInput.FeedCodepoint(-3);
        Assert.Equal("Ok\U0001F5E1", field.Text);
        // One press removes the whole emoji, which is two UTF-16 units. Removing a single unit
        // would leave half a pair behind.
        TextInput.Backspace();
        Assert.Equal("Ok", field.Text);
        // Four entries also show that the three ignored inputs raised no change.
        Assert.Equal(new[] { "O", "Ok", "Ok\U0001F5E1", "Ok" }, changes);
    }

    [Fact]
    public void Setting_the_text_or_lowering_the_limit_cuts_to_the_limit()
    {
        var field = MakeField(4, out var changes, out _);
        field.Text = "Excalibur";
        // Text set from code obeys the same limit as typing, and listeners hear the cut value, not
        // the one assigned.
        Assert.Equal("Exca", field.Text);
        field.CharacterLimit = 2;
        Assert.Equal("Ex", field.Text);
        Assert.Equal(new[] { "Exca", "Ex" }, changes);
        // Zero already stands for unlimited, so a negative limit has no meaning and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => field.CharacterLimit = -1);
    }

    [Fact]
    public void A_tap_focuses_and_typing_goes_in_until_a_tap_elsewhere_ends_the_edit()
    {
        var field = MakeField(20, out _, out var ends);
        TextInput.Feed("ignored");            // nothing has focus yet
        Assert.Equal("", field.Text);
        Assert.True(field.PlaceholderLabel!.GameObject.ActiveSelf);

        // The point lies inside the field, which spans 100 to 700 across and 100 to 220 up.
        Tap(200, 150);
        Assert.True(field.IsFocused);
        Assert.Same(field, TextInput.Focused);
        // Focus alone hides the placeholder, before anything has been typed.
        Assert.False(field.PlaceholderLabel.GameObject.ActiveSelf);
        TextInput.Feed("<b>Dawn</b>");
        Assert.Equal("<b>Dawn</b>", field.Text);
        // A label that read the tags would show "Dawn" in bold, so the single run proves that
        // markup is off for typed text.
        Assert.Equal("<b>Dawn</b>", Assert.Single(field.TextLabel!.Runs).Text); // shown as typed

        Tap(900, 1500);                       // on the scene
        Assert.False(field.IsFocused);
        Assert.False(TextInput.IsActive);
        Assert.Equal(new[] { "<b>Dawn</b>" }, ends);
    }

    [Fact]
    public void Submit_ends_the_edit_once()
    {
        var field = MakeField(20, out _, out var ends);
        field.Focus();
        TextInput.Feed("Ash");
        TextInput.Submit();
        // The first call released the focus, so the second finds no field to end.
        TextInput.Submit();
        Assert.Equal(new[] { "Ash" }, ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_field_that_cannot_be_used_takes_no_focus_and_hiding_it_ends_the_edit()
    {
        var field = MakeField(20, out _, out var ends);
        field.Interactable = false;
        Tap(200, 150);
        Assert.False(field.IsFocused);

        field.Interactable = true;
        field.Focus();
        field.GameObject.SetActive(false);
        Assert.False(field.IsFocused);
        // One entry in all: the refused tap began no edit, and hiding the field ended the real
        // one.
        Assert.Single(ends);
    }

    [Fact]
    public void The_caret_blinks_after_the_text_while_focused()
    {
        var field = MakeField(20, out _, out _);
        var caret = field.Transform.Find("Caret")!.GameObject;
        // The caret is updated by frames, so one must pass before its state is read.
        World.Frame(0.02f);
        Assert.False(caret.ActiveSelf);
        field.Focus();
        TextInput.Feed("ab");
        World.Frame(0.02f);
        Assert.True(caret.ActiveSelf);
        var caretRect = caret.GetComponent<RectTransform>()!.Rect;
        var label = field.TextLabel!;
        var line = label.Lines[0];
        // The caret's centre sits 2 units past the end of the first line, which itself starts at
        // an offset within the label.
        Assert.Equal(label.RectTransform.Rect.X + line.X + line.Width + 2f, caretRect.Center.X, 2);
        int on = 0;
        for (int i = 0; i < 60; i++) { World.Frame(0.02f); if (caret.ActiveSelf) on++; }
        // The 60 frames last 1.2 s. The wide range asks only that the caret is shown for a part
        // and hidden for a part, whatever the exact rate.
        Assert.InRange(on, 10, 50);           // it spends part of the time hidden
    }
}
