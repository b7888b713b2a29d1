using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board;

/// <summary>
/// A shape that takes its colour from another picture at draw time: the bevel edges, the corner
/// gems and the infinity loops follow their layer's colour (and its tweens) without any update.
/// </summary>
public sealed class TintFollower : Image
{
    private readonly Image _source;
    private readonly Colour _towards;
    private readonly float _amount;

    /// <param name="towards">The colour blended in (white lightens, black darkens).</param>
    /// <param name="amount">How much of <paramref name="towards"/> is blended in, 0..1.</param>
    public TintFollower(string name, Image source, Colour towards, float amount) : base(name)
    {
        _source = source;
        _towards = towards;
        _amount = amount;
    }

    public TintFollower(string name, Image source) : this(name, source, Colour.White, 0f) { }

    public override Colour DrawColour
    {
        get
        {
            var c = _source.Colour;
            return new Colour(
                c.R + (_towards.R - c.R) * _amount,
                c.G + (_towards.G - c.G) * _amount,
                c.B + (_towards.B - c.B) * _amount,
                c.A);
        }
    }
}

/// <summary>
/// One layer of a block picture (background or overlay). Its colour is the layer's colour; the
/// block sprite id decides how it is drawn: a flat face, a bevelled face, an inner plate or corner gems.
/// </summary>
public sealed class BlockLayer : Image
{
    private readonly float _side;
    private readonly Node _bevel;
    private readonly Node _gems;
    private bool _drawsItself = true;

    public BlockLayer(string name, float side) : base(name)
    {
        _side = side;
        Size = new Vector2(side, side);
        Shape = ImageShape.RoundedRect;
        CornerRadius = side * 0.16f;
        _bevel = Add(new Node("Bevel") { Size = Size, Active = false });
        var rim = side * 0.11f;
        _bevel.Add(new TintFollower("Shade", this, Colour.Black, 0.28f)
        {
            Shape = ImageShape.RoundedRect, CornerRadius = CornerRadius,
            Size = new Vector2(side, rim * 2), Position = new Vector2(0, -side / 2 + rim),
        });
        _bevel.Add(new TintFollower("Light", this, Colour.White, 0.3f)
        {
            Shape = ImageShape.RoundedRect, CornerRadius = rim * 0.5f,
            Size = new Vector2(side * 0.72f, rim * 0.7f), Position = new Vector2(0, side / 2 - rim),
        });
        _gems = Add(new Node("Gems") { Size = Size, Active = false });
        var gem = side * 0.13f;
        var offset = side / 2 - gem * 0.95f;
        foreach (var (sx, sy) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
            _gems.Add(new TintFollower("Gem", this) { Shape = ImageShape.Diamond, Size = new Vector2(gem, gem), Position = new Vector2(sx * offset, sy * offset) });
    }

    /// <summary>The sprite id last applied (-1 before any).</summary>
    public int SpriteId { get; private set; } = BlockTheme.NoSprite;

    public override Colour DrawColour => _drawsItself ? Colour : Colour.Clear;

    /// <summary>Draws the layer as block sprite <paramref name="id"/>; a negative id keeps the current look.</summary>
    public void SetSprite(int id)
    {
        if (id < 0 || id == SpriteId) return;
        SpriteId = id;
        var inner = id == BlockSprites.InnerPlate;
        Size = inner ? new Vector2(_side * 0.76f, _side * 0.76f) : new Vector2(_side, _side);
        CornerRadius = _side * (inner ? 0.12f : 0.16f);
        _drawsItself = id != BlockSprites.CornerGems;
        _bevel.Active = id == BlockSprites.Bevelled;
        _gems.Active = id == BlockSprites.CornerGems;
    }
}

/// <summary>The infinity sign: two loops side by side in the picture's colour.</summary>
public sealed class InfinitySign : Image
{
    public InfinitySign(string name, float side) : base(name)
    {
        Size = new Vector2(side * 0.7f, side * 0.36f);
        var loop = new Vector2(side * 0.37f, side * 0.3f);
        foreach (var sx in new[] { -1f, 1f })
            Add(new TintFollower(sx < 0 ? "LeftLoop" : "RightLoop", this)
            {
                Shape = ImageShape.Ring, RingThickness = 0.3f, Size = loop, Position = new Vector2(sx * side * 0.155f, 0),
            });
    }

    /// <summary>Only the loops are drawn; this node carries their colour.</summary>
    public override Colour DrawColour => Colour.Clear;
}
