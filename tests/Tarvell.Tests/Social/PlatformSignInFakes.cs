using Tarvell.Services;

namespace Tarvell.Tests.Social;

/// <summary>
/// A platform sign-in a test scripts: what a sign-in and a credential check answer (null: an
/// error), and a revocation on demand. Replies wait for <see cref="Update"/>, as the platform's do.
/// </summary>
public sealed class ScriptedPlatformSignIn : IPlatformSignIn
{
    private readonly Queue<Action> _replies = new();
    private Action? _onRevoked;

    public bool IsSupported { get; set; } = true;
    public PlatformCredential? Credential { get; set; } = new("apple-000123", "Ada Lovelace", null);
    public CredentialState? State { get; set; } = CredentialState.Authorized;
    public readonly List<string> StateQueries = new();
    public int SignIns { get; private set; }
    public bool RevocationWatched => _onRevoked is not null;

    public void SignIn(Action<PlatformCredential> onSignedIn, Action<string> onError)
    {
        SignIns++;
        var credential = Credential;
        _replies.Enqueue(credential is null ? () => onError("The user canceled the sign-in") : () => onSignedIn(credential));
    }

    public void GetCredentialState(string userId, Action<CredentialState> onState, Action<string> onError)
    {
        StateQueries.Add(userId);
        var state = State;
        _replies.Enqueue(state is { } known ? () => onState(known) : () => onError("credential state request failed"));
    }

    public void SetCredentialsRevokedCallback(Action onRevoked) => _onRevoked = onRevoked;

    public void Revoke() => _replies.Enqueue(() => _onRevoked?.Invoke());

    public void Update()
    {
        for (var waiting = _replies.Count; waiting > 0; waiting--)
            _replies.Dequeue()();
    }
}
