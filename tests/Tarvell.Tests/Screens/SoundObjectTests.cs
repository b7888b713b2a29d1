/*
 * Runs the sound controller inside its engine node and checks which events and lifecycle calls
 * reach it. The test adds two nodes to a headless host, steps it so that they start, then
 * publishes events and reads the keys the controller scheduled. The controller's instance is
 * static, so it is forgotten before and after the test.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class SoundObjectTests : IDisposable
{
    /// <summary>
    /// A list keeps repeats, so a second listener would show up as extra keys.
    /// </summary>
    private readonly List<string> _scheduled = new();
    private readonly AppLifecycle _lifecycle = new();
    private int _musicChecks;

    public SoundObjectTests() => SoundController.ForgetInstance();

    public void Dispose() => SoundController.ForgetInstance();

    private SoundControllerNode NewNode() => new(new SoundController(new SoundSources(), new SoundContext
    {
        settings = () => new GameSettings(),
        haptics = new HapticsDesktop(),
        activeScene = () => { _musicChecks++; return "Home"; },
        gameCompleted = () => null,
        loadSettings = () => { },
        schedule = (_, _, _, key) => _scheduled.Add(key),
    }), _lifecycle);

    [Fact]
    public void The_sound_object_listens_while_it_lives_and_a_second_one_steps_aside()
    {
        var host = new HeadlessHost();
        var first = host.Engine.AddPersistent(NewNode());
        var second = host.Engine.AddPersistent(NewNode());
        // The nodes take effect in this step; the events must come after it.
        host.Step();

        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);
        EventBusManager.publishEvent(EvtType.OnRvClosed);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        // Pausing adds no key; only the return from the pause schedules the SoundSettingsBG entry.
        _lifecycle.NotifyPause(true);
        _lifecycle.NotifyPause(false);

        Assert.True(second.IsDestroyed);
        Assert.Equal(new[] { "SoundSettings", "SoundSettings", "SoundSettingsBG" }, _scheduled);
        Assert.Equal(0, _musicChecks); // no music source: nothing to decide

        first.Destroy();
        // Emptied after the destroy, so whatever appears below could only come from a node still
        // subscribed.
        _scheduled.Clear();
        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);
        _lifecycle.NotifyPause(true);
        _lifecycle.NotifyPause(false);
        Assert.Empty(_scheduled);
    }
}
