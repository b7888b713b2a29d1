/*
 * Checks how a game scene begins for three kinds of profile. A best score above 4096 brings the
 * choice of a start block, and the board waits for its answer; a lower score starts with a 2
 * behind the tap-to-start overlay; a saved game is restored behind that same overlay. The offers
 * themselves come from HeadStart.For, tested alone over the highest block ever made. Blocks are
 * given as exponents throughout, so 1 is the 2 and 12 is the 4096.
 */
using Tarvell.Game;
using Tarvell.Screens;

namespace Tarvell.Tests.Game;

/// <summary>How a new game starts: the head start for players past 4096, else a 2 behind the tap-to-start overlay.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class NewGameTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The rows test both ends of each range: 1 to 20, 21 to 29, 30 to 59, 60 to 99, 100 to 199,
    /// and 200 upwards. An error of one at a boundary therefore fails a row.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 10, 11, 12 }, new[] { 0, 100, 200, 300 })]
    [InlineData(20, new[] { 1, 10, 11, 12 }, new[] { 0, 100, 200, 300 })]
    [InlineData(21, new[] { 1, 10, 11, 12, 14, 15, 16 }, new[] { 0, 100, 200, 300, 400, 500, 600 })]
    [InlineData(29, new[] { 1, 10, 11, 12, 14, 15, 16 }, new[] { 0, 100, 200, 300, 400, 500, 600 })]
    [InlineData(30, new[] { 1, 10, 11, 12, 14, 15, 16, 20, 21, 22 }, new[] { 0, 100, 200, 300, 400, 500, 600, 800, 900, 1000 })]
    [InlineData(59, new[] { 1, 10, 11, 12, 14, 15, 16, 20, 21, 22 }, new[] { 0, 100, 200, 300, 400, 500, 600, 800, 900, 1000 })]
    [InlineData(60, new[] { 1, 20, 30, 31, 32, 33, 34, 35, 36, 37 }, new[] { 0, 500, 1000, 1100, 1200, 1300, 1400, 1500, 1600, 1700 })]
    [InlineData(99, new[] { 1, 20, 30, 31, 32, 33, 34, 35, 36, 37 }, new[] { 0, 500, 1000, 1100, 1200, 1300, 1400, 1500, 1600, 1700 })]
    [InlineData(100, new[] { 1, 20, 30, 40, 41, 42, 43, 44, 45, 46 }, new[] { 0, 500, 1000, 2000, 2100, 2200, 2300, 2400, 2500, 2600 })]
    [InlineData(199, new[] { 1, 20, 30, 40, 41, 42, 43, 44, 45, 46 }, new[] { 0, 500, 1000, 2000, 2100, 2200, 2300, 2400, 2500, 2600 })]
    [InlineData(200, new[] { 1, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, new[] { 0, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000 })]
    [InlineData(608, new[] { 1, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, new[] { 0, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000 })]
    public void The_head_start_offers_follow_the_highest_block_ever(int maxExp, int[] exps, int[] costs)
    {
        // The two arrays run in parallel, the price at an index belonging to the block at that
        // index. The first offer is the free 2.
        var (offered, prices) = HeadStart.For(maxExp);

        Assert.Equal(exps, offered);
        Assert.Equal(costs, prices);
    }

    [Fact]
    public void A_best_score_of_4096_starts_with_a_2_behind_the_overlay()
    {
        // The highest block would qualify for seven offers, but the score decides whether they are
        // shown, and exactly 4096 is not enough.
        _rig.WithProfile(best: 4096, maxExp: 25).Open();
        _rig.Seconds(0.5f);

        Assert.Null(_rig.Top);
        Assert.True(_rig.Hud.IsStartScreenShown);
        Assert.Equal(1, _rig.Board.Rules.CurrentExp);
        Assert.False(_rig.Board.Rules.WaitingForStartBlock);
        Assert.Contains("Replay", _rig.App.Attribution.Names);   // the profile's score was 0: a new game
    }

    [Fact]
    public void A_best_score_of_4097_offers_the_head_start_and_its_answer_starts_the_game_without_the_overlay()
    {
        _rig.WithProfile(best: 4097, maxExp: 25).Open();
        _rig.Seconds(0.5f);

        var choice = _rig.TopAs<BlockSelectionScreen>();
        var record = Assert.IsType<BlockSelectionScreenData>(choice.ShownRecord);
        // A highest block of 25 lies in the range from 21 to 29, hence these seven offers and
        // prices.
        Assert.Equal([1, 10, 11, 12, 14, 15, 16], record.blocksExp);
        Assert.Equal([0, 100, 200, 300, 400, 500, 600], record.blocksCost);
        Assert.True(_rig.Board.Rules.WaitingForStartBlock);

        // The answer is given straight to the callback, past the screen and its payment, so this
        // covers only what the game does with a chosen block.
        record.onPop!(12);   // as the choice screen answers a paid head start
        _rig.Seconds(0.5f);

        Assert.Equal(12, _rig.Board.Rules.CurrentExp);
        // The quests' highest block restarts from the chosen block, not from the 2.
        Assert.Equal([12], _rig.Quests.MaxBlockResets);
        Assert.False(_rig.Hud.IsStartScreenShown);
        Assert.True(_rig.Board.InputsEnabled);
    }

    [Fact]
    public void The_head_start_answers_the_back_key_with_the_free_first_block()
    {
        _rig.WithProfile(best: 5000, maxExp: 40).Open();
        _rig.Seconds(0.5f);

        // Leaving without a choice still has to answer, or the board would go on waiting for its
        // start block.
        _rig.Back();
        _rig.Seconds(0.5f);

        Assert.Equal(1, _rig.Board.Rules.CurrentExp);
        Assert.Equal([1], _rig.Quests.MaxBlockResets);
        Assert.True(_rig.Board.InputsEnabled);
    }

    [Fact]
    public void A_restored_game_waits_behind_the_overlay_with_the_next_goal_until_a_tap()
    {
        // The saved game's highest block is 9, so this milestone is the next goal, and the overlay
        // shows its block.
        _rig.App.Db.Milestones[10] = new Tarvell.Data.MilestoneDef { blockExp = 10, status = 100 };
        _rig.WithProfile(Tarvell.Tests.Board.BoardFixture.Json(
            Tarvell.Tests.Board.BoardFixture.Cells(["9 5 7 3 6"]), current: 2, next: 3, maxExp: 9)).Open();
        _rig.Seconds(0.5f);

        Assert.True(_rig.Hud.IsStartScreenShown);
        Assert.Equal(10, _rig.Hud.StartScreenBlock.ValueExp);
        // The centre is lane 2, which holds a 7. Had the tap reached the board, the current block
        // of 2 could not have merged there and would have filled row 1 of that lane.
        _rig.Host.Tap(Tarvell.Board.View.BoardLayout.LanesCentre);   // a tap on the board goes to the overlay
        _rig.Seconds(0.5f);

        Assert.False(_rig.Hud.startScreen.Active);
        Assert.Equal(0, _rig.Board.Rules[1, 2]);   // nothing was shot through the overlay
    }
}
