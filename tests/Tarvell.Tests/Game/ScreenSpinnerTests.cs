/*
 * Checks that the ray spinner of five screens turns at its set speed after the screen has been
 * opened three times. The constructor opens the game rig and then adds the dormant milestone
 * screens to the stack as templates, so that a test can push them by type. Each case takes its
 * opening data from Record and its spinner from SpinnerOf, then compares the rotation before and
 * after one second of stepped time.
 */
using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>The turning rays behind the blocks keep one speed however often their screen opens.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class ScreenSpinnerTests : IDisposable
{
    private readonly GameRig _rig = new GameRig().WithProfile();

    public ScreenSpinnerTests()
    {
        _rig.Open();
        foreach (var row in MilestoneScreens.Dormant(() => _rig.Services))
            _rig.Stack.AddTemplate(row);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The number is seconds per full turn, so 10 means 36 degrees a second and 8 means 45.
    /// </summary>
    public static TheoryData<ScreenType, float> Screens => new()
    {
        { ScreenType.NewBlockUnlockScreen, 10f },
        { ScreenType.DoubleUpScreen, 10f },
        { ScreenType.BlockSelectionScreen, 8f },
        { ScreenType.MiniMilestoneScreen, 10f },
        { ScreenType.NewMileStoneAchievedScreen, 10f },
    };

    /// <summary>
    /// The last arm takes every type not named above it, so a screen added to Screens needs its own
    /// arm here unless it accepts the NewMileStoneAchievedScreenData record.
    /// </summary>
    private static object Record(ScreenType type) => type switch
    {
        ScreenType.NewBlockUnlockScreen => new NewBlockUnlockScreenData { addedBockExp = 7, eliminatedBlockExp = 1 },
        ScreenType.DoubleUpScreen => new DoubleUpScreenData { blockExp = 11, milestoneObj = Milestone(11) },
        ScreenType.BlockSelectionScreen => new BlockSelectionScreenData { blocksExp = [1, 10, 11, 12], blocksCost = [0, 100, 200, 300] },
        ScreenType.MiniMilestoneScreen => new MiniMilestoneScreenData { blockExp = 11, milestoneObj = Milestone(11) },
        _ => new NewMileStoneAchievedScreenData { newBlockExp = 11, milestoneObj = Milestone(11) },
    };

    private static RaySpinner SpinnerOf(Tarvell.Engine.Core.Node screen) => screen switch
    {
        NewBlockUnlockScreen notice => notice.spinnerImageRect1,
        DoubleUpScreen offer => offer.spinnerImageRect,
        BlockSelectionScreen choice => choice.spinnerImageRect,
        MiniMilestoneScreen mini => mini.spinnerImageRect,
        NewMileStoneAchievedScreen reward => reward.spinnerImageRect,
        _ => throw new ArgumentException(screen.Name),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_opened_three_times_keeps_one_turn_of_its_rays_at_one_speed(ScreenType type, float secondsPerTurn)
    {
        for (var opening = 0; opening < 3; opening++)
        {
            _rig.Stack.pushScreen(type, Record(type));
            _rig.Seconds(2.8f);
            // The third opening is left on the stack, because its spinner is the one measured
            // below.
            if (opening < 2)
            {
                _rig.Back();
                _rig.Seconds(2f);
                Assert.False(IsOpen(_rig, type));
            }
        }
        var spinner = SpinnerOf(_rig.Stack.NodeOf(type)!);
        var before = spinner.Rotation;
        _rig.Seconds(1f);

        // The remainder drops whole turns and keeps the sign: a 10 second turn gives -36 and an 8
        // second turn -45, each within 1.5 degrees.
        var turned = (spinner.Rotation - before) % 360f;
        Assert.Equal(-360f / secondsPerTurn, turned, 1.5f);
        // Nothing else is left running on the rays: one endless turn, not one per opening.
        Assert.Equal(1, spinner.KillTweens());
    }
}
