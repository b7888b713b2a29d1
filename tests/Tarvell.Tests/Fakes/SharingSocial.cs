using Tarvell.App;

namespace Tarvell.Tests.Fakes;

/// <summary>A social network that is signed in or not as the test says, and keeps what was shared.</summary>
internal sealed class SharingSocial : ISocialSdk
{
    public readonly List<SocialShare> Shares = new();

    /// <summary>The links of every share so far, in order.</summary>
    public IReadOnlyList<Uri?> Links => Shares.Select(s => s.Link).ToList();

    public bool IsInitialized => true;
    public bool IsLoggedIn { get; set; }
    public string AccessToken => IsLoggedIn ? "token" : "";
    public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? new SocialAccessToken("fb-1", "token", []) : null;
    public void Init(Action onInit, Action<bool> onHideUnity) => onInit();
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) => done(new SocialLoginResult(false, null));
    public void LogOut() => IsLoggedIn = false;
    public void GraphGet(string query, Action<SocialGraphResult> done) => done(new SocialGraphResult(null, "none"));
    public void ShareLink(Uri link, Action<string> done) => Share(new SocialShare(SocialShareMode.Automatic, link, "", ""), done);

    public void Share(SocialShare share, Action<string> done)
    {
        Shares.Add(share);
        done("{\"postId\":\"1\"}");
    }
}
