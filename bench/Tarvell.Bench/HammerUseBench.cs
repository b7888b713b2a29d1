using BenchmarkDotNet.Attributes;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Board.View.PowerUps;
using Tarvell.Engine.Core;

namespace Tarvell.Bench;

/// <summary>
/// One use of the hammer on a headless board, frame by frame at 60 a second: the overlay opens, the
/// hammer flies, strikes and smashes a block, the overlay closes and the lanes close up. A use is
/// about 2.4 s of game time (some 150 frames); the figure is the cost of all of them together.
/// </summary>
[MemoryDiagnoser]
public class HammerUseBench
{
    private static readonly int[] Board =
    [
        3, 5, 6, 7, 8,
        2, 4, 5, 6, 7,
        6, 3, 4, 5, 6,
        5, 7, 3, 4, 5,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
    ];

    private HeadlessHost _host = null!;
    private GameCore _core = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = _host.Stage.Add(new Node("Game"));
        _core = scene.Add(new GameCore(new BoardRules(BoardConfig.Default, new SeededRandom(7)), new MemoryGameStore()));
        scene.Add(new PowerUpOverlays(_core));
        _host.Step(30);
    }

    [Benchmark]
    public int OneHammerUse()
    {
        _core.generateBoard(Board);
        var frames = StepWhile(() => _core.IsReplaying);
        _core.onPowerUpDestroyClick();
        _host.Step(10);
        _core.powerUpDestroy!.onBlockClick(_core.blockMatrix[1, 2]!);
        return frames + StepWhile(() => _core.isPowerUpActive || _core.IsReplaying);
    }

    private int StepWhile(Func<bool> busy)
    {
        var frames = 0;
        while (busy() && frames < 600)
        {
            _host.Step();
            frames++;
        }
        return frames;
    }
}
