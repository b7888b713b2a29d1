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

/// <summary>
/// Draws one node's tree alone into an off-screen picture of the design canvas, as if the node
/// stood at the canvas centre, so it never shows in the window. A part of it in design units
/// (clamped to the canvas) is saved to a PNG or JPEG file; <c>done</c> gets whether it was written.
/// </summary>
public interface INodeCapture
{
    void Capture(Node node, Rect designRect, string path, Action<bool> done);
}

/// <summary>The part of <paramref name="rect"/> that lies on the design canvas; empty when none does.</summary>
public static class CanvasRect
{
    public static Rect Clamp(Rect rect)
    {
        const float halfWidth = Engine.DesignWidth / 2f, halfHeight = Engine.DesignHeight / 2f;
        var left = Math.Clamp(rect.Left, -halfWidth, halfWidth);
        var right = Math.Clamp(rect.Right, -halfWidth, halfWidth);
        var bottom = Math.Clamp(rect.Bottom, -halfHeight, halfHeight);
        var top = Math.Clamp(rect.Top, -halfHeight, halfHeight);
        return new Rect(left, bottom, MathF.Max(0f, right - left), MathF.Max(0f, top - bottom));
    }
}

/// <summary>Hands captures to a target set later (the window, once open); without one nothing is taken.</summary>
public sealed class ForwardingNodeCapture : INodeCapture
{
    public INodeCapture? Target { get; set; }

    public void Capture(Node node, Rect designRect, string path, Action<bool> done)
    {
        if (Target is { } target) target.Capture(node, designRect, path, done);
        else done(false);
    }
}
