using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>A screen node as the stack handles it.</summary>
public sealed class NodeScreenObject : IScreenObject
{
    private float _topInset;

    public NodeScreenObject(Node node) => Node = node;

    public Node Node { get; }

    public string Name
    {
        get => Node.Name;
        set => Node.Name = value;
    }

    public bool IsAlive => !Node.IsDestroyed;
    public IScreen? Screen => Node as IScreen;
    public float X => Node.Position.X;
    public float Y => Node.Position.Y;

    public void PlaceAt(float x, float y) => Node.Position = new Vector2(x, y);

    public void BringToFront() => Node.SetAsLastSibling();

    /// <summary>Lowers the top edge and keeps the bottom edge where it was.</summary>
    public void SetTopInset(float inset)
    {
        float change = inset - _topInset;
        if (change == 0f) return;
        _topInset = inset;
        var size = Node.Size;
        float height = MathF.Max(0f, size.Y - change);
        float bottom = -Node.Pivot.Y * size.Y;
        Node.Size = new Vector2(size.X, height);
        Node.Pivot = new Vector2(Node.Pivot.X, height > 0f ? -bottom / height : Node.Pivot.Y);
    }

    public void SetTakesTaps(bool takesTaps) => Node.ReceivesPointer = takesTaps;

    public void Destroy() => Node.Destroy();
}

/// <summary>Rows of a scene's screen table built from node factories.</summary>
public static class ScreenTemplates
{
    public static PrefabClass Of(ScreenType type, Func<Node?> template, bool destroyIt = false, bool isSmallScreen = false, bool animationOff = false) =>
        new(type, () => template() is { } node ? new NodeScreenObject(node) : null, destroyIt, isSmallScreen, animationOff);

    /// <summary>A row for a screen that stands in the scene.</summary>
    public static PrefabClass Standing(ScreenType type, bool isSmallScreen = false, bool animationOff = false) =>
        new(type, null, false, isSmallScreen, animationOff);

    /// <summary>The node of a screen the stack knows, if any.</summary>
    public static Node? NodeOf(this ScreensManager manager, ScreenType type) =>
        (manager.ObjectOf(type) as NodeScreenObject)?.Node;
}
