/*
 * Feeds attribution JSON to AppsFlyerInit and checks what reaches the profile, the store and the
 * backend, then checks the desktop service that reports such JSON. A service calls back the
 * receiver it was given in Init: AppsFlyerInit in the first tests, and a recording Receiver in the
 * desktop ones. The constructor fills the profile with earlier values, so a test can tell a kept
 * field from a cleared one.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Services;
using Tarvell.Tests.App;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Ads;

/// <summary>The install's attribution taken into the profile, and the desktop service that reports it.</summary>
[Collection(GlobalState.Name)]
public sealed class AttributionTests : IDisposable
{
    private readonly AppHarness _h = new();
    private readonly AppsFlyerInit _init;
    /// <summary>
    /// The unique name keeps tests apart. The folder is not created here, so a test that needs a
    /// file in it must create it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-attr-" + Guid.NewGuid().ToString("N"));

    public AttributionTests()
    {
        _init = new AppsFlyerInit(_h.Attribution, () => _h.App, "dev-key-22-characters");
        _h.Profile.network = "earlier-net";
        _h.Profile.campaign = "earlier-campaign";
        _h.Profile.siteId = "earlier-site";
        // Stores the earlier values as well. With false nothing is sent to the backend, which the
        // send counts of 0 and 1 rely on.
        _h.App.updateUserProfile(_h.Profile, false);
    }

    public void Dispose()
    {
        // A test may leave no folder behind; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private (string? Network, string? Campaign, string? SiteId, string? AfId) Fields =>
        (_h.Profile.network, _h.Profile.campaign, _h.Profile.siteId, _h.Profile.afId);

    /// <summary>
    /// A missing key keeps the earlier value, while a null or a number rejects the whole message:
    /// with campaign 42 even the valid media_source "unity" is dropped. An organic install sets the
    /// network to "Organic" and empties campaign and site, whatever campaign the message carries.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?, bool> Cases => new()
    {
        // data, then network, campaign, site id after it, and whether the profile was saved and sent
        { "non-organic, every key", """{"af_status":"Non-organic","media_source":"ironsource","campaign":"US_Offer_Wall","af_siteid":"site-9"}""", "ironsource", "US_Offer_Wall", "site-9", true },
        { "non-organic without a campaign keeps the earlier one", """{"af_status":"Non-organic","media_source":"unity"}""", "unity", "earlier-campaign", "earlier-site", true },
        { "a campaign that looks like a date stays text", """{"af_status":"Non-organic","campaign":"2026-01-01"}""", "earlier-net", "2026-01-01", "earlier-site", true },
        { "organic clears campaign and site", """{"af_status":"Organic","campaign":"ignored"}""", "Organic", "", "", true },
        { "no af_status changes nothing", """{"media_source":"unity","campaign":"x"}""", "earlier-net", "earlier-campaign", "earlier-site", false },
        { "a value that is not a text changes nothing", """{"af_status":"Non-organic","media_source":"unity","campaign":42}""", "earlier-net", "earlier-campaign", "earlier-site", false },
        { "a status that is not a text changes nothing", """{"af_status":true}""", "earlier-net", "earlier-campaign", "earlier-site", false },
        { "a null value changes nothing", """{"af_status":"Non-organic","af_siteid":null}""", "earlier-net", "earlier-campaign", "earlier-site", false },
        { "not JSON changes nothing", "af_status=Organic", "earlier-net", "earlier-campaign", "earlier-site", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_install_s_attribution_fills_the_profile_all_or_nothing(string why, string data, string? network, string? campaign, string? siteId, bool saved)
    {
        // The constructor has already saved the profile, so saves are compared with the count
        // before the call.
        int saves = _h.Db.ProfileSaves;
        _init.onConversionDataSuccess(data);

        Assert.True((network, campaign, siteId) == (Fields.Network, Fields.Campaign, Fields.SiteId), why);
        // The install id enters the profile only together with an accepted message.
        Assert.Equal(saved ? "test-install" : "", Fields.AfId);
        Assert.Equal(saved ? saves + 1 : saves, _h.Db.ProfileSaves);
        Assert.Equal(saved ? 1 : 0, _h.Backend.Of(Constants.SaveUserProfile).Count);
        // The raw text is logged even when it is rejected or is not JSON.
        Assert.Equal(("onConversionDataSuccess", data), _h.Attribution.OwnLog.Single());
        Assert.Equal(network, _h.Db.GetUserProfile()!.network); // what is stored, not only the live object
    }

    [Fact]
    public void An_opening_through_a_link_is_taken_the_same_way_and_names_the_player_again()
    {
        _init.init();
        Assert.Same(_init, _h.Attribution.Receiver);
        Assert.Equal(1, _h.Attribution.Starts);

        // The id changes after init, so finding it at the service below proves that it was read
        // and passed on again when the link opened.
        _h.Profile.userId = "player-after-sign-in";
        _init.onAppOpenAttribution("""{"af_status":"Non-organic","media_source":"link"}""");
        Assert.Equal("link", _h.Profile.network);
        Assert.Equal("player-after-sign-in", _h.Attribution.CustomerUserId);
        Assert.Equal("onAppOpenAttribution", _h.Attribution.OwnLog.Single().Method);
    }

    [Fact]
    public void Failures_only_reach_the_service_s_own_log()
    {
        _init.onConversionDataFail("network down");
        _init.onAppOpenAttributionFailure("bad link");
        Assert.Equal([("onConversionDataFail", "network down"), ("onAppOpenAttributionFailure", "bad link")], _h.Attribution.OwnLog);
        Assert.Equal("earlier-net", _h.Profile.network);
    }

    /// <summary>
    /// Records each callback with a prefix, so one list shows which method was called, with what
    /// and in which order.
    /// </summary>
    private sealed class Receiver : IAttributionCallbacks
    {
        public readonly List<string> Heard = new();
        public void onConversionDataSuccess(string conversionData) => Heard.Add("success " + conversionData);
        public void onConversionDataFail(string error) => Heard.Add("fail " + error);
        public void onAppOpenAttribution(string attributionData) => Heard.Add("open " + attributionData);
        public void onAppOpenAttributionFailure(string error) => Heard.Add("open fail " + error);
    }

    [Fact]
    public void The_desktop_service_reports_an_organic_install_once_on_the_next_frame()
    {
        var frames = new MainThreadQueue();
        var service = new DesktopAttribution(_folder, new FakePrefs(), _h.Clock, frames);
        var receiver = new Receiver();
        service.Init("key", "", receiver);
        service.Start();
        // Start only puts the report in the queue; RunPending plays the next frame and delivers
        // it.
        Assert.Empty(receiver.Heard);

        frames.RunPending();
        // A second Start followed by another frame must add nothing, so the list still holds one
        // entry.
        service.Start();
        frames.RunPending();
        Assert.Equal(["success " + DesktopAttribution.OrganicInstall], receiver.Heard);
    }

    [Fact]
    public void The_desktop_service_reports_the_attribution_file_of_the_data_folder_when_there_is_one()
    {
        Directory.CreateDirectory(_folder);
        const string campaign = """{"af_status":"Non-organic","campaign":"Offer_Wall"}""";
        File.WriteAllText(Path.Combine(_folder, DesktopAttribution.ConversionFileName), campaign);
        // No frame queue is passed, so the report arrives within Start and no RunPending is
        // needed. The file's text reaches the receiver unchanged.
        var service = new DesktopAttribution(_folder, new FakePrefs(), _h.Clock);
        var receiver = new Receiver();
        service.Init("key", "", receiver);
        service.Start();
        Assert.Equal(["success " + campaign], receiver.Heard);
    }
}
