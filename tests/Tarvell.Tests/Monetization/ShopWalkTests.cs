/*
 * Plays whole journeys through the game as GameStartUp.Wire builds it: splash, home, shop, video
 * and offers, tapped on a HeadlessHost. Each test first resets the static managers and globals,
 * then wires the game, loads the splash scene and moves on only through Frames, which advances
 * clock and frames together. The journeys share one running state, so the star count, open screens
 * and offer timer at each step depend on the steps before. Dispose puts the statics back, since
 * they outlive the test.
 */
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
    /// <summary>
    /// Lets a test prove that the country was asked for exactly once.
    /// </summary>
    public int Asked { get; private set; }

    public void Fetch(Uri address, Action<string?> onReply)
    {
        Asked++;
        // Replies before Fetch returns, so the caller must cope with its callback running inside
        // its own call. The address is ignored.
        onReply(HeldCountryLookup.Reply(country));
    }
}

/// <summary>A European player's way through consent and the offers, on the game's own wiring and a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class ShopWalkTests : IDisposable
{
    /// <summary>
    /// A new Guid for each test instance keeps one journey's saved data out of the next.
    /// </summary>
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
        // A folder still in use, or never created, raises an IOException or a subclass of it;
        // clean-up must not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Frames(HeadlessHost host, float seconds)
    {
        // The wall clock moves with the frames, as it does for a player.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            _clock.Advance(TimeSpan.FromSeconds(0.05));
            host.Step(1, 0.05f);
        }
    }

    [Fact]
    public void Splash_privacy_home_shop_free_video_ad_free_offer_and_back_home_without_a_fault()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        // Locked because the sink may be called from more than one thread.
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        var lookup = new AnsweringCountryLookup("Germany");
        var host = new HeadlessHost(_clock);
        var game = GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, Clock = _clock, CountryLookup = lookup, IsOnline = () => true, KeepLogOn = true,
        });
        game.Attach(host.Engine.Lifecycle);
        // The configuration row that switches the country service on, as the backend would send it.
        AppManager.instance.GetFeaturesConfig(FeaturesTypes.IPBasedLocation);
        // Saved before the splash scene loads, because the country is looked up on the way to the
        // privacy screen.
        DatabaseManager.instance.SaveFeaturesConfig(new FeaturesConfig { type = FeaturesTypes.IPBasedLocation, status = 100, tag1 = "https://geo.example.com/json", os = "android" });
        // A player of some days whose power-up offer window is running.
        game.Prefs.SetDate(PrefsKeys.InstallDt, _clock.Now.AddDays(-5));
        game.Prefs.SetDate(Globals.currencySpExpireDtKey, _clock.Now.AddMinutes(30));

        host.LoadScene(SplashScene.Name);
        // Waits for the privacy screen for at most 600 frames, 30 seconds of game time. If it
        // never comes the loop simply ends and the steps below fail.
        for (int frame = 0; frame < 600 && host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen)) == null; frame++) Frames(host, 0.05f);
        Assert.Equal(1, lookup.Asked);
        Assert.Equal("Germany", Globals.userProfile!.country);
        Frames(host, 1.2f);
        host.Tap(GDPRScreen.AcceptButtonName);
        Frames(host, 1.5f);
        Assert.Equal(HomeScene.Name, host.Engine.Scenes.CurrentName);
        Assert.Equal(100, game.Prefs.GetInt(PrefsKeys.PrivacyDone));
        var home = host.Find<HomeUIManager>("HomeUIManager")!;
        Frames(host, 16f); // the ad network fills a video and the next offer poll sees it
        Assert.True(home.btnVideo.Active);

        host.Tap("BtnShop");
        Frames(host, 1.2f);
        var stack = ScreensManager.instance!;
        var shop = (ShopManager)stack.NodeOf(ScreenType.ShopManager)!;
        Assert.Equal("0", shop.Rows[0].hiddenField1); // the free video leads the list
        Assert.Contains(shop.Rows, row => row.leftText1 == ShopManager.AdFreeRowText);
        // Taken before the video, as the base for the +100 checks on the profile, the shop and the
        // home screen.
        int stars = Globals.userProfile.stars;

        host.Tap(shop.listViewShop.itemList[0].rightButton!);
        Frames(host, 0.8f);
        var card = game.AdNetwork.Stage.Card!;
        Assert.Equal(AdPlacements.Shop, card.Placement);
        // Leaves the video card up for 5.3 seconds before its close button is tapped; the reward
        // is expected only after that.
        Frames(host, 5.3f);
        host.Tap(card.CloseButton);
        Frames(host, 0.6f);
        var info = host.Find<InfoDialog>(nameof(ScreenType.InfoDialog))!;
        Assert.Equal("REWARD", info.title!.Text);
        host.Tap(info.okButton);
        Frames(host, 0.5f);
        // This test stores no reward row itself, so the 100 comes from the game's own data.
        Assert.Equal(stars + 100, Globals.userProfile.stars);
        Assert.Equal((stars + 100).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), shop.starText.Text);

        var adFreeRow = shop.listViewShop.itemList.First(row => row.Active && row.leftText1!.Text == ShopManager.AdFreeRowText);
        host.Tap(adFreeRow.rightButton!);
        Frames(host, 1.2f);
        var adFree = (AdFreeSubscriptionScreen)stack.NodeOf(ScreenType.AdFreeSubscriptionScreen)!;
        Assert.Equal(0f, adFree.Position.X);
        Assert.Contains(adFree.OfferShown, row => row.Price == "$4.99");
        host.Back();
        Frames(host, 0.5f);
        Assert.Equal(ScreenType.ShopManager.ToString(), stack.screenStack[^1].Name);
        host.Back();
        Frames(host, 0.5f);
        Assert.Equal(0, stack.stackCount);
        // The home screen must show the new balance once the shop is gone, not the one it had when
        // the shop opened.
        Assert.Equal((stars + 100).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), home.diaText.Text);

        Assert.True(home.specialOfferBtn.Active);
        host.Tap(home.specialOfferBtn);
        Frames(host, 0.8f);
        var offer = (SpecialOfferScreen)stack.NodeOf(ScreenType.SpecialOfferScreen)!;
        Assert.Equal(SpecialOfferType.Currency, offer.offerType);
        string shown = offer.timeText.Text;
        // Just over two seconds is enough for a countdown in seconds to change its text.
        Frames(host, 2.1f);
        Assert.NotEqual(shown, offer.timeText.Text);
        // The window was set 30 minutes ahead and the walk takes about a minute at most, so 28 or
        // 29 minutes remain.
        Assert.StartsWith("00:2", offer.timeText.Text);
        host.Back();
        Frames(host, 0.5f);

        Assert.Equal(0, stack.stackCount);
        Assert.Equal(HomeScene.Name, host.Engine.Scenes.CurrentName);
        // An exception that was caught and logged would not fail the test by itself, so the log is
        // searched for one.
        Assert.DoesNotContain(_log, line => line.Contains("Exception"));
        host.Engine.Scenes.CurrentRoot?.Destroy();
    }

    [Fact]
    public void An_ad_free_player_finds_no_ad_free_row_in_the_shop()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        var host = new HeadlessHost(_clock);
        GameStartUp.Wire(host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, Clock = _clock, CountryLookup = new NoCountryLookup(), IsOnline = () => false, KeepLogOn = true,
        });
        host.LoadScene(SplashScene.Name);
        for (int frame = 0; frame < 600 && host.Engine.Scenes.CurrentName != HomeScene.Name; frame++) Frames(host, 0.05f);
        // Set after start-up has loaded the profile and before the shop opens, because the shop
        // decides on its rows while opening.
        Globals.userProfile!.isAddFree = 100;

        host.Tap("BtnShop");
        Frames(host, 1.2f);

        var shop = (ShopManager)ScreensManager.instance!.NodeOf(ScreenType.ShopManager)!;
        // Guards the next check, which an empty list would pass without proving anything.
        Assert.NotEmpty(shop.Rows);
        Assert.DoesNotContain(shop.Rows, row => row.leftText1 == ShopManager.AdFreeRowText);
        host.Engine.Scenes.CurrentRoot?.Destroy();
    }
}
