/*
 * Checks the values that Globals and UIGlobals hold after ResetToDefaults, before any
 * configuration has arrived. Both are static state, so the class joins the GlobalState collection
 * and each test that reads reset values first calls the reset itself. A ManualClock fixed at Start
 * supplies the time, which makes the date defaults exact. Two tests need no reset: one covers the
 * daily reward countdown as a pure calculation, the other the two country lists.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Data;

[Collection(GlobalState.Name)]
public class GlobalsDefaultsTests
{
    private static readonly DateTime Start = new(2026, 6, 15, 18, 30, 20);

    [Fact]
    public void Before_any_configuration_ads_wait_their_default_intervals()
    {
        Globals.ResetToDefaults(new ManualClock(Start));

        Assert.Equal(120, Globals.adIntvlPlayTime);
        Assert.Equal(120, Globals.adIntvlHomeScreen);
        Assert.Equal(120, Globals.adIntvlPausedScreen);
        Assert.Equal(120, Globals.adIntvNewBlockOpen);
        Assert.Equal(180, Globals.adBreakIntvl);
        Assert.Equal(120, Globals.adAfterInstallSec);
        Assert.Equal(180, Globals.adAfterBGSec);
        Assert.Equal(30, Globals.adAfterAppFG);
    }

    [Fact]
    public void Before_any_test_only_hammer_and_swap_are_on()
    {
        Globals.ResetToDefaults(new ManualClock(Start));

        Assert.True(Globals.isHammerPUActive && Globals.isSwapPUActive && Globals.isSwapFeatureActive);
        // Undo is off as a feature, yet its price and increment are still set, as the tuple of
        // prices below shows.
        Assert.False(Globals.isUndoFeatureActive);
        Assert.False(Globals.isBombPUActive || Globals.is2XPUActive || Globals.isMissilePUActive);
        Assert.False(Globals.isBombPUActiveOnGameOver || Globals.isMissilePUActiveOnGameOver);
        Assert.Equal((150, 10, 175, 10, 50, 5), (Globals.hammerBasePrice, Globals.hammerCostInc, Globals.swapBasePrice, Globals.swapCostInc, Globals.undoBasePrice, Globals.undoCostInc));
    }

    [Fact]
    public void Date_defaults_come_from_the_clock_so_first_checks_pass()
    {
        Globals.ResetToDefaults(new ManualClock(Start));

        // Times of past events start 30 days back, so a check that waits for some shorter interval
        // finds it already over on the first run.
        Assert.Equal(Start.AddDays(-30), Globals.lastAPISchRunDT);
        Assert.Equal(Start.AddDays(-30), Globals.appBGDT);
        Assert.Equal(Start.AddDays(-30), Globals.INT_REQUEST_DT);
        Assert.Equal(Start.AddDays(-1), Globals.ServerDateTime);
        Assert.Equal(Start.AddDays(-1), Globals.IAPDiscExpiryTime);
        // This one starts at the clock's own time rather than in the past, so an interval measured
        // from it begins at the reset.
        Assert.Equal(Start, Globals.lastIntShownDT);
        // The countdown runs to 23:59:59, not to midnight: from 18:30:20 that leaves 5:29:39.
        Assert.Equal(new TimeSpan(5, 29, 39), Globals.TimeToNextDailyReward);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 23, 59, 59)]
    [InlineData(23, 59, 59, 999, 0, 0, 0)]
    [InlineData(12, 0, 0, 500, 11, 59, 59)]
    public void Time_to_the_next_daily_reward_counts_whole_seconds(int h, int m, int s, int ms, int eh, int em, int es)
    {
        var now = new DateTime(2026, 1, 1, h, m, s, ms);
        // The expected values are 23:59:59 minus the time with its milliseconds dropped. At
        // 12:00:00.500 that gives 11:59:59, while subtracting first and then truncating 11:59:58.5
        // would give 11:59:58. At 23:59:59.999 the result is zero, never negative.
        Assert.Equal(new TimeSpan(eh, em, es), Globals.UntilEndOfDay(now));
    }

    [Fact]
    public void Reset_undoes_changes_made_during_a_run()
    {
        Globals.ResetToDefaults(new ManualClock(Start));
        // The changes cover different kinds of state: a reference, a number, a string and lists
        // altered in place. For the lists, a reset must restore the contents and not just keep the
        // same object.
        Globals.userProfile = new UserProfile();
        Globals.bnr = 7;
        Globals.os = "changed";
        Globals.intermediateBlocks.Add(new BlocksCollected { block = 3, count = 1 });
        UIGlobals.isFastMergeAnim = false;
        UIGlobals.evt_blocksExp_Attr.Clear();

        Globals.ResetToDefaults(new ManualClock(Start));
        // UIGlobals has its own reset; the test calls both because it changed both classes.
        UIGlobals.ResetToDefaults();

        Assert.Null(Globals.userProfile);
        Assert.Equal(0, Globals.bnr);
        Assert.Equal("android", Globals.os);
        Assert.Empty(Globals.intermediateBlocks);
        Assert.Null(Globals.userBlocksCollected);
        Assert.True(Globals.firstTimeSession);
        Assert.Equal(-100, Globals.IsForceUpdateRequired);
        Assert.True(UIGlobals.isFastMergeAnim);
        Assert.Equal([9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 22, 399], UIGlobals.evt_blocksExp_Attr);
    }

    [Fact]
    public void Country_lists_pair_up_by_position()
    {
        // The lists use different separators, and a name finds its code only through the shared
        // index, so an entry added to one list must go into the other at the same position.
        var names = UIGlobals.countryNameList.Split('$');
        var codes = UIGlobals.countryShortNameList.Split(',');

        Assert.Equal(249, names.Length);
        Assert.Equal(names.Length, codes.Length);
        // Array.IndexOf returns the first match, so a repeated name would hide the code of the
        // later entry.
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.Equal(codes.Length, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Matches("^[A-Z]{2}$", c));
        // Equal lengths do not reveal a shift between the lists, so pairs at the start, the end
        // and in the middle are compared as well.
        Assert.Equal(["Afghanistan", "Åland Islands", "Albania"], names[..3]);
        Assert.Equal(["AF", "AX", "AL"], codes[..3]);
        Assert.Equal(["Zambia", "Zimbabwe"], names[^2..]);
        Assert.Equal(["ZM", "ZW"], codes[^2..]);
        Assert.Equal("DE", codes[Array.IndexOf(names, "Germany")]);
        Assert.Equal("GB", codes[Array.IndexOf(names, "United Kingdom")]);
    }
}
