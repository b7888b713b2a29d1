/*
 * Tests the daily gift from the amount drawn to the diamonds credited. DailyGiftAmountTests calls
 * the application core directly with a random source fixed at either end of its range.
 * DailyGiftTests drives the real screen through DailyHarness: open it, choose a box, then claim,
 * watch a video or go back. Screens animate, so the helpers step the host after each tap, and the
 * checks compare stars, the gift's availability and the screen stack with the starting balance of
 * 300.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.App;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>A random source stuck at one end of its range.</summary>
internal sealed class EdgeRandom(bool highest) : Random
{
    /// <summary>
    /// NextDouble must stay below 1, so the top end is the largest double under 1.0 rather than 1.0
    /// itself.
    /// </summary>
    public override double NextDouble() => highest ? Math.BitDecrement(1.0) : 0.0;
}

[Collection(GlobalState.Name)]
public sealed class DailyGiftAmountTests
{
    /// <summary>
    /// A ready video moves the range from 60-90 to 145-220 at exp 20. With a video, exp 8 gives
    /// 125-200, so exp 20 lifts both ends by 20.
    /// </summary>
    [Theory]
    [InlineData(false, 20, false, 60)]
    [InlineData(false, 20, true, 90)]
    [InlineData(true, 8, false, 125)]
    [InlineData(true, 8, true, 200)]
    [InlineData(true, 20, false, 145)]
    [InlineData(true, 20, true, 220)]
    public void The_gift_spans_its_range_end_to_end_and_every_box_holds_it(bool video, int exp, bool highest, int amount)
    {
        var h = new AppHarness(random: new EdgeRandom(highest));
        h.Profile.exp = exp;

        var gifts = h.App.getDailyGifts(video);

        Assert.Equal(new[] { amount, amount, amount }, gifts.Select(g => g.itemQty));
    }
}

/// <summary>The daily gift on the application core, opened from Home and in a scene like the game's.</summary>
[Collection(GlobalState.Name)]
public sealed class DailyGiftTests : IDisposable
{
    private static readonly DateTime Tuesday = new(2026, 3, 10, 18, 0, 0);
    private readonly DailyHarness _h = new(Tuesday);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Home may open screens by itself, so they are closed first or they would cover the gift
    /// button. The 0.6 seconds let the gift's opening animation finish before a box is tapped.
    /// </summary>
    private DailyGiftScreen OpenFromHome()
    {
        _h.StartHomeSettled();
        _h.Host.Tap(_h.Home.Find("BtnDailyGift")!);
        _h.Host.StepSeconds(0.6f);
        return _h.Screen<DailyGiftScreen>(ScreenType.DailyGiftScreen)!;
    }

    /// <summary>
    /// Steps past the first part of the choosing animation, far enough for the claim buttons to be
    /// in their final state.
    /// </summary>
    private void Choose(DailyGiftScreen gift, int box)
    {
        _h.Host.Tap(gift.giftBtns[box]);
        _h.Host.StepSeconds(0.35f);
    }

    /// <summary>
    /// The raw stored text, or null when no gift day has been written, so a test can compare it
    /// before and after without parsing a date.
    /// </summary>
    private string? GiftDay => _h.Core.Prefs.GetString(PrefsKeys.DailyGiftDt, null!);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void What_the_videos_looked_like_at_opening_decides_both_the_amount_and_the_claim(bool atOpening, bool later)
    {
        _h.VideoReady = atOpening;
        var gift = OpenFromHome();
        int amount = gift.dailyGiftsList[0].itemQty;
        // Availability flips after the amount is drawn but before the box is chosen. The claim
        // button must still follow the opening state, or a player could be offered a video amount
        // without a video, or the reverse.
        _h.VideoReady = later;

        Choose(gift, 2);

        Assert.Equal(atOpening, gift.btnVideoClaim.Active);
        Assert.Equal(!atOpening, gift.claimBtn.Active);
        Assert.False(gift.bottomText.Active);
        // The two ranges do not overlap, so the amount alone shows which kind of gift was drawn.
        Assert.InRange(amount, atOpening ? 125 : 60, atOpening ? 200 : 90);
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), gift.coinsRewardText.Text);
    }

    [Fact]
    public void Whichever_box_is_chosen_the_amount_is_the_same_and_the_others_go()
    {
        var gift = OpenFromHome();
        Assert.All(gift.giftBtns, b => Assert.True(b.Interactable));
        var amounts = gift.dailyGiftsList.Select(g => g.itemQty).Distinct().ToList();
        Assert.Single(amounts);

        Choose(gift, 1);
        // With the 0.35 seconds inside Choose this makes 0.65 seconds, after which the scales and
        // positions are compared with their end values.
        _h.Host.StepSeconds(0.3f);

        Assert.All(gift.giftBtns, b => Assert.False(b.Interactable));
        Assert.Equal(new[] { 0f, 1f, 0f }, gift.giftBtns.Select(b => b.Scale.X));
        Assert.Equal(DailyGiftScreen.selectedBoxEndPos, gift.giftBtns[1].Position);
        Assert.Equal(DailyGiftScreen.rewardTextEndPos.Y, gift.coinsRewardText.Position.Y, 3);
        Assert.True(gift.spinnerImagesRect[1].Active);
        Assert.True(gift.particles.IsPlaying);
    }

    [Fact]
    public void Back_before_choosing_pays_nothing_and_leaves_the_gift_for_today()
    {
        var gift = OpenFromHome();
        // Taken after opening, so the later comparison shows that going back leaves the stored day
        // alone, whether or not one was set.
        var day = GiftDay;

        _h.Host.Back();
        _h.Host.StepSeconds(0.5f);

        Assert.Equal(300, _h.Profile.stars);
        Assert.Equal(day, GiftDay);
        Assert.True(_h.Core.App.isDailyGiftsAvailable());
        Assert.Equal(0, _h.Stack.stackCount);
    }

    [Fact]
    public void A_cancelled_video_closes_the_gift_without_paying()
    {
        _h.VideoReady = true;
        var gift = OpenFromHome();
        Choose(gift, 0);
        _h.Host.Tap(gift.btnVideoClaim);

        Assert.Equal(new[] { DailyGiftScreen.Placement }, _h.Videos.Placements);
        // Passing false reports a video that did not pay out. The stars stay at 300 and the gift
        // can be opened again the same day, though the DG_Availed_RV event is recorded all the
        // same.
        _h.Videos.Finish(false);
        _h.Host.StepSeconds(0.5f);

        Assert.Equal(300, _h.Profile.stars);
        Assert.True(_h.Core.App.isDailyGiftsAvailable());
        Assert.Null(_h.Screen<DailyGiftScreen>(ScreenType.DailyGiftScreen));
        Assert.Contains("DG_Availed_RV", _h.Core.Attribution.Names);
    }

    [Fact]
    public void A_claim_at_home_counts_the_home_counter_up_and_ends_on_the_profile()
    {
        var gift = OpenFromHome();
        var home = _h.Home;
        Choose(gift, 0);
        int amount = gift.dailyGiftsList[0].itemQty;
        _h.Host.Tap(gift.claimBtn);
        // No frame runs between the two taps, so the second one reaches the screen before any
        // closing animation could remove the button.
        _h.Host.Tap(gift.claimBtn); // a second press pays nothing more

        Assert.Equal(300 + amount, _h.Profile.stars);
        Assert.Equal(1, _h.Profile.drCount);
        Assert.False(_h.Core.App.isDailyGiftsAvailable());
        var collection = _h.Screen<DiamondsColletionScreen>(ScreenType.DiamondsColletionScreen)!;
        Assert.Equal(home.diaIcon.WorldPosition, collection.coinTargetPos);
        Assert.Equal(new System.Numerics.Vector2(100f, 100f), collection.coinRefSize);
        Assert.Same(home.diaText, collection.coinText);
        Assert.Contains("DG_Availed", _h.Core.Attribution.Names);

        // The counter's text is collected after every frame because the raised value shows only on
        // the way. For a gift of 70 the text must pass through 370 + 70 / 7 = 380 and end at 370.
        // The division is a whole-number one, so 75 also adds 10.
        var shown = new List<string>();
        // The limit of 90 frames keeps a stack that never empties from hanging the test; the stack
        // assertion that follows then fails instead.
        for (int frame = 0; frame < 90 && _h.Stack.stackCount > 0; frame++)
        {
            _h.Host.Step();
            shown.Add(home.diaText.Text);
        }

        Assert.Equal(0, _h.Stack.stackCount);
        // Counting starts from the credited total; the gift's close writes the stored total back.
        Assert.Contains((300 + amount + amount / 7).ToString(CultureInfo.InvariantCulture), shown);
        Assert.Equal((300 + amount).ToString("n0", CultureInfo.InvariantCulture), home.diaText.Text);
    }

    [Fact]
    public void In_the_game_the_diamonds_fly_to_the_head_up_display()
    {
        var hud = _h.StartBoardScene(withHud: true);
        // The board scene has no gift button, so the screen is pushed straight onto the stack.
        _h.Stack.pushScreen(ScreenType.DailyGiftScreen, new DailyGiftScreenData());
        _h.Host.StepSeconds(0.6f);
        var gift = _h.Screen<DailyGiftScreen>(ScreenType.DailyGiftScreen)!;
        Choose(gift, 1);
        _h.Host.Tap(gift.claimBtn);

        // The flight is on the stack as soon as the claim is tapped, before another frame. The
        // reference is kept because the screen can no longer be looked up once the stack empties.
        var flight = _h.Screen<DiamondsAnimScreen>(ScreenType.DiamondsAnimScreen)!;
        Assert.Same(gift.diamondImage, flight.source);
        Assert.Same(hud.icon, flight.destination);
        Assert.Same(hud.text, flight.diamondText);

        for (int frame = 0; frame < 90 && _h.Stack.stackCount > 0; frame++) _h.Host.Step();
        Assert.Equal(0, _h.Stack.stackCount);
        Assert.Same(flight, flight.mainPanel.Parent); // the flight's panel came home and leaves with it
        Assert.Equal(300 + gift.dailyGiftsList[0].itemQty, _h.Profile.stars);
    }

    [Fact]
    public void In_the_game_without_a_place_to_fly_to_the_gift_closes_after_the_credit()
    {
        // The display's nodes still exist in this scene, but the daily services answer null when
        // asked for them, which is the case under test.
        _h.StartBoardScene(withHud: false);
        var closed = 0;
        _h.Stack.pushScreen(ScreenType.DailyGiftScreen, new DailyGiftScreenData { onPop = () => closed++ });
        _h.Host.StepSeconds(0.6f);
        var gift = _h.Screen<DailyGiftScreen>(ScreenType.DailyGiftScreen)!;
        Choose(gift, 0);
        int amount = gift.dailyGiftsList[0].itemQty;

        _h.Host.Tap(gift.claimBtn);
        // With no flight to wait for, a single frame is enough for the gift to close and call
        // onPop once.
        _h.Host.Step();

        Assert.Equal(300 + amount, _h.Profile.stars);
        Assert.Equal(1, closed);
        Assert.Equal(0, _h.Stack.stackCount);
    }
}
