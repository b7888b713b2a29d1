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

    public BlockView(string name = "Block") : base(name)
    {
        Size = new Vector2(BoardLayout.BlockSize, BoardLayout.BlockSize);
        _picture = Add(new BlockPicture("Picture", BoardLayout.BlockSize));
        _crown = Add(new Image("Crown")
        {
            Shape = ImageShape.Star,
            Size = new Vector2(54, 54),
            Position = new Vector2(0, 92),
            Colour = Colour.FromBytes(255, 214, 64),
            Active = false,
        });
    }

    public int Exp { get; private set; }

    /// <summary>Called by the board for a press on this block (the current block in the dock).</summary>
    public Action<BlockView, PointerEvent>? Pressed { get; set; }
    public Action<PointerEvent>? Dragged { get; set; }
    public Action<PointerEvent>? Released { get; set; }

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
    public void MarkHighest(int maxExp) =>
        _crown.Active = Exp != 0 && Exp >= maxExp && maxExp > 8 && Exp != BoardRules.InfinityExp;

    public bool HasCrown => _crown.Active;

    /// <summary>The background colour of an exponent's look in the current theme.</summary>
    public static Colour BackgroundOf(int exp) =>
        ThemeManager.GetBlockTheme(Math.Clamp(exp, 1, BoardRules.InfinityExp)).bgColor.ToColour();

    public string ValueText => Exp == 0 ? "" : _picture.getValueString();

    protected override void OnPointerDown(in PointerEvent e) => Pressed?.Invoke(this, e);
    protected override void OnPointerDrag(in PointerEvent e) => Dragged?.Invoke(e);
    protected override void OnPointerUp(in PointerEvent e) => Released?.Invoke(e);
}
