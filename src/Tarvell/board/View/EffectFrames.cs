using System.Numerics;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>One picture of a frame-by-frame effect, drawn from the renderer's cached shapes.</summary>
public readonly record struct EffectFrame(ImageShape Shape, float Scale, float Alpha, float Rotation = 0f)
{
    public void ShowOn(Image image)
    {
        image.Shape = Shape;
        image.Scale = new Vector2(Scale);
        image.Alpha = Alpha;
        image.Rotation = Rotation;
    }
}

/// <summary>The frame lists of the board's effects, built once and shared by every pooled copy.</summary>
public static class EffectFrames
{
    /// <summary>A trail that stretches out of the absorbed block and thins away (one frame a rendered frame).</summary>
    public static readonly EffectFrame[] Trail = Build(18, t => new EffectFrame(ImageShape.RoundedRect, 1f + 0.4f * t, 1f - t * t));

    /// <summary>A block cracking into a ring that widens and fades.</summary>
    public static readonly EffectFrame[] Smash = Build(12, t => t < 0.25f
        ? new EffectFrame(ImageShape.RoundedRect, 1f - 0.4f * t, 1f)
        : new EffectFrame(ImageShape.Ring, 0.8f + 1.6f * t, 1f - t));

    /// <summary>Stars thrown around the smash, at least as many as the block frames.</summary>
    public static readonly EffectFrame[] SmashStars = Build(14, t => new EffectFrame(ImageShape.Star, 0.5f + 2f * t, 1f - t, 90f * t));

    /// <summary>A block that cracks and bursts into a widening ring, drawn in a rectangle 2.86 blocks wide.</summary>
    public static readonly EffectFrame[] BreakUp = Build(12, t => t < 0.2f
        ? new EffectFrame(ImageShape.RoundedRect, 0.35f - 0.1f * t, 1f)
        : new EffectFrame(ImageShape.Ring, 0.35f + 0.65f * t, 1f - 0.9f * t));

    /// <summary>Stars drawn with the break-up, at least as many as its block frames.</summary>
    public static readonly EffectFrame[] BreakUpStars = Build(12, t => new EffectFrame(ImageShape.Star, 0.2f + 0.7f * t, 1f - t, 120f * t));

    /// <summary>A glint that grows, turns and goes out; the rest frame (0) is invisible.</summary>
    public static readonly EffectFrame[] Glint = Build(16, t => new EffectFrame(ImageShape.Star, MathF.Sin(MathF.PI * t), t == 0 ? 0f : 1f - 0.5f * t, 180f * t));

    private static EffectFrame[] Build(int count, Func<float, EffectFrame> at)
    {
        var frames = new EffectFrame[count];
        for (var i = 0; i < count; i++)
            frames[i] = at(count == 1 ? 0f : i / (float)(count - 1));
        return frames;
    }
}
