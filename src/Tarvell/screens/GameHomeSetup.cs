/*
 * Registers the "Home" scene with the engine, wiring the home, play, daily and settings services
 * to the objects passed in and to the AppManager singleton. The single ads manager serves as both
 * banner and video source, and one local Load function handles every scene change requested from
 * these services.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Services;

namespace Tarvell.Screens;

/// <summary>The game's "Home" scene on the application core and the desktop services.</summary>
public static class GameHomeSetup
{
    public static void Register(Engine.Core.Engine engine, IPreferences prefs, IClock clock, AdsManager ads, IDailyQuests quests, IUrlOpener urls)
    {
        // An unregistered name is only logged, so the current scene stays.
        void Load(string scene)
        {
            if (engine.Scenes.IsRegistered(scene)) engine.Scenes.Load(scene);
            else GameLog.Log("No scene named " + scene);
        }

        // The AppManager lambdas look up the instance when called, not while the scene is being
        // built. Without a user profile the player counts as not ad-free, and reloadScene falls
        // back to Home when no scene is current.
        engine.Scenes.Register(HomeScene.Name, _ => HomeScene.Build(new HomeSceneSetup
        {
            prefs = prefs,
            banner = ads,
            videos = ads,
            isAddFree = () => Globals.userProfile?.isAddFree ?? BannerRule.NotAdFree,
            home = new HomeServices
            {
                rules = new AppHomeRules(),
                quests = quests,
                isRewardedVideoAvailable = ads.isRewardedVideoAvailable,
                clock = clock,
                prefs = prefs,
                loadScene = Load,
            },
            play = Game.GameSceneWiring.PlayServices(prefs, clock, ads, quests, Load),
            daily = DailySetup.Services(prefs, clock, ads, quests as DailyQuestManager ?? DailyQuestManager.instance),
            settings = new SettingsServices
            {
                prefs = prefs,
                urls = urls,
                privacy = new AppPrivacyRequests(),
                isPrivacyApplied = () => AppManager.instance.isPrivacyApplied(),
                setAdsMuted = ads.Wrapper.setMuted,
                deleteSavedGame = () => AppManager.instance.deleteSavedGame(),
                gameOver = (playTime, reset) => AppManager.instance.GameOver(playTime, reset),
                reloadScene = () => Load(engine.Scenes.CurrentName ?? HomeScene.Name),
            },
        }));
    }
}
