using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board;

/// <summary>
/// The picture of one block in a block look: background layer, two overlay layers, the value text or
/// the infinity sign. Everything is drawn from the renderer's shapes; setting a value allocates
/// nothing after its text has been made once.
/// </summary>
public class BlockPicture : Node
{
    public const float DefaultSide = 162f;
    public const int InfinityExp = 608;

    private static readonly Colour ClearBlack = Colour.Clear;
    private static readonly string?[] _valueTexts = new string?[InfinityExp + 1];
    private static AbbreviationStyle _valueTextStyle;

    public BlockPicture(string name = "BlockPicture", float side = DefaultSide) : base(name)
    {
        Side = side;
        Size = new Vector2(side, side);
        bgImage = Add(new BlockLayer("Background", side));
        overlay1 = Add(new BlockLayer("Overlay1", side));
        overlay2 = Add(new BlockLayer("Overlay2", side));
        valueText = Add(new Label("Value") { Size = Size, RichText = true, Bold = true, FontSize = FontSizeFor(1) });
        InfinityImg = Add(new InfinitySign("Infinity", side) { Colour = ClearBlack });
        foreach (var layer in new[] { bgImage, overlay1, overlay2 })
            layer.SetSprite(BlockSprites.Flat);
    }

    public float Side { get; }
    public BlockLayer bgImage { get; }
    public BlockLayer overlay1 { get; }
    public BlockLayer overlay2 { get; }
    public Label valueText { get; }
    public InfinitySign InfinityImg { get; }

    public int ValueExp { get; private set; } = 1;
    public double Value { get; private set; } = 2;

    /// <summary>The look of <paramref name="exp"/> in the current theme.</summary>
    public void Set(int exp) => Set(exp, ThemeManager.GetBlockTheme(exp), hideText: false);

    /// <summary>The look of <paramref name="exp"/> in a given block look; hideText keeps the old text, invisible.</summary>
    public void Set(int exp, BlockTheme look, bool hideText)
    {
        SetExp(exp);
        ApplySprites(look);
        bgImage.Colour = look.bgColor.ToColour();
        overlay1.Colour = look.overlay1Color.ToColour();
        overlay2.Colour = look.overlay2Color.ToColour();
        if (hideText)
        {
            valueText.Colour = ClearBlack;
            InfinityImg.Colour = ClearBlack;
            return;
        }
        WriteValue();
        ShowValueIn(look.textColor.ToColour());
    }

    /// <summary>The look of <paramref name="exp"/> in the current theme, fully transparent when hidden (to be faded in).</summary>
    public void Set(int exp, bool hide)
    {
        SetExp(exp);
        var look = ThemeManager.GetBlockTheme(exp);
        ApplySprites(look);
        WriteValue();
        if (hide)
        {
            bgImage.Colour = look.bgColor.ToColour(0f);
            overlay1.Colour = look.overlay1Color.ToColour(0f);
            overlay2.Colour = look.overlay2Color.ToColour(0f);
            InfinityImg.Colour = exp >= InfinityExp ? look.textColor.ToColour(0f) : ClearBlack;
            valueText.Colour = look.textColor.ToColour(0f);
            return;
        }
        bgImage.Colour = look.bgColor.ToColour();
        overlay1.Colour = look.overlay1Color.ToColour();
        overlay2.Colour = look.overlay2Color.ToColour();
        ShowValueIn(look.textColor.ToColour());
    }

    /// <summary>Each layer takes its sprite; an overlay whose id is negative keeps its previous one.</summary>
    public void ApplySprites(BlockTheme look)
    {
        bgImage.SetSprite(look.bgSpriteId);
        overlay1.SetSprite(look.overlay1SpriteId);
        overlay2.SetSprite(look.overlay2SpriteId);
    }

    /// <summary>The value as the block shows it: abbreviated below 608, the infinity sign at 608.</summary>
    public string getValueString() => ValueText(ValueExp);

    /// <summary>The block text of an exponent, made once per exponent and abbreviation style.</summary>
    public static string ValueText(int exp)
    {
        if (exp >= InfinityExp) return AbbreviationUtility.InfinityText;
        if (exp < 0) return AbbreviationUtility.AbbreviateNumber(Math.Pow(2, exp));
        if (_valueTextStyle != AbbreviationUtility.Style)
        {
            Array.Clear(_valueTexts);
            _valueTextStyle = AbbreviationUtility.Style;
        }
        return _valueTexts[exp] ??= AbbreviationUtility.AbbreviateNumber(Math.Pow(2, exp));
    }

    /// <summary>Puts the value text in <paramref name="colour"/>, or the infinity sign at 608.</summary>
    public void ShowValueIn(Colour colour)
    {
        var infinity = ValueExp >= InfinityExp;
        valueText.Colour = infinity ? ClearBlack : colour;
        InfinityImg.Colour = infinity ? colour : ClearBlack;
    }

    /// <summary>Writes the value text and sizes it so that it fits the face.</summary>
    public void WriteValue()
    {
        var text = getValueString();
        if (ReferenceEquals(text, valueText.Text)) return;
        valueText.Text = text;
        valueText.FontSize = FontSizeFor(VisibleLength(text));
    }

    private void SetExp(int exp)
    {
        ValueExp = exp;
        Value = Math.Pow(2, exp);
    }

    private float FontSizeFor(int visibleChars) => Side / DefaultSide * visibleChars switch
    {
        <= 2 => 72f,
        3 => 62f,
        4 => 50f,
        _ => 42f,
    };

    /// <summary>Characters a player sees: tags such as spacers do not count.</summary>
    internal static int VisibleLength(string text)
    {
        var count = 0;
        var inTag = false;
        foreach (var c in text)
        {
            if (c == '<') inTag = true;
            else if (c == '>') inTag = false;
            else if (!inTag) count++;
        }
        return count;
    }
}
