/*
 * Checks the money rules of the controller: balance limits, multipliers and boosts, rack income,
 * purchases and level milestones. The constructor builds the scene and runs the start-up frame,
 * after which tests set money and upgrade levels directly and call the controller. Much of the
 * result lands in static state, such as Master.swordValue, the save flags and the recorded
 * analytics events, which the fixture resets between tests. Setting a level by hand changes what
 * the getters return, while purchases and boosts also refresh the values derived from it.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Core;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop;

public sealed class EconomyTests : IDisposable
{
    readonly GameFixture fixture = new();
    readonly GameCore core;
    Master M => core.Master;

    public EconomyTests()
    {
        core = fixture.Build();
        fixture.Run(GameFixture.Frame); // start-up
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The null-forgiving mark means a misspelled name fails at its first use in the test, not
    /// here.
    /// </summary>
    Upgrade U(string name) => core.Upgrades.GetUpgradeByName(name)!;

    /// <summary>
    /// The balance starts at 10. Taking 10 lands on zero and is accepted; taking 10.01 would leave
    /// -0.01, so it is refused and the 10 stays. NaN and negative infinity are refused too, while
    /// positive infinity is accepted and held at double.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-10.0, true, 0.0)]
    [InlineData(-10.01, false, 10.0)]
    [InlineData(5.0, true, 15.0)]
    [InlineData(0.0, true, 10.0)]
    [InlineData(double.NaN, false, 10.0)]
    [InlineData(double.NegativeInfinity, false, 10.0)]
    [InlineData(double.PositiveInfinity, true, double.MaxValue)]
    [InlineData(double.MaxValue, true, double.MaxValue)]
    public void Add_money_never_leaves_the_balance_negative_or_infinite(double amount, bool accepted, double balance)
    {
        M.money = 10;
        Assert.Equal(accepted, M.AddMoney(amount));
        Assert.Equal(balance, M.money);
        // Adds once more on top of the first result. In the double.MaxValue row this sum would
        // overflow to infinity, so it must be capped. NaN > 0 is false, so that row adds 0.
        Assert.True(M.AddMoney(amount > 0 ? amount : 0));
        Assert.True(double.IsFinite(M.money));
    }

    /// <summary>
    /// An hour at double.MaxValue per minute would come to sixty times that value, which is
    /// infinity in a double. Both the recorded earnings and the balance must stop at
    /// double.MaxValue.
    /// </summary>
    [Fact]
    public void Earnings_while_away_from_a_rack_worth_more_than_a_double_can_count_stay_countable()
    {
        Shop.TotalItemValue = double.MaxValue;
        M.money = 0;

        M.AwayTimeEarnings(fixture.Clock.UtcNow.AddHours(-1), false);

        Assert.Equal(double.MaxValue, M.lastAwayTimeEarnings);
        Assert.Equal(double.MaxValue, M.money);
    }

    [Fact]
    public void Add_money_refreshes_the_money_text()
    {
        // Fixes the decimal separator, so the expected "1.20K" does not depend on the machine's
        // culture. The fixture resets NumberFormat on disposal.
        NumberFormat.Culture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        M.money = 0;
        M.AddMoney(1200);
        Assert.Equal("<sprite=1>1.20K", core.UI.moneyCaption);
    }

    /// <summary>
    /// Each row holds the upgrade name, its multiplier at level 0, and whether a boost of that name
    /// scales it. The three speeds are not scaled.
    /// </summary>
    public static TheoryData<string, float, bool> Multipliers => new()
    {
        { "Sword Value", 1.0f, true },
        { "Mining Speed", 1.1f, false },
        { "Mining Power", 1.1f, true },
        { "Hammer Speed", 1.1f, false },
        { "Hammer Power", 1.1f, true },
        { "Shine Speed", 1.3f, false },
    };

    /// <summary>
    /// The last arm takes whatever name is left, so a new row in Multipliers needs its own arm or
    /// it would read the shine speed.
    /// </summary>
    float Multiplier(string name) => name switch
    {
        "Sword Value" => M.GetSwordValueMultiplier(),
        "Mining Speed" => M.GetMiningSpeedMultiplier(),
        "Mining Power" => M.GetMiningPowerMultiplier(),
        "Hammer Speed" => M.GetHammerSpeedMultiplier(),
        "Hammer Power" => M.GetHammerPowerMultiplier(),
        _ => M.GetShineSpeedMultiplier(),
    };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void Multipliers_with_and_without_a_boost(string name, float start, bool boostable)
    {
        var u = U(name);
        u.percentPerLevel = 0.05f;
        u.level = 10;
        // Ten levels at 0.05 add 0.5 to the start value: Mining Power goes from 1.1 to 1.6, and to
        // 3.2 under the boost below.
        Assert.Equal(start + 0.5f, Multiplier(name), 5);

        // The type stays SwordValue in every row, yet Mining Power and Hammer Power must double as
        // well: a boost is matched by its name, not its type. The next boost shows the reverse,
        // with a matching type for Mining Power but a foreign name.
        M.currentBoost = new Boost(name, 2f, 60f, Master.BoostType.SwordValue);
        Assert.Equal((start + 0.5f) * (boostable ? 2f : 1f), Multiplier(name), 5);

        M.currentBoost = new Boost("Some Other Upgrade", 2f, 60f, Master.BoostType.MiningPower);
        Assert.Equal(start + 0.5f, Multiplier(name), 5);
    }

    [Fact]
    public void Sword_value_boost_of_two_at_level_ten_gives_three()
    {
        U("Sword Value").percentPerLevel = 0.05f;
        U("Sword Value").level = 10;
        Assert.Equal(1.5f, M.GetSwordValueMultiplier(), 5);
        M.StartBoost(Master.BoostType.SwordValue, 180);
        Assert.Equal(3.0f, M.GetSwordValueMultiplier(), 5);
        // No frame has run since StartBoost, so the call itself must refresh the static value: 1.5
        // * 2 = 3.
        Assert.Equal(3.0f, Master.swordValue, 5);
        Assert.True(Master.Boosting);
    }

    [Fact]
    public void Boost_runs_down_and_ends()
    {
        M.StartBoost(Master.BoostType.SwordValue, 0.5f);
        Assert.Equal(2f, Master.swordValue, 5);
        // Runs 36 frames, enough to outlast the half second. Ending the boost must also bring the
        // static sword value back to 1, not just clear currentBoost.
        fixture.Run(0.6f);
        Assert.Null(M.currentBoost);
        Assert.False(Master.Boosting);
        Assert.Equal(1f, Master.swordValue, 5);
    }

    /// <summary>
    /// One level adds one nugget and one rack place, and the shop has two slots per rack place: at
    /// level 2 the rack is 5 and the slots are 10.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 3, 6)]
    [InlineData(2, 6, 5, 10)]
    public void Capacities_follow_their_upgrades(long level, int nuggets, int rackSize, int slots)
    {
        U("Crucible Capacity").level = level;
        U("Sword Capacity").level = level;
        Assert.Equal(nuggets, M.GetCrucibleCapacity());
        Assert.Equal(rackSize, M.GetSwordRackSize());
        // Setting the level directly does not resize the shop, so the test passes the new size on
        // itself.
        core.Rack.SetRackSizeNoDestroy(M.GetSwordRackSize());
        Assert.Equal(slots, core.Shop.swordSlots.Count);
    }

    [Fact]
    public void Rack_earns_its_value_once_per_minute()
    {
        Shop.TotalItemValue = 600;
        Master.swordValue = 1.5f;
        // 600 * 1.5 / 60 seconds = 15 coins a second. The run below allows half a coin either way
        // for frame rounding.
        Assert.Equal(15.0, Master.GetMoneyPerSecFromTotalValue(), 9);
        M.money = 0;
        fixture.Run(1f);
        Assert.InRange(M.money, 14.5, 15.5);
    }

    /// <summary>
    /// With no money both refusals apply, so the message shows that the level limit is checked
    /// before the price.
    /// </summary>
    [Fact]
    public void Buying_at_the_maximum_level_shows_the_message_even_when_unaffordable()
    {
        var u = U("Crucible Capacity");
        u.level = u.maxLevel;
        M.money = 0;
        M.ExecuteUpgradeEffect(u);
        Assert.Equal("Max level reached!", core.UI.fadeMessage);
        Assert.Equal(1f, core.UI.fadeMessageStayTime);
        Assert.Equal(u.maxLevel, u.level);
        Assert.DoesNotContain(SocialEventsHandler.LoggedEvents, e => e.eventName == "Upgrade");
    }

    [Fact]
    public void Buying_without_enough_coins_changes_nothing()
    {
        var u = U("Hammer Speed");
        // One hundredth short of the price. The argument of Cost is a variant number, and -1 asks
        // for the next level of a plain upgrade.
        M.money = u.Cost(-1) - 0.01;
        M.ExecuteUpgradeEffect(u);
        Assert.Equal("Not enough coins!", core.UI.fadeMessage);
        Assert.Equal(0, u.level);
        Assert.Equal(u.Cost(-1) - 0.01, M.money);
        // A refused purchase must stop before the forced save: no file appears and the next save
        // tick is not skipped.
        Assert.False(File.Exists(fixture.SavePath));
        Assert.False(Master.SkipNextSave);
    }

    [Fact]
    public void Buying_a_plain_level_runs_every_step()
    {
        var u = U("Hammer Speed");
        double cost = u.Cost(-1);
        // The 5 extra coins must be what is left, which shows that the price was taken exactly
        // once.
        M.money = cost + 5;
        M.ExecuteUpgradeEffect(u);

        Assert.Equal(5, M.money, 9);
        Assert.Equal(1, u.level);
        Assert.InRange(u.nextVideoLevel, 3, 7);
        Assert.Equal(Upgrade.Station.Hammer, core.UI.shownUpgradeStation);
        Assert.True(DataSerialization.FileExists(Master.saveFileName));
        // The purchase has just saved, so the next periodic tick is told to write nothing.
        Assert.True(Master.SkipNextSave);
        // The new level must reach the hammer in the scene: default speed * (1.1 + one level's
        // percentage).
        Assert.Equal(core.Line.Hammering.hammer!.defaultSwingSpeed * (1.1f + u.percentPerLevel), core.Line.Hammering.hammer.swingSpeed, 5);
        var social = Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == "Upgrade");
        Assert.Equal("Hammer Speed", social.parameters["Name"]);
        Assert.Equal(1L, social.parameters["Level"]);
        var design = Assert.Single(PublisherAnalyticsHandler.Recorded, c => c.name == "Upgrade");
        Assert.Equal(1L, design.fields["Level"]);
        Assert.Equal(cost * u.multiplier, u.Cost(-1), 6);
    }

    [Fact]
    public void Buying_a_variant_pays_its_price_and_owns_it()
    {
        var blades = U("Blade Styles");
        double price = blades.Cost(3);
        Assert.True(price > 0);
        M.money = price;
        M.ExecuteUpgradeEffect(blades, 3);
        Assert.Equal(0, M.money);
        // Variant 0 is owned from the start. Buying 3 adds it to the list, and the level goes up
        // by one rather than to the variant's number.
        Assert.Equal(new[] { 0, 3 }, blades.unlocked);
        Assert.Equal(1, blades.level);

        // Owned or unknown variants are not sold again.
        M.money = 1e9;
        M.ExecuteUpgradeEffect(blades, 3);
        M.ExecuteUpgradeEffect(blades, 99);
        Assert.Equal(1e9, M.money);
        Assert.Equal(1, blades.level);
    }

    [Fact]
    public void Buying_sword_value_and_capacity_updates_what_depends_on_them()
    {
        M.money = 1e9;
        M.ExecuteUpgradeEffect(U("Sword Value"));
        Assert.Equal(1f + U("Sword Value").percentPerLevel, Master.swordValue, 5);
        M.ExecuteUpgradeEffect(U("Sword Capacity"));
        // One level makes the rack 4 places, hence 8 slots; here the purchase resizes the shop
        // itself.
        Assert.Equal(8, core.Shop.swordSlots.Count);
    }

    /// <summary>
    /// The first value is the level before the step, so 24 reaches 25 and sends its token. Starting
    /// at 75 sends nothing: a milestone belongs to the step that reaches it. Only level 75 also
    /// logs the Search event.
    /// </summary>
    [Theory]
    [InlineData(24, "tok025", false)]
    [InlineData(49, "tok050", false)]
    [InlineData(74, "tok075", true)]
    [InlineData(99, "tok100", false)]
    [InlineData(75, null, false)]
    [InlineData(1, null, false)]
    [InlineData(100, null, false)]
    public void Level_milestones(long before, string? token, bool search)
    {
        AttributionHandler.Configure(new Dictionary<string, string>
        {
            [AttributionHandler.TokenKeys.Level25] = "tok025",
            [AttributionHandler.TokenKeys.Level50] = "tok050",
            [AttributionHandler.TokenKeys.Level75] = "tok075",
            [AttributionHandler.TokenKeys.Level100] = "tok100",
        });
        M.level = before;
        // Events logged during start-up are skipped by this count, so the comparison sees just
        // what AdvanceLevel logs.
        int socialBefore = SocialEventsHandler.LoggedEvents.Count;

        M.AdvanceLevel();

        Assert.Equal(before + 1, M.level);
        Assert.Equal(token == null ? Array.Empty<string>() : new[] { token }, AttributionHandler.SentEvents.Select(e => e.eventToken));
        var social = SocialEventsHandler.LoggedEvents.Skip(socialBefore).Select(e => e.eventName).ToList();
        Assert.Equal(search ? new[] { SocialEventsHandler.StandardEvents.Search } : Array.Empty<string>(), social);
    }

    [Fact]
    public void Revoked_consent_stops_the_milestone_but_not_the_level()
    {
        Services.Prefs.SetInt(AnalyticsConsent.RevokedKey, 1);
        // The step from 74 would normally send both a token and a social event, but here it must
        // leave a warning and still raise the level.
        M.level = 74;
        M.AdvanceLevel();
        Assert.Equal(75, M.level);
        Assert.Empty(AttributionHandler.SentEvents);
        Assert.Contains("Will not send event - user has opted out", Log.Warnings);
    }
}
