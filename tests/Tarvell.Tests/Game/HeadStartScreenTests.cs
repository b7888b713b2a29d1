/*
 * Checks the choice of a starting block in the game scene, and what it charges. Open pushes the
 * screen with two arrays matched by index, the blocks and their prices, and a callback that adds
 * the chosen blocksExp value, not its index, to _pops. Unlike the double-up offer, this screen
 * takes the price from the profile itself, so tests compare the stars before and after and count
 * the "Head Start" events. Play can charge or lead to the shop, whereas the back key answers with
 * the first block for nothing.
 */
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>The head-start choice in the game scene: what is charged, what is handed back, the row and the diamonds.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class HeadStartScreenTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly List<int> _pops = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Both arrays need the same length, as entry i of costs is the price of entry i of exps. The
    /// 0.7 s let the screen finish arriving before a test taps it.
    /// </summary>
    private BlockSelectionScreen Open(int stars, int[] exps, int[] costs)
    {
        _rig.WithProfile(stars: stars).Open();
        _rig.Stack.pushScreen(ScreenType.BlockSelectionScreen, new BlockSelectionScreenData { blocksExp = exps, blocksCost = costs, onPop = _pops.Add });
        _rig.Seconds(0.7f);
        return _rig.TopAs<BlockSelectionScreen>();
    }

    private void Pick(BlockSelectionScreen choice, int index)
    {
        _rig.Host.Tap(choice.blockButtons[index]);
        _rig.Step();
    }

    private int HeadStarts => Events(_rig, "Head Start").Count;

    [Fact]
    public void The_back_key_starts_with_the_first_block_for_nothing_whatever_is_selected()
    {
        var choice = Open(1000, [1, 10, 11, 12], [0, 100, 200, 300]);
        // The block at index 3 costs 300 and 1000 stars would cover it, so only the back key
        // explains why block 1 comes back uncharged.
        Pick(choice, 3);
        Assert.Equal(3, choice.selectedIndex);

        _rig.Back();

        Assert.Equal([1], _pops);
        Assert.Equal(1000, _rig.Profile.stars);
        Assert.Equal(0, HeadStarts);
    }

    [Fact]
    public void The_first_entry_is_free_even_with_a_price_listed()
    {
        // Nothing is picked, so play acts on the first entry. Its listed 70 is not taken even
        // though the player could pay.
        var choice = Open(1000, [1, 10], [70, 100]);
        _rig.Host.Tap(choice.playBtn);

        Assert.Equal([1], _pops);
        Assert.Equal(1000, _rig.Profile.stars);
    }

    [Fact]
    public void Exactly_enough_diamonds_pay_once_however_often_play_is_tapped()
    {
        // Index 2 is block 11 at 200, which is the whole balance. The taps after the first come
        // once in the same frame and once a frame later.
        var choice = Open(200, [1, 10, 11, 12], [0, 100, 200, 300]);
        Pick(choice, 2);

        _rig.Host.Tap(choice.playBtn);
        _rig.Host.Tap(choice.playBtn);
        _rig.Step();
        _rig.Host.Tap(choice.playBtn);

        Assert.Equal([11], _pops);
        Assert.Equal(0, _rig.Profile.stars);
        Assert.Equal(1, HeadStarts);
        Assert.False(IsOpen(_rig, ScreenType.BlockSelectionScreen));
    }

    // With diamonds for several picks, a tap during the slide-out could pay a second time.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void With_plenty_of_diamonds_a_second_play_tap_during_the_slide_out_pays_nothing_more(int framesBetween)
    {
        // 1000 stars would pay the 200 five times over, so a lack of diamonds cannot be what stops
        // the second tap. One charge leaves 800.
        var choice = Open(1000, [1, 10, 11, 12], [0, 100, 200, 300]);
        Pick(choice, 2);

        _rig.Host.Tap(choice.playBtn);
        _rig.Step(framesBetween);
        _rig.Host.Tap(choice.playBtn);
        _rig.Seconds(0.6f);

        Assert.Equal([11], _pops);
        Assert.Equal(800, _rig.Profile.stars);
        Assert.Equal(1, HeadStarts);
        Assert.False(IsOpen(_rig, ScreenType.ShopManager));
    }

    [Fact]
    public void One_diamond_short_opens_the_shop_and_keeps_the_choice()
    {
        var choice = Open(199, [1, 10, 11, 12], [0, 100, 200, 300]);
        Pick(choice, 2);

        _rig.Host.Tap(choice.playBtn);
        _rig.Step();

        Assert.Empty(_pops);
        Assert.Equal(199, _rig.Profile.stars);
        Assert.True(IsOpen(_rig, ScreenType.ShopManager));
        // Stops as soon as the choice is on top, because one more back press there would answer
        // with the first block. The limit of three keeps the loop from running on if the choice
        // never returns.
        for (var i = 0; i < 3 && _rig.Top is not BlockSelectionScreen; i++)
        {
            _rig.Back();
            _rig.Seconds(0.4f);
        }
        Assert.Same(choice, _rig.Top);
        Assert.Equal(2, choice.selectedIndex);
    }

    /// <summary>
    /// From five blocks on, each one adds 192 to the width: 1260 + 5 × 192 = 2220. The row of four
    /// does not follow that step, so it has its own case.
    /// </summary>
    [Theory]
    [InlineData(4, 868f)]
    [InlineData(5, 1260f)]
    [InlineData(10, 2220f)]
    public void The_row_is_as_wide_as_its_blocks_and_views_beyond_the_offer_are_hidden(int offered, float width)
    {
        // Gives 1, 10, 11 and so on: four offered blocks are 1, 10, 11, 12, and ten run up to 18.
        var exps = Enumerable.Range(0, offered).Select(i => i == 0 ? 1 : 9 + i).ToArray();
        var choice = Open(0, exps, new int[offered]);

        Assert.Equal(width, choice.contentRect.Size.X);
        // The screen holds more block views than a short offer needs, and those left over must be
        // inactive.
        Assert.Equal(offered, choice.blockButtons.Count(b => b.Active));
        Assert.Equal(exps, choice.blocks.Take(offered).Select(b => b.ValueExp));
    }

    [Fact]
    public void The_selected_block_grows_with_the_outline_and_rays_on_it()
    {
        // The balance is 0, so this also shows that a priced block can be selected without the
        // diamonds for it. Only play asks for them.
        var choice = Open(0, [1, 10, 11, 12], [0, 100, 200, 300]);
        Pick(choice, 1);
        _rig.Seconds(0.5f);

        Assert.Equal(choice.scaleUp, choice.blocks[1].Scale);
        Assert.Equal(choice.orgScale, choice.blocks[0].Scale);
        Assert.Same(choice.blocks[1], choice.blockOutlineImage.Parent);
        // The outline becomes a child of the selected block, while the rays are only checked for
        // standing at the same place.
        Assert.Equal(choice.blocks[1].WorldPosition, choice.spinnerImageRect.WorldPosition);
        Assert.Equal("0", choice.costListText[0].Text);
        Assert.Equal("100", choice.costListText[1].Text);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_video_button_shows_with_its_swinging_badge_only_with_a_video_and_a_network(bool video, bool online, bool shown)
    {
        // The network and the video are set before Open, because the button is checked as soon as
        // the screen has arrived.
        _rig.IsOnline = online;
        if (video) _rig.Ads.Fill();
        var choice = Open(50, [1, 10], [0, 100]);

        Assert.Equal(shown, choice.videoAdBtn.Active);
        Assert.Equal(shown, choice.videoAdsBtnNoti.isAnimRunning);

        // The video is removed before the event is published, so a handler that asks again finds
        // none. In the rows where the button was already hidden it must stay hidden.
        _rig.Ads.Expire();
        Tarvell.App.EventBusManager.publishEvent(Tarvell.App.EvtType.VideoAdExpired);
        Assert.False(choice.videoAdBtn.Active);
    }

    [Fact]
    public void A_paid_video_credits_its_reward_and_the_counters_follow()
    {
        _rig.App.Db.Put(Tarvell.Data.FeaturesTypes.RewardDef, tag1: "[{\"type\":40,\"hints\":100,\"pauses\":0,\"status\":100,\"msg\":\"You got +100 diamonds\"}]");
        _rig.Ads.Fill();
        var choice = Open(50, [1, 10, 11, 12], [0, 100, 200, 300]);
        Assert.True(choice.videoAdBtn.Active);
        Assert.True(choice.videoAdsBtnNoti.isAnimRunning);

        _rig.Host.Tap(choice.videoAdBtn);
        _rig.Seconds(1f);
        // Closes what the reward opened on top. The empty _pops at the end proves that the press
        // did not reach the choice, where it would have answered with block 1.
        _rig.Back();
        _rig.Seconds(0.5f);

        Assert.Equal([AdPlacements.BlockSelection], _rig.Ads.VideoPlacements);
        // 50 stars plus the reward of 100. The counter on this screen and the one on the game's
        // display must both follow the profile.
        Assert.Equal(150, _rig.Profile.stars);
        Assert.Equal("150", choice.userDiamondsText.Text);
        Assert.Equal("150", _rig.Hud.coinText.Text);
        Assert.False(choice.videoAdBtn.Active);
        Assert.Empty(_pops);
    }
}
