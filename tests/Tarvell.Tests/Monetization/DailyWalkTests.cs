/*
 * Walks through a day of rewards as a player would: the daily reward, the gift, the wheel and the
 * quests, with the diamond balance added up along the way. A GameWalk supplies the wired game, its
 * host, clock and data folder. The helpers tap, wait and fetch the open screen, throwing when an
 * expected screen is missing. The steps build on each other, since each expected balance includes
 * the earlier winnings, so their order matters. The second test carries the data folder over into
 * a second GameWalk to check what a restart remembers.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services.Simulated;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Monetization;

/// <summary>
/// A new player's daily round through the game's own wiring, headless: a fresh data folder, the
/// simulated ad network, a fake clock on a Wednesday (whose video quest asks for one video).
/// </summary>
[Collection(GlobalState.Name)]
public sealed class DailyWalkTests : IDisposable
{
    private static readonly DateTime Wednesday = new(2026, 3, 11, 10, 0, 0);
    private readonly GameWalk _walk = new("daily", Wednesday);

    public void Dispose() => _walk.Dispose();

    private HomeUIManager StartAtHome()
    {
        // Wire has to come first, since the splash runs on the wired game. The 1.5 s after it give
        // Home time to open anything it opens by itself.
        _walk.Wire();
        _walk.SplashToHome();
        _walk.Host.StepSeconds(1.5f);
        return Home;
    }

    /// <summary>
    /// Looked up again on each read, because loading the scene replaces Home. A local variable kept
    /// across LoadScene would still point to the old one.
    /// </summary>
    private HomeUIManager Home => _walk.Host.Find<HomeUIManager>("HomeUIManager") ?? throw new InvalidOperationException("Home did not start");
    private ScreensManager Stack => ScreensManager.instance!;
    /// <summary>
    /// Throws both when the screen is not open and when it is of another class, so a broken step
    /// names its screen type at once.
    /// </summary>
    private T Top<T>(ScreenType type) where T : class => Stack.NodeOf(type) as T ?? throw new InvalidOperationException(type + " is not open");
    private UserProfile Profile => Globals.userProfile!;
    private SimulatedAdCard? Card => _walk.Game.AdNetwork.Stage.Card;

    private void Pass(float seconds) => _walk.Pass(seconds);

    private void Tap(Tarvell.Engine.Core.Node node, float settle = 0.6f)
    {
        _walk.Host.Tap(node);
        Pass(settle);
    }

    private void Back()
    {
        _walk.Host.Back();
        Pass(0.5f);
    }

    /// <summary>Waits until the network has a video to offer again.</summary>
    private void WaitForAVideo()
    {
        // Waits at most 400 passes of one second. A missing AdsManager gives null, which is not
        // true, so it counts as no video yet; the assert then fails if none ever came.
        for (int i = 0; i < 400 && AdsManager.instance?.isRewardedVideoAvailable() != true; i++) Pass(1f);
        Assert.True(AdsManager.instance!.isRewardedVideoAvailable());
    }

    /// <summary>The video card plays to its end and is closed; the reward is heard.</summary>
    private void WatchTheVideo(string placement)
    {
        Pass(0.6f);
        var card = Card ?? throw new InvalidOperationException("no video card");
        Assert.Equal(placement, card.Placement);
        // With the 0.6 s above, 5.8 s have passed before the close button is tapped, enough for
        // the video to count as watched.
        Pass(5.2f);
        _walk.Host.Tap(card.CloseButton);
        Pass(0.3f);
    }

    /// <summary>Frames until every screen is closed; the home counter's texts on the way.</summary>
    private List<string> UntilAllClosed()
    {
        var shown = new List<string>();
        // 200 passes of 0.05 s make a limit of 10 s. The assert after the loop turns a screen that
        // never closes into a failure instead of a hang.
        for (int frame = 0; frame < 200 && Stack.stackCount > 0; frame++)
        {
            Pass(0.05f);
            shown.Add(Home.diaText.Text);
        }
        Assert.Equal(0, Stack.stackCount);
        Pass(0.5f); // the closed screens slide away
        return shown;
    }

    [Fact]
    public void Reward_gift_wheel_and_quests_in_a_day_and_all_of_them_again_the_next()
    {
        var home = StartAtHome();
        Assert.Equal("300", home.diaText.Text);
        Assert.Equal(0, Stack.stackCount); // no video yet, so the daily reward waits for its button

        Tap(home.dailyReward);
        Tap(Top<DailyRewardManager>(ScreenType.DailyRewardManager).btnClaim);
        Assert.Equal(350, Profile.stars);
        Back(); // the claim dialog
        Back(); // the reward
        Assert.Equal("350", home.diaText.Text);
        Assert.False(home.dailyRewardBtnNoti.Active);

        _walk.Clock.Advance(TimeSpan.FromSeconds(100)); // past the first 91 s after install
        WaitForAVideo();
        Tap(home.Find("BtnDailyGift")!);
        var gift = Top<DailyGiftScreen>(ScreenType.DailyGiftScreen);
        Tap(gift.giftBtns[0]);
        // The quantity can be anything from 125 to 200, so the sums below use the amount read
        // here, not a fixed number.
        int amount = gift.dailyGiftsList[0].itemQty;
        Assert.InRange(amount, 125, 200);
        Assert.True(gift.btnVideoClaim.Active);
        // Tapped without the usual settling time, because WatchTheVideo does its own waiting.
        _walk.Host.Tap(gift.btnVideoClaim);
        // The gift's video runs under the Wheel placement, the same one the wheel uses below.
        WatchTheVideo(AdPlacements.Wheel);
        Assert.Equal(350 + amount, Profile.stars);
        // With a gift of 150, for example, the balance is already 500 when the count starts, so
        // the counter passes 500 on the way and is back at 500 once everything has closed.
        var counted = UntilAllClosed();
        // The count runs up from the credited total (the video may end before the card is closed).
        Assert.Contains(counted, text => int.Parse(text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture) > 350 + amount);
        Assert.Equal((350 + amount).ToString("n0", CultureInfo.InvariantCulture), home.diaText.Text);
        Assert.True(home.dailyQuestNoti.Active); // Wednesday's one video is watched

        WaitForAVideo();
        Tap(home.Find("BtnWheel")!);
        var wheel = Top<FortuneWheelScreen>(ScreenType.FortuneWheelScreen);
        _walk.Host.Tap(wheel.stopBtn);
        WatchTheVideo(AdPlacements.Wheel);
        int won = wheel.rewardQty;
        Assert.Contains(won, wheel.wheel.rewardsList);
        // Checked before the claim button is waited for or tapped: the win is credited after the
        // video, and the claim only starts the animation.
        Assert.Equal(350 + amount + won, Profile.stars);
        // Allows up to 15 s (300 x 0.05) for the wheel to come to rest and offer its claim.
        for (int i = 0; i < 300 && !wheel.claimBtn.Active; i++) Pass(0.05f);
        Assert.True(wheel.claimBtn.Active);
        Assert.Equal(wheel.wheel.finalAngle, wheel.board.Rotation);
        // The short settle catches the diamond screen while it is still open; a long wait could
        // miss it.
        Tap(wheel.claimBtn, 0.05f);
        Assert.NotNull(Stack.NodeOf(ScreenType.DiamondsColletionScreen));
        UntilAllClosed();
        Assert.Equal((350 + amount + won).ToString("n0", CultureInfo.InvariantCulture), home.diaText.Text);

        Tap(home.dailyQuest, 1.1f);
        var quests = Top<DailyQuestScreen>(ScreenType.DailyQuestScreen);
        var video = quests.rows.Single(r => r.Active && r.quest!.type == DailyQuestTypes.Video);
        // Two videos have been watched by now, for the gift and the wheel, but the row stops at
        // its target of one.
        Assert.Equal("1/1", video.fillText.Text);
        Tap(video.buttonClaim);
        Assert.Equal(350 + amount + won + 50, Profile.stars);
        Back(); // the reward dialog
        Assert.True(video.rightCollected.Active);
        Back();
        Assert.False(home.dailyQuestNoti.Active);

        // Thursday at 11:00. Reloading the scene makes Home start again on the new day, and home
        // has to be read again because the old object is gone.
        _walk.Clock.Set(Wednesday.AddDays(1).AddHours(1));
        _walk.Host.LoadScene(HomeScene.Name);
        Pass(1.5f);
        home = Home;
        Assert.NotNull(Stack.NodeOf(ScreenType.DailyRewardManager)); // due again, and a video can double it
        Assert.Equal(1, Top<DailyRewardManager>(ScreenType.DailyRewardManager).currentRewardIndex);
        Assert.True(home.dailyRewardBtnNoti.Active);
        Assert.True(AppManager.instance.isDailyGiftsAvailable());
        Assert.True(AppManager.instance.isWheelAvailable());
        var thursday = DailyQuestManager.instance.getToadayQuest()!;
        // 4 is also Thursday's number in .NET's DayOfWeek.
        Assert.Equal(4, DailyQuestManager.instance.currentQuestIndex);
        Assert.All(thursday.Where(q => q.type != DailyQuestTypes.All), q => Assert.Equal(0, q.progress));
        // Catches exceptions that were logged on the way without stopping the test.
        Assert.DoesNotContain(_walk.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_day_s_reward_and_gift_claimed_a_new_start_shows_no_dot_on_the_board_s_gift_button()
    {
        var home = StartAtHome();
        Tap(home.dailyReward);
        Tap(Top<DailyRewardManager>(ScreenType.DailyRewardManager).btnClaim);
        Back();
        Back();
        Tap(home.Find("BtnDailyGift")!);
        var gift = Top<DailyGiftScreen>(ScreenType.DailyGiftScreen);
        Tap(gift.giftBtns[0]);
        // Claims the gift without a video, so this run needs no wait for the ad network.
        Tap(gift.claimBtn);
        UntilAllClosed();
        Assert.False(AppManager.instance.isDailyGiftsAvailable());

        // A new start, from the data folder as this run left it on quitting.
        _walk.Host.Engine.Lifecycle.NotifyQuit();
        // The data is copied aside after the quit, then into the second walk's folder before
        // next.Wire, so the new run finds it when it starts.
        var left = _walk.Folder + "-copy";
        CopyFolder(_walk.Folder, left);
        // Uses the first walk's current time, so it is still the same day and the claims still
        // count. The using ends this walk before Dispose ends the first.
        using var next = new GameWalk("daily-next", _walk.Clock.Now);
        CopyFolder(left, next.Folder);
        Directory.Delete(left, recursive: true);
        next.Wire();
        // Written before the splash, so the new run begins with the tutorial already finished.
        next.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)Tarvell.Game.TutorialState.Finished);
        next.SplashToHome();
        next.Pass(1.5f);
        next.Host.Tap("PlayButton");
        next.Pass(2f);
        var hud = Tarvell.Game.GameUIManager.instance!;

        Assert.False(hud.dailyRewardBtnNoti.Active);
        hud.onBtnDRClick();
        next.Pass(0.6f);
        Assert.NotNull(ScreensManager.instance!.NodeOf(ScreenType.InfoDialog)); // "come back later", as the dot said
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps the path below the source folder, so from/a/b.txt becomes to/a/b.txt. The
            // parent folder is created first because File.Copy does not create it.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
