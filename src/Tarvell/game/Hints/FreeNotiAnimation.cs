using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Game.Hints;

/// <summary>
/// The swinging "FREE" / "SALE" badge on a button. The badge (<see cref="freeRect"/>) rests at its
/// holder's origin; while it runs it swings along a shallow curve and tilts to each side. Showing
/// and hiding the badge is the caller's; this only starts and stops the swing.
/// </summary>
public sealed class FreeNotiAnimation : Node
{
    public const float DefaultTimeMove = 1.3f;
    public const float DefaultTimeRotation = 1.4f;
    public const float DefaultAngle = 15f;
    private const int PathPoints = 16;
    private const float Divisor = 3f;

    private readonly Func<bool> _videoAvailable;
    private readonly Func<bool> _isOnline;
    private Vector2[]? _positive;
    private Vector2[]? _negative;
    private Tween _move;
    private Tween _turn;
    private Action? _swingPositive;
    private Action? _swingNegative;

    /// <param name="freeRect">The badge; it swings about its own local origin.</param>
    /// <param name="videoAvailable">Whether a rewarded video may be offered now (the FREE badge's test).</param>
    /// <param name="isOnline">Whether the device has a network; by default any interface up.</param>
    public FreeNotiAnimation(Node freeRect, Func<bool>? videoAvailable = null, Func<bool>? isOnline = null) : base("FreeNotiAnimation")
    {
        this.freeRect = freeRect;
        _videoAvailable = videoAvailable ?? (() => Monetization.AdsManager.instance?.isRewardedVideoAvailable() == true);
        _isOnline = isOnline ?? Utillites.isInternetAvailable;
    }

    /// <summary>A badge with a text on it (the text is the caller's: "FREE" or "SALE"), inside a holder placed on a button.</summary>
    public static FreeNotiAnimation CreateBadge(Node button, Vector2 at, string text, Colour colour, Func<bool>? videoAvailable = null, Func<bool>? isOnline = null)
    {
        var holder = button.Add(new Node("FreeNoti") { Position = at });
        var badge = holder.Add(new Image("FreeRect")
        {
            Size = new Vector2(124f, 54f), Shape = ImageShape.RoundedRect, CornerRadius = 22f, Colour = colour,
        });
        badge.Add(new Label("Text", text) { Size = badge.Size, FontSize = 34f, Bold = true, Colour = Colour.White });
        return holder.Add(new FreeNotiAnimation(badge, videoAvailable, isOnline));
    }

    public Node freeRect { get; }
    public float freeOrgRotation { get; private set; }
    public bool isAnimRunning { get; private set; }
    public float timeRotation { get; set; } = DefaultTimeRotation;
    public float angle { get; set; } = DefaultAngle;
    public float timeMove { get; set; } = DefaultTimeMove;

    /// <summary>The swing's two curves, made on first use.</summary>
    public IReadOnlyList<Vector2> pointsPositive => _positive ?? [];
    public IReadOnlyList<Vector2> pointsNegative => _negative ?? [];

    /// <summary>The FREE badge swings while a video may be offered and the device is online; true when it runs.</summary>
    public bool checkVideoAdAndShowFree()
    {
        if (_videoAvailable() && _isOnline())
        {
            Begin();
            return true;
        }
        stopAnim();
        return false;
    }

    /// <summary>The SALE badge: swings without the video test.</summary>
    public bool runNotiAnim()
    {
        Begin();
        return true;
    }

    private void Begin()
    {
        if (isAnimRunning)
            return;
        freeRect.Active = true;
        isAnimRunning = true;
        freeOrgRotation = freeRect.Rotation;
        startAnim();
    }

    public void startAnim()
    {
        MakePaths();
        freeRect.Position = _positive![0];
        SwingPositive();
    }

    /// <summary>The badge stops in its rest pose (its caller decides whether it stays shown).</summary>
    public void stopAnim()
    {
        if (!isAnimRunning)
            return;
        isAnimRunning = false;
        KillOwn();
        freeRect.Rotation = freeOrgRotation;
        freeRect.Position = Vector2.Zero;
    }

    private void SwingPositive() => Swing(_positive!, angle, _swingNegative ??= SwingNegative);

    private void SwingNegative() => Swing(_negative!, -angle, _swingPositive ??= SwingPositive);

    private void Swing(Vector2[] points, float toAngle, Action next)
    {
        if (!isAnimRunning || freeRect.Engine is null)
            return;
        Span<Vector2> path = stackalloc Vector2[PathPoints / 4 * 3];
        // Each group of four is start, control near the end, control near the start, end.
        for (var g = 0; g < PathPoints / 4; g++)
        {
            path[g * 3] = points[g * 4 + 2];
            path[g * 3 + 1] = points[g * 4 + 1];
            path[g * 3 + 2] = points[g * 4 + 3];
        }
        _move = freeRect.MoveAlongPath(path, timeMove);
        // The longer of the two ends the half swing.
        _turn = freeRect.RotateTo(toAngle, timeRotation).OnComplete(next);
    }

    private void MakePaths()
    {
        if (_positive != null)
            return;
        _positive = new Vector2[PathPoints];
        _negative = new Vector2[PathPoints];
        var i = 0;
        for (var k = PathPoints / 2; k >= 1; k--, i++)
        {
            var x = k / Divisor;
            _positive[i] = new Vector2(x, x * x);
            _negative[i] = new Vector2(-x, x * x);
        }
        for (var k = 1; k <= PathPoints / 2; k++, i++)
        {
            var x = k / Divisor;
            _positive[i] = new Vector2(-x, x * x);
            _negative[i] = new Vector2(x, x * x);
        }
    }

    private void KillOwn()
    {
        _move.Kill();
        _turn.Kill();
    }

    protected override void OnDestroyed()
    {
        isAnimRunning = false;
        KillOwn();
    }
}
