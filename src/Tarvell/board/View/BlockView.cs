using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// A number block on the board, in the dock, the slot or as the aiming ghost: a tinted rounded square
/// with its value. The look is a plain stand-in until the themed block picture takes its place.
/// </summary>
public class BlockView : Image
{
    private readonly Label _value;
    private readonly Image _crown;

    public BlockView(string name = "Block") : base(name)
    {
        Size = new Vector2(BoardLayout.BlockSize, BoardLayout.BlockSize);
        Shape = ImageShape.RoundedRect;
        CornerRadius = 26f;
        _value = Add(new Label("Value") { Size = Size, FontSize = 64, Bold = true, Colour = Colour.White });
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
        Colour = ColourOf(exp);
        _value.Text = exp == 0 ? "" : AbbreviationUtility.BlockValueText(exp);
        _value.FontSize = _value.Text.Length switch { <= 2 => 72, 3 => 62, 4 => 50, _ => 40 };
    }

    /// <summary>The highest block wears a crown once the highest is past 256; the infinity block never does.</summary>
    public void MarkHighest(int maxExp) =>
        _crown.Active = Exp != 0 && Exp >= maxExp && maxExp > 8 && Exp != BoardRules.InfinityExp;

    public bool HasCrown => _crown.Active;

    public string ValueText => _value.Text;

    /// <summary>A hue per exponent, bright enough for white text.</summary>
    public static Colour ColourOf(int exp)
    {
        if (exp >= BoardRules.InfinityExp)
            return Colour.FromBytes(30, 30, 40);
        var hue = exp * 37 % 360 / 360f;
        return FromHsv(hue, 0.62f, 0.86f);
    }

    private static Colour FromHsv(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Colour(r, g, b);
    }

    protected override void OnPointerDown(in PointerEvent e) => Pressed?.Invoke(this, e);
    protected override void OnPointerDrag(in PointerEvent e) => Dragged?.Invoke(e);
    protected override void OnPointerUp(in PointerEvent e) => Released?.Invoke(e);
}
