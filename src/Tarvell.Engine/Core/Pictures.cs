using System.Buffers.Binary;

namespace Tarvell.Engine.Core;

/// <summary>A decoded picture: straight RGBA pixels, row by row from the top.</summary>
public sealed record RgbaPicture(int Width, int Height, byte[] Pixels)
{
    public static RgbaPicture Solid(int width, int height, Colour colour)
    {
        var pixels = new byte[width * height * 4];
        var (r, g, b, a) = colour.ToBytes();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        return new RgbaPicture(width, height, pixels);
    }
}

/// <summary>Reading and writing picture files (PNG and JPEG), without a window.</summary>
public interface IPictureCodec
{
    /// <summary>The picture in a PNG or JPEG file's bytes; null when it is neither, is damaged or is too large.</summary>
    RgbaPicture? Decode(byte[] file);

    /// <summary>The picture as PNG file bytes, or null when it cannot be encoded.</summary>
    byte[]? EncodePng(RgbaPicture picture);

    /// <summary>Writes the picture as a JPEG file, replacing any older one whole; false when it could not.</summary>
    bool WriteJpeg(RgbaPicture picture, string path);
}

/// <summary>Where pictures made at run time become sprites that <c>Image.Sprite</c> names by key.</summary>
public interface IPictureSink
{
    void Register(string key, RgbaPicture picture);

    /// <summary>A picture painted only when a frame first draws it: most are on screens a run may never open.</summary>
    void RegisterPainted(string key, Func<RgbaPicture> paint) => Register(key, paint());
}

/// <summary>Keeps what it is given: headless runs and tests, where there is no window to draw it.</summary>
public sealed class RecordingPictureSink : IPictureSink
{
    public Dictionary<string, RgbaPicture> Registered { get; } = new(StringComparer.Ordinal);

    public void Register(string key, RgbaPicture picture) => Registered[key] = picture;
}

/// <summary>
/// Hands every picture to the window's sprite library once the window has set
/// <see cref="Target"/>; until then (and headless) pictures are dropped.
/// </summary>
public sealed class PictureSink : IPictureSink
{
    public Action<string, byte[], int, int>? Target { get; set; }

    /// <summary>Where pictures painted on first use go; without it they are painted at once for <see cref="Target"/>.</summary>
    public Action<string, Func<RgbaPicture>>? PaintedTarget { get; set; }

    public void Register(string key, RgbaPicture picture) => Target?.Invoke(key, picture.Pixels, picture.Width, picture.Height);

    public void RegisterPainted(string key, Func<RgbaPicture> paint)
    {
        if (PaintedTarget != null) PaintedTarget(key, paint);
        else if (Target != null) Register(key, paint());
    }
}

/// <summary>
/// The size a PNG or JPEG file says its picture has, read before anything is decoded, so a file
/// that claims an enormous picture is refused without inflating it.
/// </summary>
public static class PictureHeader
{
    public const int MaxSide = 8192;

    public enum Kind { None, Png, Jpeg }

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Kind KindOf(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual(PngSignature)) return Kind.Png;
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF) return Kind.Jpeg;
        return Kind.None;
    }

    /// <summary>True with the size when the file is a PNG or JPEG whose header names a size within the limit.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        var found = KindOf(file) switch
        {
            Kind.Png => TryPng(file, out width, out height),
            Kind.Jpeg => TryJpeg(file, out width, out height),
            _ => false,
        };
        return found && width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;
    }

    private static bool TryPng(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the header chunk: length 13, "IHDR", width, height.
        if (file.Length < 24 || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(file[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(file[20..]);
        if (w > int.MaxValue || h > int.MaxValue) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    private static bool TryJpeg(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        var pos = 2;
        while (pos + 4 <= file.Length)
        {
            if (file[pos] != 0xFF) return false;
            var marker = file[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { pos += 2; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(file[(pos + 2)..]);
            if (length < 2) return false;
            // Start-of-frame markers carry the size; C4, C8 and CC are other segments.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (pos + 9 > file.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(file[(pos + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(file[(pos + 7)..]);
                return true;
            }
            if (marker == 0xDA) return false; // image data before any frame header
            pos += 2 + length;
        }
        return false;
    }
}
