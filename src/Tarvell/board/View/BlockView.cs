using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board.View;

/// <summary>
/// A number block on the board, in the dock, the slot or as the aiming ghost: the themed block picture
/// with the highest block's crown on top. Presses on it go to the board.
/// </summary>
public class BlockView : Node
{
    private readonly BlockPicture _picture;
    private readonly Image _crown;
    private readonly Image[] _stars = new Image[4];
    private static readonly Vector2[] StarSpots = [new(-58, 58), new(60, 40), new(-40, -62), new(62, -56)];
    private static readonly float[] StarSeconds = [0.9f, 1.3f, 1.1f, 0.7f];

    public BlockView(string name = "Block") : base(name)
    {
        Size = new Vector2(BoardLayout.BlockSize, BoardLayout.BlockSize);
        SettleAfterPulse = () => this.ScaleTo(1f, 0.1f).SetEase(Ease.OutSine);
        _parkTail = ParkTail;
        _picture = Add(new BlockPicture("Picture", BoardLayout.BlockSize));
        _crown = Add(new Image("Crown")
        {
            Shape = ImageShape.Star,
            Size = new Vector2(54, 54),
            Position = new Vector2(0, 92),
            Colour = Colour.FromBytes(255, 214, 64),
            Active = false,
        });
        for (var i = 0; i < _stars.Length; i++)
            _stars[i] = Add(new Image($"Star{i}")
            {
                Shape = ImageShape.Star,
                Size = new Vector2(26, 26),
                Position = StarSpots[i],
                Colour = Colour.White,
                Scale = Vector2.Zero,
            });
    }

    public bool StarsRunning { get; private set; }

    /// <summary>After a merge's pulse the block eases back to its size (one handler per block, made with it).</summary>
    public Action SettleAfterPulse { get; }

    /// <summary>Gives the block back to the pool it came from (set by that pool; nothing for a block of none).</summary>
    public Action ReturnToPool { get; internal set; } = static () => { };

    /// <summary>Stars twinkle on the highest block and on an infinity block.</summary>
    private void SetStars(bool on)
    {
        if (on == StarsRunning)
            return;
        StarsRunning = on;
        for (var i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            star.KillTweens();
            star.Scale = on ? Vector2.One : Vector2.Zero;
            if (on && star.Engine != null)
                star.ScaleTo(0f, StarSeconds[i]).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Before the block goes back to the pool.</summary>
    public void StopEffects() => SetStars(false);

    public int Exp { get; private set; }

    /// <summary>Called by the board for a press on this block (the current block in the dock).</summary>
    public Action<BlockView, PointerEvent>? Pressed { get; set; }
    public Action<PointerEvent>? Dragged { get; set; }
    public Action<PointerEvent>? Released { get; set; }

    /// <summary>A tap on the block (the power-up overlays take board blocks by a tap).</summary>
    public Action<BlockView>? Clicked { get; set; }

    /// <summary>Whether the block takes taps.</summary>
    public void setRaycast(bool on) => RaycastTarget = on;

    public void SetExp(int exp)
    {
        Exp = exp;
        _picture.Active = exp != 0;
        if (exp != 0)
            _picture.Set(exp);
    }

    /// <summary>Redraws the same value in the current theme.</summary>
    public void Refresh() => SetExp(Exp);

    /// <summary>The highest block wears a crown once the highest is past 256; the infinity block never does.</summary>
    public void MarkHighest(int maxExp)
    {
        var highest = Exp != 0 && Exp >= maxExp && maxExp > 8;
        _crown.Active = highest && Exp != BoardRules.InfinityExp;
        SetStars(highest || Exp == BoardRules.InfinityExp);
    }

    public bool HasCrown => _crown.Active;

    /// <summary>The background colour of an exponent's look in the current theme.</summary>
    public static Colour BackgroundOf(int exp) =>
        ThemeManager.GetBlockTheme(Math.Clamp(exp, 1, BoardRules.InfinityExp)).bgColor.ToColour();

    public string ValueText => Exp == 0 ? "" : _picture.getValueString();

    // ---- motion ------------------------------------------------------------------------------

    /// <summary>How long a block takes to move into another cell of its lane.</summary>
    public const float moveAnimTime = 0.15f;
    public const float ActivateSeconds = 0.1f;
    public const float DeactivateSeconds = 0.15f;

    /// <summary>How far above the finger a lifted block is held.</summary>
    public const float yOffset = BoardLayout.LiftOffset;

    /// <summary>Where a shot's trail waits between shots, well below the screen.</summary>
    public static readonly Vector2 TailParking = new(0f, -40f * BoardLayout.WorldUnit);
    public const float TailAlpha = 0.5f;

    private Image? _tail;
    // Made with the block, so a shot allocates nothing.
    private readonly Action _parkTail;

    /// <summary>
    /// The shot: the block and its trail (in the block's colour at half opacity, fading away below
    /// it) rise from where the block stands to the cell together in <paramref name="animTime"/> on one
    /// ease; the trail is parked once it arrives.
    /// </summary>
    public void place(Vector2 targetPosition, Image tail, float animTime)
    {
        var colour = BackgroundOf(Exp);
        _tail = tail;
        tail.KillTweens();
        tail.Colour = colour.WithAlpha(TailAlpha);
        tail.SecondColour = colour.WithAlpha(0f);
        tail.Position = Position;
        this.KillTweens();
        this.MoveTo(targetPosition, animTime).SetEase(Ease.OutSine);
        tail.MoveTo(targetPosition, animTime).SetEase(Ease.OutSine).OnComplete(_parkTail);
    }

    private void ParkTail()
    {
        if (_tail is { } tail)
            tail.Position = TailParking;
    }

    /// <summary>Into another cell: at once, or in <see cref="moveAnimTime"/>.</summary>
    public void move(Vector2 targetPosition, bool immediate)
    {
        this.KillTweens();
        if (immediate)
            Position = targetPosition;
        else
            this.MoveTo(targetPosition, moveAnimTime).SetEase(Ease.OutSine);
    }

    /// <summary>The lift to the finger, held <see cref="yOffset"/> above it.</summary>
    public void activate(Vector2 activePosition, Action onActivationCompletion)
    {
        this.KillTweens();
        this.MoveTo(activePosition + new Vector2(0f, yOffset), ActivateSeconds).OnComplete(onActivationCompletion);
    }

    /// <summary>Back to the dock when the finger lets go.</summary>
    public void deactivate(Vector2 dockPosition)
    {
        this.KillTweens();
        this.MoveTo(dockPosition, DeactivateSeconds);
    }

    public void cancelActivationAnimation() => this.KillTweens();

    /// <summary>The lifted block follows the finger, held above it.</summary>
    public void setBlockPosition(Vector2 pointerPosition) => Position = pointerPosition + new Vector2(0f, yOffset);

    /// <summary>The block shrinks away and goes back to its pool, then <paramref name="onComp"/>.</summary>
    public void eliminate(Action? onComp)
    {
        SetStars(false);
        this.KillTweens();
        var shrink = this.ScaleTo(0f, BoardRules.ShrinkSeconds).SetEase(Ease.InBack);
        if (onComp is null)
            shrink.OnComplete(ReturnToPool);
        else
            shrink.OnComplete(() =>
            {
                ReturnToPool();
                onComp();
            });
    }

    protected override void OnPointerDown(in PointerEvent e) => Pressed?.Invoke(this, e);
    protected override void OnPointerDrag(in PointerEvent e) => Dragged?.Invoke(e);
    protected override void OnPointerUp(in PointerEvent e) => Released?.Invoke(e);
    protected override void OnClick(in PointerEvent e) => Clicked?.Invoke(this);
}
