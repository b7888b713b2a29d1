/*
 * Sums the font atlas's per-em advances, scaled by font size, into the width of the widest line,
 * and passes the atlas's version through.
 */
using System.Text;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Engine.Rendering;

/// <summary>Measures text with the loaded font's real advances.</summary>
public sealed class RaylibTextMeasurer : IVersionedTextMeasurer
{
    private readonly FontAtlas _atlas;

    public RaylibTextMeasurer(FontAtlas atlas) => _atlas = atlas;

    public int Version => _atlas.Version;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        var widest = 0f;
        // Runes rather than chars, so a surrogate pair adds one advance, not two.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, width); width = 0f; continue; }
            width += _atlas.AdvanceEm(rune.Value) * fontSize;
        }
        // The last line has no newline to close it, so it is compared here; empty text gives 0.
        return MathF.Max(widest, width);
    }

    public float LineHeight(float fontSize) => _atlas.LineHeightEm * fontSize;
}
