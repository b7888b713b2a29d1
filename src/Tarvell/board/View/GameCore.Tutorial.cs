namespace Tarvell.Board.View;

/// <summary>
/// What the board asks of the tutorial while it runs (its state is 9 or less), and what it tells it:
/// which lane a touch may use, the value of the next shot, and the touches and shots themselves.
/// </summary>
public interface IBoardTutorial
{
    /// <summary>The scripted shots are not done yet (state 9 or less).</summary>
    bool IsRunning { get; }

    /// <summary>The step in which the 4 is dragged from the dock.</summary>
    bool IsDragStep { get; }

    /// <summary>Touches pass through the mask's hole now (it has closed in).</summary>
    bool TakesTouches { get; }

    /// <summary>Shows the step of the current state.</summary>
    void Setup();

    int getNewBlockExp();
    bool isLaneValidForTutorialStep(int laneId);
    void onValidLaneMouseDown();
    void onMouseDownBlock();
    void onInvalidLaneMouseUp();
    void onBlockPlacement();
}

/// <summary>The board's side of the tutorial: the scripted board, the lanes it allows and the slot kept out of sight.</summary>
public sealed partial class GameCore
{
    private bool _slotVisible = true;
    private Func<int>? _scriptedExp;

    /// <summary>Told of merges, moves and removals at playback (the on-board double-up offer).</summary>
    public IBoardBlockWatch? blockWatch { get; set; }

    /// <summary>The scene's tutorial; none on a bare board.</summary>
    public IBoardTutorial? tutorialManager { get; set; }

    /// <summary>The tutorial's scripted shots run: the board takes only the lane it allows.</summary>
    public bool TutorialRuns => tutorialManager is { IsRunning: true };

    /// <summary>Whether a shot into <paramref name="lane"/> is the player's to make now (always, outside the tutorial).</summary>
    public bool IsLaneOpen(int lane) => tutorialManager is not { IsRunning: true } tutorial || tutorial.isLaneValidForTutorialStep(lane);

    /// <summary>The next-block slot is shown (it stays hidden through the tutorial).</summary>
    public bool IsSlotShown => _slotVisible;

    /// <summary>The tutorial sets the board up instead of a saved or a new game: empty, with its first block.</summary>
    private void StartTutorialBoard(IBoardTutorial tutorial)
    {
        _slotVisible = false;
        _scriptedExp ??= () => tutorialManager is { IsRunning: true } t ? t.getNewBlockExp() : 0;
        _rules.ScriptedExp = _scriptedExp;
        _baseScore.Reset();
        _rules.StartScriptedBoard();
        PlayBack();
        tutorial.Setup();
    }

    /// <summary>The tutorial handed over: the slot shows, holding a 4.</summary>
    public void onTutorialFinished()
    {
        _slotVisible = true;
        _rules.SetSlotExp(2);
        PlayBack();
    }
}

/// <summary>Hears which blocks merge, move or leave as the board plays a move back (the on-board double-up offer watches its block).</summary>
public interface IBoardBlockWatch
{
    /// <summary>A merge into the anchor at (<paramref name="anchorRow"/>, <paramref name="anchorCol"/>) of the blocks at <paramref name="absorbed"/>.</summary>
    void onBocksMerge(int anchorRow, int anchorCol, ReadOnlySpan<(int Row, int Col, int Exp)> absorbed);

    /// <summary>The block at that cell moved to another row, or left the board.</summary>
    void onBocksMove(int row, int col);
}
