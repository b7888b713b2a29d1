/*
 * Tests the promotional pop-up: what each kind shows, where its OK button leads, and what is
 * recorded when it closes. A test opens a pop-up through Open, taps buttons by name and steps the
 * host past the delays, then reads the outcome from the scene's events, opened pages and
 * preferences, from the recorded shares and from the close counter. The share kind has a second
 * path: with a reward defined and not yet claimed, the pop-up stays open after the share and
 * offers a claim button.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Social.Sharing;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>
/// xUnit builds a new instance for each test, so the scene, the recorded shares and the close
/// counter start fresh. The share services and the data folder are static, so the collection keeps
/// these tests from running alongside the others in it.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class PromoPopUpTests : IDisposable
{
    private readonly MonetizationScene _scene = new();
    private readonly RecordingShareSheet _shares = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-promo-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Counts the onPop calls. Tests compare it with exactly 1, so a pop-up that reports its
    /// closing twice fails just like one that stays silent.
    /// </summary>
    private int _closed;

    public PromoPopUpTests()
    {
        Directory.CreateDirectory(_folder);
        // The share picture is written under this path, so the unique folder makes each test start
        // without one.
        DataFolder.Path = _folder;
        SocialServices.Current = new SocialServices { Sheet = _shares };
    }

    public void Dispose()
    {
        _scene.Dispose();
        // Takes the recording share sheet out of the static, where it would otherwise still be in
        // place for later tests.
        SocialServices.Current = new SocialServices();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string SharePicture => Path.Combine(_folder, GameSharePicture.FileName);

    /// <summary>
    /// The kind is worked into the title and message so that the expected texts follow from it. A
    /// popupCount of 2 means two earlier showings, so the stored count comes out as 3.
    /// </summary>
    private static PopUp PopUpOf(string kind) => new()
    {
        PopUpType = kind, Title = "Title of " + kind, Message = "Message of " + kind, BtnOkText = "Go", popupCount = 2,
    };

    private AdsPopup Open(string kind) => Open(PopUpOf(kind));

    /// <summary>
    /// The pop-up writes BtnOkPressed and BtnCancelPressed into the very object passed here, so a
    /// test that needs those flags has to keep its own reference to it.
    /// </summary>
    private AdsPopup Open(PopUp popUp) =>
        _scene.Open<AdsPopup>(ScreenType.AdsPopup, new AdsPopupData { onPop = () => _closed++, popupObj = popUp }, 0.6f);

    /// <summary>
    /// Stores a reward list with a single entry of type 60; for 300 its message reads "+300
    /// Diamonds". Call it before Open, since the reward layout is expected to be in place as soon
    /// as the pop-up is up.
    /// </summary>
    private void DefineShareReward(int hints) =>
        _scene.App.Db.Put(FeaturesTypes.RewardDef, tag1: "[{\"type\":60,\"hints\":" + hints + ",\"msg\":\"+" + hints + " Diamonds\"}]");

    /// <summary>
    /// The button acts 0.2 s after the tap, so 0.25 s covers the delay and leaves 0.05 s on the
    /// clock, which the timings of the share tests count in.
    /// </summary>
    private void TapOk()
    {
        _scene.Host.Tap("BtnOk");
        _scene.Host.StepSeconds(0.25f);
    }

    [Fact]
    public void The_pop_up_shows_the_cores_texts()
    {
        var popup = Open(PopUpType.APP_REVIEW);
        Assert.Equal(("Title of POPUP_APP_REVIEW", "Message of POPUP_APP_REVIEW", "Go"), (popup.titleText.Text, popup.msgText.Text, popup.btnText.Text));
        Assert.Equal(150f, popup.dialogPanel.Position.Y);
    }

    /// <summary>
    /// A kind the game does not know takes the share icon but otherwise acts like a rating: it
    /// opens the store page and closes. It sends no event, which the null stands for.
    /// </summary>
    [Theory]
    [InlineData(PopUpType.APP_REVIEW, "rateUsSprite", "Review_Popup")]
    [InlineData("SOMETHING_NEW", "shareSprite", null)]
    public void Rating_kinds_open_the_store_page_and_close(string kind, string icon, string? evt)
    {
        var popup = Open(kind);
        Assert.Equal(icon, popup.iconImage.Sprite);

        TapOk();

        Assert.Equal([MonetizationScene.AppStore], _scene.Opened);
        Assert.False(_scene.IsOpen(ScreenType.AdsPopup));
        Assert.Equal(1, _closed);
        Assert.Equal(evt == null ? [] : new[] { evt }, _scene.Events);
        Assert.Equal(kind, _scene.App.Prefs.GetString(PrefsKeys.LastPopUpType));
        Assert.Equal(3, _scene.App.Prefs.GetInt(kind, 0)); // shown twice before, now a third time
    }

    [Fact]
    public void On_android_the_rating_kind_opens_the_android_store_page()
    {
        // The platform is given at construction, so this test needs a scene of its own; with code
        // 100 the same kind leads to the Play Store page and not the App Store one.
        using var android = new MonetizationScene(platformCode: 100);
        android.Stack.pushScreen(ScreenType.AdsPopup, new AdsPopupData { popupObj = PopUpOf(PopUpType.APP_REVIEW) });
        android.Host.StepSeconds(0.6f);
        android.Host.Tap("BtnOk");
        android.Host.StepSeconds(0.25f);
        Assert.Equal([MonetizationScene.PlayStore], android.Opened);
    }

    [Fact]
    public void The_sign_in_kind_opens_the_sign_in_screen_and_closes_with_it()
    {
        var popup = Open(PopUpType.FB_LOGIN);
        Assert.Equal("fbSprite", popup.iconImage.Sprite);
        // Set to true by hand, so that the false at the end proves the flag was worked out again
        // after the sign-in.
        UIGlobals.isDeveloperUser = true;

        _scene.Host.Tap("BtnOk");
        _scene.Host.StepSeconds(0.1f);
        Assert.False(_scene.IsOpen(ScreenType.FBScreen)); // a fifth of a second after the tap
        _scene.Host.StepSeconds(0.6f);
        // The sign-in starts at once; here nobody can sign in, so its failure message stands on top.
        Assert.True(_scene.IsOpen(ScreenType.FBScreen));
        Assert.Equal(["FB_Login_PopUp"], _scene.Events);

        // A single back key on that message is enough to bring down the pop-up beneath it as well.
        _scene.Host.Back();

        Assert.False(_scene.IsOpen(ScreenType.AdsPopup));
        Assert.Equal(1, _closed);
        Assert.False(UIGlobals.isDeveloperUser); // refreshed after the sign-in: no developer here
    }

    [Fact]
    public void The_ad_free_kind_opens_the_ad_free_screen_over_the_staying_pop_up_and_both_close_together()
    {
        var popup = Open(PopUpType.ADFREE);
        Assert.Equal("adFreeSprite", popup.iconImage.Sprite);

        TapOk();
        _scene.Host.StepSeconds(1.1f);
        Assert.Equal(ScreenType.AdFreeSubscriptionScreen, _scene.Top);
        Assert.True(_scene.IsOpen(ScreenType.AdsPopup));
        // The closing is reported only when the upper screen goes too: 0 here, 1 after the back
        // key.
        Assert.Equal(0, _closed);
        Assert.Equal(["AdFree_Popup"], _scene.Events);

        _scene.Host.Back();

        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.Equal(1, _closed);
    }

    [Theory]
    [InlineData("dismiss button")]
    [InlineData("back key")]
    public void Dismissing_reports_cancel_records_the_showing_and_sends_no_event(string how)
    {
        var popUp = PopUpOf(PopUpType.ADFREE);
        Open(popUp);

        if (how == "back key") _scene.Host.Back();
        else _scene.Host.Tap("BtnNoThanks");

        Assert.True(popUp.BtnCancelPressed);
        Assert.False(popUp.BtnOkPressed);
        Assert.Empty(_scene.Events);
        Assert.Equal(PopUpType.ADFREE, _scene.App.Prefs.GetString(PrefsKeys.LastPopUpType));
        Assert.False(_scene.IsOpen(ScreenType.AdsPopup));
        Assert.Equal(1, _closed);
        Assert.Empty(_scene.Opened);
    }

    [Fact]
    public void A_second_tap_on_ok_acts_no_more()
    {
        Open(PopUpType.APP_REVIEW);

        // Both taps land before the 0.2 s delay has run out, so the second must be turned away at
        // the tap itself and not because the pop-up has already closed.
        _scene.Host.Tap("BtnOk");
        _scene.Host.Tap("BtnOk");
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(["Review_Popup"], _scene.Events);
        Assert.Single(_scene.Opened);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_share_reward_shows_its_amount_instead_of_the_icon_and_message()
    {
        DefineShareReward(300);
        var popup = Open(PopUpType.SHARE);

        Assert.True(popup.offersShareReward);
        Assert.False(popup.iconImage.Active);
        Assert.True(popup.rewardedShareLayout.Active);
        Assert.Equal("+300", popup.rewardQtyText.Text);
        Assert.Equal("", popup.msgText.Text);
        // The spinner makes a quarter turn backwards in 2.5 s, which is 36 degrees per second. The
        // last argument of the assertion rounds to whole degrees, so small errors from the frame
        // steps do not matter.
        float turned = popup.spinnerImageRect.Rotation;
        _scene.Host.StepSeconds(2.5f);
        Assert.Equal(-90f, popup.spinnerImageRect.Rotation - turned, 0);
    }

    [Fact]
    public void Without_a_background_switch_the_claim_appears_four_seconds_after_the_share_and_pays_once()
    {
        DefineShareReward(300);
        var popup = Open(PopUpType.SHARE);
        int before = _scene.App.Profile.stars;

        TapOk();
        Assert.True(popup.isRewardPending);
        _scene.Host.StepSeconds(3.7f); // 3.75 s after the share, which went out 0.2 s after the tap
        Assert.False(popup.claimBtn.Active);
        // Now 3.75 + 0.4 = 4.15 s have passed since the share, just beyond the four seconds.
        _scene.Host.StepSeconds(0.4f);
        Assert.True(popup.claimBtn.Active);
        Assert.False(popup.noThanksBtn.Active || popup.shareBtn.Active);
        Assert.True(_scene.IsOpen(ScreenType.AdsPopup));

        // Called twice with no step between, so the second call comes before any closing delay can
        // run; the stars must rise by 300 and not by 600.
        popup.onBtnClaimClick();
        popup.onBtnClaimClick();
        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(before + 300, _scene.App.Profile.stars);
        // A stored 100 marks the share reward as claimed, and a pop-up opened after that offers
        // plain sharing.
        Assert.Equal(100, _scene.App.Prefs.GetInt(PrefsKeys.RewardOnShare, 0));
        Assert.Equal(("REWARD", "You have been rewarded with 300 Diamonds."), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        _scene.Host.Back();
        Assert.Equal(0, _scene.Stack.stackCount);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Coming_back_from_the_share_sheet_makes_the_reward_claimable_at_once()
    {
        DefineShareReward(300);
        var popup = Open(PopUpType.SHARE);
        TapOk();

        // Pause and resume play the share sheet coming up and going away. Hardly more than 0.05 s
        // has passed since the share, so the four-second wait cannot be what brings the claim
        // button.
        _scene.Host.Pause();
        _scene.Host.Step();
        Assert.False(popup.claimBtn.Active);
        _scene.Host.Resume();

        Assert.True(popup.claimBtn.Active);
        Assert.False(popup.noThanksBtn.Active);
    }

    [Fact]
    public void Leaving_the_window_without_a_share_pending_changes_nothing()
    {
        DefineShareReward(300);
        var popup = Open(PopUpType.SHARE);

        // The same pause and resume, but with no tap on OK before it; the 5 s that follow outlast
        // the four-second wait too.
        _scene.Host.Pause();
        _scene.Host.Resume();
        _scene.Host.StepSeconds(5f);

        Assert.False(popup.claimBtn.Active);
        Assert.True(popup.shareBtn.Active);
    }

    /// <summary>
    /// Two ways to the same plain pop-up: no reward is defined, or one is defined but 100 is
    /// already stored under RewardOnShare.
    /// </summary>
    [Theory]
    [InlineData("no share reward is defined", false, false)]
    [InlineData("the share reward was claimed before", true, true)]
    public void A_plain_share_pop_up_shows_the_share_icon_and_closes_after_its_share(string _, bool defineReward, bool claimedBefore)
    {
        if (defineReward) DefineShareReward(300);
        if (claimedBefore) _scene.App.Prefs.SetInt(PrefsKeys.RewardOnShare, 100);
        var popup = Open(PopUpType.SHARE);

        Assert.False(popup.offersShareReward);
        Assert.Equal("shareSprite", popup.iconImage.Sprite);
        Assert.True(popup.iconImage.Active);
        Assert.False(popup.rewardedShareLayout.Active);
        Assert.Equal("Message of POPUP_SHARE", popup.msgText.Text);

        TapOk();
        _scene.Host.StepSeconds(5f);

        Assert.False(_scene.IsOpen(ScreenType.AdsPopup));
        Assert.False(popup.claimBtn.Active);
        Assert.Equal(1, _closed);
        Assert.Equal(["Share_PopUp"], _scene.Events);
    }

    [Fact]
    public void A_reward_withdrawn_before_the_claim_pays_nothing_and_leaves_the_next_share_paying()
    {
        DefineShareReward(300);
        var popup = Open(PopUpType.SHARE);
        int before = _scene.App.Profile.stars;
        TapOk();
        _scene.Host.StepSeconds(4f);
        // The claim button is due by now, 4.05 s after the share. Removing the definition only at
        // this point shows that the claim looks the reward up again and does not pay an amount
        // remembered from opening.
        _scene.App.Db.Remove(FeaturesTypes.RewardDef);

        popup.onBtnClaimClick();
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(before, _scene.App.Profile.stars);
        // With the claimed mark unset, a later share can still earn a reward once one is defined
        // again.
        Assert.False(_scene.App.Prefs.HasKey(PrefsKeys.RewardOnShare));
        Assert.Null(_scene.Info);
        Assert.False(_scene.IsOpen(ScreenType.AdsPopup));
    }

    [Fact]
    public void A_closed_share_pop_up_shows_no_late_claim_when_opened_again()
    {
        DefineShareReward(300);
        Open(PopUpType.SHARE);
        TapOk();
        // Closes the pop-up with its reward pending, 0.05 s after the share. That share's wait
        // would end at 4 s, while the reopened pop-up is watched until about 5.15 s, so a wait
        // that outlived the first showing would bring up a claim button there.
        _scene.Host.Tap("BtnNoThanks");
        _scene.Host.StepSeconds(0.5f);

        var again = Open(PopUpType.SHARE);
        _scene.Host.StepSeconds(4f);

        Assert.False(again.claimBtn.Active);
        Assert.True(again.shareBtn.Active);
    }

    [Fact]
    public void Sharing_sends_the_game_text_with_the_game_picture_painted_once_and_reused()
    {
        Open(PopUpType.SHARE);
        // Opening alone paints nothing; the picture is made by the share.
        Assert.False(File.Exists(SharePicture));

        TapOk();
        var written = File.GetLastWriteTimeUtc(SharePicture);
        var shared = Assert.Single(_shares.Shared);
        Assert.Equal("My New Best Game. Lets Play Free NOW!", shared.Text); // no page configured: no words about a link
        Assert.Equal(SharePicture, shared.PicturePath);

        _scene.Host.StepSeconds(0.5f);
        Open(PopUpType.SHARE);
        TapOk();
        Assert.Equal(2, _shares.Shared.Count);
        // An unchanged write time shows that the second share took the existing file and did not
        // paint it again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(SharePicture));
    }

    [Fact]
    public void A_share_that_fails_is_logged_and_the_reward_can_still_be_claimed()
    {
        DefineShareReward(300);
        SocialServices.Current = new SocialServices { Sheet = new FailingShareSheet() };
        var popup = Open(PopUpType.SHARE);

        TapOk();
        // With the 0.25 s from TapOk this is 4.15 s after the share: the exception must not stop
        // the wait for the claim.
        _scene.Host.StepSeconds(4.1f);

        Assert.Contains(_scene.App.Log, line => line.Contains("share sheet is gone"));
        Assert.True(popup.claimBtn.Active);
    }

    private sealed class FailingShareSheet : IShareSheet
    {
        public void Share(ShareRequest request) => throw new IOException("share sheet is gone");
    }
}
