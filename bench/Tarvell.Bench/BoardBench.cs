using BenchmarkDotNet.Attributes;
using Tarvell.Board;

namespace Tarvell.Bench;

/// <summary>
/// Seeded headless games, measured per shot: each invocation plays 10,000 shots and starts a new
/// game whenever one ends. "Random" shoots into any lane that takes the block; "Greedy" prefers a
/// lane whose last block matches, so its games run longer, chain more and move the window.
/// A start block of 2^300 plays every game with scores past 2^200.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int Shots = 10_000;

    private BoardEngine _game = null!;
    private uint _lanes;

    [Params(false, true)]
    public bool Greedy { get; set; }

    [Params(1, 300)]
    public int StartBlock { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BoardEngine(12345);
        _game.NewGame(StartBlock);
        _lanes = 2463534242;
    }

    [Benchmark(OperationsPerInvoke = Shots)]
    public int PlaySeededGames()
    {
        var game = _game;
        var played = 0;
        for (var i = 0; i < Shots; i++)
        {
            if (game.IsGameOver)
                game.NewGame(StartBlock);
            var lane = Greedy ? MatchingLane(game) : -1;
            if (lane < 0)
                lane = (int)(NextLane() % BoardRules.Cols);
            while (!game.Rules.IsPlacementPossible(lane))
                lane = (lane + 1) % BoardRules.Cols;
            if (game.Shoot(lane))
                played++;
        }
        return played;
    }

    private static int MatchingLane(BoardEngine game)
    {
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = game.Rules.FirstFreeRow(col);
            if (row > 0 && game[row - 1, col] == game.CurrentExp)
                return col;
        }
        return -1;
    }

    private uint NextLane()
    {
        _lanes ^= _lanes << 13;
        _lanes ^= _lanes >> 17;
        _lanes ^= _lanes << 5;
        return _lanes;
    }
}
