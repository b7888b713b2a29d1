/*
 * Checks the fortune wheel at two levels. The first class drives FortuneWheel alone, step by step,
 * for its amounts, its sector angles and the way it brakes. The second opens the screen from Home
 * through DailyHarness, with queued stop sectors, a video the test finishes or cancels, and a
 * settable clock. There a spin runs from the stop button through the video and the payment to the
 * resting wheel and its claim button. Those tests share static state, so they belong to the
 * GlobalState collection and dispose the harness after each test.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

public sealed class FortuneWheelRuleTests
{
    /// <summary>
    /// Amounts come in pairs, base plus and base minus one to four fifths. The fifths are truncated
    /// before they are added or taken away: for 3 they are 0.6, 1.2, 1.8 and 2.4, cut to 0, 1, 1
    /// and 2, which gives 3 and 3, 4 and 2, 4 and 2, 5 and 1.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 120, 80, 140, 60, 160, 40, 180, 20 })]
    [InlineData(155, new[] { 186, 124, 217, 93, 248, 62, 279, 31 })]
    [InlineData(3, new[] { 3, 3, 4, 2, 4, 2, 5, 1 })] // single-precision fifths, truncated
    public void The_eight_amounts_grow_and_shrink_by_fifths_of_the_base(int v, int[] amounts)
    {
        Assert.Equal(amounts, FortuneWheel.Amounts(v));
    }

    /// <summary>
    /// Sectors lie 45 degrees apart but do not follow the order of Amounts: 0 degrees pays 140, the
    /// third amount, and 90 degrees pays 120, the first. An angle that is no multiple of 45 pays
    /// the plain base.
    /// </summary>
    [Theory]
    [InlineData(90f, 120)]
    [InlineData(0f, 140)]
    [InlineData(315f, 60)]
    [InlineData(45f, 80)]
    [InlineData(180f, 180)]
    [InlineData(12.5f, 100)] // off the sectors
    public void A_stop_angle_pays_the_sector_under_the_needle(float angle, int paid)
    {
        Assert.Equal(paid, new FortuneWheel(100).AmountAt(angle));
    }

    [Fact]
    public void The_wheel_passes_its_stop_once_at_full_speed_brakes_for_a_turn_and_rests_on_it()
    {
        var wheel = new FortuneWheel(100);
        // Moves the wheel off zero first, so that the way to the stop is a known part turn: 180 -
        // 74 = 106 degrees.
        for (int i = 0; i < 37; i++) wheel.updateWheelAnim(); // about 74 degrees
        wheel.makeWheelStop(4); // 180 degrees

        int steps = 0, passesAtFullSpeed = 0;
        float travelled = 0f, last = wheel.currentAngle;
        // The step limit ends the loop if the wheel never rests; the IsStopped check below then
        // fails instead of the test hanging.
        while (!wheel.IsStopped && steps < 5000)
        {
            bool braking = wheel.doStop;
            wheel.updateWheelAnim();
            // Adding 360 before the remainder keeps a step across zero positive: from 359 to 1
            // counts as 2 degrees, not -358.
            travelled += (wheel.currentAngle - last + 360f) % 360f;
            last = wheel.currentAngle;
            // doStop turning true within a step marks the moment the wheel reaches its stop at
            // full speed and starts to brake; it must happen once.
            if (!braking && wheel.doStop) passesAtFullSpeed++;
            steps++;
        }

        Assert.True(wheel.IsStopped);
        Assert.Equal(180f, wheel.currentAngle);
        Assert.Equal(1, passesAtFullSpeed);
        Assert.InRange(travelled, 106f + 350f, 106f + 370f); // up to the stop, then one more turn
        Assert.True(wheel.speed < FortuneWheel.StartSpeed);
        // A resting wheel reports false and keeps its angle, however often it is stepped.
        Assert.False(wheel.updateWheelAnim());
        Assert.Equal(180f, wheel.currentAngle);
    }
}

/// <summary>The wheel opened from Home on the application core.</summary>
[Collection(GlobalState.Name)]
public sealed class FortuneWheelTests : IDisposable
{
    /// <summary>
    /// Eight in the evening, so the day's last second, 23:59:59, is 3 hours, 59 minutes and 59
    /// seconds away.
    /// </summary>
    private static readonly DateTime Tuesday = new(2026, 3, 10, 20, 0, 0);
    private readonly DailyHarness _h = new(Tuesday);

    public void Dispose() => _h.Dispose();

    private FortuneWheelScreen Open()
    {
        _h.StartHomeSettled();
        _h.Host.Tap(_h.Home.Find("BtnWheel")!);
        _h.Host.StepSeconds(0.6f);
        return _h.Screen<FortuneWheelScreen>(ScreenType.FortuneWheelScreen)!;
    }

    public static TheoryData<string, int> Frames => new()
    {
        { "60", 0 }, { "60", 3 }, { "60", 7 },
        { "144", 2 }, { "144", 5 },
        { "20", 1 }, { "20", 6 },
        { "jitter", 0 }, { "jitter", 4 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Whatever_the_frame_rate_the_wheel_rests_exactly_on_the_chosen_sector_and_pays_it_once(string frames, int sector)
    {
        var wheel = Open();
        // Queued before the stop button is tapped, so the spin takes this sector instead of
        // finding the queue empty.
        _h.WheelStops.Next.Enqueue(sector);
        // Seeded by the sector, so the jittered frames, 4 to 64 ms long, are the same on each run.
        var random = new Random(sector);
        float Delta() => frames switch
        {
            "144" => 1f / 144f,
            "20" => 1f / 20f,
            "jitter" => (float)(0.004 + random.NextDouble() * 0.06),
            _ => 1f / 60f,
        };
        for (int i = 0; i < 20; i++) _h.Host.Step(1, Delta());

        _h.Host.Tap(wheel.stopBtn);
        Assert.Equal(new[] { FortuneWheelScreen.Placement }, _h.Videos.Placements);
        _h.Videos.Finish(true);
        float angle = sector * 45f;
        // Read from the wheel's own rule, so the test does not depend on the base amount of the
        // day.
        int amount = wheel.wheel.AmountAt(angle);
        // The win is in the profile as soon as the video finishes, while the wheel still turns.
        // The same sum is checked again after the rest, which shows that stopping pays nothing
        // more.
        Assert.Equal(300 + amount, _h.Profile.stars);
        Assert.False(wheel.stopBtn.Active);

        float seconds = 0f;
        while (!wheel.claimBtn.Active && seconds < 30f)
        {
            float dt = Delta();
            _h.Host.Step(1, dt);
            seconds += dt;
        }
        // Further frames after the claim button appears would reveal a wheel that drifts off its
        // angle or pays a second time.
        for (int i = 0; i < 10; i++) _h.Host.Step(1, Delta());

        Assert.True(wheel.claimBtn.Active);
        Assert.Equal(angle, wheel.board.Rotation);
        Assert.Equal(amount, wheel.rewardQty);
        Assert.Equal(300 + amount, _h.Profile.stars);
        Assert.Equal(1, _h.Profile.drCount);
        Assert.False(_h.Core.App.isWheelAvailable());
        Assert.Contains("LuckyWheel", _h.Core.Attribution.Names);
    }

    [Fact]
    public void A_cancelled_video_leaves_the_wheel_turning_and_the_stop_offered()
    {
        var wheel = Open();
        _h.Host.Tap(wheel.stopBtn);
        _h.Videos.Finish(false);
        // Taken after the video is cancelled, so the later difference proves that the wheel still
        // turns.
        float before = wheel.board.Rotation;
        _h.Host.StepSeconds(0.5f);

        Assert.NotEqual(before, wheel.board.Rotation);
        Assert.True(wheel.stopBtn.Active && wheel.stopBtn.Interactable);
        Assert.Equal(300, _h.Profile.stars);
        Assert.True(_h.Core.App.isWheelAvailable());
    }

    [Fact]
    public void After_todays_spin_it_counts_down_each_second_to_the_days_last_second()
    {
        // Today's date under this key marks the spin as used, so the screen opens with its
        // countdown and a disabled stop button.
        _h.Core.Prefs.SetDate(PrefsKeys.DailyWheelDt, Tuesday.Date);
        _h.StartHomeSettled();
        _h.Home.OnBtnWheelClick();
        var wheel = _h.Screen<FortuneWheelScreen>(ScreenType.FortuneWheelScreen)!;
        Assert.Equal(FortuneWheelScreen.ComeBackText, wheel.lablTimerText.Text);
        Assert.Equal("03:59:59", wheel.timerText.Text);
        Assert.False(wheel.stopBtn.Interactable);

        // Just over a second, to land clear of the tick; with the next two seconds 3.01 s have
        // passed, and 59 becomes 56.
        _h.Host.StepSeconds(1.01f);
        Assert.Equal("03:59:58", wheel.timerText.Text);
        _h.Host.StepSeconds(2f);
        Assert.Equal("03:59:56", wheel.timerText.Text);
        Assert.True(wheel.board.Rotation > 0f); // it turns all the same
    }

    /// <summary>
    /// The edge of the countdown: at 23:59:59 nothing is left to count, so the text starts at zero
    /// and the next tick has to close the screen.
    /// </summary>
    [Fact]
    public void Opened_in_the_days_last_second_it_closes_instead_of_counting_below_zero()
    {
        _h.Clock.Set(Tuesday.Date.AddHours(23).AddMinutes(59).AddSeconds(59));
        _h.Core.Prefs.SetDate(PrefsKeys.DailyWheelDt, Tuesday.Date);
        _h.StartHomeSettled();
        _h.Home.OnBtnWheelClick();
        var wheel = _h.Screen<FortuneWheelScreen>(ScreenType.FortuneWheelScreen)!;
        Assert.Equal("00:00:00", wheel.timerText.Text);

        _h.Host.StepSeconds(1.2f);

        Assert.Null(_h.Screen<FortuneWheelScreen>(ScreenType.FortuneWheelScreen));
        Assert.Equal(0, _h.Stack.stackCount);
    }

    [Fact]
    public void Back_while_braking_keeps_the_win_and_home_collects_it_into_the_counter()
    {
        var wheel = Open();
        _h.WheelStops.Next.Enqueue(2); // 90 degrees: 120
        _h.Host.Tap(wheel.stopBtn);
        _h.Videos.Finish(true);
        // Long enough to be under way, too short to rest: the claim button is still hidden when
        // Back is pressed.
        _h.Host.StepSeconds(0.5f);
        Assert.False(wheel.claimBtn.Active);

        _h.Host.Back();

        // The profile already holds 300 + 120, while Home's counter gets there only through the
        // collection screen, which needs the counter's icon position, size and text to aim at.
        Assert.Equal(420, _h.Profile.stars);
        var collection = _h.Screen<DiamondsColletionScreen>(ScreenType.DiamondsColletionScreen)!;
        Assert.Equal(120, collection.coinsAdded);
        Assert.Equal(_h.Home.diaIcon.WorldPosition, collection.coinTargetPos);
        Assert.Equal(_h.Home.diaIcon.Size, collection.coinRefSize);
        Assert.Same(_h.Home.diaText, collection.coinText);

        // Gives the collection up to 90 frames to close itself; the checks after it fail if it
        // stays open.
        for (int frame = 0; frame < 90 && _h.Stack.stackCount > 0; frame++) _h.Host.Step();
        Assert.Equal(0, _h.Stack.stackCount);
        Assert.Equal("420", _h.Home.diaText.Text);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Fact]
    public void Closing_without_a_win_plays_no_collection()
    {
        _h.StartHomeSettled();
        _h.Home.OnBtnWheelClick();
        _h.Host.StepSeconds(0.6f);
        _h.Host.Back();
        _h.Host.Step();
        Assert.Equal(0, _h.Stack.stackCount);
    }
}
