using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Tarvell.Data;

/// <summary>
/// The one JSON configuration of the game. Invariant culture everywhere; strings that look like
/// dates stay strings until a typed member asks for a date; a missing key leaves the member at its
/// default.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        DateFormatString = DateText.DateTimeFormat,
        DateParseHandling = DateParseHandling.None,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        Formatting = Formatting.None,
        MaxDepth = 64,
        ContractResolver = ReflectedMembersResolver.Instance,
    };

    public static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>Reads <paramref name="text"/> as <typeparamref name="T"/>; false (never an exception) when it is not one.</summary>
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            value = JsonConvert.DeserializeObject<T>(text, Settings);
            return value is not null;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (FormatException)
        {
            return false;
        }
        catch (InvalidCastException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>The value, or null when the text is not a <typeparamref name="T"/>.</summary>
    public static T? DeserializeOrNull<T>(string? text) where T : class =>
        TryDeserialize<T>(text, out var v) ? v : null;

    /// <summary>Parses any JSON value (object, array, string, number...) with the game's settings.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out JToken? token)
    {
        token = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                Culture = CultureInfo.InvariantCulture,
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = 64,
            };
            token = JToken.ReadFrom(reader);
            // Trailing garbage after the value means the text is not JSON.
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                token = null;
                return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// A value's plain text: a string's content, a number in invariant decimal form, a truth value
    /// as "True" / "False", an object or array as compact JSON, null or missing as "".
    /// </summary>
    public static string ValueText(JToken? token) => token switch
    {
        null => "",
        JValue { Type: JTokenType.Null or JTokenType.Undefined } => "",
        JValue { Type: JTokenType.String } v => (string)v!,
        JValue { Type: JTokenType.Boolean } v => (bool)v ? "True" : "False",
        JValue { Type: JTokenType.Float } v => FloatText(v),
        JValue { Value: DateTime d } => DateText.Format(d),
        JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
        _ => token.ToString(Formatting.None),
    };

    private static string FloatText(JValue v) => v.Value switch
    {
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        var o => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "",
    };
}

/// <summary>
/// The default contract, with members read and written by reflection instead of through a delegate
/// compiled per member: the game's JSON types are few and mostly read once, and compiling their
/// members (a few hundred expression trees at start-up) held more memory than it ever saved in time.
/// </summary>
public sealed class ReflectedMembersResolver : DefaultContractResolver
{
    public static readonly ReflectedMembersResolver Instance = new();

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);
}
