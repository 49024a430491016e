/*
 * Pins down when ADSDK.LimitCheck lets an ad through and which reason it logs when it does not.
 * Each test builds an ad world from a ManualClock and, where needed, a changed asset, then sets
 * switches, dates or the clock and reads the result. Log lines are compared from a mark onward, so
 * both their text and their order count. The switches and the region flags are static on ADSDK
 * while the dates sit on the instance, and tests that touch the static ones do so only after the
 * world has been built.
 */
using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class AdRulesTests
{
    /// <summary>
    /// Each value stands for one combination of the location switch, isAdInit and isLimitLocation:
    /// RuleOff leaves all three false, Unknown sets only the switch, Free adds isAdInit, and Listed
    /// sets all three.
    /// </summary>
    public enum Region { RuleOff, Unknown, Listed, Free }

    /// <summary>
    /// Log lines are matched as whole strings, so spacing and punctuation matter. RegionUnknown has
    /// a full-width colon where the others have an ASCII one.
    /// </summary>
    private const string White = "屏蔽原因 : 当前为白包";
    private const string RegionHeld = "屏蔽原因 : 当前地区被屏蔽";
    private const string RegionUnknown = "当前地区被屏蔽原因 ： 广告初始化失败";
    private const string Working = "屏蔽原因 : 当前工作时间被屏蔽";
    private const string NotYet = "屏蔽原因 : 当前时间未到";
    private const string ChestNotYet = "宝箱屏蔽原因 : 当前时间未到";

    /// <summary>
    /// Rows switch on later rules as well, to prove the order: white build, region, working hours,
    /// then the date. The second row breaks every rule and still logs only White. The chest goes by
    /// its own date: with limitTime an hour ahead it is still allowed, and with only the chest date
    /// ahead an ordinary ad is allowed.
    /// </summary>
    public static TheoryData<bool, Region, bool, bool, bool, bool, bool, string[]> Rules => new()
    {
        // white build, region, in working hours, limitTime ahead, chest time ahead, for the chest, allowed, lines logged
        { false, Region.RuleOff, false, false, false, false, true, Array.Empty<string>() },
        { true, Region.Listed, true, true, true, false, false, new[] { White } },
        { true, Region.Listed, true, true, true, true, false, new[] { White } },
        { false, Region.Unknown, true, true, false, false, false, new[] { RegionUnknown, RegionHeld } },
        { false, Region.Listed, true, true, false, false, false, new[] { RegionHeld } },
        { false, Region.Free, true, true, false, false, false, new[] { Working } },
        { false, Region.Free, false, true, true, false, false, new[] { NotYet } },
        { false, Region.RuleOff, false, true, false, true, true, Array.Empty<string>() },
        { false, Region.RuleOff, false, true, true, true, false, new[] { ChestNotYet } },
        { false, Region.RuleOff, false, false, true, false, true, Array.Empty<string>() },
        { false, Region.Free, false, false, false, false, true, Array.Empty<string>() },
    };

    /// <summary>
    /// An unknown region is the one case that logs two lines, first the failed initialisation and
    /// then the region reason; their order is part of the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void TheFirstRuleThatAppliesLogsItsReasonAndNoOther(bool whiteBuild, Region region, bool working, bool limitAhead, bool chestAhead, bool chest, bool allowed, string[] lines)
    {
        var clock = new ManualClock(Assets.Monday10);
        var asset = Assets.Make(a =>
        {
            a.BlackWhiteOpen = !whiteBuild;
            a.LimitLocationOpen = region != Region.RuleOff;
            // The clock stays at Monday10 in every row, so this column varies the switch and not
            // the time of day.
            a.LimitWorkingTimeOpen = working;
            // Without these two lines the asset keeps the dates from Assets.Make, which the rows
            // expect to have passed already.
            if (limitAhead) a.limitTime = new SerializableDateTime(Assets.Monday10.AddHours(1));
            if (chestAhead) a.limitTime_treasure = new SerializableDateTime(Assets.Monday10.AddDays(1));
        });
        using var w = Assets.AdWorld(clock, asset);
        ADSDK.isAdInit = region is Region.Listed or Region.Free;
        ADSDK.isLimitLocation = region == Region.Listed;
        var sdk = ADSDK.Instance!;

        int mark = w.LogMark();
        Assert.Equal(allowed, sdk.LimitCheck(chest));
        Assert.Equal(lines, w.TextsSince(mark));
    }

    /// <summary>
    /// The getter needs both the static flag and the switch, while the setter writes straight
    /// through to the static flag. isAdInit is set so that a missing region answer cannot be what
    /// holds the ad back.
    /// </summary>
    [Fact]
    public void AHeldBackCityAppliesEvenWithTheRuleOnlyWhenTheRuleIsOn()
    {
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10));
        ADSDK.isAdInit = true;
        ADSDK.isLimitLocation = true;
        Assert.False(ADSDK.Instance!.IsLimitLocation); // rule off
        ADSDK.LimitLocationOpen = true;
        Assert.True(ADSDK.Instance.IsLimitLocation);
        ADSDK.Instance.IsLimitLocation = false;
        Assert.False(ADSDK.isLimitLocation);
    }

    /// <summary>
    /// The two ends are treated differently: the start counts by hour alone, so 07:00 is held
    /// although the window says 07:30, while the end counts by hour and minute, so 19:00:59 is held
    /// and 19:01:00 is not. Saturday 10:00 lies within the hours and is still free.
    /// </summary>
    [Theory]
    [InlineData("2024-05-06 07:10:00", true)]  // Monday: the start minute plays no part
    [InlineData("2024-05-06 06:59:59", false)]
    [InlineData("2024-05-06 07:00:00", true)]
    [InlineData("2024-05-06 12:00:00", true)]
    [InlineData("2024-05-06 19:00:00", true)]  // the end minute is inside
    [InlineData("2024-05-06 19:00:59", true)]
    [InlineData("2024-05-06 19:01:00", false)]
    [InlineData("2024-05-06 23:59:00", false)]
    [InlineData("2024-05-06 00:00:00", false)]
    [InlineData("2024-05-10 18:59:00", true)]  // Friday
    [InlineData("2024-05-04 10:00:00", false)] // Saturday
    [InlineData("2024-05-05 07:10:00", false)] // Sunday
    public void WorkingHoursWithA0730To1900Window(string now, bool held)
    {
        var clock = new ManualClock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var asset = Assets.Make(a =>
        {
            a.LimitWorkingTimeOpen = true;
            a.limitStrategy = new LimitStrategy { start = new time_h_m(7, 30), end = new time_h_m(19, 0) };
        });
        using var w = Assets.AdWorld(clock, asset);
        var sdk = ADSDK.Instance!;

        Assert.Equal(held, sdk.IsWorkingHour);
        Assert.Equal(held, sdk.IsWorkingHourNoSwitch);
        int mark = w.LogMark();
        Assert.Equal(!held, sdk.LimitCheck(false));
        Assert.Equal(held ? new[] { Working } : Array.Empty<string>(), w.TextsSince(mark));

        // Turning the static switch off acts at once, without a new set-up. IsWorkingHourNoSwitch
        // must keep reporting the bare time window.
        ADSDK.LimitWorkingTimeOpen = false;
        Assert.False(sdk.IsWorkingHour);
        Assert.Equal(held, sdk.IsWorkingHourNoSwitch);
    }

    /// <summary>
    /// Dates are compared in whole seconds. The clock reads 10:00:00.700, so a limit of 10:00:01 is
    /// only 300 ms ahead and still holds the ad back. Once the clock reads exactly 10:00:01 the
    /// limit counts as over, so equality passes.
    /// </summary>
    [Fact]
    public void ALimitAtTheCurrentSecondAllowsAndOneSecondLaterHoldsBack()
    {
        var now = new DateTime(2024, 5, 6, 10, 0, 0, 700);
        var clock = new ManualClock(now);
        using var w = Assets.AdWorld(clock);
        var sdk = ADSDK.Instance!;

        sdk.limitTime = new DateTime(2024, 5, 6, 10, 0, 0);
        Assert.True(sdk.IsLimitOver());
        Assert.True(sdk.LimitCheck(false));

        sdk.limitTime = new DateTime(2024, 5, 6, 10, 0, 1);
        Assert.False(sdk.IsLimitOver());
        int mark = w.LogMark();
        Assert.False(sdk.LimitCheck(false));
        Assert.Equal(new[] { NotYet }, w.TextsSince(mark));

        clock.LocalNow = new DateTime(2024, 5, 6, 10, 0, 1);
        Assert.True(sdk.IsLimitOver());

        // The 700 ms are dropped rather than rounded up, and the next check shows that the value
        // is read as local time.
        Assert.Equal(ADSDK.ToUnixEpochDate(now.AddMilliseconds(-700)), ADSDK.ToUnixEpochDate(now));
        Assert.Equal(new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Local)).ToUnixTimeSeconds(), ADSDK.ToUnixEpochDate(now));
    }

    [Fact]
    public void TheChestOpensOnlyWithTreasureOnAndItsOwnDatePassed()
    {
        var clock = new ManualClock(Assets.Monday10);
        using var w = Assets.AdWorld(clock);
        var sdk = ADSDK.Instance!;

        int mark = w.LogMark();
        Assert.True(sdk.CanOpenTreasure());
        Assert.Equal(new[] { "打开宝箱" }, w.TextsSince(mark));

        sdk.limitTime_treasure = Assets.Monday10.AddSeconds(30);
        mark = w.LogMark();
        Assert.False(sdk.CanOpenTreasure());
        Assert.Equal(new[] { ChestNotYet }, w.TextsSince(mark));

        // The chest date follows the same rule: the very second of the limit already opens it.
        clock.LocalNow = Assets.Monday10.AddSeconds(30);
        Assert.True(sdk.CanOpenTreasure());

        // The switch comes before the date, and a refusal by the switch logs nothing.
        ADSDK.HasTreasure = false;
        mark = w.LogMark();
        Assert.False(sdk.CanOpenTreasure());
        Assert.Empty(w.TextsSince(mark));
    }
}
