/*
 * Follows a guest through linking a social account and signing out again, checking the stored row,
 * the preferences, the reported status and the uploads. Link signs in to the scripted network and
 * then asks the backend for a profile with that social id; the call stays open until the test
 * answers it, and the answer decides which row is kept. Logout uploads first and replaces the
 * player after the upload was accepted. The rig gathers callback statuses in Heard, so tests that
 * sign in first clear it before the step they examine.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.Tests.Social;

/// <summary>Social sign-in and sign-out on the application core over the real database.</summary>
public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each one starts with its own database,
    /// preferences and guest.
    /// </summary>
    private readonly SignInRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public enum ServerAnswer { NoProfile, OtherPlayer, SamePlayer, Failed, Refused }

    /// <summary>
    /// The values differ from the guest's on purpose: 777 stars against 300, another name and
    /// another device token show which side a stored value came from. The null blocks check that a
    /// missing list is stored as an empty string.
    /// </summary>
    private UserProfile ServerProfile(string userId) => new()
    {
        userId = userId, firstName = "Server Name", stars = 777, maxExp = 19, maxScore = "123456",
        blocks = null, pushDeviceToken = "old-device", loginType = LoginTypes.Facebook, facebookId = "fb-ada",
    };

    /// <summary>
    /// Accepted(null) means the server took the call but knows no such player, which is a
    /// successful answer, unlike Failed and Refused.
    /// </summary>
    private KorvoReply ReplyFor(ServerAnswer answer, string guestId) => answer switch
    {
        ServerAnswer.NoProfile => HeldBackendCalls.Accepted(null),
        ServerAnswer.OtherPlayer => HeldBackendCalls.Accepted(ServerProfile("server-player")),
        ServerAnswer.SamePlayer => HeldBackendCalls.Accepted(ServerProfile(guestId)),
        ServerAnswer.Failed => HeldBackendCalls.Failed,
        _ => HeldBackendCalls.Refused,
    };

    [Theory]
    //          answer                   userId of the kept row   name            stars  social   FBRewardReceived  callback
    [InlineData(ServerAnswer.NoProfile, "guest", "Ada Social", 300, true, false, 100)]
    [InlineData(ServerAnswer.OtherPlayer, "server-player", "Ada Social", 777, true, true, 100)]
    [InlineData(ServerAnswer.SamePlayer, "guest", "Ada Social", 777, true, true, 100)]
    [InlineData(ServerAnswer.Failed, "guest", "guest-name", 300, false, false, -100)]
    [InlineData(ServerAnswer.Refused, "guest", "guest-name", 300, false, false, -100)]
    public void The_backends_answer_decides_link_switch_or_nothing(ServerAnswer answer, string keptId, string name, int stars,
        bool signedIn, bool rewardFlag, int callback)
    {
        // The server's profile carries "old-device", so after a switch the row must hold this
        // token instead, or the backend would go on naming the former device.
        Globals.PushDeviceToken = "this-device";
        var guest = _rig.Profile;
        var guestId = guest.userId!;
        var guestName = guest.firstName;
        guest.stars = 300;
        // The 300 stars are saved before linking, so the row has a known balance to keep or to
        // replace.
        _rig.App.updateUserProfile(guest, false);

        _rig.Link();
        var lookUp = _rig.Backend.Pending(Constants.GetUserProfileByFBId);
        // The look-up sends no body.
        Assert.Null(lookUp.Body);
        HeldBackendCalls.Answer(lookUp, ReplyFor(answer, guestId));

        var stored = _rig.Db.GetUserProfile()!;
        // Switching to the server's player must replace the guest's row; a second row would leave
        // two players in the database.
        Assert.Equal(1, _rig.ProfileRows);
        Assert.Equal(keptId == "guest" ? guestId : keptId, stored.userId);
        // After a successful link the name comes from the social network, even when the server's
        // profile says "Server Name".
        Assert.Equal(name == "guest-name" ? guestName : name, stored.firstName);
        Assert.Equal(stars, stored.stars);
        // Null and empty both count as having no social id, so the check does not depend on which
        // one was stored.
        Assert.Equal(signedIn ? "fb-ada" : null, string.IsNullOrEmpty(stored.facebookId) ? null : stored.facebookId);
        Assert.Equal(signedIn ? LoginTypes.Facebook : LoginTypes.Non, stored.loginType);
        Assert.Equal(signedIn, _rig.Social.IsLoggedIn);
        // The reward is marked as received when the server already had a profile for this social
        // id. With NoProfile the flag stays unset although the link succeeds.
        Assert.Equal(rewardFlag, _rig.Prefs.GetInt(PrefsKeys.FBRewardReceived, 0) == Constants.Success);
        Assert.Equal(rewardFlag ? Constants.Failure : 0, _rig.Prefs.GetInt(PrefsKeys.SendOWEvts, 0));
        Assert.Equal([callback], _rig.Heard);
        Assert.Equal(1, _rig.Quests.Resets); // whatever the answer
        // The player in memory and the stored row must agree, or a later save would write to the
        // wrong player.
        Assert.Equal(stored.userId, _rig.Profile.userId);
        if (answer == ServerAnswer.OtherPlayer)
        {
            Assert.Equal("", stored.blocks);
            Assert.Equal("this-device", stored.pushDeviceToken);
            Assert.Equal("server-player", _rig.Analytics.UserId);
            Assert.Equal("server-player", _rig.Crash.UserId);
        }
    }

    [Fact]
    public void A_link_uploads_the_profile_with_the_network_token_and_stores_no_token()
    {
        _rig.Scratch.Clock.Advance(TimeSpan.FromMinutes(1)); // past the 30 s between uploads
        _rig.Link();
        _rig.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Accepted(null));

        // Last picks the upload made by the link, since earlier ones may be in the list too.
        var upload = _rig.Backend.Of(Constants.SaveUserProfile).Last();
        Assert.Equal("tok-ada", (string?)upload.Data!["fbAccessToken"]);
        Assert.Equal("fb-ada", (string?)upload.Data["facebookId"]);
        // The rows are read by a direct query and joined, so a token left in any row would be
        // found.
        var row = string.Join("|", _rig.Db.dbConn.Query<UserProfile>("select * from UserProfile").Select(p => p.fbAccessToken));
        Assert.DoesNotContain("tok-ada", row);
        // An event may have been sent or may still wait in the pending list, so both places are
        // searched.
        Assert.Contains("FB_Login", _rig.Analytics.Events.Concat(Tarvell.Data.Globals.firebasePendingEvtList ?? []));
        Assert.Contains(("login", "Facebook Login", 1.0), _rig.Analytics.ValueEvents);
        Assert.Equal("Facebook", _rig.Attribution.Events.Single(e => e.Name == "af_login").Values.Single().Value);
    }

    [Theory]
    [InlineData(false, true)]   // offline: nothing is asked
    [InlineData(true, false)]   // the network refuses the sign-in
    public void Offline_or_refused_the_sign_in_reports_failure_and_changes_nothing(bool online, bool accepts)
    {
        _rig.Online = online;
        _rig.Social.AcceptsLogin = accepts;
        // The row is kept as text, so a change to any field that ToString prints shows up in the
        // comparison.
        var before = _rig.Db.GetUserProfile()!.ToString();

        _rig.Link();

        Assert.Equal([Constants.Failure], _rig.Heard);
        Assert.Empty(_rig.Backend.Of(Constants.GetUserProfileByFBId));
        Assert.Equal(before, _rig.Db.GetUserProfile()!.ToString());
        Assert.Equal(0, _rig.Quests.Resets);
    }

    [Fact]
    public void A_graph_reply_without_a_name_signs_the_player_out_again_and_fails()
    {
        // The network accepts the sign-in but returns no name, so the session that was just opened
        // has to be closed again and the backend is not asked.
        _rig.Social.GraphName = null;

        _rig.Link();

        Assert.Equal([Constants.Failure], _rig.Heard);
        Assert.False(_rig.Social.IsLoggedIn);
        Assert.Empty(_rig.Backend.Of(Constants.GetUserProfileByFBId));
    }

    [Fact]
    public void Sign_out_waits_for_the_upload_then_starts_a_new_guest_keeping_only_the_device_keys()
    {
        SignedIn();
        var oldId = _rig.Profile.userId;
        // Three preferences are set to tell apart what survives: the tutorial state belongs to the
        // device and stays, while the first gift and the league rank belong to the player and go.
        _rig.Prefs.SetInt(PrefsKeys.FirstGift, 100);
        _rig.Prefs.SetInt(PrefsKeys.TutorialState, 100);
        _rig.Prefs.SetInt(PrefsKeys.LeagueUserRank, 12);
        _rig.Heard.Clear();

        _rig.Logout();

        // Nothing is wiped while the last upload is on its way.
        var upload = _rig.Backend.Pending(Constants.SaveUserProfile);
        Assert.Equal(oldId, (string?)upload.Data!["userId"]);
        Assert.Equal(oldId, _rig.Db.GetUserProfile()!.userId);
        Assert.True(_rig.Social.IsLoggedIn);

        // Accepting the upload is what sets off the wipe; everything checked below happens as a
        // result of this answer.
        HeldBackendCalls.Answer(upload, HeldBackendCalls.Accepted(_rig.Db.GetUserProfile()));

        var guest = _rig.Db.GetUserProfile()!;
        Assert.NotEqual(oldId, guest.userId);
        Assert.True(Guid.TryParse(guest.userId, out _));
        // The guest's name is built from the rig's clock in whole seconds, so the expected number
        // is worked out from the same clock.
        var unix = new DateTimeOffset(_rig.Scratch.Clock.Now).ToUnixTimeSeconds();
        Assert.Equal("Guest " + unix, guest.firstName);
        Assert.Equal(LoginTypes.Non, guest.loginType);
        Assert.True(string.IsNullOrEmpty(guest.savedGame));
        Assert.False(_rig.Social.IsLoggedIn);
        Assert.Equal(100, _rig.Prefs.GetInt(PrefsKeys.TutorialState));
        Assert.False(_rig.Prefs.HasKey(PrefsKeys.FirstGift));
        Assert.False(_rig.Prefs.HasKey(PrefsKeys.LeagueUserRank));
        Assert.Equal([Constants.Success], _rig.Heard);
        // One reset comes from the link in SignedIn and one from the sign-out.
        Assert.Equal(2, _rig.Quests.Resets);
        Assert.Equal(guest.userId, _rig.Profile.userId);
    }

    /// <summary>
    /// The first case has a success status with the refusal flag, so the status alone must not
    /// count as a landed upload. In the offline case the reply status is not used.
    /// </summary>
    [Theory]
    [InlineData(true, Constants.Success)]    // an envelope that refuses the upload
    [InlineData(true, Constants.Failure)]    // no reply at all
    [InlineData(false, 0)]                   // offline: no upload is even tried
    public void Sign_out_whose_upload_did_not_land_wipes_nothing(bool online, int replyStatus)
    {
        SignedIn();
        var before = _rig.Db.GetUserProfile()!;
        _rig.Heard.Clear();
        _rig.Online = online;

        _rig.Logout();
        // Offline there is no waiting upload to answer, and the failure must be reported without
        // one.
        if (online)
            _rig.Backend.Answer(Constants.SaveUserProfile, new KorvoReply(replyStatus, null, false));

        Assert.Equal([Constants.Failure], _rig.Heard);
        Assert.Equal(before.userId, _rig.Db.GetUserProfile()!.userId);
        Assert.Equal(before.stars, _rig.Db.GetUserProfile()!.stars);
        Assert.True(_rig.Social.IsLoggedIn);
    }

    [Fact]
    public void Friends_profiles_are_asked_only_while_signed_in()
    {
        var heard = new List<int>();
        _rig.App.getFrndsProfile((status, _) => heard.Add(status));
        Assert.Equal([Constants.Failure], heard);
        Assert.Empty(_rig.Backend.Of(Constants.GetFrndsProfile));

        // The flag is set directly on the scripted network, so this test needs no link and no
        // profile look-up.
        _rig.Social.IsLoggedIn = true;
        _rig.App.getFrndsProfile((status, _) => heard.Add(status));
        _rig.Backend.Answer(Constants.GetFrndsProfile, HeldBackendCalls.Accepted(new List<UserProfile>()));
        Assert.Equal([Constants.Failure, Constants.Success], heard);
    }

    /// <summary>
    /// Links the guest by answering that the server knows no such player, so the guest's own row is
    /// kept. Afterwards Heard holds one success and the quests have been reset once.
    /// </summary>
    private void SignedIn()
    {
        _rig.Link();
        _rig.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Accepted(null));
        Assert.True(_rig.Social.IsLoggedIn);
    }
}
