using Tarvell.Data;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The milestone reward of a new highest block, opened by the head-up display a second after the celebration starts.</summary>
public sealed class NewMileStoneAchievedScreen : MilestoneRewardPanel, IScreen
{
    public NewMileStoneAchievedScreen(GameServices services) : base(ScreenType.NewMileStoneAchievedScreen.ToString(), services) { }

    protected override ScreenType OwnType => ScreenType.NewMileStoneAchievedScreen;

    /// <summary>The record of the latest opening.</summary>
    public NewMileStoneAchievedScreenData? ShownRecord { get; private set; }

    public void Init(object? data)
    {
        if (data?.GetType() != typeof(NewMileStoneAchievedScreenData))
        {
            GameLog.Log(ScreenBase<NewMileStoneAchievedScreenData>.WrongRecordError);
            return;
        }
        var record = (NewMileStoneAchievedScreenData)data;
        ShownRecord = record;
        Open(record.newBlockExp, record.milestoneObj ?? new MilestoneDef { blockExp = record.newBlockExp }, record.onPop, record.doShowInter);
    }
}
