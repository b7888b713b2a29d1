using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.Data.Backend;

/// <summary>The envelope of every backend reply.</summary>
public sealed class KorvoResponse
{
    /// <summary>100 when the server handled the call; anything else is a refusal.</summary>
    public int status { get; set; }
    public string? statusMsg { get; set; }
    public int errorCode { get; set; }
    public string? errorMsg { get; set; }
    public int http_status { get; set; }

    /// <summary>The payload; null when the key is absent, a JSON null token when the server sent null.</summary>
    [JsonIgnore]
    public JToken? data { get; set; }

    public bool IsSuccess => status == Constants.Success;

    /// <summary>
    /// Reads a reply body. An empty body (or a bare JSON null) gives no envelope: null. A body that is
    /// not JSON, or JSON that is not an envelope object, throws <see cref="FormatException"/>.
    /// </summary>
    public static KorvoResponse? Read(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
            return null;
        if (!Json.TryParse(body, out var token))
            throw new FormatException("reply is not JSON");
        if (token.Type == JTokenType.Null)
            return null;
        if (token is not JObject envelope)
            throw new FormatException($"reply is JSON {token.Type}, not an envelope");
        try
        {
            var response = envelope.ToObject<KorvoResponse>(Json.Serializer)!;
            response.data = envelope.TryGetValue("data", out var data) ? data : null;
            return response;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or OverflowException)
        {
            throw new FormatException("reply envelope has the wrong shape: " + e.Message, e);
        }
    }
}
