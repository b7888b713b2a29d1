using System.Numerics;
using SQLite;
using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>The player's record: one database row, one backend message, and <c>Globals.userProfile</c>.</summary>
[Table("UserProfile")]
public class UserProfile : BaseProfile
{
    public string? loginType { get; set; }
    public int userLevel { get; set; }
    public int isAddFree { get; set; }
    public int hideMe { get; set; }
    public int adConsent { get; set; }
    public int stars { get; set; }
    public int bnr { get; set; }
    public int ints { get; set; }
    public int rv { get; set; }
    public string? network { get; set; }
    public string? campaign { get; set; }
    public string? siteId { get; set; }
    public string? abTest { get; set; }
    public string? abTestId { get; set; }
    public string? adRev { get; set; }
    public string? iapRev { get; set; }
    public int exp { get; set; }
    public int maxExp { get; set; }
    public int hammer { get; set; }
    public int swap { get; set; }
    public int undo { get; set; }
    public int du { get; set; }
    public int bomb { get; set; }
    public int x2 { get; set; }
    public int missile { get; set; }
    public int installVersion { get; set; }
    public string? installDt { get; set; }
    public string? afId { get; set; }
    public string? avatar { get; set; }

    /// <summary>Width of a stored score text: the score formatter pads to this many digits.</summary>
    public const int ScoreDigits = 128;

    /// <summary>
    /// Fills every field of a brand-new local player. The device identity comes from (and, the
    /// first time, is made in) <paramref name="prefs"/>; the guest name from <paramref name="clock"/>.
    /// </summary>
    public void populateDefaultValues(IPreferences prefs, IClock? clock = null)
    {
        clock ??= SystemClock.Instance;
        userId = Guid.NewGuid().ToString();
        emailId = LoginTypes.Non;
        firstName = "Guest " + UnixTime.Seconds(clock.UtcNow).ToString(System.Globalization.CultureInfo.InvariantCulture);

        isAddFree = Status.NO;
        country = "UnKnown";
        appVersion = Globals.AppVersionNumeric;
        isIAPUser = Status.NO;
        currentOS = Globals.os;
        deviceUID = DeviceIdentity.Get(prefs);

        userLevel = 1;
        hideMe = Status.NO;
        adConsent = Status.YES;
        stars = 300;
        bnr = 0;
        ints = 0;
        rv = 0;

        score = ScoreText(2);
        maxScore = ScoreText(2);
        totScore = ScoreText(2);

        drCount = 0;
        lastDRAvailedID = 20010101;
        lastDRAvailedDT = DateText.DefaultDateTime;
        adFreeSubType = 0;
        adFreeExpiryDt = DateText.DefaultDay;

        savedGame = "";
        blocks = "";
        network = "";
        campaign = "";
        siteId = "";
        afId = "";
        loginType = LoginTypes.Non;
        abTest = "default";
        abTestId = "default";
        adRev = "0.0";
        iapRev = "0";

        exp = 1;
        maxExp = 1;
        hammer = 0;
        swap = 0;
        undo = 0;
        du = 0;
        bomb = 0;
        x2 = 0;
        missile = 0;
        installDt = DateText.DefaultDay;
        installVersion = Globals.AppVersionNumeric;
        avatar = "0";
    }

    /// <summary>A score as stored: decimal digits left-padded with "0" to 128 characters.</summary>
    public static string ScoreText(BigInteger value) =>
        value.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(ScoreDigits, '0');
}
