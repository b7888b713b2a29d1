/*
 * Checks what each API number makes of the data in a reply: the type handed to the callback and
 * the effects on the store and preferences. The Results table covers calls that store nothing,
 * with Describe turning every result into a text so that one test can compare them all. Separate
 * tests cover the calls that do store something, a refused removal, and data that must be rejected
 * although the envelope reports success. Each test starts its own harness, so the recorded store
 * calls and preferences begin empty.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

public class TypedReplyTests
{
    /// <summary>
    /// Two rows with different ids show whether a call hands over the whole list or one record, and
    /// which one.
    /// </summary>
    private const string Profiles = "[{\"userId\":\"a\",\"stars\":1},{\"userId\":\"b\",\"stars\":2}]";
    private const string Boards = "[{\"userId\":\"a\",\"rank\":1,\"score\":\"9\"},{\"userId\":\"b\",\"rank\":2,\"score\":\"8\"}]";
    private const string Gifts = "[{\"_id\":\"g1\",\"qty\":5,\"status\":910,\"updatedAt\":\"2026-01-02 03:04:05\",\"createdAt\":\"2026-01-01 00:00:00\"}]";
    /// <summary>
    /// The iapOrder values run against the order of the rows, so any sorting on the way would be
    /// noticed.
    /// </summary>
    private const string Products = "[{\"productId\":\"pell1\",\"qty\":100,\"type\":10,\"iapOrder\":2},{\"productId\":\"pell2\",\"qty\":500,\"type\":10,\"iapOrder\":1}]";

    /// <summary>
    /// Calls for a single record read a list and hand over its last row, hence "b"; an empty list
    /// or null gives null. UserGiftHandler and CreateUser succeed without handing over their data,
    /// and saveUserSession hands over the envelope itself. An empty product list still arrives as a
    /// list.
    /// </summary>
    public static TheoryData<int, string, string, string> Results => new()
    {
        // API, manager path, reply data, what the result shows
        { Constants.GetUserProfileByFBId, "userProfileMgr", Profiles, "UserProfile b" },
        { Constants.GetUserProfileByAppleId, "userProfileMgr", Profiles, "UserProfile b" },
        { Constants.GetUserProfile, "userProfileMgr", Profiles, "UserProfile b" },
        { Constants.GetUserProfile, "userProfileMgr", "[]", "null" },
        { Constants.GetUserProfile, "userProfileMgr", "null", "null" },
        { Constants.GetFrndsProfile, "userProfileMgr", Profiles, "list of UserProfile a,b" },
        { Constants.GetFrndsProfile, "userProfileMgr", "[]", "list of UserProfile " },
        { Constants.GetLeaderBoard, "leaderBoardMgr", Boards, "list of LeaderBoard a,b" },
        { Constants.GetLeaderBoard, "leaderBoardMgr", "null", "null" },
        { Constants.GetOwnLeaderBoard, "leaderBoardMgr", Boards, "LeaderBoard b" },
        { Constants.GetOwnLeaderBoard, "leaderBoardMgr", "[]", "null" },
        { Constants.GetGifts, "giftMgr", Gifts, "list of UserGift g1" },
        { Constants.UserGiftHandler, "giftMgr", Gifts, "null" },
        { Constants.GetSysGift, "miscMgr", "25", "25" },
        { Constants.AvailSysGift, "miscMgr", "0", "0" },
        { Constants.saveUserSession, "analyticsMgr", "null", "envelope" },
        { Constants.GetIAP, "IAPMgr", "[]", "list of IAPProductDef " },
        { Constants.CreateUser, "userProfileMgr", Profiles, "null" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public async Task Each_api_number_hands_over_its_own_result(int api, string managerPath, string dataJson, string expected)
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, dataJson));

        var seen = await backend.CallAsync(api, managerPath, "Sub", null);

        var callback = Assert.Single(seen);
        // Checked before the result, because a failed call also hands over null and would
        // otherwise match the rows that expect it.
        Assert.Equal((100, true), (callback.Status, callback.ServerReportedSuccess));
        Assert.Equal(expected, Describe(callback.Result));
        // This holds for GetIAP too: an empty product list does not replace the stored products.
        Assert.Empty(backend.Store.Calls);
    }

    /// <summary>
    /// Each row holds one impossible value: negative stars, a negative maximum score, a score with
    /// letters in it, a total score with a leading space, or a negative bomb count. The scores
    /// arrive as texts, so their content has to be checked as well as their type.
    /// </summary>
    [Theory]
    [InlineData("{\"userId\":\"b\",\"stars\":-99999,\"maxScore\":\"4096\"}")]
    [InlineData("{\"userId\":\"b\",\"stars\":10,\"maxScore\":\"-5\"}")]
    [InlineData("{\"userId\":\"b\",\"stars\":10,\"score\":\"12ab\"}")]
    [InlineData("{\"userId\":\"b\",\"stars\":10,\"totScore\":\" 7\"}")]
    [InlineData("{\"userId\":\"b\",\"stars\":10,\"bomb\":-1}")]
    public async Task A_sign_in_reply_offering_an_impossible_profile_is_a_failed_call(string profile)
    {
        // The three calls that fetch the player's own profile must apply the same check. Each gets
        // a new harness, so that one result cannot affect the next.
        foreach (var api in new[] { Constants.GetUserProfileByFBId, Constants.GetUserProfileByAppleId, Constants.GetUserProfile })
        {
            await using var backend = BackendHarness.Start();
            // These calls expect a list, so the profile is wrapped in one; otherwise the reply
            // would fail for its shape and not for its values.
            backend.Server.Enqueue(FakeReply.Envelope(100, "[" + profile + "]"));

            var seen = await backend.CallAsync(api, "userProfileMgr", "Sub", null);

            Assert.Equal((-100, null, false), (seen[0].Status, seen[0].Result, seen[0].ServerReportedSuccess));
        }
    }

    /// <summary>
    /// Lists show their ids in order, so [a, b] becomes "list of UserProfile a,b". An empty list
    /// keeps the trailing space, which the expected texts include. An unforeseen type shows its
    /// name, which makes the mismatch readable.
    /// </summary>
    private static string Describe(object? result) => result switch
    {
        null => "null",
        KorvoResponse => "envelope",
        UserProfile p => "UserProfile " + p.userId,
        LeaderBoard l => "LeaderBoard " + l.userId,
        List<UserProfile> l => "list of UserProfile " + string.Join(",", l.Select(p => p.userId)),
        List<LeaderBoard> l => "list of LeaderBoard " + string.Join(",", l.Select(p => p.userId)),
        List<UserGift> l => "list of UserGift " + string.Join(",", l.Select(g => g._id)),
        List<IAPProductDef> l => "list of IAPProductDef " + string.Join(",", l.Select(p => p.productId)),
        int n => n.ToString(),
        _ => result.GetType().Name,
    };

    [Fact]
    public async Task The_product_list_replaces_the_stored_products_in_one_step()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, Products));

        var seen = await backend.CallAsync(Constants.GetIAP, "IAPMgr", "GetIAP", null);

        var list = Assert.IsType<List<IAPProductDef>>(Assert.Single(seen).Result);
        // Comparing the whole call list rules out a separate delete or insert next to the
        // replacement.
        Assert.Equal(["ReplaceIAPProducts"], backend.Store.Calls);
        // The store and the callback receive the same list object, so a change made by one would
        // be visible to the other.
        Assert.Same(list, backend.Store.ProductReplacements[0]);
        Assert.Equal(["pell1", "pell2"], list.Select(p => p.productId));
    }

    [Fact]
    public async Task The_echoed_profile_is_passed_to_the_profile_update_and_handed_over()
    {
        await using var backend = BackendHarness.Start();
        // This API expects a single record, unlike the calls that fetch a profile, which read a
        // list.
        backend.Server.Enqueue(FakeReply.Envelope(100, "{\"userId\":\"u-1\",\"stars\":5000,\"fbAccessToken\":\"t\"}"));

        var seen = await backend.CallAsync(Constants.SaveUserProfile, "userProfileMgr", "SaveUserProfile", "{}");

        var profile = Assert.IsType<UserProfile>(Assert.Single(seen).Result);
        Assert.Same(profile, Assert.Single(backend.Store.UpdatedProfiles));
        // The request body was an empty record, so 5000 can only come from the reply.
        Assert.Equal(5000, profile.stars);
    }

    [Fact]
    public async Task A_confirmed_data_removal_cleans_the_database_and_marks_the_removal()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, "null"));

        var seen = await backend.CallAsync(Constants.RemoveMyData, "userProfileMgr", "RemoveMyData", "{}");

        // There is no data to hand over, so the caller receives the envelope.
        Assert.IsType<KorvoResponse>(Assert.Single(seen).Result);
        Assert.Equal(["cleanUpDB"], backend.Store.Calls);
        Assert.Equal("yes", backend.Prefs.GetString("isDataRemoved"));
        // Setting the mark is not enough; the preferences must also be saved. How often they are
        // saved is left open.
        Assert.True(backend.Prefs.Saves > 0);
    }

    [Fact]
    public async Task A_refused_data_removal_leaves_the_data_alone()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(-100, "null"));

        var seen = await backend.CallAsync(Constants.RemoveMyData, "userProfileMgr", "RemoveMyData", "{}");

        // A refusal also arrives with status 100, so the clean-up must depend on the server's own
        // success and not on the callback status.
        Assert.Equal((100, null, false), (seen[0].Status, seen[0].Result, seen[0].ServerReportedSuccess));
        Assert.Empty(backend.Store.Calls);
        Assert.False(backend.Prefs.HasKey("isDataRemoved"));
    }

    /// <summary>
    /// The envelope reports success in each row, so the data alone causes the failure. One null
    /// entry or one bad quantity rejects the whole product list, so no part of it is stored.
    /// GetUserProfile accepts null but not a bare record, while SaveUserProfile accepts a record
    /// but neither null nor a list.
    /// </summary>
    [Theory]
    [InlineData(Constants.GetIAP, "{\"productId\":\"pell1\"}")]
    [InlineData(Constants.GetIAP, "null")]
    [InlineData(Constants.GetIAP, "[{\"productId\":\"pell1\"},null]")]
    [InlineData(Constants.GetIAP, "[{\"productId\":\"pell1\",\"qty\":\"lots\"}]")]
    [InlineData(Constants.SaveUserProfile, "[{\"userId\":\"u\"}]")]
    [InlineData(Constants.SaveUserProfile, "null")]
    [InlineData(Constants.GetUserProfile, "{\"userId\":\"u\"}")]
    [InlineData(Constants.GetSysGift, "null")]
    [InlineData(Constants.GetSysGift, "[3]")]
    public async Task Data_that_does_not_fit_its_api_ends_in_failure_and_stores_nothing(int api, string dataJson)
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, dataJson));

        // The path "mgr" belongs to no real call in these tests; the API number decides how the
        // data is read.
        var seen = await backend.CallAsync(api, "mgr", "Sub", null);

        Assert.Equal(-100, Assert.Single(seen).Status);
        Assert.Empty(backend.Store.Calls);
    }
}
