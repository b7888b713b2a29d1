using System.Numerics;
using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>Small setters the board's views share.</summary>
public static class ExtensionMethods
{
    /// <summary>Replaces the alpha of a picture's or text's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(this IColoured element, float alpha) =>
        element.Colour = element.Colour with { A = alpha };

    /// <summary>Replaces the x of the node's position on the canvas, keeping y.</summary>
    public static void SetX(this Node node, float x) =>
        node.WorldPosition = new Vector2(x, node.WorldPosition.Y);

    /// <summary>Replaces the y of the node's position on the canvas, keeping x.</summary>
    public static void SetY(this Node node, float y) =>
        node.WorldPosition = new Vector2(node.WorldPosition.X, y);
}
