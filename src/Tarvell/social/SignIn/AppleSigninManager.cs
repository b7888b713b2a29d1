using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Social;

/// <summary>What the application core asks of the platform-account sign-in.</summary>
public interface IAppleSignIn
{
    bool isAppleLoginSupported();

    /// <summary>Shows the platform's sign-in; a success goes to <see cref="AppManager.onAppleLogin"/>, a failure to <paramref name="callBack"/> as -100.</summary>
    void SignInWithApple(Action<int> callBack);
}

/// <summary>
/// The platform-account sign-in for the whole run: a persistent node that sets the service up 2 s
/// after it is made, checks a linked account's standing then, and lets the service deliver its
/// replies once a frame.
/// </summary>
public sealed class AppleSigninManager : Node, IAppleSignIn
{
    public const string NodeName = "AppleSigninManager";
    public const float SetUpDelay = 2f;

    /// <summary>A platform account id is longer than this; a guest's "NA" is not one.</summary>
    public const int ShortestAccountId = 5;

    private readonly IPlatformSignIn _service;
    private readonly Func<AppManager> _app;
    private IPlatformSignIn? _manager;

    public AppleSigninManager(IPlatformSignIn service, Func<AppManager> app) : base(NodeName)
    {
        _service = service;
        _app = app;
    }

    /// <summary>The manager of the run; null until it has started.</summary>
    public static AppleSigninManager? instance { get; private set; }

    /// <summary>The caller waiting for the sign-in in progress, cleared once it has an answer.</summary>
    public Action<int>? callBack { get; private set; }

    /// <summary>The service has been set up (the platform supports it).</summary>
    public bool HasManager => _manager is not null;

    protected override void OnStart()
    {
        // One per run: a second one on the same stage leaves.
        if (instance is { IsDestroyed: false } other && other != this && other.Engine == Engine)
        {
            Destroy();
            return;
        }
        instance = this;
        Name = NodeName;
        this.DelayedCall(SetUpDelay, SetUp);
    }

    protected override void OnUpdate(float deltaTime) => _manager?.Update();

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
        base.OnDestroyed();
    }

    private void SetUp()
    {
        if (!_service.IsSupported)
            return;
        _manager = _service;
        if (Globals.userProfile is { loginType: LoginTypes.Apple, emailId: { Length: > ShortestAccountId } accountId })
        {
            _manager.SetCredentialsRevokedCallback(OnRevoked);
            CheckCredentialStatusForUserId(accountId);
        }
    }

    public bool isAppleLoginSupported() => _service.IsSupported;

    public void SignInWithApple(Action<int> callBack)
    {
        this.callBack = callBack;
        if (!_service.IsSupported || _manager is null)
        {
            Answer(Constants.Failure);
            return;
        }
        _manager.SignIn(OnSignedIn, error =>
        {
            GameLog.Log("Apple sign in failed: " + error);
            Answer(Constants.Failure);
        });
    }

    private void OnSignedIn(PlatformCredential credential)
    {
        try
        {
            _app().onAppleLogin(credential.UserId, credential);
            // The result comes from the backend's answer, through the core's own callback.
            callBack = null;
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in Apple sign in = " + e.Message + "\n" + e.StackTrace);
            Answer(Constants.Failure);
        }
    }

    private void Answer(int status)
    {
        var waiting = callBack;
        callBack = null;
        waiting?.Invoke(status);
    }

    public void CheckCredentialStatusForUserId(string appleUserId) =>
        _manager?.GetCredentialState(appleUserId, OnCredentialState,
            error => GameLog.Log("Apple credential state unknown: " + error));

    private void OnCredentialState(CredentialState state)
    {
        GameLog.Log("Apple credential state: " + state);
        if (state is CredentialState.Revoked or CredentialState.NotFound)
            _app().dropAppleIdentity();
    }

    private void OnRevoked()
    {
        GameLog.Log("Apple credentials revoked");
        _app().dropAppleIdentity();
    }
}
