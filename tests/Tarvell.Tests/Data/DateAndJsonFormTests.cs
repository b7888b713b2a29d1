/*
 * Pins the text forms that dates, numbers and JSON values take when stored or sent, so that the
 * machine's language cannot change them. The culture theories open a CultureScope for the case's
 * culture, then format and parse through DateText, Json or PreferenceDate and compare with fixed
 * strings. The remaining tests cover strings that look like dates, the two date forms accepted for
 * gifts, and malformed preference dates. The class belongs to the CultureSensitive collection,
 * declared at the end, which keeps it from running in parallel with other tests.
 */
using Newtonsoft.Json.Linq;
using Tarvell.Data;

namespace Tarvell.Tests.Data;

[Collection(CultureSensitive.Name)]
public class DateAndJsonFormTests
{
    /// <summary>
    /// Each culture breaks careless formatting in its own way: de-DE writes 1.5 as 1,5, tr-TR
    /// changes the casing of i, and ar-SA, fa-IR and th-TH default to non-Gregorian calendars.
    /// Under th-TH the year 2026 would print as 2569.
    /// </summary>
    public static readonly TheoryData<string> Cultures = new() { "de-DE", "tr-TR", "ar-SA", "fa-IR", "th-TH" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Date_texts_are_the_same_under_any_culture(string culture)
    {
        using var _ = new CultureScope(culture);
        var when = new DateTime(2026, 12, 27, 9, 5, 7);

        Assert.Equal("2026-12-27 09:05:07", DateText.Format(when));
        Assert.Equal("2026-12-27", DateText.FormatDay(when));
        Assert.True(DateText.TryParse("2026-12-27 09:05:07", out var back));
        Assert.Equal(when, back);
        Assert.True(DateText.TryParse(DateText.DefaultDateTime, out var dflt));
        Assert.Equal(new DateTime(2001, 1, 1), dflt);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Tag_texts_are_invariant_under_any_culture(string culture)
    {
        using var _ = new CultureScope(culture);
        // The value of g, 12345678901, exceeds the int maximum of 2147483647, so it shows that
        // whole numbers are not squeezed into 32 bits.
        Assert.True(Json.TryParse("""{"a": 1.5, "b": true, "c": false, "d": "İi", "e": [1, 2.25], "f": null, "g": 12345678901}""", out var token));
        var obj = (JObject)token;

        Assert.Equal("1.5", Json.ValueText(obj["a"]));
        // Booleans come out capitalised as .NET writes them, not as JSON's true and false. Code
        // that compares these texts depends on the capital letter.
        Assert.Equal("True", Json.ValueText(obj["b"]));
        Assert.Equal("False", Json.ValueText(obj["c"]));
        Assert.Equal("İi", Json.ValueText(obj["d"]));
        Assert.Equal("[1,2.25]", Json.ValueText(obj["e"]));
        Assert.Equal("", Json.ValueText(obj["f"]));
        // The indexer returns null for a key that is absent, so ValueText must accept null and
        // give the same empty text as for a JSON null.
        Assert.Equal("", Json.ValueText(obj["missing"]));
        Assert.Equal("12345678901", Json.ValueText(obj["g"]));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Records_write_dates_and_numbers_in_the_game_form(string culture)
    {
        using var _ = new CultureScope(culture);
        var session = new UserSession { sDt = new DateTime(2026, 1, 2, 3, 4, 5), time = 16.5, adRev = "0.0" };
        var obj = JObject.Parse(Json.Serialize(session));

        Assert.Equal("2026-01-02 03:04:05", (string?)obj["sDt"]);
        Assert.Equal("16.5", obj["time"]!.ToString(Newtonsoft.Json.Formatting.None));

        Assert.True(Json.TryDeserialize<UserSession>(obj.ToString(), out var back));
        Assert.Equal(session.sDt, back.sDt);
        Assert.Equal(16.5, back.time);
    }

    [Fact]
    public void Date_like_tag_strings_stay_as_sent()
    {
        // Json.NET by default turns ISO strings such as tag2 into date tokens, which would then
        // print in another form. Both tags must come back character for character.
        Assert.True(Json.TryParse("""{"tag1": "2026-01-02 03:04:05", "tag2": "2026-01-02T03:04:05Z"}""", out var token));
        Assert.Equal("2026-01-02 03:04:05", Json.ValueText(token["tag1"]));
        Assert.Equal("2026-01-02T03:04:05Z", Json.ValueText(token["tag2"]));
    }

    [Fact]
    public void Gift_dates_from_the_backend_read_in_either_form()
    {
        Assert.True(Json.TryDeserialize<UserGift>("""{"_id":"g1","createdAt":"2026-01-02 03:04:05","updatedAt":"2026-01-02T03:04:05","qty":5}""", out var gift));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), gift.createdAt);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), gift.updatedAt);
        Assert.Equal(5, gift.qty);
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Preference_dates_round_trip_with_their_kind(DateTimeKind kind)
    {
        using var _ = new CultureScope("ar-SA");
        var when = DateTime.SpecifyKind(new DateTime(2026, 12, 27, 10, 0, 0), kind);
        var text = PreferenceDate.ToText(when);

        Assert.Matches("^-?[0-9]+$", text);
        // ToBinary packs the kind into the top two bits beside the ticks. A local time sets the
        // highest bit, which is why its text starts with a minus sign.
        Assert.Equal(when.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.True(PreferenceDate.TryParse(text, out var back));
        Assert.Equal(when, back);
        // DateTime equality compares ticks only, so the kind needs its own check.
        Assert.Equal(kind, back.Kind);
        if (kind == DateTimeKind.Local)
            Assert.StartsWith("-", text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("1.5")]
    [InlineData("9223372036854775807")]
    public void Bad_preference_dates_are_reported(string text)
    {
        // The last case is the largest long: it parses as a number but its ticks lie outside the
        // range of DateTime, so checking the digits alone is not enough. TryParse answers false
        // where Parse throws FormatException.
        Assert.False(PreferenceDate.TryParse(text, out _));
        Assert.Throws<FormatException>(() => PreferenceDate.Parse(text));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CultureSensitive
{
    public const string Name = "Culture-sensitive";
}
