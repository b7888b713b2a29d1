using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Services.Simulated;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Ads;

/// <summary>
/// A new player meets the ads through the game's own wiring, headless: a fresh data folder, online
/// but without a backend, the simulated ad network, a fake clock.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class RewardedWalkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-ads-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 4, 10, 0, 0));
    private readonly RecordingQuests _quests = new();
    private readonly List<string> _log = new();
    private readonly HeadlessHost _host;
    private GameStartUp _game = null!;

    public RewardedWalkTests()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        _host = new HeadlessHost(_clock);
    }

    public void Dispose()
    {
        _host.Engine.Scenes.CurrentRoot?.Destroy();
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        Globals.ResetToDefaults(SystemClock.Instance);
        AppSettings.Current = new AppSettings();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private HomeUIManager StartAtHome(string? settingsJson = null)
    {
        if (settingsJson != null)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), settingsJson);
        }
        _game = GameStartUp.Wire(_host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, Clock = _clock, CountryLookup = new NoCountryLookup(), IsOnline = () => true,
            KeepLogOn = true, DailyQuests = _quests,
        });
        _game.Attach(_host.Engine.Lifecycle);
        _host.LoadScene(SplashScene.Name);
        for (int frame = 0; frame < 600 && _host.Engine.Scenes.CurrentName != HomeScene.Name; frame++) _host.Step();
        _host.StepSeconds(1.5f);
        return _host.Find<HomeUIManager>("HomeUIManager") ?? throw new InvalidOperationException("Home did not start");
    }

    /// <summary>Wall clock and frames move on together, as they do for a player.</summary>
    private void Pass(float seconds)
    {
        for (float left = seconds; left > 1e-4f; left -= 0.1f)
        {
            _clock.Advance(TimeSpan.FromSeconds(0.1));
            _host.Step(1, 0.1f);
        }
    }

    private SimulatedAdCard? Card => _game.AdNetwork.Stage.Card;

    [Fact]
    public void A_new_player_watches_the_home_video_to_the_end_and_gets_the_reward_then_meets_the_return_interstitial()
    {
        var home = StartAtHome();
        Assert.False(home.btnVideo.Active); // the first 90 s after install offer no video
        Assert.True(_game.AdNetwork.Banner?.IsShown); // the home screen with nothing open shows the banner

        _clock.Advance(TimeSpan.FromSeconds(100));
        Pass(16f); // the next offer poll
        Assert.True(home.btnVideo.Active);
        Assert.Equal("+100", home.videoAdRewardText.Text);

        Globals.gameSettings.music = true; // the player listens to the music (off for a new player)
        _host.Tap(home.btnVideo);
        Pass(0.3f);
        Assert.Null(Card); // the loading screen first
        Assert.Equal(ScreenType.Loader.ToString(), ScreensManager.instance!.screenStack[^1].Name);
        Pass(0.5f);
        var card = Card!;
        Assert.Equal(AdFormat.Rewarded, card.Format);
        Assert.Equal(AdPlacements.HomeScreen, card.Placement);
        Assert.False(Globals.gameSettings.music);
        Pass(2f);
        Assert.Equal("3", card.Countdown.Text);

        Pass(3.2f);
        Assert.Equal("0", card.Countdown.Text);
        _host.Tap(card.CloseButton);
        Pass(0.5f);
        Assert.Null(Card);
        var info = _host.Find<InfoDialog>(ScreenType.InfoDialog.ToString())!;
        Assert.Equal("REWARD", info.title!.Text);
        Assert.Equal("Watch a video and get +100 diamonds", info.infoText.Text);
        _host.Tap(info.okButton);
        Pass(0.5f);
        Assert.Equal("400", home.diaText.Text);
        Assert.Equal(400, Globals.userProfile!.stars);
        Assert.Equal([(AdsManager.VideoQuestType, 1)], _quests.Reports);
        Pass(1.2f);
        Assert.True(Globals.gameSettings.music); // the music came back after the video

        _host.Tap("BtnSettings");
        Pass(1.2f);
        Assert.False(_game.AdNetwork.Banner!.IsShown); // no banner over an open screen
        _host.Tap(_host.Find<Settings>("Settings")!.Find("SoundSliderButton")!);
        Assert.True(_game.AdNetwork.IsMuted);
        _host.Back();
        Pass(1f);
        Assert.Equal(0, ScreensManager.instance.stackCount);

        _host.Pause();
        _clock.Advance(TimeSpan.FromSeconds(200));
        _host.Resume();
        Pass(0.2f);
        Assert.Equal(AdFormat.Interstitial, Card?.Format);
        Assert.Equal(AdPlacements.ReturnFromBG, Card!.Placement);
        Assert.False(Card.CanClose);
        Pass(3.1f);
        _host.Back(); // the back key closes the card once it may be closed
        Pass(0.2f);
        Assert.Null(Card);
        Assert.False(Globals.blockInterstitialAds);
        Assert.Equal(1, Globals.userSession.intShow);

        Assert.DoesNotContain(_log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_ad_network_there_is_no_video_button_no_banner_and_asking_for_a_video_says_so()
    {
        var home = StartAtHome("{\"adNetwork\": \"none\"}");
        _clock.Advance(TimeSpan.FromSeconds(100));
        Pass(20f);
        Assert.False(home.btnVideo.Active);
        Assert.Null(_game.AdNetwork.Banner);

        bool? result = null;
        ScreensManager.instance!.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = ok => result = ok, adPlacement = AdPlacements.HomeScreen });
        Pass(0.6f);
        var info = _host.Find<InfoDialog>(ScreenType.InfoDialog.ToString())!;
        Assert.Equal(VideoAd.ErrorTitle, info.title!.Text);
        Assert.Equal(VideoAd.ErrorText, info.infoText.Text);
        Pass(0.3f);
        Assert.False(result);
        Assert.DoesNotContain(_log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_ad_network_setting_is_reported_and_the_simulated_network_serves()
    {
        StartAtHome("{\"adNetwork\": \"real\"}");
        Assert.Contains(_game.SettingsProblems, p => p.Contains("adNetwork", StringComparison.Ordinal));
        Assert.True(_game.AdNetwork.Fills);
    }
}
