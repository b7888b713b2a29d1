using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Server;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// One API call as the game sends it: POST to the API base plus a manager path, with the form
/// fields "data" (JSON), "apiSubType" and the caller's identity fields.
/// </summary>
public sealed class BackendCall
{
    private readonly IReadOnlyList<KeyValuePair<string, string>> _form;

    public BackendCall(string manager, RecordedRequest request)
    {
        Manager = manager;
        _form = request.Form;
        SubType = Field("apiSubType") ?? "";
        Data = ParseData(Field("data"));
    }

    public string Manager { get; }
    public string SubType { get; }

    /// <summary>The "data" field as JSON; null when it is empty or not JSON.</summary>
    public JToken? Data { get; }

    /// <summary>The caller's player id (a guest's GUID or an adopted server profile's id); "" when none.</summary>
    public string UserId => Identity("userId");
    public string FirstName => Field("firstName") ?? "";
    public string Country => Field("country") ?? "";
    public string LoginType => Field("loginType") ?? "";
    public int MaxExp => int.TryParse(Field("maxExp"), out var exp) ? exp : 0;

    /// <summary>The social token the caller presents; only the world can say whose it is.</summary>
    public string AccessToken => Field("fbAccessToken") ?? "";

    public string? Field(string name)
    {
        foreach (var (key, value) in _form)
            if (key == name) return value;
        return null;
    }

    /// <summary>A member of the data object as text, or null.</summary>
    public string? DataText(string name) => Data is JObject data && data[name] is JValue { Value: not null } value ? value.ToString(Formatting.None).Trim('"') : null;

    public int? DataInt(string name) => Data is JObject data && data[name] is JValue value && int.TryParse(value.ToString(Formatting.None).Trim('"'), out var n) ? n : null;

    private string Identity(string name)
    {
        var value = Field(name) ?? "";
        return value == "NA" ? "" : value;
    }

    private static JToken? ParseData(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JToken.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>What a route answers: an envelope with data, or a refusal with its reason.</summary>
public sealed record Answer(int Status, JToken? Data, string Note = "")
{
    public static Answer Ok(JToken? data, string note = "") => new(100, data ?? JValue.CreateNull(), note);

    /// <summary>The call's fields are missing or out of range.</summary>
    public static Answer Refused(string why) => new(400, null, why);

    /// <summary>The caller may not act for the account the call names.</summary>
    public static Answer Forbidden(string why) => new(403, null, why);

    public bool IsSuccess => Status == 100;
}
