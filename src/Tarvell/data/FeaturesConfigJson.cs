using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.Data;

/// <summary>
/// A configuration row as the backend sends it: the tags may be any JSON value, and become texts
/// only when the row is stored (<see cref="ToFeaturesConfig"/>).
/// </summary>
public class FeaturesConfigJson
{
    public int type { get; set; }
    public string? title { get; set; }
    public int status { get; set; }
    public JToken? tag1 { get; set; }
    public JToken? tag2 { get; set; }
    public JToken? tag3 { get; set; }
    public JToken? tag4 { get; set; }
    public JToken? tag5 { get; set; }
    public DateTime dt { get; set; }
    public int isDel { get; set; }
    public string? updatedAt { get; set; }
    public string? createdAt { get; set; }
    public long ts { get; set; }
    public DateTime actDt { get; set; }
    public int minVersion { get; set; }
    public string? os { get; set; }

    /// <summary>The row to store: every field copied, each tag turned into its text (<see cref="TagText"/>).</summary>
    public FeaturesConfig ToFeaturesConfig() => new()
    {
        type = type,
        title = title,
        status = status,
        tag1 = TagText(tag1),
        tag2 = TagText(tag2),
        tag3 = TagText(tag3),
        tag4 = TagText(tag4),
        tag5 = TagText(tag5),
        dt = dt,
        isDel = isDel,
        updatedAt = updatedAt,
        createdAt = createdAt,
        ts = ts,
        actDt = actDt,
        minVersion = minVersion,
        os = os,
    };

    /// <summary>
    /// A tag's stored text. Strings give their content, numbers their decimal text, booleans "True" or
    /// "False", null or absent "". When that text looks like a JSON object or array, the tag keeps the
    /// value's compact JSON instead, so a string whose content merely looks like JSON stays a quoted
    /// JSON string and readers that parse the tag get that string back.
    /// </summary>
    public static string TagText(JToken? value)
    {
        var text = Json.ValueText(value);
        return LooksLikeJson(text) ? value!.ToString(Formatting.None) : text;
    }

    private static bool LooksLikeJson(string text)
    {
        var t = text.Trim();
        return (t.StartsWith('{') && t.EndsWith('}')) || (t.StartsWith('[') && t.EndsWith(']'));
    }
}
