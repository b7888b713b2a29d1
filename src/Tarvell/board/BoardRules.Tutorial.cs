namespace Tarvell.Board;

/// <summary>The board as the tutorial sets it up: an empty board and blocks of the script's values.</summary>
public sealed partial class BoardRules
{
    /// <summary>
    /// The exponent every drawn block takes while a script runs (the tutorial's shots); 0 or none
    /// lets the window decide.
    /// </summary>
    public Func<int>? ScriptedExp { get; set; }

    /// <summary>An empty board with the window at its start and the first scripted block to shoot; no start block is chosen.</summary>
    public void StartScriptedBoard()
    {
        Begin();
        ResetAll();
        WinMin = 1;
        WinMax = 6;
        UpdateMax(1, -1);
        DrawNextCurrent();
    }

    /// <summary>The next-block slot takes <paramref name="exp"/> (nothing while the slot is off).</summary>
    public void SetSlotExp(int exp)
    {
        if (exp is < 1 or > InfinityExp)
            throw new ArgumentOutOfRangeException(nameof(exp), exp, "a block's exponent is 1 to 608");
        Begin();
        SlotExp = Config.NextBlockVisible ? exp : 0;
        Emit(new BoardEvent(BoardEventKind.CurrentBlockDrawn, Exp: CurrentExp, Exp2: SlotExp));
    }
}
