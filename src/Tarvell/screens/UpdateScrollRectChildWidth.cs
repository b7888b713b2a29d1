using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>
/// Keeps the frame it is put on (a scrolling list's content) as wide as the list's window, whatever
/// later sets that frame's size; the height stays what its owner makes it. It looks for the list
/// once it is active, unless it was given one.
/// </summary>
public sealed class UpdateScrollRectChildWidth : Node
{
    private Node? _rectTransform;
    private ScrollView? _scrollRectRectTransform;

    public UpdateScrollRectChildWidth(ScrollView? scrollView = null) : base(nameof(UpdateScrollRectChildWidth)) =>
        _scrollRectRectTransform = scrollView;

    /// <summary>The list whose window width is followed, once found.</summary>
    public ScrollView? scrollRect => _scrollRectRectTransform;

    protected override void OnStart()
    {
        _rectTransform = Parent;
        _scrollRectRectTransform ??= FindScrollView();
        FollowWidth();
    }

    // Node sizes raise no change notice, so a frame's check stands in for one.
    protected override void OnLateUpdate(float deltaTime) => FollowWidth();

    private void FollowWidth()
    {
        if (_rectTransform is not { } frame || _scrollRectRectTransform is not { } scroll)
            return;
        var width = scroll.Size.X;
        if (frame.Size.X != width)
            frame.Size = new Vector2(width, frame.Size.Y);
    }

    private ScrollView? FindScrollView()
    {
        for (var node = Parent; node != null; node = node.Parent)
            if (node is ScrollView scroll)
                return scroll;
        return null;
    }
}
