namespace Tarvell.Engine.Core;

/// <summary>
/// Saves what the window shows to a PNG or JPEG file (by the path's extension). The picture is
/// taken at the end of the frame being drawn; <c>done</c> gets whether the file was written.
/// </summary>
public interface IScreenCapture
{
    /// <param name="designRect">A part of the canvas in design units, or null for the whole window.</param>
    void Capture(string path, Rect? designRect, Action<bool>? done = null);
}
