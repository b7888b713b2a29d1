using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// The break-up of blocks that leave the game below the window: block and star frames over the
/// block while it fades, from a grow-only pool; each effect reports its own block when it ends.
/// </summary>
public sealed class DestroyEffects : Node
{
    public static readonly Vector2 Parking = new(0, -3000);
    /// <summary>Steps of the break-up, 0.025 s apart.</summary>
    public static int Frames => EffectFrames.BreakUp.Length;
    public const float StepSeconds = 0.025f;
    public const float SizeToBlock = 2.86f;
    public static float EffectSeconds => Frames * StepSeconds;
    /// <summary>The block's own fade: half a frame of 1/60 s per step.</summary>
    public static float BlockFadeSeconds => Frames * 0.5f * 0.016667f;

    private readonly List<Burst> _bursts = [];

    public DestroyEffects() : base("BlockDestroyAnims")
    {
    }

    public int Count => _bursts.Count;
    public int FreeCount => _bursts.Count(b => b.IsFree);

    public void Run(Node block, Colour colour, Action<Node> onCompleted)
    {
        Burst? burst = null;
        foreach (var b in _bursts)
            if (b.IsFree)
            {
                burst = b;
                break;
            }
        if (burst is null)
        {
            burst = Add(new Burst());
            _bursts.Add(burst);
        }
        burst.SetAsLastSibling();
        burst.Start(block, colour, onCompleted);
    }

    private sealed class Burst : Node
    {
        private readonly Image _blockImage;
        private readonly Image _starImage;
        private bool _running;
        private float _elapsed;
        private Node? _block;
        private Action<Node>? _onCompleted;
        private int _frame;

        public Burst() : base("BlockDestroyAnim")
        {
            Position = Parking;
            var size = new Vector2(BoardLayout.BlockSize * SizeToBlock);
            _blockImage = Add(new Image("Block") { Size = size, RingThickness = 0.12f, CornerRadius = 60 });
            _starImage = Add(new Image("Stars") { Size = size, Colour = Colour.FromBytes(255, 240, 170) });
            ShowFrame(0);
        }

        public bool IsFree { get; private set; } = true;

        public void Start(Node block, Colour colour, Action<Node> onCompleted)
        {
            _block = block;
            _onCompleted = onCompleted;
            IsFree = false;
            Position = Parent is { } parent ? parent.WorldToLocal(block.WorldPosition) : block.WorldPosition;
            _blockImage.Colour = colour;
            Scale = Vector2.One;
            block.FadeTo(0f, BlockFadeSeconds);
            _frame = 0;
            _elapsed = 0f;
            ShowFrame(0);
            _running = true;
        }

        private void ShowFrame(int i)
        {
            EffectFrames.BreakUp[i].ShowOn(_blockImage);
            EffectFrames.BreakUpStars[i].ShowOn(_starImage);
        }

        // Steps keep their own time (not rounded up to display frames): frame 0 stays up for two
        // steps and the end comes n steps after the start.
        protected override void OnUpdate(float deltaTime)
        {
            if (!_running)
                return;
            _elapsed += deltaTime;
            while (_running && _elapsed >= StepSeconds - 1e-5f)
            {
                _elapsed -= StepSeconds;
                ShowFrame(_frame);
                if (++_frame >= EffectFrames.BreakUp.Length)
                    Finish();
            }
        }

        private void Finish()
        {
            IsFree = true;
            this.KillTweens();
            Position = Parking;
            _frame = 0;
            _running = false;
            var block = _block!;
            _block = null;
            _onCompleted?.Invoke(block);
        }
    }
}
