using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social.SignIn;

/// <summary>What the sign-in dialog does once it opens.</summary>
public enum FBAction
{
    /// <summary>Start a log-in at once.</summary>
    Login = 0,
    /// <summary>Start a log-out at once.</summary>
    Logout = 1,
    /// <summary>A prompt with a log-in button.</summary>
    LoginDialog = 2,
    /// <summary>The same prompt with the large-text layout.</summary>
    LoginDialogLD = 3,
}

/// <summary>The record of <see cref="FBScreen"/>; <see cref="onPop"/> always hears false (callers ask the network whether it worked).</summary>
public sealed class FBScreenData
{
    public string title { get; init; } = "";
    public string message { get; init; } = "";
    public FBAction fbAction { get; init; }
    public Action<bool>? onPop { get; init; }
}

/// <summary>What the sign-in dialog reaches: the social network, the two flows, and the game's pause while the network covers it.</summary>
public sealed class FBScreenServices
{
    public Func<ISocialSdk> social { get; init; } = () => SocialServices.Current.Social;
    public Func<ISocialSignIn> signIn { get; init; } = () => AppManager.instance;
    public Action<bool> onHideGame { get; init; } = shown => AppManager.instance.OnHideUnity(shown);
}

/// <summary>
/// The one dialog through which any screen signs the player in or out with the social network. It
/// waits behind the loader; a log-in ends with the welcome or the failure dialog, a log-out closes
/// it 2 s later. Leaving the loader closes the dialog but does not undo a sign-in under way.
/// </summary>
public sealed class FBScreen : ScreenBase<FBScreenData>
{
    public const float LogoutCloseDelay = 2f;
    private static readonly Vector2 MessageBoxSize = new(800f, 300f);
    private static readonly Vector2 MessageBoxSizeLD = new(850f, 690f);

    private readonly FBScreenServices _services;
    private readonly Label _btnLoginText;

    public FBScreen() : this(new FBScreenServices())
    {
    }

    public FBScreen(FBScreenServices services) : base(ScreenType.FBScreen)
    {
        _services = services;
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 900f, 820f);
        titleText = DialogKit.Title(dialog, 300f);
        // Clear of the close button in the corner.
        titleText.Size = new Vector2(580f, titleText.Size.Y);
        msgBox = dialog.Add(new Node("MsgBox") { Size = MessageBoxSize, Position = new Vector2(0f, 60f) });
        msgText = msgBox.Add(new Label("MsgText") { Size = MessageBoxSize, FontSize = 46f, WordWrap = true, Colour = DialogKit.TextColour });
        btnLogin = DialogKit.Button(dialog, "BtnLogin", "", 0f, -260f, Colour.FromBytes(66, 103, 178), 520f);
        _btnLoginText = btnLogin.Text;
        btnLogin.Clicked += onBtnLoginClick;
        var close = DialogKit.Button(dialog, "BtnClose", GameIcon.Close, 360f, 320f, DialogKit.NeutralButton, 100f);
        close.Clicked += OnBtnBack;
    }

    public Image dialog { get; }
    public Label titleText { get; }
    public Label msgText { get; }
    public Node msgBox { get; }
    public ExButton btnLogin { get; }

    /// <summary>A log-in or log-out this dialog started is still out.</summary>
    public bool waitingForResponse { get; private set; }

    private ISocialSdk Social => _services.social();

    protected override Action? CloseCallbackOf(FBScreenData record) => () => record.onPop?.Invoke(false);

    protected override void Fill(FBScreenData record)
    {
        titleText.Text = record.title;
        _btnLoginText.Text = Texts.ButtonsTexts.fbLogin;
        msgText.Text = record.message;
        AuthoredLayout();
        switch (record.fbAction)
        {
            case FBAction.Login:
                btnLogin.Active = false;
                StartLogin();
                break;
            case FBAction.Logout:
                btnLogin.Active = false;
                StartLogout();
                break;
            case FBAction.LoginDialogLD:
                LargeTextLayout();
                btnLogin.Active = true;
                break;
            default:
                btnLogin.Active = true;
                break;
        }
    }

    private void AuthoredLayout()
    {
        msgText.Alignment = TextAlignment.Center;
        msgBox.Size = msgText.Size = MessageBoxSize;
        msgBox.Position = new Vector2(0f, 60f);
        btnLogin.Position = new Vector2(0f, -260f);
    }

    private void LargeTextLayout()
    {
        msgText.Alignment = TextAlignment.TopLeft;
        msgBox.Size = msgText.Size = MessageBoxSizeLD;
        msgBox.Position = new Vector2(0f, -22f);
        btnLogin.Position = new Vector2(0f, 435f);
    }

    public void onBtnLoginClick()
    {
        SoundController.instance?.playClickEffects();
        StartLogin();
    }

    private void StartLogin()
    {
        ShowLoader();
        waitingForResponse = true;
        if (Social.IsInitialized)
        {
            _services.signIn().linkFacebookUser(OnLoginResult);
            return;
        }
        try
        {
            Social.Init(OnDialogInit, _services.onHideGame);
        }
        catch (Exception e)
        {
            GameLog.Log("Social network start failed: " + e.Message);
            waitingForResponse = false;
            ShowFailure();
            CloseLoader();
        }
    }

    /// <summary>The network started from here: only a login it already held goes on; otherwise the player tries again.</summary>
    private void OnDialogInit()
    {
        if (Social.IsLoggedIn)
        {
            _services.signIn().linkFacebookUser(OnLoginResult);
            return;
        }
        if (!waitingForResponse) return;
        waitingForResponse = false;
        ShowFailure();
        CloseLoader();
    }

    private void OnLoginResult(int status)
    {
        // The player left through the loader: the outcome stands, only its message is not shown.
        if (!waitingForResponse) return;
        CloseLoader();
        waitingForResponse = false;
        if (status == Constants.Success) ShowWelcome();
        else ShowFailure();
    }

    private void StartLogout()
    {
        ShowLoader();
        waitingForResponse = true;
        _services.signIn().FacebookLogout(OnLogoutResult);
    }

    private void OnLogoutResult(int status)
    {
        if (!waitingForResponse) return;
        this.DelayedCall(LogoutCloseDelay, () =>
        {
            if (!waitingForResponse) return;
            CloseLoader();
            pop();
        });
    }

    private void ShowWelcome() =>
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = Texts.TitlesTexts.welcomeTitle,
            infoText = Texts.welcome + "\n" + (Globals.userProfile?.firstName ?? "") + "\n",
            showOppsImage = false,
            textAlignment = TextAlignment.Center,
            onPop = pop,
        });

    private void ShowFailure() =>
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = Texts.fbLoginFailTitle,
            infoText = Texts.fbLoginFailMsg,
            showOppsImage = true,
            textAlignment = TextAlignment.Bottom,
            onPop = pop,
        });

    private void ShowLoader() => ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData { onPop = onLoaderPop });

    private static void CloseLoader()
    {
        var stack = ScreensManager.instance;
        if (stack?.ObjectOf(ScreenType.Loader) is { } loader && stack.screenStack.Contains(loader))
            stack.popScreen(ScreenType.Loader);
    }

    /// <summary>The player gave up waiting: the dialog closes; a sign-in under way still completes.</summary>
    public void onLoaderPop() => pop();

    /// <summary>Closes the dialog: its caller hears false.</summary>
    public void pop()
    {
        waitingForResponse = false;
        OnPop?.Invoke();
        Close();
    }

    // The back key plays no click here.
    public override void OnBtnBack() => pop();
}
