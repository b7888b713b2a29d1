using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Board.View.PowerUps;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Tests.Game.PowerUps;

/// <summary>Every opening closes once and charges at most once, however the back key and the animations fall.</summary>
public sealed class OnceTests : IDisposable
{
    private static readonly string[] Board =
    [
        "3 5 6 7 8",
        "2 4 5 6 7",
        "6 3 4 5 6",
        ". . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . .",
    ];

    private PowerUpRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>An animation that repeats, starts on its own and starts late: what the overlays must not be fooled by.</summary>
    private static SpriteAnimController Repeating(Image image) =>
        new(image, image, PowerUpEffects.Smoke) { RepeatEnable = true, RepeatDelay = 0.05f, StartOnEnable = true, StartUpDelay = 0.1f };

    private PowerUpRig Open()
    {
        _rig = new PowerUpRig(Board, current: 1, stars: 5000, before: g =>
        {
            g.App.Prefs.SetInt(PrefsKeys.MissileDemoVideo, 2);
            g.App.Prefs.SetInt(PrefsKeys.BombDemoVideo, 2);
            g.App.Prefs.SetInt(PrefsKeys.DoubleDemoVideo, 2);
        });
        _rig.Overlays.bomb.UseSmoke(Repeating);
        _rig.Overlays.missile.UsePuffs(Repeating);
        _rig.Overlays.block2x.UseParticles(Repeating);
        return _rig;
    }

    // Back at a moment after the opening: before the first tap (0.1 s) it closes unused, later it must change nothing.
    [Theory]
    [InlineData(PowerUpTypes.HAMMER, 0.1f, false)]
    [InlineData(PowerUpTypes.HAMMER, 0.5f, true)]
    [InlineData(PowerUpTypes.HAMMER, 1.4f, true)]
    [InlineData(PowerUpTypes.HAMMER, 1.8f, true)]
    [InlineData(PowerUpTypes.HAMMER, 2.1f, true)]
    [InlineData(PowerUpTypes.SWAP, 0.1f, false)]
    [InlineData(PowerUpTypes.SWAP, 0.4f, false)]    // one block chosen: the swap is given up
    [InlineData(PowerUpTypes.SWAP, 0.64f, true)]    // the second bounce: the overlay takes no input any more
    [InlineData(PowerUpTypes.SWAP, 0.95f, true)]
    [InlineData(PowerUpTypes.SWAP, 1.5f, true)]
    [InlineData(PowerUpTypes.BOMB, 0.1f, false)]
    [InlineData(PowerUpTypes.BOMB, 0.5f, true)]
    [InlineData(PowerUpTypes.BOMB, 1.2f, true)]
    [InlineData(PowerUpTypes.BOMB, 1.75f, true)]
    [InlineData(PowerUpTypes.BOMB, 2.3f, true)]
    [InlineData(PowerUpTypes.MISSILE, 0.1f, false)]
    [InlineData(PowerUpTypes.MISSILE, 0.45f, true)]
    [InlineData(PowerUpTypes.MISSILE, 0.9f, true)]
    [InlineData(PowerUpTypes.MISSILE, 1.6f, true)]
    [InlineData(PowerUpTypes.BLOCK_2X, 0.1f, false)]
    [InlineData(PowerUpTypes.BLOCK_2X, 0.45f, true)]
    [InlineData(PowerUpTypes.BLOCK_2X, 0.8f, true)]
    [InlineData(PowerUpTypes.BLOCK_2X, 1.2f, true)]
    public void BackAtAnyMomentStillClosesOnceAndChargesAtMostOnce(int type, float backAt, bool used)
    {
        var rig = Open();
        var overlay = rig.Overlays.Of(type)!;
        Open(rig, type);
        rig.Step(10);
        var start = rig.Game.Host.Time.Time;
        var taps = type == PowerUpTypes.SWAP ? new[] { 0.2f, 0.55f } : [0.2f];
        var tapped = 0;
        var backDone = false;
        var backWhileOpen = false;
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            var at = rig.Game.Host.Time.Time - start;
            if (tapped < taps.Length && at >= taps[tapped] && (!backDone || !used))
            {
                if (overlay.IsOpen)
                    rig.Tap(0, tapped == 0 ? 1 : 2);
                tapped++;
            }
            if (!backDone && at >= backAt)
            {
                backWhileOpen = overlay.IsOpen;
                rig.Game.Back();
                backDone = true;
            }
            rig.Step();
        }
        rig.Settle();

        Assert.Equal(1, overlay.Closes);
        Assert.Equal(used ? 1 : 0, rig.Charges().Count);
        Assert.Equal(used ? 1 : 0, rig.QuestReports);
        Assert.False(rig.Board.isPowerUpActive);
        Assert.Equal(rig.Rules(), rig.Shown());
        if (backWhileOpen)
            Assert.Null(rig.Game.Top);   // the key went to the overlay, not to the pause button under it
    }

    private static void Open(PowerUpRig rig, int type)
    {
        switch (type)
        {
            case PowerUpTypes.HAMMER: rig.Board.onPowerUpDestroyClick(); break;
            case PowerUpTypes.SWAP: rig.Board.onPowerUpSwapClick(); break;
            case PowerUpTypes.BOMB: rig.Board.onPowerUpBombClick(); break;
            case PowerUpTypes.MISSILE: rig.Board.onPowerUpBlockMissileClick(); break;
            default: rig.Board.onPowerUpBlock2xClick(); break;
        }
    }

    [Fact]
    public void AMissileClosesOnlyWhenEveryPuffHasEndedWhateverTheirOrder()
    {
        var rig = Open();
        // The tapped block's puff, which starts first, lasts longest; the later ones end first.
        var lengths = new Queue<int>([60, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4]);
        rig.Overlays.missile.UsePuffs(image => new SpriteAnimController(image, image, Frames(lengths.Dequeue()))
        {
            RepeatEnable = false, StartOnEnable = false, StartUpDelay = 0f,
        });
        rig.Board.onPowerUpBlockMissileClick();
        rig.Step(10);
        rig.Tap(0, 1);
        rig.Seconds(0.4f + 0.6f + 0.3f);   // flight, the last stagger, its short puff

        Assert.True(rig.Overlays.missile.IsOpen);
        Assert.True(rig.Overlays.missile.freeItemIndex > 0);
        rig.Settle();
        Assert.Equal(1, rig.Overlays.missile.Closes);
        Assert.Single(rig.Charges());
    }

    private static EffectFrame[] Frames(int count) =>
        Enumerable.Range(0, count).Select(i => new EffectFrame(ImageShape.Glow, 1f, 1f - i / (float)count)).ToArray();
}
