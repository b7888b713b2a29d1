using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>The invisible surface over the lanes and the area below them that takes aim and release.</summary>
internal sealed class InputHandler : Node
{
    private readonly GameCore _core;

    public InputHandler(GameCore core) : base("InputHandler")
    {
        _core = core;
        RaycastTarget = true;
        // From the top of the lanes down to the lowest point that still aims.
        var top = BoardLayout.LaneHeight / 2;
        Size = new Vector2(BoardRules.Cols * BoardLayout.Pitch, top - BoardLayout.LowestAimY);
        Position = new Vector2(0, (top + BoardLayout.LowestAimY) / 2);
    }

    protected override void OnPointerDown(in PointerEvent e) => _core.onMouseDown(e.Position);
    protected override void OnPointerDrag(in PointerEvent e) => _core.onMouseDrag(e.Position);
    protected override void OnPointerUp(in PointerEvent e) => _core.onMouseUp(e.Position);
}
