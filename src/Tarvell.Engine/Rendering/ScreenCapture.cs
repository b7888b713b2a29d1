using System.Numerics;
using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Takes queued pictures of the back buffer once a frame is drawn, before it is shown. Only the
/// read-back happens on the main thread; cropping, encoding and writing run on the thread pool, and
/// each <c>done</c> is called back on the main thread by <see cref="ReportWritten"/>.
/// </summary>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly Queue<(string Path, Rect? Area, Action<bool>? Done)> _requests = new();
    private readonly List<(Task<bool> Writing, Action<bool>? Done)> _writing = new();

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
            if (!IsPicturePath(path))
            {
                done?.Invoke(false);
                continue;
            }
            _writing.Add((SaveOnPool(Raylib.LoadImageFromScreen(), path, area, box), done));
        }
    }

    // Apart from the loop above, so the closure is made only for a picture asked for, not every frame.
    private static Task<bool> SaveOnPool(Image image, string path, Rect? area, Letterbox box) => Task.Run(() => Save(image, path, area, box));

    /// <summary>Calls back the writes that have finished, in the order they were asked for.</summary>
    internal void ReportWritten()
    {
        while (_writing.Count > 0 && _writing[0].Writing.IsCompleted)
        {
            var (writing, done) = _writing[0];
            _writing.RemoveAt(0);
            done?.Invoke(writing.IsCompletedSuccessfully && writing.Result);
        }
    }

    /// <summary>Waits for every write still running (the game is about to end) and calls them back.</summary>
    internal void FinishWriting()
    {
        foreach (var (writing, _) in _writing)
        {
            try { writing.Wait(); }
            catch (AggregateException) { }
        }
        ReportWritten();
    }

    private static bool IsPicturePath(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg";

    /// <summary>Owns <paramref name="image"/>: crops, encodes and writes it, then frees it.</summary>
    private static bool Save(Image image, string path, Rect? area, Letterbox box)
    {
        try
        {
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }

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
