using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>Textures the game registers under a key (pictures from files or made in memory).</summary>
public sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<RgbaPicture>> _painters = new(StringComparer.Ordinal);

    /// <summary>The sprite under the key; a picture registered to be painted is painted now, on its first use.</summary>
    /// <summary>
    /// Grows whenever a texture is let go: its id may then come back for other pixels, so a picture
    /// kept from earlier frames no longer says what those quads would draw.
    /// </summary>
    public int Version { get; private set; }

    public bool TryGet(string key, out Texture2D texture)
    {
        if (_sprites.TryGetValue(key, out texture)) return true;
        if (!_painters.Remove(key, out var paint)) return false;
        var picture = paint();
        RegisterPixels(key, picture.Pixels, picture.Width, picture.Height);
        return _sprites.TryGetValue(key, out texture);
    }

    /// <summary>Keeps how to paint a picture; it is painted and uploaded only when something first draws it.</summary>
    public void RegisterPainted(string key, Func<RgbaPicture> paint)
    {
        Remove(key);
        _painters[key] = paint;
    }

    /// <summary>Loads a PNG or JPEG; returns false (and keeps any old sprite) when it cannot.</summary>
    public bool RegisterFile(string key, string path)
    {
        if (!File.Exists(path)) return false;
        var texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture)) return false;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Replace(key, texture);
        return true;
    }

    /// <summary>Straight RGBA pixels, row by row from the top.</summary>
    public void RegisterPixels(string key, byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        Replace(key, Upload(rgba, width, height));
    }

    public void Remove(string key)
    {
        _painters.Remove(key);
        if (!_sprites.Remove(key, out var old)) return;
        Raylib.UnloadTexture(old);
        Version++;
    }

    public void Dispose()
    {
        foreach (var texture in _sprites.Values) Raylib.UnloadTexture(texture);
        _sprites.Clear();
        Version++;
        _painters.Clear();
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // Pictures made in memory are small and drawn enlarged, where mipmaps add nothing; building
            // them costs tens of milliseconds a picture on a software renderer, inside a frame.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private void Replace(string key, Texture2D texture)
    {
        Remove(key);
        _sprites[key] = texture;
    }
}
