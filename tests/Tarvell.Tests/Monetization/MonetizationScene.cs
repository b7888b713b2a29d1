/*
 * Builds the surroundings in which shop, offer and pop-up screens can be opened and watched
 * without a window. The constructor installs the application core and settings as static state,
 * then loads a stack with the screen templates and steps once. Tests open a screen with Open,
 * drive it through Host and read the recorded links, banner calls and events. Dispose puts the
 * static state back, so each scene must be disposed before the next test builds its own.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Monetization;

/// <summary>
/// A scene with the game's own table of shop, offer and pop-up screens (and the generic dialogs)
/// over the real application core on in-memory stores, a fake clock and recording services.
/// </summary>
internal sealed class MonetizationScene : IDisposable
{
    public const string PlayStore = "https://play.example.com/store/apps/details?id=tarvell";
    public const string AppStore = "https://apps.example.com/app/tarvell";
    public const string PrivacyPage = "https://tarvell.example.com/games/privacy_policy.html";
    public const string TermsPage = "https://tarvell.example.com/games/terms_service.html";

    public readonly AppHarness App;
    public readonly HeadlessHost Host;
    public readonly RecordingUrlOpener Urls = new();
    public readonly List<string> Banner = new();
    public readonly MonetizationServices Services;
    public readonly FakeRewardedVideos Videos = new();
    /// <summary>
    /// Set by the callback given to HomeStack.Load, so it and Stack are usable only once the
    /// constructor has run.
    /// </summary>
    public ScreensManagerNode StackNode = null!;

    public MonetizationScene(int platformCode = StorePage.ThisPlatform, IEnumerable<PrefabClass>? extraScreens = null,
        Func<AppHarness, IBackendCalls>? backend = null)
    {
        App = new AppHarness(backend: backend);
        AppManager.Install(() => App.App);
        AppSettings.Current = new AppSettings { playStoreAppUrl = PlayStore, appStoreAppUrl = AppStore, privacyPolicyUrl = PrivacyPage, termsUrl = TermsPage };
        Host = new HeadlessHost(App.Clock);
        // Opened links are stamped with the host's engine time, not with the fake clock.
        Urls.Now = () => (float)Host.Time.Time;
        Services = new MonetizationServices
        {
            rules = new AppMonetizationRules(), prefs = App.Prefs, urls = Urls, clock = App.Clock,
            banner = new BannerCalls(Banner), platformCode = platformCode,
        };
        // Built once into a list, so the factory passed to Load hands out the same templates on
        // each call. The video screen gets Videos, through which a test decides how a video ends.
        var templates = MonetizationScreens.Templates(Services).Concat(HomeScene.GenericDialogs()).Concat(Tarvell.Social.SocialScreens.Templates(App.Prefs))
            .Append(VideoAd.Template(() => Videos)).Concat(extraScreens ?? []).ToList();
        HomeStack.Load(Host, App.Prefs, new BannerCalls(Banner), () => templates, (stack, _) => StackNode = stack);
        Host.Step();
    }

    public ScreensManager Stack => StackNode.Manager;

    /// <summary>Pushes the screen through the stack and lets its entry finish.</summary>
    public T Open<T>(ScreenType type, object record, float settle = 1.1f) where T : Node
    {
        Stack.pushScreen(type, record);
        // With a settle of zero the caller sees the screen as it first stands; a longer one can
        // outlast a screen that closes itself, and then there is no node left to return.
        Host.StepSeconds(settle);
        return (T)Stack.NodeOf(type)!;
    }

    public bool IsOpen(ScreenType type) => Stack.IsOpen(type);

    public ScreenType? Top => Stack.TopType();

    public InfoDialog? Info => IsOpen(ScreenType.InfoDialog) ? (InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)! : null;

    public IEnumerable<string> Opened => Urls.Opened.Select(o => o.Url);

    /// <summary>Events that also went to the attribution service, in order.</summary>
    public IEnumerable<string> Events => App.Attribution.Names;

    public void Dispose()
    {
        // The stack goes first, while the globals its screens use are still in place.
        StackNode.Destroy();
        Globals.ResetToDefaults(SystemClock.Instance);
        AppSettings.Current = new AppSettings();
    }

    /// <summary>
    /// Writes into the list it is given: the services and the stack each hold their own instance
    /// over the same Banner list, which therefore keeps the order of calls across both.
    /// </summary>
    private sealed class BannerCalls(List<string> calls) : IAdsBanner
    {
        public void showBanner() => calls.Add("show");
        public void hideBanner() => calls.Add("hide");
    }
}
