using Tarvell.Data;

namespace Tarvell.Services;

/// <summary>What the platform says of an account the game signed in with.</summary>
public enum CredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
    Transferred = 3,
}

/// <summary>A successful platform sign-in: the account's stable id, and its full name when the platform gives one.</summary>
public sealed record PlatformCredential(string UserId, string? FullName, string? Email);

/// <summary>
/// Sign-in with the platform account. Replies are held until <see cref="Update"/>, which the game
/// calls once a frame, so they always arrive on the main thread.
/// </summary>
public interface IPlatformSignIn
{
    /// <summary>The platform offers the service at all.</summary>
    bool IsSupported { get; }

    /// <summary>Shows the platform's sign-in (asking for the full name and the e-mail address).</summary>
    void SignIn(Action<PlatformCredential> onSignedIn, Action<string> onError);

    void GetCredentialState(string userId, Action<CredentialState> onState, Action<string> onError);

    /// <summary>Called when the player stops using the account for this game while it runs.</summary>
    void SetCredentialsRevokedCallback(Action onRevoked);

    /// <summary>Delivers the replies that came in since the last call.</summary>
    void Update();
}

/// <summary>
/// The desktop's platform account: supported only while the setting "localPlatformAccount" names
/// one. A sign-in answers on the next frame with that account, and a credential-state query with
/// the setting's state. Nothing on the desktop revokes an account; tests report one themselves.
/// </summary>
public sealed class LocalPlatformSignIn : IPlatformSignIn
{
    private readonly Func<LocalPlatformAccount?> _account;
    private readonly Queue<Action> _replies = new();
    private Action? _onRevoked;

    public LocalPlatformSignIn(Func<LocalPlatformAccount?> account) => _account = account;

    public bool IsSupported => _account() is not null;

    public void SignIn(Action<PlatformCredential> onSignedIn, Action<string> onError)
    {
        var account = _account();
        if (account is null)
        {
            _replies.Enqueue(() => onError("no platform account is set up"));
            return;
        }
        var name = string.IsNullOrWhiteSpace(account.fullName) ? null : account.fullName.Trim();
        var credential = new PlatformCredential(account.userId, name, null);
        _replies.Enqueue(() => onSignedIn(credential));
    }

    public void GetCredentialState(string userId, Action<CredentialState> onState, Action<string> onError)
    {
        var account = _account();
        if (account is null)
        {
            _replies.Enqueue(() => onError("no platform account is set up"));
            return;
        }
        var state = Enum.TryParse<CredentialState>(account.credentialState, ignoreCase: true, out var named) ? named : CredentialState.Authorized;
        _replies.Enqueue(() => onState(state));
    }

    public void SetCredentialsRevokedCallback(Action onRevoked) => _onRevoked = onRevoked;

    /// <summary>The player stopped using the account in the system settings (the desktop never does).</summary>
    internal void ReportRevoked()
    {
        if (_onRevoked is { } revoked)
            _replies.Enqueue(revoked);
    }

    public void Update()
    {
        // Only the replies waiting now: one that asks again is answered on the next frame.
        for (var waiting = _replies.Count; waiting > 0; waiting--)
            _replies.Dequeue()();
    }
}
