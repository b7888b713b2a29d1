using System.Numerics;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The earlier form of the milestone reward, kept beside it: the new block flies from the board
/// into the dialog before the same presentation. It offers the screen operations without being a
/// screen of the stack, so the stack cannot open it; its close logs no reward event.
/// </summary>
public sealed class NewBlockAchvScreen : MilestoneRewardPanel
{
    public const float FlightSeconds = 0.3f;
    public static readonly Vector2 FlightScale = new(1.6f, 1.6f);

    public NewBlockAchvScreen(GameServices services) : base(ScreenType.NewBlockAchvScreen.ToString(), services)
    {
        blockDummy = Add(new BlockDummy("BlockDummy") { Active = false });
    }

    /// <summary>The block that flies from the board into the dialog.</summary>
    public BlockDummy blockDummy { get; }

    public Node? newBlock { get; private set; }

    protected override ScreenType OwnType => ScreenType.NewBlockAchvScreen;
    protected override bool LogsRewardEvent => false;
    protected override bool CloseShownWithVideo => false;

    public void Init(object? data)
    {
        if (data?.GetType() != typeof(NewBlockAchvScreenData))
        {
            GameLog.Log(ScreenBase<NewBlockAchvScreenData>.WrongRecordError);
            return;
        }
        var record = (NewBlockAchvScreenData)data;
        newBlock = record.newBlock;
        Open(record.newBlockExp, record.milestoneObj ?? new MilestoneDef { blockExp = record.newBlockExp }, record.onPop, record.doShowInter);
    }

    protected override void StartOpening()
    {
        OpeningAnimation();
        blockDummy.KillTweens();
        blockDummy.Set(newBlockExp);
        if (newBlock is not { IsDestroyed: false } from)
        {
            blockDummy.Active = false;
            return;
        }
        blockDummy.Active = true;
        blockDummy.SetAsLastSibling();
        blockDummy.WorldPosition = from.WorldPosition;
        blockDummy.Scale = from.Scale;
        blockDummy.ScaleTo(FlightScale, FlightSeconds);
        blockDummy.MoveWorldTo(NewBlockPlace(), FlightSeconds).OnComplete(() => blockDummy.ScaleTo(Vector2.One, FlightSeconds));
    }

    /// <summary>Where the new block comes to rest in the dialog: the middle view with the row at its end and the dialog at full size.</summary>
    private Vector2 NewBlockPlace()
    {
        var (rowX, scale) = (blocksPanel.Position.X, dialogRect.Scale);
        blocksPanel.SetX(blockPanelXPosList[2]);
        dialogRect.Scale = dialogOrgSize;
        var place = blocks[1].WorldPosition;
        blocksPanel.SetX(rowX);
        dialogRect.Scale = scale;
        return place;
    }
}
