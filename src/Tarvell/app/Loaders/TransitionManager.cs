using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.App;

/// <summary>How the screen stack moves screens and dialogs in and out.</summary>
public static class TransitionManager
{
    public const float exitTime = 0.25f;
    public const float enteryTime = 1f;
    public const float overShoot = 0.1f;
    public const float period = 0.5f;
    public const float dialogEntryTime = 0.5f;
    public const float dialogPeriod = 0.35f;

    /// <summary>Local x of a screen parked off screen to the right.</summary>
    public static float offScreenXPos { get; private set; } = 1200f;

    /// <summary>Local y of a screen on screen.</summary>
    public static float onScreenYPos { get; private set; }

    public static void setPosForDevice(float yPosOnScreen, float xPosOffScreen)
    {
        onScreenYPos = yPosOnScreen;
        offScreenXPos = xPosOffScreen;
    }

    /// <summary>A full screen slides in from the right with a little elastic overshoot.</summary>
    public static void pushIn(Node? go, Action? onCompleteAction)
    {
        if (go == null) return;
        go.KillTweens();
        go.Position = new Vector2(offScreenXPos, onScreenYPos);
        go.MoveXTo(0f, enteryTime).SetEase(Ease.OutElastic, overShoot, period).OnComplete(onCompleteAction);
    }

    /// <summary>Scale a dialog pops in from: as good as nothing, yet its dim can still undo it.</summary>
    public const float dialogStartScale = 0.001f;

    /// <summary>A dialog pops up in place; its dim covers the window from the first frame.</summary>
    public static void pushInDialog(Node? go, Action? onCompleteAction)
    {
        if (go == null) return;
        go.KillTweens();
        go.Position = new Vector2(offScreenXPos, onScreenYPos);
        go.Scale = new Vector2(dialogStartScale);
        go.Position = new Vector2(0f, go.Position.Y);
        Tarvell.Screens.DialogBackdrop.FitAll(go);
        go.ScaleTo(1f, dialogEntryTime).SetEasePeriod(Ease.OutBack, dialogPeriod).OnComplete(onCompleteAction);
    }

    public static void popOut(Node? go)
    {
        if (go == null) return;
        go.KillTweens();
        go.MoveXTo(offScreenXPos, exitTime);
    }

    public static void popOutSmallScreen(Node? go) => popOut(go);

    public static void setOffScreenPos(Node? go)
    {
        if (go == null) return;
        go.Position = new Vector2(offScreenXPos, onScreenYPos);
    }
}
