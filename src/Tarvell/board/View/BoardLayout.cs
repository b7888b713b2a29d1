using System.Numerics;

namespace Tarvell.Board.View;

/// <summary>Where things sit on the game scene, in design units (y up, origin at the canvas centre).</summary>
public static class BoardLayout
{
    public const float BlockSize = 162f;
    public const float Pitch = 174f;
    /// <summary>One world unit of the game's measures (lift, drag threshold) in design units.</summary>
    public const float WorldUnit = 192f;
    public const float DragThreshold = 0.5f * WorldUnit;
    public const float LiftOffset = 1.75f * WorldUnit;
    public const float LaneHeight = BoardRules.PlayRows * Pitch;
    /// <summary>Centre of the lanes' frame on the canvas.</summary>
    public static readonly Vector2 LanesCentre = new(0f, 90f);
    public const float ShotStartY = -750f;
    public const float LowestAimY = -1000f;
    /// <summary>The dock and the next-block slot, in the lanes' frame: the block sits just clear of the banner strip.</summary>
    public static readonly Vector2 Dock = new(0f, -815f);
    public static readonly Vector2 Slot = new(300f, -815f);
    public const float SlotScale = 0.6f;

    public static float LaneX(int col) => Pitch * col - 2 * Pitch;

    /// <summary>Centre of a cell in the lanes' frame; row 0 is the far (top) end of a lane.</summary>
    public static Vector2 CellCentre(int row, int col) =>
        new(LaneX(col), LaneHeight / 2 - Pitch * row - BlockSize / 2);

    /// <summary>The lane under a point of the lanes' frame, -1 for none.</summary>
    public static int LaneAt(Vector2 local)
    {
        if (local.Y <= LowestAimY)
            return -1;
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var x = LaneX(col);
            if (local.X >= x - Pitch / 2 && local.X < x + Pitch / 2)
                return col;
        }
        return -1;
    }
}
