using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// The animated frame around a chosen block: dots run round a glowing outline while <see cref="Play"/>
/// is on. It draws nothing while off.
/// </summary>
public sealed class SwapMarquee : Node
{
    public const int Dots = 8;
    public const float LapSeconds = 1.2f;
    private const float Side = 186f;
    private readonly Image _outline;
    private readonly Image[] _dots = new Image[Dots];
    private float _time;
    private bool _play;

    public SwapMarquee(string name) : base(name)
    {
        Size = new Vector2(Side);
        _outline = Add(new Image("Outline")
        {
            Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 34f, OutlineWidth = 8f, Colour = Colour.FromBytes(255, 236, 120), Active = false,
        });
        for (var i = 0; i < Dots; i++)
            _dots[i] = Add(new Image("Dot" + i) { Size = new Vector2(20f), Shape = ImageShape.Circle, Colour = Colour.White, Active = false });
    }

    /// <summary>The animator's "Play" switch.</summary>
    public bool Play
    {
        get => _play;
        set
        {
            _play = value;
            _outline.Active = value;
            foreach (var dot in _dots)
                dot.Active = value;
            _time = 0f;
            if (value)
                Place(0f);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_play)
            return;
        _time = (_time + deltaTime) % LapSeconds;
        Place(_time / LapSeconds);
    }

    /// <summary>Dots evenly round the square's edge, moved on by the lap's share; the outline breathes.</summary>
    private void Place(float lap)
    {
        _outline.Alpha = 0.7f + 0.3f * MathF.Sin(lap * MathF.PI * 2f);
        for (var i = 0; i < Dots; i++)
            _dots[i].Position = OnEdge((lap + i / (float)Dots) % 1f);
    }

    private static Vector2 OnEdge(float t)
    {
        var half = Side / 2f;
        var d = t * 4f;
        return d switch
        {
            < 1f => new Vector2(-half + Side * d, half),
            < 2f => new Vector2(half, half - Side * (d - 1f)),
            < 3f => new Vector2(half - Side * (d - 2f), -half),
            _ => new Vector2(-half, -half + Side * (d - 3f)),
        };
    }
}
