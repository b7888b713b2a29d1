using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Tests.App;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.DevTools;

/// <summary>The clips the game played, with the volume each was played at.</summary>
internal sealed class VolumeRecordingOutput : ISoundOutput
{
    public readonly List<(string Clip, float Volume)> Played = new();
    public bool IsAvailable => true;
    public bool IsMusicPlaying { get; private set; }
    public void Play(string clip) => Played.Add((clip, 1f));
    public void Play(string clip, float volume) => Played.Add((clip, volume));
    public void PlayMusic() => IsMusicPlaying = true;
    public void StopMusic() => IsMusicPlaying = false;
}

/// <summary>
/// A scene with the developer screens, the generic dialogs, the shop's pop-up screens and the daily
/// screens in its table (the screens of play come from the panel's own rows, on play services of
/// the in-game ads fake), over the real application core on in-memory stores, the game's own sound controller on
/// a recording output, and recording stand-ins for the banner, the share sheet and scene loads.
/// </summary>
internal sealed class DevToolsScene : IDisposable
{
    public const string SharePage = "https://share.example/pell/index.html";

    public readonly AppHarness App;
    public readonly HeadlessHost Host;
    public readonly RecordingShareSheet Sheet = new();
    public readonly HapticsDesktop Haptics = new();
    public readonly VolumeRecordingOutput Output = new();
    public readonly List<string> Loads = new();
    public readonly List<string> Banner = new();
    public readonly List<string?> WeightReloads = new();
    public readonly DevToolsServices Services;
    public readonly SoundController Sounds;
    public ScreensManagerNode StackNode = null!;

    public DevToolsScene(ISocialSdk? social = null)
    {
        App = new AppHarness(social: social == null ? null : _ => social);
        AppManager.Install(() => App.App);
        Globals.gameSettings = new GameSettings { sounds = true, music = false, vibrate = true };
        Host = new HeadlessHost(App.Clock);
        SocialServices.Current = new SocialServices { Social = social ?? App.Social, Sheet = Sheet };
        SoundController.ForgetInstance();
        Sounds = new SoundController(GameSounds.From(Output), new SoundContext
        {
            settings = () => Globals.gameSettings,
            haptics = Haptics,
            activeScene = () => "Home",
            gameCompleted = () => null,
            loadSettings = () => { },
            schedule = (_, _, _, _) => { },
        });
        Sounds.Start();
        Services = new DevToolsServices
        {
            prefs = App.Prefs,
            clock = App.Clock,
            loadScene = Loads.Add,
            urls = new RecordingUrlOpener(),
            hideBanner = () => Banner.Add("hide"),
            reInitBannerAd = () => Banner.Add("reinit"),
            biddingTestMode = () => Banner.Add("bidding test"),
            reloadNextBlockWeights = WeightReloads.Add,
            contentUrl = () => ContentUrl,
            testImageLink = () => "https://share.example/images/test.png",
            play = TestPlayServices.Make(App.Prefs, App.Clock, Loads.Add),
        };
        var monetization = new MonetizationServices
        {
            rules = new AppMonetizationRules(), prefs = App.Prefs, urls = new RecordingUrlOpener(), clock = App.Clock,
            banner = new HomeStack.NoBanner(),
        };
        var templates = DevToolsScreens.Templates(Services).Concat(HomeScene.GenericDialogs())
            .Concat(MonetizationScreens.Templates(monetization))
            .Concat(DailyScreens.Templates(DailySetup.Services(App.Prefs, App.Clock, new FakeGameAds(), new DailyQuestManager(App.Prefs, App.Clock, _ => { }))))
            .ToList();
        HomeStack.Load(Host, App.Prefs, new HomeStack.NoBanner(), () => templates, (stack, _) => StackNode = stack);
        Host.Step();
    }

    /// <summary>The page the share test shares.</summary>
    public string ContentUrl { get; set; } = SharePage;

    public ScreensManager Stack => StackNode.Manager;

    public UserProfile Profile => App.Profile;

    /// <summary>Pushes the screen through the stack and lets its entry finish.</summary>
    public T Open<T>(ScreenType type, object record, float settle = 1.1f) where T : Node
    {
        Stack.pushScreen(type, record);
        Host.StepSeconds(settle);
        return (T)Stack.NodeOf(type)!;
    }

    public bool IsOpen(ScreenType type) => Stack.IsOpen(type);

    public ScreenType? Top => Stack.TopType();

    /// <summary>The record the screen on top of the stack was last opened with.</summary>
    public object? TopRecord => Top is { } top ? ShownRecordOf(Stack.NodeOf(top)!) : null;

    public static object? ShownRecordOf(Node screen) =>
        screen.GetType().GetProperty("ShownRecord")?.GetValue(screen);

    /// <summary>Taps a button of a screen by its name, and lets a few frames pass.</summary>
    public void Tap(Node screen, string button)
    {
        Host.Tap(screen.Find(button) ?? throw new InvalidOperationException("no node " + button + " in " + screen.Name));
        Host.Step(2);
    }

    public void Dispose()
    {
        StackNode.Destroy();
        SoundController.ForgetInstance();
        SocialServices.Current = new SocialServices();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
    }
}
