/*
 * Checks the timing of the dock and the next-block slot: how a new current block arrives, when
 * input opens again, and how the slot refills. Start loads a small saved game and steps until the
 * board accepts input. The tests then shoot or draw, and StepTo moves time to chosen moments on
 * either side of each change. The last test leaves the scene out and asks BoardRules alone which
 * draws are marked as coming from the slot, the mark that tells the two kinds of entry apart.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>How a new current block comes into the dock on the "Game" scene: out of the next-block slot, or growing in place.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class NewBlockEntryTests
{
    private readonly HeadlessHost _host = new(new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0)));
    private readonly MemoryGameStore _store = new();

    // Lane 2 is empty and a 16 shot into its row 0 meets no 16: the shot merges nothing.
    private GameCore Start(bool slotOn)
    {
        GameScene.Register(_host.Engine, () => BoardConfig.Default with { NextBlockVisible = slotOn }, () => _store, () => 11);
        _store.SavedGame = Json(Cells(["3 5 . . ."]), current: 4, next: 2, maxExp: 6);
        _host.LoadScene(GameScene.Name);
        _host.Step();
        var core = GameCore.Instance!;
        // Waits for the opening to finish, but for 600 frames at most, so a board that never opens
        // fails the check below instead of hanging the run.
        for (var i = 0; i < 600 && !core.InputsEnabled; i++)
            _host.Step();
        Assert.True(core.InputsEnabled);
        return core;
    }

    /// <summary>
    /// Times are counted from the moment of the shot or draw. The whole gap is played as one frame,
    /// so t must lie after now.
    /// </summary>
    private void StepTo(ref float now, float t)
    {
        _host.Step(1, t - now);
        now = t;
    }

    /// <summary>
    /// Allows half a unit of rounding in positions reached by animation.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"at {actual}, expected {expected}");

    [Fact]
    public void A_block_drawn_with_a_shot_comes_out_of_the_slot_at_its_size_is_in_the_dock_at_0_2_s_and_full_size_at_0_4_s()
    {
        var core = Start(slotOn: true);
        // Read before the shot, because shooting refills the slot with another value.
        var next = core.Rules.SlotExp;

        Assert.True(core.TryShoot(2));
        var block = core.CurrentBlock!;
        Assert.Equal(next, block.Exp);
        AssertNear(BoardLayout.Slot, block.Position);
        Assert.Equal(BoardLayout.SlotScale, block.Scale.X, 3);

        var now = 0f;
        StepTo(ref now, 0.1f);
        // The slot lies to the right of the dock, so halfway through the move the block must be
        // strictly between the two.
        Assert.InRange(block.Position.X, BoardLayout.Dock.X + 1f, BoardLayout.Slot.X - 1f);
        StepTo(ref now, 0.2f);
        AssertNear(BoardLayout.Dock, block.Position);
        // The move ends at 0.2 s but the growth goes on until 0.4 s, so here the block is in place
        // and still too small.
        Assert.InRange(block.Scale.X, BoardLayout.SlotScale + 0.01f, 0.99f);
        StepTo(ref now, 0.39f);
        Assert.True(block.Scale.X < 1f);
        // Input stays shut until the block is full size; the checks at 0.39 s and 0.41 s stand on
        // both sides of that moment.
        Assert.False(core.InputsEnabled);
        StepTo(ref now, 0.41f);
        Assert.Equal(1f, block.Scale.X);
        AssertNear(BoardLayout.Dock, block.Position);
        Assert.True(core.InputsEnabled);
    }

    /// <summary>
    /// Three ways to get no slot entry: a shot with the slot switched off, a draw told to ignore a
    /// visible slot, and a draw that asks for a slot that is not shown. In all three the block
    /// starts at scale 0 in the dock.
    /// </summary>
    [Theory]
    [InlineData(false, "shot")]
    [InlineData(true, "without the slot")]
    [InlineData(false, "from an absent slot")]
    public void A_block_that_does_not_come_from_the_slot_grows_in_the_dock_in_0_3_s(bool slotOn, string how)
    {
        var core = Start(slotOn);

        switch (how)
        {
            case "shot":
                Assert.True(core.TryShoot(2));
                break;
            case "without the slot":
                core.generateNewBlock(6, ignoreSecondBlock: true);
                break;
            default:
                core.generateNewBlock(6, ignoreSecondBlock: false);
                break;
        }
        var block = core.CurrentBlock!;
        AssertNear(BoardLayout.Dock, block.Position);
        Assert.Equal(0f, block.Scale.X);

        var now = 0f;
        StepTo(ref now, 0.15f);
        AssertNear(BoardLayout.Dock, block.Position);
        Assert.InRange(block.Scale.X, 0.01f, 0.99f);
        StepTo(ref now, 0.29f);
        Assert.False(core.InputsEnabled);
        StepTo(ref now, 0.31f);
        Assert.Equal(1f, block.Scale.X);
        AssertNear(BoardLayout.Dock, block.Position);
        Assert.True(core.InputsEnabled);
    }

    [Fact]
    public void After_a_shot_the_slot_block_regrows_from_nothing_between_0_2_s_and_0_5_s_with_the_next_value()
    {
        var core = Start(slotOn: true);
        var slot = core.secondBlock;
        Assert.Equal(BoardLayout.SlotScale, slot.Scale.X, 3);

        Assert.True(core.TryShoot(2));
        Assert.True(slot.Active);
        // The new value is set at once, though scale 0 hides it until the regrowth begins.
        Assert.Equal(core.Rules.SlotExp, slot.Exp);
        Assert.Equal(0f, slot.Scale.X);

        var now = 0f;
        // The slot stays empty while the outgoing block travels, then grows for 0.3 s up to
        // SlotScale.
        StepTo(ref now, 0.19f);
        Assert.Equal(0f, slot.Scale.X);
        StepTo(ref now, 0.35f);
        Assert.InRange(slot.Scale.X, 0.01f, BoardLayout.SlotScale - 0.01f);
        StepTo(ref now, 0.51f);
        Assert.Equal(BoardLayout.SlotScale, slot.Scale.X, 3);
        Assert.Equal(core.Rules.SlotExp, slot.Exp);
    }

    [Fact]
    public void A_shot_while_the_slot_still_regrows_sends_its_block_out_at_the_slot_size()
    {
        var core = Start(slotOn: true);
        Assert.True(core.TryShoot(2));
        var now = 0f;
        // Input opens at about 0.4 s and the slot is full size at about 0.5 s. Small steps stop
        // the clock inside that gap, and the two checks below confirm it.
        for (; now < 0.45f && !core.InputsEnabled; )
            StepTo(ref now, now + 0.02f);
        Assert.True(core.InputsEnabled);
        Assert.True(core.secondBlock.Scale.X < BoardLayout.SlotScale - 0.01f);

        var next = core.Rules.SlotExp;
        Assert.True(core.TryShoot(3));

        Assert.Equal(next, core.CurrentBlock!.Exp);
        // The block leaves at the full slot size, not at the partial size the slot had reached,
        // and the slot starts again from nothing.
        Assert.Equal(BoardLayout.SlotScale, core.CurrentBlock.Scale.X, 3);
        Assert.Equal(0f, core.secondBlock.Scale.X);
    }

    [Theory]
    [InlineData("loaded game")]
    [InlineData("new game during a regrowth")]
    public void A_slot_filled_by_a_new_or_loaded_game_shows_at_the_slot_size_at_once(string how)
    {
        GameCore core;
        if (how == "loaded game")
        {
            // Sets the scene up without Start, which would step on until input opens and so miss
            // whether the slot is right after the first frame.
            GameScene.Register(_host.Engine, () => BoardConfig.Default with { NextBlockVisible = true }, () => _store, () => 11);
            _store.SavedGame = Json(Cells(["3 5 . . ."]), current: 4, next: 2, maxExp: 6);
            _host.LoadScene(GameScene.Name);
            _host.Step();
            core = GameCore.Instance!;
            Assert.Equal(2, core.secondBlock.Exp);
        }
        else
        {
            core = Start(slotOn: true);
            Assert.True(core.TryShoot(2));
            // 0.3 s falls inside the regrowth, which runs from 0.2 s to 0.5 s. The new game has to
            // end it, or the slot would still be small a frame later.
            _host.Step(1, 0.3f);
            core.startNewGame();
            _host.Step();
            Assert.Equal(core.Rules.SlotExp, core.secondBlock.Exp);
        }

        Assert.True(core.secondBlock.Active);
        Assert.Equal(BoardLayout.SlotScale, core.secondBlock.Scale.X, 3);
    }

    /// <summary>
    /// The text picks the branch of the switch in the test, and the flag says whether the draw must
    /// carry FromSlot.
    /// </summary>
    public static TheoryData<string, bool> Callers => new()
    {
        { "shot", true },
        { "draw in play", true },
        { "tutorial's scripted draw", false },
        { "elimination of the current block", true },
        { "easy start's board", true },
        { "block made from the slot", true },
        { "block made without the slot", false },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public void Only_blocks_of_play_come_out_of_the_slot(string caller, bool fromSlot)
    {
        var rules = Rules(current: 2, ["3 5 . . ."]);
        switch (caller)
        {
            case "shot": Assert.True(rules.Shoot(2)); break;
            case "draw in play": rules.DrawNextBlock(); break;
            case "tutorial's scripted draw":
                // With a scripted value set, the same DrawNextBlock call no longer counts as
                // coming from the slot.
                rules.ScriptedExp = () => 2;
                rules.DrawNextBlock();
                break;
            // The board holds a 3 and a 5, so the current 2 is the block that goes, and a new one
            // has to be drawn in its place.
            case "elimination of the current block": Assert.True(rules.RemoveEliminatedBlocks(2)); break;
            case "easy start's board": rules.SetUpEasyStartBoard(); break;
            case "block made from the slot": rules.SetCurrentBlock(6, fromSlot: true); break;
            default: rules.SetCurrentBlock(6, fromSlot: false); break;
        }

        // Takes the latest draw, so an earlier one left by the setup cannot be judged by mistake.
        var drawn = OfKind(rules, BoardEventKind.CurrentBlockDrawn).Last();
        Assert.Equal(fromSlot, drawn.Has(BoardEvent.FromSlot));
    }
}
