using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board.View;

/// <summary>
/// The trails that show absorbed blocks sliding into their anchor: a grow-only pool of trail objects,
/// each parked out of view while free.
/// </summary>
public sealed class MergeTrails : Node
{
    public static readonly Vector2 Parking = new(0, -3000);
    public const float MoveSeconds = 0.166667f;
    public const float ColourSeconds = 0.333334f;

    private readonly List<Trail> _trails = [];

    public MergeTrails() : base("MergeAnims")
    {
    }

    public int Count => _trails.Count;
    public int FreeCount => _trails.Count(t => t.IsFree);

    /// <summary>Direction of a trail: it lies on the side the absorbed block came from (no turn points down).</summary>
    public static float RotationFor(int anchorRow, int anchorCol, int row, int col)
    {
        if (col != anchorCol)
            return col < anchorCol ? -90f : 90f;
        return row >= anchorRow ? 0f : 180f;
    }

    /// <summary>Makes sure <paramref name="needed"/> trails are free, creating only the missing ones.</summary>
    public void EnsureFree(int needed)
    {
        var free = 0;
        foreach (var t in _trails)
            if (t.IsFree)
                free++;
        for (; free < needed; free++)
        {
            var trail = Add(new Trail());
            _trails.Add(trail);
        }
    }

    /// <summary>Runs one trail per absorbed block, the free ones in list order.</summary>
    public void Run(Vector2 anchorPosition, int anchorRow, int anchorCol, int anchorExp, ReadOnlySpan<(int Row, int Col, int Exp)> absorbed)
    {
        EnsureFree(absorbed.Length);
        var next = 0;
        foreach (var (row, col, exp) in absorbed)
        {
            while (!_trails[next].IsFree)
                next++;
            _trails[next++].Start(anchorPosition, RotationFor(anchorRow, anchorCol, row, col), Look(exp), Look(anchorExp));
        }
    }

    private static Colour Look(int exp) =>
        ThemeManager.GetBlockTheme(Math.Clamp(exp, 1, BoardRules.InfinityExp)).bgColor.ToColour();

    private sealed class Trail : Node
    {
        private readonly Image _tail;

        public Trail() : base("MergeAnim")
        {
            Position = Parking;
            _tail = Add(new Image("Tail")
            {
                Size = new Vector2(BoardLayout.BlockSize * 0.8f, BoardLayout.BlockSize),
                Shape = ImageShape.RoundedRect,
                CornerRadius = 30,
            });
        }

        public bool IsFree { get; private set; } = true;

        public void Start(Vector2 at, float rotation, Colour from, Colour to)
        {
            IsFree = false;
            Position = at;
            Rotation = rotation;
            _tail.KillTweens();
            _tail.Colour = from;
            _tail.Position = new Vector2(0, -61.5f);
            _tail.ColourTo(to, ColourSeconds);
            _tail.MoveYTo(80f, MoveSeconds).OnComplete(Park);
        }

        private void Park()
        {
            _tail.KillTweens();
            Position = Parking;
            IsFree = true;
        }
    }
}
