/*
 * Checks what the app core tells its analytics and attribution services, and when. Analytics
 * events wait in Globals.firebasePendingEvtList until StartAnalytics has run and its readiness
 * check reports Available; events logged with true are also copied to attribution at once. The
 * other tests cover the attributes createAFEvent takes from the profile, the daily AppOpen event
 * and the events NewBlockUnlocked raises. Where a test never starts analytics, the pending list
 * itself shows what was logged.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class AnalyticsEventsTests
{
    private readonly AppHarness _h = new();

    [Fact]
    public void EventsBeforeReadinessAreQueuedAndFlushedInOrderWhileAttributionCopiesGoAtOnce()
    {
        // The second argument decides whether attribution gets a copy, so StartupMergesDone is
        // missing from its list but still takes its place in the analytics queue.
        _h.App.logAnalyticsEvents("Tutorial Skip", true);
        _h.App.logAnalyticsEvents("StartupMergesDone", false);
        _h.App.logAnalyticsEvents("LGE", true);
        Assert.Empty(_h.Analytics.Events);
        Assert.Equal(["Tutorial Skip", "LGE"], _h.Attribution.Names);

        _h.App.StartAnalytics();
        // Starting is not enough: until the check completes, an event still joins the end of the
        // queue.
        _h.App.logAnalyticsEvents("while the check runs", false);
        _h.Analytics.CompleteCheck(AnalyticsDependencyStatus.Available);

        Assert.Equal(["Tutorial Skip", "StartupMergesDone", "LGE", "while the check runs"], _h.Analytics.Events);
        Assert.Empty(Globals.firebasePendingEvtList!);
        Assert.Equal(_h.Profile.userId, _h.Analytics.UserId);
        Assert.Equal(_h.Profile.userId, _h.Crash.UserId);

        // Once ready, an event goes straight to the service and no longer passes through the
        // emptied list.
        _h.App.logAnalyticsEvents("Replay", true);
        Assert.Equal("Replay", _h.Analytics.Events[^1]);
        Assert.Equal(["Tutorial Skip", "LGE", "Replay"], _h.Attribution.Names);
    }

    [Fact]
    public void AFailedReadinessCheckKeepsEventsQueuedForTheRun()
    {
        _h.App.logAnalyticsEvents("OOM", false);
        _h.App.StartAnalytics();
        // A failed check must not drop or send anything. Events logged before and after it stay in
        // the list, and the status name goes to the log.
        _h.Analytics.CompleteCheck(AnalyticsDependencyStatus.UnavailableMissing);
        _h.App.logAnalyticsEvents("Replay", false);

        Assert.Empty(_h.Analytics.Events);
        Assert.Equal(["OOM", "Replay"], Globals.firebasePendingEvtList!);
        Assert.Contains(_h.Log, l => l.Contains("UnavailableMissing"));
    }

    [Fact]
    public void TheCrashlyticsNodeStartsAnalyticsWhenItsSceneStarts()
    {
        var host = new Tarvell.Engine.Core.HeadlessHost(_h.Clock);
        host.Engine.Scenes.Register("Splash", _ =>
        {
            var root = new Tarvell.Engine.Core.Node("SplashRoot");
            root.Add(new CrashlyticsInit(_h.App));
            return root;
        });
        _h.App.logAnalyticsEvents("queued", false);

        host.LoadScene("Splash");
        // The node asks for the check when its scene starts, so a frame has to run before there is
        // a check to complete.
        host.Step();
        _h.Analytics.CompleteCheck(AnalyticsDependencyStatus.Available);

        Assert.Equal(["queued"], _h.Analytics.Events);
    }

    [Fact]
    public void TheAttributionAttributesAreTwentyProfileFieldsInTheirOrder()
    {
        // The values all differ, so two fields swapped in createAFEvent would show up in the
        // comparison.
        var p = _h.Profile;
        (p.exp, p.stars, p.abTest, p.abTestId, p.adRev, p.drCount, p.hammer, p.iapRev, p.installVersion, p.ints) =
            (12, 340, "MergeAnim", "b", "0.25", 4, 3, "1.99", 205, 17);
        (p.isAddFree, p.isIAPUser, p.maxExp, p.rv, p.swap, p.undo, p.du, p.bomb, p.missile, p.x2) =
            (-100, 100, 15, 6, 2, 1, 5, 7, 8, 9);

        var values = _h.App.createAFEvent();

        // Keys are not always the field names: exp goes out as lvl and stars as cih. Numbers are
        // sent as text.
        Assert.Equal(
            [
                ("lvl", "12"), ("cih", "340"), ("abTest", "MergeAnim"), ("abTestId", "b"), ("adRev", "0.25"),
                ("drCount", "4"), ("hammer", "3"), ("iapRev", "1.99"), ("installVersion", "205"), ("ints", "17"),
                ("isAddFree", "-100"), ("isIAPUser", "100"), ("maxExp", "15"), ("rv", "6"), ("swap", "2"),
                ("undo", "1"), ("du", "5"), ("bomb", "7"), ("missile", "8"), ("x2", "9"),
            ],
            values.Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void WithoutAProfileTheAttributesAreEmptyAndTheFailureLogged()
    {
        // createAFEvent catches the failure itself and returns an empty list, so an event can
        // still be logged without a profile.
        Globals.userProfile = null;

        Assert.Empty(_h.App.createAFEvent());
        Assert.Contains(_h.Log, l => l.StartsWith("Exception in logAnalyticsEvents = "));
    }

    [Fact]
    public void AppOpenGoesOutOncePerCalendarDayAfterTheAdServicesAreUp()
    {
        // Nothing is sent and no date is stored, so the attempt does not use up the day's event.
        _h.App.syncUserSession(false); // ads not up yet
        Assert.Empty(_h.Attribution.Events);
        Assert.False(_h.Prefs.HasKey(PrefsKeys.LastAppOpenDate));

        _h.Ads.IsMediationInitialised = true;
        _h.Prefs.SetInt(PrefsKeys.NoOfBlocksOpen, 7);
        _h.App.syncUserSession(false);
        // The second call comes an hour later on the same date and adds nothing, so only one
        // AppOpen is recorded.
        _h.Advance(3600);
        _h.App.syncUserSession(false);
        Assert.Equal(["AppOpen"], _h.Attribution.Names);
        Assert.Equal("7", _h.Attribution.Value(0, "val2"));
        // The twenty profile attributes plus val2, which carries the count of opened blocks and
        // comes last.
        Assert.Equal(21, _h.Attribution.Events[0].Values.Count);
        Assert.Equal("val2", _h.Attribution.Events[0].Values[^1].Key);

        // The clock goes from 10:00 to 00:01 on the next date, about 14 hours. The event is due
        // again because the date changed, not because a full day passed.
        _h.Clock.Set(AppHarness.Start.Date.AddDays(1).AddMinutes(1)); // just after midnight
        _h.App.syncUserSession(false);
        Assert.Equal(["AppOpen", "AppOpen"], _h.Attribution.Names);
    }

    [Fact]
    public void AppOpenOnAFreshInstallCountsAsDueAndWithoutBlocksSaysZero()
    {
        _h.Ads.IsMediationInitialised = true;

        // With no stored date the event counts as due, and the current time is then stored as the
        // last one. A missing block count is sent as 0.
        _h.App.HandleAppOpenEvent();

        Assert.Equal("0", _h.Attribution.Value(0, "val2"));
        Assert.Equal(AppHarness.Start, _h.Prefs.GetDate(PrefsKeys.LastAppOpenDate, DateTime.MinValue));
    }

    /// <summary>
    /// The answer does not follow the size of the value: 0 and 9 have their own event, 8 and 21 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(22, true)]
    [InlineData(399, true)]
    [InlineData(30, true)]
    [InlineData(0, true)]
    [InlineData(8, false)]
    [InlineData(21, false)]
    public void BlocksWithTheirOwnEvent(int exp, bool logged) => Assert.Equal(logged, _h.App.doLogEventForBlock(exp));

    [Fact]
    public void AHighestBlockTwoAboveTheLastReportsBothValues()
    {
        (_h.Profile.exp, _h.Profile.maxExp, _h.Profile.score) = (10, 10, "5000");
        _h.Prefs.SetInt(PrefsKeys.NoOfBlocksOpen, 3);

        // The best goes from 10 to 12, so the skipped 11 is reported as well. Names carry the
        // power of two: 2 to the 11th is 2048 and to the 12th 4096. Events are sent kind by kind,
        // not block by block.
        _h.App.NewBlockUnlocked(12);

        Assert.Equal(["Block_Open_2048", "Block_Open_4096", "af_level_achieved", "af_level_achieved", "Block_Open", "Block_Open"],
            _h.Attribution.Names);
        Assert.Equal(["Block_Open_2048", "Block_Open_4096"], Globals.firebasePendingEvtList!);
        Assert.Equal(("11", "5000"), (_h.Attribution.Value(2, "af_level"), _h.Attribution.Value(2, "af_score")));
        Assert.Equal(2, _h.Attribution.Events[2].Values.Count);
        Assert.Equal("12", _h.Attribution.Value(3, "af_level"));
        Assert.Equal("11", _h.Attribution.Value(4, "lvl"));
        Assert.Equal("lvl", _h.Attribution.Events[4].Values[0].Key);
        Assert.Equal("12", _h.Attribution.Value(5, "lvl"));
        Assert.Equal((12, 12, 12, 12), (_h.Profile.exp, _h.Profile.maxExp, Globals.userSession.minLvl, Globals.userSession.maxLvl));
        // The counter goes from 3 to 4: it counts calls, not the two values reported.
        Assert.Equal(4, _h.Prefs.GetInt(PrefsKeys.NoOfBlocksOpen));
    }

    [Fact]
    public void ABlockBelowTheBestReportsOnlyBlockOpen()
    {
        (_h.Profile.exp, _h.Profile.maxExp) = (6, 15);

        // 7 is above the current 6 but below the best of 15, so exp moves while maxExp and the
        // session's highest level stay as they were.
        _h.App.NewBlockUnlocked(7);

        Assert.Equal(["Block_Open"], _h.Attribution.Names);
        // The list is still null and not empty, since it is only created when a first event has to
        // wait.
        Assert.Null(Globals.firebasePendingEvtList);
        Assert.Equal((7, 15, 0), (_h.Profile.exp, _h.Profile.maxExp, Globals.userSession.maxLvl));
        Assert.Equal(1, _h.Prefs.GetInt(PrefsKeys.NoOfBlocksOpen));
    }

    [Fact]
    public void LargeBlockValuesAreAbbreviatedInEventNames()
    {
        (_h.Profile.exp, _h.Profile.maxExp) = (13, 13);

        // 2 to the 14th is 16384, which the event name shortens to 16K.
        _h.App.NewBlockUnlocked(14);

        Assert.Equal(["Block_Open_16K"], Globals.firebasePendingEvtList!);
    }

    [Fact]
    public void ANewHighestWithoutItsOwnEventStillReportsTheLevel()
    {
        (_h.Profile.exp, _h.Profile.maxExp) = (7, 7);

        // 8 has no event of its own, but as a new best it must still send the level.
        _h.App.NewBlockUnlocked(8);

        Assert.Equal(["af_level_achieved", "Block_Open"], _h.Attribution.Names);
    }
}
