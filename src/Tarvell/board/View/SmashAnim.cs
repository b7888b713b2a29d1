using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// The hammer's smash over a block: block and star frames stepped 0.025 s apart. The last frame stays
/// up when it ends; the hammer overlay hides the effect after its completion.
/// </summary>
public sealed class SmashAnim : Node
{
    public static readonly Vector2 Parking = new(0, -3000);
    public const float StepSeconds = 0.025f;

    private readonly Image _blockImage;
    private readonly Image _starImage;
    private readonly EffectFrame[] _blockFrames;
    private readonly EffectFrame[] _starFrames;
    private Action? _onCompletion;
    private float _elapsed;
    private int _starFrame;

    public SmashAnim(EffectFrame[]? blockFrames = null, EffectFrame[]? starFrames = null) : base("SmashAnim")
    {
        _blockFrames = blockFrames ?? EffectFrames.Smash;
        _starFrames = starFrames ?? EffectFrames.SmashStars;
        if (_starFrames.Length < _blockFrames.Length)
            throw new ArgumentException("The star frames must cover every block frame.", nameof(starFrames));
        Position = Parking;
        var size = new Vector2(BoardLayout.BlockSize, BoardLayout.BlockSize);
        _blockImage = Add(new Image("SmashBlock") { Size = size, CornerRadius = 30 });
        _starImage = Add(new Image("SmashStars") { Size = size * 0.5f, Colour = Colour.FromBytes(255, 236, 140) });
    }

    public bool IsRunning { get; private set; }
    public int BlockFrame { get; private set; }
    public Colour BlockColour => _blockImage.Colour;
    public static float SecondsFor(int frames) => (frames - 1) * StepSeconds;

    /// <summary>Plays the smash over <paramref name="block"/> in <paramref name="colour"/>; <paramref name="onCompletion"/> at its end.</summary>
    public void runAnim(Node block, Colour colour, Action? onCompletion)
    {
        _onCompletion = onCompletion;
        Position = Parent is { } parent ? parent.WorldToLocal(block.WorldPosition) : block.WorldPosition;
        _blockImage.Colour = colour;
        SetAsLastSibling();
        BlockFrame = 0;
        _blockFrames[0].ShowOn(_blockImage);
        _starFrames[0].ShowOn(_starImage);
        _starFrame = 0;
        _elapsed = 0f;
        IsRunning = true;
        Advance();
    }

    /// <summary>For an animation event at the smash's end: runs the stored completion, if any.</summary>
    public void OnSmashAnimCompEvent() => _onCompletion?.Invoke();

    /// <summary>Puts the effect out of view (the overlay's job once the smash reported).</summary>
    public void Park()
    {
        IsRunning = false;
        Position = Parking;
    }

    // Steps keep their own time rather than being rounded up to display frames.
    protected override void OnUpdate(float deltaTime)
    {
        if (!IsRunning)
            return;
        _elapsed += deltaTime;
        while (IsRunning && _elapsed >= StepSeconds - 1e-5f)
        {
            _elapsed -= StepSeconds;
            Advance();
        }
    }

    private void Advance()
    {
        _blockFrames[BlockFrame++].ShowOn(_blockImage);
        _starFrames[_starFrame++].ShowOn(_starImage);
        if (BlockFrame < _blockFrames.Length)
            return;
        BlockFrame = 0;
        _starFrame = 0;
        IsRunning = false;
        _onCompletion?.Invoke();
    }
}
