using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>A new player's daily round through the game's own wiring, headless, on a fresh data folder and a fake clock.</summary>
[Collection(GlobalState.Name)]
public sealed class DailyWalkTests : IDisposable
{
    private static readonly DateTime Wednesday = new(2026, 3, 11, 10, 0, 0);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-daily-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(Wednesday);
    private HeadlessHost _host = null!;

    public void Dispose()
    {
        _host?.Engine.Scenes.CurrentRoot?.Destroy();
        DatabaseManager.UseInstance(null);
        KorvoClient.Current = null;
        GameLog.Enabled = true;
        Globals.ResetToDefaults(SystemClock.Instance);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private HomeUIManager StartGame()
    {
        DatabaseManager.UseInstance(null);
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        _host = new HeadlessHost(_clock);
        GameStartUp.Wire(_host.Engine, new GameStartUpOptions
        {
            DataFolder = _folder, Clock = _clock, CountryLookup = new NoCountryLookup(), IsOnline = () => false, KeepLogOn = true,
        });
        _host.LoadScene(SplashScene.Name);
        for (int frame = 0; frame < 600 && _host.Engine.Scenes.CurrentName != HomeScene.Name; frame++) _host.Step();
        _host.StepSeconds(1.5f);
        return _host.Find<HomeUIManager>("HomeUIManager")!;
    }

    private ScreensManager Stack => ScreensManager.instance!;
    private T Top<T>(ScreenType type) where T : class => (Stack.NodeOf(type) as T)!;

    private void Tap(Tarvell.Engine.Core.Node node, float settle = 0.6f)
    {
        _host.Tap(node);
        _host.StepSeconds(settle);
    }

    private void CloseTop()
    {
        _host.Back();
        _host.StepSeconds(0.5f);
    }

    [Fact]
    public void Reward_gift_wheel_and_quests_from_home_without_a_fault()
    {
        var home = StartGame();
        var profile = () => Globals.userProfile!;
        Assert.Equal("300", home.diaText.Text);
        Assert.Equal(0, Stack.stackCount);

        Tap(home.dailyReward);
        var reward = Top<DailyRewardManager>(ScreenType.DailyRewardManager);
        Tap(reward.btnClaim);
        Assert.Equal(350, profile().stars);
        CloseTop(); // the claim dialog
        CloseTop(); // the reward
        Assert.Equal("350", home.diaText.Text);
        Assert.False(home.dailyRewardBtnNoti.Active);

        Tap(home.Find("BtnDailyGift")!);
        var gift = Top<DailyGiftScreen>(ScreenType.DailyGiftScreen);
        Tap(gift.giftBtns[1], 0.4f);
        int amount = gift.dailyGiftsList[1].itemQty;
        Assert.InRange(amount, 60, 90);
        _host.Tap(gift.claimBtn);
        var counted = new List<string>();
        for (int frame = 0; frame < 120 && Stack.stackCount > 0; frame++)
        {
            _host.Step();
            counted.Add(home.diaText.Text);
        }
        Assert.Equal(0, Stack.stackCount);
        Assert.Contains((350 + amount + amount / 7).ToString(CultureInfo.InvariantCulture), counted);
        Assert.Equal((350 + amount).ToString("n0", CultureInfo.InvariantCulture), home.diaText.Text);
        Assert.Equal(350 + amount, profile().stars);
        _host.StepSeconds(0.5f); // the closed screens slide away

        Tap(home.Find("BtnWheel")!);
        var wheel = Top<FortuneWheelScreen>(ScreenType.FortuneWheelScreen);
        Tap(wheel.stopBtn);
        Assert.NotNull(Stack.NodeOf(ScreenType.VideoAd));
        CloseTop(); // no video plays yet: nothing is won
        Assert.True(wheel.stopBtn.Active);
        Assert.Equal(350 + amount, profile().stars);
        CloseTop();
        Assert.Equal(0, Stack.stackCount);

        Tap(home.dailyQuest, 1.1f);
        var quests = Top<DailyQuestScreen>(ScreenType.DailyQuestScreen);
        Assert.Equal(5, quests.rows.Count(r => r.Active));
        Assert.Equal("Watch 1 video", quests.rows.Single(r => r.quest!.type == DailyQuestTypes.Video).title.Text);
        CloseTop();

        _clock.Set(Wednesday.AddDays(1));
        _host.LoadScene(HomeScene.Name);
        _host.StepSeconds(1.5f);
        home = _host.Find<HomeUIManager>("HomeUIManager")!;
        Assert.True(home.dailyRewardBtnNoti.Active);
        Assert.True(AppManager.instance.isDailyGiftsAvailable());
        Assert.True(AppManager.instance.isWheelAvailable());
        Assert.Equal(4, DailyQuestManager.instance.currentQuestIndex);
    }
}
