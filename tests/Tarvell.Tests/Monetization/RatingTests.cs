/*
 * Tests the star rating dialog and the in-app review handler behind it. Five stars lead either to
 * the store page or, in a native dialog, to InAppReviewAndroid, which launches a review with
 * information it requested beforehand. ScriptedReview records both calls and keeps their
 * callbacks, so a test decides when and how each is answered. If no review sheet comes up within
 * ten seconds, the handler opens the store page, which is why several tests step eleven.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>A store review flow whose answers the test gives.</summary>
internal sealed class ScriptedReview : IInAppReview
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null until a request has been made, so a test must call initFlow before it answers through
    /// this.
    /// </summary>
    public Action<ReviewFlowInfo?>? PendingRequest;
    /// <summary>
    /// Takes null for a flow that ended without an error, or the error text.
    /// </summary>
    public Action<string?>? PendingLaunch;

    public void RequestReviewFlow(Action<ReviewFlowInfo?> onDone)
    {
        Calls.Add("request");
        PendingRequest = onDone;
    }

    public void LaunchReviewFlow(ReviewFlowInfo info, Action<string?> onDone)
    {
        Calls.Add("launch " + info.Id);
        PendingLaunch = onDone;
    }
}

[Collection(GlobalState.Name)]
public sealed class RatingTests : IDisposable
{
    private readonly MonetizationScene _scene = new();
    private readonly ScriptedReview _review = new();
    private readonly InAppReviewAndroid _handler;
    private int _closed;

    public RatingTests()
    {
        // The handler gets the scene's own OpenStorePage, so the pages it falls back to show up in
        // _scene.Opened together with those the dialog opens.
        _handler = _scene.StackNode.Parent!.Add(new InAppReviewAndroid(() => _review, _scene.Services.OpenStorePage));
        _scene.Host.Step();
    }

    public void Dispose()
    {
        // Destroying the handler also clears the static InAppReviewAndroid.instance, so the next
        // test does not meet it. One test has destroyed it already by this time, so a second call
        // has to be harmless.
        _handler.Destroy();
        _scene.Dispose();
    }

    /// <summary>
    /// A popupCount of 1 is stored as 2 after a rating. The kind is arbitrary, because the dialog
    /// records itself as APP_REVIEW whatever it is given.
    /// </summary>
    private RateUsScreen Open(bool isNative) =>
        _scene.Open<RateUsScreen>(ScreenType.RateUsScreen,
            new AdsPopupData { onPop = () => _closed++, isNative = isNative, popupObj = new PopUp { PopUpType = "anything", popupCount = 1 } }, 0.6f);

    /// <summary>The review information arrives before the player rates.</summary>
    private void ReviewReady()
    {
        _handler.initFlow();
        _review.PendingRequest!(new ReviewFlowInfo("info-1"));
    }

    /// <summary>
    /// Only five stars depend on isNative: false opens the store page, true launches the review
    /// with info-1. One to four stars just fill up and open nothing. The "isReview" mark is stored
    /// for every rating but four.
    /// </summary>
    public static TheoryData<int, bool, int, string[], string[], bool> Stars => new()
    {
        // stars, isNative, stars filled, pages opened, review calls, "isReview" stored
        { 1, false, 1, [], ["request"], true },
        { 2, true, 2, [], ["request"], true },
        { 3, false, 3, [], ["request"], true },
        { 3, true, 3, [], ["request"], true },
        { 4, false, 4, [], ["request"], false },
        { 4, true, 4, [], ["request"], false },
        { 5, false, 0, [MonetizationScene.AppStore], ["request"], true },
        { 5, true, 0, [], ["request", "launch info-1"], true },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void A_rating_is_recorded_and_led_on_by_its_stars(int stars, bool isNative, int filled, string[] opened, string[] reviewCalls, bool isReview)
    {
        ReviewReady();
        var dialog = Open(isNative);

        dialog.onBtnStarsClick(stars);

        Assert.Equal(filled, dialog.starImages.Count(star => star.Sprite == RateUsScreen.starSprite));
        // The count alone would accept any stars; this requires the filled ones to be the first in
        // the row, so 3 means indexes 0 to 2.
        Assert.All(dialog.starImages.Take(filled), star => Assert.Equal(RateUsScreen.starSprite, star.Sprite));
        Assert.Equal(opened, _scene.Opened);
        Assert.Equal(reviewCalls, _review.Calls);
        Assert.Equal(["NativeRate_" + stars, "NativeRate_Show"], _scene.Events);
        Assert.Equal(2, _scene.App.Prefs.GetInt(PrefsKeys.RatePopUp, 0));
        Assert.Equal(isReview, _scene.App.Prefs.GetInt(PrefsKeys.IsReview, 0) == 1);
        Assert.Equal(PopUpType.APP_REVIEW, _scene.App.Prefs.GetString(PrefsKeys.LastPopUpType));

        // Lower ratings leave the filled stars in view for a while: the dialog is still open at
        // 1.4 s and gone at 1.6 s.
        bool closesAtOnce = stars == 5;
        Assert.Equal(!closesAtOnce, _scene.IsOpen(ScreenType.RateUsScreen));
        _scene.Host.StepSeconds(1.4f);
        Assert.Equal(!closesAtOnce, _scene.IsOpen(ScreenType.RateUsScreen));
        _scene.Host.StepSeconds(0.2f);
        Assert.False(_scene.IsOpen(ScreenType.RateUsScreen));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_star_tapped_while_the_dialog_closes_records_nothing_more()
    {
        var dialog = Open(isNative: false);
        dialog.onBtnStarsClick(2);

        // Once two stars are given, neither a five-star tap nor the back key may count. The
        // missing NativeRatePopupDt key at the end shows that no cancel was stored.
        dialog.onBtnStarsClick(5);
        _scene.Host.Back();
        _scene.Host.StepSeconds(2f);

        Assert.Equal(["NativeRate_2", "NativeRate_Show"], _scene.Events);
        Assert.Empty(_scene.Opened);
        Assert.Equal(1, _closed);
        Assert.False(_scene.App.Prefs.HasKey(PrefsKeys.NativeRatePopupDt));
    }

    [Fact]
    public void Tapping_a_star_rates_through_the_button()
    {
        var dialog = Open(isNative: false);
        // Index 2 is the third star, so its button has to report 3.
        _scene.Host.Tap(dialog.starImages[2]);
        Assert.Equal(["NativeRate_3", "NativeRate_Show"], _scene.Events);
    }

    [Fact]
    public void The_back_key_records_a_cancel()
    {
        Open(isNative: false);

        _scene.Host.Back();

        Assert.Equal(["NativeRate_Cancel"], _scene.Events);
        Assert.Equal(_scene.App.Clock.Now, _scene.App.Prefs.GetDate(PrefsKeys.NativeRatePopupDt, DateTime.MinValue));
        Assert.False(_scene.IsOpen(ScreenType.RateUsScreen));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_second_showing_starts_with_empty_stars()
    {
        var dialog = Open(isNative: false);
        dialog.onBtnStarsClick(3);
        _scene.Host.StepSeconds(2f);

        dialog = Open(isNative: false);

        Assert.All(dialog.starImages, star => Assert.Equal(RateUsScreen.emptyStarSprite, star.Sprite));
        dialog.onBtnStarsClick(1);
        // The first showing was rated with 3, so one NativeRate_1 proves that the dialog takes a
        // rating again after reopening.
        Assert.Equal(1, _scene.App.Attribution.Names.Count(n => n == "NativeRate_1"));
    }

    [Fact]
    public void Five_stars_before_the_review_information_arrived_close_and_open_nothing()
    {
        _handler.initFlow();
        var dialog = Open(isNative: true);

        dialog.onBtnStarsClick(5);
        // The request is still unanswered, so there is nothing to launch. Eleven seconds outlast
        // the ten-second fallback, which must not have been started either.
        _scene.Host.StepSeconds(11f);

        Assert.False(_scene.IsOpen(ScreenType.RateUsScreen));
        Assert.Empty(_scene.Opened);
        Assert.Equal(["request"], _review.Calls);
    }

    [Fact]
    public void A_failed_request_keeps_no_information_and_a_second_init_asks_no_more()
    {
        _handler.initFlow();
        _review.PendingRequest!(null);
        // A failed request still counts as made: this second call sends none, and the handler
        // stays without information.
        _handler.initFlow();

        _handler.showNativeDialog(null);
        _scene.Host.StepSeconds(11f);

        Assert.Null(_handler.reviewInfo);
        Assert.Equal(["request"], _review.Calls);
        Assert.Empty(_scene.Opened);
    }

    /// <summary>
    /// A launch error opens the store page at once, and the ten-second wait must not add a second
    /// one. Otherwise lost focus is the sign that a sheet came up; an answer of null alone is not,
    /// so the page still follows after the wait.
    /// </summary>
    public static TheoryData<string, string?, bool, int, int> Launches => new()
    {
        // outcome, launch answer ("" = none yet), focus lost meanwhile, store pages before and after ten seconds
        { "launch error", "review service unavailable", false, 1, 1 },
        { "no sheet within ten seconds", "", false, 0, 1 },
        { "flow done without a sheet", null, false, 0, 1 },
        { "sheet shown", null, true, 0, 0 },
        { "sheet shown, flow still running", "", true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_store_page_opens_once_when_no_review_sheet_came_up(string _, string? answer, bool focusLost, int before, int after)
    {
        ReviewReady();

        _handler.showNativeDialog(null);
        Assert.True(_handler.isWaitingForDialog);
        if (focusLost)
        {
            _scene.Host.Pause();
            _scene.Host.Resume();
        }
        // For the empty answer the callback is not called at all, which leaves the flow running.
        if (answer != "") _review.PendingLaunch!(answer);
        // The pages are counted at 9.9 s and again at 11 s, on either side of the ten-second
        // limit.
        _scene.Host.StepSeconds(9.9f);
        Assert.Equal(before, _scene.Opened.Count());
        _scene.Host.StepSeconds(1.1f);

        Assert.Equal(after, _scene.Opened.Count());
        Assert.All(_scene.Opened, url => Assert.Equal(MonetizationScene.AppStore, url));
    }

    [Fact]
    public void After_a_launch_the_information_is_gone_and_a_second_launch_does_nothing()
    {
        ReviewReady();
        _handler.showNativeDialog(null);
        _review.PendingLaunch!(null);

        // The first launch used the information up, so this call finds none and no second "launch
        // info-1" is recorded.
        _handler.showNativeDialog(null);

        Assert.Null(_handler.reviewInfo);
        Assert.Equal(["request", "launch info-1"], _review.Calls);
    }

    [Fact]
    public void A_destroyed_handler_leaves_no_instance_and_no_late_store_page()
    {
        ReviewReady();
        _handler.showNativeDialog(null);

        _handler.Destroy();
        // The wait begun by the launch would have ended within these 11 s, so an empty list shows
        // that it went away with the handler.
        _scene.Host.StepSeconds(11f);

        Assert.Null(InAppReviewAndroid.instance);
        Assert.Empty(_scene.Opened);
    }
}
