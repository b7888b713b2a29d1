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

    /// <summary>Local x of a screen parked off screen to the right.</summary>
    public static float offScreenXPos { get; private set; } = 1200f;

    /// <summary>Local y of a screen on screen.</summary>
    public static float onScreenYPos { get; private set; }

    public static void setPosForDevice(float yPosOnScreen, float xPosOffScreen)
    {
        onScreenYPos = yPosOnScreen;
        offScreenXPos = xPosOffScreen;
    }

    public static void pushIn(Node? go, Action? onCompleteAction)
    {
        if (go == null) return;
        go.Position = new Vector2(0f, onScreenYPos);
        onCompleteAction?.Invoke();
    }

    public static void pushInDialog(Node? go, Action? onCompleteAction)
    {
        if (go == null) return;
        go.Position = new Vector2(0f, onScreenYPos);
        go.Scale = Vector2.One;
        onCompleteAction?.Invoke();
    }

    public static void popOut(Node? go)
    {
        if (go == null) return;
        go.Position = new Vector2(offScreenXPos, go.Position.Y);
    }

    public static void popOutSmallScreen(Node? go) => popOut(go);

    public static void setOffScreenPos(Node? go)
    {
        if (go == null) return;
        go.Position = new Vector2(offScreenXPos, onScreenYPos);
    }
}
