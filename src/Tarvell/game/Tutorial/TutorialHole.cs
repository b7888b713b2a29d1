using System.Numerics;
using Tarvell.Board.View;

namespace Tarvell.Game.Tutorial;

/// <summary>Where the mask's hole and the hand go for one step, on the canvas (design units).</summary>
public readonly record struct TutorialCut(Vector2 Centre, Vector2 Size, Vector2 HandStart, Vector2 HandTarget);

/// <summary>The cut-outs of the tutorial's steps, worked out from the board's geometry alone.</summary>
public static class TutorialHole
{
    public const float WorldUnit = BoardLayout.WorldUnit;

    /// <summary>Where the hand slides in from: off the bottom right of the screen.</summary>
    public static readonly Vector2 HandEntry = new(8f * WorldUnit, -10f * WorldUnit);

    /// <summary>
    /// The hole over one lane (<paramref name="laneSize"/> unscaled, centred at <paramref name="laneCentre"/>)
    /// with a margin, and the hand's path to one world unit above the lane's bottom. With
    /// <paramref name="reachDock"/> the hole keeps its top and stretches down past the dock, where
    /// the hand then starts.
    /// </summary>
    public static TutorialCut ForLane(Vector2 laneCentre, Vector2 laneSize, float boardScale, Vector2 dock, bool reachDock)
    {
        var height = laneSize.Y * boardScale;
        var bottom = laneCentre.Y - height / 2f;
        var target = new Vector2(laneCentre.X, bottom + WorldUnit);
        var centre = laneCentre;
        var size = new Vector2(laneSize.X * boardScale + 10f, height + 20f);
        var start = HandEntry;
        if (reachDock)
        {
            var extra = 200f * boardScale + MathF.Abs(dock.Y - bottom);
            centre = new Vector2(laneCentre.X, laneCentre.Y - extra / 2f);
            size = new Vector2(size.X, height + extra + 20f);
            start = dock;
        }
        return new TutorialCut(centre, size, start, target);
    }

    /// <summary>
    /// The leaderboard step: a pinhole at the button (its copy stands above the mask) and the hand
    /// from the top right down onto it, lower on screens more than twice as tall as wide.
    /// </summary>
    public static TutorialCut ForButton(Vector2 button, float boardScale, float screenHeightOverWidth)
    {
        var lower = screenHeightOverWidth > 2f ? 0.8f : 0f;
        var s = boardScale;
        return new TutorialCut(
            button * s,
            new Vector2(10f * s + 10f, 10f * s + 10f),
            new Vector2(10f * WorldUnit * s, 10f * WorldUnit * s - 0.2f * WorldUnit),
            new Vector2((button.X + 0.1f * WorldUnit) * s, (button.Y + (0.4f - lower) * WorldUnit) * s - 0.2f * WorldUnit));
    }
}
