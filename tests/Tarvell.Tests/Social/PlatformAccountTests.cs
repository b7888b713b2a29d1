/*
 * Tests AppleSigninManager together with the application core. Start must come first: it builds
 * the AppHarness, on a recording backend or on the real client over sockets, and puts the manager
 * on the headless host. Linked then writes an identity into the profile, and PastSetUp steps
 * beyond the delay after which the manager checks it. The scripted platform holds its replies
 * until it is updated, so tests step the host before reading results. A sign-in runs from
 * linkAppleAccount through the platform and the backend look-up to the callback, which the tests
 * collect in _answers.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Tests.App;
using Tarvell.Tests.Backend;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Social;

/// <summary>
/// The platform-account sign-in: the manager's check of a linked account at launch, revocation,
/// and the link through the real backend client to a fake backend over sockets.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class PlatformAccountTests : IAsyncLifetime
{
    private const string AccountId = "apple-000123";
    private readonly ScriptedPlatformSignIn _platform = new();
    private readonly HeadlessHost _host = new();
    private readonly List<int> _answers = new();
    /// <summary>
    /// InitializeAsync fills the backend and its calls, while _app and _manager stay null until a
    /// test calls Start.
    /// </summary>
    private BackendHarness _backend = null!;
    private KorvoBackendCalls _calls = null!;
    private AppHarness _app = null!;
    private AppleSigninManager _manager = null!;

    public Task InitializeAsync()
    {
        _backend = BackendHarness.Start();
        _calls = new KorvoBackendCalls(() => _backend.Client);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _manager?.Destroy();
        await _backend.DisposeAsync();
    }

    /// <summary>The core on the recording backend (or the socket one), with the manager on the stage.</summary>
    private void Start(bool overSockets = false, bool platformSupported = true, IPlatformSignIn? platform = null)
    {
        _platform.IsSupported = platformSupported;
        _app = overSockets ? new AppHarness(backend: _ => _calls) : new AppHarness();
        _app.App.setupUserProfile();
        _app.Profile.firstName = "Guest 1767000000";
        // An unusual star count lets later checks tell kept progress from a profile taken over
        // from the server.
        _app.Profile.stars = 777;
        _app.App.updateUserProfile(_app.Profile, false);
        // The identity is built from the globals, so the profile has to be set up before this.
        _backend.Identity = RequestIdentity.FromGlobals(SignedOutSocialSession.Instance);
        _manager = _host.Engine.AddPersistent(new AppleSigninManager(platform ?? _platform, () => _app.App));
        _host.Step();
    }

    /// <summary>
    /// Saves the identity to the live profile and the database. Call it before PastSetUp, or the
    /// launch check will not see it.
    /// </summary>
    private void Linked(string loginType = LoginTypes.Apple, string emailId = AccountId)
    {
        _app.Profile.loginType = loginType;
        _app.Profile.emailId = emailId;
        _app.App.updateUserProfile(_app.Profile, false);
    }

    /// <summary>
    /// Steps a tenth of a second beyond the delay, enough from any moment after Start.
    /// </summary>
    private void PastSetUp() => _host.StepSeconds(AppleSigninManager.SetUpDelay + 0.1f);

    private int Uploads => _app.Backend.Of(Constants.SaveUserProfile).Count;

    /// <summary>
    /// Revoked and NotFound clear the account id, and the login type falls back to Non only when
    /// the player is not signed in socially. Authorized, Transferred and a failed query (null)
    /// change nothing.
    /// </summary>
    [Theory]
    [InlineData(CredentialState.Revoked, false, LoginTypes.Non, "")]
    [InlineData(CredentialState.NotFound, false, LoginTypes.Non, "")]
    [InlineData(CredentialState.Authorized, false, LoginTypes.Apple, AccountId)]
    [InlineData(CredentialState.Transferred, false, LoginTypes.Apple, AccountId)]
    [InlineData(null, false, LoginTypes.Apple, AccountId)]
    [InlineData(CredentialState.Revoked, true, LoginTypes.Apple, "")]
    [InlineData(CredentialState.NotFound, true, LoginTypes.Apple, "")]
    [InlineData(CredentialState.Authorized, true, LoginTypes.Apple, AccountId)]
    [InlineData(CredentialState.Transferred, true, LoginTypes.Apple, AccountId)]
    [InlineData(null, true, LoginTypes.Apple, AccountId)]
    public void A_linked_account_is_checked_two_seconds_after_launch(CredentialState? state, bool sociallySignedIn,
        string loginType, string emailId)
    {
        Start();
        Linked();
        _app.Social.IsLoggedIn = sociallySignedIn;
        _platform.State = state;
        // Counted after Linked, so that its own save cannot be taken for an upload by the check.
        int uploads = Uploads;

        _host.StepSeconds(AppleSigninManager.SetUpDelay - 0.1f);
        Assert.Empty(_platform.StateQueries);
        PastSetUp();

        // By now twice the delay has passed, (delay - 0.1) + (delay + 0.1), so a single query also
        // shows that the check does not repeat.
        Assert.Equal([AccountId], _platform.StateQueries);
        Assert.Equal(loginType, _app.Profile.loginType);
        Assert.Equal(emailId, _app.Profile.emailId);
        Assert.Equal(emailId, _app.Db.GetUserProfile()!.emailId);
        Assert.Equal(777, _app.Profile.stars);
        // Dropping the identity uploads the profile; keeping it sends nothing.
        Assert.Equal(uploads + (emailId == "" ? 1 : 0), Uploads);
    }

    /// <summary>
    /// The check needs both the Apple login type and a real account id: "NA" and "12345" do not
    /// count, and the last row has a good id under the wrong login type.
    /// </summary>
    [Theory]
    [InlineData(LoginTypes.Non, "NA")]
    [InlineData(LoginTypes.Apple, "NA")]
    [InlineData(LoginTypes.Apple, "12345")]
    [InlineData(LoginTypes.Facebook, AccountId)]
    public void No_check_is_made_without_a_linked_account(string loginType, string emailId)
    {
        Start();
        Linked(loginType, emailId);
        // With this answer scripted, a check made by mistake would also show by clearing the id.
        _platform.State = CredentialState.Revoked;

        PastSetUp();

        Assert.Empty(_platform.StateQueries);
        Assert.False(_platform.RevocationWatched);
        Assert.True(_manager.HasManager);
        Assert.Equal(emailId, _app.Profile.emailId);
    }

    [Theory]
    [InlineData(false, LoginTypes.Non)]
    [InlineData(true, LoginTypes.Apple)]
    public void A_revocation_while_playing_drops_the_identity_and_keeps_the_progress(bool sociallySignedIn, string loginType)
    {
        Start();
        Linked();
        // The revocation callback is registered during set-up, so a revocation before this point
        // would reach nobody. The default state is Authorized, so the launch check itself keeps
        // the identity.
        PastSetUp();
        var userId = _app.Profile.userId;
        _app.Social.IsLoggedIn = sociallySignedIn;

        _platform.Revoke();
        // Revoke only queues the event; the manager hears of it when the host steps.
        _host.Step();

        Assert.Equal(loginType, _app.Profile.loginType);
        Assert.Equal("", _app.Profile.emailId);
        Assert.Equal(userId, _app.Profile.userId);
        Assert.Equal(777, _app.Profile.stars);
    }

    /// <summary>
    /// The faults are delegates because xUnit reads this table before Start has created the harness
    /// they change.
    /// </summary>
    public static TheoryData<string, Action<PlatformAccountTests>> FailuresBeforeTheBackend => new()
    {
        { "offline", t => t._app.Online = false },
        { "platform unsupported", t => t._platform.IsSupported = false },
        { "sign-in cancelled", t => t._platform.Credential = null },
        { "no profile to sign in", t => Globals.userProfile = null },
    };

    [Theory]
    [MemberData(nameof(FailuresBeforeTheBackend))]
    public void A_sign_in_that_fails_before_the_backend_reports_failure_and_leaves_the_profile(string _, Action<PlatformAccountTests> fault)
    {
        Start();
        PastSetUp();
        var before = Json.Serialize(_app.Db.GetUserProfile()!);
        // The fault comes after set-up, so it is the sign-in that meets it and not the launch
        // check.
        fault(this);

        _app.App.linkAppleAccount(_answers.Add);
        _host.Step(2);

        Assert.Equal([Constants.Failure], _answers);
        // The waiting caller is let go once it has been answered, so a later reply cannot reach it
        // again.
        Assert.Null(_manager.callBack);
        Assert.Equal(before, Json.Serialize(_app.Db.GetUserProfile()!));
        Assert.Empty(_app.Backend.Of(Constants.GetUserProfileByAppleId));
    }

    [Fact]
    public void With_the_desktop_stand_in_switched_off_a_sign_in_reports_failure_and_touches_nothing()
    {
        // A local sign-in whose delegate returns null counts as unsupported, so the manager does
        // not create its inner manager.
        Start(platform: new LocalPlatformSignIn(() => null));
        PastSetUp();
        var before = Json.Serialize(_app.Db.GetUserProfile()!);

        Assert.False(_manager.isAppleLoginSupported());
        _app.App.linkAppleAccount(_answers.Add);
        _host.Step(2);

        Assert.False(_manager.HasManager);
        Assert.Equal([Constants.Failure], _answers);
        Assert.Equal(before, Json.Serialize(_app.Db.GetUserProfile()!));
        Assert.DoesNotContain(_app.Backend.Calls, c => c.Api is Constants.GetUserProfileByAppleId or Constants.SaveUserProfile);
    }

    private const string LocalId = "local";
    private const string OtherId = "other";

    /// <summary>
    /// With the same player the local 777 stars win over the server's 9999; another player's 4321
    /// replace them. An empty list still counts as a successful link, while a refusal and a dropped
    /// connection both give -100. The analytics id is set only when the server returned a profile.
    /// </summary>
    public static TheoryData<string, FakeReply, int, string, int, string?> BackendAnswers => new()
    {
        // case, reply to API 1100, callback, userId kept, diamonds kept, analytics id
        { "same player", FakeReply.Envelope(100, "[{\"userId\":\"" + LocalId + "\",\"stars\":9999,\"firstName\":\"Server name\"}]"), 100, LocalId, 777, LocalId },
        { "another player", FakeReply.Envelope(100, "[{\"userId\":\"" + OtherId + "\",\"stars\":4321,\"firstName\":\"Server name\"}]"), 100, OtherId, 4321, OtherId },
        { "no profile", FakeReply.Envelope(100, "[]"), 100, LocalId, 777, null },
        { "refused", FakeReply.Envelope(0, "null"), -100, LocalId, 777, null },
        { "no reply", FakeReply.Hangup(), -100, LocalId, 777, null },
    };

    [Theory]
    [MemberData(nameof(BackendAnswers))]
    public async Task The_backend_answer_decides_link_or_switch(string kind, FakeReply reply, int callback, string userId, int stars,
        string? analyticsId)
    {
        Start(overSockets: true);
        // A fixed id lets the "same player" reply match this profile. The request identity is
        // built again below because Start made it with the earlier id.
        _app.Profile.userId = LocalId;
        _app.App.updateUserProfile(_app.Profile, false);
        _backend.Identity = RequestIdentity.FromGlobals(SignedOutSocialSession.Instance);
        PastSetUp();
        // The queued reply answers the first request, the look-up; any later request gets the
        // default one.
        _backend.Server.Enqueue(reply);
        _backend.Server.DefaultReply = FakeReply.Envelope(100, "null");

        _app.App.linkAppleAccount(_answers.Add);
        // The platform's credential arrives in this step and sends the look-up, so LastRequest is
        // read only afterwards.
        _host.Step();
        var lookUp = _calls.LastRequest!;
        await _backend.FinishAsync(lookUp);

        // The look-up is the first request the server sees, and it already carries the new login
        // type and account id.
        var sent = _backend.Server.Received[0];
        Assert.Equal("/api/userProfileMgr", sent.Path);
        Assert.Equal("GetUserProfileByAppleId", sent.Field("apiSubType"));
        Assert.Equal("", sent.Field("data"));
        Assert.Equal(LoginTypes.Apple, sent.Field("loginType"));
        Assert.Equal(AccountId, sent.Field("emailId"));

        Assert.Equal([callback], _answers);
        Assert.Equal(1, _app.Quests.PlayerChanges);
        var stored = _app.Db.GetUserProfile()!;
        Assert.Equal(userId, stored.userId);
        Assert.Equal(stars, stored.stars);
        // The identity saved before the backend was asked stays, whatever it answered.
        Assert.Equal(LoginTypes.Apple, stored.loginType);
        Assert.Equal(AccountId, stored.emailId);
        Assert.Equal("", stored.facebookId);
        // The name comes from the credential, even where the server's profile has "Server name".
        Assert.Equal("Ada Lovelace", stored.firstName);
        // After a switch the globals and the core must still share one profile object.
        Assert.Same(Globals.userProfile, _app.Profile);
        Assert.Equal(analyticsId, _app.Analytics.UserId);
        Assert.Equal(analyticsId, _app.Crash.UserId);
        var linked = callback == Constants.Success;
        // The "login" clean-up runs exactly once for each successful answer, and "sync" only when
        // the player changes.
        Assert.Equal(linked ? ["login"] : [], _app.Db.CleanUps.Where(c => c == "login"));
        Assert.Equal(kind == "another player", _app.Db.CleanUps.Contains("sync"));
        // Both events are expected in the failing rows too, so they do not depend on the backend's
        // answer.
        Assert.Contains("Apple_Login", _app.Attribution.Names);
        Assert.Contains(_app.Attribution.Events, e => e.Name == "af_login" && e.Values.Single().Value == "Apple");
    }

    [Fact]
    public async Task A_credential_without_a_full_name_keeps_the_players_name()
    {
        Start(overSockets: true);
        PastSetUp();
        _platform.Credential = new PlatformCredential(AccountId, null, null);
        // An empty list links the account without bringing a profile, so the stored name can only
        // be the player's own.
        _backend.Server.Enqueue(FakeReply.Envelope(100, "[]"));

        _app.App.linkAppleAccount(_answers.Add);
        _host.Step();
        await _backend.FinishAsync(_calls.LastRequest!);

        Assert.Equal([Constants.Success], _answers);
        Assert.Equal("Guest 1767000000", _app.Db.GetUserProfile()!.firstName);
        Assert.Equal(AccountId, _app.Db.GetUserProfile()!.emailId);
    }

    [Fact]
    public void A_second_sign_in_replaces_the_caller_waiting_for_the_first()
    {
        Start();
        PastSetUp();
        var first = new List<int>();
        // Both sign-ins are cancelled and both calls come before any frame, so no reply has been
        // delivered when the second caller takes over. Exactly one failure is expected, and it
        // goes to the second caller.
        _platform.Credential = null;

        _app.App.linkAppleAccount(first.Add);
        _app.App.linkAppleAccount(_answers.Add);
        _host.Step();

        Assert.Empty(first);
        Assert.Equal([Constants.Failure], _answers);
    }
}
