using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>The chain end's whole-board scan in the composed game: configuration row 610 turns it on, and a scan that finds groups is reported.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class WholeBoardScanReportTests : IDisposable
{
    private GameRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_that_leaves_a_group_only_the_scan_finds_is_reported_to_analytics_and_attribution_while_row_610_is_on(bool rowOn)
    {
        // The board's config as the game reads it: from the stored configuration rows.
        var rig = _rig = new GameRig(config: () => BoardConfig.FromGlobals(AppManager.instance.isFeatureAvailable, AppManager.instance.GetFeaturesConfig));
        if (rowOn)
            rig.App.Db.SaveFeaturesConfig(new FeaturesConfig { type = FeaturesTypes.UploadConnMatrix, status = 100 });
        Globals.isFirebaseInit = true; // analytics events arrive at once instead of queueing
        rig.WithProfile(Json(Cells(["1 . . . 3"]), current: 3, next: 2, maxExp: 6)).Open();
        rig.TapToStart();
        rig.StepUntilIdle();
        // A 2 beside the 2 in lane 0, put in without an evaluation: no pass looks at the pair.
        rig.Board.generateBlockAt(1, 0, 1);

        rig.Shoot(4);
        rig.StepUntilIdle();

        Assert.Equal(rowOn ? 1 : 0, rig.App.Attribution.Events.Count(e => e.Name == GameCore.ReEvaluationEvent));
        Assert.Equal(rowOn ? 1 : 0, rig.App.Analytics.Events.Count(e => e == GameCore.ReEvaluationEvent));
        Assert.Equal(rowOn ? Cells(["2 . . . 4"]) : Cells(["1 1 . . 4"]), Snapshot(rig.Board.Rules));
    }
}
