/*
 * Exercises screens that the game itself does not push, by registering their templates on the
 * rig's stack and pushing them with hand-made records. Push returns the opened screen, and the
 * tests read its texts, tap its buttons or call its handlers, then check the callbacks, logged
 * events, ads and balance. Answers given to onPop collect in _pops, where true stands for a claim
 * or doubling and false for a plain close. The earlier new-block reward is refused by the stack,
 * so its tests add it to the canvas and call Init themselves.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>
/// The screens nothing in the game opens, each on its own object: the next-goal reward, the
/// milestone-again doubling, the multi-merge tip, the eliminated-block notice and the earlier
/// new-block reward (which is no screen of the stack).
/// </summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class DormantScreenTests : IDisposable
{
    private readonly GameRig _rig = new GameRig().WithProfile(stars: 300);
    private readonly List<bool> _pops = new();

    public DormantScreenTests()
    {
        _rig.Open();
        // The templates have to be registered before the first push of their types. Services are
        // handed over as a function, so they are looked up only when it is called.
        foreach (var row in MilestoneScreens.Dormant(() => _rig.Services))
            _rig.Stack.AddTemplate(row);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The step after the push lets the stack bring the screen up before it is read as the top one.
    /// </summary>
    private T Push<T>(ScreenType type, object record) where T : Node
    {
        _rig.Stack.pushScreen(type, record);
        _rig.Step();
        return _rig.TopAs<T>();
    }

    private Node Canvas => _rig.Host.Engine.Scenes.CurrentRoot!.Find("Canvas")!;

    // ---- the next-goal reward ----------------------------------------------------------------------

    [Theory]
    [InlineData(11, 12, "Next goal 4096 block!")]
    [InlineData(20, -1, "Next goal ∞ block!")]
    [InlineData(608, 12, "")]
    [InlineData(608, -1, "")]
    public void The_next_goal_line_names_the_next_block_the_infinity_block_or_nothing_past_it(int exp, int next, string line)
    {
        // Block values are powers of two, so a next value of 12 reads as 4096. -1 stands for the
        // infinity block, and at 608 the line is empty whatever the next value is.
        var screen = Push<NextGoalScreen>(ScreenType.NextGoalScreen,
            new NextGoalScreenData { blockExp = exp, nextBlockValue = next, milestoneObj = Milestone(exp), onPop = _pops.Add });

        Assert.Equal(line, screen.nextGoalText.Text);
    }

    [Fact]
    public void A_paid_video_multiplies_by_the_runs_multiplier_without_changing_it_and_the_claim_fills_the_counter()
    {
        // A static value shared across tests; the collection attribute keeps the classes of that
        // collection from running in parallel and overwriting it.
        Globals.rewardMulti = 3;
        // Filled before the push, so that a video is on hand when the screen sets up its buttons.
        _rig.Ads.Fill();
        var screen = Push<NextGoalScreen>(ScreenType.NextGoalScreen,
            new NextGoalScreenData { blockExp = 11, nextBlockValue = 12, milestoneObj = Milestone(11, reward: 30), onPop = _pops.Add });
        Assert.Equal("CLAIM x3", screen.videoXValue.Text);
        _rig.Seconds(0.8f);

        _rig.Host.Tap(screen.videoBtn);
        _rig.Seconds(1.6f);

        // The reward of 30 times the multiplier of 3. The multiplier is only read, so it is still
        // 3 afterwards.
        Assert.Equal("+90", screen.coinsText.Text);
        Assert.Equal(3, Globals.rewardMulti);
        Assert.True(screen.claimBtn.Active);
        _rig.Host.Tap(screen.claimBtn);
        _rig.Step();
        Assert.True(IsOpen(_rig, ScreenType.DiamondsColletionScreen));
        // The dialog is moved away rather than closed while the diamonds fly; the screen leaves
        // the stack later, which the wait of up to 4 s allows for.
        Assert.Equal(NextGoalScreen.OutOfView, screen.dialogRect.Position);
        StepUntil(_rig, () => !IsOpen(_rig, ScreenType.NextGoalScreen), 4f);

        Assert.Equal([true], _pops);
        Assert.Empty(Events(_rig, "BOR"));
        // Claiming brings no interstitial, unlike declining the doubling offer further down.
        Assert.Empty(_rig.Ads.Interstitials);
    }

    [Fact]
    public void The_claim_flies_to_the_displays_counter_in_a_game_and_to_a_fixed_point_without_a_board()
    {
        var inGame = Push<NextGoalScreen>(ScreenType.NextGoalScreen,
            new NextGoalScreenData { blockExp = 11, nextBlockValue = 12, milestoneObj = Milestone(11) });
        var toHud = inGame.CollectionRecord();
        Assert.Equal(_rig.Hud.coinImage.WorldPosition, toHud.topBannerCoinPos);
        Assert.Same(_rig.Hud.coinText, toHud.coinText);

        // The home scene has no board or game display, so the record must fall back to a fixed
        // target. The screen is added to the root by hand, since only its record is of interest.
        _rig.Host.LoadScene(HomeScene.Name);
        _rig.Step();
        var alone = _rig.Host.Engine.Scenes.CurrentRoot!.Add(new NextGoalScreen(_rig.Services));
        alone.Init(new NextGoalScreenData { blockExp = 11, nextBlockValue = 12, milestoneObj = Milestone(11, reward: 45) });
        var fixedPoint = alone.CollectionRecord();

        // In plain numbers this is (-902.4, 1728). The text that counts up is then the screen's
        // own, as there is no display to hold one.
        Assert.Equal(new Vector2(-4.7f * 192f, 9f * 192f), fixedPoint.topBannerCoinPos);
        Assert.Equal(new Vector2(100f, 100f), fixedPoint.topBannerCoinSize);
        Assert.Same(alone.coinsText, fixedPoint.coinText);
        Assert.Equal(45, fixedPoint.coinsAdded);
    }

    // ---- the milestone-again doubling --------------------------------------------------------------------

    [Fact]
    public void The_doubling_offer_asks_about_the_block_made_again()
    {
        var screen = Push<MiniMilestoneScreen>(ScreenType.MiniMilestoneScreen,
            new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Milestone(11, duCost: 250), onPop = _pops.Add });

        Assert.Equal("2048 Created again!\nDouble it?", screen.infoText.Text);
        Assert.Equal(11, screen.block.ValueExp);
        Assert.Equal("250", screen.coinsText.Text);
    }

    /// <summary>
    /// The balance is 300, so the two prices sit on either side of the limit: 300 is just enough,
    /// 301 is one short.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(301, false)]
    public void Doubling_takes_a_balance_of_exactly_the_price_or_opens_the_shop(int price, bool doubles)
    {
        var screen = Push<MiniMilestoneScreen>(ScreenType.MiniMilestoneScreen,
            new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Milestone(11, duCost: price), onPop = _pops.Add });
        _rig.Seconds(0.2f);

        // The handler is called directly, so the button's entrance plays no part in the result.
        screen.onBtnDouble();
        _rig.Step();

        Assert.Equal(doubles ? [true] : Array.Empty<bool>(), _pops);
        Assert.Equal(!doubles, IsOpen(_rig, ScreenType.ShopManager));
        // The balance stays at 300 even when the doubling goes through: this screen reports true
        // to its callback and takes no payment itself.
        Assert.Equal(300, _rig.Profile.stars);
        if (doubles)
        {
            Assert.Equal("multi", Events(_rig, "DU").Single()["dis"]);
            Assert.Empty(_rig.Ads.Interstitials);
        }
    }

    [Fact]
    public void The_decline_is_locked_through_the_entrance_then_reports_close_and_asks_for_the_interstitial()
    {
        var screen = Push<MiniMilestoneScreen>(ScreenType.MiniMilestoneScreen,
            new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Milestone(11, duCost: 250), onPop = _pops.Add });
        // The lock ends between 1.15 s and 1.35 s: the first tap must be ignored, and the same tap
        // 0.2 s later must count.
        _rig.Seconds(1.15f);
        _rig.Host.Tap(screen.thanksBtn);
        Assert.Empty(_pops);

        _rig.Seconds(0.2f);
        _rig.Host.Tap(screen.thanksBtn);

        Assert.Equal([false], _pops);
        // Exactly one event also shows that the ignored tap logged nothing.
        var du = Assert.Single(Events(_rig, "DU"));
        Assert.Equal(("close", "250"), (du["dis"], du["val"]));
        Assert.Equal([AdPlacements.BlockDoubleUp], _rig.Ads.Interstitials);
    }

    // ---- the tip and the notice -----------------------------------------------------------------------------

    [Fact]
    public void The_multi_merge_tip_reads_as_one_sentence_and_closes_with_its_callback()
    {
        var closes = 0;
        var tip = Push<MutiMergeInfoScreen>(ScreenType.MutiMergeInfoScreen, new MutiMergeInfoScreenData { onPop = () => closes++ });

        Assert.Equal("Merge 4 or more Blocks in one move to gain Free Diamonds.", tip.infoText.Text);
        _rig.Back();
        Assert.Equal(1, closes);
        Assert.False(IsOpen(_rig, ScreenType.MutiMergeInfoScreen));
    }

    [Fact]
    public void The_elimination_notice_shows_both_blocks_in_a_game()
    {
        var closes = 0;
        var notice = Push<TileEliminationScreen>(ScreenType.TileEliminationScreen,
            new TileEliminationScreenData { eliminatedBlockExp = 3, nextBlockExp = 11, onPop = () => closes++ });
        _rig.Seconds(0.6f);

        Assert.Equal((3, 11), (notice.eliminatedBlock.ValueExp, notice.nextBlock.ValueExp));
        Assert.Equal(Vector2.One, notice.content.Scale);
        _rig.Back();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_record_of_another_type_sets_nothing_up()
    {
        var screen = Push<MiniMilestoneScreen>(ScreenType.MiniMilestoneScreen,
            new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Milestone(11, duCost: 250), onPop = _pops.Add });
        // The record has the wrong type for this screen. Init logs an error and keeps what the
        // first record set, so the price remains 250 and does not become 900.
        screen.Init(new DoubleUpScreenData { blockExp = 12, milestoneObj = Milestone(12, duCost: 900) });

        Assert.Equal(250, screen.requiredCoins);
        Assert.Contains(ScreenBase<MiniMilestoneScreenData>.WrongRecordError, _rig.App.Log);
    }

    // ---- the earlier new-block reward ---------------------------------------------------------------------

    [Fact]
    public void The_earlier_reward_hides_its_close_button_beside_a_video_offer()
    {
        // With a video ready, the screen offers it and hides the close button; the flight test
        // below fills no ads and finds the button active.
        _rig.Ads.Fill();
        var screen = Canvas.Add(new NewBlockAchvScreen(_rig.Services));
        screen.Init(new NewBlockAchvScreenData { newBlockExp = 10, milestoneObj = Milestone(10) });

        Assert.True(screen.videoBtn.Active);
        Assert.False(screen.closeBtn.Active);
    }

    [Fact]
    public void The_earlier_reward_is_no_screen_of_the_stack()
    {
        // The template is registered first, so a push that opens nothing cannot be blamed on a
        // missing template.
        _rig.Stack.AddTemplate(ScreenTemplates.Of(ScreenType.NewBlockAchvScreen, () => new NewBlockAchvScreen(_rig.Services)));
        _rig.Stack.pushScreen(ScreenType.NewBlockAchvScreen, new NewBlockAchvScreenData());

        Assert.Null(_rig.Top);
    }

    [Fact]
    public void The_earlier_rewards_block_flies_from_the_board_into_the_middle_of_the_dialog_and_its_close_logs_no_reward_event()
    {
        // The first cell may be empty on the opened board; the block waiting to be shot then
        // serves as the start of the flight.
        var source = _rig.Board.blockMatrix[0, 0] ?? _rig.Board.newBlock!;
        var screen = Canvas.Add(new NewBlockAchvScreen(_rig.Services));
        screen.Init(new NewBlockAchvScreenData { newBlock = source, newBlockExp = 10, milestoneObj = Milestone(10), onPop = _pops.Add, doShowInter = true });
        Assert.True(screen.closeBtn.Active);
        // The block starts exactly over its source on the board, before any time passes. Half a
        // unit of tolerance absorbs rounding in the world positions.
        Assert.Equal(source.WorldPosition.X, screen.blockDummy.WorldPosition.X, 0.5f);
        Assert.Equal(source.WorldPosition.Y, screen.blockDummy.WorldPosition.Y, 0.5f);

        _rig.Seconds(1.5f);

        // Slot 1 is the middle one of the dialog, so the flight must end there at full size.
        Assert.Equal(screen.blocks[1].WorldPosition.X, screen.blockDummy.WorldPosition.X, 0.5f);
        Assert.Equal(screen.blocks[1].WorldPosition.Y, screen.blockDummy.WorldPosition.Y, 0.5f);
        Assert.Equal(Vector2.One, screen.blockDummy.Scale);
        Assert.Equal(10, screen.blockDummy.ValueExp);

        screen.OnBtnBack();
        _rig.Seconds(1.5f);
        Assert.Equal([false], _pops);
        Assert.Empty(Events(_rig, "BOR"));
        // The interstitial comes from doShowInter in the record, and only once the screen has
        // closed.
        Assert.Equal([AdPlacements.NewBlockOpen], _rig.Ads.Interstitials);
    }
}
