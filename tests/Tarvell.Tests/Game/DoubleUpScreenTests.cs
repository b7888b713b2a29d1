/*
 * Drives the double-up offer inside a running game scene and checks what it reports, shows and
 * leaves in the profile. Most tests go through Open, which stores a profile, loads the scene and
 * pushes the screen with a callback that appends to _pops, so the list holds the answers given:
 * true for doubled, false for declined. Time passes only when the rig is stepped, one frame being
 * 1/60 s, so a tap and its later effect need steps between them. The flip test builds the screen
 * itself instead, because it needs FlipAnim set at construction.
 */
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>The double-up offer of a block made again, in the game scene: price, shop, decline, video and both presentations.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class DoubleUpScreenTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly List<bool> _pops = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Steps a single frame after the push, so callers get the screen at the very start of its
    /// entry and wait out any fade themselves. The default 600 stars cover the default price of
    /// 500.
    /// </summary>
    private DoubleUpScreen Open(int stars = 600, int duCost = 500)
    {
        _rig.WithProfile(stars: stars).Open();
        _rig.Stack.pushScreen(ScreenType.DoubleUpScreen, new DoubleUpScreenData
        {
            blockExp = 11, isMaxDU = true, milestoneObj = Milestone(11, duCost: duCost, offers: 1), onPop = _pops.Add,
        });
        _rig.Step();
        return _rig.TopAs<DoubleUpScreen>();
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Doubling_needs_the_whole_price_and_opens_the_shop_when_short(int stars, bool doubles)
    {
        var offer = Open(stars, duCost: 500);
        _rig.Seconds(0.3f);

        _rig.Host.Tap(offer.btnDouble);
        _rig.Step();

        Assert.Equal(doubles ? [true] : Array.Empty<bool>(), _pops);
        Assert.Equal(!doubles, IsOpen(_rig, ScreenType.DoubleUpScreen));
        Assert.Equal(!doubles, IsOpen(_rig, ScreenType.ShopManager));
        // The balance is the same in both rows: with 500 stars the offer answers true without
        // taking the price from the profile itself.
        Assert.Equal(stars, _rig.Profile.stars);
        Assert.Empty(_rig.Ads.Interstitials);
    }

    [Fact]
    public void After_the_shop_the_diamonds_shown_are_the_profiles()
    {
        // 100 stars are short of the default price of 500, so the first tap leads to the shop and
        // gives no answer.
        var offer = Open(stars: 100);
        _rig.Host.Tap(offer.btnDouble);
        _rig.Step();
        // Written straight into the profile while the shop is open, with no event published by the
        // test, so the counters can only show 900 if they are read again after the shop closes.
        _rig.Profile.stars = 900;
        _rig.Back();
        _rig.Seconds(0.5f);

        Assert.Equal("900", offer.userCoinText.Text);
        Assert.Equal("900", _rig.Hud.coinText.Text);
        _rig.Host.Tap(offer.btnDouble);
        // The same offer now accepts, as 900 covers 500. A single entry also proves that the
        // earlier tap reported nothing.
        Assert.Equal([true], _pops);
    }

    [Theory]
    [InlineData("BtnThanks")]
    [InlineData("BtnClose")]
    public void Each_decline_button_opens_only_after_its_fade_and_reports_close_with_the_price(string button)
    {
        var offer = Open();
        var decline = button == "BtnClose" ? offer.closeBtnImage : offer.thanksBtn;
        // The waits add up from the opening: 0.3 s, then 1.2 s more to reach 1.5 s, then 0.3 s
        // more to reach 1.8 s. The button must begin to take taps between the last two points.
        _rig.Seconds(0.3f);
        _rig.Host.Tap(decline); // still invisible: refused
        _rig.Seconds(1.2f);
        _rig.Host.Tap(decline); // at 1.5 s: still refused
        Assert.Empty(_pops);
        Assert.Empty(_rig.Ads.Interstitials);

        _rig.Seconds(0.3f);
        _rig.Host.Tap(decline); // at 1.8 s: taken

        Assert.Equal([false], _pops);
        Assert.Equal([AdPlacements.BlockDoubleUp], _rig.Ads.Interstitials);
        var du = Assert.Single(Events(_rig, "DU"));
        // The logged value is the price set in Open, as text, and not the player's balance of 600.
        Assert.Equal(("close", "500"), (du["dis"], du["val"]));
        Assert.Contains("Du_Max", _rig.App.Attribution.Names);
        Assert.False(IsOpen(_rig, ScreenType.DoubleUpScreen));
    }

    [Fact]
    public void The_back_key_declines_at_any_time()
    {
        Open();
        // Pressed one frame after the push, at a time when a tap on either decline button would
        // still be refused.
        _rig.Back();

        Assert.Equal([false], _pops);
        Assert.Equal("close", Events(_rig, "DU").Single()["dis"]);
    }

    [Fact]
    public void A_paid_video_credits_its_reward_and_the_offer_stays_open()
    {
        // The reward and the video are both put in place before Open, because the button state and
        // the "+100" are checked as soon as the screen is up.
        _rig.App.Db.Put(FeaturesTypes.RewardDef, tag1: "[{\"type\":40,\"hints\":100,\"pauses\":0,\"status\":100,\"msg\":\"You got +100 diamonds\"}]");
        _rig.Ads.Fill();
        var offer = Open(stars: 300);
        Assert.True(offer.btnVideo.Interactable);
        Assert.Equal("+100", offer.videoAdRewardText.Text);
        _rig.Seconds(1.2f);

        _rig.Host.Tap(offer.btnVideo);
        _rig.Seconds(1f);

        Assert.Equal([AdPlacements.OnGameOverPU], _rig.Ads.VideoPlacements);
        // 300 stars at the start plus the 100 of the reward.
        Assert.Equal(400, _rig.Profile.stars);
        var dialog = _rig.TopAs<InfoDialog>();
        Assert.Equal("REWARD", dialog.title!.Text);
        // Closes the reward dialog, which lies above the offer. Only then is the offer on top
        // again, with its counter at the new balance and no answer given.
        _rig.Back();
        _rig.Seconds(0.5f);
        Assert.Equal("400", offer.userCoinText.Text);
        Assert.Same(offer, _rig.Top);
        Assert.Empty(_pops);
    }

    [Fact]
    public void Without_a_video_the_button_waits_with_its_dots_until_one_is_loaded()
    {
        var offer = Open();
        Assert.False(offer.btnVideo.Interactable);
        Assert.True(offer.videoLoader.Active);
        Assert.False(offer.freeIcon.Active);

        // The fake gets its video before the event goes out, so a handler that asks for a video on
        // hearing it finds one.
        _rig.Ads.Fill();
        Tarvell.App.EventBusManager.publishEvent(Tarvell.App.EvtType.VideoAdLoaded);

        Assert.True(offer.btnVideo.Interactable);
        Assert.False(offer.videoLoader.Active);
        Assert.True(offer.freeIcon.Active);
    }

    [Fact]
    public void The_flip_hides_the_value_until_the_fifth_face_then_the_gold_frame_and_crown_come_and_the_arrow_rests_full()
    {
        _rig.WithProfile().Open();
        // The screen is added to the canvas by hand and not through the stack, so the test must
        // also call Init itself with the data.
        var offer = _rig.Host.Engine.Scenes.CurrentRoot!.Find("Canvas")!.Add(new DoubleUpScreen(_rig.Services) { FlipAnim = true });
        offer.Init(new DoubleUpScreenData { blockExp = 11, milestoneObj = Milestone(11), onPop = _pops.Add });

        // Ends as the last face shown while the value was still hidden. If the value were visible
        // from the first frame it would stay -1 and the comparison with RevealFrame would fail.
        var hiddenUntil = -1;
        for (var frame = 0; frame < 60; frame++)
        {
            _rig.Step();
            if (!offer.x2Block.valueText.Active) hiddenUntil = offer.ShownFrame;
        }

        Assert.Equal(DoubleUpScreen.RevealFrame, hiddenUntil);
        Assert.True(offer.x2Block.valueText.Active);
        Assert.Equal(offer.sprites.Count - 1, offer.ShownFrame);
        Assert.True(offer.Gold.Active);
        _rig.Seconds(1.5f);
        Assert.Equal(1f, offer.crownImage.Alpha);
        // With the flip the block settles at 1.2 times its size, whereas without it the block ends
        // at 1.
        Assert.Equal(1.2f, offer.x2Block.Scale.X, 0.01f);

        _rig.Seconds(8f);
        Assert.True(DoubleUpScreen.counter >= 1);
        Assert.Equal(1f, offer.arrow.FillAmount);
        Assert.Equal(Tarvell.Engine.Core.Colour.White, offer.arrow.Colour);
    }

    [Fact]
    public void Without_the_flip_the_doubled_block_grows_and_the_spinner_turns()
    {
        var offer = Open();
        // Long enough for the block to finish growing. A screen pushed by the stack in Open keeps
        // FlipAnim false, so no gold frame may appear.
        _rig.Seconds(1f);

        Assert.False(offer.FlipAnim);
        Assert.False(offer.Gold.Active);
        Assert.Equal(1f, offer.x2Block.Scale.X, 0.001f);
        Assert.True(offer.spinnerImageRect.Active);
        Assert.True(offer.spinnerImageRect.IsTurning);
    }
}
