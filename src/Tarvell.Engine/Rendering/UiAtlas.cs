using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// One big texture page (more if it fills) holding every shape mask and glyph, so a frame of the
/// interface is a handful of draw calls instead of one per texture switch. Pictures are packed on
/// shelves with a clear border. No copy of the page is kept in memory: each picture goes to the GPU
/// with its border at the next upload.
/// The driver keeps every row of a texture in memory, written or not, so a page's texture holds only
/// the rows its shelves have reached (a power of two, at least <see cref="FirstRows"/>) and grows in
/// place as they go down. Places and texture coordinates are those of the whole page; the quad batch
/// scales a page's V to its texture (<see cref="RowScale"/>), a power of two, so the texels sampled
/// are the same whatever the texture's height.
/// </summary>
public sealed class UiAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Rows a page's texture starts with: Home's text and shapes fit them.</summary>
    public const int FirstRows = 512;
    private const int Border = 2;

    private readonly List<Page> _pages = new();

    public readonly record struct Region(uint Texture, float U0, float V0, float U1, float V1, int Width, int Height);

    private sealed class Page
    {
        public Texture2D Texture;
        public int ShelfX, ShelfY, ShelfHeight;
        public int Rows => Texture.Height;
    }

    /// <summary>A bordered picture waiting for the next upload, at its place on a page.</summary>
    private readonly record struct Waiting(Page Page, int X, int Y, int Width, int Height, byte[] Pixels);

    private readonly List<Waiting> _waiting = new();

    /// <summary>Texture of a solid white spot, for plain rectangles and gradients.</summary>
    public Region White { get; private set; }

    public UiAtlas()
    {
        var white = new byte[8 * 8 * 4];
        Array.Fill(white, (byte)255);
        var region = Add(white, 8, 8);
        // Sample the middle only, so filtering never reaches the clear border.
        var du = (region.U1 - region.U0) / 2f;
        var dv = (region.V1 - region.V0) / 2f;
        White = region with { U0 = region.U0 + du, U1 = region.U0 + du, V0 = region.V0 + dv, V1 = region.V0 + dv };
    }

    public int PageCount => _pages.Count;

    /// <summary>What a V of <paramref name="texture"/> is multiplied by to reach its texture's rows: 1 for any texture but a grown-in-place page.</summary>
    public float RowScale(uint texture)
    {
        foreach (var page in _pages)
            if (page.Texture.Id == texture) return PageSize / (float)page.Rows;
        return 1f;
    }

    /// <summary>The rows a page's texture needs to hold a picture reaching down to <paramref name="bottom"/>.</summary>
    public static int RowsFor(int bottom, int rows)
    {
        while (rows < bottom && rows < PageSize) rows *= 2;
        return Math.Min(rows, PageSize);
    }

    /// <summary>Copies straight RGBA pixels in; returns where they landed.</summary>
    public Region Add(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) return White;
        if (width + Border * 2 > PageSize || height + Border * 2 > PageSize)
            throw new ArgumentException($"A {width}x{height} picture does not fit an atlas page.");
        var (page, left, top) = Reserve(width + Border * 2, height + Border * 2);
        var stride = (width + Border * 2) * 4;
        var bordered = new byte[stride * (height + Border * 2)];
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(bordered.AsSpan((row + Border) * stride + Border * 4));
        _waiting.Add(new Waiting(page, left, top, width + Border * 2, height + Border * 2, bordered));
        var x = left + Border;
        var y = top + Border;
        const float size = PageSize;
        return new Region(page.Texture.Id, x / size, y / size, (x + width) / size, (y + height) / size, width, height);
    }

    /// <summary>A grey-scale coverage picture (glyphs) as white with that alpha.</summary>
    public Region AddAlpha(ReadOnlySpan<byte> alpha, int width, int height) => Add(AlphaToRgba(alpha[..(width * height)]), width, height);

    /// <summary>Coverage as white with that alpha, straight RGBA.</summary>
    public static byte[] AlphaToRgba(ReadOnlySpan<byte> alpha)
    {
        var rgba = new byte[alpha.Length * 4];
        for (var i = 0; i < alpha.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = alpha[i];
        }
        return rgba;
    }

    /// <summary>Sends the pictures added since the last upload to the GPU; call before drawing.</summary>
    public unsafe void Upload()
    {
        foreach (var waiting in _waiting)
        {
            fixed (byte* pixels = waiting.Pixels)
                Raylib.UpdateTextureRec(waiting.Page.Texture, new Rectangle(waiting.X, waiting.Y, waiting.Width, waiting.Height), pixels);
        }
        _waiting.Clear();
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _waiting.Clear();
    }

    private (Page Page, int X, int Y) Reserve(int width, int height)
    {
        foreach (var page in _pages)
            if (TryReserve(page, width, height, out var x, out var y)) return (page, x, y);
        var fresh = NewPage();
        if (!TryReserve(fresh, width, height, out var fx, out var fy)) throw new InvalidOperationException("Empty atlas page refused a picture.");
        return (fresh, fx, fy);
    }

    private static bool TryReserve(Page page, int width, int height, out int x, out int y)
    {
        if (!TryPlace(page, width, height, out x, out y)) return false;
        var rows = RowsFor(y + height, page.Rows);
        if (rows > page.Rows) Grow(page, rows);
        return true;
    }

    private static void Grow(Page page, int rows)
    {
        // Without the driver's calls to grow in place the page was made whole, so this never runs then.
        if (!TextureRows.TryGrow(page.Texture.Id, PageSize, page.Rows, rows))
            throw new InvalidOperationException("An atlas page could not grow its texture.");
        page.Texture.Height = rows;
    }

    private static bool TryPlace(Page page, int width, int height, out int x, out int y)
    {
        if (page.ShelfX + width > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + height > PageSize)
        {
            x = y = 0;
            return false;
        }
        x = page.ShelfX;
        y = page.ShelfY;
        page.ShelfX += width;
        page.ShelfHeight = Math.Max(page.ShelfHeight, height);
        return true;
    }

    private unsafe Page NewPage()
    {
        var page = new Page();
        // Made without pixels: only the pictures' places are ever written and sampled.
        var rows = TextureRows.CanGrow ? FirstRows : PageSize;
        var id = Rlgl.LoadTexture(null, PageSize, rows, PixelFormat.UncompressedR8G8B8A8, 1);
        page.Texture = new Texture2D { Id = id, Width = PageSize, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        _pages.Add(page);
        return page;
    }
}
