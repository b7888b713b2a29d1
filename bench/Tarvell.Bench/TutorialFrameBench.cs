using BenchmarkDotNet.Attributes;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Game.Tutorial;

namespace Tarvell.Bench;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>
/// A frame of the board with the tutorial's mask over lane 1 and its hand looping, and the on-board
/// double-up offer's ring counting down: the engine's work for it (no drawing), which should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TutorialFrameBench
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new ManualClock(new DateTime(2026, 1, 1)));
        TutorialManager? tutorial = null;
        BlockDoubleUpController? offer = null;
        _engine.Scenes.Register(GameScene.Name, e =>
        {
            var root = GameScene.Build(e, BoardConfig.Default, new MemoryGameStore(), seed: 3);
            var core = root.Find<GameCore>("GameCore")!;
            tutorial = root.Add(new TutorialManager(new MemoryPreferences(), new QuietReports()) { board = core });
            root.Add(tutorial.tutorialCanvas);
            offer = core.blocksContainerRect.Add(new BlockDoubleUpController(core, new AppPlayPacingRules()));
            return root;
        });
        _engine.Scenes.Load(GameScene.Name);
        for (var i = 0; i < 30; i++) _engine.RunFrame(1f / 60f);
        var board = GameCore.Instance!;
        var block = board.generateBlockAt(5, 0, 0)!;
        for (var i = 0; i < 30; i++) _engine.RunFrame(1f / 60f);
        tutorial!.Setup();
        offer!.ShowOffer(new DoubleUpOffer { isActive = true, exp = 5, timerSec = 1_000_000, cost = 150 }, block);
        offer.startTimer();
        // Warm-up: the hole has closed in and the hand and the ring's highlight have gone round.
        for (var i = 0; i < 600; i++) _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void MaskAndCountdownFrame() => _engine.RunFrame(1f / 60f);

    private sealed class QuietReports : ITutorialReports
    {
        public void tutorialBegun() { }
        public void tutorialCompleted() { }
        public void tutorialSkipped() { }
    }
}
