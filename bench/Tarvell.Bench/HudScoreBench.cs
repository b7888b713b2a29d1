/*
 * Times GameUIManager.updateUserProgress inside a loaded game scene whose profile and store both
 * hold a 128-digit score. Setup fills the static profile, registers the scene with quiet services,
 * loads it, steps two frames and keeps the display found in GameUIManager.instance. Each benchmark
 * call then passes _added to that display and reads back its score text. The nested classes answer
 * their interfaces with fixed values or empty bodies, which keeps saves, ads and analytics out of
 * the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Bench;

/// <summary>
/// The head-up display's score update at the largest scores: the profile holds 128-digit texts and
/// every wave parses the best score, writes the profile's two score texts and abbreviates the
/// counters. "Large" adds take the count-up path, "Small" ones (5 or less) show at once.
/// </summary>
[MemoryDiagnoser]
public class HudScoreBench
{
    /// <summary>
    /// 10^127 is a 1 with 127 zeros, so 128 digits. The Large add, 2^420, is about 2.7 x 10^126,
    /// and one such add leaves the sum at 128 digits.
    /// </summary>
    private static readonly BigInteger Huge = BigInteger.Pow(10, 127) + 12345;

    private HeadlessHost _host = null!;
    private GameUIManager _hud = null!;
    private BigInteger _added;

    /// <summary>
    /// BenchmarkDotNet runs Setup separately for each value, so the amount is picked there and the
    /// choice stays out of the timed call.
    /// </summary>
    [Params(false, true)]
    public bool Large { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Globals.userProfile = new UserProfile
        {
            userId = "bench", stars = 300, exp = 20, maxExp = 20,
            score = UserProfile.ScoreText(Huge), maxScore = UserProfile.ScoreText(Huge),
        };
        _host = new HeadlessHost();
        var prefs = new MemoryPreferences();
        // The saved board is a new array, hence all zeros, beside the same score the profile texts
        // carry.
        var store = new MemoryGameStore
        {
            Score = Huge,
            SavedGame = new SavedGame(new int[BoardRules.CellCount], 20, 21, 15, 20, 420, 0).ToJson(),
        };
        // The schedule and loadScene callbacks drop what they are given, so nothing asked of them
        // runs later.
        var game = new GameServices
        {
            rules = new QuietRules(), prefs = prefs, clock = SystemClock.Instance, ads = new QuietAds(), videos = new NoRewardedVideos(),
            quests = new QuietQuests(), setAdsMuted = _ => { }, loadScene = _ => { }, schedule = (_, _, _, _) => { },
        };
        var urls = new PolicyUrlOpener(_ => { }, _ => { });
        InGameScene.Register(_host.Engine, () => new GameSceneSetup
        {
            game = game, banner = game.ads, isAddFree = () => Status.NO, config = () => BoardConfig.Default, store = () => store,
            daily = DailySetup.Services(prefs, SystemClock.Instance, new NoRewardedVideos(), new DailyQuestManager(prefs, SystemClock.Instance, _ => { })),
            settings = new SettingsServices
            {
                prefs = prefs, urls = urls, privacy = new AppPrivacyRequests(), isPrivacyApplied = () => false, setAdsMuted = _ => { },
                deleteSavedGame = () => { }, gameOver = (_, _) => { }, reloadScene = () => { },
            },
            monetization = new MonetizationServices
            {
                rules = new AppMonetizationRules(), prefs = prefs, urls = urls, clock = SystemClock.Instance, banner = game.ads,
            },
        });
        _host.LoadScene(GameScene.Name);
        _host.Step(2);
        // Read after the scene has loaded and stepped. The null-forgiving mark checks nothing, so
        // a missing instance would only fail at the first timed call.
        _hud = GameUIManager.instance!;
        // A wave of a 2^420 merge, or a score of 4.
        _added = Large ? BigInteger.One << 420 : 4;
    }

    [Benchmark]
    public string UpdateUserProgress()
    {
        // No frame is stepped here, so the figure covers the call itself and none of the
        // count-up's frames.
        _hud.updateUserProgress(_added);
        return _hud.scoreText.Text;
    }

    private sealed class QuietRules : IGameRules
    {
        public bool isFeatureAvailable(int type) => false;
        public int getNextMileStoneExp(int exp) => 0;
        public MilestoneDef? getMileStoneDef(int exp) => null;
        public void MileStoneOffered(MilestoneDef milestone, bool isAvailed) { }
        public void NewBlockUnlocked(int exp) { }
        public void saveProfile(bool upload) { }
        public void deleteSavedGame() { }
        public void GameOver(int playTime, bool isGameReset) { }
        public void currentScene(string sceneName) { }
        public bool isDeveloper() => false;
        public void logAnalyticsEvents(string name, bool withAttribution) { }
        public void logNativeShare() { }
        public void logBoardShare() { }
    }

    /// <summary>
    /// Serves the game services only; the daily setup above gets its own DailyQuestManager over the
    /// same preferences.
    /// </summary>
    private sealed class QuietQuests : IDailyQuests
    {
        public void init(int maxBlockExp) { }
        public bool isAnyDailyQuestCompleted() => false;
        public void updateDailyQuestData(int type, int count) { }
        public void resetMaxBlock(int exp) { }
        public void saveDailyQuestData() { }
        public void onFBEvent() { }
    }

    private sealed class QuietAds : IAdService
    {
        public void initAppLovin() { }
        public void updateApplovinConsent() { }
        public void showInterstitial(string placement) { }
        public void ResetInterstitialOnBG() { }
        public void showBanner() { }
        public void hideBanner() { }
    }
}
