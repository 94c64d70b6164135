using Hollowmere.Desktop;
using Hollowmere.Engine.UI;
using RL = Raylib_cs;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>The desktop's input between frames: quick clicks and keys that come and go between two samples.</summary>
public class DesktopInputTests : UITest
{
    // One step of a script: 'p' a poll with the toolkit's press edge, 'r' with its release edge, 'b' with both,
    // 'P' / 'R' / 'X' a poll bringing a raw press / release / both, '-' a quiet poll; then '|' samples with
    // the button up, '#' with it down. The expected string gives the value each sample fed.
    [Theory]
    [InlineData("-|X|-|-|", "0100")]           // a 0 ms click: both halves in one poll, nothing in the toolkit's state
    [InlineData("P|R|-|", "010")]              // its halves in two frames' polls
    [InlineData("p-r|-|", "10")]               // a press and release in two polls of one resting frame
    [InlineData("p#P#-#r|R|-|-|-|", "11100000")] // a slow click, its raw events a poll late: one press, one release
    [InlineData("p#r|X|-|-|", "10000")]        // a quick click whose raw events come after the toolkit's: not twice
    [InlineData("p#-#b#-#", "1101")]           // released and pressed again between two samples
    [InlineData("p#-#-#-#X#-#", "111101")]     // the same seen only in the raw events
    [InlineData("-|-|X|X|-|-|", "001010")]     // two quick clicks in a row, each its own tap
    public void Presses_and_releases_between_two_samples_all_count(string script, string expected)
    {
        var taps = new PointerTaps();
        var fed = new System.Text.StringBuilder();
        foreach (char step in script)
        {
            switch (step)
            {
                case 'p': taps.Poll(true, false); break;
                case 'r': taps.Poll(false, true); break;
                case 'b': taps.Poll(true, true); break;
                case 'P': taps.Poll(false, false, 1, 0); break;
                case 'R': taps.Poll(false, false, 0, 1); break;
                case 'X': taps.Poll(false, false, 1, 1); break;
                case '-': taps.Poll(false, false); break;
                case '|': fed.Append(taps.Sample(false) ? '1' : '0'); break;
                case '#': fed.Append(taps.Sample(true) ? '1' : '0'); break;
            }
        }
        Assert.Equal(expected, fed.ToString());
    }

    [Fact]
    public void Every_backspace_pressed_within_one_frame_deletes_one_character_and_each_repeat_one_more()
    {
        var go = Element("name", new Hollowmere.Engine.UI.UIRect(100, 100, 600, 120));
        var field = go.AddComponent<InputField>();
        field.Focus();
        TextInput.Feed("Emberfang the Bold");
        var input = new InputHarvest(rawClicks: false);
        for (int i = 0; i < 10; i++) input.Key((int)RL.KeyboardKey.Backspace);
        TextEntry.Feed(input);
        input.EndSample();
        Assert.Equal("Emberfan", field.Text);
        input.BackspaceRepeat();
        input.BackspaceRepeat();
        input.Key((int)RL.KeyboardKey.Enter);
        TextEntry.Feed(input);
        Assert.Equal("Emberf", field.Text);
        Assert.Null(TextInput.Focused);
    }
    // Each poll as "toolkit/raw" backspace presses; the expected string gives what each poll added.
    [Theory]
    [InlineData("1/10 0/0 0/0 0/0 0/0", "0 0 0 9 0")]        // ten sent at once: the toolkit kept the first only
    [InlineData("1/0 0/1 0/0 0/0 0/0", "0 0 0 0 0")]       // the raw press a poll late: not twice
    [InlineData("1/0 0/10 0/0 0/0 0/0", "0 0 0 9 0")]        // a burst whose raw presses come late
    [InlineData("1/1 1/1 1/1 0/0 0/0 0/0", "0 0 0 0 0 0")] // typed one at a time, each seen by both
    [InlineData("1/0 1/0 0/0 0/0 0/0 0/10 0/0", "0 0 0 0 0 10 0")] // no raw events for a while: that debt is forgotten
    [InlineData("1/1 1/0 1/0 0/0 0/0 0/0 1/3 0/0 0/0 0/0", "0 0 0 0 0 0 0 0 0 2")] // held repeats the raw events leave out
    [InlineData("0/3 0/0", "3 0")]                          // raw presses alone (the first never reached the toolkit)
    public void Backspaces_the_toolkit_drops_are_added_once(string polls, string expected)
    {
        var dropped = new DroppedBackspaces();
        var added = polls.Split(' ').Select(poll => poll.Split('/')).Select(p => dropped.Poll(int.Parse(p[0]), int.Parse(p[1])));
        Assert.Equal(expected, string.Join(' ', added));
    }
}
