using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View.PowerUps;

/// <summary>The frame lists of the power-ups' effects and the one-shot set-up they all run with.</summary>
public static class PowerUpEffects
{
    /// <summary>A puff of smoke: a soft glow that swells and thins (16 frames, about 0.53 s).</summary>
    public static readonly EffectFrame[] Smoke = Build(16, t => new EffectFrame(ImageShape.Glow, 0.5f + 0.9f * t, t == 0f ? 0f : 1f - t * t));

    /// <summary>The bomb's blast: a flash and a widening ring of smoke (24 frames, 0.8 s, well past the clearing at 0.264 s).</summary>
    public static readonly EffectFrame[] Blast = Build(24, t => t < 0.15f
        ? new EffectFrame(ImageShape.Star, 0.4f + 3f * t, 1f, 40f * t)
        : new EffectFrame(ImageShape.Glow, 0.6f + 0.5f * t, 1f - t * t));

    /// <summary>The doubling's sparkle burst (15 frames at 30 a second, 0.5 s).</summary>
    public static readonly EffectFrame[] Sparkle = Build(15, t => new EffectFrame(ImageShape.Star, 0.3f + 0.7f * t, t == 0f ? 0f : 1f - 0.8f * t * t, 90f * t));

    /// <summary>
    /// A frame animation that runs only when started, once, with no start-up wait: the overlays close
    /// on its completion, and a repeat or a start on showing would close and charge a second time.
    /// </summary>
    public static SpriteAnimController OneShot(Node parent, string name, EffectFrame[] frames, float size, float frameTime = 0.033334f)
    {
        var image = parent.Add(new Image(name) { Size = new Vector2(size), Shape = frames[0].Shape, Alpha = 0f });
        return image.Add(new SpriteAnimController(image, image, frames, name + "Anim")
        {
            StartOnEnable = false, RepeatEnable = false, StartUpDelay = 0f, FrameTime = frameTime,
        });
    }

    private static EffectFrame[] Build(int count, Func<float, EffectFrame> at)
    {
        var frames = new EffectFrame[count];
        for (var i = 0; i < count; i++)
            frames[i] = at(i / (float)(count - 1));
        return frames;
    }
}
