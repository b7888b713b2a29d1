/*
 * Covers how configuration rows turn into global settings, when a feature or a backend call is
 * allowed, and what each scene name sets off. Most tests put rows into the harness database, call
 * one `AppManager` method and then read `Globals`, the stored row or the recorded backend calls.
 * Time moves only through `_h.Advance`, so gates measured in minutes can be tested to the second.
 * xUnit builds a new instance, and so a new harness, for each case, while the shared collection
 * keeps tests that touch the same static settings from running side by side.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class RemoteConfigTests
{
    private readonly AppHarness _h = new();

    /// <summary>
    /// Surrounding blanks and a leading sign are accepted. A null, an empty text, a fraction or a
    /// number too large for an int gives 0 instead of an exception, so a caller can't tell an
    /// unreadable tag from a real zero.
    /// </summary>
    [Theory]
    [InlineData("90", 90)]
    [InlineData("", 0)]
    [InlineData("x", 0)]
    [InlineData(null, 0)]
    [InlineData(" -7 ", -7)]
    [InlineData("+15", 15)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    public void TagsParseLenientlyToWholeNumbers(string? tag, int expected) =>
        Assert.Equal(expected, TagInt.Parse(tag));

    [Theory]
    [InlineData("90", 90)]
    [InlineData("", 0)]
    [InlineData("x", 0)]
    public void Row19SetsAllFourInterstitialIntervalsEvenToZero(string tag1, int expected)
    {
        // One tag feeds four intervals. An empty or unreadable `tag1` therefore writes 0 over all
        // four, whereas a missing row leaves the default, which is 120 for the play time interval.
        _h.Db.Put(FeaturesTypes.INTERSTITIAL_ADS_Def1, tag1: tag1, tag2: "30", tag3: "240", tag4: "200", tag5: "3");

        _h.App.setupRemoteConfigs();

        Assert.Equal([expected, expected, expected, expected],
            [Globals.adIntvlPlayTime, Globals.adIntvlHomeScreen, Globals.adIntvNewBlockOpen, Globals.adIntvlPausedScreen]);
        Assert.Equal((30, 240, 200, 3), (Globals.adAfterInstallSec, Globals.adAfterBGSec, Globals.adBreakIntvl, Globals.adBreakMinMergeCount));
    }

    [Fact]
    public void WithoutRowsTheSettingsKeepTheirDefaultsAndTheSwitchesTheirLocalStart()
    {
        _h.App.setupRemoteConfigs();

        Assert.Equal(120, Globals.adIntvlPlayTime);
        Assert.True(Globals.isSwapFeatureActive);
        Assert.True(Globals.isWallpaperFeatureActive);
        Assert.False(Globals.doContinueGameOnRV);
        Assert.False(Globals.isTopBanner);
    }

    [Fact]
    public void Row1100WithAnEmptyTag4SwitchesSwapOff()
    {
        // The row exists, so its empty `tag4` counts as off and overrides the local start value,
        // which is on. Without the row the switch would stay on.
        _h.Db.Put(FeaturesTypes.POWER_UPS, tag2: "3", tag3: "5", tag4: "");

        _h.App.setupRemoteConfigs();

        Assert.False(Globals.isSwapFeatureActive);
        Assert.Equal((3, 5), (Globals.openSwapXMinsAfterInstall, Globals.openUndoXMinsAfterInstall));
    }

    [Fact]
    public void RowsApplyWhateverTheirStatusExceptTheAbbreviationRow()
    {
        // Statuses of -100 and 0 make `isFeatureAvailable` return false, yet `setupRemoteConfigs`
        // still copies the tags of these three rows. A row can thus carry settings while its
        // feature is off.
        _h.Db.Put(FeaturesTypes.REWARDED_ADS, status: -100, tag2: "1");
        _h.Db.Put(FeaturesTypes.BANNERS_ADS, status: 0, tag1: "100", tag2: "-1");
        _h.Db.Put(FeaturesTypes.PowerUpCosts, status: -100, tag1: "25", tag2: "30", tag3: "");
        // Both tags ask for the new behaviour, so the two flags can stay false only because this
        // row's status is looked at.
        _h.Db.Put(FeaturesTypes.BlockAbbreviation, status: 0, tag1: "1", tag2: "1");

        _h.App.setupRemoteConfigs();

        Assert.True(Globals.doContinueGameOnRV);
        Assert.True(Globals.isTopBanner);
        Assert.False(Globals.isAdaptivebanner);
        Assert.Equal((25, 30, 0), (Globals.hammerCostInc, Globals.swapCostInc, Globals.undoCostInc));
        Assert.False(Globals.blockNumberCorrection);
        Assert.False(Globals.isNewBlockTextAbbreviation);
    }

    [Fact]
    public void TheAbbreviationRowAppliesOnceActiveAndLateInstallsAlwaysGetTheNewTexts()
    {
        _h.Db.Put(FeaturesTypes.BlockAbbreviation, status: 100, tag1: "1", tag2: "-1", actDt: AppHarness.Start.AddHours(-1));
        _h.App.setupRemoteConfigs();
        Assert.True(Globals.blockNumberCorrection);
        Assert.False(Globals.isNewBlockTextAbbreviation);

        // With status 0 the row is skipped, not applied as off: the number correction keeps the
        // true it got from the first run, although `tag1` is now -1. The new texts come from the
        // install version, for which 205 is high enough whatever the row says.
        _h.Db.Put(FeaturesTypes.BlockAbbreviation, status: 0, tag1: "-1", tag2: "-1");
        _h.Profile.installVersion = 205;
        _h.App.setupRemoteConfigs();
        Assert.True(Globals.blockNumberCorrection);
        Assert.True(Globals.isNewBlockTextAbbreviation);
        Assert.Equal(new Tarvell.Board.AbbreviationStyle(true, true), Tarvell.Board.AbbreviationUtility.Style);
    }

    [Fact]
    public void AFailureKeepsWhatWasSetAndSkipsTheRestWithTheVersionRule()
    {
        _h.Db.Put(FeaturesTypes.INTERSTITIAL_ADS_Def1, tag1: "45");
        _h.Db.Put(FeaturesTypes.POWER_UPS, tag4: "-1");
        // The read of this row throws partway through the setup. Interval and swap rows are
        // handled earlier and keep their effect, while the install version rule comes later and is
        // never reached, so even version 300 leaves the new texts off. The exception ends in the
        // log and does not reach the caller.
        _h.Db.FailOnType = FeaturesTypes.ColorThemes;
        _h.Profile.installVersion = 300;

        _h.App.setupRemoteConfigs();

        Assert.Equal(45, Globals.adIntvlPlayTime);
        Assert.True(Globals.isSwapFeatureActive);
        Assert.False(Globals.isNewBlockTextAbbreviation);
        Assert.Contains(_h.Log, l => l.StartsWith("Catched Exception:no such table"));
    }

    /// <summary>
    /// Both conditions must hold: a status above zero, shown here with 1 and 100, and an activation
    /// time strictly in the past. An activation at this very moment (0 hours) does not count yet.
    /// </summary>
    [Theory]
    [InlineData(100, -1, true)]
    [InlineData(1, -1, true)]
    [InlineData(100, 0, false)]
    [InlineData(100, 1, false)]
    [InlineData(-100, -1, false)]
    [InlineData(0, -1, false)]
    public void AFeatureIsAvailableWhenOnAndPastItsActivation(int status, int activatedHoursFromNow, bool expected)
    {
        _h.Db.Put(FeaturesTypes.UserSession, status: status, actDt: AppHarness.Start.AddHours(activatedHoursFromNow));

        Assert.Equal(expected, _h.App.isFeatureAvailable(FeaturesTypes.UserSession));
        // No row was stored for this type, and a missing row means not available.
        Assert.False(_h.App.isFeatureAvailable(FeaturesTypes.GIFTS));
    }

    public static TheoryData<string, int, string?, double, bool, bool> ThrottleCases => new()
    {
        // case, status, tag1 (minutes), minutes since the last call, online, allowed
        { "a day's gate, a day and a minute later", 100, "1440", 1441, true, true },
        { "a day's gate, a minute short", 100, "1440", 1439, true, false },
        { "a day's gate, exactly a day later", 100, "1440", 1440, true, false },
        { "status 50 never calls", 50, "0", 100000, true, false },
        { "status -100 never calls", -100, "0", 100000, true, false },
        { "offline", 100, "1", 10, false, false },
        { "an unreadable gate is no gate", 100, "x", 0.05, true, true },
        { "an empty gate is no gate", 100, "", 0.05, true, true },
    };

    /// <summary>
    /// The gate opens only when more minutes have passed than `tag1` says: with 1440, a gap of 1441
    /// passes and one of exactly 1440 does not. Unreadable or empty tags parse to 0, so a gap of
    /// 0.05 minutes, which is three seconds, is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThrottleCases))]
    public void TheThrottleTable(string @case, int status, string? tag1, double minutesSinceLast, bool online, bool allowed)
    {
        var last = AppHarness.Start.AddMinutes(-minutesSinceLast);
        _h.Db.Put(FeaturesTypes.GetIAP, status: status, tag1: tag1, dt: last);
        _h.Online = online;

        Assert.True(allowed == _h.App.doCallAPI(FeaturesTypes.GetIAP), @case);

        var stored = _h.Db.StoredRow(FeaturesTypes.GetIAP)!;
        // An allowed call writes the current time into the row and saves it, so asking has a side
        // effect. The second question comes at the same instant and is refused even with a gate of
        // 0, because zero elapsed minutes is not more than zero. A refusal saves nothing and
        // leaves the old stamp.
        if (allowed)
        {
            Assert.Equal(AppHarness.Start, stored.dt);
            Assert.Equal(1, _h.Db.FeaturesConfigSaves);
            Assert.False(_h.App.doCallAPI(FeaturesTypes.GetIAP), "the stamp restarts the gate");
        }
        else
        {
            Assert.Equal(0, _h.Db.FeaturesConfigSaves);
        }
    }

    /// <summary>
    /// The configuration fetch is the exception because it is what brings rows in. If a missing row
    /// blocked it too, an empty database could never fill itself.
    /// </summary>
    [Theory]
    [InlineData(FeaturesTypes.FeaturesConfig, true)]
    [InlineData(FeaturesTypes.GetIAP, false)]
    [InlineData(FeaturesTypes.UpdateUserProfile, false)]
    public void WithoutARowOnlyTheConfigurationFetchMayGo(int type, bool allowed) =>
        Assert.Equal(allowed, _h.App.doCallAPI(type));

    [Fact]
    public void TheSchedulerRunsAtMostOnceAMinuteWhenRow113IsMissing()
    {
        int savesBefore = _h.Prefs.Saves;
        // The scheduler is called 37 times, at 0, 5, 10 and so on up to 180 seconds, and gets
        // through at 0, 60, 120 and 180. Its own limit lets a run pass at exactly 60 seconds,
        // unlike the row gates, which need more than their interval. Each run that passes saves
        // the preferences once, hence the four extra saves.
        for (int second = 0; second <= 180; second += 5)
        {
            _h.App.APIScheduler();
            _h.Advance(5);
        }

        var fetches = _h.Backend.Of(Constants.GetConfigs).Select(c => (c.At - AppHarness.Start).TotalSeconds);
        Assert.Equal([0.0, 60.0, 120.0, 180.0], fetches);
        Assert.Equal(savesBefore + 4, _h.Prefs.Saves);
    }

    [Fact]
    public void Row113WithADayGateFetchesOnceADayAndNotAtAllWithStatus50()
    {
        _h.Db.Put(FeaturesTypes.FeaturesConfig, status: 100, tag1: "1440", dt: AppHarness.Start.AddDays(-2));
        // Over 2880 one-minute steps the fetch goes out at minute 0 and again at minute 1441,
        // since 1440 elapsed minutes are not yet more than the gate. A third would be due at
        // minute 2882, after the loop has ended.
        for (int minute = 0; minute < 2 * 24 * 60; minute++)
        {
            _h.App.APIScheduler();
            _h.Advance(60);
        }
        Assert.Equal(2, _h.Backend.Of(Constants.GetConfigs).Count);

        // A gate of 0 would let a fetch out on each run, so a count that stays at 2 shows that
        // status 50 alone blocks it.
        _h.Db.Put(FeaturesTypes.FeaturesConfig, status: 50, tag1: "0");
        for (int minute = 0; minute < 10; minute++)
        {
            _h.App.APIScheduler();
            _h.Advance(60);
        }
        Assert.Equal(2, _h.Backend.Of(Constants.GetConfigs).Count);
    }

    [Fact]
    public void TheFetchSendsTheNewestWatermarkAndTheFlagAsText()
    {
        // Called directly, the fetch does not go through the throttle, so two in a row both reach
        // the backend. With no rows it sends the fixed 2001 watermark. With several it sends the
        // latest `updatedAt` among them, here that of the `POWER_UPS` row.
        _h.App.getFeaturesConfigFromCloud(false);
        _h.Db.Put(FeaturesTypes.ColorThemes, updatedAt: "2026-03-01 10:00:00");
        _h.Db.Put(FeaturesTypes.POWER_UPS, updatedAt: "2026-03-05 08:30:00");
        _h.App.getFeaturesConfigFromCloud(true);

        var calls = _h.Backend.Of(Constants.GetConfigs);
        Assert.All(calls, c => Assert.Equal(("configMgr", "GetConfigs"), (c.ManagerPath, c.SubType)));
        var first = JObject.Parse(calls[0].Body!);
        var second = JObject.Parse(calls[1].Body!);
        Assert.Equal(("2001-01-01 00:00:00", "False"), ((string)first["updatedAt"]!, (string)first["onlyDR"]!));
        Assert.Equal(("2026-03-05 08:30:00", "True"), ((string)second["updatedAt"]!, (string)second["onlyDR"]!));
    }

    [Fact]
    public void TheOfflineSchedulerRunStampsNothingSoTheNextRunTriesAgain()
    {
        _h.Db.Put(FeaturesTypes.FeaturesConfig, status: 100, tag1: "10", dt: AppHarness.Start.AddDays(-1));
        _h.Online = false;
        _h.App.APIScheduler();
        // Sixty-one seconds clear the scheduler's limit of one run a minute but not the row's
        // ten-minute gate. The second run can fetch only because the offline one left yesterday's
        // stamp in place.
        _h.Advance(61);
        _h.Online = true;
        _h.App.APIScheduler();

        Assert.Single(_h.Backend.Of(Constants.GetConfigs));
    }

    [Fact]
    public void AnotherSceneNameIsOnlyRecorded()
    {
        // This script is ready to run, so the empty `Executed` list shows that the scene name did
        // not start the script pass.
        _h.Db.Scripts.Add(new SqlsDef { id = "1", sqlOrder = "1", sqlText = "update MilestoneDef set offers=0", status = 1 });

        _h.App.currentScene("SHOP");

        Assert.Equal("SHOP", Globals.CurrentScene);
        Assert.Empty(_h.Backend.Calls);
        Assert.Empty(_h.Db.Executed);
        Assert.Equal(0, _h.Social.Inits);
    }

    [Fact]
    public void TheSplashStartsTheSocialSdkOnceAndReadsTheHouseProfile()
    {
        _h.Db.Put(FeaturesTypes.ZindleFbProfile, tag1: "house-user", tag2: "fb-42", tag3: "Tarvell");

        _h.App.currentScene("SPLASH");
        _h.App.currentScene("SPLASH");

        Assert.Equal(1, _h.Social.Inits);
        Assert.Equal(2, _h.Social.Activations); // the start's callback, then the second splash
        Assert.Equal(("house-user", "fb-42", "Tarvell"),
            (Globals.zindleProfile!.userId, Globals.zindleProfile.facebookId, Globals.zindleProfile.firstName));
    }

    [Fact]
    public void TheSocialScreenFreezesGameTimeWhileItCoversTheGame()
    {
        var host = new Tarvell.Engine.Core.HeadlessHost(_h.Clock);
        _h.App.GameTime = host.Time;
        _h.App.currentScene("SPLASH");

        // The splash installs this callback, so the scene has to come first. Its argument says
        // whether the game is visible: false sets the time scale to 0 and true brings it back to
        // 1.
        _h.Social.HideUnity!(false);
        Assert.Equal(0, host.Time.TimeScale);
        _h.Social.HideUnity!(true);
        Assert.Equal(1, host.Time.TimeScale);
    }

    [Fact]
    public void TheEndOfAGameRunsOnlyTheLocalScriptsInTheirOrderThenTheScheduler()
    {
        // The order key is text, so "10" sorts before "2" and script b runs before script a.
        // Script c has the lowest key but status 0, which keeps it from running at all.
        _h.Db.Scripts.AddRange(
        [
            new SqlsDef { id = "a", sqlOrder = "2", sqlText = "update MilestoneDef set offers=0", status = 1 },
            new SqlsDef { id = "b", sqlOrder = "10", sqlText = "delete from DailyRewardDef where year < 2020", status = 100 },
            new SqlsDef { id = "c", sqlOrder = "1", sqlText = "drop table UserProfile", status = 0 },
        ]);
        // A configuration row of the script type may carry SQL text from the network; it is never run.
        _h.Db.Put(FeaturesTypes.SqlsDef, tag1: "drop table UserProfile", tag2: "[{\"sqlText\":\"delete from IAPProductDef\"}]");
        // The end of a game reads this stored preference back into `Globals.ServerDateTime`, so it
        // has to be written before the scene name is passed.
        _h.Prefs.SetString(PrefsKeys.ServerDateTime, PreferenceDate.ToText(new DateTime(2026, 3, 9, 23, 0, 0)));

        _h.App.currentScene("GAME_END");

        Assert.Equal(["delete from DailyRewardDef where year < 2020", "update MilestoneDef set offers=0"], _h.Db.Executed);
        Assert.Equal(new DateTime(2026, 3, 9, 23, 0, 0), Globals.ServerDateTime);
        Assert.Single(_h.Backend.Of(Constants.GetConfigs));
    }

    [Fact]
    public void TheVideoButtonAndTheFreeMarksFollowRowZero()
    {
        Assert.False(_h.App.doShowRVInGame());
        Assert.False(_h.App.doShowFreeOnShop());

        // Each answer reads its own tag, and status -100 does not matter to either. The "x" in
        // `tag5` counts as off, like a missing row.
        _h.Db.Put(FeaturesTypes.REWARDED_ADS, status: -100, tag4: "1", tag5: "x");

        Assert.True(_h.App.doShowRVInGame());
        Assert.False(_h.App.doShowFreeOnShop());
    }

    /// <summary>
    /// The anonymous object takes its property name from the constant, and `GetName` returns that
    /// name. Renaming the constant would therefore change the sub type sent to the backend.
    /// </summary>
    [Fact]
    public void TheSubTypeIsTheNameOfTheConstant() =>
        Assert.Equal("SaveUserProfile", AppManager.GetName(new { Constants.SaveUserProfile }));
}
