using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Tests.App;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Social;

/// <summary>
/// A scene with a screen stack, the generic dialogs and the social screens, on the application
/// core of an <see cref="AppHarness"/> whose backend calls the test answers and whose social
/// network it scripts. Rows of the test's own come first, so they replace the standard ones.
/// </summary>
internal sealed class SocialScene : IDisposable
{
    public readonly HeldBackendCalls Backend = new();
    public readonly ScriptedSocial Social = new();
    public readonly AppHarness App;
    public readonly HeadlessHost Host;
    public ScreensManagerNode StackNode = null!;

    public SocialScene(Func<SocialScene, IEnumerable<PrefabClass>>? rows = null)
    {
        App = new AppHarness(backend: _ => Backend, social: _ => Social);
        AppManager.Install(() => App.App);
        SocialServices.Current = new SocialServices { Social = Social };
        AppSettings.Current = new AppSettings { graphBaseUrl = "https://graph.example/" };
        Host = new HeadlessHost(App.Clock);
        var templates = (rows?.Invoke(this) ?? []).Concat(HomeScene.GenericDialogs()).Concat(SocialScreens.Templates(App.Prefs))
            .Append(Profile.Template(() => ProfileServices.Of(App.App))).ToList();
        HomeStack.Load(Host, App.Prefs, new HomeStack.NoBanner(), () => templates, (stack, _) => StackNode = stack);
        Host.Step();
    }

    public ScreensManager Stack => StackNode.Manager;

    public T Open<T>(ScreenType type, object record, float settle = 0.8f) where T : Node
    {
        Stack.pushScreen(type, record);
        Host.StepSeconds(settle);
        return (T)Stack.NodeOf(type)!;
    }

    public bool IsOpen(ScreenType type) => Stack.IsOpen(type);

    public ScreenType? Top => Stack.TopType();

    public InfoDialog? Info => IsOpen(ScreenType.InfoDialog) ? (InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)! : null;

    /// <summary>Closes the dialog on top with its OK button, as the player would.</summary>
    public void CloseInfo()
    {
        Info!.onBtnOk();
        Host.StepSeconds(0.4f);
    }

    public void Dispose()
    {
        StackNode.Destroy();
        AppManager.statusCallBack = null;
        SocialServices.Current = new SocialServices();
        Globals.ResetToDefaults(SystemClock.Instance);
        AppSettings.Current = new AppSettings();
    }
}
