using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// The swap: the player taps one block, then another; each gets a marquee and bounces; after the
/// second bounce the two change places, spinning once on the way, and the overlay closes. It counts
/// as used only when the two values differ.
/// </summary>
public sealed class PowerUpSwap : PowerUpOverlay
{
    /// <summary>One frame of the 60-frames-a-second loop, in which the swap's steps are counted.</summary>
    public const float Frame = 1f / 60f;
    public static readonly Vector2 parkingPosition = new(5000f, 0f);

    private readonly List<BlockView> _selected = new(2);
    private readonly Action _secondBounceEnded;
    private readonly Action _exchangeEnded;
    private readonly Action _closeAfterBounce;
    private readonly Action _iconLoop;
    private readonly Action _iconMoved;
    private bool _exchanged;

    public PowerUpSwap(GameCore core) : base("PowerUpSwap", core, "SWAP", "Tap two blocks to swap them")
    {
        swapIcon = Add(new Node("SwapIcon") { Position = IconSpot });
        iconBlock1 = swapIcon.Add(new Image("IconBlock1") { Size = new Vector2(76f), Position = new Vector2(-44f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 16f, Colour = Colour.FromBytes(236, 90, 110) });
        iconBlock2 = swapIcon.Add(new Image("IconBlock2") { Size = new Vector2(76f), Position = new Vector2(44f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 16f, Colour = Colour.FromBytes(90, 170, 240) });
        marqueeAnimators = [Add(new SwapMarquee("Marquee0") { Position = parkingPosition }), Add(new SwapMarquee("Marquee1") { Position = parkingPosition })];
        _secondBounceEnded = onSecondBlockBounceComp;
        _exchangeEnded = ExchangeEnded;
        _closeAfterBounce = () => deactivatePowerUpScreen(_selected.Count == 2 && _selected[0].Exp != _selected[1].Exp);
        _iconLoop = runSwapIconAnim;
        _iconMoved = () => swapIcon.DelayedCall(0f, _iconLoop);
        Finish();
    }

    public Node swapIcon { get; }
    public Image iconBlock1 { get; }
    public Image iconBlock2 { get; }
    public IReadOnlyList<SwapMarquee> marqueeAnimators { get; }
    public Vector2 iconBlock1OrgPosition { get; private set; }
    public Vector2 iconBlock2OrgPosition { get; private set; }

    /// <summary>The tapped blocks, at most two, in tap order.</summary>
    public IReadOnlyList<BlockView> selectedBlocks => _selected;

    protected override void OnInit()
    {
        iconBlock1OrgPosition = iconBlock1.Position;
        iconBlock2OrgPosition = iconBlock2.Position;
    }

    protected override void OnInactive()
    {
        deactivateSwapIcon();
        swapIcon.Scale = Vector2.Zero;
        foreach (var marquee in marqueeAnimators)
        {
            marquee.Play = false;
            marquee.Position = parkingPosition;
        }
        // A block left mid-bounce by a close goes back to its size.
        foreach (var block in _selected)
            if (!block.IsDestroyed && block.Parent != null)
            {
                block.KillTweens();
                block.Scale = Vector2.One;
                block.Rotation = 0f;
            }
    }

    public void deactivateSwapIcon()
    {
        swapIcon.KillTweens();
        iconBlock1.KillTweens();
        iconBlock2.KillTweens();
        iconBlock1.Position = iconBlock1OrgPosition;
        iconBlock2.Position = iconBlock2OrgPosition;
    }

    public void activatePowerUpScreen()
    {
        _selected.Clear();
        _exchanged = false;
        OpenFrame();
        blocksContainer.SetAsFirstSibling();
        foreach (var marquee in marqueeAnimators)
            marquee.Position = parkingPosition;
        swapIcon.ScaleTo(1f, 0.25f);
        runSwapIconAnim();
    }

    /// <summary>The icon's two blocks change places back and forth.</summary>
    public void runSwapIconAnim()
    {
        iconBlock1.SetSiblingIndex(iconBlock2.SiblingIndex);
        Vector2 to1 = iconBlock2.Position, to2 = iconBlock1.Position;
        iconBlock1.MoveTo(to1, 40 * Frame).SetDelay(30 * Frame).SetEase(Ease.OutQuart);
        iconBlock2.MoveTo(to2, 40 * Frame).SetDelay(30 * Frame).SetEase(Ease.OutQuart).OnComplete(_iconMoved);
    }

    public override void onBlockClick(BlockView clickedBlock)
    {
        if (!IsOpen || TargetTaken || _selected.Count >= 2 || _selected.Contains(clickedBlock))
            return;
        _selected.Add(clickedBlock);
        clickedBlock.setRaycast(false);
        var marquee = marqueeAnimators[_selected.Count - 1];
        marquee.WorldPosition = clickedBlock.WorldPosition;
        marquee.Play = true;
        if (_selected.Count == 2)
        {
            // Nothing reaches the overlay after the second tap, its back button included.
            core.disableInputs();
            TakeTarget();
            bounceBlock(clickedBlock, _secondBounceEnded);
        }
        else
        {
            bounceBlock(clickedBlock, null);
        }
    }

    /// <summary>0.9 in 4 frames, 1.1 in 8, 1 in 4, then the completion.</summary>
    public void bounceBlock(BlockView block, Action? onComp)
    {
        block.KillTweens();
        block.ScaleTo(0.9f, 4 * Frame).OnComplete(() =>
            block.ScaleTo(1.1f, 8 * Frame).OnComplete(() =>
                block.ScaleTo(1f, 4 * Frame).OnComplete(onComp)));
    }

    /// <summary>The exchange: the matrix first, then both blocks fly to their new cells, spinning once.</summary>
    public void onSecondBlockBounceComp()
    {
        if (!IsOpen || _selected.Count < 2 || _exchanged)
            return;
        _exchanged = true;
        TakeTarget();
        BlockView b1 = _selected[0], b2 = _selected[1];
        Vector2 p1 = b1.Position, p2 = b2.Position;
        core.SwapTakes(b1, b2);
        b1.SetAsLastSibling();
        b2.SetAsLastSibling();
        SoundController.instance?.playSmashSfx();
        b1.MoveTo(p2, 40 * Frame).SetEase(Ease.OutQuart);
        b2.MoveTo(p1, 40 * Frame).SetEase(Ease.OutQuart).OnComplete(_exchangeEnded);
        b1.RotateBy(-360f, 40 * Frame).SetEase(Ease.OutQuart);
        b2.RotateBy(-360f, 40 * Frame).SetEase(Ease.OutQuart);
    }

    private void ExchangeEnded()
    {
        BlockView b1 = _selected[0], b2 = _selected[1];
        b1.KillTweens();
        b1.Rotation = 0f;
        b2.Rotation = 0f;
        bounceBlock(b1, null);
        bounceBlock(b2, _closeAfterBounce);
    }

    protected override void Closed(bool isPowerUpUsed) => core.onPowerUpSwapClosed(isPowerUpUsed, _selected);
}
