/*
 * Builds the form fields of a backend call as an ordered list of key and value pairs, and can turn
 * such a list into text for the log. Build makes two independent choices: whether RequestIdentity
 * holds a profile, and whether its social session is signed in. A guest can therefore still send
 * social credentials.
 */
using System.Globalization;

namespace Tarvell.Data.Backend;

/// <summary>The form fields of an API call, in the order the backend reads them.</summary>
public static class RequestForm
{
    public const string AppId = "pell";
    private const string NotAvailable = "NA";

    public static List<KeyValuePair<string, string>> Build(string? body, string apiSubType, RequestIdentity who)
    {
        var form = new List<KeyValuePair<string, string>>();
        // A null value goes out as an empty string, so the key is still present.
        void Add(string key, string? value) => form.Add(new(key, value ?? ""));

        Add("data", body ?? "");
        Add("apiSubType", apiSubType);

        var profile = who.Profile;
        if (profile is not null)
        {
            Add("userId", profile.userId);
            Add("firstName", profile.firstName);
            Add("country", profile.country);
            // An empty token is sent as the word "null", while a missing profile sends "NA".
            Add("pushDeviceToken", string.IsNullOrEmpty(profile.pushDeviceToken) ? "null" : profile.pushDeviceToken);
            Add("createdAt", profile.installDt);
            Add("exp", profile.exp.ToString(CultureInfo.InvariantCulture));
            Add("maxExp", profile.maxExp.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // This branch leaves out firstName, createdAt, exp and maxExp altogether.
            Add("userId", NotAvailable);
            Add("country", NotAvailable);
            Add("pushDeviceToken", NotAvailable);
        }

        Add("appVersion", who.AppVersionNumeric.ToString(CultureInfo.InvariantCulture));
        Add("os", who.Os);

        // A live session outranks the profile: a stored loginType of "GOOGLE" still goes out as
        // "FB".
        if (who.Social.IsLoggedIn)
        {
            Add("loginType", LoginTypes.Facebook);
            Add("fbAccessToken", who.Social.AccessToken);
            Add("facebookId", who.Social.UserId);
            Add("emailId", "");
        }
        else
        {
            // Without a profile there is no sign-in kind to report: a guest's values stand in.
            Add("loginType", profile?.loginType ?? LoginTypes.Non);
            // Only null becomes "NA"; an empty emailId stays empty.
            Add("emailId", profile?.emailId ?? NotAvailable);
            Add("fbAccessToken", "");
            Add("facebookId", "");
        }

        Add("appId", AppId);
        return form;
    }

    /// <summary>The whole form as text, tokens included: for developer logging only.</summary>
    public static string Describe(IEnumerable<KeyValuePair<string, string>> form) =>
        string.Join("&", form.Select(f => f.Key + "=" + f.Value));
}
