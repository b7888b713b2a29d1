using System.Numerics;
using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>Takes queued pictures of the back buffer once a frame is drawn, before it is shown.</summary>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly Queue<(string Path, Rect? Area, Action<bool>? Done)> _requests = new();

    public void Capture(string path, Rect? designRect, Action<bool>? done = null) =>
        _requests.Enqueue((path, designRect, done));

    public bool HasRequests => _requests.Count > 0;

    /// <summary>Runs between drawing and presenting; the drawn quads are flushed first.</summary>
    internal void TakePending(Letterbox box)
    {
        if (_requests.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        while (_requests.Count > 0)
        {
            var (path, area, done) = _requests.Dequeue();
            var ok = Save(path, area, box);
            done?.Invoke(ok);
        }
    }

    private static bool Save(string path, Rect? area, Letterbox box)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".png" or ".jpg" or ".jpeg")) return false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (area is { } rect)
            {
                var crop = ToScreenRect(rect, box, image.Width, image.Height, box.WindowWidth);
                if (crop.Width < 1 || crop.Height < 1) return false;
                Raylib.ImageCrop(ref image, crop);
            }
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A design rectangle in the pixels of the captured picture (which may be high-DPI).</summary>
    internal static Rectangle ToScreenRect(Rect rect, Letterbox box, int pictureWidth, int pictureHeight, int windowWidth)
    {
        var dpi = windowWidth > 0 ? pictureWidth / (float)windowWidth : 1f;
        var topLeft = box.ToScreen(new Vector2(rect.Left, rect.Top)) * dpi;
        var bottomRight = box.ToScreen(new Vector2(rect.Right, rect.Bottom)) * dpi;
        var x = Math.Clamp(MathF.Floor(topLeft.X), 0f, pictureWidth);
        var y = Math.Clamp(MathF.Floor(topLeft.Y), 0f, pictureHeight);
        var right = Math.Clamp(MathF.Ceiling(bottomRight.X), 0f, pictureWidth);
        var bottom = Math.Clamp(MathF.Ceiling(bottomRight.Y), 0f, pictureHeight);
        return new Rectangle(x, y, right - x, bottom - y);
    }
}
