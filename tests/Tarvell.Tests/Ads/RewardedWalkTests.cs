/*
 * Walks a fully wired game from the splash screen to Home and on through the ads, tapping widgets
 * on a headless host. StartAtHome optionally writes a settings file, wires the game with a
 * recording quest service and waits for Home. Clock.Advance jumps the fake clock, and Pass then
 * runs frames in which the game can react, so the two usually come in that order. The long walk is
 * one continuous session: its later steps rely on the screens, balance and settings left by the
 * earlier ones.
 */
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
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Ads;

/// <summary>
/// A new player meets the ads through the game's own wiring, headless: a fresh data folder, online
/// but without a backend, the simulated ad network, a fake clock.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class RewardedWalkTests : IDisposable
{
    private readonly GameWalk _walk = new("ads", new DateTime(2026, 5, 4, 10, 0, 0));
    private readonly RecordingQuests _quests = new();

    public void Dispose() => _walk.Dispose();

    private HomeUIManager StartAtHome(string? settingsJson = null)
    {
        // The file has to be in place before the game is wired and started. With null none is
        // written and the game runs on its default settings, which use the simulated network.
        if (settingsJson != null)
        {
            Directory.CreateDirectory(_walk.Folder);
            File.WriteAllText(Path.Combine(_walk.Folder, AppSettings.FileName), settingsJson);
        }
        _walk.Wire(dailyQuests: _quests);
        _walk.SplashToHome();
        _walk.Host.StepSeconds(1.5f);
        return _walk.Host.Find<HomeUIManager>("HomeUIManager") ?? throw new InvalidOperationException("Home did not start");
    }

    private void Pass(float seconds) => _walk.Pass(seconds, step: 0.1f);

    /// <summary>
    /// Read from the stage at each use, so it turns null once the card has gone, while a local copy
    /// still refers to the closed card.
    /// </summary>
    private SimulatedAdCard? Card => _walk.Game.AdNetwork.Stage.Card;

    [Fact]
    public void A_new_player_watches_the_home_video_to_the_end_and_gets_the_reward_then_meets_the_return_interstitial()
    {
        var home = StartAtHome();
        Assert.False(home.btnVideo.Active); // the first 90 s after install offer no video
        Assert.True(_walk.Game.AdNetwork.Banner?.IsShown); // the home screen with nothing open shows the banner

        // 100 s gets past the 90 s without offers, but the button changes only when the poll runs,
        // hence the frames that follow.
        _walk.Clock.Advance(TimeSpan.FromSeconds(100));
        Pass(16f); // the next offer poll
        Assert.True(home.btnVideo.Active);
        Assert.Equal("+100", home.videoAdRewardText.Text);

        Globals.gameSettings.music = true; // the player listens to the music (off for a new player)
        _walk.Host.Tap(home.btnVideo);
        Pass(0.3f);
        Assert.Null(Card); // the loading screen first
        Assert.Equal(ScreenType.Loader.ToString(), ScreensManager.instance!.screenStack[^1].Name);
        Pass(0.5f);
        var card = Card!;
        Assert.Equal(AdFormat.Rewarded, card.Format);
        Assert.Equal(AdPlacements.HomeScreen, card.Placement);
        Assert.False(Globals.gameSettings.music);
        Pass(2f);
        // The card appeared during the previous 0.5 s, so between 2 and 2.5 s of its five have
        // gone. The remaining 2.5 to 3 s are shown as 3.
        Assert.Equal("3", card.Countdown.Text);

        Pass(3.2f);
        Assert.Equal("0", card.Countdown.Text);
        _walk.Host.Tap(card.CloseButton);
        Pass(0.5f);
        Assert.Null(Card);
        var info = _walk.Host.Find<InfoDialog>(ScreenType.InfoDialog.ToString())!;
        Assert.Equal("REWARD", info.title!.Text);
        Assert.Equal("Video watched: +100 diamonds", info.infoText.Text);
        _walk.Host.Tap(info.okButton);
        Pass(0.5f);
        // The 100 promised on the button and in the dialog has been added by now, and the label
        // and the profile must agree on the total.
        Assert.Equal("400", home.diaText.Text);
        Assert.Equal(400, Globals.userProfile!.stars);
        Assert.Equal([(AdsManager.VideoQuestType, 1)], _quests.Reports);
        Pass(1.2f);
        Assert.True(Globals.gameSettings.music); // the music came back after the video

        _walk.Host.Tap("BtnSettings");
        Pass(1.2f);
        Assert.False(_walk.Game.AdNetwork.Banner!.IsShown); // no banner over an open screen
        _walk.Host.Tap(_walk.Host.Find<Settings>("Settings")!.Find("SoundSliderButton")!);
        Assert.True(_walk.Game.AdNetwork.IsMuted);
        _walk.Host.Back();
        Pass(1f);
        Assert.Equal(0, ScreensManager.instance.stackCount);

        _walk.Host.Pause();
        // The clock moves between pause and resume, so the game sees an absence of 200 s when it
        // comes back.
        _walk.Clock.Advance(TimeSpan.FromSeconds(200));
        _walk.Host.Resume();
        Pass(0.2f);
        Assert.Equal(AdFormat.Interstitial, Card?.Format);
        Assert.Equal(AdPlacements.ReturnFromBG, Card!.Placement);
        Assert.False(Card.CanClose);
        // Just over the three seconds for which an interstitial card refuses to close.
        Pass(3.1f);
        _walk.Host.Back(); // the back key closes the card once it may be closed
        Pass(0.2f);
        Assert.Null(Card);
        Assert.False(Globals.blockInterstitialAds);
        Assert.Equal(1, Globals.userSession.intShow);

        // Catches exceptions that were logged and swallowed, which would not fail the test by
        // themselves.
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_ad_network_there_is_no_video_button_no_banner_and_asking_for_a_video_says_so()
    {
        var home = StartAtHome("{\"adNetwork\": \"none\"}");
        _walk.Clock.Advance(TimeSpan.FromSeconds(100));
        // Past the first 90 s and a poll, as in the full walk, so a missing button cannot be put
        // down to a new player's waiting time.
        Pass(20f);
        Assert.False(home.btnVideo.Active);
        Assert.Null(_walk.Game.AdNetwork.Banner);

        // Null means that onPop has not run. Assert.False fails on null as well, so the check
        // below proves that the callback came and carried false.
        bool? result = null;
        // Pushed directly, since without a network there is no button to tap.
        ScreensManager.instance!.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = ok => result = ok, adPlacement = AdPlacements.HomeScreen });
        Pass(0.6f);
        var info = _walk.Host.Find<InfoDialog>(ScreenType.InfoDialog.ToString())!;
        Assert.Equal(VideoAd.ErrorTitle, info.title!.Text);
        Assert.Equal(VideoAd.ErrorText, info.infoText.Text);
        Pass(0.3f);
        Assert.False(result);
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_ad_network_setting_is_reported_and_the_simulated_network_serves()
    {
        StartAtHome("{\"adNetwork\": \"real\"}");
        Assert.Contains(_walk.Game.SettingsProblems, p => p.Contains("adNetwork", StringComparison.Ordinal));
        // An unknown value falls back to a network that fills, and not to having no ads.
        Assert.True(_walk.Game.AdNetwork.Fills);
    }
}
