using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// The break-up of blocks that leave the game below the window: a burst ring over the block while the
/// block fades, from a grow-only pool; each effect reports its own block when it ends.
/// </summary>
public sealed class DestroyEffects : Node
{
    public static readonly Vector2 Parking = new(0, -3000);
    /// <summary>Steps of the break-up, 0.025 s apart.</summary>
    public const int Frames = 12;
    public const float StepSeconds = 0.025f;
    public static float EffectSeconds => Frames * StepSeconds;
    /// <summary>The block's own fade: half a frame of 1/60 s per step.</summary>
    public static float BlockFadeSeconds => Frames * 0.5f * 0.016667f;

    private readonly List<Burst> _bursts = [];

    public DestroyEffects() : base("BlockDestroyAnims")
    {
    }

    public int Count => _bursts.Count;

    public void Run(Node block, Colour colour, Action<Node> onCompleted)
    {
        var burst = _bursts.FirstOrDefault(b => b.IsFree);
        if (burst is null)
        {
            burst = Add(new Burst());
            _bursts.Add(burst);
        }
        burst.SetAsLastSibling();
        burst.Start(block, colour, onCompleted);
    }

    private sealed class Burst : Image
    {
        public Burst() : base("BlockDestroyAnim")
        {
            Shape = ImageShape.Ring;
            RingThickness = 14;
            Size = new Vector2(BoardLayout.BlockSize, BoardLayout.BlockSize);
            Position = Parking;
        }

        public bool IsFree { get; private set; } = true;

        public void Start(Node block, Colour colour, Action<Node> onCompleted)
        {
            IsFree = false;
            this.KillTweens();
            Position = block.Position;
            Colour = colour;
            Scale = Vector2.One;
            Alpha = 1f;
            block.FadeTo(0f, BlockFadeSeconds);
            this.ScaleTo(2.86f, EffectSeconds);
            this.FadeTo(0f, EffectSeconds).OnComplete(() =>
            {
                Position = Parking;
                IsFree = true;
                onCompleted(block);
            });
        }
    }
}
