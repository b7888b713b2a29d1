using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Game.Tutorial;

namespace Tarvell.Tests.Game;

/// <summary>The tutorial's mask with its hand, and the on-board offer's countdown, cost the frame loop no garbage once warmed up.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PlayAllocationTests
{
    private static long Allocated(GameRig rig, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Frames_under_the_tutorials_mask_with_the_hand_looping_allocate_nothing()
    {
        using var rig = new GameRig(tutorialState: null);
        rig.Open();
        // Warm-up: the hole closes in and the hand goes round once.
        rig.Seconds(TutorialManager.FirstHandDelay + TutorialManager.HandLoopSeconds + 0.5f);
        var tutorial = rig.Hud.tutorialManager!;
        Assert.True(tutorial.TakesTouches);

        // Longer than one loop of the hand, so it starts again inside the measure.
        Assert.Equal(0, Allocated(rig, 330));
        Assert.True(tutorial.IsHandLoopRunning);
        Assert.True(tutorial.tutorialMask.IsShown);
    }

    [Fact]
    public void Frames_of_the_offers_countdown_with_its_highlight_pulsing_allocate_nothing()
    {
        using var rig = new GameRig();
        rig.WithProfile(PacingTests.TwoMerges).Open();
        rig.TapToStart();
        var offer = (BlockDoubleUpController)rig.Hud.blockDoubleUpController;
        offer.ShowOffer(new DoubleUpOffer { isActive = true, exp = 5, timerSec = 60, cost = 150 }, rig.Board.blockMatrix[0, 0]!);
        offer.startTimer();
        // Warm-up: the highlight goes round a few times and the 15-second check (which asks the ad
        // layer and may write a date) has just been made, so the measure falls between two checks.
        for (var i = 0; i < 20 * 60 && rig.Ads.PacingQuestions.Count == 0; i++)
            rig.Step();
        Assert.Single(rig.Ads.PacingQuestions);
        rig.Seconds(1f);

        Assert.Equal(0, Allocated(rig, 600));
        Assert.True(offer.doUpdateOutline);
        Assert.InRange(offer.outlineImage.FillAmount, 0.01f, 0.99f);
    }
}
