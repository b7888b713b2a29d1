using System.Numerics;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;
using Tarvell.Social;
using Tarvell.Social.Sharing;

namespace Tarvell.Game;

/// <summary>
/// The dialog of the pause button: the sound, music and vibration switches, the settings and theme
/// screens, a restart with confirmation, the way home, the ad-free offer, sharing, and for developer
/// users the profile. Its back returns to the game, perhaps through an interstitial.
/// </summary>
public sealed class PauseScreen : ScreenBase<PauseScreenData>
{
    public const string RestartTitle = "Restart Game";
    public const string RestartMessage = "Are you sure?\n Progress will be reset.";
    public const string AdFreeTitle = "AdFree";
    public const string AdFreeText = "You already are a VIP AdFree Player.";
    public const float ShareLockSeconds = 2f;

    private readonly GameServices _services;

    public PauseScreen(GameServices services) : base(ScreenType.PauseScreen)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 1420f);
        var title = DialogKit.Title(dialog, 610f);
        title.Text = "PAUSED";

        soundImage = Switch("BtnSound", "SOUND", -260f, GameIcon.SoundOn, GameIcon.SoundOff, onBtnSoundClick);
        musicImage = Switch("BtnMusic", "MUSIC", 0f, GameIcon.MusicOn, GameIcon.MusicOff, onBtnMusicClick);
        vibrationImage = Switch("BtnVibration", "VIBRATE", 260f, GameIcon.Vibration, GameIcon.Vibration, onBtnVibrationClick);
        btnVibration = vibrationImage;

        DialogKit.Button(dialog, "BtnHome", "HOME", -200f, 150f, DialogKit.NeutralButton).Clicked += OnBtnHomeClick;
        DialogKit.Button(dialog, "BtnRestart", "RESTART", 200f, 150f, ButtonColors.Of(ButtonColor.Red)).Clicked += onBtnRestartClick;
        DialogKit.Button(dialog, "BtnThemes", "THEMES", -200f, -10f, DialogKit.NeutralButton).Clicked += onBtnThemesClick;
        DialogKit.Button(dialog, "BtnSettings", "SETTINGS", 200f, -10f, DialogKit.NeutralButton).Clicked += OnBtnSettingsClick;
        DialogKit.Button(dialog, "BtnAdFree", "NO ADS", -200f, -170f, Colour.FromBytes(255, 170, 60)).Clicked += onBtnAdFreeClick;
        btnShare = DialogKit.Button(dialog, "BtnShare", "SHARE", 200f, -170f, Colour.FromBytes(70, 170, 240));
        btnShare.Clicked += onBtnShareClick;
        btnProfile = DialogKit.Button(dialog, "BtnProfile", "PROFILE", 0f, -330f, DialogKit.NeutralButton);
        btnProfile.Clicked += onBtnProfileClick;
        btnProfile.Active = false;
        closeButton = DialogKit.Button(dialog, "BtnClose", "RESUME", 0f, -540f, ButtonColors.Of(ButtonColor.Green), 600f);
        closeButton.Clicked += OnBtnBack;
    }

    public Image dialog { get; }
    public PauseSwitch soundImage { get; }
    public PauseSwitch musicImage { get; }
    public PauseSwitch vibrationImage { get; }
    public PauseSwitch btnVibration { get; }
    public ExButton btnShare { get; }
    public ExButton btnProfile { get; }
    public ExButton closeButton { get; }

    /// <summary>The play time counted for the game when it is restarted from here.</summary>
    public int time { get; private set; }

    private static GameSettings Switches => Globals.gameSettings;

    private PauseSwitch Switch(string name, string caption, float x, GameIcon on, GameIcon off, Action onClick)
    {
        var button = dialog.Add(new PauseSwitch(name, caption, on, off) { Position = new Vector2(x, 400f) });
        button.Clicked += onClick;
        return button;
    }

    protected override Action? CloseCallbackOf(PauseScreenData record) => record.onPop;

    protected override void Fill(PauseScreenData record)
    {
        time = record.time;
        ShowSwitches();
        btnProfile.Active = UIGlobals.isDeveloperUser;
        DialogFit.setDialogSize(dialog);
    }

    private void ShowSwitches()
    {
        soundImage.spriteIndex = Switches.sounds ? 1 : 0;
        musicImage.spriteIndex = Switches.music ? 1 : 0;
        vibrationImage.spriteIndex = Switches.vibrate ? 1 : 0;
    }

    private static void Click() => SoundController.instance?.playClickEffects();

    /// <summary>Back to the game (the back key or the close button), perhaps through an interstitial.</summary>
    public override void OnBtnBack()
    {
        Click();
        _services.ads.showInterstitial(AdPlacements.PausedScreen);
        OnPop?.Invoke();
        Close();
    }

    /// <summary>Home; the game stays saved (it was saved when this opened) and resumes at the next Play.</summary>
    public void OnBtnHomeClick()
    {
        Click();
        _services.ads.showInterstitial(AdPlacements.PausedScreen);
        _services.loadScene(HomeScene.Name);
    }

    /// <summary>Settings over this screen; closing it comes back here.</summary>
    public void OnBtnSettingsClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.Settings, new SettingsData { playTime = 0, onPop = onScreenPop });
    }

    /// <summary>The settings button's second binding, without a close callback.</summary>
    public void onBtnSettingsClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.Settings, new SettingsData { playTime = 0 });
    }

    public void onBtnSoundClick()
    {
        Click();
        Switches.sounds = !Switches.sounds;
        Store(Utillites.SoundsKey, Switches.sounds);
        soundImage.spriteIndex = Switches.sounds ? 1 : 0;
        // The ads go quiet exactly when the game's own sounds are off.
        _services.setAdsMuted(!Switches.sounds);
    }

    public void onBtnMusicClick()
    {
        Click();
        Switches.music = !Switches.music;
        Store(Utillites.MusicKey, Switches.music);
        musicImage.spriteIndex = Switches.music ? 1 : 0;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        _services.setAdsMuted(!Switches.sounds);
    }

    public void onBtnVibrationClick()
    {
        Click();
        Switches.vibrate = !Switches.vibrate;
        Store(Utillites.VibrateKey, Switches.vibrate);
        vibrationImage.spriteIndex = Switches.vibrate ? 1 : 0;
    }

    private void Store(string key, bool on)
    {
        _services.prefs.SetInt(key, on ? 1 : 0);
        _services.prefs.Save();
    }

    /// <summary>The theme list; leaving it closes this screen too and goes back to the game, without an interstitial.</summary>
    public void onBtnThemesClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.ThemeSelector, new ThemeSelectorData
        {
            winMin = 0,
            onPop = () =>
            {
                OnPop?.Invoke();
                Close();
            },
        });
    }

    public void onBtnRestartClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = RestartTitle,
            message = RestartMessage,
            buttonTexts = ["YES", "NO"],
            buttonColors = [ButtonColor.Red, ButtonColor.Green],
            buttonCallbacks = [onResetConfirmation, null],
        });
    }

    /// <summary>The game is reset and counted as such, and the scene starts a new one.</summary>
    public void onResetConfirmation()
    {
        Globals.blockInterstitialAds = false;
        // Leaving the scene must not write the deleted game back.
        if (GameCore.Instance is { } board)
            board.gameCanSave = false;
        _services.rules.deleteSavedGame();
        _services.rules.GameOver(time, true);
        _services.ads.showInterstitial(AdPlacements.PausedScreen);
        _services.loadScene(GameScene.Name);
    }

    public void onBtnProfileClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.Profile, new ProfileData { userId = Globals.userProfile?.userId ?? "" });
    }

    public void onBtnAdFreeClick()
    {
        Click();
        if ((Globals.userProfile?.isAddFree ?? Status.NO) >= 0)
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
            {
                title = AdFreeTitle, infoText = AdFreeText, showOppsImage = false, textAlignment = TextAlignment.Center,
            });
        else
            ScreensManager.instance?.pushScreen(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData
            {
                onPop = onScreenPop, isPopup = false,
            });
    }

    /// <summary>Shares the game picture; the button rests for 2 s against a second tap.</summary>
    public void onBtnShareClick()
    {
        Click();
        btnShare.Interactable = false;
        var button = btnShare;
        btnShare.DelayedCall(ShareLockSeconds, () => button.Interactable = true);
        var path = GameSharePicture.Ensure(_services.dataFolder ?? DataFolder.Path, _services.pictureCodec ?? Utillites.PictureCodec);
        if (path != null)
            new NativeShareOlder(_services.Sheet).imageShare(Texts.shareTextGame, path, Constants.storeRedirectUrl, "");
        _services.rules.logNativeShare();
    }

    /// <summary>The close callback of the screens opened from here: the settings screen may have changed the switches.</summary>
    public void onScreenPop() => ShowSwitches();
}

/// <summary>A round switch of the pause screen: bright with its "on" icon when on (sprite 1), dimmed with its "off" icon when off (0).</summary>
public sealed class PauseSwitch : Button
{
    private static readonly Colour OnColour = Colour.FromBytes(44, 202, 144);
    private static readonly Colour OffColour = Colour.FromBytes(96, 104, 128);
    private readonly Icon _icon;
    private readonly int _onGlyph;
    private readonly int _offGlyph;
    private int _spriteIndex = 1;

    public PauseSwitch(string name, string caption, GameIcon on, GameIcon off) : base(name)
    {
        Size = new Vector2(170f, 170f);
        Shape = ImageShape.Circle;
        Colour = OnColour;
        _onGlyph = GameIcons.Glyph(on);
        _offGlyph = GameIcons.Glyph(off);
        _icon = Add(GameIcons.Make(name + "Icon", on, 96f, Colour.White));
        Add(new Label(name + "Text", caption) { Position = new Vector2(0f, -125f), Size = new Vector2(240f, 60f), FontSize = 38f, Bold = true });
    }

    /// <summary>0 off, 1 on.</summary>
    public int spriteIndex
    {
        get => _spriteIndex;
        set
        {
            _spriteIndex = value;
            Colour = value == 1 ? OnColour : OffColour;
            _icon.Glyph = value == 1 ? _onGlyph : _offGlyph;
            _icon.Colour = value == 1 ? Colour.White : Colour.FromBytes(200, 204, 216);
        }
    }
}
