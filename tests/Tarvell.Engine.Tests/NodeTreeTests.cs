/*
 * Checks the node tree without running any frames: how transforms, alpha and the active flag pass
 * from parent to child, how nodes are moved, ordered and found, and how a subtree is destroyed.
 * Positions are compared through Near, and Recording notes the order in which nodes are destroyed.
 */
using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class NodeTreeTests
{
    /// <summary>
    /// Rotation and scaling leave rounding errors, so points within 0.001 of each other count as
    /// equal.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldTransformComposesScaleRotationAndPosition()
    {
        // The child's (10, 0) doubles to (20, 0), turns to (0, 20) and is moved by (100, 50),
        // which gives (100, 70).
        var parent = new Node("p") { Position = new Vector2(100, 50), Rotation = 90, Scale = new Vector2(2, 2) };
        var child = parent.Add(new Node("c") { Position = new Vector2(10, 0) });

        // Rotated a quarter turn counter-clockwise and doubled: local +x points up the canvas.
        Near(new Vector2(100, 70), child.WorldPosition);
        Near(new Vector2(10, 0), child.Parent!.WorldToLocal(child.WorldPosition));
        // The parent's origin lies 20 below the child in world space. Undoing the quarter turn and
        // the doubling makes that (-10, 0).
        Near(new Vector2(-10, 0), child.WorldToLocal(new Vector2(100, 50)));
    }

    [Fact]
    public void MovingAnAncestorMovesCachedDescendants()
    {
        var a = new Node("a");
        var b = a.Add(new Node("b") { Position = new Vector2(5, 5) });
        var c = b.Add(new Node("c") { Position = new Vector2(1, 1) });
        // Reading the position before anything moves gives the node a chance to cache it, so the
        // later checks would catch a stale value.
        Near(new Vector2(6, 6), c.WorldPosition);

        a.Position = new Vector2(100, 0);
        Near(new Vector2(106, 6), c.WorldPosition);
        b.Scale = new Vector2(3, 3);
        // b now stands at (105, 5) and c's offset of (1, 1) grows to (3, 3).
        Near(new Vector2(108, 8), c.WorldPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPositionUnlessAskedNotTo()
    {
        var left = new Node("left") { Position = new Vector2(-200, 0), Scale = new Vector2(2, 2) };
        var right = new Node("right") { Position = new Vector2(300, 100), Rotation = 30 };
        var n = left.Add(new Node("n") { Position = new Vector2(10, 20), Rotation = 15 });
        var world = n.WorldPosition;

        n.SetParent(right);
        Near(world, n.WorldPosition);
        // Keeping the world placement means rewriting the local values: 15 degrees seen from a
        // parent turned by 30 is -15, and the scale of 2 lost with the old parent moves into the
        // node.
        Assert.Equal(15f - 30f, n.Rotation, 3);
        Near(new Vector2(2, 2), n.Scale);
        Assert.Same(right, n.Parent);
        Assert.Equal(0, left.ChildCount);

        n.SetParent(left, keepWorldPosition: false);
        Assert.NotEqual(world, n.WorldPosition);
    }

    [Fact]
    public void ANodeCannotBecomeItsOwnDescendant()
    {
        var a = new Node("a");
        var b = a.Add(new Node("b"));
        // Either call would close a loop in the parent chain, so both are refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var p = new Node("p");
        var a = p.Add(new Node("a"));
        var b = p.Add(new Node("b"));
        var c = p.Add(new Node("c"));
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, Names(p));
        a.SetSiblingIndex(1);
        Assert.Equal(new[] { b, a, c }, Names(p));
        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, b, a }, Names(p));

        static Node[] Names(Node p) { var r = new List<Node>(); foreach (var x in p.Children) r.Add(x); return r.ToArray(); }
    }

    [Fact]
    public void FindsByNameAndPath()
    {
        var root = new Node("root");
        var panel = root.Add(new Node("Panel"));
        var ok = panel.Add(new Node("Ok"));
        root.Add(new Node("Ok"));
        // Two nodes are called "Ok". The deeper one wins because Panel comes first and its subtree
        // is searched before the next sibling.
        Assert.Same(ok, root.Find("Ok"));
        // The path starts below the node it is called on, so "root" is not part of it.
        Assert.Same(ok, root.FindPath("Panel/Ok"));
        Assert.Null(root.FindPath("Panel/Missing"));
        Assert.Null(root.Find("nope"));
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndActiveHidesTheSubtree()
    {
        var a = new Node("a") { Alpha = 0.5f };
        var b = a.Add(new Node("b") { Alpha = 0.5f });
        var c = b.Add(new Node("c"));
        // 0.5 × 0.5 × c's own 1 gives 0.25.
        Assert.Equal(0.25f, c.EffectiveAlpha, 5);
        Assert.True(c.ActiveInHierarchy);
        a.Active = false;
        Assert.False(c.ActiveInHierarchy);
        // Hiding an ancestor leaves the node's own flag alone; only ActiveInHierarchy takes the
        // ancestors into account.
        Assert.True(c.Active);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, true)]
    [InlineData(0.5f, 0.5f, 49f, 49f, true)]
    [InlineData(0.5f, 0.5f, 51f, 0f, false)]
    [InlineData(0f, 0f, -1f, 10f, false)]
    [InlineData(0f, 0f, 99f, 99f, true)]
    [InlineData(1f, 1f, -99f, -99f, true)]
    [InlineData(1f, 1f, 1f, -10f, false)]
    public void ThePivotPlacesTheRectangle(float px, float py, float x, float y, bool inside)
    {
        // With size 100 and the node at the origin, each axis covers -50 to 50 for pivot 0.5, 0 to
        // 100 for pivot 0, and -100 to 0 for pivot 1.
        var n = new Node("n") { Size = new Vector2(100, 100), Pivot = new Vector2(px, py) };
        Assert.Equal(inside, n.ContainsWorldPoint(new Vector2(x, y)));
    }

    [Fact]
    public void DestroyRunsChildrenFirstAndDetaches()
    {
        var order = new List<string>();
        var root = new Node("root");
        var a = root.Add(new Recording("a", order));
        a.Add(new Recording("a1", order));
        a.Destroy();
        Assert.Equal(new[] { "a1", "a" }, order);
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, root.ChildCount);
        Assert.Null(a.Parent);
        // A destroyed node cannot be put back into a tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(root));
    }

    private sealed class Recording(string name, List<string> order) : Node(name)
    {
        protected override void OnDestroyed() => order.Add(Name);
    }
}
