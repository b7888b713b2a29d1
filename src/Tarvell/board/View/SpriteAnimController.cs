/*
 * Plays an array of frames on an image, one pass at a time. OnStart or startAnim schedules Run
 * after a delay; Run shows the default frame and starts the Frames routine, which advances Index
 * until the pass ends, calls OnComplete and, if RepeatEnable is set, schedules Run again.
 * IsAnimRunning keeps passes from overlapping, and Index holds the place while the target is
 * hidden.
 */
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Board.View;

/// <summary>
/// A frame-by-frame effect the power-up overlays put on their pictures. It runs only while its
/// target is shown, pauses on its frame while the target is hidden, and repeats after a rest.
/// </summary>
public sealed class SpriteAnimController : Node
{
    private readonly Image _image;
    private readonly EffectFrame[] _frames;
    private Routine? _routine;
    private bool _startUpDone;

    public SpriteAnimController(Node? target, Image image, EffectFrame[] frames, string name = "SpriteAnim") : base(name)
    {
        if (frames.Length == 0)
            throw new ArgumentException("An animation needs at least one frame.", nameof(frames));
        TargetObj = target;
        _image = image;
        _frames = frames;
    }

    public Node? TargetObj { get; set; }
    /// <summary>
    /// Indexes the frame array directly, so it must stay within the array's length.
    /// </summary>
    public int DefaultSpriteIndex { get; set; }
    public float FrameTime { get; set; } = 0.033334f;
    public float StartUpDelay { get; set; } = 3.5f;
    public float RepeatDelay { get; set; } = 3.5f;
    public bool StartOnEnable { get; set; } = true;
    public bool RepeatEnable { get; set; } = true;

    public int Index { get; private set; }
    public bool IsAnimRunning { get; private set; }
    public Action? OnComplete { get; private set; }

    protected override void OnStart()
    {
        if (StartOnEnable && !_startUpDone)
        {
            _startUpDone = true;
            this.DelayedCall(StartUpDelay, Run);
        }
    }

    public void startAnim(Action? onComplete, float delay)
    {
        // Replaces the callback at once, so a pass already running reports to the new one, as do
        // later repeats.
        OnComplete = onComplete;
        this.DelayedCall(delay, Run);
    }

    public void startAnim(Action? onComplete) => startAnim(onComplete, StartUpDelay);

    public void stopAnim()
    {
        _routine?.Stop();
        _routine = null;
        Index = 0;
        _frames[DefaultSpriteIndex].ShowOn(_image);
        IsAnimRunning = false;
    }

    private bool TargetShown => TargetObj is { ActiveInHierarchy: true, IsDestroyed: false };

    private void Run()
    {
        // A start that falls due while the target is hidden is dropped, not retried.
        if (!TargetShown || IsAnimRunning || IsDestroyed || !ActiveInHierarchy)
            return;
        _routine?.Stop();
        Index = 0;
        _frames[DefaultSpriteIndex].ShowOn(_image);
        IsAnimRunning = true;
        _routine = this.StartRoutine(Frames());
    }

    private IEnumerable<Wait> Frames()
    {
        while (IsAnimRunning)
        {
            if (TargetShown)
            {
                _frames[Index++].ShowOn(_image);
                if (Index >= _frames.Length)
                {
                    // State is reset before the callback, which therefore sees a finished
                    // animation.
                    Index = 0;
                    IsAnimRunning = false;
                    _routine = null;
                    OnComplete?.Invoke();
                    if (RepeatEnable)
                        this.DelayedCall(RepeatDelay, Run);
                    yield break;
                }
            }
            // The last frame has no wait after it: 4 frames at the default FrameTime take three
            // waits, about 0.1 s.
            yield return Wait.ForSeconds(FrameTime);
        }
    }
}
