/*
 * Runs the on-board offer against the application core's own pacing rather than a scripted one, to
 * check that a missing block does not use up the wait until the next offer.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The on-board offer on the application core's own rules.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class DoubleUpOfferRulesTests
{
    private static readonly string Board = Json(Cells(["5 6 2 3 1", "6 8 9 8 5", "7 . . . ."]), current: 1, next: 1, maxExp: 9);

    [Fact]
    public void The_core_keeps_its_next_offer_time_when_no_block_of_the_value_is_there()
    {
        using var rig = new GameRig();
        // The third tag is the wait in seconds: the next offer time is expected 120 s from now.
        rig.App.Db.Put(FeaturesTypes.DoubleUpFeature, tag1: "1", tag2: "10", tag3: "120");
        rig.App.Prefs.SetDate(PrefsKeys.InstallDt, rig.App.Clock.Now.AddHours(-1));
        // The player's highest block is a 32, so the offer is for 16s, and there are none.
        rig.WithProfile(Board, best: 200, maxExp: 9).Open();
        // Exponent 5 asks for a block of exponent 4, which the board lacks. Raising it to 6 below
        // asks for a 5, and cell (0, 0) holds one.
        rig.Profile.exp = 5;
        rig.TapToStart();
        Assert.True(rig.Hud.blockDoubleUpController is BlockDoubleUpController { initDone: true });
        var offer = (BlockDoubleUpController)rig.Hud.blockDoubleUpController;

        offer.checkForDoubleUpOffer();
        Assert.True(offer.isAnimStoped);
        Assert.False(rig.App.Prefs.HasKey(PrefsKeys.DoubleUpShownDt));

        rig.Profile.exp = 6;
        offer.checkForDoubleUpOffer();
        Assert.False(offer.isAnimStoped);
        Assert.Equal(rig.App.Clock.Now.AddSeconds(120), rig.App.Prefs.GetDate(PrefsKeys.DoubleUpShownDt, default));
    }

}
