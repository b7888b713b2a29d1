using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// The game's glyphs: a bold face for everything it has, a CJK face for what it lacks, raylib's
/// built-in font when no file was found. A character met for the first time is added at the next
/// <see cref="RefreshIfNeeded"/> (a frame boundary), so player names in any script still draw.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales them to any font size.</summary>
    public const int BaseSize = 80;
    private const float LineSpacing = 1.2f;

    private readonly string? _boldPath;
    private readonly string? _cjkPath;
    private readonly HashSet<int> _wanted = new(StartSet());
    private readonly HashSet<int> _given = new(); // asked for once; not asked again even if no face has it
    private readonly Dictionary<int, GlyphRef> _glyphs = new();
    private Font _bold;
    private Font _cjk;
    private bool _ownsBold;
    private bool _hasCjk;
    private bool _pending;

    public FontAtlas(string? boldPath, string? cjkPath, Action<string>? log = null)
    {
        _boldPath = boldPath;
        _cjkPath = cjkPath;
        Log = log;
        Load();
    }

    private Action<string>? Log { get; }

    /// <summary>Grows whenever the glyph set changes, so laid-out text knows to measure again.</summary>
    public int Version { get; private set; }

    public bool UsesBuiltInFont => !_ownsBold;
    public bool HasCjk => _hasCjk;

    public readonly struct GlyphRef
    {
        public GlyphRef(Texture2D texture, int padding, Rectangle source, float offsetX, float offsetY, float advance, float scale)
        {
            Texture = texture.Id;
            TextureWidth = texture.Width;
            TextureHeight = texture.Height;
            Padding = padding;
            Source = source;
            OffsetX = offsetX;
            OffsetY = offsetY;
            Advance = advance;
            Scale = scale;
        }

        public uint Texture { get; }
        public float TextureWidth { get; }
        public float TextureHeight { get; }
        /// <summary>Atlas pixels of empty border around each glyph (kept for smooth edges).</summary>
        public float Padding { get; }
        /// <summary>Pixels of the glyph in its atlas texture.</summary>
        public Rectangle Source { get; }
        /// <summary>Offsets and advance in em (multiply by the font size).</summary>
        public float OffsetX { get; }
        public float OffsetY { get; }
        public float Advance { get; }
        /// <summary>Em per atlas pixel.</summary>
        public float Scale { get; }
    }

    public bool TryGetGlyph(int codepoint, out GlyphRef glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (_given.Add(codepoint))
        {
            _wanted.Add(codepoint);
            _pending = true;
        }
        return _glyphs.TryGetValue('?', out glyph);
    }

    /// <summary>Advance of a character in em; unknown characters take the advance of '?'.</summary>
    public float AdvanceEm(int codepoint) => TryGetGlyph(codepoint, out var glyph) ? glyph.Advance : 0.5f;

    public float LineHeightEm => LineSpacing;

    /// <summary>Rebuilds the atlases when new characters were met; returns whether it did.</summary>
    public bool RefreshIfNeeded()
    {
        if (!_pending) return false;
        _pending = false;
        Unload();
        Load();
        return true;
    }

    public void Dispose() => Unload();

    private void Load()
    {
        var codepoints = _wanted.OrderBy(c => c).ToArray();
        _ownsBold = false;
        if (_boldPath != null)
        {
            _bold = Raylib.LoadFontEx(_boldPath, BaseSize, codepoints, codepoints.Length);
            _ownsBold = Raylib.IsFontValid(_bold) && _bold.Texture.Id != Raylib.GetFontDefault().Texture.Id;
            if (!_ownsBold) Log?.Invoke("font: could not load " + _boldPath + "; using the built-in font");
        }
        if (!_ownsBold) _bold = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);

        _glyphs.Clear();
        var missing = Collect(_bold, codepoints, onlyReal: _ownsBold);
        LoadCjk(missing);
        Version++;
    }

    private void LoadCjk(List<int> missing)
    {
        _hasCjk = false;
        if (_cjkPath == null || missing.Count == 0) return;
        var set = missing.ToArray();
        _cjk = Raylib.LoadFontEx(_cjkPath, BaseSize, set, set.Length);
        _hasCjk = Raylib.IsFontValid(_cjk) && _cjk.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        if (!_hasCjk) return;
        Raylib.SetTextureFilter(_cjk.Texture, TextureFilter.Bilinear);
        Collect(_cjk, set, onlyReal: true);
    }

    /// <summary>Indexes the glyphs a font really has; returns the codepoints it lacks.</summary>
    private unsafe List<int> Collect(Font font, int[] codepoints, bool onlyReal)
    {
        var missing = new List<int>();
        var scale = 1f / (onlyReal ? BaseSize : font.BaseSize);
        var wanted = new HashSet<int>(codepoints);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rect = font.Recs[i];
            if (!wanted.Contains(info.Value)) continue;
            var isBlank = rect.Width <= 0 || rect.Height <= 0;
            // A face without the character gives an empty glyph with no advance.
            if (onlyReal && isBlank && info.AdvanceX == 0) continue;
            var advance = info.AdvanceX > 0 ? info.AdvanceX : rect.Width;
            _glyphs[info.Value] = new GlyphRef(font.Texture, font.GlyphPadding, rect, info.OffsetX * scale, info.OffsetY * scale, advance * scale, scale);
        }
        foreach (var codepoint in codepoints)
            if (!_glyphs.ContainsKey(codepoint)) missing.Add(codepoint);
        return missing;
    }

    private void Unload()
    {
        if (_ownsBold) Raylib.UnloadFont(_bold);
        if (_hasCjk) Raylib.UnloadFont(_cjk);
        _ownsBold = false;
        _hasCjk = false;
        _bold = default;
        _cjk = default;
    }

    /// <summary>Latin with accents, the punctuation, arrows and signs the game's texts use.</summary>
    private static IEnumerable<int> StartSet()
    {
        for (var c = 32; c < 127; c++) yield return c;
        for (var c = 160; c < 384; c++) yield return c;      // Latin-1 and Latin Extended-A
        for (var c = 0x370; c < 0x400; c++) yield return c;  // Greek
        for (var c = 0x400; c < 0x460; c++) yield return c;  // Cyrillic
        for (var c = 0x2010; c < 0x2040; c++) yield return c; // dashes, quotes, bullets, ellipsis
        foreach (var c in new[] { 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2260, 0x2264, 0x2265,
                     0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716 })
            yield return c;
    }
}
