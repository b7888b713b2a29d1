using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// The game's glyphs, rasterised into the interface atlas: a bold face for everything it has, a
/// CJK face for what it lacks, raylib's built-in font when no file was found. A character met for
/// the first time is added at the next <see cref="RefreshIfNeeded"/> (a frame boundary), so player
/// names in any script still draw; until then it shows as '?'.
/// </summary>
public sealed class FontAtlas
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales them to any font size.</summary>
    public const int BaseSize = 64;
    private const float LineSpacing = 1.2f;

    private readonly UiAtlas _atlas;
    private readonly MappedFace? _bold;
    private readonly string? _cjkPath;
    private MappedFace? _cjk;
    private bool _cjkRead;
    private readonly Dictionary<int, GlyphRef> _glyphs = new();
    // Most text is Latin: those glyphs are found by index, without hashing. The table holds slot
    // numbers (0: none yet), not the glyphs, so it costs 20 KB instead of half a megabyte.
    private const int FastCount = 0x2700;
    private readonly ushort[] _fastSlot = new ushort[FastCount];
    private readonly List<GlyphRef> _fastGlyphs = new();
    private readonly HashSet<int> _absent = new();
    private readonly HashSet<int> _pending = new();
    private readonly Action<string>? _log;

    public FontAtlas(string? boldPath, string? cjkPath, UiAtlas atlas, Action<string>? log = null)
        : this(PreparedFont.FromFiles(boldPath, cjkPath, log), atlas, log)
    {
    }

    /// <summary>Puts glyphs rasterised beforehand (off the main thread) into the atlas.</summary>
    public FontAtlas(PreparedFont prepared, UiAtlas atlas, Action<string>? log = null)
    {
        _atlas = atlas;
        _log = log;
        _bold = prepared.Bold;
        _cjkPath = _bold == null ? null : prepared.CjkPath;
        if (_bold == null)
        {
            LoadBuiltIn();
            return;
        }
        Place(prepared.StartGlyphs);
        Place(prepared.StartCjkGlyphs);
        foreach (var codepoint in prepared.StartMissing) _absent.Add(codepoint);
        Version++;
    }

    /// <summary>Grows whenever glyphs are added, so laid-out text knows to measure again.</summary>
    public int Version { get; private set; } = 1;

    public bool UsesBuiltInFont => _bold == null;

    /// <summary>A CJK face was found for what the bold face lacks; it is read only when such a character is first met.</summary>
    public bool HasCjk => _cjkPath != null;

    public readonly struct GlyphRef
    {
        public GlyphRef(UiAtlas.Region region, float offsetX, float offsetY, float advance, float width, float height)
        {
            Region = region;
            OffsetX = offsetX;
            OffsetY = offsetY;
            Advance = advance;
            Width = width;
            Height = height;
        }

        public UiAtlas.Region Region { get; }
        /// <summary>From the pen position to the picture's left edge, in em.</summary>
        public float OffsetX { get; }
        /// <summary>From the top of the line to the picture's top edge, in em (downwards).</summary>
        public float OffsetY { get; }
        public float Advance { get; }
        public float Width { get; }
        public float Height { get; }
    }

    public bool TryGetGlyph(int codepoint, out GlyphRef glyph)
    {
        if ((uint)codepoint < FastCount && _fastSlot[codepoint] is var slot and > 0)
        {
            glyph = _fastGlyphs[slot - 1];
            return true;
        }
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (!_absent.Contains(codepoint)) _pending.Add(codepoint);
        return _glyphs.TryGetValue('?', out glyph);
    }

    /// <summary>Advance of a character in em; unknown characters take the advance of '?'.</summary>
    public float AdvanceEm(int codepoint) => TryGetGlyph(codepoint, out var glyph) ? glyph.Advance : 0.5f;

    public float LineHeightEm => LineSpacing;

    /// <summary>Adds the characters met since the last call; returns whether any were added.</summary>
    public bool RefreshIfNeeded()
    {
        if (_pending.Count == 0) return false;
        var asked = _pending.ToArray();
        _pending.Clear();
        if (_bold == null)
        {
            foreach (var codepoint in asked) _absent.Add(codepoint);
            return false;
        }
        var before = _glyphs.Count;
        var (found, missing) = _bold.Rasterise(asked);
        Place(found);
        AddFromCjk(missing);
        Version++;
        return _glyphs.Count != before;
    }

    /// <summary>What the bold face lacks comes from the CJK face when it has it; the rest is marked absent.</summary>
    private void AddFromCjk(IReadOnlyList<int> missing)
    {
        if (missing.Count == 0) return;
        var cjk = CjkFace();
        if (cjk != null)
        {
            var (found, stillMissing) = cjk.Rasterise(missing.ToArray());
            Place(found);
            missing = stillMissing;
        }
        foreach (var codepoint in missing) _absent.Add(codepoint);
    }

    // The CJK face is several megabytes and most players' texts never need it.
    private MappedFace? CjkFace()
    {
        if (_cjkRead) return _cjk;
        _cjkRead = true;
        _cjk = MappedFace.Open(_cjkPath, _log);
        return _cjk;
    }

    private void Place(IReadOnlyList<PreparedFont.Glyph> glyphs)
    {
        const float em = 1f / BaseSize;
        foreach (var glyph in glyphs)
        {
            var region = glyph.Rgba != null ? _atlas.Add(glyph.Rgba, glyph.PictureWidth, glyph.PictureHeight) : _atlas.White;
            var width = region.Equals(_atlas.White) ? 0f : glyph.PictureWidth * em;
            var height = region.Equals(_atlas.White) ? 0f : glyph.PictureHeight * em;
            Store(glyph.Codepoint, new GlyphRef(region, glyph.OffsetX * em, glyph.OffsetY * em, glyph.Advance * em, width, height));
        }
    }

    private void Store(int codepoint, GlyphRef glyph)
    {
        _glyphs[codepoint] = glyph;
        if ((uint)codepoint >= FastCount) return;
        var slot = _fastSlot[codepoint];
        if (slot > 0)
        {
            _fastGlyphs[slot - 1] = glyph;
            return;
        }
        _fastGlyphs.Add(glyph);
        _fastSlot[codepoint] = (ushort)_fastGlyphs.Count;
    }

    /// <summary>Copies raylib's own small font into the atlas (no TrueType file was found).</summary>
    private unsafe void LoadBuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var picture = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref picture, PixelFormat.UncompressedR8G8B8A8);
        var whole = _atlas.Add(new ReadOnlySpan<byte>(picture.Data, picture.Width * picture.Height * 4), picture.Width, picture.Height);
        var em = 1f / font.BaseSize;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rect = font.Recs[i];
            var du = whole.U1 - whole.U0;
            var dv = whole.V1 - whole.V0;
            var region = whole with
            {
                U0 = whole.U0 + du * rect.X / picture.Width,
                V0 = whole.V0 + dv * rect.Y / picture.Height,
                U1 = whole.U0 + du * (rect.X + rect.Width) / picture.Width,
                V1 = whole.V0 + dv * (rect.Y + rect.Height) / picture.Height,
            };
            var advance = info.AdvanceX > 0 ? info.AdvanceX : rect.Width + font.GlyphPadding;
            // The built-in font's letters sit on a line of its 10-pixel cell; spacing of one pixel.
            Store(info.Value, new GlyphRef(region, info.OffsetX * em, info.OffsetY * em, (advance + 1) * em, rect.Width * em, rect.Height * em));
        }
        Raylib.UnloadImage(picture);
    }
}

/// <summary>
/// The font files found and the start set's glyphs rasterised from them: none of it needs the
/// window, so it can run on the pool while the window opens. Only <see cref="FontAtlas"/> puts
/// the glyphs into the atlas, on the main thread.
/// </summary>
public sealed class PreparedFont
{
    private PreparedFont(MappedFace? bold, string? cjkPath, IReadOnlyList<Glyph> startGlyphs, IReadOnlyList<Glyph> startCjkGlyphs, IReadOnlyList<int> startMissing)
    {
        Bold = bold;
        CjkPath = cjkPath;
        StartGlyphs = startGlyphs;
        StartCjkGlyphs = startCjkGlyphs;
        StartMissing = startMissing;
    }

    /// <summary>The bold face, mapped from its file; null for raylib's built-in font.</summary>
    internal MappedFace? Bold { get; }
    public string? CjkPath { get; }
    internal IReadOnlyList<Glyph> StartGlyphs { get; }
    /// <summary>What the CJK face gave of the start set that the bold face lacks.</summary>
    internal IReadOnlyList<Glyph> StartCjkGlyphs { get; }
    /// <summary>The start set's characters that neither face has.</summary>
    internal IReadOnlyList<int> StartMissing { get; }

    /// <summary>A rasterised glyph: its picture as straight RGBA (null when it has none to draw) and its metrics in pixels.</summary>
    internal readonly record struct Glyph(int Codepoint, int OffsetX, int OffsetY, int Advance, int PictureWidth, int PictureHeight, byte[]? Rgba);

    /// <summary>Finds the fonts the way the window does and rasterises the start set.</summary>
    public static PreparedFont Find(FontLocator locator, Action<string>? log)
    {
        var bold = locator.FindBold();
        var cjk = bold == null ? null : locator.FindCjk();
        log?.Invoke(bold == null ? "font: none found, using the built-in font" : "font: " + bold + (cjk != null ? " (CJK: " + cjk + ")" : ""));
        return FromFiles(bold, cjk, log);
    }

    public static PreparedFont FromFiles(string? boldPath, string? cjkPath, Action<string>? log)
    {
        var bold = MappedFace.Open(boldPath, log);
        if (bold == null) return new PreparedFont(null, null, [], [], []);
        var (glyphs, missing) = bold.Rasterise(StartSet().ToArray());
        List<Glyph> cjkGlyphs = [];
        // The CJK face is read here for the start set only and let go: it is read again when a text needs it.
        if (missing.Count > 0 && MappedFace.Open(cjkPath, log) is { } cjk)
        {
            using (cjk) (cjkGlyphs, missing) = cjk.Rasterise(missing.ToArray());
        }
        return new PreparedFont(bold, cjkPath, glyphs, cjkGlyphs, missing);
    }

    /// <summary>Rasterises the characters a face has; returns them and those it lacks.</summary>
    internal static unsafe (List<Glyph> Found, List<int> Missing) Rasterise(byte[] face, int[] codepoints)
    {
        fixed (byte* data = face) return Rasterise(data, face.Length, codepoints);
    }

    internal static unsafe (List<Glyph> Found, List<int> Missing) Rasterise(byte* face, int length, int[] codepoints)
    {
        var found = new List<Glyph>(codepoints.Length);
        var missing = new List<int>();
        GlyphInfo* glyphs;
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(face, length, FontAtlas.BaseSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            missing.AddRange(codepoints);
            return (found, missing);
        }
        for (var i = 0; i < codepoints.Length; i++)
        {
            var info = glyphs[i];
            var image = info.Image;
            var hasPicture = image.Data != null && image.Width > 0 && image.Height > 0;
            // A face without the character gives no picture and no advance.
            if (info.AdvanceX <= 0 && !hasPicture)
            {
                missing.Add(codepoints[i]);
                continue;
            }
            var rgba = hasPicture && codepoints[i] != ' ' ? ToRgba(image) : null;
            var advance = info.AdvanceX > 0 ? info.AdvanceX : image.Width;
            found.Add(new Glyph(codepoints[i], info.OffsetX, info.OffsetY, advance, image.Width, image.Height, rgba));
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return (found, missing);
    }

    /// <summary>A grey-scale coverage picture becomes white with that alpha; other formats are not drawn.</summary>
    private static unsafe byte[]? ToRgba(Raylib_cs.Image image)
    {
        var pixels = image.Width * image.Height;
        if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            return new ReadOnlySpan<byte>(image.Data, pixels * 4).ToArray();
        return image.Format == PixelFormat.UncompressedGrayscale ? UiAtlas.AlphaToRgba(new ReadOnlySpan<byte>(image.Data, pixels)) : null;
    }

    /// <summary>Latin with accents, the punctuation, arrows and signs the game's texts use.</summary>
    private static IEnumerable<int> StartSet()
    {
        for (var c = 32; c < 127; c++) yield return c;
        for (var c = 160; c < 384; c++) yield return c;      // Latin-1 and Latin Extended-A
        for (var c = 0x2010; c < 0x2040; c++) yield return c; // dashes, quotes, bullets, ellipsis
        foreach (var c in new[] { 0x3C0, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2260, 0x2264, 0x2265,
                     0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716 })
            yield return c;
    }
}
