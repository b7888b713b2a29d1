/*
 * Checks the form that a backend call posts: which fields it has, their values and their order.
 * Each row of Cases pairs an identity with the complete list of expected fields; the test gives
 * that identity to the harness, makes a call and compares what the server decoded. Two further
 * tests look only at the data field, which carries the caller's body. No replies are queued,
 * because only the request matters here.
 */
using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.Tests.Backend;

public class RequestFormTests
{
    /// <summary>
    /// The name and country contain accents, a space, an ampersand and an apostrophe, so faulty
    /// form encoding would show. The values 12 and 15 differ so that exp and maxExp cannot be
    /// swapped unnoticed.
    /// </summary>
    private static UserProfile Player(string? pushToken, string loginType = "APPLE", string emailId = "apple-7") => new()
    {
        userId = "u-1",
        firstName = "Zoë & Co",
        country = "Côte d'Ivoire",
        pushDeviceToken = pushToken,
        installDt = "2026-03-04 05:06:07",
        exp = 12,
        maxExp = 15,
        loginType = loginType,
        emailId = emailId,
    };

    /// <summary>
    /// Without a profile, userId, country and pushDeviceToken are sent as NA, while firstName,
    /// createdAt, exp and maxExp are left out. A profile's installDt travels as createdAt, and a
    /// missing push token as the text "null". A social sign-in overrides the profile's login: APPLE
    /// becomes FB, and emailId is sent empty and moves behind facebookId.
    /// </summary>
    public static TheoryData<string, RequestIdentity, string[]> Cases => new()
    {
        {
            "no profile, signed out",
            new RequestIdentity(null, 267, "android", SignedOutSocialSession.Instance),
            [
                "data={\"a\":1}", "apiSubType=GetConfigs", "userId=NA", "country=NA", "pushDeviceToken=NA",
                "appVersion=267", "os=android", "loginType=NA", "emailId=NA", "fbAccessToken=", "facebookId=", "appId=pell",
            ]
        },
        {
            "profile, signed out",
            new RequestIdentity(Player("tok-push"), 267, "android", SignedOutSocialSession.Instance),
            [
                "data={\"a\":1}", "apiSubType=GetConfigs", "userId=u-1", "firstName=Zoë & Co", "country=Côte d'Ivoire",
                "pushDeviceToken=tok-push", "createdAt=2026-03-04 05:06:07", "exp=12", "maxExp=15",
                "appVersion=267", "os=android", "loginType=APPLE", "emailId=apple-7", "fbAccessToken=", "facebookId=", "appId=pell",
            ]
        },
        {
            "profile without a push token",
            new RequestIdentity(Player(null, "NA", "NA"), 1123, "android", SignedOutSocialSession.Instance),
            [
                "data={\"a\":1}", "apiSubType=GetConfigs", "userId=u-1", "firstName=Zoë & Co", "country=Côte d'Ivoire",
                "pushDeviceToken=null", "createdAt=2026-03-04 05:06:07", "exp=12", "maxExp=15",
                "appVersion=1123", "os=android", "loginType=NA", "emailId=NA", "fbAccessToken=", "facebookId=", "appId=pell",
            ]
        },
        {
            "profile, signed in to the social network",
            new RequestIdentity(Player("tok-push"), 267, "android", new FakeSocialSession("fb+token=/x", "fb-42")),
            [
                "data={\"a\":1}", "apiSubType=GetConfigs", "userId=u-1", "firstName=Zoë & Co", "country=Côte d'Ivoire",
                "pushDeviceToken=tok-push", "createdAt=2026-03-04 05:06:07", "exp=12", "maxExp=15",
                "appVersion=267", "os=android", "loginType=FB", "fbAccessToken=fb+token=/x", "facebookId=fb-42", "emailId=", "appId=pell",
            ]
        },
        {
            "no profile, signed in to the social network",
            new RequestIdentity(null, 267, "android", new FakeSocialSession("t", "fb-1")),
            [
                "data={\"a\":1}", "apiSubType=GetConfigs", "userId=NA", "country=NA", "pushDeviceToken=NA",
                "appVersion=267", "os=android", "loginType=FB", "fbAccessToken=t", "facebookId=fb-1", "emailId=", "appId=pell",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_backend_receives_the_identity_fields_in_order(string because, RequestIdentity who, string[] expected)
    {
        await using var backend = BackendHarness.Start();
        // The identity must be in place before the call, since the form is filled from it.
        backend.Identity = who;

        await backend.CallAsync(Constants.GetConfigs, "configMgr", "GetConfigs", "{\"a\":1}");

        var request = Assert.Single(backend.Server.Received);
        Assert.Equal("POST", request.Method);
        // The second argument of the call becomes the last part of the path, and the third is sent
        // as apiSubType.
        Assert.Equal("/api/configMgr", request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        // Comparing whole sequences makes a missing, extra, repeated or misplaced field fail. The
        // values are already decoded, so a token such as fb+token=/x must come back exactly as it
        // was given.
        Assert.True(expected.SequenceEqual(request.Form.Select(f => f.Key + "=" + f.Value)),
            because + ": " + string.Join(" | ", request.Form.Select(f => f.Key + "=" + f.Value)));
    }

    [Fact]
    public async Task A_call_without_a_body_sends_data_as_the_empty_text()
    {
        await using var backend = BackendHarness.Start();

        await backend.CallAsync(Constants.GetUserProfileByFBId, "userProfileMgr", "GetUserProfileByFBId", body: null);

        var form = Assert.Single(backend.Server.Received).Form;
        // The data field is still sent, and still first, when there is no body.
        Assert.Equal(new KeyValuePair<string, string>("data", ""), form[0]);
    }

    [Fact]
    public async Task A_body_with_line_breaks_and_reserved_characters_arrives_unchanged()
    {
        await using var backend = BackendHarness.Start();
        // In a form, a bare & would end the field and a bare + would be read as a space, so this
        // body survives only if it is encoded properly.
        var body = "{\n  \"name\": \"a&b=c+d%e ü\",\n  \"n\": 1\n}";

        await backend.CallAsync(Constants.SaveUserProfile, "userProfileMgr", "SaveUserProfile", body);

        Assert.Equal(body, Assert.Single(backend.Server.Received).Field("data"));
    }
}
