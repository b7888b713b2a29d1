/*
 * Draws the tutorial's pointing hand and the rings around its press point, both from plain shapes.
 * The hand is fixed once built, and whoever owns it moves the whole node. The rings are made
 * invisible and reused: Play restarts them at a point, Park stops and hides them.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Tutorial;

/// <summary>A pointing hand whose fingertip is its origin, so it presses exactly where it is put.</summary>
public sealed class TutorialHand : Node
{
    private static readonly Colour Skin = Colour.FromBytes(255, 236, 214);
    private static readonly Colour Line = Colour.FromBytes(60, 44, 40);

    public TutorialHand() : base("Hand")
    {
        // Dark edges first, the skin over them.
        foreach (var (colour, grow) in new[] { (Line, 12f), (Skin, 0f) })
        {
            // The dark pass is 12 larger in both directions, so 6 units show on every side of the
            // skin: the finger is 56 by 140 under 44 by 128.
            Add(Part("Palm", new Vector2(124f, 128f) + new Vector2(grow), new Vector2(14f, -162f), 0f, colour));
            Add(Part("Thumb", new Vector2(40f, 96f) + new Vector2(grow), new Vector2(-56f, -142f), 32f, colour));
            Add(Part("Finger", new Vector2(44f, 128f) + new Vector2(grow), new Vector2(0f, -58f), 0f, colour));
        }
    }

    /// <summary>
    /// A radius of half the width rounds the ends fully, as with 22 for the 44 wide finger.
    /// </summary>
    private static Image Part(string name, Vector2 size, Vector2 position, float rotation, Colour colour) => new(name)
    {
        Size = size, Position = position, Rotation = rotation, Shape = ImageShape.RoundedRect, CornerRadius = size.X / 2f, Colour = colour,
    };
}

/// <summary>Rings that spread from where the hand presses.</summary>
public sealed class TutorialRipples : Node
{
    public const int RingCount = 3;
    public const float RingSeconds = 2f;
    /// <summary>
    /// Starts fall at 0, 0.5 and 1 s, so with 2 s per ring the last one ends at 3 s.
    /// </summary>
    public const float RingStagger = 0.5f;
    private readonly Image[] _rings = new Image[RingCount];

    public TutorialRipples() : base("Ripples")
    {
        for (var i = 0; i < RingCount; i++)
            _rings[i] = Add(new Image("Ring" + i)
            {
                Size = new Vector2(190f, 190f), Shape = ImageShape.Ring, RingThickness = 0.12f, Colour = Colour.Clear, Scale = Vector2.Zero,
            });
    }

    public IReadOnlyList<Image> ripples => _rings;

    /// <summary>Each ring grows from nothing and fades out, one after the other.</summary>
    public void Play(Vector2 at)
    {
        Position = at;
        for (var i = 0; i < _rings.Length; i++)
        {
            var ring = _rings[i];
            // Stops a run still in progress, then resets scale and colour, since an earlier run
            // leaves the ring full size and transparent.
            ring.KillTweens();
            ring.Scale = Vector2.Zero;
            ring.Colour = Colour.White;
            ring.ScaleTo(1f, RingSeconds).SetEase(Ease.OutQuad).SetDelay(RingStagger * i);
            ring.ColourTo(Colour.White.WithAlpha(0f), RingSeconds).SetEase(Ease.OutQuad).SetDelay(RingStagger * i);
        }
    }

    public void Park(Vector2 at)
    {
        Position = at;
        foreach (var ring in _rings)
        {
            // Without this a running tween would bring the ring back after its scale is zeroed.
            // The colour can stay as it is, because Play sets it again.
            ring.KillTweens();
            ring.Scale = Vector2.Zero;
        }
    }
}
