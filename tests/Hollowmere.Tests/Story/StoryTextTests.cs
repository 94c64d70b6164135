/*
 * Checks the texts and random draws behind the shop's story: request phrases, ledger entries,
 * introductions, quests, requests, names and relationships. Each test starts from a game core that
 * has run one frame, with number formatting fixed to the invariant culture. Random results are
 * checked by drawing many times and testing the rules every draw must meet. Draws depend on the
 * fixture's clock, so tests that want variety move it by a second between draws, while others
 * leave it still to show what repeats.
 */
using Hollowmere.Game.Save;
using System.Globalization;
using System.Text.RegularExpressions;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Story;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Story;

/// <summary>The story's generated texts and draws: request phrases, speeches, quests, names and the reseeding rule.</summary>
public sealed class StoryTextTests : IDisposable
{
    readonly GameFixture fixture = new();
    readonly GameCore core;

    public StoryTextTests()
    {
        // Set before the scene is built, so numbers in the texts do not follow the machine's
        // regional settings.
        NumberFormat.Culture = CultureInfo.InvariantCulture;
        core = fixture.Build();
        fixture.Run(GameFixture.Frame);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The fixed numbers stand behind the phrases expected below: rarity 1 is Uncommon, 7 is the
    /// minutes, and 2 and 3 choose the Curved blade and the Basket hilt. The default material is
    /// one the game does not know, so it is written in plain blue.
    /// </summary>
    static MissionRequest Request(MissionRequest.Type a, MissionRequest.Type b = MissionRequest.Type.None, string material = "Nowhere Ore") =>
        new(a, b, 1, material, 7, 2, 3);

    [Theory]
    [InlineData(MissionRequest.Type.Rarity, "of at least <b><color=#4CC74C>\u25B2\u00A0Uncommon</color></b> quality")]
    [InlineData(MissionRequest.Type.Time, "within <b><color=\"blue\">7 minutes</color></b><sprite=3>")]
    [InlineData(MissionRequest.Type.Blade, "with a <b><color=\"blue\">Curved style blade</color></b>")]
    [InlineData(MissionRequest.Type.Hilt, "that has a <b><color=\"blue\">Basket style hilt</color></b>")]
    [InlineData(MissionRequest.Type.Material, "that contains <b><color=\"blue\">Nowhere Ore</color></b>")]
    [InlineData(MissionRequest.Type.None, "")]
    public void Request_phrases_carry_their_colours(MissionRequest.Type type, string phrase)
    {
        Assert.Equal(phrase, StoryUtilities.GetRequestString(Request(type), type));
    }

    [Fact]
    public void A_known_material_is_written_in_its_own_colour_and_outlined()
    {
        var m = core.Materials.forgeMaterials[0];
        var phrase = StoryUtilities.GetRequestString(Request(MissionRequest.Type.Material, material: m.name), MissionRequest.Type.Material);
        // Builds the colour code the way the phrase must show it: each channel from 0 to 1 is
        // scaled to 255, rounded and written as two hex digits, so 0.2 becomes 51 and then 33.
        string hex = string.Concat(new[] { m.color.X, m.color.Y, m.color.Z }.Select(c => ((int)MathF.Round(c * 255)).ToString("X2")));
        Assert.Equal($"that contains <b><color=#{hex}><material=\"Oswald-Bold Outline\">{m.name}</material></color></b>", phrase);
    }

    [Fact]
    public void A_double_request_joins_its_two_parts_in_speech_and_ledger()
    {
        var r = Request(MissionRequest.Type.Blade, MissionRequest.Type.Time);
        // Without a type the whole request is phrased, both parts joined by " and " in their
        // order. The ledger joins shorter forms the same way, without the colours.
        Assert.Equal(StoryUtilities.GetRequestString(r, MissionRequest.Type.Blade) + " and " + StoryUtilities.GetRequestString(r, MissionRequest.Type.Time),
            StoryUtilities.GetRequestString(r));
        var m = new StoryMission { mainCharacter = new StoryCharacter { name = "Ava", job = "Bard" }, request = r };
        Assert.EndsWith("\nAva the Bard\nOrder: Curved style blade and 7 minutes", StoryUtilities.GetLedgerEntryNoOutcomeNoItemSold(m));
    }

    [Fact]
    public void A_sword_without_the_material_is_described_by_its_first_material()
    {
        var m = new StoryMission { request = Request(MissionRequest.Type.Material, material: "Gold") };
        var sword = new ForgedItem();
        // The order asks for Gold. While the sword has none, its first material is named without a
        // count; once 3 Gold are added, the wanted material is named with its amount, although
        // Copper is still first.
        sword.AddMaterials(GameFixture.Material("Copper"), 2);
        Assert.Equal("Copper", StoryUtilities.GetShortSwordDescription(m, MissionRequest.Type.Material, sword));
        sword.AddMaterials(GameFixture.Material("Gold"), 3);
        Assert.Equal("3 Gold", StoryUtilities.GetShortSwordDescription(m, MissionRequest.Type.Material, sword));
    }

    /// <summary>
    /// Takes an introduction apart: an opening, the bold name, the bold job, the request's opening
    /// (r1), the thing asked for (r2), the request phrase, the quest, a compass direction and the
    /// closing mark. It is anchored at both ends, so text left over anywhere makes the match fail.
    /// </summary>
    static readonly Regex Speech = new(
        @"^(?<i1>[^ ]+( [^ <]+)*) (?<i2>.+?) <b>(?<name>[^<]+)</b>, (?<job>.+?) <b>(?<jobname>[^<]+)</b>\. (?<r1>.+?) (?<r2>a weapon|a sword|a custom job) (?<req>.*), (?<rest>.+) (?<where>North|South|East|West)(?<end>[.?])$");

    [Fact]
    public void Introductions_hide_the_death_marker_end_in_a_question_when_asking_and_mark_deadly_quests()
    {
        StoryCore.SetUpWorld(15);
        for (int i = 0; i < 300; i++)
        {
            var mission = StoryUtilities.GenerateRandomMission()!;
            // Moves on a second each time, because draws made within one second start from the
            // same seed and would repeat the same mission.
            fixture.Clock.Advance(1.0);
            // Cleared first, so the value checked below can only have been set by building the
            // dialogue. That call marks the mission deadly exactly when the raw quest holds the
            // marker, and leaves the marker out of the text.
            mission.deadly = false;
            string text = StoryUtilities.GetDialogueForMission(mission);
            Assert.DoesNotContain("death@", text);
            Assert.Equal(mission.quest.Contains("death@"), mission.deadly);
            var match = Speech.Match(text);
            Assert.True(match.Success, text);
            Assert.Equal(mission.mainCharacter!.name, match.Groups["name"].Value);
            string r1 = match.Groups["r1"].Value;
            Assert.Contains(r1, StoryUtilities.Request1);
            // These two openings make the request a question, so the speech must close with a
            // question mark; the others close with a full stop.
            bool asks = r1 is "Do you have" or "Could I have";
            Assert.Equal(asks ? "?" : ".", match.Groups["end"].Value);
        }
    }

    [Fact]
    public void A_new_visit_is_not_deadly_until_its_introduction_is_shown_again()
    {
        var who = new StoryCharacter { name = "Leo", job = "Knight" };
        // The constructor already fills in the dialogue but leaves the mission not deadly. The
        // flag is set when GetDialogue builds the introduction for the current mission, so that
        // call changes state and does not just read it.
        var m = new StoryMission(who, Request(MissionRequest.Type.Time), "death@slay a dragon for fun");
        Assert.DoesNotContain("death@", m.dialogue);
        Assert.False(m.deadly);
        StoryCore.CurrentMission = m;
        Assert.DoesNotContain("death@", StoryCore.GetDialogue());
        Assert.True(m.deadly);
    }

    [Fact]
    public void Quests_are_a_verb_a_noun_and_a_purpose_of_one_group_with_a_job_drawn_for_the_placeholder()
    {
        var jobs = StoryUtilities.Jobs.Values.SelectMany(j => j).ToHashSet();
        for (int i = 0; i < 400; i++)
        {
            string quest = StoryUtilities.GetRandomQuest();
            Assert.DoesNotContain("&", quest);
            // The three parts must come from one and the same group. The spaces in the patterns
            // keep a word from matching inside a longer one. A group whose second noun is the job
            // placeholder may end in any known job, since one is drawn in its place.
            bool fits = StoryUtilities.Motivations.Values.Any(g =>
                g["verb"].Any(v => quest.StartsWith(v + " ")) &&
                g["noun1"].Any(n => quest.Contains(" " + n + " ")) &&
                (g["noun2"].Any(n => quest.EndsWith(" " + n)) || (g["noun2"][0] == StoryUtilities.RandomJobEntry && jobs.Any(j => quest.EndsWith(" " + j)))));
            Assert.True(fits, quest);
        }
    }

    [Fact]
    public void Requests_ask_for_styles_only_once_a_style_besides_the_default_is_owned()
    {
        for (int i = 0; i < 200; i++, fixture.Clock.Advance(1.0))
        {
            var r = StoryUtilities.GenerateRandomRequest();
            // With just the default styles owned, blade and hilt requests are left out and both
            // style numbers stay 0.
            Assert.DoesNotContain(r.requestType, new[] { MissionRequest.Type.Blade, MissionRequest.Type.Hilt, MissionRequest.Type.None });
            Assert.NotEqual(r.requestType, r.requestTypeTwo);
            Assert.Equal((0, 0), (r.bladeStyle, r.hiltStyle));
            Assert.InRange(r.timeToComplete, 5f, 10f);
            // Equal to its own rounding, so the time is a whole number of minutes from 5 to 10.
            Assert.Equal(MathF.Round(r.timeToComplete), r.timeToComplete);
            // The highest index is Count - 1, so the top rarity is never asked for.
            Assert.InRange(r.targetRarity, 0, Master.ItemRarityNames.Count - 2);
        }
        var blades = core.Upgrades.GetUpgradeByName("Blade Styles")!;
        // Style 0 is the default and 4 the one other style owned, so blade requests become
        // possible and 4 is the style drawn. The hilts are untouched and stay excluded.
        blades.unlocked = new List<int> { 0, 4 };
        Assert.Contains(MissionRequest.Type.Blade, StoryUtilities.ValidRequestTypes());
        Assert.DoesNotContain(MissionRequest.Type.Hilt, StoryUtilities.ValidRequestTypes());
        Assert.Equal(4, StoryUtilities.GenerateRandomRequest().bladeStyle);
    }

    [Fact]
    public void A_cast_made_within_one_second_is_of_different_people_and_the_world_file_keeps_them()
    {
        // The clock does not move: the whole cast is drawn in the same second, as a new game does.
        StoryCore.SetUpWorld(StoryCore.MaxCharacters);
        StoryCore.SaveWorld();
        // The save has to be finished before it is read back.
        DataSerialization.WaitForWrites();
        var cast = DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!.storyCharacters;
        Assert.Equal(StoryCore.MaxCharacters, cast.Count);
        // The flag has two values, so two distinct ones mean that both genders are present.
        Assert.Equal(2, cast.Select(c => c.male).Distinct().Count());
        Assert.True(cast.Select(c => c.characterType).Distinct().Count() > 1, "every character is of one type");
        // Asks for more than half of the values to differ, which leaves room for chance repeats
        // but fails a cast drawn again and again from the same seed.
        Assert.True(cast.Select(c => c.mood).Distinct().Count() > StoryCore.MaxCharacters / 2, "the moods repeat");
        Assert.True(cast.Select(c => c.lookSeed).Distinct().Count() > StoryCore.MaxCharacters / 2, "the looks repeat");
    }

    [Fact]
    public void Requests_drawn_within_one_second_start_from_the_same_draws()
    {
        var a = StoryUtilities.GenerateRandomRequest();
        // Uses up random numbers between the two requests. They still come out alike, because a
        // request starts again from the clock's second and does not carry on from earlier draws.
        StoryUtilities.GenerateRandomCharacter();
        var b = StoryUtilities.GenerateRandomRequest();
        Assert.Equal((a.requestType, a.requestTypeTwo, a.timeToComplete, a.targetRarity),
            (b.requestType, b.requestTypeTwo, b.timeToComplete, b.targetRarity));
    }

    [Fact]
    public void A_cast_that_holds_every_name_of_a_gender_still_draws_one()
    {
        StoryCore.SetUpWorld(0);
        // Starts from an empty cast and takes every male name, so the next draw finds none free.
        foreach (var name in StoryUtilities.MaleNames) StoryCore.AddCharacter(new StoryCharacter { name = name, job = "Miner" });
        string drawn = StoryUtilities.GetRandomName(true);
        Assert.Contains(drawn, StoryUtilities.MaleNames);
        // A name already in the cast is refused. The count stays at the 98 male names, and the
        // Miner of that name is still there, not replaced by the Baker.
        Assert.False(StoryCore.AddCharacter(new StoryCharacter { name = drawn, job = "Baker" }));
        Assert.Equal(98, StoryCore.CharacterCount);
        Assert.Single(StoryCore.GetAllCharactersWithJob("Miner"), c => c.name == drawn);
    }

    [Fact]
    public void Relationships_start_neutral_and_stay_between_zero_and_one()
    {
        var a = new StoryCharacter { name = "Ava" };
        var b = new StoryCharacter { name = "Leo" };
        // Before the two have met, an adjustment has no effect and does not count as a meeting.
        a.AdjustRelationship(b, 0.3f);
        Assert.False(a.HasMet(b));
        a.Meet(b);
        Assert.Equal(0.5f, a.relationships["Leo"]);
        // From the neutral 0.5 this would reach 1.3 and is held at 1; the next, from 1 to -2, is
        // held at 0. Mood is kept from going below 0 in the same way.
        a.AdjustRelationship(b, 0.8f);
        Assert.Equal(1f, a.relationships["Leo"]);
        a.AdjustRelationship(b, -3f);
        Assert.Equal(0f, a.relationships["Leo"]);
        a.AddMood(-2f);
        Assert.Equal(0f, a.mood);
    }
}
