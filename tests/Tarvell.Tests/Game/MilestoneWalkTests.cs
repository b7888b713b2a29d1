/*
 * Plays whole games from a saved board or a fresh profile and checks what the player ends up with:
 * diamonds, blocks, events and ads. Most tests shoot once into lane 0, where the merge decides
 * which screen follows: the reward for a new highest block, or the double-up offer for one made
 * before. Milestones must be put into the rig's database before the game is opened and the shot
 * fired. From there the tests work through taps and elapsed time, as a player would.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using static Tarvell.Tests.Board.BoardFixture;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>
/// Games played on the game scene as the game composes it, with the in-game ads fake: a new
/// highest block and its reward, the window's rise, the double-up of a block made again, the head start.
/// </summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class MilestoneWalkTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A saved game whose next shot into lane 0 merges the two blocks of <paramref name="exp"/> into a new highest block.</summary>
    private void PlayToNewHighest(int exp, int maxExp, int stars, string row0)
    {
        // The shot block has the same exponent as the one in lane 0, so the merge adds one: 9 and
        // 9 make 10, which is 512 + 512 = 1024.
        _rig.WithProfile(Json(Cells(row0, ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), current: exp, maxExp: maxExp),
            score: 100, best: 100, maxExp: maxExp, stars: stars).Open();
        _rig.TapToStart();
        _rig.Shoot(0);
    }

    private NewMileStoneAchievedScreen RewardScreenWithBar()
    {
        // The merge and its celebration come first, so the screen is awaited rather than expected
        // at once; a further 1.4 s then get the bar swinging.
        StepUntil(_rig, () => _rig.Top is NewMileStoneAchievedScreen, 2f);
        var screen = _rig.TopAs<NewMileStoneAchievedScreen>();
        _rig.Seconds(1.4f);
        Assert.True(screen.updateXText);
        return screen;
    }

    /// <summary>
    /// Stops the needle exactly on a marker and takes the video. The 2.2 s cover the second before
    /// the video opens, the video itself and its result.
    /// </summary>
    private void StopNeedleOn(NewMileStoneAchievedScreen screen, int marker)
    {
        screen.needle.KillTweens();
        screen.needle.Position = new Vector2(screen.xRewardValueObjs[marker].Position.X, screen.needle.Position.Y);
        _rig.Host.Tap(screen.videoBtn);
        _rig.Seconds(2.2f);
    }

    [Fact]
    public void A_reward_of_30_multiplied_on_x5_by_a_paid_video_credits_150_once()
    {
        _rig.App.Db.Milestones[10] = Milestone(10, duCost: 500);
        _rig.Ads.Fill();
        PlayToNewHighest(9, 9, 400, "9 . . . .");
        Assert.True(_rig.Hud.newBlockCelebration.Active);
        var screen = RewardScreenWithBar();
        Assert.Equal("+30", screen.diamondText.Text);

        // Marker 3 is the x5 one: 30 * 5 = 150, and 400 + 150 = 550 on the profile once the
        // diamonds have landed.
        StopNeedleOn(screen, 3);

        Assert.Equal("+150", screen.diamondText.Text);
        Assert.Equal(5, Globals.rewardMulti);
        Assert.True(screen.claimBtn.Active);
        Assert.False(screen.videoBtn.Active);
        _rig.Host.Tap(screen.claimBtn);
        _rig.Seconds(1.6f);

        Assert.Equal(550, _rig.Profile.stars);
        var bor = Assert.Single(Events(_rig, "BOR"));
        Assert.Equal(("multi", "150", "5"), (bor["dis"], bor["val"], bor["val2"]));
        Assert.Equal([AdPlacements.NewBlockOpen], _rig.Ads.VideoPlacements);
        // The paid video takes the place of the interstitial that a plain claim may bring.
        Assert.DoesNotContain(AdPlacements.NewBlockOpen, _rig.Ads.Interstitials);
        Assert.Equal("550", _rig.Hud.coinText.Text);
        Assert.Equal(1, _rig.App.Db.Milestones[10].offers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_highest_that_moves_the_window_pays_its_x4_reward_then_both_pages_tell_and_the_left_blocks_go(bool backOnFirstPage)
    {
        _rig.App.Db.Milestones[11] = Milestone(11);
        _rig.Ads.Fill();
        // The merge in lane 0 makes 11, which moves the window up to a lowest block of 2. The two
        // blocks of 1 in lanes 2 and 4 are then below it and have to go.
        PlayToNewHighest(10, 10, 200, "10 . 1 . 1");
        var screen = RewardScreenWithBar();
        Assert.Equal("+31", screen.diamondText.Text);
        StopNeedleOn(screen, 2);
        _rig.Host.Tap(screen.claimBtn);
        _rig.Seconds(1.6f);
        // Marker 2 is the x4 one, so the 31 shown becomes 124 and the balance 324.
        Assert.Equal(200 + 31 * 4, _rig.Profile.stars);

        StepUntil(_rig, () => _rig.Top is NewBlockUnlockScreen, 2f);
        var notice = _rig.TopAs<NewBlockUnlockScreen>();
        Assert.Equal([6, 7, 8], notice.blocks1.Select(b => b.ValueExp));
        Assert.Equal(1, notice.blocks2[0].ValueExp);
        Assert.False(notice.doShowInterstitial);
        _rig.Seconds(1f);
        // Going back on the first page skips the second, while the buttons lead through both.
        // Either way the board must end up the same, so the checks below are shared.
        if (backOnFirstPage)
        {
            _rig.Back();
        }
        else
        {
            _rig.Host.Tap(notice.okBtn1);
            _rig.Seconds(2.2f);
            Assert.Equal(0f, notice.dialog2.Position.X);
            _rig.Host.Tap(notice.okBtn2);
        }
        _rig.Seconds(2f);

        Assert.DoesNotContain(1, Enumerable.Range(0, 5).Select(col => _rig.Board.Rules[0, col]));
        Assert.Equal(11, _rig.Board.Rules[0, 0]);
        Assert.Equal(2, _rig.Board.winMin);
        Assert.True(_rig.Board.InputsEnabled);
    }

    [Fact]
    public void The_highest_block_made_again_is_doubled_for_its_price_charged_once()
    {
        _rig.App.Db.Milestones[10] = Milestone(10, duCost: 500, offers: 1);
        // The saved maximum is already 10, so merging two 9s makes no new highest block and leads
        // to the double-up offer instead of the reward.
        PlayToNewHighest(9, 10, 600, "9 . . . .");
        StepUntil(_rig, () => _rig.Top is DoubleUpScreen, 1f);
        var offer = _rig.TopAs<DoubleUpScreen>();
        Assert.Equal("500", offer.costText.Text);
        Assert.Equal("600", offer.userCoinText.Text);

        _rig.Host.Tap(offer.btnDouble);
        // The second tap tests the single charge: 600 - 500 leaves 100, whereas a repeated charge
        // could not be covered.
        _rig.Host.Tap(offer.btnDouble);
        _rig.Seconds(2.5f);

        Assert.Equal(100, _rig.Profile.stars);
        Assert.Equal(1, _rig.Profile.du);
        Assert.Equal(11, _rig.Board.Rules[0, 0]);
        Assert.Equal("multi", Events(_rig, "DU").Single()["dis"]);
        Assert.Empty(_rig.Ads.Interstitials);
    }

    [Fact]
    public void A_new_game_past_4096_starts_on_the_bought_2048()
    {
        _rig.WithProfile(best: 5000, maxExp: 12, stars: 500).Open();
        var choice = _rig.TopAs<BlockSelectionScreen>();
        Assert.Equal([1, 10, 11, 12], choice.blocks.Take(choice.OfferedCount).Select(b => b.ValueExp));
        _rig.Seconds(0.6f);

        // The offers are 1, 10, 11, 12, so index 2 is exponent 11, the 2048 block. It costs 200,
        // which leaves 300 of the 500 diamonds.
        _rig.Host.Tap(choice.blockButtons[2]);
        _rig.Host.Tap(choice.playBtn);
        _rig.Seconds(1f);

        Assert.Equal(300, _rig.Profile.stars);
        Assert.Equal(11, _rig.Board.newBlock!.Exp);
        Assert.Equal("200", Events(_rig, "Head Start").Single()["val"]);
        Assert.Null(_rig.Top);
    }
}
