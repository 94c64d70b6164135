/*
 * Feeds lists of command values to InterfaceKeeping frame by frame and checks the plan for each.
 * In a Plan the first number counts the leading commands kept, the second the trailing ones, and
 * the flag says whether their pictures are recorded in this frame. The order of calls is the test:
 * each result depends on the frames before it.
 */
using Hollowmere.Desktop;

namespace Hollowmere.Tests.Engine.Rendering;

/// <summary>Which commands are laid from kept pictures: those the frames have not been changing.</summary>
public class InterfaceKeepingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts without history.
    /// </summary>
    readonly InterfaceKeeping keeping = new();

    InterfaceKeeping.Plan Next(params ulong[] commands) => keeping.Next(commands);

    [Fact]
    public void A_list_that_stays_two_frames_is_recorded_on_the_third_and_laid_after()
    {
        Assert.True(Next(1, 2, 3).Direct);
        Assert.True(Next(1, 2, 3).Direct);
        Assert.Equal(new InterfaceKeeping.Plan(3, 0, true), Next(1, 2, 3));
        Assert.Equal(new InterfaceKeeping.Plan(3, 0, false), Next(1, 2, 3));
        Assert.True(Next(1, 2, 3).AllKept(3));
    }

    [Fact]
    public void Only_the_commands_that_change_are_drawn_between_the_kept_ones()
    {
        Next(1, 2, 10, 4, 5);
        Next(1, 2, 11, 4, 5);
        // The third value differs in each frame, so two commands before it and two after it have
        // held for three frames.
        Assert.Equal(new InterfaceKeeping.Plan(2, 2, true), Next(1, 2, 12, 4, 5));
        // The wobbling command goes on changing; the kept pictures stay.
        Assert.Equal(new InterfaceKeeping.Plan(2, 2, false), Next(1, 2, 13, 4, 5));
        Assert.Equal(new InterfaceKeeping.Plan(2, 2, false), Next(1, 2, 14, 4, 5));
    }

    [Theory]
    [InlineData("under the live one", new ulong[] { 9, 2, 15, 4, 5 })]
    [InlineData("over the live one", new ulong[] { 1, 2, 15, 4, 9 })]
    [InlineData("a command more", new ulong[] { 1, 2, 15, 4, 5, 6 })]
    public void A_change_to_a_kept_command_draws_it_straight_again(string what, ulong[] changed)
    {
        Next(1, 2, 10, 4, 5);
        Next(1, 2, 11, 4, 5);
        Assert.True(Next(1, 2, 12, 4, 5).Record);
        var plan = keeping.Next(changed);
        Assert.False(plan.Record, what);
        // A changed kept command must shrink a side: a 9 in first place, for example, leaves no
        // unchanged leading command.
        Assert.True(plan.Below < 2 || plan.Above < 2 || plan.Below + plan.Above < 4, what);
        Assert.NotEqual(new InterfaceKeeping.Plan(2, 2, false), plan);
    }

    [Fact]
    public void A_list_that_changes_all_over_is_drawn_straight()
    {
        for (ulong i = 0; i < 5; i++)
            Assert.True(Next(i, i + 100, i + 200).Direct);
    }

    [Fact]
    public void A_split_that_keeps_more_replaces_the_kept_pictures()
    {
        Next(1, 10, 20, 4);
        Next(1, 11, 21, 4);
        Assert.Equal(new InterfaceKeeping.Plan(1, 1, true), Next(1, 12, 22, 4));
        // Now only one command moves: after a steady frame the split keeps three.
        Assert.Equal(new InterfaceKeeping.Plan(1, 1, false), Next(1, 12, 23, 4));
        // The 12 has now held for three frames, so the split keeps 2 + 1 commands instead of 1 + 1
        // and is worth recording anew.
        Assert.Equal(new InterfaceKeeping.Plan(2, 1, true), Next(1, 12, 24, 4));
        Assert.Equal(new InterfaceKeeping.Plan(2, 1, false), Next(1, 12, 25, 4));
    }

    [Fact]
    public void Forgotten_pictures_are_recorded_again()
    {
        Next(1, 2);
        Next(1, 2);
        Assert.True(Next(1, 2).Record);
        Assert.False(Next(1, 2).Record);
        // Only the pictures go, not the history: the next frame records at once, without two
        // direct frames first.
        keeping.Forget();
        Assert.True(Next(1, 2).Record);
    }
}
