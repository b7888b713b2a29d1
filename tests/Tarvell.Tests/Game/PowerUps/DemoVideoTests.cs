/*
 * Covers the short demo videos that the missile, bomb and doubling overlays show when they open.
 * The number of showings is kept in the preferences under a key per power-up, and that count
 * decides whether the next opening shows the demo. One test goes through the real overlays in a
 * rig; the others put a bare panel on a headless stage, with a drawn player or one that fails.
 */
using Tarvell.App;
using Tarvell.Board.View.PowerUps;
using Tarvell.Engine.Core;
using Tarvell.Services;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Game.PowerUps;

public sealed class DemoVideoTests
{
    [Theory]
    [InlineData(PrefsKeys.MissileDemoVideo)]
    [InlineData(PrefsKeys.BombDemoVideo)]
    [InlineData(PrefsKeys.DoubleDemoVideo)]
    public void TheDemoPlaysOnTheFirstAndSecondOpeningOnly(string key)
    {
        using var rig = new PowerUpRig(["3 5 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var shown = new List<(bool Shown, int Count)>();
        // Three openings on one rig, so the count carries over from one to the next.
        for (var opening = 0; opening < 3; opening++)
        {
            var (overlay, panel) = Open(rig, key);
            rig.Step(10);
            // The count is read while the overlay is open, which shows that it rises at the
            // opening: 1, then 2. The third opening shows nothing and leaves it at 2.
            shown.Add((panel.IsShown && panel.videoPlayer!.IsPlaying, rig.Game.App.Prefs.GetInt(key, 0)));
            overlay.onBtnBack();
            rig.Settle();
            // Closing the overlay must also stop the video, or it would run on out of sight.
            Assert.False(panel.videoPlayer!.IsPlaying);
        }

        Assert.Equal([(true, 1), (true, 2), (false, 2)], shown);
    }

    /// <summary>
    /// Any key other than the missile's and the bomb's opens the doubling overlay.
    /// </summary>
    private static (PowerUpOverlay, DemoPanel) Open(PowerUpRig rig, string key)
    {
        switch (key)
        {
            case PrefsKeys.MissileDemoVideo:
                rig.Board.onPowerUpBlockMissileClick();
                return (rig.Overlays.missile, rig.Overlays.missile.demoDialog);
            case PrefsKeys.BombDemoVideo:
                rig.Board.onPowerUpBombClick();
                return (rig.Overlays.bomb, rig.Overlays.bomb.demoDialog);
            default:
                rig.Board.onPowerUpBlock2xClick();
                return (rig.Overlays.block2x, rig.Overlays.block2x.demoDialog);
        }
    }

    [Fact]
    public void TheDemosCloseButtonStopsAndRewindsTheVideoAndPutsThePanelAway()
    {
        var host = new HeadlessHost();
        var prefs = new FakePrefs();
        var panel = host.Stage.Add(new DemoPanel(DemoClips.Missile, prefs, DrawnVideoPlayers.Instance));
        host.Step();
        panel.ShowOnOpening();
        host.StepSeconds(0.5f);
        var video = (DrawnDemoLoop)panel.videoPlayer!;
        // Proves that the video has moved on; otherwise the zero checked after closing would say
        // nothing about rewinding.
        Assert.True(video.Time > 0.4f);

        panel.onBtnCloseHammerVideo();
        host.Step(5);

        Assert.False(video.IsPlaying);
        Assert.Equal(0f, video.Time);
        Assert.Equal(DemoPanel.ParkedX, panel.Position.X);
    }

    /// <summary>
    /// Creation succeeds and the failure comes with Play, so the panel has to cope with it in the
    /// middle of opening.
    /// </summary>
    private sealed class BrokenPlayers : IVideoPlayers
    {
        public IVideoPlayer Create(string clip, Node screen) => new Broken();

        private sealed class Broken : IVideoPlayer
        {
            public bool IsPlaying => false;
            public void Play() => throw new InvalidOperationException("no decoder");
            public void Stop() { }
            public void Rewind() { }
        }
    }

    [Fact]
    public void APlayerThatFailsStopsEveryLaterDemoAndTheOverlayWorksOn()
    {
        var host = new HeadlessHost();
        var prefs = new FakePrefs();
        var panel = host.Stage.Add(new DemoPanel(DemoClips.Bomb, prefs, new BrokenPlayers()));
        host.Step();

        // The player's exception must not come out of this call. The panel stores the stop value
        // in the preferences instead, and the second opening below stays hidden because of it.
        panel.ShowOnOpening();

        Assert.Equal(DemoPanel.StopShowing, prefs.GetInt(DemoClips.Bomb, 0));
        Assert.False(panel.IsShown);
        panel.ShowOnOpening();
        Assert.False(panel.IsShown);
    }
}
