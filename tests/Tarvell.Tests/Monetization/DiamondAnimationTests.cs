/*
 * Checks the two diamond animations: the flight from a source image to the counter, and the
 * collection that pops up diamonds and sweeps them in. Flight and Collection push the screen with
 * its record, and RunToClose steps frames and gathers the texts the counter shows. The tests
 * compare those texts with the balance, and _closes tells how often the close action ran. The
 * constructor builds a board scene with a counter and a source image, so each test can push a
 * screen straight away.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because a test
/// below replaces the static GameLog.Sink.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class DiamondAnimationTests : IDisposable
{
    private readonly DailyHarness _h = new();
    private DiamondTarget _hud;
    private Image _source = null!;
    private int _closes;

    /// <summary>
    /// Runs before each test case, each InlineData row included, so _closes starts at zero. The
    /// scene has to be started first, because the source image is added to its root.
    /// </summary>
    public DiamondAnimationTests()
    {
        _hud = _h.StartBoardScene(withHud: true);
        _source = _h.Host.Engine.Scenes.CurrentRoot!.Add(DiamondLook.Make("RewardDiamond", 120f));
        _source.Position = new Vector2(0f, -200f);
    }

    public void Dispose() => _h.Dispose();

    private void Flight(int added) => _h.Stack.pushScreen(ScreenType.DiamondsAnimScreen, new DiamondsAnimScreenData
    {
        source = _source, destination = _hud.icon, targetText = _hud.text, coinsAdded = added, onPop = () => _closes++,
    });

    /// <summary>
    /// Unlike Flight, this hands over the target's position and size, not its node. A caller's own
    /// onPop replaces the counting one, so _closes then stays at 0.
    /// </summary>
    private void Collection(int added, Action? onPop = null) => _h.Stack.pushScreen(ScreenType.DiamondsColletionScreen, new DiamondsColletionScreenData
    {
        topBannerCoinPos = _hud.icon.WorldPosition, topBannerCoinSize = _hud.icon.Size, coinText = _hud.text, coinsAdded = added,
        onPop = onPop ?? (() => _closes++),
    });

    /// <summary>Every value the counter showed, frame by frame, until the screen closed.</summary>
    private List<string> RunToClose(float seconds = 2f)
    {
        var shown = new List<string>();
        // The default 2 s is about 120 frames. Running out of time does not fail here, so callers
        // check _closes or the stack themselves.
        for (float t = 0f; t < seconds && _h.Stack.stackCount > 0; t += 1f / 60f)
        {
            _h.Host.Step();
            // Repeated texts are folded into one entry. The first entry is whatever the counter
            // shows after one frame, often still the text from before the count.
            if (shown.Count == 0 || shown[^1] != _hud.text.Text) shown.Add(_hud.text.Text);
        }
        return shown;
    }

    /// <summary>
    /// A landing adds a seventh of the amount in whole numbers: 100 / 7 = 14, 5 / 7 = 0 and 13 / 7
    /// = 1. Six landings of 14 end at 584, not 600, because the screen closes at the sixth.
    /// </summary>
    [Theory]
    [InlineData(500, 100, new[] { "514", "528", "542", "556", "570", "584" })]
    [InlineData(500, 5, new[] { "500" })]
    [InlineData(0, 13, new[] { "1", "2", "3", "4", "5", "6" })]
    public void The_flight_counts_up_once_per_landing_and_closes_at_the_sixth(int balance, int added, string[] shown)
    {
        _h.Profile.stars = balance;
        // A marker no count can produce. It shows that the counter is written even when the step
        // is 0 and the text is just the old balance.
        _hud.text.Text = "-";
        Flight(added);

        var seen = RunToClose().Where(t => t != "-").ToArray();

        Assert.Equal(shown, seen);
        Assert.Equal(1, _closes);
        Assert.Equal(0, _h.Stack.stackCount);
    }

    [Fact]
    public void The_flight_curves_from_the_source_to_the_destination_and_takes_under_a_second()
    {
        Flight(70);
        var screen = _h.Screen<DiamondsAnimScreen>(ScreenType.DiamondsAnimScreen)!;
        var path = screen.getBezierPath(_source.WorldPosition, _hud.icon.WorldPosition, positive: true);
        var mirrored = screen.getBezierPath(_source.WorldPosition, _hud.icon.WorldPosition, positive: false);
        Assert.Equal(new Vector2(0.5f * _hud.icon.WorldPosition.X, 0.5f * _source.WorldPosition.Y), path[1]);
        Assert.Equal(new Vector2(-_source.WorldPosition.X, _source.WorldPosition.Y), mirrored[2]);

        _h.Host.StepSeconds(0.25f); // diamond 0 is halfway, diamond 2 (mirrored) a sixth of the way
        const double oneFrameOfFlight = 40.0;
        // Diamonds leave a twelfth of a second apart and fly for 0.5 s. At 0.25 s, diamond 0 is at
        // 0.25 / 0.5 = 0.5 and diamond 2 at (0.25 - 0.167) / 0.5 = 0.167. The sixth lands at 5/12
        // + 0.5 = 0.92 s, just inside the 0.95 s stepped in all.
        Assert.Equal(DiamondsAnimScreen.Bezier(path, 0.5f).X, screen.diamondList[0].WorldPosition.X, oneFrameOfFlight);
        Assert.Equal(DiamondsAnimScreen.Bezier(mirrored, (0.25f - 2f / 12f) / 0.5f).X, screen.diamondList[2].WorldPosition.X, oneFrameOfFlight);

        _h.Host.StepSeconds(0.7f);
        Assert.Equal(1, _closes);
    }

    /// <summary>
    /// For 500 and 100, seven steps reach 598 and the eighth would give 612, so it is held at 600.
    /// For 0 and 7 the eighth would give 8 and is held at 7.
    /// </summary>
    [Theory]
    [InlineData(500, 100, "600")]  // eight steps of 14, stopped at the new balance
    [InlineData(500, 6, "500")]    // a step of nothing
    [InlineData(0, 7, "7")]
    public void The_collection_counts_eight_times_and_never_past_the_new_balance(int balance, int added, string last)
    {
        _h.Profile.stars = balance;
        _hud.text.Text = balance.ToString();
        Collection(added);

        var shown = RunToClose();

        Assert.Equal(last, shown[^1]);
        Assert.Equal(1, _closes);
    }

    [Fact]
    public void After_a_credit_the_count_runs_from_the_new_total_and_the_callers_close_writes_it_back()
    {
        _h.Profile.stars = 600; // the gift and the wheel credit before the animation
        Collection(100, onPop: () => _hud.text.Text = _h.Profile.stars.ToString());
        var screen = _h.Screen<DiamondsColletionScreen>(ScreenType.DiamondsColletionScreen)!;

        var shown = RunToClose();

        // shown[0] is the text from before the first tick, so the first counted value is at index
        // 1: 600 + 100 / 7 = 614.
        Assert.Equal("614", shown[1]);
        Assert.Equal(700, screen.counter.userCoins); // its last tick, just before the close
        // The close action runs after the last tick, so the true balance replaces the 700.
        Assert.Equal("600", shown[^1]);
    }

    [Fact]
    public void The_collection_pops_seven_diamonds_and_sweeps_them_into_the_counter_in_its_order()
    {
        Collection(70);
        var screen = _h.Screen<DiamondsColletionScreen>(ScreenType.DiamondsColletionScreen)!;
        Assert.Equal(7, screen.coinList.Count);
        _h.Host.StepSeconds(0.33f); // all popped up; the sweep has begun
        Assert.All(screen.coinList, c => Assert.Equal(1f, c.Scale.X, 3));
        _h.Host.StepSeconds(0.25f);

        Assert.False(screen.mainCoin.Active);
        Assert.False(screen.coinList[1].Active); // the first to go is the list's second
        Assert.True(screen.coinList[6].Active);
        // About 0.58 s in, two diamonds have landed and the last in the list is still waiting, so
        // the sweep goes one by one.
        Assert.Equal(2, screen.landed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_midway_closes_at_once_and_runs_the_close_action_once(bool collection)
    {
        if (collection) Collection(100); else Flight(100);
        // Midway for both animations; the flight, for one, needs about 0.92 s.
        _h.Host.StepSeconds(0.4f);

        _h.Host.Back();
        RunToClose(2f);
        // An extra second in which a leftover tween could run the close action again; _closes must
        // still be 1.
        _h.Host.StepSeconds(1f);

        Assert.Equal(1, _closes);
        Assert.Equal(0, _h.Stack.stackCount);
        Assert.Null(_source.FindChild("MainPanel"));
    }

    [Fact]
    public void A_second_collection_starts_again_with_seven_diamonds()
    {
        Collection(70);
        RunToClose();
        _h.Host.StepSeconds(0.5f); // the closed one is gone

        Collection(70);
        var again = _h.Screen<DiamondsColletionScreen>(ScreenType.DiamondsColletionScreen)!;
        _h.Host.StepSeconds(0.3f);

        Assert.All(again.coinList, c => Assert.True(c.Active));
        Assert.True(again.mainCoin.Active);
        // None has landed after 0.3 s. Diamonds or a count left over from the first run would show
        // up as inactive coins or a landed above 0.
        Assert.Equal(0, again.landed);
    }

    [Fact]
    public void A_record_of_another_kind_is_logged_and_nothing_moves()
    {
        var log = new List<string>();
        GameLog.Sink = log.Add;
        // The flight's record goes to the collection screen, whose own record type is
        // DiamondsColletionScreenData.
        _h.Stack.pushScreen(ScreenType.DiamondsColletionScreen, new DiamondsAnimScreenData { source = _source, destination = _hud.icon });
        _h.Host.StepSeconds(1f);

        // The message is read through a ScreenBase of yet another record type, so this check
        // relies on the text being the same whatever the type.
        Assert.Contains(ScreenBase<DailyRewardData>.WrongRecordError, log);
        // The screen is still on the stack after a second: without a usable record, no animation
        // runs that would close it.
        Assert.Equal(1, _h.Stack.stackCount);
        Assert.Equal(0, _closes);
    }
}
