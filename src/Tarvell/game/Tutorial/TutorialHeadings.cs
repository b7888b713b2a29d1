using System.Numerics;
using Tarvell.Board.View;

namespace Tarvell.Game.Tutorial;

/// <summary>
/// Where the step texts stand: above the board, sub-heading first and the heading over it, on a
/// backing across the band between the board's top and the skip button, so they never sit on the
/// blocks they talk about. The band is lower than the heights of the step texts taken as world
/// units above the board's centre would say: our board is taller in those units, and they land
/// on its top row.
/// </summary>
public static class TutorialHeadings
{
    /// <summary>Clear space kept above the board's top edge (its frame).</summary>
    public const float AboveBoard = 14f;
    public const float BandHeight = 118f;
    public const float Width = 1000f;
    public static readonly Vector2 HeadSize = new(940f, 64f);
    public static readonly Vector2 SubSize = new(940f, 44f);

    public readonly record struct Band(float SubY, float HeadY, Vector2 BackingCentre, Vector2 BackingSize);

    /// <param name="boardCentre">The lanes' centre on the canvas.</param>
    /// <param name="boardScale">The board's scale on the canvas.</param>
    public static Band Over(Vector2 boardCentre, float boardScale)
    {
        var bottom = boardCentre.Y + BoardLayout.LaneHeight / 2f * boardScale + AboveBoard;
        return new Band(
            SubY: bottom + 6f + SubSize.Y / 2f,
            HeadY: bottom + BandHeight - 6f - HeadSize.Y / 2f,
            BackingCentre: new Vector2(0f, bottom + BandHeight / 2f),
            BackingSize: new Vector2(Width, BandHeight));
    }
}
