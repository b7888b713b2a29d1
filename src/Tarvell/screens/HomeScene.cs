using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Services;

namespace Tarvell.Screens;

/// <summary>What the "Home" scene is built from.</summary>
public sealed class HomeSceneSetup
{
    public required IPreferences prefs { get; init; }
    public required HomeServices home { get; init; }
    public required SettingsServices settings { get; init; }
    public required IAdsBanner banner { get; init; }

    /// <summary>The profile's ad-free value (-100: the player sees ads).</summary>
    public required Func<int> isAddFree { get; init; }

    /// <summary>Where <see cref="VideoAd"/> gets its videos; none unless given.</summary>
    public IRewardedVideos videos { get; init; } = new NoRewardedVideos();

    /// <summary>What the daily reward, gift, wheel, quest and diamond screens reach.</summary>
    public required DailyServices daily { get; init; }

    /// <summary>What the shop, offer and pop-up screens use; by default the application core and the services above.</summary>
    public MonetizationServices? monetization { get; init; }

    /// <summary>What the profile screen reaches; by default the application core and the run's services.</summary>
    public Social.ProfileServices? profile { get; init; }

    /// <summary>What the developer screens use; by default the application core and the services above.</summary>
    public DevTools.DevToolsServices? devTools { get; init; }

    /// <summary>What the screens of play are built on when the developer panel opens them over Home.</summary>
    public required Game.GameServices play { get; init; }

    internal DevTools.DevToolsServices DevTools => devTools ?? new DevTools.DevToolsServices
    {
        prefs = prefs,
        clock = home.clock,
        loadScene = home.loadScene,
        urls = settings.urls,
        play = play,
    };

    internal MonetizationServices Monetization => monetization ?? new MonetizationServices
    {
        rules = new AppMonetizationRules(),
        prefs = prefs,
        urls = settings.urls,
        clock = home.clock,
        banner = banner,
        appSettings = settings.appSettings,
        platformCode = settings.platformCode,
    };
}

/// <summary>No video ever loads: every request hears -100 at once.</summary>
public sealed class NoRewardedVideos : IRewardedVideos
{
    public bool isRewardedVideoAvailable() => false;
    public void showRewardBaseAd(StatusCallBackDelegate callBackMethod, string placement) => callBackMethod(Constants.Failure);
}

/// <summary>The "Home" scene: the home screen with its screen stack.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static Node Build(HomeSceneSetup setup)
    {
        var root = new Node(Name) { Size = ScreenCanvas.Size };
        var canvas = new Node("Canvas") { Size = ScreenCanvas.Size };
        // The stack starts first, so the home screen can open screens as soon as it starts.
        root.Add(new ScreensManagerNode(new ScreenSceneSetup
        {
            canvas = canvas,
            prefs = setup.prefs,
            banner = new BannerRule(setup.banner, setup.isAddFree),
            templates = Templates(setup),
            blockingScreenTemplate = () => new BlockingScreen(() => StorePage.Open(setup.settings.urls, setup.settings.appSettings(), setup.settings.platformCode)),
        }));
        root.Add(new HomeUIManager(setup.home));
        root.Add(canvas);
        return root;
    }

    private static IEnumerable<PrefabClass> Templates(HomeSceneSetup setup)
    {
        yield return ScreenTemplates.Of(ScreenType.Settings, () => new Settings(setup.settings));
        foreach (var row in GenericDialogs()) yield return row;
        foreach (var row in Themes.ThemeScreens.Templates()) yield return row;
        yield return VideoAd.Template(() => setup.videos);
        foreach (var row in MonetizationScreens.Templates(setup.Monetization)) yield return row;
        foreach (var row in DailyScreens.Templates(setup.daily)) yield return row;
        foreach (var row in DevTools.DevToolsScreens.Templates(setup.DevTools)) yield return row;
        yield return Social.Profile.Template(() => setup.profile ?? new Social.ProfileServices());
        foreach (var row in Social.SocialScreens.Templates(setup.prefs)) yield return row;
    }

    /// <summary>The dialogs every scene offers.</summary>
    public static IEnumerable<PrefabClass> GenericDialogs()
    {
        yield return ScreenTemplates.Of(ScreenType.InfoDialog, () => new InfoDialog(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.ChoiceDialogSmallTwoBtns, () => new ChoiceDialogSmallTwoBtns(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.InputDialogSmall, () => new InputDialogSmall(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.Loader, () => new App.Loader(), animationOff: true);
        yield return ScreenTemplates.Of(ScreenType.PlayHelpScreen, () => new PlayHelpScreen(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.PowerupsHelpScreen, () => new PowerupsHelpScreen(), isSmallScreen: true);
        yield return ScreenTemplates.Of(ScreenType.ScoringHelpScreen, () => new ScoringHelpScreen(), isSmallScreen: true);
    }
}
