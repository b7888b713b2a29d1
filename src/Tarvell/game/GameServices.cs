using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;

namespace Tarvell.Game;

/// <summary>The game's rules the head-up display and its screens ask, outside the board.</summary>
public interface IGameRules
{
    bool isFeatureAvailable(int type);

    /// <summary>The exponent of the first active milestone above <paramref name="exp"/>, 0 when there is none.</summary>
    int getNextMileStoneExp(int exp);

    /// <summary>The milestone of a new highest block with its reward, or none when it was offered enough in this game.</summary>
    MilestoneDef? getMileStoneDef(int exp);

    /// <summary>A milestone screen closed: credits its reward or charges its double-up, and counts the offer.</summary>
    void MileStoneOffered(MilestoneDef milestone, bool isAvailed);

    /// <summary>The game's highest block rose to <paramref name="exp"/>: the profile and its events follow.</summary>
    void NewBlockUnlocked(int exp);

    /// <summary>Stores the profile; with <paramref name="upload"/> it is sent to the server as well.</summary>
    void saveProfile(bool upload);

    void deleteSavedGame();

    /// <summary>Books the end of a game (<paramref name="isGameReset"/>: the player reset it).</summary>
    void GameOver(int playTime, bool isGameReset);

    void currentScene(string sceneName);
    bool isDeveloper();
    void logAnalyticsEvents(string name, bool withAttribution);

    /// <summary>The game picture was shared: the share events with the player's attributes.</summary>
    void logNativeShare();

    /// <summary>The game picture was shared from the board's own share button: its attribution copy says only "Native".</summary>
    void logBoardShare();
}

/// <summary>The head-up display's questions answered by the application core.</summary>
public sealed class AppGameRules : IGameRules
{
    private static AppManager App => AppManager.instance;

    public bool isFeatureAvailable(int type) => App.isFeatureAvailable(type);
    public int getNextMileStoneExp(int exp) => App.getNextMileStoneExp(exp);
    public MilestoneDef? getMileStoneDef(int exp) => App.getMileStoneDef(exp);
    public void MileStoneOffered(MilestoneDef milestone, bool isAvailed) => App.MileStoneOffered(milestone, isAvailed);
    public void NewBlockUnlocked(int exp) => App.NewBlockUnlocked(exp);

    public void saveProfile(bool upload)
    {
        if (Globals.userProfile is { } profile) App.updateUserProfile(profile, upload);
    }

    public void deleteSavedGame() => App.deleteSavedGame();
    public void GameOver(int playTime, bool isGameReset) => App.GameOver(playTime, isGameReset);
    public void currentScene(string sceneName) => App.currentScene(sceneName);
    public bool isDeveloper() => App.isDeveloper();
    public void logAnalyticsEvents(string name, bool withAttribution) => App.logAnalyticsEvents(name, withAttribution);
    public void logNativeShare() => App.logNativeShare();
    public void logBoardShare() => App.logBoardShare();
}

/// <summary>What the head-up display and the screens it opens reach outside the board.</summary>
public sealed class GameServices
{
    public required IGameRules rules { get; init; }
    public required IPreferences prefs { get; init; }
    public required IClock clock { get; init; }

    /// <summary>Interstitials by placement (the pacing rule decides) and the banner.</summary>
    public required IAdService ads { get; init; }

    /// <summary>Rewarded videos: whether one may be offered, and the source <see cref="VideoAd"/> plays from.</summary>
    public required IRewardedVideos videos { get; init; }

    public required IDailyQuests quests { get; init; }

    /// <summary>Power-up prices, switches and charges.</summary>
    public IPowerUpRules powerUps { get; init; } = new AppPowerUpRules();

    /// <summary>The ads' mute switch: true mutes them.</summary>
    public required Action<bool> setAdsMuted { get; init; }

    public required Action<string> loadScene { get; init; }

    /// <summary>The share sheet; by default the run's (see <see cref="SocialServices"/>).</summary>
    public IShareSheet? shareSheet { get; init; }

    /// <summary>Where the share picture is kept and how it is written.</summary>
    public string? dataFolder { get; init; }
    public IPictureCodec? pictureCodec { get; init; }

    /// <summary>Keyed delayed actions that outlive a scene (action, seconds, repeat, key).</summary>
    public Action<Action, double, bool, string> schedule { get; init; } =
        (action, seconds, repeat, key) => SchedulerManager.instance.addNewEvent(action, seconds, repeat, key);

    /// <summary>Rewards, the head start and the reward screens' events, as the application core keeps them.</summary>
    public IRewardRules rewards { get; init; } = new AppRewardRules();

    /// <summary>Whether the device has a network (the FREE badges of the video buttons need one).</summary>
    public Func<bool> isOnline { get; init; } = Utillites.isInternetAvailable;

    /// <summary>The device's model name, as a phone would report it.</summary>
    public Func<string> deviceModel { get; init; } = () => DeviceModel.Name;

    /// <summary>Where the player is in the tutorial, for a scene that has none of its own (the scene's tutorial answers first).</summary>
    public Func<int> tutorialState { get; init; } = () => (int)TutorialState.Finished;

    /// <summary>The rules of the pop-ups, badges, the in-game video and the on-board offer.</summary>
    public IPlayPacingRules pacing { get; init; } = new AppPlayPacingRules();

    /// <summary>The forced leaderboard's questions and its fetch.</summary>
    public Func<ForcedLeaderboardRules> forcedLeaderboard { get; init; } = ForcedLeaderboardRules.FromApp;

    /// <summary>The tutorial's begin, end and skip events.</summary>
    public Tutorial.ITutorialReports tutorialReports { get; init; } = new Tutorial.AppTutorialReports();

    internal IShareSheet? Sheet => shareSheet ?? SocialServices.Current.Sheet;
}

/// <summary>The steps of the tutorial as the preference "TutorialState" holds them: 9 or less is running, 10 or more over.</summary>
public enum TutorialState
{
    None = -1,
    Step0 = 0,
    Step1 = 1,
    Step2 = 2,
    Step3 = 3,
    Phase1Finished = 10,
    StepLB = 11,
    PhaseLBFinished = 15,
    Finished = 100,
}
