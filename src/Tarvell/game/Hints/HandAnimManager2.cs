using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Hints;

/// <summary>
/// The demo hand that shows a new player the hammer button: it glides onto its target and taps it
/// twice a loop, for a given number of loops, and any press anywhere stops it. Its owner hears how
/// many loops were begun.
/// </summary>
public sealed class HandAnimManager2 : Node
{
    public static readonly Vector2 Parking = new(0f, -5000f);
    public const float MoveSeconds = 1.2f;
    public const float PressSeconds = 1f;

    private long _startFrame = -1;
    private Action? _press;
    private Action? _release;
    private Action? _nextLoop;

    public HandAnimManager2(string name = "HammerDemoHand") : base(name)
    {
        mainObject = Add(new Node("HandMain"));
        circleImage = mainObject.Add(new Image("Circle")
        {
            Size = new Vector2(90f, 90f), Shape = ImageShape.Ring, RingThickness = 0.25f, Colour = Colour.White, Alpha = 0f,
        });
        handImage = mainObject.Add(new HandPicture());
    }

    public HandPicture handImage { get; }
    public Image circleImage { get; }
    public Node mainObject { get; }

    /// <summary>What the hand points at (the hammer button); the hand moves under it when it starts.</summary>
    public Node? TargetUIObject { get; set; }

    public int animLoopCount { get; private set; } = 3;
    public int noOfAnimLoop { get; private set; } = 3;
    public bool isAnimRunning { get; private set; }
    public int spriteChangeCount { get; private set; }
    public Vector2 handStartPos { get; set; } = new(-180f, 90f);
    public Vector2 handEndPos { get; set; } = new(-39f, 69f);
    public Action<int>? onAnimStop { get; private set; }
    public string handDownSprite { get; set; } = HandPicture.DownSprite;
    public string handUpSprite { get; set; } = HandPicture.UpSprite;

    protected override void OnStart() => mainObject.Position = Parking;

    /// <summary>Starts the hand for <paramref name="noOfLoops"/> loops; a start while it runs is ignored.</summary>
    public void startHandAnim(int noOfLoops, Action<int>? onStop)
    {
        if (isAnimRunning)
            return;
        isAnimRunning = true;
        animLoopCount = 0;
        noOfAnimLoop = noOfLoops;
        onAnimStop = onStop;
        _startFrame = Engine?.Time.FrameCount ?? -1;
        mainObject.Active = true;
        if (TargetUIObject is { IsDestroyed: false } target)
            mainObject.SetParent(target, keepWorldPosition: true);
        mainObject.Position = handStartPos;
        mainObject.Active = false;
        circleImage.Alpha = 0f;
        mainObject.Active = true;
        mainObject.Position = handStartPos;
        handImage.Show(handUpSprite);
        moveHandFromStartPos();
    }

    /// <summary>One loop: the glide onto the target, then press, release, press, release.</summary>
    public void moveHandFromStartPos()
    {
        animLoopCount++;
        if (animLoopCount > noOfAnimLoop || !isAnimRunning)
        {
            stopHandAnim();
            return;
        }
        circleImage.Alpha = 0f;
        mainObject.Position = handStartPos;
        mainObject.MoveTo(handEndPos, MoveSeconds).OnComplete(_press ??= Press);
    }

    private void Press()
    {
        handImage.Show(handDownSprite);
        circleImage.Alpha = 1f;
        mainObject.DelayedCall(PressSeconds, _release ??= Release);
    }

    private void Release()
    {
        handImage.Show(handUpSprite);
        circleImage.Alpha = 0f;
        spriteChangeCount++;
        if (spriteChangeCount > 1)
        {
            spriteChangeCount = 0;
            moveHandFromStartPos();
            return;
        }
        mainObject.DelayedCall(PressSeconds, _nextLoop ??= Press);
    }

    /// <summary>Stops a running hand: it is parked out of sight and its owner hears the loops begun.</summary>
    public void stopHandAnim()
    {
        if (!isAnimRunning)
            return;
        isAnimRunning = false;
        spriteChangeCount = 0;
        KillOwn();
        mainObject.Active = false;
        mainObject.Position = Parking;
        onAnimStop?.Invoke(animLoopCount);
    }

    // Any press stops the hand, except the one that started it.
    protected override void OnUpdate(float deltaTime)
    {
        if (isAnimRunning && Engine is { } engine && engine.Pointer.AnyPressThisFrame && engine.Time.FrameCount != _startFrame)
            stopHandAnim();
    }

    private void KillOwn()
    {
        mainObject.KillTweens();
        circleImage.KillTweens();
    }

    protected override void OnDestroyed()
    {
        isAnimRunning = false;
        if (mainObject.IsDestroyed)
            return;
        KillOwn();
        // The hand may stand under its target by now; it goes with its manager.
        if (mainObject.Parent != this)
            mainObject.Destroy();
    }
}
