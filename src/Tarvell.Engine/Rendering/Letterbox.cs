using System.Numerics;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Fits the 1080 x 1920 design canvas (origin at its centre, y up) into a window of any size,
/// keeping its aspect and centring it with bars on the two free sides.
/// </summary>
public readonly struct Letterbox
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);
        OffsetX = (WindowWidth - DesignWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - DesignHeight * Scale) * 0.5f;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per design unit.</summary>
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    public Vector2 ToScreen(Vector2 design) => new(
        OffsetX + (design.X + DesignWidth * 0.5f) * Scale,
        OffsetY + (DesignHeight * 0.5f - design.Y) * Scale);

    public Vector2 ToDesign(Vector2 screen) => new(
        (screen.X - OffsetX) / Scale - DesignWidth * 0.5f,
        DesignHeight * 0.5f - (screen.Y - OffsetY) / Scale);

    public bool ContainsScreenPoint(Vector2 screen) =>
        screen.X >= OffsetX && screen.X <= OffsetX + DesignWidth * Scale &&
        screen.Y >= OffsetY && screen.Y <= OffsetY + DesignHeight * Scale;
}
