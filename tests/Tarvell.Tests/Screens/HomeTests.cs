/*
 * Runs the home scene in a headless host with fake rules, quests and preferences and a clock the
 * tests move by hand. Tests set the fakes and Globals first, then call StartHome, since much of
 * what the home shows is decided as it starts. After that they tap, step frames or advance the
 * clock, and read the home's widgets, the screen stack and the recorded calls. Scene changes are
 * recorded in a list instead of being carried out. Globals, UIGlobals and the theme are static, so
 * the tests have to reset them around their work.
 */
using Tarvell.Tests.Fakes;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

/// <summary>
/// Answers the home's questions from fields a test can set at any time. The two offer questions are
/// recorded as well as answered, so a test can tell a rule that was not asked from one that said
/// no.
/// </summary>
internal sealed class FakeHomeRules : IHomeRules
{
    public readonly List<string> Calls = new();
    public bool DailyRewardDue;
    public bool DailyGiftReady { get; set; }
    public bool DrNoti { get; set; }
    public int OfferIcon, OfferToOpen;
    public int? Hints = 25;
    public string? RewardMessage = "You got 25 hints";

    public void checkAndSetupABTest() => Calls.Add("ab test");
    public bool isFeatureAvailable(int type) => true;
    public bool isNewDailyRewardAvailable(bool forHome) => DailyRewardDue;
    public bool doShowDRNoti() => DrNoti;
    public int doShowSpecialOfferIcon() { Calls.Add("offer icon?"); return OfferIcon; }
    public int doShowSpecialOffer() { Calls.Add("offer?"); return OfferToOpen; }
    public int? videoRewardHints() => Hints;
    public string? giveVideoReward() => RewardMessage;
    public bool isDailyGiftsAvailable() => DailyGiftReady;
    public void saveAndUploadProfile() => Calls.Add("upload profile");
    public void logAnalyticsEvents(string name) => Calls.Add("event " + name);
}

internal sealed class FakeQuests : IDailyQuests
{
    /// <summary>
    /// The value before init is -1, so a home that did not call init cannot pass for one that sent
    /// an exponent.
    /// </summary>
    public int InitWith = -1;
    public bool Completed;
    public void init(int maxBlockExp) => InitWith = maxBlockExp;
    public bool isAnyDailyQuestCompleted() => Completed;
    public void updateDailyQuestData(int type, int count) { }
    public void resetMaxBlock(int exp) { }
    public void saveDailyQuestData() { }
    public void onFBEvent() { }
}

[Collection(GlobalState.Name)]
public sealed class HomeTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 27, 10, 0, 0));
    private readonly FakeHomeRules _rules = new();
    private readonly FakeQuests _quests = new();
    private readonly FakePrefs _prefs = new();
    private readonly Tarvell.Tests.Monetization.FakeMonetizationRules _shopRules = new();
    private readonly List<string> _loads = new();
    /// <summary>
    /// Read through lambdas on each question, so a test can change it before or after the home
    /// starts.
    /// </summary>
    private bool _videoReady = true;

    public HomeTests()
    {
        // The reset comes before the profile is set, because it puts Globals back to defaults.
        // Globals and the host share the manual clock, so they agree on the time.
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        Globals.userProfile = new UserProfile { userId = "first", stars = 12345, maxScore = "2048", isAddFree = -100 };
        _host = new HeadlessHost(_clock);
    }

    /// <summary>
    /// Destroys the scene while this test's state is still in place, then gives Globals the system
    /// clock again, so that later tests do not run on a clock that stands still.
    /// </summary>
    public void Dispose()
    {
        _host.Engine.Scenes.CurrentRoot?.Destroy();
        Globals.ResetToDefaults(SystemClock.Instance);
    }

    /// <summary>
    /// Builds and loads the home and runs one step so that it has started. Set rules, profile and
    /// clock before the call if the start depends on them.
    /// </summary>
    private HomeUIManager StartHome()
    {
        _host.Engine.Scenes.Register(HomeScene.Name, _ => HomeScene.Build(new HomeSceneSetup
        {
            prefs = _prefs,
            home = new HomeServices
            {
                rules = _rules, quests = _quests, isRewardedVideoAvailable = () => _videoReady, clock = _clock, prefs = _prefs,
                loadScene = name => _loads.Add(name),
            },
            settings = new SettingsServices
            {
                prefs = _prefs, urls = new RecordingUrlOpener(), privacy = new FakePrivacy(), isPrivacyApplied = () => false,
                setAdsMuted = _ => { }, deleteSavedGame = () => { }, gameOver = (_, _) => { }, reloadScene = () => { },
            },
            banner = new AdsBannerStrip(() => _host.Engine.Scenes.CurrentRoot),
            isAddFree = () => Globals.userProfile?.isAddFree ?? -100,
            play = TestPlayServices.Make(_prefs, _clock, name => _loads.Add(name), _quests),
            daily = Tarvell.Tests.Monetization.DailyTestServices.Make(new Tarvell.Tests.Monetization.FakeDailyRules(), _prefs, _clock, () => _videoReady),
            monetization = new MonetizationServices
            {
                rules = _shopRules, prefs = _prefs, urls = new RecordingUrlOpener(), clock = _clock, banner = new AdsBannerStrip(() => null),
            },
        }));
        _host.LoadScene(HomeScene.Name);
        _host.Step();
        return _host.Find<HomeUIManager>("HomeUIManager")!;
    }

    private ScreensManager Stack => ScreensManager.instance!;

    [Fact]
    public void The_home_shows_the_players_counters_and_a_new_player_s_highest_block_is_2()
    {
        _quests.Completed = true;
        var home = StartHome();

        Assert.Equal("12,345", home.diaText.Text);
        // The block value is an exponent: 1 stands for 2 to the power of 1, the block 2. Without a
        // saved game the quests are given the same exponent.
        Assert.Equal(1, home.maxBlockValue);
        Assert.Equal(1, _quests.InitWith);
        Assert.True(home.dailyQuestNoti.Active);
        Assert.False(home.dailyRewardBtnNoti.Active);
        Assert.Equal("+25", home.videoAdRewardText.Text);
    }

    [Fact]
    public void The_highest_block_comes_from_the_saved_game()
    {
        // The sixth argument, 11, is the highest block's exponent; 2 to the power of 11 is 2048.
        Globals.userProfile!.savedGame = new Tarvell.Board.SavedGame(new int[40], 3, 4, 1, 6, 11, 12.5).ToJson();
        var home = StartHome();
        Assert.Equal(11, home.maxBlockValue);
        Assert.Equal(11, _quests.InitWith);
    }

    [Fact]
    public void The_highest_block_wears_the_current_theme_and_the_one_chosen_meanwhile()
    {
        // The chosen theme is static, so it is reset before the test and again in the finally
        // block, whatever an earlier test left behind.
        Tarvell.Screens.Themes.ThemeManager.ResetForTests();
        try
        {
            Globals.userProfile!.savedGame = new Tarvell.Board.SavedGame(new int[40], 3, 4, 1, 6, 11, 12.5).ToJson();
            var home = StartHome();
            var before = Tarvell.Screens.Themes.ThemeManager.CurrentTheme;
            // If 705 were already the current theme, the change below would prove nothing.
            Assert.NotEqual(705, before.themeId);
            AssertShows(home.maxBlock, 11, before);

            Tarvell.Screens.Themes.ThemeManager.OnThemeChanged(705);
            home.updateCurrentScreen(); // the theme list's close callback
            AssertShows(home.maxBlock, 11, Tarvell.Tests.Board.BoardLooks.ThemeById(705));
        }
        finally
        {
            Tarvell.Screens.Themes.ThemeManager.ResetForTests();
        }
    }

    /// <summary>
    /// Takes the expected colours from the given theme, not from the current one, so a block still
    /// wearing the old theme fails. The text is fixed at "2048", so this works for exponent 11
    /// alone.
    /// </summary>
    private static void AssertShows(Tarvell.Board.BlockDummy block, int exp, Tarvell.Screens.Themes.Theme theme)
    {
        var look = Tarvell.Screens.Themes.ThemeManager.GetBlockTheme(theme, exp);
        Assert.Equal((exp, "2048"), (block.ValueExp, block.getValueString()));
        Assert.Equal(look.bgColor.ToColour(), block.bgImage.Colour);
        Assert.Equal(look.textColor.ToColour(), block.valueText.Colour);
    }

    [Fact]
    public void A_saved_game_that_does_not_read_leaves_block_2_and_is_reported()
    {
        // This is not valid JSON, so parsing throws. The home has to catch that, fall back to
        // exponent 1 and report the event.
        Globals.userProfile!.savedGame = "{\"blocksList\": oops";
        var home = StartHome();
        Assert.Equal(1, home.maxBlockValue);
        Assert.Contains("event LGE_Home", _rules.Calls);
    }

    [Fact]
    public void A_developer_sees_why_and_where_the_saved_game_did_not_read()
    {
        UIGlobals.isDeveloperUser = true;
        Globals.userProfile!.savedGame = "{\"blocksList\": oops";
        StartHome();

        var dialog = (InfoDialog)Stack.NodeOf(ScreenType.InfoDialog)!;
        Assert.Equal("Load Game Exception", dialog.title!.Text);
        var text = dialog.infoText.Text;
        // The line break is checked as \r\n on every platform, so a trace joined with the \n of
        // Unix would fail.
        Assert.Contains("\r\n   at Newtonsoft.Json.", text);
        Assert.Contains("at Tarvell.Board.SavedGame.", text);
        // The trace is drawn smaller so that it stays in its box, above the button.
        Assert.True(dialog.infoText.ShownFontSize < dialog.infoText.FontSize);
        Assert.True(dialog.infoText.Layout.Height <= dialog.infoText.Size.Y, $"{dialog.infoText.Layout.Height} > {dialog.infoText.Size.Y}");
    }

    [Fact]
    public void A_daily_reward_that_opens_by_itself_keeps_the_special_offer_away_for_the_visit()
    {
        _rules.DailyRewardDue = true;
        _rules.OfferIcon = 20;
        var home = StartHome();
        _host.StepSeconds(2f);

        Assert.NotNull(Stack.NodeOf(ScreenType.DailyRewardManager));
        Assert.Equal(1, Stack.stackCount);
        // An offer icon is on hand, yet the rule is not even asked: the daily reward settles the
        // matter before the offer's turn comes.
        Assert.DoesNotContain("offer icon?", _rules.Calls);
        Assert.False(home.specialOfferBtn.Active);
        Assert.True(Globals.blockInterstitialAds);
    }

    [Fact]
    public void Without_a_video_the_daily_reward_waits_and_a_due_offer_opens_a_second_later()
    {
        _rules.DailyRewardDue = true;
        _videoReady = false;
        _rules.OfferToOpen = 10;
        _shopRules.SpecialOffer = new IAPProductDef { productId = "pell1", qty = 1000, discQty = 1500, localPrice = "$4.99" };
        StartHome();
        // The two waits bracket the one-second delay: nothing is open at 0.9 seconds, and the
        // offer is there at 1.1.
        _host.StepSeconds(0.9f);
        Assert.Equal(0, Stack.stackCount);

        _host.StepSeconds(0.2f);

        // Each question is asked once, the icon before the offer. Asking twice or in the other
        // order fails here.
        Assert.Equal(new[] { "offer icon?", "offer?" }, _rules.Calls.Where(c => c.StartsWith("offer")));
        Assert.Contains("offer 10", _shopRules.Calls); // the offer screen asked for the offer that started
        Assert.NotNull(Stack.NodeOf(ScreenType.SpecialOfferScreen));
        Assert.Null(Stack.NodeOf(ScreenType.DailyRewardManager));
    }

    /// <summary>
    /// Seconds are rounded down: 90 - 30.25 leaves 59.75 and shows 59, and 90 - 0.5 shows 1:29.
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. Past the end the rest is held at zero, not
    /// shown as negative.
    /// </summary>
    [Theory]
    [InlineData(90f, 0.0, "00:01:30")]
    [InlineData(90f, 0.5, "00:01:29")]
    [InlineData(90f, 30.25, "00:00:59")]
    [InlineData(3725f, 0.0, "01:02:05")]
    [InlineData(90f, 89.9, "00:00:00")]
    [InlineData(90f, 95.0, "00:00:00")] // the step that runs out shows zeros first
    public void The_offer_countdown_follows_the_wall_clock(float secondsLeft, double passed, string shown)
    {
        _rules.OfferIcon = 20;
        Globals.specialOfferExpiryTime = secondsLeft;
        var home = StartHome();
        _host.StepSeconds(1.05f);
        Assert.True(home.specialOfferBtn.Active);
        _host.Step();

        // Only the clock moves here. With 0.0 passed the full 90 seconds still show after all the
        // steps before, so frame time does not count towards the countdown.
        _clock.Advance(TimeSpan.FromSeconds(passed));
        _host.Step();

        Assert.Equal(shown, home.specialOfferExpireText.Text);
    }

    [Fact]
    public void When_the_offer_runs_out_the_countdown_stops_and_its_button_goes()
    {
        _rules.OfferIcon = 20;
        Globals.specialOfferExpiryTime = 5f;
        var home = StartHome();
        _host.StepSeconds(1.05f);

        _clock.Advance(TimeSpan.FromSeconds(6));
        // Two steps are needed: the first shows the zeros and the next one ends the countdown,
        // hides the button and leaves the shorter "00:00".
        _host.Step();
        _host.Step();

        Assert.Equal("00:00", home.specialOfferExpireText.Text);
        Assert.False(home.specialOfferBtn.Active);
        Assert.False(home.runSpecialOfferTimer);
    }

    [Fact]
    public void Signing_in_with_another_account_from_a_screen_reloads_the_home_when_it_closes()
    {
        var home = StartHome();
        _host.Tap(home.Find("BtnProfile")!);
        _host.StepSeconds(0.6f);
        Assert.Contains("upload profile", _rules.Calls);

        // The player changes while the profile screen is open, as a sign-in would do it. Closing
        // the screen finds "second" where the home started with "first", and that difference asks
        // for the reload.
        Globals.userProfile = new UserProfile { userId = "second", maxScore = "0" };
        _host.Back();

        Assert.Equal(new[] { "Home" }, _loads);
        Assert.Equal(10, _prefs.GetInt("TutorialState"));
    }

    [Fact]
    public void Closing_a_screen_with_the_same_player_only_refreshes()
    {
        var home = StartHome();
        _host.Tap(home.Find("BtnQuest")!);
        _host.StepSeconds(0.6f);
        Assert.True(Globals.blockInterstitialAds);
        // The userId stays "first", so closing must not reload; the new star count still has to
        // reach the counter. Interstitial ads are blocked while the screen is open and allowed
        // again after it.
        Globals.userProfile!.stars = 99;

        _host.Back();

        Assert.Empty(_loads);
        Assert.Equal("99", home.diaText.Text);
        Assert.False(Globals.blockInterstitialAds);
    }

    /// <summary>
    /// The hours run to midnight: 22:30 leaves 1.5, rounded up to 2, and 23:59 leaves one minute,
    /// rounded up to 1. Midnight itself gives the full 24, not 0.
    /// </summary>
    [Theory]
    [InlineData(22, 30, 2)]
    [InlineData(23, 30, 1)]
    [InlineData(22, 0, 2)]   // exactly two hours left: not three
    [InlineData(0, 0, 24)]
    [InlineData(23, 59, 1)]
    public void The_daily_gift_asks_to_come_back_after_the_hours_left_rounded_up(int hour, int minute, int expected)
    {
        Assert.Equal(expected, HomeUIManager.HoursUntilNextGift(new DateTime(2026, 12, 27, hour, minute, 0)));
    }

    [Theory]
    [InlineData(22, 30, "Please, come back after 2 hours to claim another Gift.")]
    [InlineData(23, 30, "Please, come back after 1 hour to claim another Gift.")]
    public void The_daily_gift_message_uses_the_singular_for_one_hour(int hour, int minute, string message)
    {
        // The gift rule answers false by default, so the tap leads to the message instead of the
        // gift. The clock is set before the home starts.
        _clock.Set(new DateTime(2026, 12, 27, hour, minute, 0));
        var home = StartHome();

        _host.Tap(home.Find("BtnDailyGift")!);
        _host.StepSeconds(0.6f);

        Assert.Equal(message, Stack.NodeOf(ScreenType.InfoDialog) is InfoDialog info ? info.infoText.Text : null);
    }

    [Fact]
    public void Play_loads_the_game_and_settings_open_from_home()
    {
        var home = StartHome();
        _host.Tap(home.Find("BtnSettings")!);
        _host.StepSeconds(1.1f);
        Assert.NotNull(Stack.NodeOf(ScreenType.Settings));
        _host.Back();
        _host.StepSeconds(0.3f);

        _host.Tap(home.Find("PlayButton")!);

        // Loads are recorded and not carried out, so the home is still in place after Play and its
        // calls can be counted over the whole visit.
        Assert.Equal(new[] { "Game" }, _loads);
        Assert.Equal(2, _rules.Calls.Count(c => c == "ab test"));
    }

    [Fact]
    public void An_ad_free_player_is_told_so_instead_of_the_offer()
    {
        Globals.userProfile!.isAddFree = 100;
        var home = StartHome();

        _host.Tap(home.Find("BtnAdFree")!);
        _host.StepSeconds(0.6f);

        // The button still works for an ad-free player, but it opens a message and makes no
        // subscription screen.
        Assert.NotNull(Stack.NodeOf(ScreenType.InfoDialog));
        Assert.Null(Stack.NodeOf(ScreenType.AdFreeSubscriptionScreen));
    }
}
