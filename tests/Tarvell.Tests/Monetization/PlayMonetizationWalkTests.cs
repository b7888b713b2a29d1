using Tarvell.Social.Sharing;
using System.Globalization;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services.Simulated;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Monetization;

/// <summary>
/// The daily, shop and ad screens as play opens them, through the game's own wiring, headless: a
/// fresh data folder, the simulated ad network, a fake clock on a Wednesday.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class PlayMonetizationWalkTests : IDisposable
{
    private static readonly DateTime Wednesday = new(2026, 3, 11, 10, 0, 0);

    /// <summary>Two 8s, one at the far end of lane 0, one to shoot.</summary>
    private static readonly string EightsPair = Json(Cells(["3 . . . ."]), current: 3, next: 2, maxExp: 3);

    private readonly GameWalk _walk = new("playmoney", Wednesday);

    public void Dispose() => _walk.Dispose();

    private readonly List<string> _opened = new();

    private void StartAtHome()
    {
        _walk.Wire(openUrl: _opened.Add).Prefs.SetInt(PrefsKeys.TutorialState, (int)TutorialState.Finished);
        _walk.SplashToHome();
        Pass(1.5f);
        Assert.Equal(HomeScene.Name, _walk.Host.Engine.Scenes.CurrentName);
    }

    private ScreensManager Stack => ScreensManager.instance!;
    private GameUIManager Hud => GameUIManager.instance!;
    private SimulatedAdCard? Card => _walk.Game.AdNetwork.Stage.Card;
    private string TopName => Stack.screenStack.Count == 0 ? "(none)" : Stack.screenStack[^1].Name;
    private T Top<T>(ScreenType type) where T : class => Stack.NodeOf(type) as T ?? throw new InvalidOperationException(type + " is not open; top: " + TopName);

    private void Pass(float seconds) => _walk.Pass(seconds);

    private void Tap(Node node, float settle = 0.6f)
    {
        _walk.Host.Tap(node);
        Pass(settle);
    }

    private void Back()
    {
        _walk.Host.Back();
        Pass(0.6f);
    }

    private void ToBoard(string? savedGame = null)
    {
        if (savedGame != null)
        {
            Globals.userProfile!.savedGame = savedGame;
            AppManager.instance.updateUserProfile(Globals.userProfile, false);
        }
        _walk.Host.Tap("PlayButton");
        Pass(1.5f);
        Assert.Equal(GameScene.Name, _walk.Host.Engine.Scenes.CurrentName);
    }

    /// <summary>Closes the interstitial card on show, once it may be closed.</summary>
    private void CloseAnyInterstitial()
    {
        if (Card is not { Format: Tarvell.Services.AdFormat.Interstitial } card) return;
        Pass(3.1f);
        _walk.Host.Tap(card.CloseButton);
        Pass(0.3f);
        Assert.Null(Card);
    }

    private void TapToStart()
    {
        if (!Hud.IsStartScreenShown) return;
        _walk.Host.Tap(Hud.startScreen);
        Pass(0.5f);
    }

    private void CloseEveryScreen()
    {
        for (int i = 0; i < 10 && Stack.stackCount > 0; i++) Back();
        Assert.Equal(0, Stack.stackCount);
    }

    private void Shoot(int lane, float seconds = 3f)
    {
        Assert.True(GameCore.Instance!.TryShoot(lane));
        Pass(seconds);
    }

    [Fact]
    public void A_day_s_play_claims_the_reward_and_the_gift_over_the_board_mutes_the_ads_from_the_pause_and_counts_the_quests()
    {
        StartAtHome();
        _walk.Clock.Advance(TimeSpan.FromMinutes(6));
        Pass(16f);   // the offer poll: a video may be offered now
        Assert.True(AdsManager.instance!.isRewardedVideoAvailable());

        // A game opens on today's daily reward; its claim reaches the display's counter.
        ToBoard(EightsPair);
        var reward = Top<DailyRewardManager>(ScreenType.DailyRewardManager);
        Tap(reward.btnClaim);
        Assert.Equal(350, Globals.userProfile!.stars);
        CloseEveryScreen();
        Assert.Equal("350", Hud.coinText.Text);
        Assert.False(Globals.blockInterstitialAds);

        // The pause screen's sound switch mutes the ad network exactly while the game's sounds are off.
        TapToStart();
        Tap(Hud.pauseBtn, 0.8f);
        var pause = Top<PauseScreen>(ScreenType.PauseScreen);
        Assert.True(Globals.gameSettings.sounds);
        Tap(pause.soundImage);
        Assert.True(_walk.Game.AdNetwork.IsMuted);
        Tap(pause.soundImage);
        Assert.False(_walk.Game.AdNetwork.IsMuted);
        Back();
        CloseAnyInterstitial();   // leaving the pause may bring its interstitial

        // The strip's gift: a video doubles it up, the diamonds fly to the display's counter.
        Tap(Hud.Strip.btnDailyGift);
        var gift = Top<DailyGiftScreen>(ScreenType.DailyGiftScreen);
        Tap(gift.giftBtns[1]);
        int amount = gift.dailyGiftsList[1].itemQty;
        Assert.InRange(amount, 125, 200);
        Assert.True(gift.btnVideoClaim.Active);
        _walk.Host.Tap(gift.btnVideoClaim);
        Pass(0.7f);
        Assert.Equal(AdPlacements.Wheel, Card!.Placement);
        Pass(5.2f);
        _walk.Host.Tap(Card.CloseButton);
        Pass(0.1f);
        var flight = Top<DiamondsAnimScreen>(ScreenType.DiamondsAnimScreen);
        Assert.Same(Hud.coinImage, flight.ShownRecord!.destination);
        Assert.Equal(350 + amount, Globals.userProfile.stars);
        for (int i = 0; i < 60 && Stack.stackCount > 0; i++) Pass(0.1f);
        Assert.Equal(0, Stack.stackCount);
        Assert.Equal((350 + amount).ToString("n0", CultureInfo.InvariantCulture), Hud.coinText.Text);
        Assert.False(Globals.blockInterstitialAds);

        // Claimed for today: the button says when the next gift comes and pays nothing.
        Tap(Hud.Strip.btnDailyGift);
        Assert.Null(Stack.NodeOf(ScreenType.DailyGiftScreen));
        Assert.Equal("DAILY GIFT", Top<InfoDialog>(ScreenType.InfoDialog).title!.Text);
        CloseEveryScreen();
        Assert.Equal(350 + amount, Globals.userProfile.stars);

        // The diamond counter opens the shop, the menu the ad-free offer.
        Tap(Hud.Strip.btnShopDia, 1.2f);
        Assert.NotNull(Stack.NodeOf(ScreenType.ShopManager) as ShopManager);
        CloseEveryScreen();
        Tap(Hud.Strip.btnDropMenu);
        Tap(Hud.Strip.btnAdFree, 1.2f);
        Assert.NotNull(Stack.NodeOf(ScreenType.AdFreeSubscriptionScreen) as AdFreeSubscriptionScreen);
        CloseEveryScreen();

        // The day's quests hear the game: the merge, and the gift's video (Wednesday asks for one).
        var quests = DailyQuestManager.instance;
        Shoot(0);
        var today = quests.getToadayQuest()!;
        Assert.Equal(1, today.Single(q => q.type == DailyQuestTypes.Merge).progress);
        Assert.Equal(DailyQuestStatus.Completed, today.Single(q => q.type == DailyQuestTypes.Video).status);
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>A column that a 2 shot into lane 0 merges four times in one chain.</summary>
    private static readonly string FourChain = Json(Cells(["4 . . . .", "3 . . . .", "2 . . . .", "1 . . . ."]), current: 1, next: 2, maxExp: 11);

    [Fact]
    public void Play_brings_the_daily_reward_back_from_a_long_stay_away_a_promotion_at_a_later_start_and_the_rating_after_a_long_chain()
    {
        StartAtHome();
        _walk.Clock.Advance(TimeSpan.FromMinutes(2));
        Pass(16f);
        ToBoard(EightsPair);
        Assert.Equal(0, Stack.stackCount);   // too soon after the install for the daily reward
        TapToStart();

        _walk.Host.Pause();
        _walk.Clock.Advance(TimeSpan.FromMinutes(6));
        _walk.Host.Resume();
        Pass(0.5f);
        Assert.NotNull(Stack.NodeOf(ScreenType.DailyRewardManager) as DailyRewardManager);
        CloseAnyInterstitial();   // the return's own interstitial stands over it
        CloseEveryScreen();

        // Home and back past ten minutes after the install: the game opens on a promotion.
        Tap(Hud.pauseBtn, 0.8f);
        Top<PauseScreen>(ScreenType.PauseScreen).OnBtnHomeClick();
        Pass(1f);
        CloseAnyInterstitial();
        _walk.Clock.Advance(TimeSpan.FromMinutes(5));
        Globals.userProfile!.exp = 11;   // far enough into the game to be asked for a rating
        ToBoard(FourChain);
        var promotion = Top<AdsPopup>(ScreenType.AdsPopup);
        Assert.Equal(AppManager.PopupAppReview, promotion.currentObj!.PopUpType);
        CloseEveryScreen();

        // Later, a chain of four merges asks for the rating.
        _walk.Clock.Advance(TimeSpan.FromMinutes(11));
        TapToStart();
        Shoot(0, 5f);
        Assert.NotNull(Stack.NodeOf(ScreenType.RateUsScreen) as RateUsScreen);
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    private const string StorePage = "https://apps.example.com/tarvell";

    [Fact]
    public void In_play_the_promotion_s_ok_and_five_stars_open_the_game_s_store_page_and_play_goes_on()
    {
        Directory.CreateDirectory(_walk.Folder);
        File.WriteAllText(Path.Combine(_walk.Folder, AppSettings.FileName), "{\"appStoreAppUrl\": \"" + StorePage + "\"}");
        StartAtHome();
        _walk.Clock.Advance(TimeSpan.FromMinutes(11));
        Pass(16f);
        Globals.userProfile!.exp = 11;
        _walk.Game.Prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, _walk.Clock.Now);   // today's reward is taken
        ToBoard(FourChain);
        var promotion = Top<AdsPopup>(ScreenType.AdsPopup);
        Assert.Equal(AppManager.PopupAppReview, promotion.currentObj!.PopUpType);
        Tap(promotion.shareBtn);
        Assert.Equal(new[] { StorePage }, _opened);
        Assert.Equal(0, Stack.stackCount);

        _walk.Clock.Advance(TimeSpan.FromMinutes(11));
        TapToStart();
        Shoot(0, 5f);
        var rating = Top<RateUsScreen>(ScreenType.RateUsScreen);
        Assert.False(rating.isNative);
        Tap(rating.starImages[4]);
        Assert.Equal(new[] { StorePage, StorePage }, _opened);
        Assert.Equal(0, Stack.stackCount);
        Assert.False(Globals.blockInterstitialAds);
        Assert.True(GameCore.Instance!.TryShoot(1));
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Home and back into a game some hours later, today's reward already taken: the game opens on its promotion.</summary>
    private AdsPopup NextGameOpensOnAPromotion(string kind)
    {
        Tap(Hud.pauseBtn, 0.8f);
        Top<PauseScreen>(ScreenType.PauseScreen).OnBtnHomeClick();
        Pass(1f);
        CloseAnyInterstitial();
        CloseEveryScreen();
        _walk.Clock.Advance(TimeSpan.FromHours(7));
        _walk.Game.Prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, _walk.Clock.Now);
        ToBoard(EightsPair);
        var promotion = Top<AdsPopup>(ScreenType.AdsPopup);
        Assert.Equal(kind, promotion.currentObj!.PopUpType);
        return promotion;
    }

    [Fact]
    public void In_play_each_kind_of_promotion_does_its_part_and_hands_the_board_back()
    {
        StartAtHome();
        _walk.Clock.Advance(TimeSpan.FromMinutes(11));
        Pass(16f);
        _walk.Game.Prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, _walk.Clock.Now);
        ToBoard(EightsPair);
        var review = Top<AdsPopup>(ScreenType.AdsPopup);
        Assert.Equal(AppManager.PopupAppReview, review.currentObj!.PopUpType);
        Tap(review.shareBtn, 1.2f);
        Assert.Equal(0, Stack.stackCount);
        Assert.False(Globals.blockInterstitialAds);
        TapToStart();

        // Sign-in: the sign-in screen opens over the pop-up; with no account to sign in with it fails, and closing that closes all.
        var signIn = NextGameOpensOnAPromotion(AppManager.PopupFbLogin);
        Tap(signIn.shareBtn, 3f);
        Assert.NotNull(Stack.NodeOf(ScreenType.FBScreen));
        Assert.Equal("FACEBOOK LOGIN FAILED", Top<InfoDialog>(ScreenType.InfoDialog).title!.Text);
        Back();
        for (int i = 0; i < 20 && Stack.stackCount > 0; i++) Pass(0.25f);
        Assert.Equal(0, Stack.stackCount);
        Assert.False(Globals.blockInterstitialAds);
        TapToStart();

        // Share: the game's picture goes out, the reward can be claimed four seconds later, once.
        var share = NextGameOpensOnAPromotion(AppManager.PopupShare);
        int before = Globals.userProfile!.stars;
        Tap(share.shareBtn, 4.5f);
        var sent = Assert.Single(Directory.GetFiles(_walk.Game.Shares.Folder, "*.txt"));
        Assert.EndsWith("\n\nMy New Best Game. Lets Play Free NOW!", File.ReadAllText(sent).ReplaceLineEndings("\n"));
        Assert.True(share.claimBtn.Active);
        Tap(share.claimBtn);
        var paid = Globals.userProfile.stars - before;
        Assert.True(paid > 0);
        Assert.Equal("You have been rewarded with " + paid.ToString(CultureInfo.InvariantCulture) + " Diamonds.", Top<InfoDialog>(ScreenType.InfoDialog).infoText!.Text);
        Back();
        Assert.Equal(0, Stack.stackCount);
        Assert.Equal(Globals.userProfile.stars.ToString("n0", CultureInfo.InvariantCulture), Hud.coinText.Text);
        Assert.False(Globals.blockInterstitialAds);
        TapToStart();

        // Ad-free: its offer opens over the staying pop-up; back closes both.
        var adFree = NextGameOpensOnAPromotion(AppManager.PopupAdFree);
        Tap(adFree.shareBtn, 1.2f);
        Assert.NotNull(Stack.NodeOf(ScreenType.AdFreeSubscriptionScreen) as AdFreeSubscriptionScreen);
        Assert.NotNull(Stack.NodeOf(ScreenType.AdsPopup));
        Back();
        Assert.Equal(0, Stack.stackCount);
        Assert.False(Globals.blockInterstitialAds);
        TapToStart();
        Assert.True(GameCore.Instance!.TryShoot(1));
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void In_play_the_shop_s_free_video_pays_into_the_display_s_counter()
    {
        StartAtHome();
        _walk.Clock.Advance(TimeSpan.FromMinutes(2));
        Pass(16f);
        ToBoard(EightsPair);
        TapToStart();
        int stars = Globals.userProfile!.stars;

        Tap(Hud.Strip.btnShopDia, 1.2f);
        var shop = Top<ShopManager>(ScreenType.ShopManager);
        Assert.Equal("0", shop.Rows[0].hiddenField2);   // the free video leads the list
        _walk.Host.Tap(shop.listViewShop.itemList[0].rightButton!);
        Pass(0.8f);
        Assert.Equal(AdPlacements.Shop, Card!.Placement);
        Pass(5.3f);
        _walk.Host.Tap(Card.CloseButton);
        Pass(0.6f);
        Assert.Equal("REWARD", Top<InfoDialog>(ScreenType.InfoDialog).title!.Text);
        CloseEveryScreen();

        Assert.Equal(stars + 100, Globals.userProfile.stars);
        Assert.Equal((stars + 100).ToString("n0", CultureInfo.InvariantCulture), Hud.coinText.Text);
        Assert.False(Globals.blockInterstitialAds);
        Assert.True(GameCore.Instance!.TryShoot(1));
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_left_the_sounds_off_starts_with_the_ad_network_muted()
    {
        Directory.CreateDirectory(_walk.Folder);
        var prefs = new PreferencesStore(Path.Combine(_walk.Folder, GameStartUp.PreferencesFileName));
        prefs.SetInt(Utillites.SoundsKey, 0);
        prefs.Save();
        StartAtHome();
        Assert.False(Globals.gameSettings.sounds);
        Assert.True(_walk.Game.AdNetwork.IsInitialized);
        Assert.True(_walk.Game.AdNetwork.IsMuted);
    }

    [Fact]
    public void An_install_from_a_campaign_names_it_in_the_profile_once_the_ad_network_is_ready()
    {
        Directory.CreateDirectory(_walk.Folder);
        File.WriteAllText(Path.Combine(_walk.Folder, Tarvell.Services.DesktopAttribution.ConversionFileName),
            "{\"af_status\": \"Non-organic\", \"media_source\": \"partner_net\", \"campaign\": \"Offer_Wall_spring\", \"af_siteid\": \"site-7\"}");
        StartAtHome();
        var profile = Globals.userProfile!;
        Assert.Equal(("partner_net", "Offer_Wall_spring", "site-7"), (profile.network, profile.campaign, profile.siteId));
        Assert.Equal("Offer_Wall_spring", AppManager.instance.GetStoredUserProfile()?.campaign);
    }

    /// <summary>Two 64s, one at the far end of lane 0, one to shoot: their 128 is a new highest block.</summary>
    private static readonly string SixtyFoursPair = Json(Cells(["6 . . . ."]), current: 6, next: 2, maxExp: 6);

    [Fact]
    public void In_play_a_new_highest_block_and_a_hammer_reach_the_day_s_block_and_power_up_quests()
    {
        StartAtHome();
        _walk.Game.Prefs.SetDate(PrefsKeys.LastDailyRewardGotDTKey, _walk.Clock.Now);
        var quests = DailyQuestManager.instance;
        int blockTarget = quests.getToadayQuest()!.Single(q => q.type == DailyQuestTypes.Block).target;
        ToBoard(SixtyFoursPair);
        TapToStart();

        Shoot(0, 4f);   // 64 + 64: the 128's milestone
        CloseEveryScreen();
        var block = quests.getToadayQuest()!.Single(q => q.type == DailyQuestTypes.Block);
        Assert.Equal(7, block.progress);
        Assert.Equal(blockTarget > 7 ? DailyQuestStatus.InProgress : DailyQuestStatus.Completed, block.status);   // aimed from Home's highest block

        Tap(Hud.btnPowerUpDestroy, 1f);
        var struck = GameCore.Instance!.blockMatrix[0, 0]!;
        _walk.Host.Tap(Tarvell.Engine.Core.HeadlessHost.CentreOf(struck));
        Pass(3f);
        Assert.Equal(1, quests.getToadayQuest()!.Single(q => q.type == DailyQuestTypes.powerup).progress);

        // Both are in the stored set once the pause has saved the game.
        Back();
        Assert.NotNull(Stack.NodeOf(ScreenType.PauseScreen));
        CloseEveryScreen();
        var stored = _walk.Game.Prefs.GetString("dailyQuestDataKey");
        Assert.Contains("\"type\":30,\"target\":" + blockTarget.ToString(CultureInfo.InvariantCulture) + ",\"reward\":100,\"progress\":7,", stored, StringComparison.Ordinal);
        Assert.Contains("\"type\":80,\"target\":2,\"reward\":100,\"progress\":1,", stored, StringComparison.Ordinal);
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }
}
