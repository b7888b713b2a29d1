using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>
/// One pointer: a press goes to the topmost raycast target under it; its drags and release go to
/// that same node wherever the pointer is; a click is a release over it.
/// </summary>
public sealed class PointerRouter
{
    private readonly Node _stage;
    private Node? _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    internal PointerRouter(Node stage) => _stage = stage;

    /// <summary>Movement (design units) before a press becomes a drag that a capturing ancestor may take over.</summary>
    public float DragThreshold { get; set; } = 12f;

    public Vector2 Position => _lastPosition;
    public bool IsDown { get; private set; }
    public Node? PressedNode => _pressed;

    /// <summary>Any press this frame, whether or not it hit anything.</summary>
    public bool AnyPressThisFrame { get; private set; }

    /// <summary>Raised for every press, before it is routed; the position is in design units.</summary>
    public event Action<Vector2>? AnyPress;

    internal void BeginFrame() => AnyPressThisFrame = false;

    internal void Down(Vector2 p)
    {
        if (IsDown) Up(_lastPosition);
        IsDown = true;
        AnyPressThisFrame = true;
        _pressPosition = p;
        _lastPosition = p;
        AnyPress?.Invoke(p);
        _pressed = Raycast(p);
        _pressed?.OnPointerDown(new PointerEvent(p, Vector2.Zero, p));
    }

    internal void Move(Vector2 p)
    {
        var delta = p - _lastPosition;
        _lastPosition = p;
        if (!IsDown || !IsLive(_pressed)) return;
        var pressed = _pressed!;
        if (!pressed.CapturesDrag && Vector2.Distance(p, _pressPosition) > DragThreshold)
        {
            var captor = CapturingAncestor(pressed);
            if (captor != null)
            {
                _pressed = captor;
                pressed.OnPointerCancel();
                captor.OnPointerDown(new PointerEvent(_pressPosition, Vector2.Zero, _pressPosition));
                pressed = captor;
                if (!IsLive(pressed)) return;
            }
        }
        pressed.OnPointerDrag(new PointerEvent(p, delta, _pressPosition));
    }

    internal void Up(Vector2 p)
    {
        if (p != _lastPosition) Move(p);
        IsDown = false;
        var pressed = _pressed;
        _pressed = null;
        if (!IsLive(pressed)) return;
        var e = new PointerEvent(p, Vector2.Zero, _pressPosition);
        pressed!.OnPointerUp(e);
        if (IsLive(pressed) && IsOver(pressed, Raycast(p))) pressed.OnClick(e);
    }

    /// <summary>Drops the current press without any event (e.g. the window lost focus).</summary>
    public void Release()
    {
        IsDown = false;
        _pressed = null;
    }

    /// <summary>The topmost active raycast target under a design-space point, or null.</summary>
    public Node? Raycast(Vector2 p) => RaycastFrom(_stage, p);

    private static Node? RaycastFrom(Node n, Vector2 p)
    {
        if (!n.Active || n.IsDestroyed || !n.ReceivesPointer) return null;
        if (n.ClipsChildren && !n.ContainsWorldPoint(p)) return null;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastFrom(n.GetChild(i), p);
            if (hit != null) return hit;
        }
        return n.RaycastTarget && n.ContainsWorldPoint(p) ? n : null;
    }

    private static bool IsOver(Node pressed, Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == pressed) return true;
        return false;
    }

    private static Node? CapturingAncestor(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.CapturesDrag && p.ActiveInHierarchy) return p;
        return null;
    }

    private static bool IsLive(Node? n) => n != null && n.Engine != null && n.ActiveInHierarchy;
}
