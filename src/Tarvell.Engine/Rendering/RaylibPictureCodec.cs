/*
 * Converts between encoded picture bytes and RgbaPicture, whose pixels take four bytes each.
 * Decode lets raylib unpack the file into native memory, copies the pixels into a managed array
 * and frees the native image. EncodePng and WriteJpeg check the picture with Fits, pin its array
 * and pass raylib a Wrap of it, so the pixels are not copied first. No state is kept between
 * calls.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// PNG and JPEG through raylib's image functions, which run on the CPU and need no window. The
/// file's own header is checked first, so only PNG and JPEG within the size limit are decoded.
/// Raylib writes JPEG at its fixed quality of 90.
/// </summary>
public sealed class RaylibPictureCodec : IPictureCodec
{
    public static readonly RaylibPictureCodec Instance = new();

    public RgbaPicture? Decode(byte[] file)
    {
        if (!PictureHeader.TryReadSize(file, out _, out _)) return null;
        var kind = PictureHeader.KindOf(file) == PictureHeader.Kind.Png ? ".png" : ".jpg";
        var image = Raylib.LoadImageFromMemory(kind, file);
        try
        {
            if (!Raylib.IsImageValid(image)) return null;
            // A greyscale JPEG, for one, decodes to fewer bytes per pixel, while CopyPixels counts
            // on four. The image goes by reference because the conversion replaces its buffer, and
            // the finally block must free the new one.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new RgbaPicture(image.Width, image.Height, CopyPixels(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe byte[]? EncodePng(RgbaPicture picture)
    {
        if (!Fits(picture)) return null;
        fixed (byte* pixels = picture.Pixels)
        {
            var image = Wrap(picture, pixels);
            int size = 0;
            ReadOnlySpan<byte> type = ".png\0"u8;
            fixed (byte* fileType = type)
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
                if (data == null) return null;
                try
                {
                    return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
                }
                finally
                {
                    // The encoded bytes belong to raylib's allocator, so they are copied to a
                    // managed array before this frees them.
                    Raylib.MemFree(data);
                }
            }
        }
    }

    public unsafe bool WriteJpeg(RgbaPicture picture, string path)
    {
        if (!Fits(picture)) return false;
        var full = Path.GetFullPath(path);
        // The temporary file shares the target's folder, which keeps the later move a rename
        // within one volume.
        var folder = Path.GetDirectoryName(full)!;
        // Raylib picks the format by extension; the finished file replaces the old one in one step.
        var temporary = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".jpg");
        try
        {
            Directory.CreateDirectory(folder);
            bool written;
            fixed (byte* pixels = picture.Pixels)
                written = Raylib.ExportImage(Wrap(picture, pixels), temporary);
            if (!written) return false;
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            // After a successful move the temporary name is gone, so this only removes what a
            // failed export or move left.
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>
    /// Raylib reads through a bare pointer without a bounds check: 100 by 50 pixels need at least
    /// 20,000 bytes.
    /// </summary>
    private static bool Fits(RgbaPicture picture) =>
        picture.Width is > 0 and <= PictureHeader.MaxSide && picture.Height is > 0 and <= PictureHeader.MaxSide
        && picture.Pixels.Length >= picture.Width * picture.Height * 4;

    /// <summary>
    /// The image borrows the pinned array, so use it only inside the caller's fixed block and never
    /// unload it.
    /// </summary>
    private static unsafe Raylib_cs.Image Wrap(RgbaPicture picture, byte* pixels) => new()
    {
        Data = pixels,
        Width = picture.Width,
        Height = picture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static unsafe byte[] CopyPixels(Raylib_cs.Image image)
    {
        var bytes = new byte[image.Width * image.Height * 4];
        Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
        return bytes;
    }
}
