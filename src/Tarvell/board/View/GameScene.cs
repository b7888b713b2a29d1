using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Board.View;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>What the "Game" scene's screen stack is built from.</summary>
public sealed class GameSceneScreens
{
    public required IPreferences prefs { get; init; }
    public required IAdsBanner banner { get; init; }

    /// <summary>The profile's ad-free value (-100: the player sees ads).</summary>
    public required Func<int> isAddFree { get; init; }
}

/// <summary>The "Game" scene: the board with its stand-in head-up display, and the screens opened over it.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The board plays itself (the "--autoplay" launch option).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Registers the scene; each load builds fresh rules from the config in force and the store.</summary>
    public static void Register(Engine engine, Func<BoardConfig> config, Func<IGameStore> store, Func<int>? seed = null,
        GameSceneScreens? screens = null)
    {
        engine.Scenes.Register(Name, e => Build(e, config(), store(), seed?.Invoke() ?? Environment.TickCount, screens));
    }

    public static Node Build(Engine engine, BoardConfig config, IGameStore store, int seed, GameSceneScreens? screens = null)
    {
        var rules = new BoardRules(config, new SeededRandom(seed), clock: engine.Clock);
        var root = new Node(Name);
        var canvas = new Node("Canvas") { Size = ScreenCanvas.Size };
        // The stack starts before the board, so the board can open a screen as it starts.
        if (screens != null)
            root.Add(new ScreensManagerNode(new ScreenSceneSetup
            {
                canvas = canvas,
                prefs = screens.prefs,
                banner = new BannerRule(screens.banner, screens.isAddFree),
                templates = Templates(),
                blockingScreenTemplate = () => new BlockingScreen(),
            }));
        var core = root.Add(new GameCore(rules, store));
        root.Add(canvas);
        if (Autoplay)
            root.Add(new ScriptedShots(core, seed));
        return root;
    }

    private static IEnumerable<PrefabClass> Templates() => HomeScene.GenericDialogs();
}
