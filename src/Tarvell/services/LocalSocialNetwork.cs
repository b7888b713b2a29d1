using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;

namespace Tarvell.Services;

/// <summary>
/// The desktop's social network: only the test identity of the setting "localSocialAccount" can
/// sign in, graph replies are made from that setting in the network's shapes, and link shares go
/// to the share sheet. The sign-in (who, and what was granted, never the token) lasts across runs
/// in a file of the data folder. It never covers the game. Callbacks arrive on the main thread.
/// </summary>
public sealed class LocalSocialNetwork : ISocialSdk, ISocialSession
{
    public const string LoginFileName = "social-login.json";
    public const string FriendsPermission = "user_friends";

    private readonly string _loginFile;
    private readonly Func<LocalSocialAccount?> _account;
    private readonly IMainThread _mainThread;
    private readonly IShareSheet _shares;
    private readonly Action<string> _log;
    private List<string>? _granted;

    public LocalSocialNetwork(string dataFolder, Func<LocalSocialAccount?> account, IMainThread mainThread, IShareSheet shares,
        Action<string>? log = null)
    {
        _loginFile = Path.Combine(dataFolder, LoginFileName);
        _account = account;
        _mainThread = mainThread;
        _shares = shares;
        _log = log ?? GameLog.Log;
        _granted = ReadLogin();
    }

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    private LocalSocialAccount? Account => _account();

    public bool IsLoggedIn => _granted != null && Account != null;

    public string AccessToken => IsLoggedIn ? Account!.token : "";

    public string UserId => IsLoggedIn ? Account!.id : "";

    public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? new SocialAccessToken(Account!.id, Account.token, _granted!.ToArray()) : null;

    public void Init(Action onInit, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        _mainThread.Post(onInit);
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        var account = Account;
        if (account == null)
        {
            _mainThread.Post(() => done(new SocialLoginResult(false, "no local social account is set up")));
            return;
        }
        _granted = (_granted ?? new List<string>()).Union(permissions).ToList();
        WriteLogin();
        _mainThread.Post(() => done(new SocialLoginResult(false, null)));
    }

    public void LogOut()
    {
        _granted = null;
        try
        {
            File.Delete(_loginFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("Social sign-in file could not be removed: " + e.Message);
        }
    }

    public void GraphGet(string query, Action<SocialGraphResult> done)
    {
        var reply = IsLoggedIn ? Reply(query.TrimStart('/'), Account!) : null;
        var result = reply == null
            ? new SocialGraphResult(null, IsLoggedIn ? "unknown graph path: " + query : "not logged in")
            : new SocialGraphResult(reply.ToString(Formatting.None), null);
        _mainThread.Post(() => done(result));
    }

    private JObject? Reply(string query, LocalSocialAccount account)
    {
        var path = query.Split('?')[0];
        if (path == "me")
            return new JObject { ["name"] = account.name, ["id"] = account.id };
        if (path == "me/friends")
        {
            // Without the permission the network answers with an empty list, not an error.
            var friends = _granted!.Contains(FriendsPermission) ? account.friends : new List<string>();
            return new JObject
            {
                ["data"] = new JArray(friends.Select(id => new JObject { ["id"] = id })),
                ["summary"] = new JObject { ["total_count"] = friends.Count },
            };
        }
        return null;
    }

    public void ShareLink(Uri link, Action<string> done)
    {
        if (!IsLoggedIn)
        {
            _mainThread.Post(() => done("{\"error\":\"not logged in\"}"));
            return;
        }
        _shares.Share(new ShareRequest("", link.AbsoluteUri, Link: link.AbsoluteUri));
        _mainThread.Post(() => done("{\"postId\":\"local\"}"));
    }

    /// <summary>A share in a dialog mode: its title, and its description with the mode (and a feed post's link name and caption) as the text.</summary>
    public void Share(SocialShare share, Action<string> done)
    {
        if (!IsLoggedIn)
        {
            _mainThread.Post(() => done("{\"error\":\"not logged in\"}"));
            return;
        }
        var text = share.Description + "\nDialog: " + share.Mode + (share.IsFeed ? " feed post" : share.Link is null ? " share" : " link share");
        if (share.IsFeed)
            text += "\nLink name: " + share.LinkName + "\nCaption: " + share.Caption;
        _shares.Share(new ShareRequest(share.Title, text, Link: share.Link?.AbsoluteUri));
        _mainThread.Post(() => done("{\"postId\":\"local\"}"));
    }

    private List<string>? ReadLogin()
    {
        try
        {
            if (!File.Exists(_loginFile)) return null;
            var saved = JObject.Parse(File.ReadAllText(_loginFile));
            // A login of another identity than the one set up now does not count.
            if ((string?)saved["id"] != Account?.id) return null;
            return saved["permissions"]?.Values<string>().OfType<string>().ToList() ?? new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log("Social sign-in file could not be read: " + e.Message);
            return null;
        }
    }

    private void WriteLogin()
    {
        try
        {
            var saved = new JObject { ["id"] = Account?.id, ["permissions"] = new JArray(_granted!) };
            var temporary = _loginFile + ".tmp";
            File.WriteAllText(temporary, saved.ToString(Formatting.None));
            File.Move(temporary, _loginFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("Social sign-in file could not be written: " + e.Message);
        }
    }
}
