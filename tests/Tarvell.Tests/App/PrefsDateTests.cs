/*
 * Checks how SetDate and GetDate keep a DateTime as number text in the prefs and what a reader
 * gets when that text is missing or damaged. The number carries the ticks in its low 62 bits and
 * the kind in the top two, so a local time comes back as local. A last test guards the key texts
 * themselves, because two keys with one text would overwrite each other.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.App;

[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class PrefsDateTests
{
    [Fact]
    public void ALocalTimeIsStoredAsItsUniversalInstantWithTheTopBitSet()
    {
        var prefs = new FakePrefs();
        var when = new DateTime(2026, 7, 1, 21, 30, 15, 250, DateTimeKind.Local);
        prefs.SetDate(PrefsKeys.LastPopUpDt, when);

        long stored = long.Parse(prefs.GetString(PrefsKeys.LastPopUpDt));
        // A set top bit makes the long negative; the mask below removes both kind bits and leaves
        // the universal ticks.
        Assert.True(stored < 0);
        // The instant, not the wall time: a change of time zone reads back the same moment.
        Assert.Equal(when.ToUniversalTime().Ticks, stored & 0x3FFFFFFFFFFFFFFF);
        var back = prefs.GetDate(PrefsKeys.LastPopUpDt, DateTime.MinValue);
        Assert.Equal(when, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Fact]
    public void AnUnspecifiedDateKeepsItsPlainTicks()
    {
        var prefs = new FakePrefs();
        var parsed = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Unspecified);
        prefs.SetDate(PrefsKeys.ServerDateTime, parsed);

        Assert.Equal(parsed.Ticks.ToString(), prefs.GetString(PrefsKeys.ServerDateTime));
        Assert.Equal(parsed, prefs.GetDate(PrefsKeys.ServerDateTime, DateTime.MinValue));
    }

    /// <summary>
    /// The last row does parse as a long, but its low 62 bits exceed the ticks of
    /// DateTime.MaxValue, so parsing alone is not enough of a check.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-01-01 00:00:00")]
    [InlineData("12.5")]
    [InlineData("9223372036854775807")]
    public void AStoredTextThatIsNotADateCountsAsMissingAndIsReportedOnce(string stored)
    {
        var prefs = new FakePrefs();
        prefs.SetString(PrefsKeys.LastPopUpDt, stored);
        var fallback = new DateTime(2026, 5, 5, 8, 0, 0, DateTimeKind.Local);
        var log = new List<string>();
        GameLog.Sink = log.Add;
        try
        {
            // The first read logs and removes the key; the second finds no key, returns the
            // fallback and logs nothing.
            Assert.Equal(fallback, prefs.GetDate(PrefsKeys.LastPopUpDt, fallback));
            Assert.Equal(fallback, prefs.GetDate(PrefsKeys.LastPopUpDt, fallback));
        }
        finally
        {
            // The sink is static, so it must be put back even when an assertion throws.
            GameLog.Sink = line => Console.Error.WriteLine(line);
        }

        Assert.False(prefs.HasKey(PrefsKeys.LastPopUpDt));
        Assert.Single(log, l => l.Contains("unreadable date '" + PrefsKeys.LastPopUpDt + "'"));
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
        // IsLiteral picks the const fields, so a new key is covered without touching this test.
        var texts = typeof(PrefsKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());
        Assert.All(PrefsKeys.KeptOnSocialLogout, k => Assert.Contains(k, texts));
    }
}
