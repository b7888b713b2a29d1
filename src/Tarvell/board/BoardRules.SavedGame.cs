namespace Tarvell.Board;

public sealed partial class BoardRules
{
    /// <summary>The position as it would be saved: board, current and next block, window, highest block, play time.</summary>
    public SavedGame Capture() =>
        new((int[])_exp.Clone(), CurrentExp, SlotExpOrWinMin, WinMin, WinMax, MaxExp, PlayTime);

    public string SaveGame() => Capture().ToJson();

    /// <summary>
    /// Rebuilds a saved game and settles it once (blocks below the window go, lanes close up, merges
    /// run, one cycle completes). A damaged text changes nothing and gives false with the failure.
    /// </summary>
    public bool LoadSavedGame(string? json, out Exception? failure)
    {
        if (!SavedGame.TryParse(json, out var saved, out failure) || saved is null)
            return false;
        Begin();
        ResetAll();
        var slot = Config.NextBlockVisible
            ? saved.SecondBlockExp >= saved.WinMin && saved.SecondBlockExp <= saved.WinMax ? saved.SecondBlockExp : saved.WinMin
            : 0;
        Emit(new BoardEvent(BoardEventKind.GameLoaded, Exp: saved.NewBlockExp, Exp2: slot));
        MaxExp = saved.MaxBlockExp;
        for (var cell = 0; cell < CellCount; cell++)
        {
            var exp = saved.BlocksList[cell];
            if (exp == 0)
                continue;
            PutBlock(cell, exp);
            Enqueue(cell);
            Emit(new BoardEvent(BoardEventKind.BlockAppeared, Row: cell / Cols, Col: cell % Cols, Exp: exp));
        }
        SetCurrent(saved.NewBlockExp);
        WinMin = saved.WinMin;
        WinMax = saved.WinMax;
        SlotExp = slot;
        UpdateMax(saved.MaxBlockExp, -1);
        PlayTime = saved.Time;
        // A game saved between a window move and its elimination is finished here.
        EliminateAtOrBelow(WinMin - 1);
        SettleAfterRemoval(EliminationSeconds);
        return true;
    }
}
