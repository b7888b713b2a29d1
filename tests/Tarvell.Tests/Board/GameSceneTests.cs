/*
 * Plays the game scene headlessly with taps, drags, direct shots, pauses and the back key, and
 * checks the rules, the drawn board and the saved game. Start fills the memory store, registers
 * and loads the scene, and checks whether input is open. Most tests then shoot and call
 * StepUntilIdle before reading the result, because a shot leaves input off until its animations
 * end. Timing tests step by exact fractions of a second instead.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class GameSceneTests
{
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 10, 0, 0));
    private readonly HeadlessHost _host;

    /// <summary>
    /// Set in the constructor because a field initializer cannot read the instance field _clock.
    /// </summary>
    public GameSceneTests() => _host = new HeadlessHost(_clock);
    private readonly MemoryGameStore _store = new();

    /// <summary>
    /// The half second lets the opening play out. Pass playable as false for a position that is
    /// already over, where input is expected to stay off.
    /// </summary>
    private GameCore Start(string saved = "", bool playable = true)
    {
        _store.SavedGame = saved;
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => _store, () => 11);
        _host.LoadScene(GameScene.Name);
        _host.StepSeconds(0.5f);
        var core = _host.Find<GameCore>("GameCore")!;
        Assert.Equal(playable, core.InputsEnabled);
        return core;
    }

    private static Vector2 LaneCanvasPoint(int lane, float y = 0) =>
        BoardLayout.LanesCentre + new Vector2(BoardLayout.LaneX(lane), y);

    /// <summary>
    /// Presses at the block's centre and moves in six parts with a step after each, so the engine
    /// sees a drag in progress and not one jump.
    /// </summary>
    private void DragCurrentBlockTo(GameCore core, Vector2 target)
    {
        var from = HeadlessHost.CentreOf(core.CurrentBlock!);
        _host.PointerDown(from.X, from.Y);
        _host.Step();
        for (var i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, target, i / 6f);
            _host.PointerMove(p.X, p.Y);
            _host.Step();
        }
        _host.PointerUp(target.X, target.Y);
        _host.Step();
    }

    /// <summary>
    /// Also stops at game over, since input does not come back then. The limit of 600 steps keeps a
    /// stuck board from hanging the run.
    /// </summary>
    private void StepUntilIdle(GameCore core)
    {
        for (var i = 0; i < 600 && !core.InputsEnabled && !core.Rules.IsGameOver; i++)
            _host.Step();
    }

    [Fact]
    public void DraggingTheBlockPastTheThresholdAndReleasingOverALaneShootsIntoIt()
    {
        var core = Start();
        var exp = core.Rules.CurrentExp;

        DragCurrentBlockTo(core, LaneCanvasPoint(3, -200));
        StepUntilIdle(core);

        Assert.Equal(exp, core.Rules[0, 3]);
        Assert.Equal(exp, core.ShownExp(0, 3));
        // Zero corrections means the animation alone brought the drawn board in line with the
        // rules.
        Assert.Equal(0, core.LastSyncCorrections);
    }

    [Fact]
    public void OnlyTheLaneUnderTheDraggedBlockLightsUpAndReleaseClearsIt()
    {
        var core = Start();
        var from = HeadlessHost.CentreOf(core.CurrentBlock!);
        var target = LaneCanvasPoint(1, -200);
        _host.PointerDown(from.X, from.Y);
        _host.Step();
        for (var i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, target, i / 6f);
            _host.PointerMove(p.X, p.Y);
            _host.Step();
        }
        // The highlight's strength is read after 0.2 s; after the release it has to be gone within
        // one step.
        _host.StepSeconds(0.2f);

        float Lit(int lane) => _host.Find<BlockLane>($"Lane{lane}")!.laneHighlighterImg.Colour.A;
        Assert.True(Lit(1) > 0.1f);
        Assert.All(new[] { 0, 2, 3, 4 }, lane => Assert.Equal(0f, Lit(lane)));

        _host.PointerUp(target.X, target.Y);
        _host.Step();
        Assert.All(Enumerable.Range(0, 5), lane => Assert.Equal(0f, Lit(lane)));
    }

    [Fact]
    public void TapOnALaneShootsWithoutTouchingTheBlock()
    {
        var core = Start();
        var exp = core.Rules.CurrentExp;

        // The point lies in lane 1, away from the docked block, so the press is a plain tap and no
        // drag.
        _host.Tap(LaneCanvasPoint(1, 300));
        StepUntilIdle(core);

        Assert.Equal(exp, core.Rules[0, 1]);
    }

    [Theory]
    [InlineData(700f, 0f)]     // right of the last lane
    [InlineData(435f, 0f)]     // 87 right of lane 4's centre: already off it
    [InlineData(-436f, 0f)]
    [InlineData(0f, -1100f)]   // below the lowest aiming point
    public void ReleaseOffTheLanesDrawsNothing(float x, float y)
    {
        var core = Start();
        // Holds the saved position, the current block and the slot, so even a draw that left the
        // board alone would show as a difference.
        var before = (core.Rules.SaveGame(), core.Rules.CurrentExp, core.Rules.SlotExp);

        DragCurrentBlockTo(core, BoardLayout.LanesCentre + new Vector2(x, y));
        _host.StepSeconds(0.5f);

        Assert.Equal(before, (core.Rules.SaveGame(), core.Rules.CurrentExp, core.Rules.SlotExp));
        Assert.Equal(BoardLayout.Dock, core.CurrentBlock!.Position);
    }

    [Fact]
    public void FullLaneRefusesTheShot()
    {
        // Lane 0 ends in a 3 and the current block is a 2, so the full lane cannot take it by
        // merging.
        string[] fullLane = ["4 9 . . .", "5 . . . .", "6 . . . .", "7 . . . .", "8 . . . .", "9 . . . .", "3 . . . ."];
        var core = Start(Json(Cells(fullLane), current: 2, maxExp: 9));
        var before = core.Rules.SaveGame();

        _host.Tap(LaneCanvasPoint(0, -300));
        _host.StepSeconds(0.5f);

        Assert.Equal(before, core.Rules.SaveGame());
        Assert.True(core.InputsEnabled);
    }

    [Fact]
    public void InputReturnsWhenTheNewBlockHasAppearedIfTheShotDidNotMerge()
    {
        var core = Start();
        Assert.True(core.TryShoot(2)); // row 0: flight 0.245 s; the next block comes out of the slot in 0.4 s

        // At 0.37 s the flight is over but the next block is still appearing; the next wait
        // reaches 0.43 s, past the 0.4 s it needs.
        _host.StepSeconds(0.37f);
        Assert.False(core.InputsEnabled);
        Assert.False(core.TryShoot(3)); // busy: refused whatever else says
        _host.StepSeconds(0.06f);
        Assert.True(core.InputsEnabled);
    }

    [Fact]
    public void InputReturnsAtTheEndOfTheChainWhenItOutlastsTheAppearance()
    {
        var core = Start(Json(Cells("3 . . . ."), current: 3, maxExp: 9));
        Assert.True(core.TryShoot(0)); // row 1: flight 0.21 s, then a wave of 0.35 s

        // Flight and wave take 0.21 + 0.35 = 0.56 s. At 0.45 s the new block has appeared but the
        // merge still holds input; at 0.60 s both are done.
        _host.StepSeconds(0.45f);
        Assert.False(core.InputsEnabled);
        _host.StepSeconds(0.15f);
        Assert.True(core.InputsEnabled);
        Assert.Equal(4, core.ShownExp(0, 0));
    }

    [Fact]
    public void PlaybackAloneShowsTheRulesBoardAfterEveryMove()
    {
        var core = Start();
        // A fixed seed repeats the same lanes in each run, so a failure can be reproduced.
        var lanes = new Random(5);
        for (var shot = 0; shot < 80 && !core.Rules.IsGameOver; shot++)
        {
            var lane = lanes.Next(5);
            // Tries the lanes to the right, wrapping from 4 to 0, until one can take the block. It
            // relies on a game that is not over having such a lane.
            while (!core.Rules.IsPlacementPossible(lane))
                lane = (lane + 1) % 5;
            Assert.True(core.TryShoot(lane));
            StepUntilIdle(core);
            // The extra time lets animations that outlast the return of input finish before the
            // corrections are read.
            _host.StepSeconds(0.8f);
            Assert.Equal(0, core.LastSyncCorrections);
        }
    }

    [Fact]
    public void SavedGameRestoresTheSameBoardAfterASceneReload()
    {
        var core = Start();
        for (var lane = 0; lane < 5; lane++)
        {
            core.TryShoot(lane);
            StepUntilIdle(core);
        }
        var position = core.Rules.SaveGame();
        var score = core.Rules.Score;

        // The test never asks for a save, so the position can come back only if the game stored it
        // by itself.
        _host.LoadScene(GameScene.Name);
        _host.StepSeconds(0.5f);

        var reloaded = _host.Find<GameCore>("GameCore")!;
        Assert.NotSame(core, reloaded);
        Assert.Equal(position, reloaded.Rules.SaveGame());
        Assert.Equal(score, _store.Score);
        for (var cell = 0; cell < BoardRules.CellCount; cell++)
            Assert.Equal(reloaded.Rules[cell / 5, cell % 5], reloaded.ShownExp(cell / 5, cell % 5));
    }

    [Fact]
    public void PauseSavesTheGame()
    {
        var core = Start();
        core.TryShoot(0);
        StepUntilIdle(core);
        var saves = _store.Saves;

        _host.Pause();

        // Exactly one save more, counted from after the shot, so saves made by the move do not
        // hide a missing one.
        Assert.Equal(saves + 1, _store.Saves);
        Assert.Equal(core.Rules.SaveGame(), _store.SavedGame);
    }

    [Fact]
    public void ABoardOnItsOwnStopsAtTheEndOfAGame()
    {
        var core = Start(Json(Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 3"]),
            current: 4, maxExp: 9), playable: false);

        Assert.True(core.Rules.IsGameOver);
        Assert.False(core.TryShoot(0));
    }

    [Fact]
    public void BackKeySavesTheGameAndGoesHomeAndPlayResumesIt()
    {
        // A bare scene is enough here: the back key only needs a "Home" to go to.
        _host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        var core = Start();
        for (var lane = 0; lane < 3; lane++)
        {
            core.TryShoot(lane);
            StepUntilIdle(core);
        }
        var position = core.Rules.SaveGame();

        _host.Back();
        _host.Step();

        Assert.Equal("Home", _host.Engine.Scenes.CurrentName);
        Assert.Equal(position, _store.SavedGame);
        _host.LoadScene(GameScene.Name);
        _host.StepSeconds(0.5f);
        Assert.Equal(position, _host.Find<GameCore>("GameCore")!.Rules.SaveGame());
    }

    /// <summary>Stands for a screen opened over the board: it takes the back key.</summary>
    private sealed class ScreenOverTheBoard : Node
    {
        public int BackKeys;
        public ScreenOverTheBoard() : base("Screen") { }
        protected override bool OnBackKey()
        {
            BackKeys++;
            // Returning true marks the key as handled, which keeps it from reaching the board.
            return true;
        }
    }

    [Fact]
    public void BackKeyGoesToAScreenOpenOverTheBoardAndNotToTheBoard()
    {
        _host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        var core = Start();
        var screen = core.Parent!.Add(new ScreenOverTheBoard());
        _host.Step();

        _host.Back();
        _host.Step();

        Assert.Equal(1, screen.BackKeys);
        Assert.Equal(GameScene.Name, _host.Engine.Scenes.CurrentName);
        // No save may have happened, since the board saves when it handles the back key itself.
        Assert.Equal(0, _store.Saves);
    }

    [Fact]
    public void PlayTimeFollowsTheWallClockAndIsSaved()
    {
        var core = Start(Json(Cells("3 . . . ."), current: 2, maxExp: 9, time: 40));
        // The manual clock and the engine's steps are moved on together, one second at a time.
        for (var i = 0; i < 3; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            _host.StepSeconds(1f);
        }

        // The saved 40 s plus three seconds make 43, with half a second allowed either way.
        Assert.InRange(core.Rules.PlayTime, 42.5, 43.5);
        core.saveGame(false);
        // Only the leading 4 is checked, so a saved 42 or 43 both pass.
        Assert.Contains("\"time\":4", _store.SavedGame);
    }

    [Fact]
    public void DamagedSavedGameIsDroppedAndANewGameStarts()
    {
        // The list has 3 entries where a board needs 40, and the reported reason has to name that
        // number.
        var core = Start("{\"blocksList\":[1,2,3]}");

        Assert.Equal("", _store.SavedGame);
        Assert.Contains("40", _store.DamageReason);
        Assert.Equal(0, core.Rules.OccupiedPlayCells());
        Assert.Equal(1, core.Rules.CurrentExp);
    }

    [Theory]
    [InlineData(9, "9 8 . . .", true, true)]
    [InlineData(9, "8 9 . . .", false, false)]
    [InlineData(608, "608 8 . . .", false, true)]  // the infinity block twinkles but wears no crown
    [InlineData(608, "9 608 . . .", false, false)]
    [InlineData(8, "8 7 . . .", false, false)]     // no crown up to 256
    public void HighestBlockWearsTheCrownAndTwinkles(int maxExp, string row, bool crown, bool stars)
    {
        Start(Json(Cells(row), current: 2, maxExp: maxExp));

        // Only the cell at row 0, lane 0 is looked at. Where the highest block lies in lane 1,
        // this cell must show neither crown nor stars.
        var first = _host.Find<BlockView>("[0, 0]")!;
        Assert.Equal((crown, stars), (first.HasCrown, first.StarsRunning));
    }

    [Fact]
    public void LaneEdgesAndTheOverflowRow()
    {
        string[] fullLane = ["4 9 . . .", "5 . . . .", "6 . . . .", "7 . . . .", "8 . . . .", "9 . . . .", "3 . . . ."];
        // The current 3 equals the last block of the full lane, so the shot is accepted and the
        // two become a 4 in row 6, leaving the overflow cell in row 7 empty.
        var core = Start(Json(Cells(fullLane), current: 3, maxExp: 9));

        // pressing the full lane shows no ghost, though it takes the equal block
        _host.PointerDown(LaneCanvasPoint(0, 0).X, LaneCanvasPoint(0, 0).Y);
        _host.Step();
        Assert.False(_host.Find("PreviewBlock")!.Active);
        _host.PointerUp(LaneCanvasPoint(0, 0).X, LaneCanvasPoint(0, 0).Y);
        _host.Step();
        StepUntilIdle(core);

        Assert.Equal(4, core.Rules[6, 0]);
        Assert.Equal(0, core.Rules[7, 0]);

        // just inside lane 4's right edge still aims at lane 4
        var exp = core.Rules.CurrentExp;
        // 434 is one unit inside the 435 that already counts as off the lanes.
        var edge = BoardLayout.LanesCentre + new Vector2(434f, 0f);
        _host.Tap(edge);
        StepUntilIdle(core);
        Assert.Equal(exp, core.Rules[0, 4]);
    }
}
