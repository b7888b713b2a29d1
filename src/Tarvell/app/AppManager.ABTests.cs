/*
 * Puts new players into an A/B group and turns a profile's group into switches on Globals and
 * UIGlobals. checkAndSetupABTest applies a group the profile already has, or draws one if the
 * player qualifies, stores it and then applies it. applyABTest layers three writes in order:
 * defaults, configuration rows, then the group's own values, so the last one wins. The switches
 * are static and outlive a profile, which is why each application begins with the reset. Both
 * entry points catch exceptions and log them instead of passing them on.
 */
using System.Globalization;
using Tarvell.Data;

namespace Tarvell.App;

// A/B tests: assigning a group to a new player and applying the profile's group.
public sealed partial class AppManager
{
    /// <summary>The one test this build can assign to new players.</summary>
    public const string AssignableABTest = "ABTest_ios_v267";

    /// <summary>
    /// Only a profile holding exactly this value can be drawn into a test. A null or empty abTest
    /// gets past the first check but is turned away by the later comparison.
    /// </summary>
    private const string NoABTest = "default";

    /// <summary>
    /// Without a configuration row the test comes back with isActive 0, which makes
    /// checkAndSetupABTest stop before assigning anything. Null tags become empty strings.
    /// </summary>
    public ABTest getABTest()
    {
        var row = GetFeaturesConfig(FeaturesTypes.ABTest);
        return row is null
            ? new ABTest { isActive = 0, ABTestName = "", Country = "" }
            : new ABTest { isActive = row.status, ABTestName = row.tag1 ?? "", Country = row.tag2 ?? "" };
    }

    /// <summary>Puts a new player into a group when this build runs an assignable test, then applies the group.</summary>
    public void checkAndSetupABTest()
    {
        try
        {
            var profile = Globals.userProfile;
            if (profile is null)
                return;
            if (!string.IsNullOrEmpty(profile.abTest) && profile.abTest != NoABTest)
            {
                // A player who already has a group keeps it; the draw below is never repeated for
                // them.
                applyABTest();
                return;
            }
            var installed = _prefs.GetDate(PrefsKeys.InstallDt, Now);
            var test = getABTest();
            // The row's own name is replaced by one built from the profile and the build, so the
            // row decides only whether testing is on. With currentOS "ios" and version 267 this
            // gives "ABTest_ios_v267", the assignable name.
            test.ABTestName = "ABTest_" + profile.currentOS + "_v" + Globals.AppVersionNumeric.ToString(CultureInfo.InvariantCulture);
            if (test.isActive <= 0)
                return;
            // The install must be less than 120 minutes old: at 12:00, an install at 10:01 passes
            // and one at exactly 10:00 does not.
            if (!(installed > Now.AddMinutes(-120)) || profile.abTest != NoABTest)
                return;
            // Further conditions: under 10 exp, still on the version first installed, and a build
            // whose constructed name is the assignable test.
            if (profile.exp >= 10 || profile.installVersion != profile.appVersion || test.ABTestName != AssignableABTest)
                return;
            profile.abTest = test.ABTestName;
            // The upper bound is exclusive, so Next gives 1 or 2 and each group gets half the
            // draws.
            if (_random.Next(1, 3) == 1)
            {
                profile.abTestId = test.ABTestName + "_A";
            }
            else
            {
                profile.abTestId = test.ABTestName + "_B";
                // Set here and not in ApplyGroup, because the group is applied repeatedly and the
                // stars would be set back to 500 each time.
                profile.stars = 500;
            }
            updateUserProfile(profile, true);
            // Both abTest and abTestId must be set by now, since applyABTest reads them from the
            // profile in Globals.
            applyABTest();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    /// <summary>
    /// Applies the profile's group. Every switch a group can touch first goes back to where the
    /// game's defaults and the configuration rows put it, so moving to another profile (a sign-in)
    /// leaves nothing of the previous player's group behind.
    /// </summary>
    public void applyABTest()
    {
        try
        {
            // The reset has to precede the configuration rows, or it would wipe what they set.
            // Both run before the profile is looked at, so a player without a group still gets
            // those values.
            ResetABSwitches();
            setupRemoteConfigs();
            var profile = Globals.userProfile;
            if (profile?.abTest is not { Length: > 0 } test || profile.abTestId is not { } id)
                return;
            // The id must be the test name plus a suffix: "ABTest_ios_v267_B" gives 'B'. "_A" or
            // anything else gives null, so group A plays with the defaults and configuration
            // alone.
            char? group = id == test + "_B" ? 'B' : id == test + "_C" ? 'C' : id == test + "_D" ? 'D' : id == test + "_E" ? 'E' : null;
            if (group is { } g)
                ApplyGroup(test, g);
            // Comes after ApplyGroup because the BlockTextChange groups change the block text
            // switches.
            AbbreviationUtilityStyleFromGlobals();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    /// <summary>
    /// Writes only what differs for one group; a test and group pair not listed changes nothing.
    /// Any switch written by a new case also needs a line in ResetABSwitches.
    /// </summary>
    private static void ApplyGroup(string test, char group)
    {
        switch (test, group)
        {
            case ("ABTest_v240" or "ABTest_ios_v244", 'B'):
                // The reset already sets this to true, as it does the switch in the next case, so
                // these two groups matter only where configuration turned it off.
                Globals.abTestNextBlockVisible = true; break;
            case ("ABTest_v243", 'B'):
                Globals.isAdsRelativeToTaps = true; break;
            case ("ABTest_android_v245" or "ABTest_android_v250" or "ABTest_android_v251", 'B'):
                Globals.isAdsRelativeToGameProgress = true; break;
            case (ABTests.BlockDoubleUp, 'B'):
                UIGlobals.isBlockDoubleUpTestActive = true; break;
            case ("ABTest_ios_v253", 'B'):
                // Halves the default of 10 for both; the undo cost is left as it was.
                Globals.hammerCostInc = 5; Globals.swapCostInc = 5; break;
            case ("ABTest_ios_v256" or "ABTest_android_v255", 'B'):
                FixedPrices(125, 75); break;
            case ("ABTest_ios_v256", 'C'):
                FixedPrices(250, 125); break;
            case ("ABTest_ios_v256", 'D'):
                FixedPrices(350, 175); break;
            case ("ABTest_ios_v256", 'E'):
                FixedPrices(500, 250); break;
            case (ABTests.BlockTextChange, 'B'):
                Globals.isNewBlockTextAbbreviation = true; Globals.blockNumberCorrection = true; break;
            case (ABTests.BlockTextChange, 'C'):
                Globals.isNewBlockTextAbbreviation = true; Globals.blockNumberCorrection = false; break;
            case (ABTests.BlockTextChange, 'D'):
                Globals.isNewBlockTextAbbreviation = false; Globals.blockNumberCorrection = true; break;
            case (ABTests.MergeAnim, 'B'):
                UIGlobals.isFastMergeAnim = false; break;
            case (ABTests.BlocksProb, 'B' or 'C' or 'D'):
                // The letter's distance from 'A' is the level: B is 1, C is 2 and D is 3, with 0
                // left for players outside these groups.
                Globals.newBlockProbLevel = group - 'A'; break;
            case ("ABTest_android_v262", 'B'):
                Globals.is2XPUActive = true; break;
            case ("ABTest_ios_v267" or "ABTest_android_v265" or "ABTest_android_v266", 'B'):
                Globals.is2XPUActive = true; Globals.isBombPUActiveOnGameOver = true; Globals.isMissilePUActiveOnGameOver = true; break;
            case (ABTests.PUPriceChange, 'B'):
                PriceChange(5, 5, 4); break;
            case (ABTests.PUPriceChange, 'C'):
                PriceChange(3, 3, 3); break;
            case (ABTests.PUPriceChange, 'D'):
                PriceChange(2, 2, 2); break;
            case (ABTests.PUPriceChange, 'E'):
                PriceChange(1, 1, 1); break;
        }
    }

    /// <summary>
    /// The two prices are set together with the flag, which the reset leaves off.
    /// </summary>
    private static void FixedPrices(int powerUp, int milestoneReward)
    {
        Globals.isFixedProductPrice = true;
        Globals.powerUpFixPrice = powerUp;
        Globals.borFixPrice = milestoneReward;
    }

    /// <summary>
    /// Also turns isDRFeatureActive off, which is on by default. The arguments compare with default
    /// costs of 10, 10 and 5.
    /// </summary>
    private static void PriceChange(int hammer, int swap, int undo)
    {
        Globals.isDRFeatureActive = false;
        Globals.hammerCostInc = hammer;
        Globals.swapCostInc = swap;
        Globals.undoCostInc = undo;
    }

    /// <summary>The values of the switches a group can change, before any group (the game's defaults).</summary>
    private static void ResetABSwitches()
    {
        // These are starting values, not final ones: setupRemoteConfigs runs straight afterwards
        // and the group's values come last.
        Globals.abTestNextBlockVisible = true;
        Globals.isAdsRelativeToTaps = true;
        Globals.isAdsRelativeToGameProgress = false;
        Globals.isFixedProductPrice = false;
        Globals.powerUpFixPrice = 500;
        Globals.borFixPrice = 150;
        Globals.hammerCostInc = 10;
        Globals.swapCostInc = 10;
        Globals.undoCostInc = 5;
        Globals.isDRFeatureActive = true;
        Globals.isNewBlockTextAbbreviation = false;
        Globals.blockNumberCorrection = false;
        Globals.newBlockProbLevel = 0;
        Globals.is2XPUActive = false;
        Globals.isBombPUActiveOnGameOver = false;
        Globals.isMissilePUActiveOnGameOver = false;
        UIGlobals.isBlockDoubleUpTestActive = false;
        UIGlobals.isFastMergeAnim = true;
    }
}
