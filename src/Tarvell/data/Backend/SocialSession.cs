namespace Tarvell.Data.Backend;

/// <summary>The social network's live sign-in, as far as backend calls need it.</summary>
public interface ISocialSession
{
    bool IsLoggedIn { get; }

    /// <summary>The current access token; only meaningful while <see cref="IsLoggedIn"/>.</summary>
    string AccessToken { get; }

    /// <summary>The social network's user id of that token.</summary>
    string UserId { get; }
}

/// <summary>No social sign-in (the desktop default until the social layer provides one).</summary>
public sealed class SignedOutSocialSession : ISocialSession
{
    public static readonly SignedOutSocialSession Instance = new();
    public bool IsLoggedIn => false;
    public string AccessToken => "";
    public string UserId => "";
}
