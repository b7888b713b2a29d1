using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.SignIn;
using Tarvell.Tests.App;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Social;

/// <summary>
/// A scene whose stack holds the profile screen, the generic dialogs, the social screens and the developer screens,
/// over the real application core on in-memory stores, with backend calls the test answers by API
/// number, the platform sign-in manager on a scripted platform, and pictures answered by hand. The
/// social sign-in dialog is the real one on sign-in calls that stay out until the test answers them,
/// so what the profile does stays apart from what a sign-in does.
/// </summary>
internal sealed class ProfileScene : IDisposable
{
    public const string Graph = "https://graph.example/";

    public readonly ScriptedBackendCalls Backend = new();
    public readonly AppHarness App;
    public readonly HeadlessHost Host;
    public readonly ScriptedPlatformSignIn Platform = new();
    public readonly ManualDownloader Downloads = new();
    public readonly RecordingPictureSink Sink = new();
    public readonly PictureService Pictures;
    public readonly List<string> Pieces = new();
    public readonly List<string> Opened = new();
    public readonly HeldSocialSignIn SignIns = new();
    public readonly AppleSigninManager PlatformManager;
    private readonly string _images = Directory.CreateTempSubdirectory("tarvell-profile-images-").FullName;
    private ScreensManagerNode _stack = null!;

    public ProfileScene(Func<ProfileServices, ProfileServices>? services = null)
    {
        App = new AppHarness(backend: _ => Backend);
        AppManager.Install(() => App.App);
        App.App.setupUserProfile();
        Host = new HeadlessHost(App.Clock);
        Pictures = new PictureService(_images, Downloads, Tarvell.Engine.Rendering.RaylibPictureCodec.Instance, Sink, () => Graph);
        PlatformManager = Host.Engine.AddPersistent(new AppleSigninManager(Platform, () => App.App));
        var profile = ProfileServices.Of(App.App) with
        {
            social = () => App.Social,
            pictures = () => Pictures,
            graphBaseUrl = () => Graph,
            chooseDeveloperPieces = Pieces.Add,
            openMediationDebugger = () => Opened.Add("mediation debugger"),
        };
        var devTools = new DevToolsServices
        {
            prefs = App.Prefs, clock = App.Clock, loadScene = _ => { }, urls = new RecordingUrlOpener(), play = Fakes.TestPlayServices.Make(App.Prefs, App.Clock),
        };
        var templates = new List<PrefabClass> { Profile.Template(() => services?.Invoke(profile) ?? profile) }
            .Concat(HomeScene.GenericDialogs())
            .Concat(DevToolsScreens.Templates(devTools))
            .Append(ScreenTemplates.Of(ScreenType.FBScreen, () => new FBScreen(new FBScreenServices { social = () => App.Social, signIn = () => SignIns, onHideGame = _ => { } }),
                isSmallScreen: true))
            .Concat(SocialScreens.Templates(App.Prefs).Where(row => row.type != ScreenType.FBScreen))
            .ToList();
        HomeStack.Load(Host, App.Prefs, new HomeStack.NoBanner(), () => templates, (stack, _) => _stack = stack);
        Host.StepSeconds(AppleSigninManager.SetUpDelay + 0.1f);
    }

    public ScreensManager Stack => _stack.Manager;
    public UserProfile Own => App.Profile;

    public Profile? Screen => Stack.NodeOf(ScreenType.Profile) as Profile;

    public bool IsOpen(ScreenType type) => Stack.IsOpen(type);

    public ScreenType? Top => Stack.TopType();

    public T TopScreen<T>() where T : Node => (T)Stack.NodeOf(Top!.Value)!;

    /// <summary>The open screen of that type, whatever stands over it.</summary>
    public T ScreenOf<T>(ScreenType type) where T : Node => Assert.IsType<T>(Stack.NodeOf(type));

    /// <summary>Opens a profile (the player's own unless told) and lets its entry finish.</summary>
    public Profile Open(string? userId = null, Action? onPop = null)
    {
        Stack.pushScreen(ScreenType.Profile, new ProfileData { userId = userId ?? Own.userId!, onPop = onPop });
        Host.StepSeconds(1.1f);
        return Screen!;
    }

    /// <summary>Answers the rank requests of an opening, global first.</summary>
    public void AnswerRanks(int global, int country)
    {
        Backend.Answer(Constants.GetOwnLeaderBoard, ScriptedBackendCalls.Ok(new LeaderBoard { rank = global, type = LeaderBoardTypes.GLOBAL }));
        Backend.Answer(Constants.GetOwnLeaderBoard, ScriptedBackendCalls.Ok(new LeaderBoard { rank = country, type = LeaderBoardTypes.COUNTRY }));
    }

    public void Tap(Node node)
    {
        Host.Tap(node);
        Host.Step(2);
    }

    public void Dispose()
    {
        PlatformManager.Destroy();
        _stack.Destroy();
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        try { Directory.Delete(_images, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Social sign-in calls that stay out until the test answers them.</summary>
internal sealed class HeldSocialSignIn : ISocialSignIn
{
    public readonly List<(string Call, StatusCallBackDelegate Callback)> Calls = new();

    public void linkFacebookUser(StatusCallBackDelegate statusCallBackMethod) => Calls.Add(("link", statusCallBackMethod));
    public void FacebookLogout(StatusCallBackDelegate statusCallBackMethod) => Calls.Add(("logout", statusCallBackMethod));
}
