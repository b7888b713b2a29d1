/*
 * Provides nodes that write each input event they receive to a Log, so a test can compare the
 * order of events as plain strings. DragCaptor differs from Probe only in claiming drags.
 */
using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

/// <summary>A raycast target that records what reached it.</summary>
internal class Probe : Node
{
    public readonly List<string> Log = new();

    public Probe(string name, float x = 0, float y = 0, float size = 100) : base(name)
    {
        // The node has to be a raycast target, and have a size, for pointer events to land on it.
        RaycastTarget = true;
        Position = new Vector2(x, y);
        Size = new Vector2(size, size);
    }

    protected internal override void OnPointerDown(in PointerEvent e) => Log.Add("down");
    protected internal override void OnPointerDrag(in PointerEvent e) => Log.Add("drag");
    protected internal override void OnPointerUp(in PointerEvent e) => Log.Add("up");
    protected internal override void OnClick(in PointerEvent e) => Log.Add("click");
    protected internal override void OnPointerCancel() => Log.Add("cancel");
    protected internal override void OnTextInput(char c) => Log.Add("text:" + c);
    protected internal override void OnKeyDown(Key key) => Log.Add("key:" + key);
    protected internal override void OnFocusLost() => Log.Add("blur");

    public Func<bool>? BackHandler;
    protected internal override bool OnBackKey()
    {
        Log.Add("back");
        // With no handler set the key is logged but reported as not handled.
        return BackHandler?.Invoke() ?? false;
    }
}

internal sealed class DragCaptor : Probe
{
    public DragCaptor(string name, float size) : base(name, 0, 0, size) { }
    public override bool CapturesDrag => true;
}
