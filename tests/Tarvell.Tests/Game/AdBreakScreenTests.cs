/*
 * Opens the ad-break notice on a game rig, moves the rig's time forward and checks when the notice
 * asks for an interstitial, when it closes and how often its callbacks run. The counters are
 * fields, and xUnit builds a new instance for each test, so they start at zero. The shared
 * collection keeps these tests from running in parallel with others that use the same global
 * state.
 */
using Tarvell.App;
using Tarvell.Game;
using Tarvell.Screens;

namespace Tarvell.Tests.Game;

/// <summary>The ad-break notice on its own, as the developer panel opens it.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class AdBreakScreenTests : IDisposable
{
    private readonly GameRig _rig = new();
    private int _asked, _closed;

    public AdBreakScreenTests() => _rig.WithProfile(PacingTests.TwoMerges).Open();

    public void Dispose() => _rig.Dispose();

    private AdBreakScreenData Record() => new() { showInterstial = () => _asked++, onPop = () => _closed++ };

    /// <summary>
    /// Searches the whole stack by name, so the notice counts as open even under another screen.
    /// </summary>
    private bool Open => _rig.Stack.screenStack.Any(s => s.Name == nameof(ScreenType.AdBreakScreen));

    [Fact]
    public void Without_callbacks_nothing_is_asked_for_and_it_closes_at_three_point_four_seconds()
    {
        _rig.Stack.pushScreen(ScreenType.AdBreakScreen, new AdBreakScreenData());
        _rig.Seconds(3.3f);
        Assert.True(Open);
        // Brings the total to 3.45 s, just past the close at 3.4 s.
        _rig.Seconds(0.15f);
        Assert.False(Open);
        Assert.Empty(_rig.Ads.Interstitials);
    }

    [Fact]
    public void Closed_at_half_a_second_by_OK_it_asks_nothing_and_pays_nothing_later()
    {
        _rig.Stack.pushScreen(ScreenType.AdBreakScreen, Record());
        _rig.Seconds(0.5f);
        _rig.Host.Tap(_rig.TopAs<AdBreakScreen>().okButton);
        // Runs to 4.5 s, past both the ask at 1 s and the close at 3.4 s, so a timer that outlived
        // the OK tap would raise a counter.
        _rig.Seconds(4f);

        Assert.Equal((0, 0), (_asked, _closed));
    }

    [Fact]
    public void The_interstitials_close_ends_it_once_and_the_timed_close_then_does_nothing()
    {
        _rig.Stack.pushScreen(ScreenType.AdBreakScreen, Record());
        _rig.Seconds(2f);
        Assert.Equal(1, _asked);
        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);
        _rig.Step();
        Assert.False(Open);
        // Passes 3.4 s since opening; with the second event below, this gives two chances for
        // onPop to run again.
        _rig.Seconds(2f);
        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);

        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_notice_opened_again_soon_keeps_its_own_time_and_not_the_earlier_ones()
    {
        _rig.Stack.pushScreen(ScreenType.AdBreakScreen, Record());
        _rig.Seconds(0.3f);
        _rig.Back();
        _rig.Seconds(0.5f);
        // A separate counter tells the second opening's close from a late one of the first, which
        // would raise _closed.
        var reopened = 0;
        _rig.Stack.pushScreen(ScreenType.AdBreakScreen, new AdBreakScreenData { onPop = () => reopened++ });

        // The first opening's 1 s and 3.4 s steps fall in here.
        _rig.Seconds(3.0f);
        // The reopening came about 0.8 s after the first opening, so the first's clock now reads
        // about 3.8 s and the second's 3.0 s.
        Assert.True(Open);
        Assert.Equal(0, _asked);
        _rig.Seconds(0.5f);
        Assert.False(Open);
        Assert.Equal((0, 1), (_closed, reopened));
    }
}
