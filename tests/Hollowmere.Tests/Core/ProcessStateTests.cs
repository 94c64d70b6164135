using Hollowmere.Game.Core;
using System.Reflection;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Core;

/// <summary>
/// Nothing a scene changes in a static may reach the next scene: every mutable static of the engine,
/// the game and the desktop host is put back by <see cref="ProcessState.Reset"/> or marked as meant to
/// live for the process.
/// </summary>
public sealed class ProcessStateTests : IDisposable
{
    // The desktop host's assembly by its name: the test needs none of its types.
    static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(ProcessState).Assembly, Assembly.Load("Hollowmere") };

    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void Every_mutable_static_is_put_back_by_the_reset_or_marked_process_wide()
    {
        ProcessState.Reset();
        var faults = new List<string>();
        foreach (var field in StaticStateProbe.MutableStatics(Assemblies.SelectMany(a => a.GetTypes())))
        {
            if (StaticStateProbe.IsMarkedProcessWide(field)) continue;
            if (StaticStateProbe.Check(field, ProcessState.Reset) is { } fault)
                faults.Add($"{StaticStateProbe.Describe(field)} {fault}");
        }
        Assert.True(faults.Count == 0,
            "Statics the process reset leaves changed (register their reset in ProcessResets, or mark a true cache [ProcessWide]):\n" +
            string.Join("\n", faults.Order()));
    }

    // Statics of the test itself, which no reset knows: the check must see each left changed.
    static int count;
    static string? text;
    static Phase? phase;
    static object? owner;
    static Action? listener;
    static readonly List<int> list = new() { 1 };
    static readonly Dictionary<string, int> table = new();
    static readonly float[] weights = { 0.5f };
    static readonly Queue<string> waiting = new();
    enum Phase { First, Second }

    // The same kinds, with a reset that puts each back.
    static void ResetOwn()
    {
        count = 0; text = null; phase = null; owner = null; listener = null;
        list.Clear(); list.Add(1);
        table.Clear();
        weights[0] = 0.5f;
        waiting.Clear();
    }

    public static TheoryData<string> OwnStatics() => new() { nameof(count), nameof(text), nameof(phase), nameof(owner), nameof(listener), nameof(list), nameof(table), nameof(weights), nameof(waiting) };

    [Theory]
    [MemberData(nameof(OwnStatics))]
    public void A_static_is_seen_left_changed_by_a_reset_that_misses_it_and_put_back_by_one_that_does_not(string name)
    {
        ResetOwn();
        var field = typeof(ProcessStateTests).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!;
        Assert.Contains(field, StaticStateProbe.MutableStatics(new[] { typeof(ProcessStateTests) }));

        Assert.NotNull(StaticStateProbe.Check(field, () => { }));
        Assert.Null(StaticStateProbe.Check(field, ResetOwn));
    }

    [Fact]
    public void A_missed_static_is_given_back_its_value_after_the_check()
    {
        ResetOwn();
        count = 7;
        list.Add(2);
        foreach (var name in new[] { nameof(count), nameof(list) })
            StaticStateProbe.Check(typeof(ProcessStateTests).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!, () => { });
        Assert.Equal(7, count);
        Assert.Equal(new[] { 1, 2 }, list);
    }
}
