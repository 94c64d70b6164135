/*
 * Checks the story rules of the game by driving the static StoryCore directly and reading back
 * scores, prices, outcomes, ledger text and saved state. xUnit makes a new instance for each test
 * case, so the constructor builds a game on a GameFixture and runs one frame before the test body,
 * and Dispose tears the fixture down. Helpers make people, missions, requests and swords with
 * known numbers; a test puts a mission in StoryCore.CurrentMission, then sells a sword or moves
 * the story clock with AddTime. The visit tests also set the counter in the fixture's Prefs, and
 * the walking tests give the shop a figure first.
 */
using System.Globalization;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Story;

/// <summary>The story world: scoring, prices, outcomes, the ledger, the crafted visits and the world file.</summary>
public sealed class StoryWorldTests : IDisposable
{
    /// <summary>
    /// Owns the built game, the Prefs and the folder that holds the world file, so a test can
    /// prepare or damage stored state through it.
    /// </summary>
    readonly GameFixture fixture = new();
    readonly GameCore core;

    public StoryWorldTests()
    {
        // Fixed before the game is built, so number text compared in the tests does not depend on
        // the machine's regional settings.
        NumberFormat.Culture = CultureInfo.InvariantCulture;
        core = fixture.Build();
        fixture.Run(GameFixture.Frame);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The look seed comes from the name's length, so a person looks the same on each run: "Liam"
    /// gives 4 * 977 = 3908.
    /// </summary>
    static StoryCharacter Person(string name, string job = "Knight", bool male = true) =>
        new() { name = name, job = job, male = male, lookSeed = name.Length * 977 };

    /// <summary>
    /// The mission starts out active, as if the customer's order had been accepted already. Tests
    /// that go through AcceptMission or RefuseMission must set active to false first.
    /// </summary>
    static StoryMission Mission(MissionRequest request, StoryCharacter? who = null) =>
        new() { mainCharacter = who ?? Person("Liam"), request = request, quest = "hunt a dragon for fun", active = true };

    /// <summary>
    /// Every piece has a value of 10, so the sword's worth follows from the number of pieces, while
    /// names and rarities steer the score alone.
    /// </summary>
    static ForgedItem Sword(int blade = 0, int hilt = 0, params (string name, int rarity, int count)[] metals)
    {
        var item = new ForgedItem { blade = blade, hilt = hilt };
        foreach (var (name, rarity, count) in metals) item.AddMaterials(GameFixture.Material(name, rarity, value: 10), count);
        return item;
    }

    /// <summary>
    /// The defaults ask for Tin within 10 minutes, blade 2 and hilt 2, so a test names only the
    /// part it is about. A second type of None leaves the first to decide the score by itself.
    /// </summary>
    static MissionRequest Request(MissionRequest.Type a, MissionRequest.Type b = MissionRequest.Type.None, int rarity = 0,
        string material = "Tin", float minutes = 10, int blade = 2, int hilt = 2) => new(a, b, rarity, material, minutes, blade, hilt);

    /// <summary>
    /// Two request types are averaged. In the last row time gives 0.7 and material 3 / 8 = 0.375,
    /// so the score is 1.075 / 2 = 0.5375. Rarity counts only what lies above the target, which is
    /// why meeting it exactly gives 0.
    /// </summary>
    [Theory]
    [InlineData(MissionRequest.Type.Rarity, MissionRequest.Type.None, 1, 0f)]      // exactly the target
    [InlineData(MissionRequest.Type.Rarity, MissionRequest.Type.None, 0, 0.25f)]   // one above: 1 / 4 names
    [InlineData(MissionRequest.Type.Material, MissionRequest.Type.None, 0, 0.375f)] // 3 Tin nuggets
    [InlineData(MissionRequest.Type.Blade, MissionRequest.Type.Hilt, 0, 0.5f)]     // blade matches, hilt not
    [InlineData(MissionRequest.Type.Hilt, MissionRequest.Type.None, 0, 0f)]
    [InlineData(MissionRequest.Type.Time, MissionRequest.Type.None, 0, 0.7f)]      // 3 of 10 minutes gone
    [InlineData(MissionRequest.Type.Time, MissionRequest.Type.Material, 0, 0.5375f)]
    public void Swords_score_by_how_well_they_meet_the_request(MissionRequest.Type a, MissionRequest.Type b, int targetRarity, float expected)
    {
        StoryCore.CurrentMission = Mission(Request(a, b, rarity: targetRarity));
        // Time is kept in seconds while the request is in minutes: 180 seconds are 3 of the 10
        // minutes, which leaves 0.7.
        StoryCore.CurrentMission.timeActive = 180;
        var sword = Sword(blade: 2, hilt: 5, ("Tin", 1, 3), ("Copper", 1, 1));
        Assert.Equal(expected, StoryCore.EvaluateSword(sword), 4);
    }

    /// <summary>
    /// Both ends of the clamp are tried: 11 Tin would be 11 / 8 without it, and a sword of rarity 0
    /// against a target of 2 would fall below zero.
    /// </summary>
    [Fact]
    public void Eight_nuggets_of_the_material_score_full_and_the_score_never_leaves_zero_to_one()
    {
        StoryCore.CurrentMission = Mission(Request(MissionRequest.Type.Material));
        Assert.Equal(1f, StoryCore.EvaluateSword(Sword(metals: ("Tin", 0, 11))));
        StoryCore.CurrentMission = Mission(Request(MissionRequest.Type.Rarity, rarity: 2));
        Assert.Equal(0f, StoryCore.EvaluateSword(Sword(metals: ("Tin", 0, 1))));
    }

    /// <summary>
    /// The factor is 1 plus the score, applied to the scrap price. The shop's multiplier is part of
    /// both sides, so changing it to 2 must not shift the factor.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1.0)]     // the scrap price
    [InlineData(3, 2f, 1.375)]   // 3 Tin of 8: 1 + 0.375
    public void A_sale_pays_between_one_and_two_times_the_scrap_price(int tin, float multiplier, double factor)
    {
        StoryCore.CurrentMission = Mission(Request(MissionRequest.Type.Material));
        Master.swordValue = multiplier;
        // The sword has four pieces in both rows, Iron filling up what Tin leaves. The filter
        // drops a material with a count of zero, so with 0 Tin the sword is 4 Iron.
        var sword = Sword(metals: new[] { ("Tin", 0, tin), ("Iron", 0, 4 - tin) }.Where(m => m.Item3 > 0).ToArray());
        double scrap = sword.GetValue() * multiplier * StoryCore.ItemScrapMultiplier;
        Assert.Equal(scrap * factor, StoryCore.GetCurrentSwordPrice(sword), 6);
        // Without a customer there is no story price at all, not even the scrap price.
        StoryCore.CurrentMission = null;
        Assert.Equal(0, StoryCore.GetCurrentSwordPrice(sword));
    }

    /// <summary>
    /// Success has a chance equal to the score, survival takes half of the rest, and the enemy dies
    /// with twice the score, capped at 1. At 0.25 that is 0.25, 0.375 and 0.5; at 0.75 it is 0.75,
    /// 0.125 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    public void Outcomes_and_kills_follow_the_score(float score)
    {
        // A fixed seed makes the draws repeatable. With 1500 visits the standard deviation of a
        // share is at most about 0.013, so the margin of 0.04 is some three times that.
        GameRandom.Seed(99);
        const int n = 1500;
        int success = 0, survive = 0, kills = 0;
        for (int i = 0; i < n; i++)
        {
            // A new mission is needed in each round, because one that has been served takes no
            // second sword and its outcome would not be drawn again.
            var m = Mission(Request(MissionRequest.Type.Material));
            StoryCore.CurrentMission = m;
            // Turns the score back into Tin pieces, eight being a full score: 0.25 becomes 2 and
            // 0.75 becomes 6.
            var sword = Sword(metals: ("Tin", 0, (int)MathF.Round(score * 8)));
            StoryCore.SellSword(sword, false);
            if (m.outcome == StoryUtilities.OutcomeResult.Success) success++;
            else if (m.outcome == StoryUtilities.OutcomeResult.Survive) survive++;
            if (m.killedEnemy) kills++;
        }
        Assert.InRange(success / (double)n, score - 0.04, score + 0.04);
        Assert.InRange(survive / (double)n, (1 - score) / 2 - 0.04, (1 - score) / 2 + 0.04);
        Assert.InRange(kills / (double)n, Math.Min(1, 2 * score) - 0.04, Math.Min(1, 2 * score) + 0.04);
    }

    /// <summary>
    /// One entry grows in three steps that must come in this order: accepting writes the order, the
    /// sale adds the item, and the return adds the outcome.
    /// </summary>
    [Fact]
    public void A_whole_ledger_entry_reads_like_the_example()
    {
        var liam = Person("Liam", "Knight");
        var m = Mission(Request(MissionRequest.Type.Material, MissionRequest.Type.Time, material: "Tin", minutes: 7), liam);
        m.active = false;
        StoryCore.CurrentMission = m;
        StoryCore.AcceptMission();
        // 84 seconds are a fifth of the limit, so time scores 0.8. The minutes to spare come from
        // the averaged score, 0.5875 * 7 = 4.11, shown as 4, and not from the 5.6 minutes left on
        // the clock.
        m.timeActive = 0.2f * 7 * 60;   // (3/8 + 0.8) / 2 of 7 minutes: 4 to spare
        StoryCore.SellSword(Sword(metals: ("Tin", 0, 3)), false);
        // The sale draws a random outcome, so the result is overwritten after it and before the
        // return, which puts it into words.
        m.outcome = StoryUtilities.OutcomeResult.Success;
        m.killedEnemy = true;
        StoryCore.CharacterReturn();
        Assert.Equal("03/01/2024\nLiam the Knight\nOrder: Tin and 7 minutes\nItem Sold: 3 Tin and 4 minutes to spare\nOutcome: Success, Enemy Defeated",
            StoryCore.LedgerEntries[^1]);
    }

    /// <summary>
    /// Three sales are tried on one mission: before acceptance, after it, and once it has been
    /// served. Only the middle one may pay, and since the money is noted before the first, a
    /// payment from either of the others would show.
    /// </summary>
    [Fact]
    public void Selling_needs_a_customer_who_accepted_and_was_not_served()
    {
        var m = Mission(Request(MissionRequest.Type.Material));
        m.active = false;
        StoryCore.CurrentMission = m;
        double before = core.Master.money;
        StoryCore.SellSword(Sword(metals: ("Tin", 0, 2)), false);
        Assert.False(m.fulfilled);
        m.active = true;
        var sword = Sword(metals: ("Tin", 0, 2));
        double price = StoryCore.GetCurrentSwordPrice(sword);
        StoryCore.SellSword(sword, false);
        Assert.Equal(before + price, core.Master.money, 6);
        StoryCore.SellSword(Sword(metals: ("Tin", 0, 2)), false);
        Assert.Equal(before + price, core.Master.money, 6);
    }

    /// <summary>
    /// The upper edge belongs to the lower band: 0.2 is still Very Bad, while 0.21 is Bad. Mood and
    /// feeling share the same limits.
    /// </summary>
    [Theory]
    [InlineData(0f, "Very Bad", "Hate")]
    [InlineData(0.2f, "Very Bad", "Hate")]
    [InlineData(0.21f, "Bad", "Dislike")]
    [InlineData(0.5f, "Okay", "Feel Neutral About")]
    [InlineData(0.8f, "Good", "Like")]
    [InlineData(1f, "Very Good", "Love")]
    [InlineData(1.01f, "", "")]
    public void Mood_and_feeling_values_name_their_band(float value, string mood, string feeling)
    {
        Assert.Equal(mood, StoryUtilities.GetStringForMood(value));
        Assert.Equal(feeling, StoryUtilities.GetStringForRelationship(value));
    }

    /// <summary>
    /// Visits run in threes, one refused and two sold, with enough rounds to fill the ledger to its
    /// limit.
    /// </summary>
    [Fact]
    public void A_hundred_and_fifty_visits_keep_the_ledger_trimmed_only_at_a_sale()
    {
        StoryCore.SetUpWorld(15);
        for (int i = 0; i < 150; i++)
        {
            var m = Mission(Request(MissionRequest.Type.Material), StoryCore.GetRandomCharacter());
            m.active = false;
            StoryCore.CurrentMission = m;
            if (i % 3 == 0) { StoryCore.RefuseMission(); continue; }
            StoryCore.AcceptMission();
            int count = StoryCore.LedgerEntries.Count;
            // After a sale the ledger is within its limit. The slack of 2 leaves room for what a
            // refusal and an acceptance may add before the next sale trims it again.
            Assert.True(count <= StoryCore.MaxLedgerEntries + 2, $"{count} entries before a sale");
            StoryCore.SellSword(Sword(metals: ("Tin", 0, 1)), false);
            Assert.True(StoryCore.LedgerEntries.Count <= StoryCore.MaxLedgerEntries);
            Assert.Contains("Item Sold: 1 Tin", StoryCore.LedgerEntries[^1]);
            StoryCore.CurrentMission = null;
        }
        // Guards against trimming too much: the ledger must end up nearly full, not merely below
        // its limit.
        Assert.True(StoryCore.LedgerEntries.Count > StoryCore.MaxLedgerEntries - 2);
    }

    /// <summary>
    /// The visits depend on each other. The third customer's name is stored in Prefs, the fourth
    /// quest is built from that person's job, and the fifth brings the same person back with a
    /// quest about the fourth customer's job.
    /// </summary>
    [Fact]
    public void The_five_crafted_visits_come_in_order_on_a_fresh_world()
    {
        StoryCore.SetUpWorld(15);
        var first = NextVisit();
        Assert.Equal(MissionRequest.Type.Material, first!.request!.requestType);
        Assert.Equal("Tin", first.request.materialName);
        Assert.Equal(10f, first.request.timeToComplete);
        var second = NextVisit();
        Assert.Equal((MissionRequest.Type.Blade, MissionRequest.Type.Hilt, 2, 2),
            (second!.request!.requestType, second.request.requestTypeTwo, second.request.bladeStyle, second.request.hiltStyle));
        var third = NextVisit();
        Assert.Equal(third!.mainCharacter!.name, fixture.Prefs.GetString(StoryUtilities.ThirdMissionCustomerKey));
        var fourth = NextVisit();
        Assert.Equal("sell to a brave " + third.mainCharacter.job, fourth!.quest);
        var fifth = NextVisit();
        Assert.Same(third.mainCharacter, fifth!.mainCharacter);
        Assert.Equal("death@threaten a poor " + fourth.mainCharacter!.job, fifth.quest);
        // The "death@" prefix marks a quest as deadly and must not reach the text the player
        // reads.
        Assert.DoesNotContain("death@", StoryCore.GetDialogue());
        Assert.True(fifth.deadly);
        Assert.False(first.deadly || second.deadly || third.deadly || fourth.deadly);
        Assert.Equal(5, fixture.Prefs.GetInt(StoryUtilities.HandCraftedMissionsKey));
        // With the counter at 5 the crafted visits are used up, and the next visit must still
        // bring somebody.
        var random = NextVisit();
        Assert.NotNull(random);
    }

    [Fact]
    public void The_fourth_crafted_visit_without_a_third_customer_brings_nobody()
    {
        StoryCore.SetUpWorld(15);
        // Jumps straight to the fourth visit, so no name of a third customer has been stored.
        fixture.Prefs.SetInt(StoryUtilities.HandCraftedMissionsKey, 3);
        Assert.Null(NextVisit());
        // The counter moves on although nobody came. If it stayed, the same impossible visit would
        // be tried again and no customer would ever follow.
        Assert.Equal(4, fixture.Prefs.GetInt(StoryUtilities.HandCraftedMissionsKey));
        Assert.Null(NextVisit());   // the fifth needs both
        Assert.NotNull(NextVisit());
    }

    StoryMission? NextVisit()
    {
        // Cleared first, so that a null result means this call brought nobody, and a customer from
        // the visit before cannot be taken for a new one.
        StoryCore.CurrentMission = null;
        StoryCore.SetUpMission();
        return StoryCore.CurrentMission;
    }

    /// <summary>
    /// Three loads follow one another: from a whole file, from the backup when the main file is
    /// damaged, and into a new world when both are. ResetStatics before each Initialize drops the
    /// state in memory, so what is found afterwards comes from the load.
    /// </summary>
    [Fact]
    public void The_world_file_loads_back_and_a_damaged_one_falls_back_to_its_backup()
    {
        StoryCore.Initialize();
        StoryCore.AddTime(5f);                       // the first customer: saved
        var mission = StoryCore.CurrentMission!;
        StoryCore.AcceptMission();                   // saved again; the first copy is the backup
        var names = StoryCore.GetAllCharacterNames();
        // Copied, so that the expected entries do not change along with the live ledger when the
        // statics are reset.
        var ledger = StoryCore.LedgerEntries.ToList();

        StoryCore.ResetStatics();
        StoryCore.Initialize();
        Assert.Equal(names, StoryCore.GetAllCharacterNames());
        Assert.Equal(ledger, StoryCore.LedgerEntries);
        Assert.Equal(mission.mainCharacter!.name, StoryCore.CurrentMission!.mainCharacter!.name);
        Assert.True(StoryCore.CurrentMission.active);

        File.WriteAllBytes(Path.Combine(fixture.Folder, StoryCore.SaveFileName), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        StoryCore.ResetStatics();
        StoryCore.Initialize();
        Assert.Equal(names, StoryCore.GetAllCharacterNames());
        Assert.False(StoryCore.CurrentMission!.active);   // the backup holds the visit before it was accepted
        Assert.Empty(StoryCore.LedgerEntries);

        // With neither copy readable the game must still start: people are there, but no visit is
        // carried over.
        File.WriteAllBytes(Path.Combine(fixture.Folder, StoryCore.SaveFileName + DataSerialization.BackupSuffix), new byte[] { 9, 9, 9 });
        File.WriteAllBytes(Path.Combine(fixture.Folder, StoryCore.SaveFileName), new byte[] { 9, 9, 9 });
        StoryCore.ResetStatics();
        StoryCore.Initialize();
        Assert.True(StoryCore.CharacterCount > 0);
        Assert.Null(StoryCore.CurrentMission);
    }

    [Fact]
    public void Switching_the_story_off_sends_the_customer_away_once_and_stops_the_clock()
    {
        StoryCore.Initialize();
        StoryCore.AddTime(5f);
        Assert.NotNull(StoryCore.CurrentMission);
        StoryCore.Off = true;
        StoryCore.AddTime(0.5f);
        Assert.Null(StoryCore.CurrentMission);
        // Twice the time that brought the first customer passes, and still nobody comes while the
        // story is off.
        StoryCore.AddTime(10f);
        Assert.Null(StoryCore.CurrentMission);
        StoryCore.Off = false;
        StoryCore.AddTime(5f);
        Assert.NotNull(StoryCore.CurrentMission);
    }

    /// <summary>
    /// ZeroWaitTime ends whichever wait is running: with no mission it brings in the next customer,
    /// and after a sale it brings the buyer back.
    /// </summary>
    [Fact]
    public void Skipping_the_wait_brings_the_away_customer_back_or_the_next_one_in_at_once()
    {
        StoryCore.Initialize();
        Assert.Equal(StoryCore.TimeBetweenMissions - StoryCore.TimeSinceLastMission, StoryCore.GetCurrentTime());
        StoryCore.ZeroWaitTime();
        var mission = StoryCore.CurrentMission!;
        Assert.NotNull(mission);
        mission.active = true;
        // The mission is made active by hand, so no order was written. This entry stands in for it
        // and gives the sale and the outcome something to be added to.
        StoryCore.LedgerEntries.Add("order");
        StoryCore.SellSword(Sword(metals: ("Tin", 0, 1)), false);
        StoryCore.AddTime(30f);
        // The buyer stays away for 120 seconds, so 30 gone leave 90.
        Assert.Equal(90f, StoryCore.GetCurrentTime(), 3);
        StoryCore.ZeroWaitTime();
        Assert.True(mission.charReturned);
        Assert.StartsWith("Outcome: ", StoryCore.LedgerEntries[^1].Split('\n')[^1]);
    }

    /// <summary>Gives the shop a figure with a marker, standing at the counter.</summary>
    (CustomerFigure figure, Hollowmere.Engine.Scene.GameObject marker) StandAtCounter()
    {
        var shop = core.Shop;
        shop.charStartPos = new Hollowmere.Engine.Scene.GameObject("Door").Transform;
        shop.charEndPos = new Hollowmere.Engine.Scene.GameObject("Counter").Transform;
        // The counter lies 3 units from the door, so the figure's position tells at which end of
        // the walk it is.
        shop.charEndPos.Position = new System.Numerics.Vector3(-3, 0, 0);
        var figure = new Hollowmere.Engine.Scene.GameObject("Customer").AddComponent<CustomerFigure>();
        var marker = new Hollowmere.Engine.Scene.GameObject("Marker", figure.Transform);
        shop.character = figure;
        shop.charAnim = figure.animator;
        shop.characterExclaim = marker;
        shop.ShowCharacter(false);
        // Switched on by hand after the figure is shown, so that a test can see the marker go out
        // when the customer leaves.
        marker.SetActive(true);
        return (figure, marker);
    }

    /// <summary>
    /// The limit itself still counts as in time: at exactly 300 seconds the customer waits, and
    /// half a second more ends the visit.
    /// </summary>
    [Fact]
    public void An_accepted_visit_lapses_after_its_time_limit_and_the_customer_walks_out()
    {
        var (figure, marker) = StandAtCounter();
        StoryCore.CurrentMission = Mission(Request(MissionRequest.Type.Material, minutes: 5));
        StoryCore.AddTime(5 * 60f);
        Assert.NotNull(StoryCore.CurrentMission);
        StoryCore.AddTime(0.5f);
        Assert.Null(StoryCore.CurrentMission);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(Game.Shop.CharacterWalkState.WalkOut, core.Shop.WalkState);
        // Long enough for the walk out to finish, after which the figure is hidden and stands at
        // the door again.
        fixture.Run(3.6f);
        Assert.False(figure.GameObject.ActiveSelf);
        Assert.Equal(core.Shop.charStartPos!.Position, figure.Transform.Position);
    }

    [Fact]
    public void A_crafted_visit_without_its_people_walks_nobody_in()
    {
        var (figure, _) = StandAtCounter();
        // The figure has to be hidden before the clock runs, or its being hidden at the end would
        // prove nothing about the visit.
        core.Shop.HideCharacter(false);
        StoryCore.SetUpWorld(15);
        fixture.Prefs.SetInt(StoryUtilities.HandCraftedMissionsKey, 3);
        StoryCore.AddTime(5f);
        Assert.Null(StoryCore.CurrentMission);
        Assert.False(figure.GameObject.ActiveSelf);
        Assert.Equal(Game.Shop.CharacterWalkState.Idle, core.Shop.WalkState);
    }
}
