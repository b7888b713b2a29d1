/*
 * Checks when likeOnFacebook opens the maker's page: inside the call for a signed-in player,
 * otherwise only once a sign-in has succeeded. The constructor joins a LocalSocialNetwork to an
 * AppHarness with a scripted backend, and its replies wait on the pumped main thread until Settle
 * runs them. The settings and the status callback are static, so Dispose resets them and the class
 * belongs to the GlobalState collection, whose tests do not run in parallel with each other.
 */
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Social;

/// <summary>The maker's social page, with the desktop's social network: opened at once when signed in, else after a sign-in that worked.</summary>
[Collection(GlobalState.Name)]
public sealed class PageLikeTests : IDisposable
{
    private const string Page = "https://social.example/tarvell";
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-page-").FullName;
    private readonly PumpedMainThread _mainThread = new();
    /// <summary>
    /// The network reads this field through a lambda, so a test can set it to null after
    /// construction and make the next sign-in fail.
    /// </summary>
    private LocalSocialAccount? _account = new() { id = "fb-ada", name = "Ada", token = "tok" };
    private readonly AppHarness _app;
    private readonly LocalSocialNetwork _social;
    private readonly ScriptedBackendCalls _backend = new();

    public PageLikeTests()
    {
        AppSettings.Current = new AppSettings { url_facebook = Page };
        _social = new LocalSocialNetwork(_folder, () => _account, _mainThread, new RecordingShareSheet());
        // The backend holds no profile of the account: the sign-in links the guest.
        _backend.Standing[Constants.GetUserProfileByFBId] = ScriptedBackendCalls.Ok(null);
        _app = new AppHarness(social: _ => _social, backend: _ => _backend);
        _app.App.setupUserProfile();
    }

    public void Dispose()
    {
        AppSettings.Current = new AppSettings();
        Tarvell.App.AppManager.statusCallBack = null;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Pumps several times because an action run by one pump may post another, as when a sign-in
    /// reply leads on to the backend look-up.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 5; i++) _mainThread.Pump();
    }

    [Fact]
    public void A_signed_in_player_gets_the_page_at_once()
    {
        _social.LogInWithReadPermissions(["public_profile"], _ => { });
        Settle();

        // No Settle follows, so the page has to open within the call itself.
        _app.App.likeOnFacebook();

        Assert.Equal([Page], _app.Urls.Opened.Select(o => o.Url));
        Assert.Empty(_backend.Of(Constants.GetUserProfileByFBId));
    }

    [Fact]
    public void A_player_not_signed_in_signs_in_first_and_then_gets_the_page()
    {
        _app.App.likeOnFacebook();
        // The sign-in reply is still queued, which shows that the page waits for it.
        Assert.Empty(_app.Urls.Opened);
        Settle();

        Assert.True(_social.IsLoggedIn);
        Assert.Single(_backend.Of(Constants.GetUserProfileByFBId));
        Assert.Equal([Page], _app.Urls.Opened.Select(o => o.Url));
    }

    [Fact]
    public void A_sign_in_that_fails_opens_nothing()
    {
        _account = null;

        _app.App.likeOnFacebook();
        Settle();

        Assert.False(_social.IsLoggedIn);
        Assert.Empty(_app.Urls.Opened);
    }
}
