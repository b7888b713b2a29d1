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

    protected override void OnPointerDown(in PointerEvent e) => Pressed?.Invoke(this, e);
    protected override void OnPointerDrag(in PointerEvent e) => Dragged?.Invoke(e);
    protected override void OnPointerUp(in PointerEvent e) => Released?.Invoke(e);
    protected override void OnClick(in PointerEvent e) => Clicked?.Invoke(this);
}
