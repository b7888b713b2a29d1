/*
 * Checks how the A/B group in a player's profile turns into global switches. A test sets the group
 * with Group, runs applyABTest or checkAndSetupABTest on the harness's AppManager, and reads the
 * switches back as one line of text. Expected lines are made by replacing pieces of Defaults, so
 * they also prove that the other switches kept their values. Further tests cover whether the group
 * or the configuration rows win, and when a group is drawn for a new player.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

/// <summary>
/// The switches are static, so this class shares a collection with the other tests that touch them;
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(GlobalState.Name)]
public class ABTestTests
{
    private readonly AppHarness _h = new();

    /// <summary>
    /// The id is the test name followed by the suffix, for example PUPriceChange and
    /// PUPriceChange_B. An empty suffix makes both equal, as they are for default.
    /// </summary>
    private void Group(string test, string suffix) => (_h.Profile.abTest, _h.Profile.abTestId) = (test, test + suffix);

    /// <summary>What every switch a group can touch reads now.</summary>
    private static string Switches() => string.Join(" ",
        $"next:{Globals.abTestNextBlockVisible}", $"taps:{Globals.isAdsRelativeToTaps}", $"progress:{Globals.isAdsRelativeToGameProgress}",
        $"fixed:{Globals.isFixedProductPrice}/{Globals.powerUpFixPrice}/{Globals.borFixPrice}",
        $"inc:{Globals.hammerCostInc}/{Globals.swapCostInc}/{Globals.undoCostInc}", $"dr:{Globals.isDRFeatureActive}",
        $"text:{Globals.isNewBlockTextAbbreviation}/{Globals.blockNumberCorrection}", $"prob:{Globals.newBlockProbLevel}",
        $"pu:{Globals.is2XPUActive}/{Globals.isBombPUActiveOnGameOver}/{Globals.isMissilePUActiveOnGameOver}",
        $"du:{UIGlobals.isBlockDoubleUpTestActive}", $"fast:{UIGlobals.isFastMergeAnim}");

    /// <summary>
    /// Must match the text Switches builds, label for label and in the same order. Replace returns
    /// the line unchanged when it finds nothing, so a mistyped label in a row would quietly expect
    /// the defaults.
    /// </summary>
    private const string Defaults =
        "next:True taps:True progress:False fixed:False/500/150 inc:10/10/5 dr:True text:False/False prob:0 pu:False/False/False du:False fast:True";

    /// <summary>
    /// Rows that expect plain Defaults matter too: they show that a group such as BlocksProb_A, or
    /// one the code does not single out, changes nothing.
    /// </summary>
    public static TheoryData<string, string, string> Groups => new()
    {
        { "ABTest_v243", "_B", Defaults },
        { "ABTest_android_v250", "_B", Defaults.Replace("progress:False", "progress:True") },
        { "BlockDoubleUp", "_B", Defaults.Replace("du:False", "du:True") },
        { "ABTest_ios_v253", "_B", Defaults.Replace("inc:10/10/5", "inc:5/5/5") },
        { "ABTest_android_v255", "_B", Defaults.Replace("fixed:False/500/150", "fixed:True/125/75") },
        { "ABTest_ios_v256", "_C", Defaults.Replace("fixed:False/500/150", "fixed:True/250/125") },
        { "ABTest_ios_v256", "_D", Defaults.Replace("fixed:False/500/150", "fixed:True/350/175") },
        { "ABTest_ios_v256", "_E", Defaults.Replace("fixed:False/500/150", "fixed:True/500/250") },
        { "ABTest_android_v255", "_C", Defaults },
        { "BlockTextChange", "_B", Defaults.Replace("text:False/False", "text:True/True") },
        { "BlockTextChange", "_C", Defaults.Replace("text:False/False", "text:True/False") },
        { "BlockTextChange", "_D", Defaults.Replace("text:False/False", "text:False/True") },
        { "MergeAnim", "_B", Defaults.Replace("fast:True", "fast:False") },
        { "BlocksProb", "_A", Defaults },
        { "BlocksProb", "_C", Defaults.Replace("prob:0", "prob:2") },
        { "BlocksProb", "_D", Defaults.Replace("prob:0", "prob:3") },
        { "BlocksProb", "_E", Defaults },
        { "ABTest_android_v262", "_B", Defaults.Replace("pu:False/False/False", "pu:True/False/False") },
        { "ABTest_android_v266", "_B", Defaults.Replace("pu:False/False/False", "pu:True/True/True") },
        { "PUPriceChange", "_B", Defaults.Replace("inc:10/10/5", "inc:5/5/4").Replace("dr:True", "dr:False") },
        { "PUPriceChange", "_E", Defaults.Replace("inc:10/10/5", "inc:1/1/1").Replace("dr:True", "dr:False") },
        { "default", "", Defaults },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void TheGroupTable(string test, string suffix, string switches)
    {
        Group(test, suffix);

        _h.App.applyABTest();

        Assert.Equal(switches, Switches());
    }

    [Fact]
    public void APriceGroupChangesTheHammerPrice()
    {
        Group("PUPriceChange", "_D");
        _h.App.checkAndSetupABTest();

        // Unlike the table, this goes through checkAndSetupABTest and reads a price, so it shows
        // that the setup applies a group the profile already holds and that the group reaches
        // getPowerUpCost.
        Assert.Equal(170, _h.App.getPowerUpCost(20, PowerUpTypes.HAMMER));
    }

    [Fact]
    public void SwitchingToAnotherProfileLeavesNothingOfTheOldGroup()
    {
        // The row's 12, 11 and 6 differ from the defaults 10, 10 and 5 and from the group's 3, 3
        // and 3, so each expected line shows where its prices came from.
        _h.Db.Put(FeaturesTypes.PowerUpCosts, tag1: "12", tag2: "11", tag3: "6");
        Group("ABTest_ios_v256", "_D");
        _h.App.applyABTest();
        Group("PUPriceChange", "_C");
        _h.App.applyABTest();
        // The first group's fixed prices of 350 and 175 are gone: applying a group first takes
        // back what the one before had set.
        Assert.Equal(Defaults.Replace("inc:10/10/5", "inc:3/3/3").Replace("dr:True", "dr:False"), Switches());

        Group("MergeAnim", "_A"); // signed in as a player without a group
        _h.App.applyABTest();
        Assert.Equal(Defaults.Replace("inc:10/10/5", "inc:12/11/6"), Switches()); // back to the rows' prices
    }

    [Fact]
    public void TheRowsWinOverTheGroupUntilTheGroupIsAppliedAgain()
    {
        Group("PUPriceChange", "_B");
        _h.App.applyABTest();
        _h.Db.Put(FeaturesTypes.PowerUpCosts, tag1: "20", tag2: "20", tag3: "20");
        _h.App.setupRemoteConfigs(); // a configuration reply
        // Whichever was applied last wins: the row's 20 replaces the group's 5 on a configuration
        // reply, and the next applyABTest puts the 5 back.
        Assert.Equal(20, Globals.hammerCostInc);

        _h.App.applyABTest(); // the home screen starts again
        Assert.Equal(5, Globals.hammerCostInc);
    }

    [Fact]
    public void OnThisPlatformNoGroupIsEverAssigned()
    {
        // The row is switched on and the install is fresh, yet the profile keeps default and
        // nothing is sent. The next test, which does get a group, also sets the profile's system
        // and versions.
        _h.Db.Put(FeaturesTypes.ABTest, status: 100, tag1: "anything");
        _h.Prefs.SetDate(PrefsKeys.InstallDt, AppHarness.Start);
        Assert.Equal("default", _h.Profile.abTest);

        _h.App.checkAndSetupABTest();

        Assert.Equal(("default", "default"), (_h.Profile.abTest, _h.Profile.abTestId));
        Assert.Empty(_h.Backend.Calls);
    }

    [Theory]
    [InlineData(1, "_A", 300)]
    [InlineData(2, "_B", 500)]
    public void TheAssignableTestDrawsAGroupForANewPlayer(int seedWanted, string suffix, int stars)
    {
        // Find a seed whose first draw of 1 or 2 is the one wanted, so both groups are shown.
        int seed = Enumerable.Range(0, 100).First(s => new Random(s).Next(1, 3) == seedWanted);
        // A new harness is needed for the seed, and building it resets the globals once more, so
        // _h is out of use from here. The group must be the first number taken from Random; an
        // earlier draw in the app would shift the result.
        var h = new AppHarness(seed: seed);
        h.Prefs.SetDate(PrefsKeys.InstallDt, AppHarness.Start.AddMinutes(-30));
        h.Db.Put(FeaturesTypes.ABTest, status: 100);
        // Set after the harness is built, because its constructor resets Globals.
        Globals.AppVersionNumeric = 267;
        (h.Profile.currentOS, h.Profile.installVersion, h.Profile.appVersion) = ("ios", 267, 267);

        h.App.checkAndSetupABTest();

        // Group A keeps the 300 stars of a default profile while group B has 500. The lines below
        // check that the change was also stored and was sent to the backend once.
        Assert.Equal(("ABTest_ios_v267", "ABTest_ios_v267" + suffix, stars), (h.Profile.abTest, h.Profile.abTestId, h.Profile.stars));
        Assert.Equal(stars, h.Db.GetUserProfile()!.stars);
        Assert.Single(h.Backend.Of(Constants.SaveUserProfile));
        Assert.Equal(suffix == "_B", Globals.isBombPUActiveOnGameOver);
    }

    [Fact]
    public void WithoutTheRowTheTestIsInactive()
    {
        // A missing row gives an object with zero and empty strings instead of null, so callers
        // can read its fields without a check.
        var test = _h.App.getABTest();

        Assert.Equal((0, "", ""), (test.isActive, test.ABTestName, test.Country));
    }
}
