/*
 * Exercises the Settings screen and the dialogs it opens in a headless scene, with fakes in place
 * of links, privacy requests and the effects outside the screen. The constructor resets the global
 * state, fills in a player and app settings, and registers the templates. Tests then call Open,
 * Tap a row, Confirm the dialog and step the host's clock through the delays. FakePrivacy holds
 * back the answer to a delete so that a test can choose its moment, while _outside records calls
 * in order. PlayHelpRowsTests checks the row texts and block exponents of the play help as plain
 * functions.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Data;
using ItemType = Tarvell.Screens.SettingsItem.SettingsItemType;

namespace Tarvell.Tests.Screens;

internal sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<(string Url, float At)> Opened = new();
    public Func<float> Now = () => 0f;
    /// <summary>
    /// The attempt is recorded before the policy is asked, so refused addresses appear in Opened
    /// too, while the caller gets the policy's verdict.
    /// </summary>
    public bool Open(string url) { Opened.Add((url, Now())); return UrlPolicy.IsAllowed(url); }
}

internal sealed class FakePrivacy : IPrivacyRequests
{
    /// <summary>
    /// Null until removeMyData is called, which is 2 seconds after the confirmation. Before that
    /// DeleteCallback is null as well, so a test has to step the clock first.
    /// </summary>
    private CallBackDelegate? _deleteCallback;

    /// <summary>The backend layer's work on an accepted delete, done before the caller hears of it (as the real layer does).</summary>
    public Action Wipe = () => { };

    public bool Wiped { get; private set; }

    /// <summary>Answers the pending delete as the backend layer would: an accepted one wipes first.</summary>
    public CallBackDelegate? DeleteCallback => _deleteCallback == null ? null : (status, result) =>
    {
        // Both levels must report success: the status of the call and the status inside the reply.
        // A reply that carries Failure within a successful call passes on without a wipe.
        if (status == Constants.Success && result is KorvoResponse { status: Constants.Success })
        {
            Wipe();
            Wiped = true;
        }
        _deleteCallback(status, result);
    };

    public float DeleteAskedAt = -1f;
    public Func<float> Now = () => 0f;
    public bool ServerTakesChanges = true;
    public readonly List<string> Calls = new();

    public void removeMyData(CallBackDelegate callback) { _deleteCallback = callback; DeleteAskedAt = Now(); }
    /// <summary>
    /// Answers within the call itself, so the waiting seen in the hide and consent tests comes from
    /// the screen and not from this fake.
    /// </summary>
    public void updateHideMeStatus(int status, Action<bool> serverReported) { Calls.Add($"hide {status}"); serverReported(ServerTakesChanges); }
    public void updateConsentStatus(int status, Action<bool> serverReported) { Calls.Add($"consent {status}"); serverReported(ServerTakesChanges); }
}

[Collection(GlobalState.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly RecordingUrlOpener _urls = new();
    private readonly FakePrivacy _privacy = new();
    private readonly List<string> _outside = new();
    private readonly AppLifecycle _lifecycle = new();
    private readonly StackScene _scene;
    private bool _privacyApplies = true;
    private int _musicEvents;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate; the event bus is static and
    /// would otherwise go on holding this test's handler.
    /// </summary>
    private readonly Action _countMusic;

    public SettingsTests()
    {
        // The reset comes first, since the profile and the game settings assigned below are part
        // of the globals it replaces. Sound and vibration start on and music off, which decides
        // the first stored value in the switch tests.
        Globals.ResetToDefaults(new ManualClock(new DateTime(2026, 12, 27, 12, 0, 0)));
        UIGlobals.ResetToDefaults();
        Globals.userProfile = new UserProfile { userId = "u42", hideMe = 0, adConsent = 0 };
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.vibrate = true;
        Globals.gameSettings.music = false;
        AppSettings.Current = new AppSettings
        {
            supportMail = "help@example.com", privacyPolicyUrl = "https://example.com/privacy",
            url_facebook = "https://example.com/fb", app_facebook_ios = "fb://profile/1",
        };
        _countMusic = () => _musicEvents++;
        EventBusManager.subscribe(EvtType.MusicSettingChange, _countMusic);
        // The factories run when a screen is first pushed, not while the scene is being built.
        // That is why the Settings factory may use _scene, which is still null until this
        // assignment completes.
        _scene = new StackScene(_ => new[]
        {
            ScreenTemplates.Of(ScreenType.Settings, () => new Settings(new SettingsServices
            {
                prefs = _scene!.Prefs, urls = _urls, privacy = _privacy, isPrivacyApplied = () => _privacyApplies,
                setAdsMuted = muted => _outside.Add($"ads muted {muted}"),
                deleteSavedGame = () => _outside.Add("delete saved game"),
                gameOver = (time, reset) => _outside.Add($"game over {time} {reset}"),
                reloadScene = () => _outside.Add("reload"), lifecycle = _lifecycle,
            })),
            ScreenTemplates.Of(ScreenType.ChoiceDialogSmallTwoBtns, () => new ChoiceDialogSmallTwoBtns(), isSmallScreen: true),
            ScreenTemplates.Of(ScreenType.Loader, () => new Loader(), animationOff: true),
            ScreenTemplates.Of(ScreenType.PlayHelpScreen, () => new PlayHelpScreen(), isSmallScreen: true),
            ScreenTemplates.Of(ScreenType.PowerupsHelpScreen, () => new PowerupsHelpScreen(), isSmallScreen: true),
            ScreenTemplates.Of(ScreenType.ScoringHelpScreen, () => new ScoringHelpScreen(), isSmallScreen: true),
        }, () => new BlockingScreen());
        // Set after the scene exists because it writes to the scene's preferences. The removal
        // marker is stored before the screen hears of the success, and the screen then covers the
        // game.
        _privacy.Wipe = () => _scene.Prefs.SetString(TypedReplies.DataRemovedKey, "yes");
        _urls.Now = () => (float)_scene.Host.Time.Time;
        _privacy.Now = () => (float)_scene.Host.Time.Time;
    }

    /// <summary>
    /// The globals and app settings are static, so they are put back to the system clock and to
    /// empty settings for whatever test runs next.
    /// </summary>
    public void Dispose()
    {
        EventBusManager.unSubscribe(EvtType.MusicSettingChange, _countMusic);
        _scene.StackNode.Destroy();
        Globals.ResetToDefaults(SystemClock.Instance);
        AppSettings.Current = new AppSettings();
    }

    /// <summary>
    /// Steps 1.1 seconds so that the opening is over before a test touches the screen. The play
    /// time travels in the record and comes back in the reset test.
    /// </summary>
    private Settings Open(int playTime = 0)
    {
        _scene.Stack.pushScreen(ScreenType.Settings, new SettingsData { playTime = playTime });
        _scene.Host.StepSeconds(1.1f);
        return _scene.Screen<Settings>(ScreenType.Settings);
    }

    /// <summary>
    /// Searches the stack and not the scene tree, so a dialog that was closed but kept for reuse is
    /// not found. The result is null when no choice dialog is open.
    /// </summary>
    private ChoiceDialogSmallTwoBtns? OpenChoice() =>
        _scene.Stack.screenStack.Select(o => (o as NodeScreenObject)?.Node).OfType<ChoiceDialogSmallTwoBtns>().FirstOrDefault();

    /// <summary>
    /// Calls the row's handler directly, then waits 0.6 seconds so that delayed actions such as
    /// opening a dialog have happened.
    /// </summary>
    private void Tap(Settings settings, ItemType row)
    {
        settings.onSettingsItemClick(settings.Row(row));
        _scene.Host.StepSeconds(0.6f);
    }

    /// <summary>
    /// The first button is the confirming one, and on a message it is the one that closes it. One
    /// step is enough here, because the tests measure the delays that follow from this moment.
    /// </summary>
    private void Confirm()
    {
        _scene.Host.Tap(OpenChoice()!.buttons[0]);
        _scene.Host.Step();
    }

    [Fact]
    public void The_list_s_content_keeps_the_list_s_width_whatever_resizes_it_and_keeps_its_own_height()
    {
        var settings = Open();
        var list = (Tarvell.Engine.Core.Widgets.ScrollView)settings.Find("List")!;
        var height = list.Content.Size.Y;
        Assert.Equal(list.Size.X, list.Content.Size.X);

        // The height is the content's own and must survive, while the width is restored from the
        // list on the next step, whether the content or the list was resized.
        list.Content.Size = new System.Numerics.Vector2(600f, height);
        _scene.Host.Step();
        Assert.Equal(new System.Numerics.Vector2(list.Size.X, height), list.Content.Size);

        list.Size = new System.Numerics.Vector2(800f, list.Size.Y);
        _scene.Host.Step();
        Assert.Equal(new System.Numerics.Vector2(800f, height), list.Content.Size);
    }

    [Fact]
    public void Opening_the_screen_changes_no_setting()
    {
        // Opening puts the switches into their stored positions. This must not count as a flip,
        // which would write a preference, mute ads or raise the music event.
        Open();
        Assert.False(_scene.Prefs.HasKey("sounds"));
        Assert.Empty(_outside);
        Assert.Equal(0, _musicEvents);
    }

    [Theory]
    [InlineData("SoundSliderButton", "sounds", 0, "ads muted True")]
    [InlineData("VibrationSliderButton", "vibrate", 0, null)]
    public void A_switch_flips_its_setting_and_stores_it(string button, string key, int stored, string? outside)
    {
        var settings = Open();

        _scene.Host.Tap(settings.Find(button)!);
        // The default of -1 tells a missing key from a stored 0. Both settings start on, so the
        // first tap stores 0 and the second stores 1. Ads are muted while the sound is off;
        // vibration has no effect outside the screen.
        Assert.Equal(stored, _scene.Prefs.GetInt(key, -1));
        _scene.Host.Tap(settings.Find(button)!);

        Assert.Equal(1 - stored, _scene.Prefs.GetInt(key, -1));
        Assert.True(Globals.gameSettings.sounds && Globals.gameSettings.vibrate);
        Assert.Equal(outside == null ? Array.Empty<string>() : new[] { outside, "ads muted False" }, _outside);
    }

    [Fact]
    public void The_music_row_stores_music_and_tells_the_sound()
    {
        var settings = Open();

        Tap(settings, ItemType.Music);

        Assert.True(Globals.gameSettings.music);
        Assert.Equal(1, _scene.Prefs.GetInt("music", -1));
        // The flip has to raise the event exactly once, since the sound learns of the new setting
        // through it.
        Assert.Equal(1, _musicEvents);
        Assert.True(SettingsSwitch.IsOn(settings.musicSwitch));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_three_switches_look_alike_in_each_state_and_keep_their_knobs_inside_their_rows(bool on)
    {
        // Set before Open, as the switches take their look from the settings while the screen
        // opens.
        Globals.gameSettings.music = Globals.gameSettings.sounds = Globals.gameSettings.vibrate = on;
        var settings = Open();
        var switches = new[] { settings.musicSwitch, settings.soundSlider, settings.vibrationSlider };

        foreach (var s in switches)
        {
            Assert.Equal(on, SettingsSwitch.IsOn(s));
            Assert.Equal(on ? 1f : 0f, s.Fill.FillAmount);
            Assert.Equal(switches[0].Size, s.Size);
            Assert.Equal(switches[0].Track.Colour, s.Track.Colour);
            Assert.Equal(switches[0].Fill.Colour, s.Fill.Colour);
            Assert.Equal(switches[0].Handle.Colour, s.Handle.Colour);
            Assert.Equal(switches[0].Handle.Size, s.Handle.Size);
            Assert.Equal(switches[0].Handle.Position, s.Handle.Position);
            Assert.NotEqual(s.Track.Colour, s.Handle.Colour);
            // The knob stays inside the track, and the track inside the row.
            var row = (SettingsItem)s.Parent!;
            // Positions are centres relative to the parent, so half a width is added or taken away
            // for each edge, and the knob's place is the switch's place plus its own.
            var knobRight = s.Position.X + s.Handle.Position.X + s.Handle.Size.X / 2f;
            var knobLeft = s.Position.X + s.Handle.Position.X - s.Handle.Size.X / 2f;
            Assert.InRange(knobLeft, s.Position.X - s.Size.X / 2f, s.Position.X + s.Size.X / 2f);
            Assert.InRange(knobRight, s.Position.X - s.Size.X / 2f, s.Position.X + s.Size.X / 2f);
            Assert.True(s.Position.X + s.Size.X / 2f <= row.Size.X / 2f, "the switch ends inside its row");
        }
    }

    [Fact]
    public void Without_privacy_rules_the_privacy_rows_are_hidden()
    {
        _privacyApplies = false;
        var settings = Open();
        Assert.All(settings.policyBtns, row => Assert.False(row.Active));
    }

    [Theory]
    [InlineData(true, ItemType.Turn_Off_Consent)]
    [InlineData(false, ItemType.Terms)]
    public void The_version_line_follows_the_last_row_shown_and_the_list_ends_there(bool privacyApplies, ItemType lastShown)
    {
        _privacyApplies = privacyApplies;
        var settings = Open();
        var last = settings.Row(lastShown);
        var list = settings.Find<Engine.Core.Widgets.ScrollView>("List")!;

        // The version line sits 140 below whichever row is last: the consent row with privacy
        // rules, or Terms when the privacy rows are hidden.
        Assert.Equal(last.Position.Y - 140f, settings.versionText.Position.Y, 0.01f);
        // Scrolling far past the end stops at the lowest position. The bottom of the version line
        // must then lie inside the list and at most 60 above its lower edge, so hidden rows leave
        // no empty stretch.
        list.ScrollPosition = new System.Numerics.Vector2(0f, 1e6f);
        var versionBottom = settings.versionText.WorldPosition.Y - settings.versionText.Size.Y / 2f;
        var listBottom = list.WorldPosition.Y - list.Size.Y / 2f;
        Assert.InRange(versionBottom - listBottom, 0f, 60f);
    }

    /// <summary>
    /// ObjectOf gives null for a type with no registered object, and the search then finds nothing,
    /// so such a screen counts as closed.
    /// </summary>
    private bool IsOpen(ScreenType type) => _scene.Stack.screenStack.Contains(_scene.Stack.ObjectOf(type)!);

    private string? ShownMessage() => OpenChoice()?.msgText.Text;

    [Fact]
    public void Delete_refused_at_once_shows_the_failure_as_soon_as_the_answer_comes()
    {
        var settings = Open();
        Tap(settings, ItemType.Delete_Your_Data);
        Confirm();
        float confirmedAt = (float)_scene.Host.Time.Time;
        Assert.True(_scene.Stack.isScreenLocked);

        _scene.Host.StepSeconds(2.1f);
        // The request goes out 2 seconds after the confirmation, compared to one decimal. The
        // steps of 2.1 seconds make sure it has been sent before it is answered.
        Assert.Equal(2f, _privacy.DeleteAskedAt - confirmedAt, 1);
        _privacy.DeleteCallback!(Constants.Failure, null);
        _scene.Host.StepSeconds(0.5f);

        Assert.False(_scene.Stack.isScreenLocked);
        Assert.Equal(Texts.noInternetMsg, ShownMessage());
        Assert.False(IsOpen(ScreenType.Loader));
        Assert.False(_scene.Stack.IsBlocked);
    }

    [Fact]
    public void Delete_without_any_answer_fails_15_seconds_after_the_confirmation_and_a_late_success_still_covers_the_game()
    {
        var settings = Open();
        Tap(settings, ItemType.Delete_Your_Data);
        Confirm();

        // The two steps bracket the time limit: still locked at 14.8 seconds, unlocked with the
        // failure message at 15.1.
        _scene.Host.StepSeconds(14.8f);
        Assert.True(_scene.Stack.isScreenLocked);
        _scene.Host.StepSeconds(0.3f);
        Assert.False(_scene.Stack.isScreenLocked);
        Assert.Equal(Texts.noInternetMsg, ShownMessage());
        Assert.False(IsOpen(ScreenType.Loader));

        // The data is gone by the time the answer arrives: the player is told so, not left playing on it.
        _privacy.DeleteCallback!(Constants.Success, new KorvoResponse { status = Constants.Success });
        _scene.Host.StepSeconds(0.5f);
        Assert.True(_privacy.Wiped);
        Assert.True(_scene.Stack.IsBlocked);
        Assert.NotNull(_scene.Host.Find("BlockingScreen"));
    }

    [Fact]
    public void A_late_refusal_shows_the_failure_a_second_time_and_wipes_nothing()
    {
        var settings = Open();
        Tap(settings, ItemType.Delete_Your_Data);
        Confirm();
        _scene.Host.StepSeconds(15.2f);
        // Closes the message of the time limit first, so the message found after the late refusal
        // must be a new one.
        _scene.Host.Tap(OpenChoice()!.buttons[0]);
        _scene.Host.StepSeconds(0.5f);
        Assert.Null(OpenChoice());

        _privacy.DeleteCallback!(Constants.Failure, null);
        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(Texts.noInternetMsg, ShownMessage());
        Assert.False(_privacy.Wiped);
        Assert.False(_scene.Stack.IsBlocked);
    }

    [Fact]
    public void Delete_accepted_by_the_server_covers_the_game_for_good()
    {
        var settings = Open();
        Tap(settings, ItemType.Delete_Your_Data);
        Confirm();
        _scene.Host.StepSeconds(2.1f);

        _privacy.DeleteCallback!(Constants.Success, new KorvoResponse { status = Constants.Success });
        // Runs well past the 15 second limit, so a timer that was left running would show up here.
        // The block must stand and the lock must be gone.
        _scene.Host.StepSeconds(16f);

        Assert.True(_scene.Stack.IsBlocked);
        Assert.Equal(100, _scene.Prefs.GetInt(ScreensManager.BlockingScreenKey));
        Assert.NotNull(_scene.Host.Find("BlockingScreen"));
        Assert.False(_scene.Stack.isScreenLocked);
    }

    [Fact]
    public void Delete_refused_by_the_server_in_its_reply_is_a_failure()
    {
        var settings = Open();
        Tap(settings, ItemType.Delete_Your_Data);
        Confirm();
        _scene.Host.StepSeconds(2.1f);

        // The call itself succeeded and only the reply says no, so a check of the outer status
        // alone would wrongly cover the game.
        _privacy.DeleteCallback!(Constants.Success, new KorvoResponse { status = Constants.Failure });
        _scene.Host.StepSeconds(0.5f);

        Assert.False(_scene.Stack.IsBlocked);
        Assert.Equal(Texts.noInternetMsg, ShownMessage());
    }

    [Fact]
    public void Hide_then_show_flip_the_caption_back_each_after_its_answer()
    {
        var settings = Open();

        Tap(settings, ItemType.Hide_Your_Data);
        Confirm();
        Assert.True(_scene.Stack.isScreenLocked);
        // The answer was given at once, yet the result appears after a wait, during which the
        // stack stays locked. After 3.1 seconds the message is up.
        _scene.Host.StepSeconds(3.1f);
        Assert.Equal(Texts.PolicyContents.hideSuccessText, ShownMessage());
        Assert.Equal(Texts.PolicyContents.showTitle, settings.btnHideText.Text);
        _scene.Host.Tap(OpenChoice()!.buttons[0]);
        _scene.Host.StepSeconds(0.5f);

        Tap(settings, ItemType.Hide_Your_Data);
        Confirm();
        _scene.Host.StepSeconds(3.1f);

        Assert.Equal(Texts.PolicyContents.showSuccessText, ShownMessage());
        Assert.Equal(Texts.PolicyContents.hideTitle, settings.btnHideText.Text);
        // Hiding sends 100 and showing again sends -100, so the second tap on the same row depends
        // on the state left by the first.
        Assert.Equal(new[] { "hide 100", "hide -100" }, _privacy.Calls);
        Assert.False(_scene.Stack.isScreenLocked);
    }

    [Fact]
    public void A_change_the_server_did_not_take_is_reported_as_a_failure()
    {
        _privacy.ServerTakesChanges = false;
        var settings = Open();

        Tap(settings, ItemType.Turn_Off_Consent);
        Confirm();
        _scene.Host.StepSeconds(3.1f);

        Assert.Equal(Texts.noInternetMsg, ShownMessage());
        // The caption reads consentTurnONTitle here even though the server reported that it did
        // not take the change; the failure shows in the message.
        Assert.Equal(Texts.PolicyContents.consentTurnONTitle, settings.btnConsentText.Text);
        Assert.Equal(new[] { "consent 100" }, _privacy.Calls);
    }

    [Fact]
    public void The_support_mail_names_the_version_the_player_and_the_platform()
    {
        var settings = Open();

        Tap(settings, ItemType.Contact_Us);

        var (url, _) = Assert.Single(_urls.Opened);
        // The subject is built with the same escape function as the code, while the body is
        // spelled out, so its space and comma check the percent encoding.
        Assert.Equal("mailto:help@example.com?subject=" + MailtoLink.Escape($"User feedback on Tarvell v{Globals.AppVersion}, (Ref: u42), 200")
            + "&body=Tarvell%20team%2C", url);
    }

    [Fact]
    public void Rate_us_opens_this_platforms_store_page_a_moment_later()
    {
        // Replaced after the constructor but before Open, so the screen has to read the current
        // settings and not a copy taken when the templates were registered.
        AppSettings.Current = new AppSettings { playStoreAppUrl = "https://play.example.com/tarvell", appStoreAppUrl = "https://apps.example.com/tarvell" };
        var settings = Open();

        settings.onSettingsItemClick(settings.Row(ItemType.Rate_Us));
        // Nothing opens in the same call; the link follows within the next 0.6 seconds. Both store
        // addresses are set, so the result also shows which one was chosen.
        Assert.Empty(_urls.Opened);
        _scene.Host.StepSeconds(0.6f);

        Assert.Equal(["https://apps.example.com/tarvell"], _urls.Opened.Select(o => o.Url));
    }

    /// <summary>
    /// The app link goes out 0.2 seconds after the tap and the web page a second later, at 1.2. A
    /// pause at 0.5 seconds means the app came to the front, and the web page is then left out.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "fb://profile/1", "https://example.com/fb" })]
    [InlineData(true, new[] { "fb://profile/1" })]
    public void A_social_page_opens_in_the_browser_unless_its_app_took_over(bool appOpened, string[] expected)
    {
        var settings = Open();
        float tappedAt = (float)_scene.Host.Time.Time;

        settings.onSettingsItemClick(settings.Row(ItemType.Like_FB));
        _scene.Host.StepSeconds(0.5f);
        if (appOpened)
        {
            _lifecycle.NotifyPause(true);
            _lifecycle.NotifyPause(false);
        }
        _scene.Host.StepSeconds(1f);

        Assert.Equal(expected, _urls.Opened.Select(o => o.Url));
        Assert.Equal(0.2f, _urls.Opened[0].At - tappedAt, 1);
        if (!appOpened) Assert.Equal(1.2f, _urls.Opened[1].At - tappedAt, 1);
    }

    [Fact]
    public void Resetting_ends_the_game_with_its_play_time_and_reloads()
    {
        Globals.blockInterstitialAds = true;
        var settings = Open(playTime: 95);

        Tap(settings, ItemType.GameReset);
        Confirm();

        // The order matters: the saved game is deleted first, the game then ends with the 95 from
        // the opening record, and the reload comes last.
        Assert.Equal(new[] { "delete saved game", "game over 95 True", "reload" }, _outside);
        Assert.False(Globals.blockInterstitialAds);
    }

    [Theory]
    [InlineData(ItemType.PlayHelp, ScreenType.PlayHelpScreen)]
    [InlineData(ItemType.PowerUpHelp, ScreenType.PowerupsHelpScreen)]
    [InlineData(ItemType.ScoreHelp, ScreenType.ScoringHelpScreen)]
    public void The_help_rows_open_their_help_and_back_returns_to_the_settings(ItemType row, ScreenType help)
    {
        var settings = Open();

        Tap(settings, row);
        Assert.Equal(2, _scene.Stack.stackCount);
        Assert.NotNull(_scene.Stack.NodeOf(help));
        // The help lies above Settings on the stack, so one back key closes the help alone and the
        // count drops from 2 to 1.
        _scene.Host.Back();

        Assert.Equal(1, _scene.Stack.stackCount);
    }

    [Fact]
    public void The_play_help_rows_show_the_blocks_that_reach_each_thousandfold()
    {
        var settings = Open();
        Tap(settings, ItemType.PlayHelp);
        var help = _scene.Screen<PlayHelpScreen>(ScreenType.PlayHelpScreen);

        Assert.Equal("K: 10<sup> <size=50>3</size></sup>", help.blocksPrefixTextList[0].Text);
        // ValueExp is a power of two: 2^20 is the first to reach a million, 2^30 a billion and
        // 2^40 a trillion.
        Assert.Equal(new[] { 20, 30, 40 }, help.blocksFromMList.Take(3).Select(b => b.ValueExp));
        Assert.All(help.blocks2List, b => Assert.Equal(1, b.ValueExp));
        Assert.Equal((2, 3, 14, 608), (help.block4.ValueExp, help.block8.ValueExp, help.block_K.ValueExp, help.blockInfinity.ValueExp));
    }
}

public class PlayHelpRowsTests
{
    /// <summary>
    /// The power of ten is 3 * (row + 1), so row 1 gives 6 and row 4 gives 15. The flag changes the
    /// suffix at row 4 from Q to b and leaves the power alone.
    /// </summary>
    [Theory]
    [InlineData(4, true, "b: 10<sup> <size=50>15</size></sup>")]
    [InlineData(4, false, "Q: 10<sup> <size=50>15</size></sup>")]
    [InlineData(1, false, "M: 10<sup> <size=50>6</size></sup>")]
    public void A_row_names_its_suffix_and_power_of_ten(int row, bool newTexts, string expected)
    {
        Assert.Equal(expected, PlayHelpScreen.RowText(row, newTexts));
    }

    /// <summary>
    /// A factor of 1000 is about 9.97 doublings, so the exponent mostly grows by 10 and now and
    /// then by 9, as from 290 to 299 and from 579 to 588. The cases sit on both sides of these
    /// shorter steps, where adding a fixed 10 would go wrong.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(26, 280)]
    [InlineData(27, 290)]
    [InlineData(28, 299)]
    [InlineData(29, 309)]
    [InlineData(56, 579)]
    [InlineData(57, 588)]
    [InlineData(59, 608)]
    public void Row_blocks_are_the_first_to_reach_each_thousandfold(int k, int exp)
    {
        Assert.Equal(exp, PlayHelpScreen.RowBlockExponent(k));
        // 2^exp reaches 10^(3(k+2)) and 2^(exp-1) does not (the last one is the infinity block).
        if (exp < 608)
        {
            // The small tolerance absorbs rounding in the logarithm. For k = 0, 20 * 0.30103 is
            // 6.02, which reaches 6, while 19 * 0.30103 is 5.72 and does not.
            Assert.True(exp * Math.Log10(2) >= 3 * (k + 2) - 1e-9);
            Assert.True((exp - 1) * Math.Log10(2) < 3 * (k + 2));
        }
    }
}
