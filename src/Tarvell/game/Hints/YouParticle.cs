using System.Numerics;
using Tarvell.Board.View;
using Tarvell.Engine.Core;

namespace Tarvell.Game.Hints;

/// <summary>
/// A looping sparkle: five particles shrink, drift to a random spot and grow again one after the
/// other, while a shine sweeps across every second turn. It starts afresh each time it is shown.
/// </summary>
public sealed class YouParticle : Node
{
    /// <summary>How far right the shine sweeps, and where it jumps back to, in world units.</summary>
    public const float ShineSweepX = 20f;
    public const float ShineSweepSeconds = 3f;

    private readonly Random _random;
    private Routine? _routine;
    private bool _grown;
    private readonly Func<bool> _hasGrown;
    private Action? _markGrown;

    public YouParticle(IReadOnlyList<Node> par, Node shiner, Random? random = null, string name = "YouParticle") : base(name)
    {
        if (par.Count < 5)
            throw new ArgumentException("The sparkle needs five particles.", nameof(par));
        this.par = par;
        this.shiner = shiner;
        _random = random ?? new Random();
        _hasGrown = () => _grown;
    }

    public IReadOnlyList<Node> par { get; }
    public Node shiner { get; }

    // The routine stops whenever the element is hidden; being shown again starts it from the top.
    protected override void OnUpdate(float deltaTime)
    {
        if (_routine is not { IsRunning: true })
            _routine = this.StartRoutine(Sparkle());
    }

    private IEnumerable<Wait> Sparkle()
    {
        while (true)
        {
            yield return Wait.ForSeconds(1f);
            Regrow(par[0]);
            yield return Wait.Until(_hasGrown);
            for (var k = 1; k <= 4; k++)
            {
                Drift(par[k - 1]);
                if (k is 2 or 4)
                    SweepShine();
                Regrow(par[k]);
                yield return Wait.Until(_hasGrown);
            }
            Drift(par[4]);
        }
    }

    /// <summary>Shrinks in 1 s, waits 1 s, grows back in 1 s.</summary>
    private void Regrow(Node particle)
    {
        _grown = false;
        particle.ScaleTo(0f, 1f).OnComplete(() =>
            particle.ScaleTo(1f, 1f).SetDelay(1f).OnComplete(_markGrown ??= () => _grown = true));
    }

    /// <summary>Shrinks in 0.5 s and, a second later, drifts in 1 s to a random spot near the canvas centre.</summary>
    private void Drift(Node particle)
    {
        particle.ScaleTo(0f, 0.5f);
        var to = new Vector2((float)_random.NextDouble(), (float)_random.NextDouble()) * BoardLayout.WorldUnit;
        particle.MoveWorldTo(to, 1f).SetDelay(1f);
    }

    private void SweepShine()
    {
        var y = shiner.WorldPosition.Y;
        shiner.KillTweens();
        shiner.MoveWorldTo(new Vector2(ShineSweepX * BoardLayout.WorldUnit, y), ShineSweepSeconds).OnComplete(() =>
            shiner.MoveWorldTo(new Vector2(-ShineSweepX * BoardLayout.WorldUnit, y), 0.01f));
    }

    protected override void OnDestroyed()
    {
        foreach (var p in par)
            p.KillTweens();
        shiner.KillTweens();
    }
}

/// <summary>An endlessly turning shine: one turn clockwise every 8 s from when it starts.</summary>
public sealed class shinerRotate : Node
{
    public const float TurnSeconds = 8f;
    private readonly Node _target;
    private Tween _turn;

    /// <param name="target">The element that turns; by default this node's parent.</param>
    public shinerRotate(Node? target = null) : base("shinerRotate") => _target = target!;

    protected override void OnStart() => _turn = (_target ?? Parent ?? this).SpinForever(-360f, TurnSeconds);

    protected override void OnDestroyed() => _turn.Kill();
}
