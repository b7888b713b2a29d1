using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Board.View.PowerUps;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game.Tutorial;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Game;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>What the "Game" scene is built from.</summary>
public sealed class GameSceneSetup
{
    public required GameServices game { get; init; }
    public required SettingsServices settings { get; init; }
    public required MonetizationServices monetization { get; init; }

    /// <summary>The banner, shown by the stack's rule while no screen is open.</summary>
    public required IAdsBanner banner { get; init; }

    /// <summary>The profile's ad-free value (-100: the player sees ads).</summary>
    public required Func<int> isAddFree { get; init; }

    /// <summary>The board's tunables in force when the scene loads.</summary>
    public required Func<BoardConfig> config { get; init; }
    public required Func<IGameStore> store { get; init; }

    /// <summary>Seeds the board's draws; by default every game draws differently.</summary>
    public Func<int>? seed { get; init; }

    /// <summary>What the profile screen reaches; by default the application core and the run's services.</summary>
    public Social.ProfileServices? profile { get; init; }

    /// <summary>What the board tells the application core of each merge and chain.</summary>
    public IBoardReports reports { get; init; } = NoBoardReports.Instance;

    /// <summary>The daily reward, gift and diamond screens opened in play.</summary>
    public required DailyServices daily { get; init; }

    /// <summary>The data-deleted cover's button: the game's store page.</summary>
    public Action? openStorePage { get; init; }

    /// <summary>The easy start after the tutorial; one per run, so its count of chains spans scenes (a scene of its own without it).</summary>
    public EasyStart? easyStart { get; init; }
}

/// <summary>
/// The "Game" scene as the game plays it: its screen stack, the head-up display, the board and the
/// screens opened over it. The display stands before the board (so it is ready for the board's first
/// report) and draws after it.
/// </summary>
public static class InGameScene
{
    public static void Register(Engine engine, Func<GameSceneSetup> setup) =>
        engine.Scenes.Register(GameScene.Name, e => Build(e, setup()));

    public static Node Build(Engine engine, GameSceneSetup setup)
    {
        var seed = setup.seed?.Invoke() ?? Environment.TickCount;
        var root = new Node(GameScene.Name);
        var canvas = new Node("Canvas") { Size = ScreenCanvas.Size };
        // The stack starts first, so the board and the display can open screens as they start.
        root.Add(new ScreensManagerNode(new ScreenSceneSetup
        {
            canvas = canvas,
            prefs = setup.game.prefs,
            banner = new BannerRule(setup.banner, setup.isAddFree),
            templates = Templates(setup),
            blockingScreenTemplate = () => new BlockingScreen(setup.openStorePage),
        }));
        var hud = root.Add(new GameUIManager(setup.game));
        // The tutorial takes the board's lanes before the board starts, and the board starts it.
        var tutorial = root.Add(new TutorialManager(setup.game.prefs, setup.game.tutorialReports, () => Globals.userProfile));
        var easyStart = setup.easyStart ?? new EasyStart(setup.game.prefs, new SeededRandom(unchecked(seed * 31 + 7)));
        var core = root.Add(new GameCore(GameScene.NewRules(engine, setup.config(), seed, easyStart), setup.store(), setup.reports, setup.game.quests));
        var tracker = root.Add(new StartupMergesTracker(core, easyStart, name => setup.game.rules.logAnalyticsEvents(name, false)));
        hud.Bind(core);
        hud.Attach(tutorial, tracker);
        // The offer lives among the board's blocks, drawn over the one it covers.
        var offer = core.blocksContainerRect.Add(new BlockDoubleUpController(core, setup.game.pacing));
        core.blockWatch = offer;
        hud.blockDoubleUpController = offer;
        root.Add(hud.Layer);
        // The power-up overlays dim the display too; screens still open above them.
        root.Add(new PowerUpOverlays(core, new PowerUpOverlaySetup
        {
            prefs = setup.game.prefs,
            highestExp = () => Data.Globals.userProfile?.exp ?? core.maxBlockExp,
        }));
        root.Add(tutorial.tutorialCanvas);
        root.Add(canvas);
        if (GameScene.Autoplay)
            root.Add(new AutoplayDriver(hud, core, seed));
        return root;
    }

    /// <summary>The scene's screen table: every screen play opens.</summary>
    public static IEnumerable<PrefabClass> Templates(GameSceneSetup setup)
    {
        yield return ScreenTemplates.Of(ScreenType.PauseScreen, () => new PauseScreen(setup.game), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.GameOverScreen, () => new GameOverScreen(setup.game), animationOff: true);
        yield return ScreenTemplates.Of(ScreenType.PowerUpDestroyDialog, () => new PowerUpDestroyDialog(setup.game), animationOff: true);
        yield return ScreenTemplates.Of(ScreenType.Settings, () => new Settings(setup.settings));
        foreach (var row in HomeScene.GenericDialogs()) yield return row;
        foreach (var row in Screens.Themes.ThemeScreens.Templates()) yield return row;
        yield return VideoAd.Template(() => setup.game.videos);
        yield return ScreenTemplates.Of(ScreenType.AdBreakScreen, () => new AdBreakScreen(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.BlockDoubleUpSreen,
            () => new BlockDoubleUpSreen(setup.game, () => GameUIManager.instance?.blockDoubleUpController ?? NoBlockDoubleUpOffer.Instance),
            isSmallScreen: true);
        foreach (var row in MonetizationScreens.Templates(setup.monetization)) yield return row;
        yield return ScreenTemplates.Of(ScreenType.GameShareDialog, () => new Social.Sharing.GameShareDialog(setup.game), destroyIt: true, isSmallScreen: true);
        foreach (var row in Social.SocialScreens.Templates(setup.game.prefs)) yield return row;
        foreach (var row in DailyScreens.Templates(setup.daily)) yield return row;
        // The profile opens from the pause screen, and its developer panel from there.
        yield return Social.Profile.Template(() => setup.profile ?? new Social.ProfileServices());
        foreach (var row in DevTools.DevToolsScreens.Templates(new DevTools.DevToolsServices
                 { prefs = setup.game.prefs, clock = setup.game.clock, loadScene = setup.game.loadScene, urls = setup.settings.urls, play = setup.game }))
            yield return row;
        foreach (var row in MilestoneScreens.Templates(setup.game)) yield return row;
    }

    /// <summary>Whether the game on screen has ended (no music then); null outside the game scene.</summary>
    public static bool? GameCompleted(Engine engine) =>
        engine.Scenes.CurrentName == GameScene.Name && GameUIManager.instance is { } hud ? hud.gameCompleted : null;
}
