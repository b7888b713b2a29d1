/*
 * Checks node transforms with randomly generated placements instead of fixed cases. Each property
 * builds a small tree with Placed, maps a point through it and compares the result using Near.
 */
using System.Numerics;
using CsCheck;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public class TransformPropertyTests
{
    private static readonly Gen<float> Coord = Gen.Float[-2000f, 2000f];
    private static readonly Gen<float> Angle = Gen.Float[-720f, 720f];
    /// <summary>
    /// Zero is left out because a node scaled to nothing has no inverse, and WorldToLocal needs
    /// one.
    /// </summary>
    private static readonly Gen<float> Scale = Gen.Float[0.1f, 4f];

    private static readonly Gen<(float X, float Y, float Rot, float S)> Placement =
        Gen.Select(Coord, Coord, Angle, Scale);

    /// <summary>
    /// Both axes get the same scale, since unequal scales under a rotated parent would shear, which
    /// position, rotation and scale cannot express.
    /// </summary>
    private static Node Placed(string name, (float X, float Y, float Rot, float S) p) =>
        new(name) { Position = new Vector2(p.X, p.Y), Rotation = p.Rot, Scale = new Vector2(p.S, p.S) };

    // Float rounding grows with the size of the coordinates the chain passes through.
    private static bool Near(Vector2 a, Vector2 b, Node through) =>
        Vector2.Distance(a, b) <= 1e-4f * MathF.Max(1f, MathF.Max(a.Length(), through.WorldPosition.Length()));

    [Fact]
    public void WorldAndLocalAreInversesThroughAnyChain()
    {
        Gen.Select(Placement, Placement, Placement, Gen.Select(Coord, Coord)).Sample(t =>
        {
            var (a, b, c, (x, y)) = t;
            // Add returns the node it was given, so this nests c in b in a and yields the
            // innermost.
            var leaf = Placed("a", a).Add(Placed("b", b)).Add(Placed("c", c));
            var p = new Vector2(x, y);
            return Near(p, leaf.LocalToWorld(leaf.WorldToLocal(p)), leaf);
        });
    }

    [Fact]
    public void ReparentingUnderUniformScalesKeepsPositionRotationAndSize()
    {
        Gen.Select(Placement, Placement, Placement).Sample(t =>
        {
            var (from, to, own) = t;
            var oldParent = Placed("old", from);
            var newParent = Placed("new", to);
            var n = oldParent.Add(Placed("n", own));
            // A point away from the origin also moves if rotation or scale changes, so one
            // comparison covers all three.
            var corner = n.LocalToWorld(new Vector2(10, 20));
            n.SetParent(newParent);
            return Near(corner, n.LocalToWorld(new Vector2(10, 20)), n);
        });
    }
}
