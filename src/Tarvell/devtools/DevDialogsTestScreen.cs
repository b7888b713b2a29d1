using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.DevTools;

public sealed class DevDialogsTestScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>
/// A developer's panel: each button opens one of the game's screens with fixed sample data (see
/// <see cref="DevPanelSamples"/>) or switches something for the rest of the run: the banner's edge
/// and adaptive size, the praise-text animation, the bidding partner's test mode, a cycle of social
/// share modes, and a wipe of the preferences. The samples carry no callbacks, so nothing the
/// opened screens report reaches a balance or the profile.
/// </summary>
public sealed class DevDialogsTestScreen : ScreenBase<DevDialogsTestScreenData>
{
    public const string AnimTypePrefix = "Anim Type: ";
    public const float RatePopupDelay = 0.3f;
    public const int AttPopupHoursBack = 49;
    public static readonly int[] StartBlocksExp = [1, 10, 11, 12, 13, 14, 15, 16, 17, 18];
    public static readonly int[] StartBlocksCost = [0, 100, 200, 300, 400, 500, 600, 700, 800, 900];

    /// <summary>The praise-text animations by <see cref="UIGlobals.mergeTextAnimType"/>.</summary>
    public static readonly string[] animText = ["Green", "Yellow", "light Blue"];

    private readonly DevToolsServices _services;
    // Delayed steps live on their own node: the stack's transitions kill the screen's own tweens.
    private readonly Node _timers;

    public DevDialogsTestScreen(DevToolsServices services) : base(ScreenType.DevDialogsTestScreen)
    {
        _services = services;
        DevKit.Page(this, "DIALOG TESTS", OnBtnBack);
        _timers = Add(new Node("Timers"));
        coinsText = DevKit.Text(this, "CoinsText", "0", new Vector2(-250f, 710f), new Vector2(440f, 80f), 48f, TextAlignment.Left);
        coinsText.Bold = true;
        selectedAnimText = DevKit.Text(this, "SelectedAnimText", "", new Vector2(250f, 710f), new Vector2(440f, 80f), 40f, TextAlignment.Right);
        diamondDest = Add(new Node("DiamondDest") { Position = new Vector2(-420f, 710f) });
        diamondSource = Add(new Node("DiamondSource") { Position = new Vector2(0f, -760f) });
        var column = 0;
        var row = 0;
        foreach (var (name, caption, click, handler) in Buttons())
        {
            var button = DevKit.Button(this, name, caption, new Vector2(-350f + 350f * column, 580f - 132f * row), 330f, 112f, fontSize: 36f);
            button.Clicked += () =>
            {
                if (click) SoundController.instance?.playClickEffects();
                handler();
            };
            if (++column == 3)
            {
                column = 0;
                row++;
            }
        }
    }

    public Label coinsText { get; }
    public Label selectedAnimText { get; }
    public Node diamondSource { get; }
    public Node diamondDest { get; }
    public int eliminatedExp { get; set; } = 87;
    public int addedExp { get; set; } = 93;

    /// <summary>The next social share mode (0 to 4); it lasts as long as the panel does.</summary>
    public int sharetype { get; private set; }

    /// <summary>Each button: its name (the handler's), its caption, whether it clicks first, and what it does.</summary>
    private IEnumerable<(string Name, string Caption, bool Click, Action Handler)> Buttons() =>
    [
        (nameof(OnBtnATTSettingsDialog), "ATT Settings", true, OnBtnATTSettingsDialog),
        (nameof(OnBtnATTFirstDialog), "ATT First", true, OnBtnATTFirstDialog),
        (nameof(OnBtnSpecialOfferCurrency), "Diamond Offer", true, OnBtnSpecialOfferCurrency),
        (nameof(onBtnNativeRatePopup), "Native Rate", false, onBtnNativeRatePopup),
        (nameof(OnBtnPowerupDestroyGameOver), "Out of Moves", true, OnBtnPowerupDestroyGameOver),
        (nameof(onBtnGameEndHammer), "End Hammer", false, onBtnGameEndHammer),
        (nameof(OnBtnStarupScreen), "Start Block", true, OnBtnStarupScreen),
        (nameof(OnBtnDailyGiftScreen), "Daily Gift", true, OnBtnDailyGiftScreen),
        (nameof(onBtnDR), "Daily Reward", false, onBtnDR),
        (nameof(OnBtnAdaptiveBannerChange), "Adaptive Banner", false, OnBtnAdaptiveBannerChange),
        (nameof(OnBtnBannerPosChange), "Banner Edge", true, OnBtnBannerPosChange),
        (nameof(OnBtnBlockElimination), "Block Unlock", true, OnBtnBlockElimination),
        (nameof(OnBtnAdBreak), "Ad Break", true, OnBtnAdBreak),
        (nameof(OnBtnloader), "Loader", true, OnBtnloader),
        (nameof(OnBtnNextGoal), "Milestone", true, OnBtnNextGoal),
        (nameof(OnBtnMiniMilestone), "Double Up", true, OnBtnMiniMilestone),
        (nameof(OnBtnGameOver), "Game Over", true, OnBtnGameOver),
        (nameof(OnBtnGDPR), "Privacy", true, OnBtnGDPR),
        (nameof(OnBtnRateUs), "Rate Pop-up", true, OnBtnRateUs),
        (nameof(OnBtnShareWithFriends), "Share Pop-up", true, OnBtnShareWithFriends),
        (nameof(OnBtnFBLogin), "Sign-in Pop-up", true, OnBtnFBLogin),
        (nameof(OnBtnAdfree), "Ad-free Pop-up", true, OnBtnAdfree),
        (nameof(OnBtnDiamondsAnim), "Diamonds", true, OnBtnDiamondsAnim),
        (nameof(OnBtnDealeteAlPlayerPrefs), "Wipe Prefs", true, OnBtnDealeteAlPlayerPrefs),
        (nameof(onBtnAnimChnageClick), "Praise Anim", false, onBtnAnimChnageClick),
        (nameof(onBtnTestAmazonAds), "Bidding Test", true, onBtnTestAmazonAds),
        (nameof(onBtnFBShareClick), "Social Share", true, onBtnFBShareClick),
    ];

    protected override Action? CloseCallbackOf(DevDialogsTestScreenData record) => record.onPop;

    protected override void Fill(DevDialogsTestScreenData record)
    {
        coinsText.Text = (_services.rules.profile?.stars ?? 0).ToString(CultureInfo.InvariantCulture);
        ShowAnimType();
    }

    private void ShowAnimType() =>
        selectedAnimText.Text = AnimTypePrefix + animText[Math.Clamp(UIGlobals.mergeTextAnimType, 0, animText.Length - 1)];

    // ---- screens with sample data ------------------------------------------------------------------

    /// <summary>Pushes a button's screen with its sample; a screen the scene has no row for gets the sample's own row.</summary>
    private void Open(string handler)
    {
        if (ScreensManager.instance is not { } stack)
            return;
        var sample = DevPanelSamples.Of(handler);
        if (!stack.HasTemplate(sample.Type) && sample.Template is { } row)
            stack.AddTemplate(row(_services));
        stack.pushScreen(sample.Type, sample.Record(this));
    }

    public void OnBtnATTSettingsDialog() => Open(nameof(OnBtnATTSettingsDialog));
    public void OnBtnATTFirstDialog() => Open(nameof(OnBtnATTFirstDialog));
    public void OnBtnSpecialOfferCurrency() => Open(nameof(OnBtnSpecialOfferCurrency));
    public void OnBtnPowerupDestroyGameOver() => Open(nameof(OnBtnPowerupDestroyGameOver));
    public void onBtnGameEndHammer() => Open(nameof(onBtnGameEndHammer));
    public void OnBtnStarupScreen() => Open(nameof(OnBtnStarupScreen));
    public void OnBtnDailyGiftScreen() => Open(nameof(OnBtnDailyGiftScreen));
    public void onBtnDR() => Open(nameof(onBtnDR));
    public void OnBtnBlockElimination() => Open(nameof(OnBtnBlockElimination));
    public void OnBtnAdBreak() => Open(nameof(OnBtnAdBreak));
    public void OnBtnloader() => Open(nameof(OnBtnloader));
    public void OnBtnNextGoal() => Open(nameof(OnBtnNextGoal));
    public void OnBtnMiniMilestone() => Open(nameof(OnBtnMiniMilestone));
    public void OnBtnGameOver() => Open(nameof(OnBtnGameOver));
    public void OnBtnGDPR() => Open(nameof(OnBtnGDPR));
    public void OnBtnRateUs() => Open(nameof(OnBtnRateUs));
    public void OnBtnShareWithFriends() => Open(nameof(OnBtnShareWithFriends));
    public void OnBtnFBLogin() => Open(nameof(OnBtnFBLogin));
    public void OnBtnAdfree() => Open(nameof(OnBtnAdfree));
    public void OnBtnDiamondsAnim() => Open(nameof(OnBtnDiamondsAnim));

    /// <summary>The profile's score as a whole number (0 when it does not read as one).</summary>
    public System.Numerics.BigInteger ProfileScore() =>
        System.Numerics.BigInteger.TryParse(_services.rules.profile?.score ?? "", NumberStyles.None, CultureInfo.InvariantCulture, out var score)
            ? score : System.Numerics.BigInteger.Zero;

    /// <summary>The milestone row of block 32 with its reward, or none, passed on as it is.</summary>
    public MilestoneDef? SampleMilestone() => _services.rules.getMileStoneDef(32);

    public AdsPopupData PopUpSample(string popUpType) =>
        new() { isNative = false, popupObj = _services.rules.GetPopUpByType(popUpType) };

    /// <summary>
    /// The tracking pop-up closed: it counts as shown 49 hours ago, so the next one is due. The pop-up
    /// stamps its own close just after this callback, so the date is written once that is done.
    /// </summary>
    public void onATTDialogPop() =>
        _timers.DelayedCall(0f, () => _services.prefs.SetDate(PrefsKeys.ATTPopupDt, _services.clock.Now.AddHours(-AttPopupHoursBack)));

    public void onGDPRAccepted() => ScreensManager.instance?.popScreen(ScreenType.GDPRScreen);

    /// <summary>The rating pop-up as configuration row 50 gives it, due or not; nothing without the row.</summary>
    public void onBtnNativeRatePopup()
    {
        var popUp = _services.rules.getRatePopUp();
        if (!popUp.doShow)
            return;
        Globals.blockInterstitialAds = true;
        var review = _services.review();
        review?.initFlow();
        _timers.DelayedCall(RatePopupDelay, () => ScreensManager.instance?.pushScreen(ScreenType.RateUsScreen,
            new AdsPopupData { isNative = review != null, popupObj = popUp }));
    }

    // ---- switches for the rest of the run ------------------------------------------------------------

    public void OnBtnAdaptiveBannerChange()
    {
        Globals.isAdaptivebanner = !Globals.isAdaptivebanner;
        _services.reInitBannerAd();
    }

    /// <summary>The banner moves to the other edge; the game scene is loaded anew to lay itself out around it.</summary>
    public void OnBtnBannerPosChange()
    {
        Globals.isTopBanner = !Globals.isTopBanner;
        _services.hideBanner();
        _services.reInitBannerAd();
        _services.loadScene(Board.View.GameScene.Name);
    }

    /// <summary>Every preference goes (settings, tutorial, counters, dates); the database stays as it is.</summary>
    public void OnBtnDealeteAlPlayerPrefs()
    {
        _services.prefs.DeleteAll();
        _services.prefs.Save();
        _services.loadScene(Board.View.GameScene.Name);
    }

    public void onBtnAnimChnageClick()
    {
        var next = UIGlobals.mergeTextAnimType + 1;
        UIGlobals.mergeTextAnimType = next > 2 ? 0 : next;
        ShowAnimType();
    }

    public void onBtnTestAmazonAds()
    {
        GameLog.Log("onBtnTestAmazonAds");
        _services.biddingTestMode();
    }

    // ---- the social share test ----------------------------------------------------------------------

    /// <summary>Shares the test page in the next of five modes; signs in first when needed.</summary>
    public void onBtnFBShareClick()
    {
        if (!_services.social().Social.IsLoggedIn)
        {
            Open(nameof(onBtnFBShareClick));
            return;
        }
        ShareNext();
    }

    public void onFbScreenPop()
    {
        if (_services.social().Social.IsLoggedIn)
            ShareNext();
    }

    private void ShareNext()
    {
        if (!Uri.TryCreate(_services.contentUrl(), UriKind.Absolute, out var page) || page.Scheme is not ("https" or "http"))
        {
            GameLog.Log("Share test: no page to share; the setting shareWebHost names its host");
            return;
        }
        GameLog.Log("Image Uri: " + _services.testImageLink());
        var share = sharetype switch
        {
            0 => new SocialShare(SocialShareMode.Automatic, page, "Test", "Testing share"),
            1 => new SocialShare(SocialShareMode.Feed, page, "Test", "Testing share"),
            2 => new SocialShare(SocialShareMode.Native, page, "Link Share", "Look I'm sharing a link"),
            3 => new SocialShare(SocialShareMode.Web, page, "Link Share", "Look I'm sharing a link"),
            _ => new SocialShare(SocialShareMode.Automatic, page, "Test Title", "Test Description")
            {
                IsFeed = true, LinkName = "Test Title", Caption = "Test caption",
            },
        };
        sharetype = sharetype >= 4 ? 0 : sharetype + 1;
        _services.social().Social.Share(share, HandleResult);
    }

    private static void HandleResult(string result) => GameLog.Log(result);
}
