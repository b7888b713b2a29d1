using System.Numerics;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

/// <summary>
/// The dim behind a dialog. The dialog pops in by scaling its screen from almost nothing; the dim
/// undoes that scale after every frame's tweens, so it covers the whole window from the first
/// frame while only the panel grows.
/// </summary>
public sealed class DialogBackdrop : Image
{
    public DialogBackdrop(string name = "Backdrop") : base(name) { }

    protected override void OnLateUpdate(float deltaTime) => Fit();

    /// <summary>Back to the canvas's own scale, whatever its screen's scale is now.</summary>
    public void Fit()
    {
        var outer = Parent?.WorldScale ?? Vector2.One;
        Scale = new Vector2(Inverse(outer.X), Inverse(outer.Y));
    }

    private static float Inverse(float scale) => MathF.Abs(scale) < 1e-6f ? 1f : 1f / scale;

    /// <summary>Fits the dims among the direct children of <paramref name="screen"/>.</summary>
    public static void FitAll(Engine.Core.Node screen)
    {
        for (var i = 0; i < screen.ChildCount; i++)
            if (screen.GetChild(i) is DialogBackdrop dim) dim.Fit();
    }
}
