using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>The "Game" scene: the board with its stand-in head-up display.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The board plays itself (the "--autoplay" launch option).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Registers the scene; each load builds fresh rules from the config in force and the store.</summary>
    public static void Register(Engine engine, Func<BoardConfig> config, Func<IGameStore> store, Func<int>? seed = null)
    {
        engine.Scenes.Register(Name, e => Build(e, config(), store(), seed?.Invoke() ?? Environment.TickCount));
    }

    public static Node Build(Engine engine, BoardConfig config, IGameStore store, int seed)
    {
        var rules = new BoardRules(config, new SeededRandom(seed), clock: engine.Clock);
        var root = new Node(Name);
        var core = root.Add(new GameCore(rules, store));
        if (Autoplay)
            root.Add(new ScriptedShots(core, seed));
        return root;
    }
}
