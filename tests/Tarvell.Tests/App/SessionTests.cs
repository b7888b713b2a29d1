/*
 * Tests the play session and the player profile: when a session is closed and sent, when a profile
 * save also uploads, and what a game's end or a privacy choice sets off. A session opens with
 * `userSessionStarts`, lives in `Globals.userSession` and is closed by `syncUserSession`, which
 * may send it. Profile saves go to the local database first, and an upload then has to pass a time
 * gate kept in the preferences. The tests move the harness clock and count the calls the backend
 * recorded.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.App;

[Collection(GlobalState.Name)]
public class SessionTests
{
    private readonly AppHarness _h = new();

    public SessionTests()
    {
        // Closed sessions are sent only while this row is present and active, so it is set up for
        // the whole class. Tests about its absence or another status replace or remove it.
        _h.Db.Put(FeaturesTypes.UserSession, status: 100, tag1: "1", actDt: AppHarness.Start.AddDays(-1));
    }

    private List<SentSession> Sessions => _h.Backend.Of(Constants.saveUserSession).Select(c => new SentSession(c.Body!, c.At)).ToList();
    private int ProfileUploads => _h.Backend.Of(Constants.SaveUserProfile).Count;

    public sealed record SentSession(string Body, DateTime At)
    {
        public JObject Json => JObject.Parse(Body);
    }

    private void PlaySession(double seconds, bool fromBG = false)
    {
        _h.App.userSessionStarts();
        _h.Advance(seconds);
        _h.App.syncUserSession(fromBG);
    }

    /// <summary>
    /// The length is rounded first, halves going to the even neighbour: 14.5 becomes 14, while 15.5
    /// and 16.5 both become 16. The rule for sending then looks at the rounded value, so 15.4
    /// becomes 15 and is held back, and 0.5 becomes 0 and is sent.
    /// </summary>
    [Theory]
    [InlineData(0.4, true, 0)]
    [InlineData(0.5, true, 0)]
    [InlineData(1.0, false, 1)]
    [InlineData(14.5, false, 14)]
    [InlineData(15.4, false, 15)]
    [InlineData(15.5, true, 16)]
    [InlineData(16.5, true, 16)]
    [InlineData(600, true, 600)]
    public void AClosedSessionIsRoundedHalvesToEvenAndSentWhenZeroOrLongerThan15s(double seconds, bool sent, double rounded)
    {
        PlaySession(seconds);

        Assert.Equal(rounded, Globals.userSession.time);
        Assert.Equal(sent ? 1 : 0, Sessions.Count);
        if (sent)
            Assert.Equal(rounded, (double)Sessions[0].Json["time"]!);
    }

    [Fact]
    public void TheSessionBodyCarriesItsTimesOfDayLast()
    {
        _h.App.userSessionStarts();
        Globals.userSession.level = 2;
        Globals.userSession.playTime = 95;
        // Started at 09:00:00, the session ends 125 seconds later at 09:02:05. The body carries
        // only these times of day, without a date, and gives the ad revenue as text.
        _h.Advance(125);
        _h.App.syncUserSession(false);

        var body = Sessions.Single().Json;
        var names = body.Properties().Select(p => p.Name).ToList();
        Assert.Equal(["sDt", "eDt"], names.TakeLast(2));
        Assert.Equal("09:00:00", (string)body["sDt"]!);
        Assert.Equal("09:02:05", (string)body["eDt"]!);
        Assert.Equal((2, 95, "0.0"), ((int)body["level"]!, (int)body["playTime"]!, (string)body["adRev"]!));
        var call = _h.Backend.Of(Constants.saveUserSession).Single();
        Assert.Equal(("analyticsMgr", "saveUserSession"), (call.ManagerPath, call.SubType));
    }

    [Fact]
    public void TheBlankSessionOfTheProcessStartIsClosedAtOnceWithLengthZeroAndSent()
    {
        // No session was opened here. Closing the blank one gives it the current time as its
        // start, so its length is 0, and a length of 0 is sent.
        _h.App.syncUserSession(false);

        Assert.Equal(0, (double)Sessions.Single().Json["time"]!);
        Assert.Equal(AppHarness.Start, Globals.userSession.sDt);
    }

    /// <summary>
    /// The profile goes up only when the session lasted more than 180 seconds, so 180 itself is not
    /// enough. The session is sent in all four cases because each is longer than 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(200, 1)]
    [InlineData(181, 1)]
    [InlineData(180, 0)]
    [InlineData(100, 0)]
    public void GoingToTheBackgroundAfterALongSessionAlsoUploadsTheProfile(double seconds, int profileUploads)
    {
        PlaySession(seconds, fromBG: true);

        Assert.Single(Sessions);
        Assert.Equal(profileUploads, ProfileUploads);
    }

    [Fact]
    public void WithRow600OffSessionsAreNeverSentButTheBackgroundProfileUploadStillHappens()
    {
        _h.Db.Put(FeaturesTypes.UserSession, status: 0, tag1: "1");

        PlaySession(200, fromBG: true);
        // This one rounds to 0, a length that would be sent if the row were on. It is also closed
        // without going to the background, so the upload count stays at 1.
        PlaySession(0.2);

        Assert.Empty(Sessions);
        Assert.Equal(1, ProfileUploads);
    }

    [Fact]
    public void TwoForcedSavesTenSecondsApartUploadOnceAndASave31sAfterTheFirstUploadsAgain()
    {
        // Forcing a save skips the row 201 throttle but not the 30 second gate. The second save,
        // 10 seconds later, is therefore only written locally, and the third, 31 seconds after the
        // first upload, goes out again.
        _h.App.updateUserProfile(_h.Profile, true);
        _h.Advance(10);
        _h.App.updateUserProfile(_h.Profile, true);
        Assert.Equal(1, ProfileUploads);
        Assert.Equal(2 + 1, _h.Db.ProfileSaves); // the harness's first save, then both

        _h.Advance(21);
        _h.App.updateUserProfile(_h.Profile, true);
        Assert.Equal(2, ProfileUploads);
    }

    /// <summary>
    /// The gap must be more than 30 seconds: exactly 30 is refused and 30.5 passes.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(30.5, true)]
    public void TheProfileUploadGateIsThirtySecondsFromTheLastUpload(double secondsLater, bool uploads)
    {
        _h.App.updateUserProfileToCloud(false);
        _h.Advance(secondsLater);
        _h.App.updateUserProfileToCloud(false);

        Assert.Equal(uploads ? 2 : 1, ProfileUploads);
    }

    [Fact]
    public void AForcedUploadIgnoresTheGateAndStillRestartsIt()
    {
        _h.App.updateUserProfileToCloud(false);
        _h.Advance(5);
        _h.App.updateUserProfileToCloud(true);
        // The last try comes 34 seconds after the first upload but only 29 after the forced one.
        // It is refused because the forced upload wrote a new stamp; otherwise there would be
        // three uploads.
        _h.Advance(29);
        _h.App.updateUserProfileToCloud(false);

        Assert.Equal(2, ProfileUploads);
    }

    [Fact]
    public void AnUnforcedSaveUploadsOnlyWhenRow201Allows()
    {
        _h.App.updateUserProfile(_h.Profile, false);
        Assert.Equal(0, ProfileUploads);

        // Row 201 sets a gate of five minutes, and its hour-old stamp lets the first save through.
        // The next save, 60 seconds later, is past the 30 second gate but not this one. Another
        // 241 seconds make 301, just over the 300 needed. Before the row existed, an unforced save
        // did not upload at all.
        _h.Db.Put(FeaturesTypes.UpdateUserProfile, status: 100, tag1: "5", dt: AppHarness.Start.AddHours(-1));
        _h.App.updateUserProfile(_h.Profile, false);
        _h.Advance(60);
        _h.App.updateUserProfile(_h.Profile, false);
        Assert.Equal(1, ProfileUploads);

        _h.Advance(241);
        _h.App.updateUserProfile(_h.Profile, false);
        Assert.Equal(2, ProfileUploads);
    }

    [Fact]
    public void TheUploadSendsTheStoredRowWithTheRunningVersionAndNoTokenWhenSignedOut()
    {
        // The upload reads the profile from the database, so it sends the stored 300 and not this
        // value. Changes have to be saved before they can reach the backend.
        _h.Profile.stars = 999; // changed in memory, not saved
        _h.App.updateUserProfileToCloud(true);
        _h.Social.IsLoggedIn = true;
        _h.Social.AccessToken = "tok-123";
        _h.App.updateUserProfileToCloud(true);

        var calls = _h.Backend.Of(Constants.SaveUserProfile);
        var first = JObject.Parse(calls[0].Body!);
        Assert.Equal(("userProfileMgr", "SaveUserProfile"), (calls[0].ManagerPath, calls[0].SubType));
        Assert.Equal(300, (int)first["stars"]!);
        Assert.Equal("android", (string)first["currentOS"]!);
        Assert.Equal(Globals.AppVersionNumeric, (int)first["appVersion"]!);
        // When signed out, the field is still in the body, with a JSON null as its value.
        Assert.Equal(JTokenType.Null, first["fbAccessToken"]!.Type);
        Assert.Equal("tok-123", (string)JObject.Parse(calls[1].Body!)["fbAccessToken"]!);
    }

    [Fact]
    public void AnOfflineUploadStillStampsTheGate()
    {
        _h.App.updateUserProfileToCloud(false);

        Assert.Equal(AppHarness.Start, _h.Prefs.GetDate(PrefsKeys.LastProfileSyncDt, DateTime.MinValue));
    }

    [Fact]
    public void EverySaveKeepsOneLiveProfileObjectRefreshedInPlace()
    {
        var heldByAScreen = _h.Profile;
        Globals.ints = 2;
        heldByAScreen.stars = 450;

        _h.App.updateUserProfile(heldByAScreen, false);

        // Screens hold on to the profile object, so a save or a re-read must copy values into it.
        // Putting a new object in `Globals.userProfile` would leave them showing old data.
        Assert.Same(heldByAScreen, Globals.userProfile);
        Assert.Equal(2, heldByAScreen.ints); // the row's values, moved in by the save
        Assert.Equal(450, _h.Db.GetUserProfile()!.stars);

        _h.App.userSessionStarts(); // re-reads the profile
        Assert.Same(heldByAScreen, Globals.userProfile);
    }

    [Fact]
    public void SavingAnotherProfileObjectRefreshesTheLiveOneAndTheCallersCopy()
    {
        var live = _h.Profile;
        // This is a separate object read from the database. After the save, both it and the live
        // profile hold the new stars and the `Globals.rv` value that the save wrote into the row.
        var other = _h.Db.GetUserProfile()!;
        other.stars = 1200;
        Globals.rv = 1;

        _h.App.updateUserProfile(other, false);

        Assert.Same(live, Globals.userProfile);
        Assert.Equal((1200, 1), (live.stars, live.rv));
        Assert.Equal((1200, 1), (other.stars, other.rv));
    }

    [Fact]
    public void ANewSessionStartsBlankAndCountsTowardTheDiscountWindow()
    {
        _h.App.userSessionStarts();
        Assert.Equal(1, _h.Prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        // The counter goes from unset to 1 on the first start, and from 10 to 11 here, so a start
        // adds one to whatever is stored.
        _h.Prefs.SetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility, 10);
        _h.App.userSessionStarts();

        Assert.Equal(11, _h.Prefs.GetInt(PrefsKeys.SessionSinceLastIAPDiscAvailibility));
        Assert.Equal((AppHarness.Start, "0.0", "0.0", 0), (Globals.userSession.sDt, Globals.userSession.adRev, Globals.userSession.iapRev, Globals.userSession.level));
    }

    [Fact]
    public void DeletingTheSavedGameThenAGameOverUploadsResetsAndCounts()
    {
        _h.App.userSessionStarts();
        _h.Profile.exp = 14;
        _h.Profile.savedGame = "{\"board\":1}";
        _h.Advance(120);

        // Deleting comes first and already forces a save, and the game over forces another at the
        // same instant. Both are stored, but the 30 second gate lets only one upload out. The 95
        // passed in is the play time; the session's own length of 120 seconds comes from the
        // clock.
        _h.App.deleteSavedGame();
        _h.App.GameOver(95, false);

        var stored = _h.Db.GetUserProfile()!;
        // The score is stored as text filled up with zeros to 64 digits, so a reset score is 64
        // zeros and not "0". Experience starts again at 1.
        Assert.Equal((new string('0', 64), 1, ""), (stored.score, stored.exp, stored.savedGame));
        Assert.Equal(1, _h.Prefs.GetInt(PrefsKeys.NoOfLifes));
        Assert.Equal(1, ProfileUploads); // the second forced save came within 30 s
        Assert.Equal(1, _h.Db.MilestoneResets);
        var closed = Sessions.Single().Json;
        Assert.Equal((95, 1, 120.0), ((int)closed["playTime"]!, (int)closed["level"]!, (double)closed["time"]!));
        Assert.Equal(0, Globals.userSession.level); // a new session opened
        Assert.Equal(["Game_Over"], Globals.firebasePendingEvtList!);
        Assert.Equal(["Game_Over"], _h.Attribution.Names);
        Assert.Contains("Deleting Game", _h.Log);
    }

    [Fact]
    public void AGameResetIsReportedAsSuch()
    {
        _h.App.GameOver(10, true);

        Assert.Equal(["Game_Reset"], _h.Attribution.Names);
    }

    [Theory]
    [InlineData(true, "1", true)]
    [InlineData(true, "0", false)]
    [InlineData(true, "x", false)]
    [InlineData(false, "1", false)]
    public void AGameEndRestartsTheSessionWhenOnlineAndRow600Allows(bool online, string tag1, bool restarted)
    {
        _h.Db.Put(FeaturesTypes.UserSession, status: 100, tag1: tag1, actDt: AppHarness.Start.AddDays(-1));
        _h.App.userSessionStarts();
        // Forty seconds make the session long enough to be sent, so an empty list means it was
        // never closed. A restart shows in a start time equal to the current clock.
        _h.Advance(40);
        _h.Online = online;

        _h.App.syncUserSessionOnLevelComplete();

        Assert.Equal(restarted, Globals.userSession.sDt == _h.Clock.Now);
        Assert.Equal(restarted ? 1 : 0, Sessions.Count);
    }

    [Fact]
    public void AGameEndRestartsTheSessionWhenRow600IsMissing()
    {
        // Two different rules meet here: a missing row allows the restart, but sending needs the
        // row to be there and active.
        _h.Db.Remove(FeaturesTypes.UserSession);
        _h.App.userSessionStarts();
        _h.Advance(40);

        _h.App.syncUserSessionOnLevelComplete();

        Assert.Equal(_h.Clock.Now, Globals.userSession.sDt);
        Assert.Empty(Sessions); // closed, but row 600 is needed to send it
    }

    [Fact]
    public void ConsentUnchangedIsSavedWithoutAForcedUploadOrEvent()
    {
        // The stored consent is already 100, so this saves without forcing an upload or reporting
        // an event. The ads are still told once. Only the change to -100 brings the upload and the
        // event.
        _h.App.updateConsentStatus(100);

        Assert.Equal(0, ProfileUploads);
        Assert.Empty(_h.Attribution.Events);
        Assert.Equal(1, _h.Ads.ConsentPasses);

        _h.App.updateConsentStatus(-100);
        Assert.Equal(1, ProfileUploads);
        Assert.Equal(["Consent_OFF"], _h.Attribution.Names);
        Assert.Equal(-100, _h.Db.GetUserProfile()!.adConsent);
    }

    [Fact]
    public void HidingThePlayerUploadsAndIsReported()
    {
        _h.App.updateHideMeStatus(100);
        // Waiting 31 seconds opens the upload gate again, so the single upload shows that
        // repeating the same value does not force one. The event is reported both times.
        _h.Advance(31);
        _h.App.updateHideMeStatus(100);

        Assert.Equal(1, ProfileUploads);
        Assert.Equal(["Hide_Me", "Hide_Me"], _h.Attribution.Names);
    }

    [Fact]
    public void RemovingMyDataAsksTheBackendWithTheCallersCallbackAndReportsIt()
    {
        int? status = null;
        _h.App.removeMyData((s, _) => status = s);

        var call = _h.Backend.Of(Constants.RemoveMyData).Single();
        Assert.Equal(("userProfileMgr", "RemoveMyData", "{}"), (call.ManagerPath, call.SubType, call.Body));
        // The harness backend answers within the call itself, so the status is already set when
        // this line reads it.
        Assert.Equal(100, status);
        Assert.Equal(["Remove Me"], _h.Attribution.Names);
    }
}
