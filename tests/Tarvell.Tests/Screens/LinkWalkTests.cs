/*
 * Taps the game's links one after another in a headless walk and records two things per tap: the
 * notice on screen and the address handed to the launcher. The first test gathers these from
 * settings, the ad-free offer, the rating dialog, the shop and the privacy screen, then compares
 * them with one table. The second logs in with a local account, makes four shares and reads the
 * text entries they leave in the outbox folder. Both tests wire the game with the same failing
 * launcher and pass the splash before touching a screen, and let game time pass before reading a
 * result.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social.Gifts;
using Tarvell.Social.LeaderBoards;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;
using Xunit.Abstractions;
using ItemType = Tarvell.Screens.SettingsItem.SettingsItemType;

namespace Tarvell.Tests.Screens;

/// <summary>
/// Every link and share of the game on a fresh data folder with the shipped settings, on a computer
/// without a program to open links: each answers with a notice or hands over our shipped document,
/// and no share speaks of a link that is not there.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class LinkWalkTests : IDisposable
{
    private readonly GameWalk _walk = new("links", new DateTime(2026, 3, 11, 10, 0, 0));
    private readonly NoOpener _launcher = new();
    private readonly ITestOutputHelper _output;

    public LinkWalkTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _walk.Dispose();

    /// <summary>A computer without xdg-open: every launch fails to find its program.</summary>
    private sealed class NoOpener : ILinkLauncher
    {
        /// <summary>
        /// Holds the targets of the whole test in launch order and is not cleared between taps, so
        /// a reader must compare counts to know whether a tap added one.
        /// </summary>
        public readonly List<string> Targets = new();

        /// <summary>
        /// The target is recorded before the failure is returned, so a test can see what would have
        /// been opened. The failedLater callback is not used: this launcher fails at once, through
        /// its return value.
        /// </summary>
        public LinkLaunch Launch(string target, Action failedLater)
        {
            Targets.Add(target);
            return LinkLaunch.NoOpener;
        }
    }

    private ScreensManager Stack => ScreensManager.instance!;

    /// <summary>Runs one tap and reports what the player saw and what reached the system.</summary>
    private (string Notice, string Target) Answer(Action tap, float wait = 1.5f)
    {
        // The count from before the tap separates new launches from old ones. Without it, a link
        // that has no address would report the document of the link tapped before it.
        int before = _launcher.Targets.Count;
        _walk.Game.ShareNote.Show(""); // a note left from the last tap must not count for this one
        tap();
        _walk.Pass(wait);
        // An empty target means that nothing reached the launcher. If one tap launched several
        // targets, the last one would be reported.
        var target = _launcher.Targets.Count > before ? _launcher.Targets[^1] : "";
        return (_walk.Game.ShareNote.Shown ?? "", target);
    }

    /// <summary>
    /// Gives the file URI of a document in the legal folder beside the tests. The table compares it
    /// as an exact string, so the game has to hand over the same absolute form.
    /// </summary>
    private static string Document(string name) => new Uri(Path.Combine(AppContext.BaseDirectory, "legal", name)).AbsoluteUri;

    [Fact]
    public void Every_link_answers_with_a_notice_or_our_document_and_shares_name_no_missing_link()
    {
        // The failing launcher goes in here, before the splash runs, so no link in the walk can
        // start a real program.
        _walk.Wire(links: _launcher);
        _walk.SplashToHome();
        _walk.Pass(1.5f);
        var seen = new List<(string Link, string Notice, string Target)>();
        // Adds one row to the list. The link text is also the key of the expected table, so it
        // must be unique and match that table exactly.
        void Walk(string link, Action tap, float wait = 1.5f)
        {
            var (notice, target) = Answer(tap, wait);
            seen.Add((link, notice, target));
        }

        _walk.Host.Tap("BtnSettings");
        _walk.Pass(1.1f);
        var settings = _walk.Host.Find<Settings>("Settings")!;
        foreach (var item in new[] { ItemType.Rate_Us, ItemType.Contact_Us, ItemType.Like_FB, ItemType.Follow_Insta, ItemType.Follow_Twitter, ItemType.View_Privacy_Policy, ItemType.Terms })
            Walk("Settings: " + item, () => settings.onSettingsItemClick(settings.Row(item)));
        // Each screen is closed and given time to leave before the next is pushed, so the
        // following lookup and taps meet a stack without it.
        _walk.Host.Back();
        _walk.Pass(0.6f);

        Stack.pushScreen(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData());
        _walk.Pass(0.8f);
        var adFree = _walk.Host.Find<AdFreeSubscriptionScreen>(nameof(ScreenType.AdFreeSubscriptionScreen))!;
        Walk("Ad-free offer: privacy policy", adFree.OnBtnPrivacyClick);
        Walk("Ad-free offer: terms", adFree.onBtnTermsClick);
        _walk.Host.Back();
        _walk.Pass(0.6f);

        Stack.pushScreen(ScreenType.RateUsScreen, new AdsPopupData { popupObj = new PopUp { PopUpType = PopUpType.APP_REVIEW, doShow = true } });
        _walk.Pass(0.8f);
        // The dialog is looked up inside the tap, after the old notice has been cleared, and the
        // full star count is given as the rating.
        Walk("Rating dialog: five stars (store page)", () => _walk.Host.Find<RateUsScreen>(nameof(ScreenType.RateUsScreen))!.onBtnStarsClick(RateUsScreen.StarCount));
        _walk.Pass(1f);

        Stack.pushScreen(ScreenType.ShopManager, new ShopData());
        _walk.Pass(1f);
        var shop = _walk.Host.Find<ShopManager>(nameof(ScreenType.ShopManager))!;
        // In this pattern "and" binds tighter than "or": video ads are left out, and so is the
        // whole range from ADFREE to ADFREE_12_MONTH, both ends included. First throws if the shop
        // lists no other product.
        var pack = shop.iapProducts.First(p => p.type is not (IAPProductType.VIDEOAD or >= IAPProductType.ADFREE and <= IAPProductType.ADFREE_12_MONTH));
        // The wait is 0.3 seconds instead of the usual 1.5, and just the notice is kept; the row
        // is recorded with an empty target.
        var (shopNotice, _) = Answer(() => shop.lvShopBtnClickHandler(pack.localPrice ?? "", pack.productId ?? ""), 0.3f);
        // The shop has a notice label of its own, and its text wins when the label exists.
        // Otherwise the common share note is used.
        seen.Add(("Shop: a price button", shop.FindChild("ShopNotice") is Tarvell.Engine.Core.Widgets.Label { Text: var said } ? said : shopNotice, ""));
        _walk.Host.Back();
        _walk.Pass(0.6f);

        // The privacy screen, as the splash shows it to a player in the EU.
        Globals.userProfile!.country = "Germany";
        // The changed country is handed over before the splash is loaded again, because the splash
        // decides from the player's profile whether the privacy screen comes up.
        AppManager.instance.updateUserProfile(Globals.userProfile, false);
        _walk.Host.LoadScene(SplashScene.Name);
        // Polls in steps of 0.1 seconds, at most 100 times, so the screen has ten seconds to
        // appear and the walk goes on as soon as it does.
        for (int i = 0; i < 100 && _walk.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen)) == null; i++) _walk.Pass(0.1f);
        var privacy = _walk.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen))!;
        Walk("Privacy screen: privacy policy", privacy.onBtnPrivatePolicyClick);
        Walk("Privacy screen: terms", privacy.onBtnTermsClick);

        // Printed before the assertions, so the full table is in the test output even when a
        // comparison fails.
        foreach (var (link, notice, target) in seen)
            _output.WriteLine($"| {link} | {(notice.Length > 0 ? notice : "-")} | {(target.Length > 0 ? target.Replace(AppContext.BaseDirectory, "<game>/") : "-")} |");

        // Two outcomes matter for links. With no address set, the launcher is not reached and the
        // target is empty; a shipped document does reach it, so its target is filled although the
        // player is told that no opener was found.
        var expected = new Dictionary<string, (string Notice, string Target)>
        {
            ["Settings: Rate_Us"] = (LinkOpener.NoAddressNotice, ""),
            ["Settings: Contact_Us"] = (LinkOpener.NoAddressNotice, ""),
            ["Settings: Like_FB"] = (LinkOpener.NoAddressNotice, ""),
            ["Settings: Follow_Insta"] = (LinkOpener.NoAddressNotice, ""),
            ["Settings: Follow_Twitter"] = (LinkOpener.NoAddressNotice, ""),
            ["Settings: View_Privacy_Policy"] = (LinkOpener.NoOpenerNotice, Document("privacy-policy.html")),
            ["Settings: Terms"] = (LinkOpener.NoOpenerNotice, Document("terms-of-use.html")),
            ["Ad-free offer: privacy policy"] = (LinkOpener.NoOpenerNotice, Document("privacy-policy.html")),
            ["Ad-free offer: terms"] = (LinkOpener.NoOpenerNotice, Document("terms-of-use.html")),
            ["Rating dialog: five stars (store page)"] = (LinkOpener.NoAddressNotice, ""),
            ["Shop: a price button"] = (ShopManager.NoPurchasesNotice, ""),
            ["Privacy screen: privacy policy"] = (LinkOpener.NoOpenerNotice, Document("privacy-policy.html")),
            ["Privacy screen: terms"] = (LinkOpener.NoOpenerNotice, Document("terms-of-use.html")),
        };
        // Both sides are sorted by link, so the order of the walk does not matter. A missing,
        // extra or changed row fails, and ToDictionary throws if two rows share a name.
        Assert.Equal(expected.OrderBy(e => e.Key), seen.ToDictionary(s => s.Link, s => (s.Notice, s.Target)).OrderBy(e => e.Key));
        Assert.Contains(_walk.Log, line => line.StartsWith("Link not opened (no opener): legal/privacy-policy.html", StringComparison.Ordinal));
        Assert.Contains(_walk.Log, line => line.StartsWith("Link not opened (no address is set)", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_page_the_shares_in_the_outbox_hold_no_line_about_a_link()
    {
        AppSettings.Current = new AppSettings { localSocialAccount = new LocalSocialAccount { id = "fb-1", name = "Ann", token = "t" } };
        _walk.Wire(links: _launcher);
        // The shipped settings replace the account above; the stand-in's account is a setting of the data folder.
        File.WriteAllText(Path.Combine(_walk.Folder, AppSettings.FileName), """{"localSocialAccount": {"id": "fb-1", "name": "Ann", "token": "t", "friends": ["fb-2"]}}""");
        // Has to follow the write above: this load picks up the account, with its friend, from the
        // data folder.
        AppSettings.Current = AppSettings.Load(AppContext.BaseDirectory, _walk.Folder);
        _walk.SplashToHome();
        _walk.Pass(1.5f);
        _walk.Game.Social.LogInWithReadPermissions(["public_profile", "user_friends"], _ => { });
        _walk.Pass(0.2f);

        GiftsShare.ShareGame();
        new Tarvell.Social.Sharing.NativeShareOlder().textShare(Tarvell.Game.BlockShares.NativeText("2048"), "");
        new Tarvell.Social.Sharing.NativeShareOlder().imageShare(Tarvell.Social.Sharing.GameShareDialog.ShareText, Tarvell.Social.Sharing.GameSharePicture.Ensure(_walk.Folder, Utillites.PictureCodec)!);
        Stack.pushScreen(ScreenType.LeaderBoard, new LeaderboardData());
        _walk.Pass(1.5f);
        _walk.Host.Find<LeaderBoardScreen>(nameof(ScreenType.LeaderBoard))!.onBtnInviteClick();
        _walk.Pass(0.5f);

        // One entry for each of the four shares: game, text, picture and invite. Sorting by path
        // puts the invite last, which the check on the final entry relies on.
        var entries = Directory.GetFiles(_walk.Game.Shares.Folder, "*.txt").Order().Select(File.ReadAllText).ToList();
        foreach (var entry in entries) _output.WriteLine(entry.ReplaceLineEndings(" / "));
        Assert.Equal(4, entries.Count);
        Assert.All(entries, entry => Assert.DoesNotContain("link", entry, StringComparison.OrdinalIgnoreCase));
        Assert.All(entries, entry => Assert.False(entry.TrimEnd().EndsWith('\n')));
        // Line endings are made equal first, so the title check holds on every platform.
        var invite = entries[^1].ReplaceLineEndings("\n");
        Assert.StartsWith("Title: " + LeaderBoardScreen.InviteTitle + "\n", invite);
        Assert.Contains(LeaderBoardScreen.InviteDescription, invite, StringComparison.Ordinal);
    }
}
