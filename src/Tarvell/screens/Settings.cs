/*
 * Shows the settings list and acts on its taps. The constructor builds the rows once, and Fill
 * then sets switches, captions and visible privacy rows from the current settings and the player's
 * profile. A row tap goes to onSettingsItemClick, which flips a setting, pushes a screen, asks a
 * privacy question or opens a link after a short delay. Sound and vibration change through their
 * sliders' ValueChanged handlers, whereas music is flipped first and its switch follows. Delayed
 * steps run on the _timers node, and social links also use the app's pause notices to learn
 * whether an app opened.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Services;
using ItemType = Tarvell.Screens.SettingsItem.SettingsItemType;

namespace Tarvell.Screens;

/// <summary>The record of <see cref="Settings"/>.</summary>
public sealed class SettingsData
{
    /// <summary>Seconds played in the running game, handed on when the game is reset.</summary>
    public int playTime { get; init; }

    /// <summary>
    /// Handed to the base class through CloseCallbackOf as this screen's close callback.
    /// </summary>
    public Action? onPop { get; init; }
}

/// <summary>
/// The settings screen: sound, music and vibration switches, links, the support mail, the help
/// screens, the game reset and the player's privacy requests.
/// </summary>
public sealed partial class Settings : ScreenBase<SettingsData>
{
    public enum AppType
    {
        Fb = 10,
        Instagram = 20,
        Twitter = 30,
        None = 40,
    }

    public const float LinkDelay = 0.2f;
    public const float SocialAppWait = 1f;
    public const float DeleteCallDelay = 2f;
    public const float DeleteTimeout = 15f;
    public const float PrivacyAnswerWait = 3f;

    private readonly SettingsServices _services;
    /// <summary>
    /// Finds a row by its type. PlaceVersionLine also measures these rows, so a row must be entered
    /// here to count towards the list's length.
    /// </summary>
    private readonly Dictionary<ItemType, SettingsItem> _rows = new();

    // Flow timers live on their own node: the stack's transitions kill the screen's tweens, never these.
    private readonly Node _timers;
    private readonly ScrollView _list;

    public Settings(SettingsServices services) : base(ScreenType.Settings)
    {
        _services = services;
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, Colour = Colour.FromBytes(22, 26, 44), RaycastTarget = true });
        Add(new Label("Title", "SETTINGS") { Size = new Vector2(900f, 120f), Position = new Vector2(0f, 840f), FontSize = 72f, Bold = true, Colour = DialogKit.TitleColour });
        var back = Add(new ExButton("BtnBack", GameIcon.Back, 120f, 120f) { Position = new Vector2(-440f, 840f), Colour = DialogKit.NeutralButton });
        back.Clicked += OnBtnBack;
        _timers = Add(new Node("Timers"));

        var list = _list = Add(new ScrollView("List", 1000f, 1560f) { Position = new Vector2(0f, -40f) });
        list.Content.Add(new UpdateScrollRectChildWidth());
        // Each call to Row places one row and moves y down by RowPitch, so the order of the calls
        // is the order on screen. The first row sits at -70, the second at -210, and after all 18
        // rows y is -2590, where the version line starts out.
        float y = -70f;
        SettingsItem Row(ItemType type, string caption)
        {
            var row = list.Content.Add(new SettingsItem(type, caption, 960f) { Position = new Vector2(0f, y) });
            row.Clicked += () => onSettingsItemClick(row);
            _rows[type] = row;
            y -= RowPitch;
            return row;
        }

        musicSwitch = Row(ItemType.Music, "Music").Add(SettingsSwitch.Make("MusicSwitch", new Vector2(SwitchX, 0f)));
        musicSwitch.Interactable = false; // the row takes the tap
        musicSwitch.RaycastTarget = false;
        var sound = Row(ItemType.Sound_Effects, "Sound Effects");
        soundSlider = SwitchSlider(sound, "SoundSlider", onBtnSoundSliderClick);
        var vibration = Row(ItemType.Vibration, "Vibration");
        vibrationSlider = SwitchSlider(vibration, "VibrationSlider", onBtnVibSliderClick);
        Row(ItemType.PlayHelp, "How to Play");
        Row(ItemType.PowerUpHelp, "Power-ups");
        Row(ItemType.ScoreHelp, "Scoring");
        Row(ItemType.GameReset, "Reset Game");
        Row(ItemType.Rate_Us, "Rate Us");
        Row(ItemType.Contact_Us, "Contact Us");
        Row(ItemType.Like_FB, "Like us on Facebook");
        Row(ItemType.Follow_Insta, "Follow us on Instagram");
        Row(ItemType.Follow_Twitter, "Follow us on Twitter");
        Row(ItemType.View_Privacy_Policy, "Privacy Policy");
        Row(ItemType.Terms, "Terms of Use");
        // These rows come last on purpose: Fill hides them together when privacy rules do not
        // apply, and only the version line has to move up. A row added after them would be left
        // below a gap.
        policyBtns = new[]
        {
            Row(ItemType.Request_Your_Data, Texts.PolicyContents.requestTitle),
            Row(ItemType.Delete_Your_Data, Texts.PolicyContents.deleteTitle),
            Row(ItemType.Hide_Your_Data, Texts.PolicyContents.hideTitle),
            Row(ItemType.Turn_Off_Consent, Texts.PolicyContents.consentTurnONTitle),
        };
        // The same labels the rows show. Settings reads them back to tell which question to ask,
        // so their text must stay one of the policy titles.
        btnHideText = _rows[ItemType.Hide_Your_Data].Text;
        btnConsentText = _rows[ItemType.Turn_Off_Consent].Text;
        versionText = list.Content.Add(new Label("VersionText") { Size = new Vector2(900f, 80f), Position = new Vector2(0f, y), FontSize = 36f, Colour = Colour.FromBytes(150, 160, 190) });
        list.Content.Pivot = new Vector2(0.5f, 1f);
        PlaceVersionLine();

        // Paired with the removal in OnDestroyed; otherwise the lifecycle object would keep
        // calling, and holding on to, a destroyed screen.
        if (services.lifecycle != null) services.lifecycle.PauseChanged += OnPauseChanged;
    }

    public Slider soundSlider { get; }
    public Slider vibrationSlider { get; }
    /// <summary>Shows the music setting; the whole row toggles it.</summary>
    public Slider musicSwitch { get; }
    public Label versionText { get; }
    public Label btnHideText { get; }
    public Label btnConsentText { get; }
    public IReadOnlyList<SettingsItem> policyBtns { get; }
    public int playTime { get; private set; }
    /// <summary>
    /// The social app whose link was tapped last and for which no pause has come yet; None when
    /// there is nothing to watch for.
    /// </summary>
    public AppType currentApp { get; private set; } = AppType.None;
    public bool leftFbApp { get; private set; }
    public bool leftInstagramApp { get; private set; }
    public bool leftTwitterApp { get; private set; }
    /// <summary>
    /// True from the confirmed deletion until its answer or its time-out, whichever comes first;
    /// that one clears it and ends the wait.
    /// </summary>
    public bool deleteCallbackPending { get; private set; }

    public SettingsItem Row(ItemType type) => _rows[type];

    private const float RowPitch = 140f;

    /// <summary>Switches sit this far right of a row's centre, their right end clear of the row's edge.</summary>
    private const float SwitchX = 370f;

    private static Slider SwitchSlider(SettingsItem row, string name, Action onClick)
    {
        var slider = row.Add(SettingsSwitch.Make(name, new Vector2(SwitchX, 0f)));
        // The clear button is 180 by 100, larger than the 140 by 60 switch it lies over, so a tap
        // near the switch also counts. It only reports the tap; the click handler moves the
        // slider.
        var hit = row.Add(new Button(name + "Button") { Size = new Vector2(180f, 100f), Position = new Vector2(SwitchX, 0f), Colour = Colour.Clear });
        hit.Clicked += onClick;
        return slider;
    }

    private static GameSettings Switches => Globals.gameSettings;

    protected override Action? CloseCallbackOf(SettingsData record) => record.onPop;

    protected override void Fill(SettingsData record)
    {
        playTime = record.playTime;
        // Fill can run more than once, so the handler is removed before it is added, which keeps
        // exactly one. With two, each change would flip the setting twice and leave it as it was.
        // Removing it when it was never added does no harm. The constructor attaches none, so the
        // sliders take effect only after the first Fill.
        soundSlider.ValueChanged -= OnSoundSliderChanged;
        soundSlider.SetValueWithoutNotify(Switches.sounds ? 1f : 0f);
        soundSlider.ValueChanged += OnSoundSliderChanged;
        vibrationSlider.ValueChanged -= OnVibrationSliderChanged;
        vibrationSlider.SetValueWithoutNotify(Switches.vibrate ? 1f : 0f);
        vibrationSlider.ValueChanged += OnVibrationSliderChanged;
        musicSwitch.SetValueWithoutNotify(Switches.music ? 1f : 0f);
        versionText.Text = "Version " + Globals.AppVersion;
        var profile = Globals.userProfile;
        // A missing profile counts as 0. Zero and below mean visible, so the row offers to hide; a
        // positive value such as 100 offers to show. Consent follows the same rule: zero and below
        // offer to turn it on.
        btnHideText.Text = (profile?.hideMe ?? 0) <= 0 ? Texts.PolicyContents.hideTitle : Texts.PolicyContents.showTitle;
        btnConsentText.Text = (profile?.adConsent ?? 0) <= 0 ? Texts.PolicyContents.consentTurnONTitle : Texts.PolicyContents.consentTurnOFFTitle;
        bool privacy = _services.isPrivacyApplied();
        foreach (var row in policyBtns) row.Active = privacy;
        PlaceVersionLine();
    }

    /// <summary>The version line follows the last row shown, so hidden privacy rows leave no gap above it.</summary>
    private void PlaceVersionLine()
    {
        // Needs at least one active row, which holds because only the four privacy rows are hidden
        // here. With all 18 shown, the last row is at -2450, the line at -2590 and the content is
        // 2670 long; with the four hidden these become -1890, -2030 and 2110.
        var lastRowY = _rows.Values.Where(row => row.Active).Min(row => row.Position.Y);
        var y = lastRowY - RowPitch;
        versionText.Position = new Vector2(0f, y);
        _list.Content.Size = new Vector2(_list.Content.Size.X, -y + 80f);
        _list.ScrollPosition = _list.ScrollPosition; // clamps into the list's new length
    }

    /// <summary>
    /// Nothing to undo here: the pause subscription lasts as long as the screen object and is
    /// dropped in OnDestroyed.
    /// </summary>
    public override void CleanUp() { }

    protected override void OnDestroyed()
    {
        if (_services.lifecycle != null) _services.lifecycle.PauseChanged -= OnPauseChanged;
        base.OnDestroyed();
    }

    private static void Click() => SoundController.instance?.playClickEffects();

    public void onBtnSoundSliderClick()
    {
        Click();
        // Only moves the slider. The change raises OnSoundSliderChanged, which flips and saves the
        // setting, so flipping it here too would cancel the tap.
        soundSlider.Value = soundSlider.Value >= 0.5f ? 0f : 1f;
    }

    public void onBtnVibSliderClick()
    {
        Click();
        vibrationSlider.Value = vibrationSlider.Value >= 0.5f ? 0f : 1f;
    }

    private void OnSoundSliderChanged(float _)
    {
        Click();
        ToggleSounds();
    }

    private void OnVibrationSliderChanged(float _)
    {
        Click();
        ToggleVibration();
    }

    private void ToggleMusic()
    {
        // The music switch has no ValueChanged handler here, so this method flips the setting
        // itself and then brings the switch into line. The event goes out last, when the new value
        // is already set and saved, so listeners can read it.
        Switches.music = !Switches.music;
        _services.prefs.SetInt(Utillites.MusicKey, Switches.music ? 1 : 0);
        _services.prefs.Save();
        musicSwitch.SetValueWithoutNotify(Switches.music ? 1f : 0f);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
    }

    private void ToggleSounds()
    {
        // Flips the setting without looking at the slider, so the two must agree beforehand; Fill
        // sees to that without raising a change. Example: sounds on, the slider goes from 1 to 0,
        // the setting becomes false, 0 is saved and the ads are muted.
        Switches.sounds = !Switches.sounds;
        _services.prefs.SetInt(Utillites.SoundsKey, Switches.sounds ? 1 : 0);
        _services.prefs.Save();
        // The ads go quiet exactly when the game's own sounds are off.
        _services.setAdsMuted(!Switches.sounds);
    }

    private void ToggleVibration()
    {
        Switches.vibrate = !Switches.vibrate;
        _services.prefs.SetInt(Utillites.VibrateKey, Switches.vibrate ? 1 : 0);
        _services.prefs.Save();
    }

    public void onSettingsItemClick(SettingsItem item)
    {
        Click();
        GameLog.Log(item.itemType.ToString());
        // Read once per tap; the delayed link actions below use this copy, while the two mail
        // methods read the settings again when they run.
        var links = _services.appSettings();
        switch (item.itemType)
        {
            case ItemType.Music: ToggleMusic(); break;
            // The row aims for the opposite of the stored setting and leaves the flip to the
            // slider's handler, the same path a tap on the switch takes.
            case ItemType.Sound_Effects: soundSlider.Value = Switches.sounds ? 0f : 1f; break;
            case ItemType.Vibration: vibrationSlider.Value = Switches.vibrate ? 0f : 1f; break;
            case ItemType.Rate_Us: After(LinkDelay, () => StorePage.Open(_services.urls, links, _services.platformCode)); break;
            case ItemType.Contact_Us: After(LinkDelay, OpenSupportMail); break;
            case ItemType.Like_FB: OpenSocialPage(AppType.Fb, _services.platformCode == 100 ? links.app_facebook_android : links.app_facebook_ios, links.url_facebook); break;
            case ItemType.Follow_Insta: OpenSocialPage(AppType.Instagram, links.app_instagram, links.url_instagram); break;
            case ItemType.Follow_Twitter: OpenSocialPage(AppType.Twitter, links.app_twitter, links.url_twitter); break;
            case ItemType.View_Privacy_Policy: OpenLater(links.privacyPolicyUrl); break;
            case ItemType.Terms: OpenLater(links.termsUrl); break;
            case ItemType.Request_Your_Data: AskRequest(); break;
            case ItemType.Delete_Your_Data: AskDelete(); break;
            case ItemType.Hide_Your_Data: AskHideOrShow(); break;
            case ItemType.Turn_Off_Consent:
                Click();
                AskConsent();
                break;
            case ItemType.GameReset: AskReset(); break;
            case ItemType.PlayHelp: ScreensManager.instance?.pushScreen(ScreenType.PlayHelpScreen, new PlayHelpScreenData()); break;
            case ItemType.ScoreHelp: ScreensManager.instance?.pushScreen(ScreenType.ScoringHelpScreen, new ScoringHelpScreenData()); break;
            case ItemType.PowerUpHelp: ScreensManager.instance?.pushScreen(ScreenType.PowerupsHelpScreen, new PowerupsHelpScreenData()); break;
        }
    }

    private void After(float seconds, Action action) => _timers.DelayedCall(seconds, action);

    private void OpenLater(string url) => After(LinkDelay, () => _services.urls.Open(url));

    /// <summary>
    /// With platform code 100 the tail ends in "), 100". Without a profile the reference is simply
    /// empty, and the mail can still be sent.
    /// </summary>
    private string MailSubjectTail() => " v" + Globals.AppVersion + ", (Ref: " + Globals.userProfile?.userId + "), " + _services.platformCode;

    private void OpenSupportMail()
    {
        var address = _services.appSettings().supportMail;
        // Without a usable address the opener is handed none, and tells the player so.
        _services.urls.Open(MailtoLink.IsPlainAddress(address)
            ? MailtoLink.Build(address, "User feedback on Tarvell" + MailSubjectTail(), "Tarvell team,")
            : "");
    }

    private void OpenRequestMail()
    {
        var address = _services.appSettings().supportMail;
        _services.urls.Open(MailtoLink.IsPlainAddress(address)
            ? MailtoLink.Build(address, Texts.PolicyContents.requestMailSubject + MailSubjectTail(), "Tarvell team,\n\t " + Texts.PolicyContents.requestMailText)
            : "");
    }

    private void OpenSocialPage(AppType app, string appLink, string webPage)
    {
        // Clears a mark left by an earlier visit. If the web page was opened and the game paused
        // only then, the app is still marked as left, and without this line the next tap would
        // skip the web page.
        SetLeft(app, false);
        currentApp = app;
        After(LinkDelay, () =>
        {
            // The desktop has no social apps: an empty app link is normal and waits for the web page quietly.
            if (!string.IsNullOrWhiteSpace(appLink)) _services.urls.Open(appLink);
            After(SocialAppWait, () =>
            {
                // Runs 1.2 seconds after the tap: 0.2 before the app link and 1 to let the app
                // come up. A pause in that time means something else came to the front, so the web
                // page is skipped; otherwise it opens as the fallback.
                if (HasLeft(app)) SetLeft(app, false);
                else _services.urls.Open(webPage);
            });
        });
    }

    private void OnPauseChanged(bool paused)
    {
        // Only going into pause counts, not coming back. The app is forgotten after the first
        // pause, so a later, unrelated one does not mark it again.
        if (!paused) return;
        if (currentApp != AppType.None) SetLeft(currentApp, true);
        currentApp = AppType.None;
    }

    private bool HasLeft(AppType app) => app switch
    {
        AppType.Fb => leftFbApp,
        AppType.Instagram => leftInstagramApp,
        AppType.Twitter => leftTwitterApp,
        _ => false,
    };

    /// <summary>
    /// None has no flag and is ignored, which matches HasLeft returning false for it.
    /// </summary>
    private void SetLeft(AppType app, bool left)
    {
        switch (app)
        {
            case AppType.Fb: leftFbApp = left; break;
            case AppType.Instagram: leftInstagramApp = left; break;
            case AppType.Twitter: leftTwitterApp = left; break;
        }
    }
}
