/*
 * Runs the home screen's life from start to removal and keeps its state. The constructor builds
 * the layout; OnStart reads the profile and saved game, subscribes to the video ad events,
 * refreshes the widgets, then either opens the daily reward or schedules a check for special
 * offers. After that, updateCurrentScreen refreshes the home when a pushed screen closes, and
 * OnUpdate drives the offer countdown. The remembered userId links the two: it is stored before a
 * screen opens and compared afterwards. OnDestroyed undoes the event subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;

namespace Tarvell.Screens;

/// <summary>
/// The home screen: the player's diamonds, best score and highest block, and the ways into the game
/// and every other screen. It opens the daily reward or a special offer by itself when they are due.
/// </summary>
public sealed partial class HomeUIManager : Node
{
    public const string SavedKeyMissing = "Saved key does not exist";
    private readonly HomeServices _services;
    /// <summary>
    /// One undo action per event subscription, run by OnDestroyed.
    /// </summary>
    private readonly List<Action> _subscriptions = new();

    public HomeUIManager(HomeServices services) : base("HomeUIManager")
    {
        _services = services;
        // Must come before BuildLayout, which copies Size into the background.
        Size = ScreenCanvas.Size;
        BuildLayout();
    }

    /// <summary>
    /// Read from the saved game once, in OnStart; later refreshes show this stored value again.
    /// </summary>
    public int maxBlockValue { get; private set; } = 1;
    public bool runSpecialOfferTimer { get; private set; }
    /// <summary>
    /// Seconds left of the running offer. It can end slightly below zero, which StepCountdown
    /// treats as over.
    /// </summary>
    public float time { get; private set; }
    public DateTime lastTime { get; private set; }
    /// <summary>
    /// The offer type the rules last reported; above zero means there is one.
    /// </summary>
    public int activeSpecialOfferType { get; private set; }
    public string userId { get; private set; } = "";

    private IHomeRules Rules => _services.rules;
    private static ScreensManager? Stack => ScreensManager.instance;
    /// <summary>
    /// Looked up at each use, so a profile replaced by a sign-in is seen at once.
    /// </summary>
    private static UserProfile? Profile => Globals.userProfile;

    protected override void OnStart()
    {
        // Each step stands alone: a rule that fails (say, an unreadable database) leaves the home usable.
        Safely(Rules.checkAndSetupABTest);
        Safely(() => dailyQuest.Active = Rules.isFeatureAvailable(FeaturesTypes.DAILY_QUEST));
        if (Globals.isDRFeatureActive) dailyReward.Active = true;
        else
        {
            dailyReward.Active = false;
            // With the daily reward off, the offer button moves into its free slot.
            specialOfferBtn.Position = dailyReward.Position;
        }
        // Must be set before updateCurrentScreen runs: left empty, it would differ from a
        // signed-in player's id and be taken for an account switch, which reloads the home.
        userId = Profile?.userId ?? "";
        maxBlockValue = ReadMaxBlock();
        maxBlock.Set(maxBlockValue);
        Safely(() => _services.quests.init(maxBlockValue));
        Subscribe(EvtType.VideoAdLoaded, onVideoAdloaded);
        // Loaded and expired share one handler, because it asks the service again whether a video
        // is available.
        Subscribe(EvtType.VideoAdExpired, onVideoAdloaded);
        Safely(updateCurrentScreen);
        // Stays false if the check throws, so the special offer still gets its turn.
        bool dailyRewardOpened = false;
        Safely(() => dailyRewardOpened = checkAndShowNewDailyReward());
        if (dailyRewardOpened)
        {
            specialOfferBtn.Active = false;
            runSpecialOfferTimer = false;
        }
        else
        {
            // Runs after OnStart has returned, so it needs a guard of its own.
            this.DelayedCall(1f, () => Safely(updateSpecialOfferUI));
        }
    }

    private static void Safely(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
        }
    }

    /// <summary>
    /// Records the undo with the same handler instance. A handler left on the static bus would keep
    /// being called after this home is gone.
    /// </summary>
    private void Subscribe(EvtType type, Action handler)
    {
        EventBusManager.subscribe(type, handler);
        _subscriptions.Add(() => EventBusManager.unSubscribe(type, handler));
    }

    protected override void OnDestroyed()
    {
        foreach (var unsubscribe in _subscriptions) unsubscribe();
        _subscriptions.Clear();
        base.OnDestroyed();
    }

    /// <summary>
    /// Gives the highest block from the profile's saved game, or 1 when there is none or it can't
    /// be parsed. A parse failure is also logged and reported to analytics, and developer users see
    /// it in a dialog.
    /// </summary>
    private int ReadMaxBlock()
    {
        var saved = Profile?.savedGame;
        if (string.IsNullOrEmpty(saved))
        {
            GameLog.Log(SavedKeyMissing);
            return 1;
        }
        if (SavedGame.TryParse(saved, out var game, out var failure) && game != null) return game.MaxBlockExp;
        Rules.logAnalyticsEvents("LGE_Home");
        GameLog.Log("Exception in loading Saved Game: " + failure?.Message);
        if (UIGlobals.isDeveloperUser && failure != null)
            Stack?.pushScreen(ScreenType.InfoDialog, new InfoData
            {
                title = "Load Game Exception", infoText = SavedGame.FailureText(failure), textAlignment = TextAlignment.TopLeft,
            });
        return 1;
    }

    /// <summary>Refreshes the counters and badges; the close callback of most screens opened here.</summary>
    public void updateCurrentScreen()
    {
        // Lifts the block that btnsClickConfig set when a screen was opened.
        Globals.blockInterstitialAds = false;
        var profile = Profile;
        // Grouped in thousands whatever the device's language: 12345 shows as 12,345. No profile
        // shows 0.
        diaText.Text = (profile?.stars ?? 0).ToString("n0", CultureInfo.InvariantCulture);
        bestScore.Text = AbbreviationUtility.AbbreviateScore(profile?.maxScore ?? "0", UIGlobals.noOfDigitDisplayUserScore);
        maxBlock.Set(maxBlockValue); // in the theme chosen meanwhile
        onVideoAdloaded();
        dailyQuestNoti.Active = _services.quests.isAnyDailyQuestCompleted();
        dailyRewardBtnNoti.Active = Rules.doShowDRNoti();
        if (userId != (profile?.userId ?? ""))
        {
            // Another account was signed in from a screen opened here: start the home over for it.
            _services.prefs.SetInt(PrefsKeys.TutorialState, 10);
            _services.prefs.Save();
            // A refresh alone isn't enough for a new player: maxBlockValue and the quests built on
            // it are set only in OnStart.
            _services.loadScene("Home");
        }
    }

    /// <summary>Opens the daily reward by itself when one is due and a video can pay for its bonus.</summary>
    public bool checkAndShowNewDailyReward()
    {
        // The result tells OnStart whether to leave the special offer out this time.
        if (!Rules.isNewDailyRewardAvailable(true) || !_services.isRewardedVideoAvailable()) return false;
        btnsClickConfig();
        Stack?.pushScreen(ScreenType.DailyRewardManager, new Monetization.DailyRewardData { onPop = updateCurrentScreen, isAnimOff = true });
        return true;
    }

    /// <summary>
    /// Asks the rules two things in turn: is an offer already running, which shows the button with
    /// its countdown, and if not, is a new one due, which opens its screen. Closing that screen
    /// leads back here through onSpecialOfferPop, so the rules must stop reporting the offer as due
    /// once it was shown, or it would open again at each close.
    /// </summary>
    public void updateSpecialOfferUI()
    {
        int running = Rules.doShowSpecialOfferIcon();
        activeSpecialOfferType = running;
        if (running > 0)
        {
            // Set together with the time left, so the first countdown step subtracts only what
            // passed since now.
            lastTime = _services.clock.Now;
            time = Globals.specialOfferExpiryTime;
            specialOfferBtn.Active = true;
            runSpecialOfferTimer = true;
            return;
        }
        specialOfferBtn.Active = false;
        runSpecialOfferTimer = false;
        int offer = Rules.doShowSpecialOffer();
        // Stored before the call below, because OpenSpecialOffer reads the type from this
        // property.
        activeSpecialOfferType = offer;
        if (offer > 0) OpenSpecialOffer();
    }

    public void onSpecialOfferPop()
    {
        updateCurrentScreen();
        updateSpecialOfferUI();
    }

    private void OpenSpecialOffer() =>
        Stack?.pushScreen(ScreenType.SpecialOfferScreen, new SpecialOfferScreenData { onPop = onSpecialOfferPop, type = activeSpecialOfferType });

    protected override void OnUpdate(float deltaTime)
    {
        if (runSpecialOfferTimer) StepCountdown();
    }

    private void StepCountdown()
    {
        var now = _services.clock.Now;
        if (time > 0f)
        {
            // Subtracts clock time rather than the frame's delta, so a long gap between frames is
            // counted in full. With 0.01 left and a step of 0.016, time becomes -0.006 and the
            // text shows zeros; the next update takes the other branch and hides the button.
            time -= (float)Math.Round((now - lastTime).TotalSeconds, 3);
            specialOfferExpireText.Text = CountdownText(time);
        }
        else
        {
            specialOfferExpireText.Text = "00:00";
            runSpecialOfferTimer = false;
            specialOfferBtn.Active = false;
        }
        lastTime = now;
    }

    /// <summary>Hours, minutes and seconds left; nothing left shows as zeros.</summary>
    public static string CountdownText(float secondsLeft)
    {
        // Fractions are dropped, so 59.9 shows as 59 seconds.
        int total = secondsLeft <= 0f ? 0 : (int)secondsLeft;
        // 3725 seconds give 01:02:05. Hours don't wrap at a day: 90000 seconds give 25:00:00.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 3600, total % 3600 / 60, total % 60);
    }

    /// <summary>Whole hours until the next day's gift, rounded up, at least 1.</summary>
    public static int HoursUntilNextGift(DateTime now)
    {
        var left = now.Date.AddDays(1) - now;
        // At 21:30 there are 2.5 hours left, which gives 3. The tiny subtraction keeps a rounding
        // error from turning an exact 3 into 4; in the last instant before midnight it can bring
        // the result to 0, which Max lifts to 1.
        return Math.Max(1, (int)Math.Ceiling(left.TotalHours - 1e-9));
    }

    /// <summary>The dialog that says when the next daily gift comes, once today's is claimed.</summary>
    public static InfoData NextGiftNotice(DateTime now, Action? onPop = null)
    {
        int hours = HoursUntilNextGift(now);
        return new InfoData
        {
            title = "DAILY GIFT",
            infoText = "Please, come back after " + hours + (hours > 1 ? " hours" : " hour") + " to claim another Gift.",
            onPop = onPop,
        };
    }

    public void onVideoAdloaded()
    {
        bool available = _services.isRewardedVideoAvailable();
        btnVideo.Active = available;
        // The hint falls back to 100 when the rules give none. While no video is available the
        // button is hidden and its old text is left.
        if (available) videoAdRewardText.Text = "+" + (Rules.videoRewardHints() ?? 100).ToString(CultureInfo.InvariantCulture);
    }

    public void onVideoAdPop(bool isGiveReward)
    {
        if (!isGiveReward)
        {
            onVideoAdloaded();
            return;
        }
        // The dialog appears only when the rules return a message; closing it refreshes the
        // counters.
        if (Rules.giveVideoReward() is { } message)
            Stack?.pushScreen(ScreenType.InfoDialog, new InfoData { title = "REWARD", infoText = message, onPop = updateCurrentScreen });
    }

    /// <summary>
    /// Call before pushing a screen that can change the player. It holds back interstitial ads and
    /// notes who was signed in, for updateCurrentScreen to compare on close.
    /// </summary>
    private void btnsClickConfig()
    {
        Globals.blockInterstitialAds = true;
        userId = Profile?.userId ?? "";
    }
}
