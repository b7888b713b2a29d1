using Tarvell.App;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

public class PrefsDateTests
{
    [Fact]
    public void ALocalTimeIsStoredAsANegativeNumberAndReadBackAsTheSameLocalTime()
    {
        var when = new DateTime(2026, 7, 1, 21, 30, 15, 250, DateTimeKind.Local);
        var text = PrefsDate.Encode(when);

        Assert.StartsWith("-", text);
        Assert.Equal(when.ToBinary().ToString(), text);
        var back = PrefsDate.Decode(text);
        Assert.Equal(when, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void AnUnspecifiedDateKeepsItsPlainTicks()
    {
        var parsed = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Unspecified);
        var text = PrefsDate.Encode(parsed);

        Assert.Equal(parsed.Ticks.ToString(), text);
        Assert.Equal(parsed, PrefsDate.Decode(text));
    }

    [Fact]
    public void ALocalDateReadInAnotherTimeZoneIsTheSameInstant()
    {
        var berlin = TimeZoneInfo.CreateCustomTimeZone("test+1", TimeSpan.FromHours(1), "test+1", "test+1");
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("test+9", TimeSpan.FromHours(9), "test+9", "test+9");
        var instant = new DateTime(2026, 2, 1, 10, 0, 0, DateTimeKind.Utc);
        var text = PrefsDate.Encode(instant.ToLocalTime());

        var inBerlin = PrefsDate.Decode(text, berlin);
        var inTokyo = PrefsDate.Decode(text, tokyo);

        Assert.Equal(new DateTime(2026, 2, 1, 11, 0, 0), inBerlin, TimeSpan.Zero);
        Assert.Equal(new DateTime(2026, 2, 1, 19, 0, 0), inTokyo, TimeSpan.Zero);
        Assert.Equal(DateTimeKind.Local, inTokyo.Kind);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-01-01 00:00:00")]
    [InlineData("12.5")]
    public void AStoredTextThatIsNotADateNumberFailsTheRead(string stored)
    {
        var prefs = new FakePrefs();
        prefs.SetString(PrefsKeys.LastPopUpDt, stored);

        Assert.Throws<FormatException>(() => prefs.GetDate(PrefsKeys.LastPopUpDt, DateTime.Now));
    }

    [Fact]
    public void AMissingDateReadsAsTheReadersDefault()
    {
        var prefs = new FakePrefs();
        var threeDaysAgo = new DateTime(2026, 5, 5, 8, 0, 0, DateTimeKind.Local);

        Assert.Equal(threeDaysAgo, prefs.GetDate(PrefsKeys.LastAppOpenDate, threeDaysAgo));

        var now = threeDaysAgo.AddDays(3);
        prefs.SetDate(PrefsKeys.LastAppOpenDate, now);
        Assert.Equal(now, prefs.GetDate(PrefsKeys.LastAppOpenDate, threeDaysAgo));
    }

    [Fact]
    public void NoTwoKeysShareAText()
    {
        var texts = typeof(PrefsKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());
        Assert.All(PrefsKeys.KeptOnSocialLogout, k => Assert.Contains(k, texts));
    }
}
