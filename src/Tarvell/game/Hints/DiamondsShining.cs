using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Hints;

/// <summary>
/// Twinkling stars around a diamond and the glow behind it turning slowly (the milestone reward's
/// diamond). The stars stop with <see cref="stopAnim"/>; the glow keeps turning for the object's life.
/// </summary>
public sealed class DiamondsShining : Node
{
    public const float GlowTurnSeconds = 20f;
    public const float GlowSettleDelay = 1f;
    public static readonly Vector2 GlowSettledPosition = new(0f, -30f);

    private Tween _glowTurn;

    public DiamondsShining(IReadOnlyList<Node> starsList, Node diamondBkRect, string name = "DiamondsShining") : base(name)
    {
        this.starsList = starsList;
        this.diamondBkRect = diamondBkRect;
    }

    /// <summary>A diamond with <paramref name="stars"/> stars around it and a glow behind, ready to shine.</summary>
    public static DiamondsShining Create(Node parent, float size, int stars = 4)
    {
        var holder = parent.Add(new Node("DiamondShine"));
        var glow = holder.Add(new Image("DiamondGlow")
        {
            Size = new Vector2(size * 2.2f), Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 240, 170, 110),
        });
        holder.Add(new Image("Diamond") { Size = new Vector2(size), Shape = ImageShape.Diamond, Colour = Colour.FromBytes(96, 214, 255) });
        var list = new Node[stars];
        for (var i = 0; i < stars; i++)
        {
            var angle = MathF.PI * 2f * i / stars + 0.6f;
            list[i] = holder.Add(new Image("Star" + i)
            {
                Size = new Vector2(size * 0.28f), Shape = ImageShape.Star, Colour = Colour.White,
                Position = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size * 0.72f, Scale = Vector2.Zero,
            });
        }
        return holder.Add(new DiamondsShining(list, glow));
    }

    public IReadOnlyList<Node> starsList { get; }
    public Node diamondBkRect { get; }
    public float starTime { get; set; } = 0.7f;
    public float coinTime { get; set; } = 0.198f;
    public float delayMulti { get; set; } = 0.5f;
    public float timeMulti { get; set; } = 0.5f;

    public void startToShine()
    {
        for (var i = 0; i < starsList.Count; i++)
        {
            var star = starsList[i];
            star.KillTweens();
            star.Scale = Vector2.Zero;
            star.ScaleTo(1f, starTime).SetDelay(0.05f + 0.1f * i).SetLoops(-1, LoopType.Yoyo);
        }
        // One turn for the object's life, however often it starts.
        if (!_glowTurn.IsActive)
            _glowTurn = diamondBkRect.SpinForever(360f, GlowTurnSeconds);
        diamondBkRect.DelayedCall(GlowSettleDelay, () => diamondBkRect.Position = GlowSettledPosition);
    }

    /// <summary>The stars stay as they are; the glow turns on.</summary>
    public void stopAnim()
    {
        foreach (var star in starsList)
            star.KillTweens();
    }

    protected override void OnDestroyed()
    {
        stopAnim();
        _glowTurn.Kill();
    }
}
