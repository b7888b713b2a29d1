/*
 * Plays the on-board double-up offer in a full game scene: when it starts, what stops it and what
 * its dialog does to the block and the balance. A scripted pacing object decides which offer is
 * due and logs the calls it receives, so the tests can check their order. checkForDoubleUpOffer
 * goes through that pacing, while ShowOffer starts an offer on a chosen block without asking it.
 * Play must have begun first, which StartPlay takes care of, and isAnimStoped tells whether an
 * offer is running.
 */
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Fakes;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The on-board double-up offer in the composed game scene: when it shows, what ends it, and its dialog.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class DoubleUpOfferTests : IDisposable
{
    /// <summary>A 32 in the corner touching two 64s, a 2 above a 32 in lane 4, and a 2 to shoot.</summary>
    internal static readonly string Board = Json(Cells(["5 6 2 3 1", "6 8 9 8 5", "7 . . . ."]), current: 1, next: 1, maxExp: 9);

    /// <summary>
    /// Its Offer can be swapped during a test, and Calls records entries such as "shown 5",
    /// "doubled 6" and "charged 150". Exponent 5 is the 32 at (0, 0).
    /// </summary>
    private readonly ScriptedPacing _pacing = new() { Offer = new DoubleUpOffer { isActive = true, exp = 5, timerSec = 10, cost = 150, timeIntvlSec = 120 } };
    private readonly GameRig _rig;

    public DoubleUpOfferTests()
    {
        _rig = new GameRig(pacing: _pacing);
        _rig.WithProfile(Board, best: 200, stars: 300).Open();
    }

    public void Dispose() => _rig.Dispose();

    private BlockDoubleUpController Offer => (BlockDoubleUpController)_rig.Hud.blockDoubleUpController;

    /// <summary>
    /// Waits until the scene is idle, so that the start of play has finished before an offer is
    /// asked for.
    /// </summary>
    private void StartPlay()
    {
        _rig.TapToStart();
        _rig.StepUntilIdle();
    }

    [Fact]
    public void No_offer_before_play_begins_then_the_core_picks_the_block_and_is_told()
    {
        Offer.checkForDoubleUpOffer();
        Assert.True(Offer.isAnimStoped);

        StartPlay();
        Offer.checkForDoubleUpOffer();

        Assert.False(Offer.isAnimStoped);
        Assert.Same(_rig.Board.blockMatrix[0, 0], Offer.targetBlock);
        // The real block is made invisible while the controller, placed on the same spot, draws
        // the animated copy. Whatever ends the offer has to turn it back to 1.
        Assert.Equal(0f, Offer.targetBlock!.Alpha);
        Assert.Equal(Offer.targetBlock.Position, Offer.Position);
        Assert.Equal("32", Offer.currentBlockText.Text);
        Assert.Equal("64", Offer.nextBlockText.Text);
        Assert.Equal(["shown 5"], _pacing.Calls);
        // One offer at a time.
        Offer.checkForDoubleUpOffer();
        Assert.Single(_pacing.Calls);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    [InlineData(true, 4)]
    public void Nothing_shows_for_an_inactive_offer_a_value_of_zero_or_a_value_not_on_the_board(bool active, int exp)
    {
        StartPlay();
        // Exponent 4 is a 16, which the test board does not contain. The pacing must not be told
        // of a showing that never happened.
        _pacing.Offer = new DoubleUpOffer { isActive = active, exp = exp, timerSec = 10 };

        Offer.checkForDoubleUpOffer();

        Assert.True(Offer.isAnimStoped);
        Assert.Empty(_pacing.Calls);
    }

    [Fact]
    public void The_flip_plays_once_then_the_ring_runs_down_for_timer_seconds_times_sixty_frames()
    {
        StartPlay();
        Offer.checkForDoubleUpOffer();
        // Icon fade, highlight, icon animation, flip up, pause, flip down: about 11.6 s.
        _rig.Seconds(11.2f);
        // Checked at 11.2 s and again at 11.8 s, on either side of the end of the flip, when the
        // ring takes over.
        Assert.False(Offer.doUpdateOutline);
        Assert.False(Offer.outlineImage.Active);
        _rig.Seconds(0.6f);
        Assert.True(Offer.doUpdateOutline);
        Assert.Equal(1, Offer.animCount);

        // The limit of 700 stops the loop if the countdown never ends. The loop's own count is not
        // compared with 600, because some countdown frames already ran in the 0.6 s before it.
        var frames = 0;
        while (!Offer.isAnimStoped && frames < 700)
        {
            _rig.Step();
            frames++;
        }
        // 10 seconds times 60 frames.
        Assert.Equal(600, Offer.CountdownFramesPlayed);
        Assert.Equal(1f, _rig.Board.blockMatrix[0, 0]!.Alpha);
        Assert.Equal(BlockDoubleUpController.parkingPos, Offer.Position);
    }

    [Fact]
    public void A_timer_of_zero_ends_the_offer_in_the_countdowns_first_frame()
    {
        StartPlay();
        // Calling ShowOffer and then startTimer skips the flip of about 11.6 s and goes straight
        // to the countdown.
        Offer.ShowOffer(new DoubleUpOffer { isActive = true, exp = 5, timerSec = 0 }, _rig.Board.blockMatrix[0, 0]!);
        Offer.startTimer();
        _rig.Step();

        Assert.True(Offer.isAnimStoped);
        // The frame is counted before the offer ends, so even a zero timer plays one.
        Assert.Equal(1, Offer.CountdownFramesPlayed);
    }

    [Fact]
    public void The_flip_tables_have_one_entry_per_frame()
    {
        Assert.Equal(25, BlockDoubleUpController.nextBlockTextYPosValue.Length);
        Assert.Equal([-76.5f, -76.5f, -76.5f, -76.5f, -74.925f, -73.425f], BlockDoubleUpController.nextBlockTextYPosValue[..6]);
        Assert.Equal(-44.925f, BlockDoubleUpController.nextBlockTextYPosValue[^1], 3);
        Assert.Equal([0f, 0f, 0f, 0.05f, 0.083f], BlockDoubleUpController.nextBlockTextScaleValue[..5]);
        Assert.Equal(0.743f, BlockDoubleUpController.nextBlockTextScaleValue[^1], 3);
    }

    /// <summary>
    /// Lane -2 marks the case where two 8s are put beside the offer's 8 instead of a shot. In the
    /// third row, the 2 shot into lane 1 draws the 2 out of lane 0, and the 128 moves up from row 1
    /// to row 0. The last row merges two 2s in lane 4, which must leave the offer in lane 0 alone.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, bool> Endings => new()
    {
        // what happens, the board, the offer's block (value, cell), the shot's lane (-1: a strip button), the offer ends
        { "the 2 shot onto it absorbs it", ["7 . . . .", "1 . . . ."], 1, 0, 0, true },
        { "it takes in the 8s put beside it", ["3 . . . .", ". . . . ."], 0, 0, -2, true },
        { "its lane closes up under it", ["1 . . . .", "7 . . . ."], 1, 0, 1, true },
        { "a strip button opens a screen", ["7 . . . 1", ". . . . ."], 0, 0, -1, true },
        { "a merge in another lane", ["7 . . . 1", ". . . . ."], 0, 0, 4, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_offer_ends_and_its_block_looks_as_before_when(string what, string[] rows, int row, int col, int lane, bool ends)
    {
        StartPlay();
        _rig.Board.generateBoard(Cells(rows));
        _rig.Board.EvaluateAndMerge();
        // The new board has to finish its merges before a block is picked, or the reference could
        // point to one that is about to move or vanish.
        _rig.StepUntilIdle(() => !_rig.Board.IsReplaying);
        // The reference is kept because the block may have left its cell by the end, and its
        // visibility is still checked then.
        var block = _rig.Board.blockMatrix[row, col]!;
        Offer.ShowOffer(new DoubleUpOffer { isActive = true, exp = block.Exp, timerSec = 10 }, block);
        // One second in, the opening animation is still running and the countdown has not begun,
        // so a timeout cannot be what ends the offer.
        _rig.Seconds(1f);
        Assert.False(Offer.isAnimStoped);

        if (lane >= 0)
            _rig.Shoot(lane);
        else if (lane == -1)
            _rig.Hud.onBtnDRClick();
        else
        {
            // With two equal neighbours it is the anchor of their merge.
            _rig.Board.generateBlockAt(3, 0, 1);
            _rig.Board.generateBlockAt(3, 1, 0);
            // Both cells are reported as changed, so that the evaluation looks at the 8s just
            // placed there.
            _rig.Board.EnqueueChangedBlock(0, 1);
            _rig.Board.EnqueueChangedBlock(1, 0);
            _rig.Board.EvaluateAndMerge();
            _rig.StepUntilIdle(() => !_rig.Board.IsReplaying);
        }
        _rig.Step();

        Assert.True(ends == Offer.isAnimStoped, what);
        // An ended offer must give the block its visibility back; a running one keeps it hidden.
        Assert.Equal(ends ? 1f : 0f, block.Alpha);
    }

    [Theory]
    [InlineData(PowerUpTypes.HAMMER, true)]
    [InlineData(PowerUpTypes.SWAP, true)]
    [InlineData(PowerUpTypes.UNDO, true)]
    [InlineData(PowerUpTypes.BOMB, false)]
    [InlineData(PowerUpTypes.BLOCK_2X, false)]
    [InlineData(PowerUpTypes.MISSILE, false)]
    public void The_hammer_swap_and_undo_buttons_end_a_running_offer_the_others_leave_it(int powerUp, bool ends)
    {
        StartPlay();
        Offer.checkForDoubleUpOffer();
        Assert.False(Offer.isAnimStoped);

        // The power-up types are integer constants, so they can be both inline data and case
        // labels; MISSILE takes the default branch.
        switch (powerUp)
        {
            case PowerUpTypes.HAMMER: _rig.Hud.onBtnPowerUpDestroy(); break;
            case PowerUpTypes.SWAP: _rig.Hud.onBtnPowerUpSwap(); break;
            case PowerUpTypes.UNDO: _rig.Hud.onBtnPowerUpUndo(); break;
            case PowerUpTypes.BOMB: _rig.Hud.onBtnPowerUpBomb(); break;
            case PowerUpTypes.BLOCK_2X: _rig.Hud.onBtnPowerUp2x(); break;
            default: _rig.Hud.onBtnPowerUpMissile(); break;
        }
        _rig.Step();

        Assert.Equal(ends, Offer.isAnimStoped);
    }

    // ---- the dialog ---------------------------------------------------------------------------------

    private BlockDoubleUpSreen OpenDialog()
    {
        StartPlay();
        Offer.checkForDoubleUpOffer();
        // One frame passes between the offer's start and the tap on its block, so the button is in
        // its place when the tap arrives.
        _rig.Step();
        _rig.Host.Tap(Offer.btnBlock);
        // The dialog slides in before its buttons are where they stay.
        _rig.Seconds(0.6f);
        return _rig.TopAs<BlockDoubleUpSreen>();
    }

    [Fact]
    public void A_tap_on_the_block_opens_the_dialog_with_its_values_and_the_offer_runs_on_behind_it()
    {
        var dialog = OpenDialog();

        Assert.Equal(5, dialog.currentBlock.ValueExp);
        Assert.Equal(6, dialog.nextBlock.ValueExp);
        Assert.Equal("150", dialog.coinsText.Text);
        Assert.Equal(150, dialog.requiredCoins);
        Assert.False(Offer.isAnimStoped);

        // Backing out is not an answer to the offer: it keeps running and the block keeps exponent
        // 5.
        _rig.Back();
        Assert.False(Offer.isAnimStoped);
        Assert.Equal(5, _rig.Board.Rules[0, 0]);
    }

    [Fact]
    public void Paying_charges_once_however_fast_the_taps_come_and_doubles_the_block()
    {
        var dialog = OpenDialog();
        // Taken before paying, so that the gain can be measured: making the 64 and then merging it
        // must add more than 64.
        var score = _rig.Board.committedScore;

        _rig.Host.Tap(dialog.btnCurrency);
        // The second tap arrives before any frame has passed. One "charged 150", a balance of 300
        // - 150 and a single event show that it did nothing.
        _rig.Host.Tap(dialog.btnCurrency);
        _rig.StepUntilIdle();

        // Doubled before charged, so the price is stored with the board it paid for.
        Assert.Equal(["shown 5", "doubled 6", "charged 150"], _pacing.Calls);
        Assert.Equal(150, _rig.Profile.stars);
        Assert.True(Offer.isAnimStoped);
        // The 64 it became merged with the 64s beside it.
        Assert.True(_rig.Board.committedScore > score + 64);
        Assert.NotEqual(5, _rig.Board.Rules[0, 0]);
        Assert.Equal(1, _rig.App.Attribution.Events.Count(e => e.Name == BlockDoubleUpSreen.DiamondsEvent));
    }

    [Fact]
    public void Short_of_diamonds_the_shop_opens_over_the_dialog_and_nothing_is_charged()
    {
        // One diamond short of the price of 150.
        _rig.Profile.stars = 149;
        var dialog = OpenDialog();

        _rig.Host.Tap(dialog.btnCurrency);
        _rig.Step(2);

        Assert.Contains(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.ShopManager));
        Assert.Contains(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.BlockDoubleUpSreen));
        Assert.Equal(149, _rig.Profile.stars);
        Assert.False(Offer.isAnimStoped);
        Assert.Equal("150", dialog.coinsText.Text);
    }

    [Theory]
    [InlineData(VideoOutcome.Reward, true)]
    [InlineData(VideoOutcome.CloseEarly, false)]
    [InlineData(VideoOutcome.Fail, false)]
    public void A_video_doubles_only_when_it_pays_and_the_offer_ends_either_way(VideoOutcome outcome, bool doubled)
    {
        _rig.Ads.Fill();
        _rig.Ads.NextVideo = outcome;
        var dialog = OpenDialog();

        _rig.Host.Tap(dialog.btnVideo);
        // The offer ends with the tap itself, before the outcome of the video is known.
        Assert.True(Offer.isAnimStoped);
        _rig.Seconds(1.2f);
        // An unpaid video can leave an info dialog on top, which has to be closed before the scene
        // can settle.
        if (_rig.Top is InfoDialog)
            _rig.Back();
        _rig.StepUntilIdle();

        Assert.Equal([AdPlacements.BlockDoubleUp], _rig.Ads.VideoPlacements);
        Assert.Equal(doubled, _pacing.Calls.Contains("doubled 6"));
        Assert.Equal(doubled, _rig.Board.Rules[0, 0] != 5);
        // The video replaces the price, so no diamonds are taken for any outcome.
        Assert.Equal(300, _rig.Profile.stars);
        Assert.DoesNotContain(_rig.Stack.screenStack, s => s.Name == nameof(ScreenType.BlockDoubleUpSreen));
    }

    [Fact]
    public void The_countdown_ending_while_the_dialog_is_open_leaves_it_able_to_double_that_block()
    {
        var dialog = OpenDialog();
        // Ends the offer by hand instead of waiting about 21.6 s for the flip and the ring. The
        // dialog must still know its block once the controller has let go of it.
        Offer.stopBlockAnim();

        _rig.Host.Tap(dialog.btnCurrency);
        _rig.StepUntilIdle();

        Assert.Contains("doubled 6", _pacing.Calls);
        Assert.NotEqual(5, _rig.Board.Rules[0, 0]);
    }

    [Fact]
    public void A_dialog_opened_again_turns_one_decoration()
    {
        // The same reference is read after the second opening, so the test relies on the stack
        // showing this instance again.
        var dialog = OpenDialog();
        _rig.Back();
        _rig.Host.Tap(Offer.btnBlock);
        _rig.Step();

        var before = dialog.spinnerImageRect.Rotation;
        _rig.Seconds(1f);
        // One turning animation gives -36 degrees in a second; a second one left over from the
        // first opening would make it -72.
        Assert.Equal(-36f, Angle(dialog.spinnerImageRect.Rotation - before), 0);
    }

    /// <summary>
    /// Folds an angle into the range from -180 up to but not including 180, so a wrap past a full
    /// turn does not matter. For 324: 324 + 540 = 864, the remainder by 360 is 144, and 144 - 180 =
    /// -36. Adding 540 keeps the sum positive for negative input.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
