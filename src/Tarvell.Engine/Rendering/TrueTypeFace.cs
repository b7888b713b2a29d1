using System.Buffers.Binary;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// What a TrueType face says about its characters without rasterising any: which codepoints it
/// has (the character map) and how far each advances. Lets the icon font refuse a codepoint it
/// lacks instead of drawing its empty box, and lets tests measure text with the game's real font
/// with no display.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _unitsPerEm;

    private TrueTypeFace(ushort[] advances, float unitsPerEm)
    {
        _advances = advances;
        _unitsPerEm = unitsPerEm;
    }

    public bool Has(int codepoint) => _glyphOf.TryGetValue(codepoint, out var glyph) && glyph != 0;

    public int CodepointCount => _glyphOf.Count;

    /// <summary>Advance in em; null when the face has no such character.</summary>
    public float? AdvanceEm(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var glyph) || glyph == 0 || _advances.Length == 0) return null;
        // Glyphs past the last metric share its advance (monospaced tails).
        return _advances[Math.Min(glyph, _advances.Length - 1)] / _unitsPerEm;
    }

    public static TrueTypeFace? Load(string path)
    {
        try { return Read(File.ReadAllBytes(path)); }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Null when the bytes are not a face this reader understands.</summary>
    public static TrueTypeFace? Read(byte[] file)
    {
        var bytes = FontCollection.FirstFace(file);
        if (bytes == null) return null;
        try { return Parse(bytes); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Null when <paramref name="face"/> (a single face, not a collection) is not one this reader understands.</summary>
    public static TrueTypeFace? ReadFace(ReadOnlySpan<byte> face)
    {
        try { return Parse(face); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    private static TrueTypeFace? Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return null;
        int cmap = -1, head = -1, hhea = -1, hmtx = -1;
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + 16 * i;
            var offset = (int)U32(font, entry + 8);
            switch (System.Text.Encoding.ASCII.GetString(font.Slice(entry, 4)))
            {
                case "cmap": cmap = offset; break;
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
            }
        }
        if (cmap < 0 || head < 0) return null;
        var unitsPerEm = U16(font, head + 18);
        var advances = Array.Empty<ushort>();
        if (hhea >= 0 && hmtx >= 0)
        {
            var metrics = U16(font, hhea + 34);
            advances = new ushort[metrics];
            for (var g = 0; g < metrics; g++) advances[g] = U16(font, hmtx + 4 * g);
        }
        var face = new TrueTypeFace(advances, unitsPerEm == 0 ? 1000f : unitsPerEm);
        return face.ReadMap(font, cmap) ? face : null;
    }

    /// <summary>Reads the best Unicode subtable: the full-range one (format 12) over the BMP one (format 4).</summary>
    private bool ReadMap(ReadOnlySpan<byte> font, int cmap)
    {
        int best = -1, bestFormat = 0;
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(font, cmap + 4 + 8 * i);
            var encoding = U16(font, cmap + 6 + 8 * i);
            var offset = cmap + (int)U32(font, cmap + 8 + 8 * i);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var format = U16(font, offset);
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (bestFormat == 12) ReadFormat12(font, best);
        else if (bestFormat == 4) ReadFormat4(font, best);
        else return false;
        return true;
    }

    private void ReadFormat12(ReadOnlySpan<byte> font, int table)
    {
        var groups = U32(font, table + 12);
        for (var i = 0L; i < groups; i++)
        {
            var group = table + 16 + (int)(12 * i);
            var start = (int)U32(font, group);
            var end = (int)U32(font, group + 4);
            var glyph = (int)U32(font, group + 8);
            for (var c = start; c <= end; c++) _glyphOf[c] = glyph + (c - start);
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> font, int table)
    {
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            var delta = (short)U16(font, deltas + 2 * s);
            var rangeAt = rangeOffsets + 2 * s;
            var range = U16(font, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = range == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, rangeAt + range + 2 * (c - start)) is var raw and not 0 ? (raw + delta) & 0xFFFF : 0;
                if (glyph != 0) _glyphOf[c] = glyph;
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
