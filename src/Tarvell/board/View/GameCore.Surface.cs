using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Board.View;

/// <summary>The board's cells as the screens and overlays read them: [row, column], null for an empty cell.</summary>
public readonly struct BoardMatrix
{
    private readonly BlockView?[] _cells;

    internal BoardMatrix(BlockView?[] cells) => _cells = cells;

    public BlockView? this[int row, int col] =>
        (uint)row < BoardRules.Rows && (uint)col < BoardRules.Cols ? _cells[row * BoardRules.Cols + col] : null;
}

/// <summary>
/// The board under the names its callers know it by: the head-up display, the overlays, the
/// tutorial and the developer tools. Each member hands the step to the rules and plays back what
/// they did; no rule is kept here.
/// </summary>
public sealed partial class GameCore
{
    public const int boardRows = BoardRules.Rows;
    public const int boardCols = BoardRules.Cols;
    public const int winSize = BoardRules.WinSize;
    public const float blockSize = BoardLayout.BlockSize;
    public const float distanceBwBlocks = BoardLayout.Pitch;
    public const string newBlockName = NewBlockName;
    public const string blocksPoolName = "BlocksPool";

    /// <summary>The board of the "Game" scene on screen, if any.</summary>
    public static GameCore? Instance { get; private set; }

    // ---- state ----------------------------------------------------------------------------------

    public BoardMatrix blockMatrix => new(_cells);
    public BlockView? newBlock => _current;
    public BlockView previewBlock => _ghost;
    public BlockView secondBlock => _slot;
    public IReadOnlyList<BlockLane> blockLaneObjs => _laneImages;
    public Node lanesTransform => _lanes;
    public Node blocksContainerRect => _blocks;
    public int winMin => _rules.WinMin;
    public int winMax => _rules.WinMax;
    public int maxBlockExp => _rules.MaxExp;
    public double time => _rules.PlayTime;
    public bool gameOver => _rules.IsGameOver;
    public bool isCombo => _rules.IsCombo;
    public bool waitingForNewBlockSelection => _rules.WaitingForStartBlock;
    public bool milestoneDialogPending => _rules.PendingDialog == BoardDialog.Milestone;
    public bool expWinUpdateDialogPending => _rules.PendingDialog == BoardDialog.WindowAnnouncement;
    public IReadOnlyList<int> devNewBlockExps => _rules.DeveloperBlockList;

    /// <summary>A cycle is being played out on the board (the rules have settled it already).</summary>
    public bool isMergeCycleRunning => _replaying;
    public bool isNewBlockAnimRunning => _appearing;
    public bool isGamePaused { get; private set; }

    /// <summary>The game's score as far as the player has seen it played (what the counters count up to).</summary>
    public System.Numerics.BigInteger playedScore => _baseScore.Value + _shownScore.Value;

    /// <summary><see cref="playedScore"/> written into <paramref name="score"/>, without allocating.</summary>
    public void ReadPlayedScore(ScoreKeeper score)
    {
        score.CopyFrom(_baseScore);
        score.Add(_shownScore);
    }

    /// <summary>The game's score as the rules hold it, ahead of the playback: what a save writes.</summary>
    public System.Numerics.BigInteger committedScore => _baseScore.Value + _rules.Score;

    /// <summary><see cref="committedScore"/> written into <paramref name="score"/>, without allocating.</summary>
    public void ReadCommittedScore(ScoreKeeper score)
    {
        score.CopyFrom(_baseScore);
        _rules.AddScoreTo(score);
    }

    /// <summary>The last shot, while it can still be undone.</summary>
    public BlockView? lastPlacedBlock => _rules.UndoAvailable ? LastPlacedView() : null;

    public int currentlyActiveLaneId => _activeLane;
    public bool isPointerDownOnBlock => _pointerOnBlock;
    public bool isBlockActivationComp => _liftDone;
    public Vector2 blockActivationPos => _lanes.LocalToWorld(_pressPoint);
    public Vector2 mousePos => _lanes.LocalToWorld(_pointer);

    // ---- geometry -------------------------------------------------------------------------------

    /// <summary>The centre of a cell on the canvas (design units).</summary>
    public Vector2 getBlockTargetPosition(int row, int col) => _lanes.LocalToWorld(BoardLayout.CellCentre(row, col));

    public float getGameBoardScale() => _lanes.WorldScale.X;
    public Vector2 getGameboardPositon() => _lanes.WorldPosition;
    public Vector2 getDockPosition() => _lanes.LocalToWorld(BoardLayout.Dock);

    /// <summary>-1 for a lane below 0; else the first empty row from row 0 (7 the overflow row), -1 when all eight are taken.</summary>
    public int getFirstFreeRowInColumn(int colIdx) => colIdx < 0 ? -1 : _rules.FirstFreeRow(colIdx);

    public bool isPlacementPossible(int colIdx) => _rules.IsPlacementPossible(colIdx);

    // ---- the game ---------------------------------------------------------------------------------

    /// <summary>
    /// The board as its scene starts: the overlays at the board's scale (they read
    /// <see cref="blockMatrix"/>, the board's own cells), no ghost, and the theme in force. The lanes
    /// stand in their places from the board's construction, as the tutorial takes them before the board starts.
    /// </summary>
    public void setupGame()
    {
        powerUpOverlays?.init(getGameBoardScale());
        _ghost.Active = false;
        ApplyTheme();
    }

    /// <summary>A fresh board waiting for its start block (<see cref="onNewBlockSelectionAtStartup"/>).</summary>
    public void startNewGame()
    {
        _baseScore.Reset();
        _rules.StartNewGame();
        PlayBack();
    }

    public void onNewBlockSelectionAtStartup(int exp)
    {
        if (_rules.ChooseStartBlock(exp))
            PlayBack();
    }

    /// <summary>The current block is shot into the lane (the release over a lane that takes it).</summary>
    public bool placeBlock(int colIdx) => TryShoot(colIdx);

    public bool isGameOver() => _rules.IsGameOverNow();

    /// <summary>The second chance is stored at once: the life it cost is already on disk.</summary>
    public void onSecondChanceAvailed()
    {
        if (!_rules.TakeSecondChance())
            return;
        saveGame(false);
        PlayBack();
    }

    /// <summary>The board becomes the 40 exponents (row-major, 0 empty); evaluate with <see cref="EvaluateAndMerge"/>.</summary>
    public void generateBoard(IReadOnlyList<int> blocksList)
    {
        _rules.GenerateBoard(blocksList);
        PlayBack();
    }

    /// <summary>One block into a cell, not evaluated (the tutorial's and the easy start's boards).</summary>
    public BlockView? generateBlockAt(int exp, int row, int col)
    {
        _rules.PutBlockAt(exp, row, col);
        PlayBack();
        return blockMatrix[row, col];
    }

    /// <summary>The next current block as play draws it (the tutorial's script, the easy start or the weighted draw); the slot moves on.</summary>
    public void generateNewBlock()
    {
        _rules.DrawNextBlock();
        PlayBack();
    }

    /// <summary>
    /// A fresh current block of <paramref name="exp"/> comes into the dock, out of the next-block slot
    /// unless <paramref name="ignoreSecondBlock"/> (or the slot is off), else growing in place; the slot keeps its block.
    /// </summary>
    public void generateNewBlock(int exp, bool ignoreSecondBlock)
    {
        _rules.SetCurrentBlock(exp, fromSlot: !ignoreSecondBlock);
        PlayBack();
    }

    public void EvaluateAndMerge()
    {
        _rules.EvaluateAndMerge();
        PlayBack();
    }

    public void EnqueueChangedBlock(int row, int col) => _rules.EnqueueChangedBlock(row, col);

    public void MoveAffectedBlocks()
    {
        _rules.MoveAffectedBlocks();
        PlayBack();
    }

    public void updateMaxBlockExp(int exp)
    {
        _rules.SetMaxBlockExp(exp);
        PlayBack();
    }

    /// <summary>The crown and stars of the highest block on one block, or on all (<see cref="updateCrownOnBlocks"/>).</summary>
    public void checkAndShowStarsOnMaxBlock(BlockView? block) => block?.MarkHighest(_rules.MaxExp);

    public void updateCrownOnBlocks()
    {
        foreach (var view in _cells)
            view?.MarkHighest(_rules.MaxExp);
    }

    public static int getNextGoalValue(int exp) => BoardRules.NextGoal(exp);
    public static int getMergedBlockValueExponent(int anchorExp, int count) => BoardRules.MergedExp(anchorExp, count);
    public static System.Numerics.BigInteger getMergeScore(int anchorExp, int count) => BoardRules.MergeScore(anchorExp, count);
    public bool isTimeForPowerupDemo() => _rules.OccupiedPlayCells() > BoardRules.PowerUpDemoThreshold;

    /// <summary>The chain ends here, as after a move: reports, the game-over test and the dialog it calls for.</summary>
    public void onMergeCycleCompletion()
    {
        _rules.CompleteMergeCycle();
        PlayBack();
    }

    /// <summary>
    /// Every board block at or below <paramref name="limit"/> breaks up, and the current and next
    /// block are redrawn when that low; the lanes keep their gaps until <paramref name="onEliminationCompletion"/>,
    /// which runs once the removal has played (0.375 s after it). Refused, without the call, while
    /// the game waits for an answer or a start block, or is over.
    /// </summary>
    public void removeEliminatedBlocks(int limit, Action? onEliminationCompletion)
    {
        if (!_rules.RemoveEliminatedBlocks(limit))
            return;
        if (onEliminationCompletion != null)
            _afterPlayback.Enqueue(onEliminationCompletion);
        PlayBack();
    }

    /// <summary>After an elimination: the lanes close up and merges run as after a shot.</summary>
    public void onEliminationCompletion()
    {
        _rules.CloseUpAfterElimination();
        PlayBack();
    }

    // ---- answers of the screens -----------------------------------------------------------------------

    /// <summary>The milestone screen closed; with the double-up taken the milestone block steps up once more.</summary>
    public void onMilestoneDialogPop(bool isDoubleUpAvailed)
    {
        if (isDoubleUpAvailed)
            onDoubleUpOfferAvailed();
        else
            onMilestoneDialogNA();
    }

    public void onMilestoneDialogNA()
    {
        if (_rules.AnswerMilestone(doubleUp: false))
            PlayBack();
    }

    public void onDoubleUpOfferAvailed()
    {
        if (!_rules.AnswerMilestone(doubleUp: true))
            return;
        SoundController.instance?.playDoubleupAnimSfx();
        PlayBack();
    }

    /// <summary>The block-unlock screen closed: blocks below the window leave and the board settles.</summary>
    public void onWinExpWinPop()
    {
        if (_rules.CloseWindowAnnouncement())
            PlayBack();
    }

    // ---- the on-board double-up offer and the developer list -------------------------------------------

    public BlockView? getTargetBlockFromBoard(int exp) =>
        _rules.TargetBlockForDoubleUp(exp, out var row, out var col) ? blockMatrix[row, col] : null;

    public int getNeighborsBlocksExpCount(int row, int col, int exp) => _rules.NeighboursOfExp(row, col, exp);

    public void onBlockDoubleUpOnBoard(int row, int col)
    {
        if (_rules.DoubleUpOnBoard(row, col))
            PlayBack();
    }

    /// <summary>A developer's list of next blocks ("3,5,..."): the board clears and the list is drawn from.</summary>
    public void onNewDevBlockExpsEntered(string expString)
    {
        _rules.SetDeveloperBlockList(expString);
        PlayBack();
    }

    /// <summary>The easy start's opening board.</summary>
    public void generatePreLoadedBlocks()
    {
        _rules.SetUpEasyStartBoard();
        PlayBack();
    }

    // ---- theme and the block pool ---------------------------------------------------------------------

    public void SetLanesBgColor(Colour colour)
    {
        foreach (var lane in _laneImages)
            lane.setBgColor(colour);
    }

    public void SetLanesHighlightColor(Colour colour)
    {
        foreach (var lane in _laneImages)
            lane.setHighlightColor(colour);
    }

    public void SetLanesHighlightAlpha(float alpha)
    {
        foreach (var lane in _laneImages)
            lane.setHighlightAlpha(alpha);
    }

    /// <summary>A block for a picture over the board (an overlay's, an animation's); hand it back with <see cref="returnBlockToPool"/>.</summary>
    public BlockView getBlockFromPool()
    {
        var view = _pool.Take();
        if (view.Parent != _blocks)
            _blocks.Add(view);
        view.Active = true;
        return view;
    }

    public void returnBlockToPool(BlockView block) => Release(block);

    private BlockView? LastPlacedView()
    {
        for (var cell = 0; cell < _cells.Length; cell++)
            if (_cells[cell] is { } view && _rules.IsLastPlaced(cell / BoardRules.Cols, cell % BoardRules.Cols))
                return view;
        return null;
    }
}
