using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// The icon font's glyphs, rasterised only as the screens ask for them: the file is read when the
/// first icon is drawn, and each codepoint joins the interface atlas the first time it is drawn
/// (one small glyph, so even a screen's first frame shows its icons). A codepoint the font lacks
/// stays blank.
/// </summary>
public sealed class IconAtlas
{
    /// <summary>Pixel size the icons are rasterised at; drawing scales them to the node.</summary>
    public const int BaseSize = 96;

    private readonly string? _path;
    private readonly UiAtlas _atlas;
    private readonly Action<string>? _log;
    private readonly Dictionary<int, Picture> _pictures = new();
    private MappedFace? _face;
    private TrueTypeFace? _map;
    private bool _opened;

    /// <summary>A rasterised icon: where it is in the atlas and its size in em.</summary>
    public readonly record struct Picture(UiAtlas.Region Region, float Width, float Height);

    public IconAtlas(string? path, UiAtlas atlas, Action<string>? log = null)
    {
        _path = path;
        _atlas = atlas;
        _log = log;
    }

    public bool TryGet(int codepoint, out Picture picture)
    {
        if (!_pictures.TryGetValue(codepoint, out picture))
        {
            Open();
            if (_face != null && _map != null && _map.Has(codepoint)) Rasterise(codepoint);
            else
            {
                _pictures[codepoint] = default;
                _log?.Invoke($"icons: the font has no glyph U+{codepoint:X}");
            }
            picture = _pictures[codepoint];
        }
        return picture.Width > 0f;
    }

    private void Open()
    {
        if (_opened) return;
        _opened = true;
        if (_path == null) return;
        // Mapped, not read: the font holds thousands of icons and the screens draw a few dozen.
        _face = MappedFace.Open(_path, _log);
        if (_face != null) _map = TrueTypeFace.ReadFace(_face.Bytes);
    }

    private unsafe void Rasterise(int codepoint)
    {
        var glyphs = Raylib.LoadFontData(_face!.Data, _face.Length, BaseSize, &codepoint, 1, FontType.Default);
        _pictures[codepoint] = default;
        if (glyphs == null) return;
        const float em = 1f / BaseSize;
        var image = glyphs[0].Image;
        if (image.Data != null && image.Width > 0 && image.Height > 0 && image.Format == PixelFormat.UncompressedGrayscale)
            _pictures[codepoint] = new Picture(_atlas.AddAlpha(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height), image.Width, image.Height),
                image.Width * em, image.Height * em);
        Raylib.UnloadFontData(glyphs, 1);
    }
}
