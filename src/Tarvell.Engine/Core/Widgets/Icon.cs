namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// One glyph of the icon font, as large as fits the node's rectangle and centred in it. A
/// codepoint the font lacks draws nothing, never a stand-in picture.
/// </summary>
public class Icon : Node, IColoured
{
    public Icon(string name = "", int glyph = 0) : base(name)
    {
        Glyph = glyph;
    }

    /// <summary>The icon font's codepoint.</summary>
    public int Glyph { get; set; }

    public Colour Colour { get; set; } = Colour.White;
}
