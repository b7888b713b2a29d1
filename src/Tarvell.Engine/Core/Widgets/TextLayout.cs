using System.Globalization;
using System.Text;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>Where a label's text block sits inside the label's rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>One character placed by the layout, in the label's local space (y up).</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    /// <summary>Left edge of the character's advance box.</summary>
    public float X;
    /// <summary>Baseline.</summary>
    public float Baseline;
    public float Size;
    /// <summary>A colour tag's colour; meaningful only when <see cref="HasOwnColour"/>.</summary>
    public Colour Colour;
    /// <summary>False: drawn in the label's current colour, so fades need no new layout.</summary>
    public bool HasOwnColour;
    public bool Bold;
}

/// <summary>
/// A measurer whose glyphs can change while the game runs (the real font learns new characters);
/// text laid out under an older <see cref="Version"/> is laid out again.
/// </summary>
public interface IVersionedTextMeasurer : ITextMeasurer
{
    int Version { get; }
}

/// <summary>
/// Lays out a label's text into placed glyphs: lines, word wrap, the nine alignments and the small
/// rich-text subset (colour, size, sup, space, voffset, bold). The result is kept until something
/// it depends on changes, so a frame that draws the same text measures nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Baseline below the top of a line, as a fraction of the font size.</summary>
    public const float AscentEm = 0.8f;
    private const float SupScale = 0.6f;
    private const float SupRaiseEm = 0.45f;
    private const float BoldSpacingEm = 0.02f;

    private PlacedGlyph[] _glyphs = new PlacedGlyph[16];
    private readonly List<Styled> _styled = new();
    private readonly List<LineInfo> _lines = new();

    public int Count { get; private set; }
    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, Count);

    /// <summary>Width and height of the laid-out block in design units.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    private struct Styled
    {
        public int Codepoint; // -1: a horizontal space of Space units
        public float Size;
        public float Raise;
        public float Space;
        public Colour Colour;
        public bool HasOwnColour;
        public bool Bold;
        public float Advance;
    }

    private struct LineInfo
    {
        public int Start;
        public int End;
        public float Width;
        public float MaxSize;
    }

    public void Build(string text, bool rich, float fontSize, bool bold,
        TextAlignment alignment, Rect box, bool wrap, ITextMeasurer measurer) =>
        Build(text.AsSpan(), rich, fontSize, bold, alignment, box, wrap, measurer);

    public void Build(ReadOnlySpan<char> text, bool rich, float fontSize, bool bold,
        TextAlignment alignment, Rect box, bool wrap, ITextMeasurer measurer)
    {
        _styled.Clear();
        _lines.Clear();
        Count = 0;
        if (rich) ParseRich(text, fontSize, bold, measurer);
        else AddPlain(text, fontSize, bold, measurer);
        BreakLines(wrap && box.Width > 0 ? box.Width : float.PositiveInfinity, fontSize);
        Place(alignment, box, fontSize, measurer);
    }

    private void AddPlain(ReadOnlySpan<char> text, float size, bool bold, ITextMeasurer measurer)
    {
        for (var i = 0; i < text.Length; i++)
            i = AddChar(text, i, size, 0f, null, bold, measurer);
    }

    /// <summary>Adds the character at <paramref name="i"/> (a surrogate pair counts as one); returns its last index.</summary>
    private int AddChar(ReadOnlySpan<char> text, int i, float size, float raise, Colour? colour, bool bold, ITextMeasurer measurer)
    {
        var length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
        var codepoint = length == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
        if (codepoint == '\r') return i + length - 1;
        var advance = codepoint == '\n' ? 0f : measurer.MeasureWidth(text.Slice(i, length), size);
        if (bold && codepoint != '\n') advance += BoldSpacingEm * size;
        _styled.Add(new Styled
        {
            Codepoint = codepoint, Size = size, Raise = raise, Bold = bold, Advance = advance,
            Colour = colour ?? Colour.White, HasOwnColour = colour.HasValue,
        });
        return i + length - 1;
    }

    // Kept between layouts so a rich text that changes every frame (a counting score) allocates nothing.
    private readonly Stack<Colour?> _colours = new();
    private readonly Stack<float> _sizes = new();
    private readonly Stack<float> _raises = new();

    private void ParseRich(ReadOnlySpan<char> text, float baseSize, bool baseBold, ITextMeasurer measurer)
    {
        _colours.Clear();
        _sizes.Clear();
        _raises.Clear();
        var size = baseSize;
        Colour? colour = null;
        var raise = 0f;
        var boldDepth = baseBold ? 1 : 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var name, out var value, out var end))
            {
                var known = true;
                if (Is(name, "color"))
                {
                    if (TryParseColour(value, out var c)) { _colours.Push(colour); colour = c; }
                    else known = false;
                }
                else if (Is(name, "/color")) { if (_colours.Count > 0) colour = _colours.Pop(); }
                else if (Is(name, "size"))
                {
                    if (TryParseLength(value, size, out var s)) { _sizes.Push(size); size = s; }
                    else known = false;
                }
                else if (Is(name, "/size")) { if (_sizes.Count > 0) size = _sizes.Pop(); }
                else if (Is(name, "sup") && value.IsEmpty)
                {
                    _sizes.Push(size); _raises.Push(raise);
                    raise += SupRaiseEm * size;
                    size *= SupScale;
                }
                else if (Is(name, "/sup"))
                {
                    if (_sizes.Count > 0) size = _sizes.Pop();
                    if (_raises.Count > 0) raise = _raises.Pop();
                }
                else if (Is(name, "voffset"))
                {
                    if (TryParseLength(value, size, out var v)) { _raises.Push(raise); raise += v; }
                    else known = false;
                }
                else if (Is(name, "/voffset")) { if (_raises.Count > 0) raise = _raises.Pop(); }
                else if (Is(name, "b") && value.IsEmpty) boldDepth++;
                else if (Is(name, "/b")) { if (boldDepth > 0) boldDepth--; }
                else if (Is(name, "space"))
                {
                    if (TryParseLength(value, size, out var space))
                        _styled.Add(new Styled { Codepoint = -1, Size = size, Space = space, Advance = space });
                    else known = false;
                }
                else known = false;
                if (known) { i = end; continue; }
            }
            i = AddChar(text, i, size, raise, colour, boldDepth > 0, measurer);
        }
    }

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    private static bool TryReadTag(ReadOnlySpan<char> text, int start, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value, out int end)
    {
        name = value = default;
        end = text[(start + 1)..].IndexOf('>');
        if (end >= 0) end += start + 1;
        if (end < 0 || end - start > 40) return false;
        var body = text.Slice(start + 1, end - start - 1);
        // "a < b > c" is text, not a tag: a tag starts right after '<'.
        if (body.Length == 0 || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1])) return false;
        var equals = body.IndexOf('=');
        name = (equals < 0 ? body : body[..equals]).Trim();
        value = equals < 0 ? default : body[(equals + 1)..].Trim().Trim('"');
        return name.Length > 0;
    }

    private static readonly Dictionary<string, Colour> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Colour.White, ["black"] = Colour.Black, ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 1f, 0f), ["blue"] = new(0f, 0f, 1f), ["yellow"] = new(1f, 0.92f, 0.016f),
        ["orange"] = new(1f, 0.5f, 0f), ["purple"] = new(0.63f, 0.13f, 0.94f),
    };

    private static readonly Dictionary<string, Colour>.AlternateLookup<ReadOnlySpan<char>> NamedColourLookup =
        NamedColours.GetAlternateLookup<ReadOnlySpan<char>>();

    private static bool TryParseColour(ReadOnlySpan<char> value, out Colour colour)
    {
        if (NamedColourLookup.TryGetValue(value, out colour)) return true;
        colour = Colour.White;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (value.Length == 7) v = (v << 8) | 0xFF;
        colour = Colour.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Reads "12", "12px", ".07em" or "50%" (of the current size) into design units.</summary>
    private static bool TryParseLength(ReadOnlySpan<char> value, float currentSize, out float result)
    {
        result = 0f;
        var text = value.Trim();
        var unit = 1f;
        if (text.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { unit = currentSize; text = text[..^2]; }
        else if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase)) text = text[..^2];
        else if (text.EndsWith("%")) { unit = currentSize / 100f; text = text[..^1]; }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return false;
        result = number * unit;
        return !float.IsNaN(result) && !float.IsInfinity(result);
    }

    private void BreakLines(float maxWidth, float fontSize)
    {
        var start = 0;
        var width = 0f;
        var lastBreak = -1; // index of the last space on this line
        for (var i = 0; i < _styled.Count; i++)
        {
            var glyph = _styled[i];
            if (glyph.Codepoint == '\n')
            {
                EndLine(start, i, fontSize);
                start = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            if (glyph.Codepoint == ' ') lastBreak = i;
            if (width + glyph.Advance > maxWidth && i > start && glyph.Codepoint != ' ')
            {
                // Break after the last space, else inside the word that alone is too long.
                var breakAt = lastBreak > start ? lastBreak : i;
                EndLine(start, breakAt, fontSize);
                start = breakAt == lastBreak ? breakAt + 1 : breakAt;
                lastBreak = -1;
                width = 0f;
                for (var j = start; j < i; j++) width += _styled[j].Advance;
            }
            width += glyph.Advance;
        }
        EndLine(start, _styled.Count, fontSize);
    }

    private void EndLine(int start, int end, float fontSize)
    {
        var width = 0f;
        var maxSize = 0f;
        for (var i = start; i < end; i++)
        {
            width += _styled[i].Advance;
            if (_styled[i].Codepoint >= 0) maxSize = MathF.Max(maxSize, _styled[i].Size);
        }
        // Trailing spaces do not push right- or centre-aligned text off centre.
        for (var i = end - 1; i >= start && _styled[i].Codepoint == ' '; i--) width -= _styled[i].Advance;
        _lines.Add(new LineInfo { Start = start, End = end, Width = width, MaxSize = maxSize > 0 ? maxSize : fontSize });
    }

    private void Place(TextAlignment alignment, Rect box, float fontSize, ITextMeasurer measurer)
    {
        var height = 0f;
        var width = 0f;
        foreach (var line in _lines)
        {
            height += measurer.LineHeight(line.MaxSize);
            width = MathF.Max(width, line.Width);
        }
        Width = width;
        Height = height;

        var column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        var row = (int)alignment / 3;    // 0 top, 1 middle, 2 bottom
        var top = row switch
        {
            0 => box.Top,
            1 => box.Bottom + (box.Height + height) / 2f,
            _ => box.Bottom + height,
        };

        EnsureCapacity(_styled.Count);
        foreach (var line in _lines)
        {
            var lineHeight = measurer.LineHeight(line.MaxSize);
            var extra = (lineHeight - line.MaxSize) / 2f;
            var baseline = top - extra - AscentEm * line.MaxSize;
            var x = column switch
            {
                0 => box.Left,
                1 => box.Left + (box.Width - line.Width) / 2f,
                _ => box.Right - line.Width,
            };
            for (var i = line.Start; i < line.End; i++)
            {
                var glyph = _styled[i];
                if (glyph.Codepoint > ' ')
                {
                    _glyphs[Count++] = new PlacedGlyph
                    {
                        Codepoint = glyph.Codepoint, X = x, Baseline = baseline + glyph.Raise,
                        Size = glyph.Size, Colour = glyph.Colour, HasOwnColour = glyph.HasOwnColour, Bold = glyph.Bold,
                    };
                }
                x += glyph.Advance;
            }
            top -= lineHeight;
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_glyphs.Length < count) Array.Resize(ref _glyphs, Math.Max(count, _glyphs.Length * 2));
    }

    /// <summary>The drawn characters in order, without tags and spaces (for tests and logs).</summary>
    public string VisibleText()
    {
        var builder = new StringBuilder(Count);
        foreach (var glyph in Glyphs) builder.Append(char.ConvertFromUtf32(glyph.Codepoint));
        return builder.ToString();
    }
}
