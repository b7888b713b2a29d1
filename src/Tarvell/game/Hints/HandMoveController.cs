/*
 * Plays the hand as a chain of timed steps, each started when the one before completes. showHand
 * enters the chain through Loop, which spends one pass from noOfAnim and waits; Travel then glides
 * to the target, PressTarget shrinks and tilts the hand, and AfterTilt returns it and calls Loop
 * again. The chain ends when the count runs out or stopAnim is set.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Hints;

/// <summary>
/// A hand that travels from a start marker to a target and presses it, for a set number of loops
/// in the life of the object (a second <see cref="showHand"/> after they are spent plays nothing).
/// </summary>
public sealed class HandMoveController : Node
{
    public const float WaitSeconds = 1f;
    public const float TravelSeconds = 0.8f;
    public const float TiltDegrees = 20f;

    private Action? _loop;
    private Action? _arrived;
    private Action? _tilted;

    public HandMoveController(Node startPosRef, Node targetObject, string name = "HandMove") : base(name)
    {
        this.startPosRef = startPosRef;
        this.targetObject = targetObject;
        handImage = Add(new HandPicture { Active = false });
        circleImage = Add(new Image("Circle")
        {
            Size = new Vector2(90f, 90f), Shape = ImageShape.Ring, RingThickness = 0.25f, Colour = Colour.White, Active = false,
        });
    }

    public HandPicture handImage { get; }
    public Image circleImage { get; }
    public Node startPosRef { get; set; }
    public Node targetObject { get; set; }
    /// <summary>
    /// Passes left, not a setting that is restored: Loop counts it down and showHand does not
    /// refill it, so set it again to replay.
    /// </summary>
    public int noOfAnim { get; set; } = 2;
    public float scaleTime { get; set; } = 0.6f;
    public float rotateTime { get; set; } = 0.6f;
    public float handOrgRotation { get; private set; }
    public bool stopAnim { get; private set; }

    /// <summary>The tilt toward the screen, in degrees about the horizontal axis (drawn as a squash).</summary>
    public float tilt { get; private set; }

    public void showHand()
    {
        stopAnim = false;
        circleImage.Position = Vector2.Zero;
        circleImage.Active = false;
        handOrgRotation = handImage.Rotation;
        handImage.Active = false;
        Loop();
    }

    public void hideHand()
    {
        stopAnim = true;
        handImage.KillTweens();
        circleImage.KillTweens();
        handImage.Active = false;
        circleImage.Active = false;
    }

    private void Loop()
    {
        // Counted before the test: starting from 2, the values 1 and 0 each play a pass and -1
        // ends the chain.
        noOfAnim--;
        if (noOfAnim < 0 || stopAnim)
        {
            handImage.Active = false;
            return;
        }
        handImage.DelayedCall(WaitSeconds, _arrived ??= Travel);
    }

    private void Travel()
    {
        handImage.Active = true;
        handImage.WorldPosition = startPosRef.WorldPosition;
        handImage.MoveWorldTo(targetObject.WorldPosition, TravelSeconds).OnComplete(_tilted ??= PressTarget);
    }

    private void PressTarget()
    {
        if (stopAnim)
        {
            handImage.Active = false;
            circleImage.Active = false;
            return;
        }
        // The shrink and the tilt run side by side, but only the tilt's end moves the chain on;
        // the growth back to full size runs on into the next wait.
        handImage.ScaleTo(new Vector2(0.8f, 0.8f), scaleTime).OnComplete(() => handImage.ScaleTo(1f, scaleTime));
        handImage.TweenValue(0f, TiltDegrees, rotateTime, SetTilt).OnComplete(_loop ??= AfterTilt);
    }

    private void SetTilt(float degrees)
    {
        tilt = degrees;
        var s = handImage.Scale;
        // Height is derived from width, so repeated calls do not compound the squash: at 20
        // degrees a width of 0.8 gives a height of about 0.75.
        handImage.Scale = new Vector2(s.X, s.X * MathF.Cos(degrees * MathF.PI / 180f));
    }

    private void AfterTilt()
    {
        // Moved back before Loop, so a hand with passes left waits at the start marker; after the
        // last pass Loop hides it.
        handImage.WorldPosition = startPosRef.WorldPosition;
        Loop();
        tilt = 0f;
        handImage.Rotation = handOrgRotation;
    }

    protected override void OnDestroyed()
    {
        handImage.KillTweens();
        circleImage.KillTweens();
    }
}
