using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Monetization;

/// <summary>A country service that answers every question at once with one country.</summary>
internal sealed class AnsweringCountryLookup(string country) : ICountryLookup
{
    public int Asked { get; private set; }

    public void Fetch(Uri address, Action<string?> onReply)
    {
        Asked++;
        onReply(HeldCountryLookup.Reply(country));
    }
}

/// <summary>A European player's way through consent and the offers, on the game's own wiring and a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class ShopWalkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-shop-walk-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Local));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        GameLog.Sink = line => Console.Error.WriteLine(line);
        Globals.ResetToDefaults(SystemClock.Instance);
        AppSettings.Current = new AppSettings();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Frames(HeadlessHost host, float seconds)
    {
        // The wall clock moves with the frames, as it does for a player.
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            _clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
            host.Step();
        }
    }

    [Fact]
    public void Splash_privacy_accept_home_ad_free_and_a_running_offer_and_back_home_without_a_fault()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        var lookup = new AnsweringCountryLookup("Germany");
        var host = new HeadlessHost(_clock);
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, Clock = _clock, CountryLookup = lookup, IsOnline = () => true, KeepLogOn = true,
        });
        // The configuration row that switches the country service on, as the backend would send it.
        AppManager.instance.GetFeaturesConfig(FeaturesTypes.IPBasedLocation);
        DatabaseManager.instance.SaveFeaturesConfig(new FeaturesConfig { type = FeaturesTypes.IPBasedLocation, status = 100, tag1 = "https://geo.example.com/json", os = "android" });
        // A player of some days whose power-up offer window is running.
        game.Prefs.SetDate(PrefsKeys.InstallDt, _clock.Now.AddDays(-5));
        game.Prefs.SetDate(Globals.currencySpExpireDtKey, _clock.Now.AddMinutes(30));

        host.LoadScene(SplashScene.Name);
        for (int frame = 0; frame < 600 && host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen)) == null; frame++) Frames(host, 1f / 60f);
        Assert.Equal(1, lookup.Asked);
        Assert.Equal("Germany", Globals.userProfile!.country);
        Frames(host, 1.2f);
        host.Tap(GDPRScreen.AcceptButtonName);
        Frames(host, 1.5f);
        Assert.Equal(HomeScene.Name, host.Engine.Scenes.CurrentName);
        Assert.Equal(100, game.Prefs.GetInt(PrefsKeys.PrivacyDone));

        var home = host.Find<HomeUIManager>("HomeUIManager")!;
        host.Tap("BtnAdFree");
        Frames(host, 1.2f);
        var adFree = (AdFreeSubscriptionScreen)ScreensManager.instance!.NodeOf(ScreenType.AdFreeSubscriptionScreen)!;
        Assert.Equal(0f, adFree.Position.X);
        Assert.Contains(adFree.OfferShown, row => row.Price == "$4.99");
        host.Back();
        Frames(host, 0.5f);
        Assert.Equal(0, ScreensManager.instance!.stackCount);

        Assert.True(home.specialOfferBtn.Active);
        host.Tap(home.specialOfferBtn);
        Frames(host, 0.8f);
        var offer = (SpecialOfferScreen)ScreensManager.instance!.NodeOf(ScreenType.SpecialOfferScreen)!;
        Assert.Equal(SpecialOfferType.Currency, offer.offerType);
        string shown = offer.timeText.Text;
        Frames(host, 2.1f);
        Assert.NotEqual(shown, offer.timeText.Text);
        Assert.StartsWith("00:2", offer.timeText.Text);
        host.Back();
        Frames(host, 0.5f);

        Assert.Equal(0, ScreensManager.instance.stackCount);
        Assert.Equal(HomeScene.Name, host.Engine.Scenes.CurrentName);
        Assert.DoesNotContain(_log, line => line.Contains("Exception"));
    }
}
