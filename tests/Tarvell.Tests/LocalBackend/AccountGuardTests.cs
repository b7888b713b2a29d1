/*
 * Checks which proof of ownership the local backend demands before it acts for a stored account.
 * InitializeAsync starts a backend for each test and stores one socially linked, one
 * platform-linked and one guest account; a fourth comes with the fixture. The single theory then
 * turns a Proof into the credentials sent with the call, makes the call, and compares the HTTP
 * code, the envelope status and, for refusals, the stored data before and after.
 */
using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Routed;

namespace Tarvell.Tests.LocalBackend;

/// <summary>
/// Who may act for a stored account on the local backend: a socially linked account only with its
/// social token, a platform-linked one only with its platform account named, a guest by its id.
/// A refused call is a 403 with the game's envelope and changes nothing stored.
/// </summary>
public sealed class AccountGuardTests : IAsyncLifetime
{
    /// <summary>
    /// The first three are user ids that InitializeAsync creates. PlatformId is the proof for
    /// OnPlatform and travels in the emailId field.
    /// </summary>
    private const string Linked = "linked-1", OnPlatform = "platform-1", Guest = "guest-1", PlatformId = "apple-secret-0042";
    private const string FixturePlayer = "p001-076ab009"; // linked to fb-10001 in the fixture
    private RoutedBackendRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = new RoutedBackendRig();
        var test = _rig.World.TestAccount!;
        // The owner's own token goes with the upload that creates the link, since naming a social
        // account is itself something to be proved.
        await Upload(Linked, new JObject { ["facebookId"] = test.Id }, token: test.Token);
        await Upload(OnPlatform, new JObject { ["loginType"] = "APPLE", ["emailId"] = PlatformId }, loginType: "APPLE", emailId: PlatformId);
        await Upload(Guest, new JObject());
        // Without the stored link this account would be treated like a guest, and the refusals
        // expected below would not be about social tokens at all.
        Assert.Equal(test.Id, (string?)_rig.World.Player(Linked)!["facebookId"]);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// The given fields are merged over a small base profile and win where both name the same key.
    /// The result is returned unchecked.
    /// </summary>
    private Task<(int Http, JObject Envelope)> Upload(string userId, JObject fields, string token = "", string? loginType = null, string? emailId = null)
    {
        var profile = new JObject { ["userId"] = userId, ["firstName"] = "Owner", ["stars"] = 10 };
        profile.Merge(fields);
        return _rig.Exchange("userProfileMgr", "SaveUserProfile", profile, userId, token, loginType: loginType, emailId: emailId);
    }

    /// <summary>
    /// What the caller shows. In the last value the token goes with the call while the platform id
    /// stands only inside the uploaded profile, as when a platform player signs in socially.
    /// </summary>
    public enum Proof { None, OwnToken, OtherToken, PlatformNamed, OtherPlatformNamed, OwnTokenAndUploadNamesPlatform }

    /// <summary>
    /// Each row gives the reason used in the failure message, the account acted for, the proof, the
    /// call and the expected HTTP code.
    /// </summary>
    public static TheoryData<string, string, Proof, string, int> Cases => new()
    {
        { "a social account's upload without a token", Linked, Proof.None, "SaveUserProfile", 403 },
        { "a social account's upload with another account's token", Linked, Proof.OtherToken, "SaveUserProfile", 403 },
        { "a fixture player's profile replaced by id alone", FixturePlayer, Proof.None, "SaveUserProfile", 403 },
        { "a social account's leaderboard join (name, score) without a token", Linked, Proof.None, "GetLeaderBoard", 403 },
        { "a social account's server gift claimed without a token", Linked, Proof.None, "AvailSysGift", 403 },
        { "a social account's gifts read without a token", Linked, Proof.None, "GetGifts", 403 },
        { "a social account's upload with its token", Linked, Proof.OwnToken, "SaveUserProfile", 200 },
        { "a platform account's upload without its id", OnPlatform, Proof.None, "SaveUserProfile", 403 },
        { "a platform account's upload naming another id", OnPlatform, Proof.OtherPlatformNamed, "SaveUserProfile", 403 },
        { "a platform account's server gift claimed without its id", OnPlatform, Proof.None, "AvailSysGift", 403 },
        { "a platform account's upload with its id", OnPlatform, Proof.PlatformNamed, "SaveUserProfile", 200 },
        { "a platform account signing in socially: the upload still names its id", OnPlatform, Proof.OwnTokenAndUploadNamesPlatform, "SaveUserProfile", 200 },
        { "a guest's upload by id (the protocol carries nothing more)", Guest, Proof.None, "SaveUserProfile", 200 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_call_on_a_stored_account_needs_that_accounts_proof(string why, string userId, Proof proof, string subType, int expected)
    {
        var test = _rig.World.TestAccount!;
        var other = AnotherAccount(test.Id);
        // The three values sent beside the payload. A caller with no proof sends an empty token
        // and "NA" for the other two.
        var (token, loginType, emailId) = proof switch
        {
            Proof.OwnToken or Proof.OwnTokenAndUploadNamesPlatform => (test.Token, "FB", ""),
            Proof.OtherToken => (other.Token, "FB", ""),
            Proof.PlatformNamed => ("", "APPLE", PlatformId),
            Proof.OtherPlatformNamed => ("", "APPLE", "apple-someone-else"),
            _ => ("", "NA", "NA"),
        };
        var before = Snapshot(userId);

        // The call's name picks its manager and payload, and any name without an arm goes to
        // giftMgr, so a new kind of call in Cases needs its own arm. The uploaded name and stars
        // differ from the stored ones, so that a write that got through would be visible.
        var (http, envelope) = subType switch
        {
            "SaveUserProfile" => await _rig.Exchange("userProfileMgr", subType,
                new JObject { ["userId"] = userId, ["firstName"] = "PWNED", ["stars"] = 99999, ["emailId"] = proof == Proof.OwnTokenAndUploadNamesPlatform ? PlatformId : "" },
                userId, token, firstName: "PWNED", loginType: loginType, emailId: emailId),
            "GetLeaderBoard" => await _rig.Exchange("leaderBoardMgr", subType, new JObject { ["lbType"] = 10, ["maxScore"] = "99999999999999999999" },
                userId, token, firstName: "PWNED", loginType: loginType, emailId: emailId),
            "AvailSysGift" => await _rig.Exchange("miscMgr", subType, null, userId, token, loginType: loginType, emailId: emailId),
            _ => await _rig.Exchange("giftMgr", subType, new JObject { ["type"] = 200210 }, userId, token, loginType: loginType, emailId: emailId),
        };

        Assert.True(expected == http, $"{why}: HTTP {http}");
        // The envelope has its own success code: HTTP 200 comes with status 100, while a refusal
        // repeats its HTTP code, 403 with 403.
        Assert.Equal(expected == 200 ? 100 : expected, (int)envelope["status"]!);
        // Accepted calls are expected to change the account, so only refusals are compared.
        if (expected != 200)
            Assert.Equal(before, Snapshot(userId));
    }

    // Another account of the fixture, with the token the stand-in social network gave it.
    private static (string Id, string Token) AnotherAccount(string notThis) =>
        JObject.Parse(File.ReadAllText(World.FixturePath))["accounts"]!
            .Select(a => ((string)a["id"]!, (string)a["token"]!)).First(a => a.Item1 != notThis);

    /// <summary>
    /// Covers what these calls could alter: the profile, the claimed server gift and the number of
    /// gifts in the whole world. It is rendered to text at once, so later changes to the same
    /// JObject cannot reach the earlier snapshot.
    /// </summary>
    private string Snapshot(string userId) =>
        (_rig.World.Player(userId)?.ToString() ?? "none") + " claimed=" + _rig.World.ServerGiftClaimed(userId) + " gifts=" + _rig.World.Gifts.Count;
}
