using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Board.View;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>What the "Game" scene is built from besides its rules and store: the screen stack's needs and the reports.</summary>
public sealed class GameSceneServices
{
    public required IPreferences prefs { get; init; }
    public required IAdsBanner banner { get; init; }

    /// <summary>The profile's ad-free value (-100: the player sees ads).</summary>
    public required Func<int> isAddFree { get; init; }

    public IBoardReports reports { get; init; } = NoBoardReports.Instance;

    /// <summary>The day's quests: set up as a game starts, stored with the board's saves.</summary>
    public IDailyQuests? quests { get; init; }

    /// <summary>The daily reward, gift and diamond screens opened over the board; none without it.</summary>
    public Tarvell.Monetization.DailyServices? daily { get; init; }

    /// <summary>Where the video screen gets its videos; none unless given.</summary>
    public Tarvell.Monetization.IRewardedVideos? videos { get; init; }

    /// <summary>The data-deleted cover's button: the game's store page.</summary>
    public Action? openStorePage { get; init; }
}

/// <summary>
/// The "Game" scene's name and the board with no head-up display (for the board's tests and tools):
/// it answers its own questions and nobody keeps score. The game composes the scene with its
/// head-up display elsewhere, under the same name.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The board plays itself (the "--autoplay" launch option).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Registers the scene; each load builds fresh rules from the config in force and the store.</summary>
    public static void Register(Engine engine, Func<BoardConfig> config, Func<IGameStore> store, Func<int>? seed = null,
        GameSceneServices? services = null)
    {
        engine.Scenes.Register(Name, e => Build(e, config(), store(), seed?.Invoke() ?? Environment.TickCount, services));
    }

    public static Node Build(Engine engine, BoardConfig config, IGameStore store, int seed, GameSceneServices? services = null)
    {
        var rules = NewRules(engine, config, seed);
        var root = new Node(Name);
        var canvas = new Node("Canvas") { Size = ScreenCanvas.Size };
        // The stack starts before the board, so the board can open a screen as it starts.
        if (services != null)
            root.Add(new ScreensManagerNode(new ScreenSceneSetup
            {
                canvas = canvas,
                prefs = services.prefs,
                banner = new BannerRule(services.banner, services.isAddFree),
                templates = Templates(services),
                blockingScreenTemplate = () => new BlockingScreen(services.openStorePage),
            }));
        var core = root.Add(new GameCore(rules, store, services?.reports, services?.quests));
        root.Add(canvas);
        if (Autoplay)
            root.Add(new ScriptedShots(core, seed));
        return root;
    }

    private static IEnumerable<PrefabClass> Templates(GameSceneServices services)
    {
        foreach (var row in HomeScene.GenericDialogs()) yield return row;
        if (services.videos is { } videos) yield return Tarvell.Monetization.VideoAd.Template(() => videos);
        if (services.daily is { } daily)
            foreach (var row in Tarvell.Monetization.DailyScreens.Templates(daily)) yield return row;
    }

    /// <summary>The rules of one game scene, drawing from <paramref name="seed"/> on the engine's clock.</summary>
    public static BoardRules NewRules(Engine engine, BoardConfig config, int seed, EasyStart? easyStart = null) =>
        new(config, new SeededRandom(seed), easyStart, engine.Clock);
}
