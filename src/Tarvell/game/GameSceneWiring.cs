using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Game;

/// <summary>The game's "Game" scene on the application core and the desktop services.</summary>
public static class GameSceneWiring
{
    public static void Register(Engine.Core.Engine engine, IPreferences prefs, IClock clock, AdsManager ads, IDailyQuests quests,
        IUrlOpener urls, Func<BoardConfig> config, Func<int>? seed)
    {
        void Load(string scene)
        {
            if (engine.Scenes.IsRegistered(scene)) engine.Scenes.Load(scene);
            else GameLog.Log("No scene named " + scene);
        }

        // The diamonds of a gift opened in play fly to the head-up display's counter.
        var daily = DailySetup.Services(prefs, clock, ads, quests as DailyQuestManager ?? DailyQuestManager.instance, inGame: true,
            hudDiamonds: () => GameUIManager.instance is { } hud ? new DiamondTarget(hud.coinImage, hud.coinText) : null);
        var game = PlayServices(prefs, clock, ads, quests, Load);
        // One easy start for the run: its count of chains goes on across game scenes and restarts with the app.
        var easyStart = new EasyStart(prefs, new SeededRandom(Environment.TickCount));
        InGameScene.Register(engine, () => new GameSceneSetup
        {
            easyStart = easyStart,
            game = game,
            banner = ads,
            isAddFree = () => Globals.userProfile?.isAddFree ?? BannerRule.NotAdFree,
            config = config,
            store = () => new ProfileGameStore(),
            seed = seed,
            reports = new AppBoardReports(),
            daily = daily,
            openStorePage = () => StorePage.Open(urls, AppSettings.Current, StorePage.ThisPlatform),
            settings = new SettingsServices
            {
                prefs = prefs,
                urls = urls,
                privacy = new AppPrivacyRequests(),
                isPrivacyApplied = () => AppManager.instance.isPrivacyApplied(),
                setAdsMuted = ads.Wrapper.setMuted,
                deleteSavedGame = () =>
                {
                    // The scene reloads next; leaving it must not write the deleted game back.
                    if (GameCore.Instance is { } board)
                        board.gameCanSave = false;
                    AppManager.instance.deleteSavedGame();
                },
                gameOver = (playTime, reset) => AppManager.instance.GameOver(playTime, reset),
                reloadScene = () => Load(engine.Scenes.CurrentName ?? GameScene.Name),
            },
            monetization = new MonetizationServices
            {
                rules = new AppMonetizationRules(),
                prefs = prefs,
                urls = urls,
                clock = clock,
                banner = ads,
            },
        });
    }

    /// <summary>What the screens of play are built on; Home's developer panel opens them on the same.</summary>
    public static GameServices PlayServices(IPreferences prefs, IClock clock, AdsManager ads, IDailyQuests quests, Action<string> loadScene) => new()
    {
        rules = new AppGameRules(),
        prefs = prefs,
        clock = clock,
        ads = ads,
        videos = ads,
        quests = quests,
        setAdsMuted = ads.Wrapper.setMuted,
        loadScene = loadScene,
    };
}
