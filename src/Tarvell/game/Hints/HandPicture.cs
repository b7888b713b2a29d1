using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Hints;

/// <summary>
/// A pointing hand drawn from shapes, its fingertip at the node's origin. It has two looks, the
/// finger up and the finger pressed down, chosen by name as sprites are.
/// </summary>
public sealed class HandPicture : Node
{
    public const string UpSprite = "hint/handUp";
    public const string DownSprite = "hint/handDown";
    private static readonly Colour Skin = Colour.FromBytes(255, 224, 189);
    private static readonly Colour Outline = Colour.FromBytes(70, 52, 40);

    private readonly Node _hand;

    public HandPicture(string name = "HandImage") : base(name)
    {
        Size = new Vector2(150f, 210f);
        _hand = Add(new Node("Hand") { Rotation = 20f });
        Part(new Vector2(0f, -52f), new Vector2(44f, 120f), 22f);      // finger
        Part(new Vector2(8f, -140f), new Vector2(120f, 110f), 40f);    // palm
        Part(new Vector2(-52f, -120f), new Vector2(40f, 74f), 20f);    // thumb
        sprite = UpSprite;
    }

    private void Part(Vector2 at, Vector2 size, float radius)
    {
        var edge = _hand.Add(new Image("Edge") { Position = at, Size = size + new Vector2(10f), Shape = ImageShape.RoundedRect, CornerRadius = radius + 5f, Colour = Outline });
        edge.Add(new Image("Fill") { Size = size, Shape = ImageShape.RoundedRect, CornerRadius = radius, Colour = Skin });
    }

    /// <summary>The look shown: <see cref="UpSprite"/> or <see cref="DownSprite"/>.</summary>
    public string sprite { get; private set; }

    public void Show(string look)
    {
        sprite = look;
        // Pressed, the hand sinks a little and the finger bends toward the screen.
        var down = look == DownSprite;
        _hand.Scale = down ? new Vector2(0.92f, 0.84f) : Vector2.One;
        _hand.Position = down ? new Vector2(0f, 6f) : Vector2.Zero;
    }
}
