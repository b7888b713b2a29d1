/*
 * Queues picture requests and turns each into an image file: TakePending empties the queue, and
 * Save moves the node to the canvas centre, draws it with the given renderer, reads the pixels
 * back, crops them and encodes by file extension. Each request's callback gets the outcome as a
 * bool. One render target, created by the first save that needs it, serves later ones until
 * Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Draws queued node trees into an off-screen target of the design canvas at one pixel per design
/// unit, between the frame's update and its drawing, and saves the asked part of each.
/// </summary>
public sealed class OffscreenCapture : INodeCapture, IDisposable
{
    private readonly Queue<(Node Node, Rect Area, string Path, Action<bool> Done)> _requests = new();
    private RenderTexture2D? _target;

    public void Capture(Node node, Rect designRect, string path, Action<bool> done) =>
        _requests.Enqueue((node, designRect, path, done));

    public bool HasRequests => _requests.Count > 0;

    internal void TakePending(NodeRenderer renderer)
    {
        // Rechecked after every callback, so a request queued from inside done is taken in this
        // same pass.
        while (_requests.Count > 0)
        {
            var (node, area, path, done) = _requests.Dequeue();
            var ok = !node.IsDestroyed && Save(renderer, node, CanvasRect.Clamp(area), path);
            done(ok);
        }
    }

    private bool Save(NodeRenderer renderer, Node node, Rect area, string path)
    {
        // Design space has its origin at the centre with y up, the picture at its top left with y
        // down: an area whose Left is -DesignWidth / 2 gives x = 0.
        var (x, y, w, h) = ((int)MathF.Floor(area.Left + Letterbox.DesignWidth / 2f), (int)MathF.Floor(Letterbox.DesignHeight / 2f - area.Top),
            (int)MathF.Round(area.Width), (int)MathF.Round(area.Height));
        if (w < 1 || h < 1) return false;
        var target = _target ??= Raylib.LoadRenderTexture((int)Letterbox.DesignWidth, (int)Letterbox.DesignHeight);

        var parked = node.Position;
        // The world origin in the parent's space, so the area is measured with the node at the
        // canvas centre wherever it was parked.
        node.Position = node.Parent?.WorldToLocal(Vector2.Zero) ?? Vector2.Zero;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        try
        {
            renderer.DrawOffscreen(node, new Letterbox((int)Letterbox.DesignWidth, (int)Letterbox.DesignHeight), (int)Letterbox.DesignHeight);
        }
        finally
        {
            Raylib.EndTextureMode();
            node.Position = parked;
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // Must come before the crop, whose y counts from the top row.
            Raylib.ImageFlipVertical(ref image); // render targets are stored bottom row first
            Raylib.ImageCrop(ref image, new Rectangle(x, y, w, h));
            // Pixels relies on this format's four bytes per pixel.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var picture = new RgbaPicture(image.Width, image.Height, Pixels(image));
            return Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".jpg" or ".jpeg" => RaylibPictureCodec.Instance.WriteJpeg(picture, path),
                ".png" => WritePng(picture, path),
                _ => false,
            };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool WritePng(RgbaPicture picture, string path)
    {
        var png = RaylibPictureCodec.Instance.EncodePng(picture);
        if (png is null) return false;
        try
        {
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static unsafe byte[] Pixels(Raylib_cs.Image image)
    {
        // Copied into managed memory because Save unloads the image afterwards.
        var bytes = new byte[image.Width * image.Height * 4];
        Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
        return bytes;
    }

    public void Dispose()
    {
        if (_target is { } target) Raylib.UnloadRenderTexture(target);
        // Makes a second Dispose do nothing.
        _target = null;
    }
}
