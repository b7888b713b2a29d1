/*
 * Drives the pause dialog inside a running game scene and checks what the ways in and out leave
 * behind. OpenPause starts a game from a saved board, taps the pause button and hands back the
 * dialog; opening it saves the game and holds interstitials. Tests then press a control, let time
 * run and compare the profile, preferences, ad requests and events. The ways out differ: back,
 * restart and home ask for an interstitial, while leaving through the theme list does not.
 * Settings live in static Globals, so Dispose puts them back.
 */
using Tarvell.Social.Sharing;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Services;
using Tarvell.Social;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The pause button's dialog: switches, restart, home, themes, the ad-free offer, sharing, and its bracket.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PauseScreenTests : IDisposable
{
    /// <summary>
    /// No two neighbouring cells are equal, so the board has no merge waiting in it.
    /// </summary>
    private static readonly string Quiet = Json(Cells(["9 5 7 3 6", "4 2 5 1 3"]), current: 2, next: 3, maxExp: 9);

    private readonly GameRig _rig = new();

    public void Dispose()
    {
        // These switches are static and outlive the test; left off, they would change the starting
        // state of whichever test runs next.
        Globals.gameSettings.sounds = Globals.gameSettings.music = Globals.gameSettings.vibrate = true;
        _rig.Dispose();
    }

    private PauseScreen OpenPause(string saved = "")
    {
        // An empty argument means the Quiet board. The 0.6 seconds below give the dialog time to
        // open before it is used.
        _rig.WithProfile(saved.Length > 0 ? saved : Quiet).Open();
        _rig.TapToStart();
        _rig.Host.Tap(_rig.Hud.pauseBtn);
        _rig.Seconds(0.6f);
        return _rig.TopAs<PauseScreen>();
    }

    [Fact]
    public void The_pause_button_saves_the_game_holds_interstitials_and_back_returns_with_a_paced_interstitial()
    {
        var pause = OpenPause();
        Assert.True(Globals.blockInterstitialAds);
        // Parsing the stored text, not reading the live board, shows that the position reached the
        // profile; its block list must then equal a snapshot of the board.
        Assert.True(Tarvell.Board.SavedGame.TryParse(_rig.App.Db.GetUserProfile()!.savedGame, out var stored, out _));
        Assert.Equal(Snapshot(_rig.Board.Rules), stored!.BlocksList);

        _rig.Back();

        Assert.Equal([AdPlacements.PausedScreen], _rig.Ads.Interstitials);
        Assert.False(Globals.blockInterstitialAds);
        Assert.True(_rig.Hud.IsBoardCovered);   // against the closing tap
        _rig.Seconds(0.6f);
        Assert.False(_rig.Hud.IsBoardCovered);
        Assert.False(pause.ReceivesPointer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_switch_shows_and_stores_the_setting_and_mutes_the_ads_exactly_while_sounds_are_off(bool soundsBefore)
    {
        // Set before the dialog opens, because its image is compared with the setting straight
        // after opening.
        Globals.gameSettings.sounds = soundsBefore;
        var pause = OpenPause();
        Assert.Equal(soundsBefore ? 1 : 0, pause.soundImage.spriteIndex);

        pause.onBtnSoundClick();

        Assert.Equal(soundsBefore ? 0 : 1, pause.soundImage.spriteIndex);
        // The default of -1 keeps a key that was not written from passing as a stored 0.
        Assert.Equal(soundsBefore ? 0 : 1, _rig.App.Prefs.GetInt(Utillites.SoundsKey, -1));
        Assert.Equal([soundsBefore], _rig.Ads.MuteCalls);   // sounds now off: muted
    }

    [Fact]
    public void The_music_switch_announces_every_change_and_passes_the_sound_setting_to_the_ads_mute()
    {
        Globals.gameSettings.sounds = true;
        var pause = OpenPause();
        var musicBefore = Globals.gameSettings.music;
        var heard = 0;
        void Count() => heard++;
        EventBusManager.subscribe(EvtType.MusicSettingChange, Count);
        // The handler is taken off in the finally block, so a click that throws does not leave it
        // listening during later tests.
        try
        {
            pause.onBtnMusicClick();
            pause.onBtnMusicClick();
        }
        finally
        {
            EventBusManager.unSubscribe(EvtType.MusicSettingChange, Count);
        }

        // Two clicks cancel out, so the setting ends where it began while both changes were still
        // heard.
        Assert.Equal(2, heard);
        Assert.Equal(musicBefore, Globals.gameSettings.music);
        Assert.Equal(musicBefore ? 1 : 0, _rig.App.Prefs.GetInt(Utillites.MusicKey, -1));
        Assert.Equal([false, false], _rig.Ads.MuteCalls);   // sounds stay on: not muted
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switches_changed_in_the_settings_opened_from_here_show_their_new_state_back_on_this_screen(bool before)
    {
        // All three start alike, so one expected index serves for all: from true they are switched
        // off and show 0, from false 1.
        Globals.gameSettings.music = Globals.gameSettings.sounds = Globals.gameSettings.vibrate = before;
        var pause = OpenPause();
        _rig.Host.Tap(pause.dialog.Find<ExButton>("BtnSettings")!);
        _rig.Seconds(1.2f);
        var settings = _rig.TopAs<Settings>();
        foreach (var row in new[] { SettingsItem.SettingsItemType.Music, SettingsItem.SettingsItemType.Sound_Effects, SettingsItem.SettingsItemType.Vibration })
            _rig.Host.Tap(settings.Row(row));
        _rig.Step(2);

        _rig.Back();
        _rig.Seconds(1f);

        Assert.Same(pause, _rig.Top);
        var shown = before ? 0 : 1;
        Assert.Equal((shown, shown, shown), (pause.musicImage.spriteIndex, pause.soundImage.spriteIndex, pause.vibrationImage.spriteIndex));
        // A tap on the music switch now turns the music the way it shows.
        pause.onBtnMusicClick();
        // The tap flips the value changed in Settings: true became false there and is true again
        // here. A dialog acting on its old value would go the wrong way.
        Assert.Equal(before, Globals.gameSettings.music);
    }

    [Fact]
    public void A_confirmed_restart_counts_one_reset_with_no_play_time_and_the_deleted_game_is_not_saved_back()
    {
        var pause = OpenPause();
        pause.onBtnRestartClick();
        _rig.Seconds(0.6f);
        var ask = _rig.TopAs<ChoiceDialogSmallTwoBtns>();
        Assert.Equal((PauseScreen.RestartTitle, PauseScreen.RestartMessage), (ask.titleText!.Text, ask.msgText.Text));

        // Button 0 confirms; button 1, pressed in the next test, declines.
        ask.buttons[0].Press();
        _rig.Seconds(0.5f);

        Assert.Single(_rig.App.Attribution.Names, n => n == "Game_Reset");
        Assert.Equal(0, Globals.userSession.playTime);
        Assert.Equal([AdPlacements.PausedScreen], _rig.Ads.Interstitials);
        // Leaving the scene could write the running position back, so the empty text shows that
        // the deletion stood.
        Assert.Equal("", _rig.App.Db.GetUserProfile()!.savedGame);
        Assert.Equal(0, _rig.Board.Rules.OccupiedPlayCells());   // the reloaded scene starts a new game
    }

    [Fact]
    public void Declining_the_restart_changes_nothing()
    {
        var pause = OpenPause();
        // Read after opening, since the pause itself has just saved the game.
        var saved = _rig.App.Db.GetUserProfile()!.savedGame;
        pause.onBtnRestartClick();
        _rig.Seconds(0.6f);

        _rig.TopAs<ChoiceDialogSmallTwoBtns>().buttons[1].Press();
        _rig.Seconds(0.5f);

        Assert.Same(pause, _rig.Top);
        Assert.Equal(saved, _rig.App.Db.GetUserProfile()!.savedGame);
        Assert.DoesNotContain("Game_Reset", _rig.App.Attribution.Names);
    }

    [Fact]
    public void Home_keeps_the_game_saved_for_the_next_play()
    {
        var pause = OpenPause();
        // Taken before the click, because the game scene is gone one step later.
        var position = _rig.Board.Rules.SaveGame();

        pause.OnBtnHomeClick();
        _rig.Step();

        Assert.Equal(HomeScene.Name, _rig.Scene);
        Assert.Equal(position, _rig.App.Db.GetUserProfile()!.savedGame);
        Assert.Equal([AdPlacements.PausedScreen], _rig.Ads.Interstitials);
    }

    [Fact]
    public void Leaving_the_theme_list_closes_the_pause_screen_too_without_an_interstitial()
    {
        var pause = OpenPause();
        pause.onBtnThemesClick();
        _rig.Seconds(1.2f);
        Assert.IsType<ThemeSelector>(_rig.Top);

        _rig.Back();
        _rig.Seconds(0.6f);

        Assert.Null(_rig.Top);
        Assert.Empty(_rig.Ads.Interstitials);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Theory]
    [InlineData(Status.YES, nameof(ScreenType.InfoDialog))]
    [InlineData(Status.NO, nameof(ScreenType.AdFreeSubscriptionScreen))]
    public void The_ad_free_button_tells_an_ad_free_player_so_and_offers_it_to_the_others(int isAddFree, string opens)
    {
        var pause = OpenPause();
        // Changed with the dialog already open, so the result depends on the value at the time of
        // the click.
        _rig.Profile.isAddFree = isAddFree;

        pause.onBtnAdFreeClick();
        _rig.Seconds(0.6f);

        Assert.Equal(opens, _rig.Top!.Name);
        if (_rig.Top is InfoDialog info)
            Assert.Equal((PauseScreen.AdFreeTitle, PauseScreen.AdFreeText), (info.title!.Text, info.infoText.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_profile_button_shows_only_for_developer_users(bool developer)
    {
        UIGlobals.isDeveloperUser = developer;
        try
        {
            Assert.Equal(developer, OpenPause().btnProfile.Active);
            // Leaving here still runs the finally block, which resets the static developer flag.
            if (!developer)
                return;
            _rig.TopAs<PauseScreen>().onBtnProfileClick();
            _rig.Step();
            Assert.Equal(_rig.Profile.userId, _rig.TopAs<Profile>().m_userId);
        }
        finally
        {
            UIGlobals.ResetToDefaults();
        }
    }

    [Fact]
    public void Share_sends_the_game_picture_painted_once_and_rests_two_seconds()
    {
        var pause = OpenPause();

        pause.onBtnShareClick();
        Assert.False(pause.btnShare.Interactable);
        // Slightly over the two seconds for which the button stays disabled, so the second share
        // is accepted.
        _rig.Seconds(2.1f);
        Assert.True(pause.btnShare.Interactable);
        pause.onBtnShareClick();

        Assert.Equal(2, _rig.Shares.Shared.Count);
        var share = _rig.Shares.Shared[0];
        Assert.Equal(Path.Combine(_rig.Folder, "shareImage.jpg"), share.PicturePath);
        Assert.Equal("My New Best Game. Lets Play Free NOW!", share.Text); // no page configured: no words about a link
        // Both shares use one file: the picture is encoded for the first and reused for the
        // second.
        Assert.Equal(1, ((GameRig.CountingCodec)_rig.Services.pictureCodec!).Written);
        Assert.Equal(2, _rig.App.Analytics.ValueEvents.Count(e => e is (AnalyticsStandardEvents.Share, "Native Share", 1)));
        Assert.Equal(2, _rig.App.Attribution.Names.Count(n => n == "af_share"));
        // The pause screen's copy carries the player's attributes, unlike the board's own share button.
        Assert.All(_rig.App.Attribution.Events.Where(e => e.Name == "af_share"),
            e => Assert.DoesNotContain(e.Values, v => v.Key == "af_description"));
        Assert.Same(pause, _rig.Top);
    }

    [Fact]
    public void A_player_switched_while_the_pause_screen_was_open_gets_the_scene_anew_and_the_old_game_is_not_saved_into_it()
    {
        var pause = OpenPause();
        var switched = new UserProfile { userId = "another-player", savedGame = "", score = UserProfile.ScoreText(0), maxScore = UserProfile.ScoreText(0) };
        // The old position was saved into the old profile when the dialog opened; the swap comes
        // after that, so an unwanted save on the way back would fill this empty savedGame.
        Globals.userProfile = switched;
        var loads = _rig.Loaded.Count;

        _rig.Back();
        _rig.Step();

        Assert.Equal(loads + 1, _rig.Loaded.Count);
        Assert.Equal("", switched.savedGame);
    }
}
