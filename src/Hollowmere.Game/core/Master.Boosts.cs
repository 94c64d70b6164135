/*
 * Runs the controller's timed rewards: boosts, pay for time away, the free gift, rewarded ads and
 * retention markers. Update drives DecayBoosts and FreeGiftTick, while loading a save and resuming
 * from a pause both call AwayTimeEarnings. An ad request first passes SetCurrentRewardType, and
 * the reward is paid by a separate call such as AddDoubleAwayEarnings. The gift count, claim
 * multiplier and retention markers are kept in preferences, so they outlast a launch.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Core;

using Services = Hollowmere.Engine.Platform.Services;

public partial class Master
{
    public const float boostVideoDuration = 180f;
    public const double maxAwaySeconds = 31_536_000; // a year: longer (or negative) gaps mean a changed clock
    public const float freeGiftTickInterval = 10f;
    public const int freeGiftSeconds = 14_400;
    public const double freeGiftPerLevel = 3000;

    public static string GetDisplayNameForBoostType(BoostType type) => type switch
    {
        BoostType.SwordValue => "Sword Value",
        BoostType.MiningPower => "Mining Power",
        BoostType.HammerPower => "Hammer Power",
        _ => "",
    };

    public static BoostType GetRandomBoostType() => (BoostType)GameRandom.Range(0, 3);

    public static string GetRewardedVideoEventName(RewardedVideoType type) => type switch
    {
        RewardedVideoType.UpgradeLevel => "Upgrade Level",
        RewardedVideoType.UpgradeBoost => "Upgrade Boost",
        RewardedVideoType.DoubleAway => "Double Away Earnings",
        RewardedVideoType.StoryWaitSkip => "Skip Customer Wait",
        _ => "Unknown",
    };

    /// <summary>Starts (or replaces) a doubling boost and saves at once.</summary>
    public void StartBoost(BoostType boostType, float duration)
    {
        // LoadGame also comes through here with the saved seconds left; only type and time are
        // carried over, and the constructor sets the amount to 2.
        currentBoost = new Boost(boostType, duration);
        if (boostType == BoostType.HammerPower || boostType == BoostType.MiningPower)
        {
            try
            {
                if (boostType == BoostType.HammerPower) Line.RefreshHammer();
                else Line.RefreshPickaxe();
            }
            catch (Exception)
            {
                Log.Warning(RefreshFailedWarning);
            }
        }
        else if (boostType == BoostType.SwordValue)
        {
            // Must follow the assignment of currentBoost, which it reads, and precede the income
            // line, which is worked out from swordValue.
            RecomputeSwordValue();
            Stock.UpdateAllSwordPriceTexts();
            Screens.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
        }
        Screens.UpdateRewardVideoBoostText(currentBoost);
        Boosting = true;
        ForceSave();
    }

    /// <summary>Runs the boost down by the frame time; only play time counts.</summary>
    public void DecayBoosts()
    {
        if (currentBoost == null) return;
        currentBoost.timeLeft -= Engine.Scene.Time.DeltaTime;
        Screens.UpdateRewardVideoBoostText(currentBoost);
        if (currentBoost.timeLeft > 0) return;
        // Cleared before the recompute, because Boosted would otherwise still apply the ended
        // boost and swordValue would stay doubled.
        currentBoost = null;
        RecomputeSwordValue();
        Stock.UpdateAllSwordPriceTexts();
        Screens.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
        Screens.HideRewardVideoBoostButton();
        Boosting = false;
    }

    // Saved and pause times are UTC; one read back without a kind is taken as UTC, not shifted as local time.
    static DateTime AsUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    int GetClaimStacks() => Math.Min(Services.Prefs.GetInt("ClaimStacks", defaultClaimStacks), maxClaimStacks);

    /// <summary>Pays the rack's income for the time since <paramref name="timeStamp"/> and offers the bigger claim.</summary>
    public void AwayTimeEarnings(DateTime timeStamp, bool fromPause)
    {
        var prefs = Services.Prefs;
        double elapsed = (Services.Clock.UtcNow - AsUtc(timeStamp)).TotalSeconds;
        if (elapsed > 0 && elapsed < maxAwaySeconds)
        {
            int counted = prefs.GetInt("TimeSinceLastFreeGift", 0);
            // The sum is made in double and stops at int.MaxValue, so the cast cannot overflow. A
            // count of 14,000 plus 1,000 seconds away stores 15,000, and the next FreeGiftTick
            // offers the gift.
            if (counted > 0) prefs.SetInt("TimeSinceLastFreeGift", (int)Math.Min(int.MaxValue, counted + Math.Floor(elapsed)));
        }

        // A running sword boost is already inside swordValue, hence the division below: a rack of
        // 600 at swordValue 2 makes 20 a second, so an hour gives 72,000, halved to 36,000.
        // LoadGame starts the saved boost only after this call, so nothing is divided then.
        double amount = Math.Min(elapsed, MaxPaidAwaySeconds) * GetMoneyPerSecFromTotalValue();
        // Time away never earns the sword-value boost.
        if (currentBoost != null && currentBoost.boostType == BoostType.SwordValue && currentBoost.boostAmount > 0)
            amount /= currentBoost.boostAmount;
        // Written as a negation so that NaN stops here too, along with zero and the negative
        // amount of a clock set back.
        if (!(amount > 0)) return;
        // A rack worth more than money can hold still pays an amount that can be shown.
        amount = Math.Min(amount, MaxMoney);
        AddMoney(amount);
        // A resume after five minutes or less is paid without a popup.
        if (fromPause && elapsed <= 300) return;

        int stacks = GetClaimStacks();
        lastAwayTimeEarnings = amount;
        Screens.DisplayPopup(
            "You earned\n<sprite=1>" + amount.MakeString(false) + "\nwhile away.",
            "CLAIM " + ((long)stacks).ToString("N0", NumberFormat.Culture) + "X <sprite=2>",
            "CLAIM 1X",
            DoubleAwayVideo,
            () =>
            {
                // The single share was paid before the popup opened, so this only closes it. After
                // a launch it also raises the next offer, from 2X to 3X for example;
                // GetClaimStacks caps what is read at 4.
                Screens.HidePopup();
                if (!fromPause) Services.Prefs.SetInt("ClaimStacks", stacks + 1);
            },
            fromPause ? 0f : 2f);
    }

    void FreeGiftTick(float dt)
    {
        timeSinceLastFreeGiftTick += dt;
        // The timer restarts at zero and each tick counts as 10 seconds, even if slightly more has
        // passed. From zero the gift takes 1,440 ticks, about four hours of play.
        if (timeSinceLastFreeGiftTick <= freeGiftTickInterval) return;
        var prefs = Services.Prefs;
        // A count from the preference file is brought into range first, so adding to it cannot wrap.
        int count = Math.Clamp(prefs.GetInt("TimeSinceLastFreeGift", 0), 0, freeGiftSeconds) + (int)freeGiftTickInterval;
        if (count > freeGiftSeconds - 1)
        {
            // At level 5 the gift is 15,000. The count restarts when the button is offered, not
            // when the gift is taken.
            Screens.ShowFreeGiftButton(level * freeGiftPerLevel, false);
            count = 0;
        }
        prefs.SetInt("TimeSinceLastFreeGift", count);
        timeSinceLastFreeGiftTick = 0;
    }

    public bool SetCurrentRewardType(RewardedVideoType type)
    {
        // Refusing here keeps the reward type of the ad on screen from being replaced; callers
        // must stop on false.
        if (GameServices.DisplayingRewarded) return false;
        CurrentRewardedVideoType = type;
        GameServices.LogEvent("Rewarded Ad Start", 1f,
            new Dictionary<string, object> { ["Placement"] = GetRewardedVideoEventName(type) });
        return true;
    }

    public void BoostVideo(BoostType boostType)
    {
        if (!SetCurrentRewardType(RewardedVideoType.UpgradeBoost)) return;
        CurrentBoostType = boostType;
        GameServices.ShowRewardedAd();
    }

    public void StartBoostFromButton() => BoostVideo(Screens.ButtonBoostType);

    public void DoubleAwayVideo()
    {
        if (!SetCurrentRewardType(RewardedVideoType.DoubleAway)) return;
        // One share is already in the balance, so the ad adds the rest: 500 at 3X sets 1,000, for
        // 1,500 in total.
        doubleRewardVidAmount = lastAwayTimeEarnings * (GetClaimStacks() - 1);
        var ads = GameServices;
        // With no ad ready the popup is not hidden here, so the 1X claim stays open to the player.
        if (!ads.RewardedAdIsReady) return;
        ads.ShowRewardedAd();
        Screens.HidePopup();
    }

    public void StoryWaitSkipVideo()
    {
        if (!SetCurrentRewardType(RewardedVideoType.StoryWaitSkip)) return;
        var ads = GameServices;
        if (!ads.RewardedAdIsReady) return;
        ads.ShowRewardedAd();
        Screens.HideStoryTimeSkipPanel();
    }

    public void AddDoubleAwayEarnings()
    {
        Screens.HidePopup();
        AddMoney(doubleRewardVidAmount);
        Services.Prefs.SetInt("ClaimStacks", defaultClaimStacks);
    }

    public void AwardStoryWaitSkip() => StoryClock.ZeroWaitTime();

    public void TogglePGE() => StoryClock.Off = !StoryClock.Off;

    /// <summary>The retention markers of days 1, 3, 7 and 14 after installation; runs once per launch.</summary>
    public static void CheckRetention()
    {
        var prefs = Services.Prefs;
        if (string.IsNullOrEmpty(prefs.GetString(InstallTimeStampKey, "")))
            prefs.SetString(InstallTimeStampKey, DateText.ToRoundTrip(Services.Clock.UtcNow));
        if (!DateText.TryParseRoundTrip(prefs.GetString(InstallTimeStampKey, ""), out var installed)) return;
        try
        {
            // Whole days, rounded down: 71 hours is day 2 and 72 hours is day 3. The cases match
            // exact days, so a player who launches on days 2 and 4 gets no day 3 marker.
            int days = (int)Math.Floor((Services.Clock.UtcNow - installed).TotalDays);
            string markers = prefs.GetString("RetentionEvents", "");
            void Mark(string marker) => prefs.SetString("RetentionEvents", markers += marker);
            switch (days)
            {
                case 1 when !markers.Contains("(ONE)"):
                    Mark("(ONE)");
                    break;
                case 3 when !markers.Contains("(THREE)"):
                    Mark("(THREE)");
                    GameServices.LogRetentionEvent(3);
                    break;
                case 7 when !markers.Contains("(SEVEN)"):
                    // If this throws, the day stays unmarked and another launch on the same day
                    // tries again. The event after Mark is not repeated if it fails.
                    GameServices.SendRetentionAttribution(7);
                    Mark("(SEVEN)");
                    GameServices.LogRetentionEvent(7);
                    break;
                case 14 when !markers.Contains("(FOURTEEN)"):
                    GameServices.SendRetentionAttribution(14);
                    Mark("(FOURTEEN)");
                    GameServices.LogRetentionEvent(14);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Warning(EventFailedWarning + "\n" + e.StackTrace);
        }
    }
}
