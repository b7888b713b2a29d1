/*
 * Drives the daily reward screen through claims, missed days, the midnight countdown, the doubling
 * video and the events it reports. Tests move the harness clock by hand between openings, then use
 * Open, ClaimToday and CloseAll to go from Home to the reward and back. The harness also plays the
 * ad side: VideoReady says whether a video can be offered, and Videos.Finish ends the one that was
 * started. VideoReady is set before StartHome where the reward should open by itself, and those
 * tests must allow for a screen they did not open.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>The daily reward opened from the home screen on the application core, day by day on a fake clock.</summary>
[Collection(GlobalState.Name)]
public sealed class DailyRewardTests : IDisposable
{
    private static readonly DateTime Monday = new(2026, 3, 9, 10, 0, 0);
    private readonly DailyHarness _h = new(Monday);

    public void Dispose() => _h.Dispose();

    private DailyRewardManager Open()
    {
        _h.Host.Tap(_h.Home.dailyReward);
        _h.Host.StepSeconds(0.6f);
        // Screen gives null when the reward is not open. The ! only quiets the compiler, so such a
        // failure shows at the caller's first use of the result.
        return _h.Screen<DailyRewardManager>(ScreenType.DailyRewardManager)!;
    }

    /// <summary>
    /// Back closes the top screen, so a claim dialog goes before the reward under it. The 0.4 s
    /// lets each one finish closing before the count is read again.
    /// </summary>
    private void CloseAll()
    {
        while (_h.Stack.stackCount > 0)
        {
            _h.Host.Back();
            _h.Host.StepSeconds(0.4f);
        }
    }

    /// <summary>Opens the reward, claims the day's diamonds and closes again; returns what was credited.</summary>
    private int ClaimToday()
    {
        // Measuring the change in stars, not reading a label, makes a tap that claims nothing
        // return 0, as on a second try the same day.
        int before = _h.Profile.stars;
        var screen = Open();
        _h.Host.Tap(screen.btnClaim);
        _h.Host.StepSeconds(0.6f);
        int credited = _h.Profile.stars - before;
        CloseAll();
        return credited;
    }

    private InfoDialog? Dialog => _h.Screen<InfoDialog>(ScreenType.InfoDialog);

    [Fact]
    public void A_new_player_is_offered_day_one_and_can_claim_it()
    {
        _h.StartHome();
        var screen = Open();

        Assert.Equal(0, screen.currentRewardIndex);
        Assert.True(screen.btnClaim.Active && screen.btnClaim.Interactable);
        Assert.True(screen.animationsImageList[0].Active);
        Assert.Equal("300", screen.totalDiamondsText.Text);

        _h.Host.Tap(screen.btnClaim);
        _h.Host.StepSeconds(0.6f);

        // The new player's 300 plus 50 for day one.
        Assert.Equal(350, _h.Profile.stars);
        Assert.Equal("350", screen.totalDiamondsText.Text);
        Assert.Equal(DailyRewardManager.ClaimTitle, Dialog!.title!.Text);
        Assert.Contains("+50 ", Dialog.infoText.Text);
        Assert.Equal(1, _h.Core.Prefs.GetInt(PrefsKeys.NoOfDRAvail));
        Assert.False(screen.btnClaim.Active);
        // Once the day is claimed, the countdown takes the place of the button.
        Assert.True(screen.timerRun);
    }

    [Fact]
    public void Claims_on_consecutive_days_climb_to_300_and_stay_there()
    {
        _h.StartHome();
        var credited = new List<int>();
        for (int day = 0; day < 7; day++)
        {
            // AddDays keeps the time at 10:00, so the openings fall on seven calendar days in a
            // row.
            _h.Clock.Set(Monday.AddDays(day));
            credited.Add(ClaimToday());
        }
        // The pay rises by 50 a day to 200, jumps to 300 on day five and stays there. A row that
        // wrapped round would show 50 again on day six.
        Assert.Equal(new[] { 50, 100, 150, 200, 300, 300, 300 }, credited);
    }

    [Fact]
    public void A_missed_day_starts_the_row_again_though_the_stored_day_waits_for_the_claim()
    {
        _h.StartHome();
        ClaimToday();
        _h.Clock.Set(Monday.AddDays(1));
        ClaimToday();

        _h.Clock.Set(Monday.AddDays(3)); // Thursday: Wednesday was missed
        var screen = Open();
        // Opening works out index 0 from the gap but writes nothing: the stored day is still 2,
        // from Tuesday's claim.
        Assert.Equal(0, screen.currentRewardIndex);
        Assert.Equal(2, _h.Core.Prefs.GetInt(DailyRewardCalendar.currentDailyRewardKey));
        CloseAll();

        Assert.Equal(50, ClaimToday());
        // The claim is what writes the restart, taking the stored day from 2 to 1.
        Assert.Equal(1, _h.Core.Prefs.GetInt(DailyRewardCalendar.currentDailyRewardKey));
    }

    [Fact]
    public void Days_are_calendar_days_not_24_hours()
    {
        _h.Clock.Set(Monday.Date.AddHours(23).AddMinutes(59));
        _h.StartHome();
        Assert.Equal(50, ClaimToday());

        // Only two minutes after the first claim, but past midnight, so day two's 100 is due.
        _h.Clock.Set(Monday.Date.AddDays(1).AddMinutes(1));
        Assert.Equal(100, ClaimToday());
        Assert.Equal(0, ClaimToday()); // the same day again
    }

    [Fact]
    public void The_countdown_runs_to_midnight_and_then_offers_the_next_day()
    {
        // Two seconds before midnight, the 00:00:02 expected in the countdown below.
        _h.Clock.Set(Monday.Date.AddHours(23).AddMinutes(59).AddSeconds(58));
        _h.StartHome();
        var screen = Open();
        _h.Host.Tap(screen.btnClaim);
        _h.Host.StepSeconds(0.3f);
        Assert.Equal("Next reward in\n00:00:02", screen.timerText.Text);
        Assert.False(screen.btnClaim.Active);
        _h.Host.Back(); // the claim dialog
        _h.Host.StepSeconds(0.4f);

        // Just past midnight. The screen is still open and has to notice the new day in its own
        // frames, without being reopened.
        _h.Clock.Set(Monday.Date.AddDays(1).AddSeconds(0.1));
        _h.Host.StepSeconds(0.3f);

        Assert.False(screen.timerRun);
        Assert.False(screen.timerText.Active);
        Assert.True(screen.btnClaim.Active);
        Assert.Equal(1, screen.currentRewardIndex);
    }

    [Fact]
    public void A_doubled_day_three_pays_300_after_the_video()
    {
        // Set before Home starts, this makes the reward open by itself, so that screen has to be
        // closed before ClaimToday can open it from Home.
        _h.VideoReady = true;
        _h.StartHome();
        _h.Host.StepSeconds(1.2f);
        CloseAll(); // the reward that opened by itself
        ClaimToday();
        _h.Clock.Set(Monday.AddDays(1));
        ClaimToday();
        _h.Clock.Set(Monday.AddDays(2));
        // Read after the 50 and 100 of the first two days, so the difference is day three alone:
        // 150 x 2 = 300.
        int before = _h.Profile.stars;
        var screen = Open();
        Assert.True(screen.btnClaim2x.Active && screen.btnClaim2x.Interactable);
        Assert.Equal("x2", screen.btnClaim2xText.Text);

        _h.Host.Tap(screen.btnClaim2x);
        // The plain claim locks as soon as the video is chosen, so the same day cannot be paid
        // both ways.
        Assert.False(screen.btnClaim.Interactable);
        _h.Host.StepSeconds(0.25f);
        Assert.Equal(new[] { DailyRewardManager.Placement }, _h.Videos.Placements);
        _h.Videos.Finish(true);
        _h.Host.StepSeconds(0.6f);

        Assert.Equal(before + 300, _h.Profile.stars);
        Assert.Contains("+300 ", Dialog!.infoText.Text);
        var multi = _h.Core.Attribution.Events.Last(e => e.Name == "DR");
        // val1 is the doubled amount and val2 the day counted from one, so index 2 is reported as
        // 3.
        Assert.Equal(("multi", "300", "3"), (Value(multi, "dis"), Value(multi, "val1"), Value(multi, "val2")));
    }

    [Fact]
    public void A_cancelled_video_pays_nothing_offers_the_video_again_and_keeps_the_claim_disabled()
    {
        _h.VideoReady = true;
        _h.StartHome();
        _h.Host.StepSeconds(1.2f);
        var screen = _h.Screen<DailyRewardManager>(ScreenType.DailyRewardManager)!; // opened by itself
        Assert.NotNull(screen);

        _h.Host.Tap(screen.btnClaim2x);
        _h.Host.StepSeconds(0.25f);
        _h.Videos.Finish(false);
        _h.Host.Step();

        // The starting balance, untouched.
        Assert.Equal(300, _h.Profile.stars);
        Assert.True(screen.btnClaim2x.Active && screen.btnClaim2x.Interactable);
        // The claim button stays visible but locked after a cancelled video, so Active and
        // Interactable have to be checked apart.
        Assert.True(screen.btnClaim.Active);
        Assert.False(screen.btnClaim.Interactable);
        Assert.Null(Dialog);

        // Takes the readiness away before the handler runs, to show that an offer already made is
        // not withdrawn.
        _h.VideoReady = false;
        screen.onVideoAdloaded(); // the button is already offered: nothing changes
        Assert.True(screen.btnClaim2x.Interactable);
    }

    [Fact]
    public void The_DR_event_carries_the_profile_and_what_happened()
    {
        _h.StartHome();
        var screen = Open();
        _h.Host.Tap(screen.btnClaim);
        _h.Host.StepSeconds(0.6f);
        CloseAll();

        var events = _h.Core.Attribution.Events.Where(e => e.Name == "DR").ToList();
        // One event comes from the claim and one from closing the reward, which is why CloseAll
        // has to run before the events are read.
        Assert.Equal(2, events.Count);
        Assert.Equal(("claim", "50", "1"), (Value(events[0], "dis"), Value(events[0], "val1"), Value(events[0], "val2")));
        // Closing reports zeros even though the day was claimed; the amount and day belong to the
        // claim event.
        Assert.Equal(("close", "0", "0"), (Value(events[1], "dis"), Value(events[1], "val1"), Value(events[1], "val2")));
        Assert.Equal("lvl", events[0].Values[0].Key);
        // The position of the keys is checked too: the profile values start with lvl, and these
        // three come last.
        Assert.Equal(new[] { "dis", "val1", "val2" }, events[0].Values.TakeLast(3).Select(v => v.Key));
    }

    [Fact]
    public void A_video_that_loads_later_is_offered_only_while_the_day_is_unclaimed()
    {
        _h.StartHome();
        var screen = Open();
        Assert.False(screen.btnClaim2x.Active);
        Assert.Equal("Loading...", screen.btnClaim2xText.Text);

        // The open screen hears of the video through the published event, so the flag has to be
        // true before that.
        _h.VideoReady = true;
        EventBusManager.publishEvent(EvtType.VideoAdLoaded);
        Assert.True(screen.btnClaim2x.Active && screen.btnClaim2x.Interactable);

        _h.Host.Tap(screen.btnClaim);
        _h.Host.StepSeconds(0.6f);
        // The same event with a video still ready, but the day is now claimed, so the button must
        // stay hidden.
        EventBusManager.publishEvent(EvtType.VideoAdLoaded);
        Assert.False(screen.btnClaim2x.Active);
    }

    /// <summary>
    /// Single throws when the key is missing or occurs twice, so each lookup also checks that the
    /// key is unique in the event.
    /// </summary>
    private static string Value((string Name, List<KeyValuePair<string, string>> Values) e, string key) =>
        e.Values.Single(v => v.Key == key).Value;
}
