using System.Numerics;

namespace Tarvell.Board;

/// <summary>
/// A whole game without screens, for tests, benchmarks and outside checks: every dialog is answered
/// at once (a milestone without double-up, the block-unlock screen closed). The same seed gives the same game.
/// </summary>
public sealed class BoardEngine
{
    private readonly BoardRules _rules;

    public BoardEngine(int seed) : this(seed, BoardConfig.Default)
    {
    }

    public BoardEngine(int seed, BoardConfig config)
    {
        _rules = new BoardRules(config, new SeededRandom(seed));
        NewGame();
    }

    /// <summary>The rules behind this game, for callers that read events or use the hooks.</summary>
    public BoardRules Rules => _rules;

    public void NewGame(int startExp = 1)
    {
        if (startExp < 1 || startExp > BoardRules.InfinityExp)
            throw new ArgumentOutOfRangeException(nameof(startExp), startExp, "a start block is an exponent 1 to 608");
        _rules.StartNewGame();
        _rules.ChooseStartBlock(startExp);
    }

    /// <summary>Restores a saved game; a damaged text gives false and a clean new game.</summary>
    public bool LoadSavedGame(string json)
    {
        if (!_rules.LoadSavedGame(json, out _))
        {
            NewGame();
            return false;
        }
        AnswerDialogs();
        return true;
    }

    public string SaveGame() => _rules.SaveGame();

    /// <summary>Shoots into a lane and runs the move to its end; false, with nothing drawn, when the lane cannot take the block.</summary>
    public bool Shoot(int lane)
    {
        if (!_rules.Shoot(lane))
            return false;
        AnswerDialogs();
        return true;
    }

    /// <summary>The continue after a game over, settled like a move.</summary>
    public bool TakeSecondChance()
    {
        if (!_rules.TakeSecondChance())
            return false;
        AnswerDialogs();
        return true;
    }

    private void AnswerDialogs()
    {
        while (true)
        {
            switch (_rules.PendingDialog)
            {
                case BoardDialog.Milestone:
                    _rules.AnswerMilestone(doubleUp: false);
                    break;
                case BoardDialog.WindowAnnouncement:
                    _rules.CloseWindowAnnouncement();
                    break;
                default:
                    return;
            }
        }
    }

    /// <summary>Exponent in a cell, 0 when empty; rows 0 to 7 (7 the overflow row), lanes 0 to 4.</summary>
    public int this[int row, int col] => _rules[row, col];

    public BigInteger Score => _rules.Score;
    public int CurrentExp => _rules.CurrentExp;
    public int NextExp => _rules.SlotExpOrWinMin;
    public int WinMin => _rules.WinMin;
    public int WinMax => _rules.WinMax;
    public int MaxExp => _rules.MaxExp;
    public bool IsGameOver => _rules.IsGameOver;
}
