/*
 * Opens the milestone reward screen directly on the screen stack of a game scene and follows each
 * way out of it. A test picks the block, the reward and whether a video is ready, then moves time
 * by frames, because the bar, the buttons, the video and the diamonds each run on their own
 * delays. Leaving the screen calls onPop, collected in _pops, so one entry means it closed once
 * and none means it is still open. Attribution events, ad requests and shares are read from the
 * rig's fakes. Shared static state puts the class in the GlobalState collection.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Fakes;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>The milestone reward screen in the game scene: the needle, the video, the claim, the close and the shares.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class MilestoneRewardScreenTests : IDisposable
{
    private readonly GameRig _rig = new GameRig().WithProfile(stars: 400);
    private readonly List<bool> _pops = new();

    public MilestoneRewardScreenTests() => _rig.Open();

    public void Dispose() => _rig.Dispose();

    private NewMileStoneAchievedScreen Open(int exp = 10, int reward = 30, bool doShowInter = true, bool video = false)
    {
        // The ad has to be ready before the push, since the screen chooses between the video offer
        // and the plain claim when it opens.
        if (video) _rig.Ads.Fill();
        _rig.Stack.pushScreen(ScreenType.NewMileStoneAchievedScreen, new NewMileStoneAchievedScreenData
        {
            newBlockExp = exp, milestoneObj = Milestone(exp, reward), onPop = _pops.Add, doShowInter = doShowInter,
        });
        _rig.Step();
        return _rig.TopAs<NewMileStoneAchievedScreen>();
    }

    /// <summary>The screen once its bar swings (it starts about 0.85 s after the opening).</summary>
    private NewMileStoneAchievedScreen OpenWithBar()
    {
        var screen = Open(video: true);
        _rig.Seconds(1.4f);
        Assert.True(screen.updateXText);
        return screen;
    }

    /// <summary>
    /// Places the needle in units of markers: 2.5 is halfway between the third and the fourth. The
    /// upper index is capped at the last marker, so 6 gives that marker's own position. The tweens
    /// are killed first, or the swing would carry the needle off again.
    /// </summary>
    private static void PutNeedle(NewMileStoneAchievedScreen screen, float markers)
    {
        var lower = (int)MathF.Floor(markers);
        var upper = Math.Min(lower + 1, screen.xRewardValueObjs.Count - 1);
        var x = screen.xRewardValueObjs[lower].Position.X
            + (markers - lower) * (screen.xRewardValueObjs[upper].Position.X - screen.xRewardValueObjs[lower].Position.X);
        screen.needle.KillTweens();
        screen.needle.Position = new Vector2(x, screen.needle.Position.Y);
    }

    /// <summary>The claim: the diamonds fly to the counter and the screen closes when they land.</summary>
    private void Claim(NewMileStoneAchievedScreen screen)
    {
        // With a video on offer the plain claim sits on the no-thanks button; without one the
        // claim button is shown instead.
        _rig.Host.Tap(screen.claimBtn.Active ? screen.claimBtn : screen.thanksBtn);
        _rig.Step();
        Assert.True(IsOpen(_rig, ScreenType.DiamondsAnimScreen));
        _rig.Seconds(1.5f);
    }

    /// <summary>
    /// The seven markers carry 2, 3, 4, 5, 4, 3, 2. At 0.45 the first is nearest and gives 2; at
    /// 0.5 the tie goes to the second and gives 3; at 3.5 the tie lies between 5 and 4 and gives 4,
    /// so a tie can also lower the reward.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 3)]
    [InlineData(2f, 4)]
    [InlineData(3f, 5)]
    [InlineData(4f, 4)]
    [InlineData(5f, 3)]
    [InlineData(6f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(2.5f, 5)]
    [InlineData(3.5f, 4)]
    [InlineData(5.5f, 2)]
    [InlineData(0.45f, 2)]
    [InlineData(3.55f, 4)]
    public void The_needle_gives_the_nearest_markers_multiplier_and_a_tie_goes_to_the_later_marker(float markers, int multiplier)
    {
        var screen = OpenWithBar();
        PutNeedle(screen, markers);

        Assert.Equal(multiplier, screen.getRewardValue(false));
        // The button text is refreshed by a frame, so it is read only after a step.
        _rig.Step();
        Assert.Equal("CLAIM x" + multiplier, screen.videoXValue.Text);
    }

    [Fact]
    public void Without_a_video_only_the_claim_shows_and_the_close_reports_the_plain_reward_with_the_interstitial()
    {
        var screen = Open(reward: 30, doShowInter: true);
        _rig.Seconds(2.5f);
        Assert.False(screen.videoBtn.Active);
        Assert.False(screen.barPanel.Active);
        Assert.False(screen.thanksBtn.Active);
        Assert.True(screen.claimBtn.Active);
        Assert.True(screen.closeBtn.Active);

        Claim(screen);

        Assert.Equal([false], _pops);
        var bor = Assert.Single(Events(_rig, "BOR"));
        // val is the credited amount and val2 the multiplier, so a plain claim reports 30 and 1.
        Assert.Equal(("claim", "30", "1"), (bor["dis"], bor["val"], bor["val2"]));
        Assert.Equal([AdPlacements.NewBlockOpen], _rig.Ads.Interstitials);
        Assert.False(IsOpen(_rig, ScreenType.NewMileStoneAchievedScreen));
    }

    [Fact]
    public void Without_the_flag_the_close_asks_for_no_interstitial()
    {
        var screen = Open(doShowInter: false);
        _rig.Seconds(1f);
        Claim(screen);

        Assert.Equal([false], _pops);
        Assert.Empty(_rig.Ads.Interstitials);
    }

    [Fact]
    public void The_back_key_claims_the_plain_reward_and_the_diamonds_count_on_the_display()
    {
        Open(reward: 30);
        _rig.Seconds(0.5f);
        _rig.Back();
        var counts = new HashSet<string>();
        // Ninety frames are the upper bound, and the loop ends earlier once the diamonds have
        // landed. Each frame's text is kept because the values on the way are what matters.
        for (var i = 0; i < 90 && IsOpen(_rig, ScreenType.DiamondsAnimScreen); i++)
        {
            _rig.Step();
            counts.Add(_rig.Hud.coinText.Text);
        }

        Assert.Equal([false], _pops);
        // The balance goes from 400 to 430, so seeing 404 proves that the counter climbs with the
        // diamonds and does not jump to the end.
        Assert.Contains("404", counts);
    }

    [Fact]
    public void A_claim_inside_the_second_before_the_video_closes_once_and_no_video_opens()
    {
        var screen = OpenWithBar();
        _rig.Host.Tap(screen.videoBtn);
        Assert.True(screen.IsVideoPending);
        // The video opens a second after the tap, so going back at 0.4 s falls inside the delay.
        // The 2.5 s that follow outlast it, which would give a video that was still scheduled time
        // to appear.
        _rig.Seconds(0.4f);
        _rig.Back();
        _rig.Seconds(2.5f);

        Assert.Equal([false], _pops);
        Assert.Empty(_rig.Ads.VideoPlacements);
        Assert.False(IsOpen(_rig, ScreenType.VideoAd));
        Assert.False(IsOpen(_rig, ScreenType.NewMileStoneAchievedScreen));
        Assert.Equal(3, Globals.rewardMulti);
    }

    [Fact]
    public void A_result_that_arrives_after_the_claim_changes_nothing()
    {
        var screen = OpenWithBar();
        // The claim is started without a tap, and a paid result follows while the diamonds are
        // still flying. The event must still report 30, and the screen must close only once.
        screen.showCoinAnim();
        screen.onVideoPop(true);
        _rig.Seconds(1.5f);

        Assert.Equal([false], _pops);
        Assert.Equal(3, Globals.rewardMulti);
        Assert.Equal("30", Events(_rig, "BOR").Single()["val"]);
    }

    /// <summary>
    /// Both ways of not being paid are crossed with a refill. The last two values agree in each
    /// row: the offer survives exactly when another video is ready.
    /// </summary>
    public static TheoryData<int[], bool, bool> UnpaidVideos => new()
    {
        // statuses sent to the video, a video ready again before the result, the offer still stands
        { [Constants.VideoPlayStarts, Constants.VideoClosedBeforePlay], true, true },
        { [Constants.VideoPlayStarts, Constants.VideoClosedBeforePlay], false, false },
        { [Constants.Failure], true, true },
        { [Constants.Failure], false, false },
    };

    [Theory]
    [MemberData(nameof(UnpaidVideos))]
    public void A_video_that_does_not_pay_keeps_the_offer_while_videos_remain_else_turns_into_a_plain_claim(int[] statuses, bool refill, bool offerStays)
    {
        var screen = OpenWithBar();
        // Marker 2 is the x4 one. That multiplier stays in rewardMultiRV below, while the text
        // keeps +30 because nothing was paid.
        PutNeedle(screen, 2f);
        // Wait leaves the fake video without a result, so the test can send the statuses itself.
        // The 1.7 s cover the second before the video opens.
        _rig.Ads.NextVideo = VideoOutcome.Wait;
        _rig.Host.Tap(screen.videoBtn);
        _rig.Seconds(1.7f);
        Assert.Equal([AdPlacements.NewBlockOpen], _rig.Ads.VideoPlacements);
        // The refill comes before the statuses because the screen looks for another video when the
        // result arrives.
        if (refill) _rig.Ads.Fill();
        foreach (var status in statuses) _rig.Ads.Send(status);
        _rig.Seconds(0.6f);

        Assert.Empty(_pops);
        Assert.False(screen.isDouble);
        Assert.Equal(offerStays, screen.videoBtn.Active);
        Assert.Equal(offerStays, screen.thanksBtn.Active);
        Assert.Equal(!offerStays, screen.claimBtn.Active);
        Assert.False(screen.updateXText);
        Assert.Equal(4, screen.rewardMultiRV);
        Assert.Equal("+30", screen.diamondText.Text);
    }

    [Fact]
    public void The_infinity_block_hides_the_block_above_and_the_crown_and_is_shared_as_infinity()
    {
        var screen = Open(exp: 608);
        _rig.Seconds(2.6f);

        // 608 is the last block, so only it and the one below it are shown.
        Assert.Equal([607, 608], screen.blocks.Where(b => b.Active).Select(b => b.ValueExp));
        Assert.False(screen.crownImage.Active);
        Assert.Equal("infinity", screen.shareNewBlockValue);
    }

    [Fact]
    public void The_text_share_sends_the_blocks_page_and_rests_the_button_for_two_seconds()
    {
        // The scope replaces the static settings and social services, and disposing it at the end
        // of the test puts the previous ones back.
        using var scope = new ShareScope("https://share.example", new SharingSocial());
        var screen = Open(exp: 11);
        _rig.Seconds(2.6f);

        _rig.Host.Tap(screen.btnShare);
        // This second tap falls within the button's two-second rest, so one share goes out, not
        // two.
        _rig.Host.Tap(screen.btnShare);

        var shared = Assert.Single(_rig.Shares.Shared);
        // The page is named by the block's value, not its exponent: 11 gives 2048.
        Assert.Equal("https://share.example/pell/native/2048.html\nJust created 2048 in Tarvell.\nCan you unlock this Block? Install from above link & let's play NOW!", shared.Text);
        Assert.Equal("", shared.Subject);
        Assert.Contains(_rig.App.Analytics.ValueEvents, e => e == ("share", "Native Share", 1));
        Assert.Single(Events(_rig, "af_share"));
        Assert.False(screen.btnShare.Interactable);
        _rig.Seconds(2.1f);
        Assert.True(screen.btnShare.Interactable);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void The_link_share_goes_out_signed_in_or_after_a_sign_in_and_not_without_one(bool signedIn, bool signsIn, int links)
    {
        var social = new SharingSocial { IsLoggedIn = signedIn };
        using var scope = new ShareScope("https://share.example", social);
        var screen = Open(exp: 608);
        _rig.Seconds(2.6f);

        _rig.Host.Tap(screen.btnFBShare);
        _rig.Step();
        if (!signedIn)
        {
            Assert.True(IsOpen(_rig, ScreenType.FBScreen));
            // The sign-in state changes while the sign-in screen is open, and closing that screen
            // lets the pending share go on. If the player is still signed out, it is dropped.
            social.IsLoggedIn = signsIn;
            _rig.Back();
        }

        Assert.Equal(links, social.Links.Count);
        if (links > 0)
        {
            Assert.Equal("https://share.example/pell/fb/infinity.html", social.Links[0]?.ToString());
            Assert.Contains(_rig.App.Analytics.ValueEvents, e => e == ("share", "Facebook Share", 1));
        }
        Assert.Empty(_pops);
    }

    [Fact]
    public void Without_a_share_host_the_text_goes_without_a_page_and_no_link_is_shared()
    {
        // The player is signed in, so a missing sign-in cannot be what holds the link back.
        var social = new SharingSocial { IsLoggedIn = true };
        using var scope = new ShareScope("", social);
        var screen = Open(exp: 11);
        _rig.Seconds(2.6f);

        _rig.Host.Tap(screen.btnShare);
        _rig.Host.Tap(screen.btnFBShare);

        Assert.StartsWith("Just created 2048 in Tarvell.", Assert.Single(_rig.Shares.Shared).Text);
        Assert.Empty(social.Links);
        Assert.DoesNotContain(_rig.App.Analytics.ValueEvents, e => e.Parameter == "Facebook Share");
    }

    [Theory]
    [InlineData("Desktop test", true)]
    [InlineData("iPad Pro (11-inch)", false)]
    public void Only_an_iPad_hides_the_text_share_and_the_link_share_always_shows(string model, bool textShare)
    {
        _rig.DeviceModelName = model;
        var screen = Open();

        Assert.Equal(textShare, screen.btnShare.Active);
        Assert.True(screen.btnFBShare.Active);
    }

    [Fact]
    public void The_no_thanks_button_waits_and_the_shares_slide_in_after_two_seconds()
    {
        var screen = Open(video: true);
        // Just short of two seconds, the button is still locked and the shares are still off to
        // the side. The next 0.65 s pass that mark and leave time for the slide to finish.
        _rig.Seconds(1.95f);
        Assert.False(screen.thanksBtn.Interactable);
        Assert.Equal(MilestoneRewardPanel.SharesHiddenX, screen.btnShare.Position.X);

        _rig.Seconds(0.65f);

        Assert.True(screen.thanksBtn.Interactable);
        Assert.Equal(MilestoneRewardPanel.SharesShownX, screen.btnShare.Position.X, 0.01f);
        Assert.Equal(screen.blockPanelXPosList[2], screen.blocksPanel.Position.X);
    }

    [Fact]
    public void A_reopened_screen_turns_its_rays_no_faster_than_the_first_time()
    {
        var screen = Open();
        _rig.Seconds(2.6f);
        Claim(screen);
        _pops.Clear();

        Open();
        _rig.Seconds(1.5f);
        // The first reference is read after the second opening, as the same screen node is shown
        // again. A spin left over from the first time would add to the new one and turn about 72
        // degrees a second instead of 36.
        var before = screen.spinnerImageRect.Rotation;
        _rig.Seconds(1f);

        Assert.Equal(-36f, screen.spinnerImageRect.Rotation - before, 1.5f);
    }
}
