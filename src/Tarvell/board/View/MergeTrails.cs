/*
 * Draws a short streak at the anchor for each block a merge absorbs, coloured from the absorbed
 * block's theme towards the anchor's. Run grows the pool of the chosen style if needed, then
 * starts one free trail per block. A moving trail parks itself when its move tween completes,
 * while a frame trail parks after its last image or when StopMergeAnim arrives, whichever is
 * first. Both pools rely on each trail's IsFree flag, which Begin clears and Park sets again.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board.View;

/// <summary>
/// The trails that show absorbed blocks sliding into their anchor: two grow-only pools of trail
/// objects, the moving style and the frame style, each trail parked out of view while free.
/// </summary>
public sealed class MergeTrails : Node
{
    public static readonly Vector2 Parking = new(0, -3000);
    public const float MoveSeconds = 0.166667f;
    public const float ColourSeconds = 0.333334f;

    private readonly List<Trail> _trails = [];
    private readonly List<Trail> _frameTrails = [];
    private Action? _onStop;

    public MergeTrails() : base("MergeAnims")
    {
    }

    public int Count => _trails.Count;
    public int FreeCount => CountFree(_trails);
    public int FrameStyleCount => _frameTrails.Count;
    public int FrameStyleFreeCount => CountFree(_frameTrails);

    /// <summary>Direction of a trail: it lies on the side the absorbed block came from (no turn points down).</summary>
    public static float RotationFor(int anchorRow, int anchorCol, int row, int col)
    {
        // A differing column decides alone and the row is ignored: with the anchor in column 3, a
        // block from column 1 gives -90 and one from column 4 gives 90.
        if (col != anchorCol)
            return col < anchorCol ? -90f : 90f;
        return row >= anchorRow ? 0f : 180f;
    }

    /// <summary>
    /// The delegate is kept in a field so that OnDestroyed unsubscribes the very instance
    /// subscribed here.
    /// </summary>
    protected override void OnStart()
    {
        // Frame-style trails never outlast the merge step that started them.
        _onStop ??= StopFrameStyle;
        EventBusManager.subscribe(EvtType.StopMergeAnim, _onStop);
    }

    protected override void OnDestroyed()
    {
        if (_onStop != null)
            EventBusManager.unSubscribe(EvtType.StopMergeAnim, _onStop);
    }

    /// <summary>Makes sure <paramref name="needed"/> moving-style trails are free, creating only the missing ones.</summary>
    public void EnsureFree(int needed) => EnsureFree(_trails, needed);

    /// <summary>Runs one trail per absorbed block, the free ones in list order.</summary>
    public void Run(Vector2 anchorPosition, int anchorRow, int anchorCol, int anchorExp,
        ReadOnlySpan<(int Row, int Col, int Exp)> absorbed, bool frameStyle = false)
    {
        var pool = frameStyle ? _frameTrails : _trails;
        EnsureFree(pool, absorbed.Length);
        var next = 0;
        foreach (var (row, col, exp) in absorbed)
        {
            // The scan needs no bounds check: EnsureFree has just left at least absorbed.Length
            // free trails, and next only moves forward, using up one of them per block.
            while (!pool[next].IsFree)
                next++;
            var trail = pool[next++];
            var rotation = RotationFor(anchorRow, anchorCol, row, col);
            if (frameStyle)
                trail.StartFrames(anchorPosition, rotation, Look(exp), Look(anchorExp));
            else
                trail.Start(anchorPosition, rotation, Look(exp), Look(anchorExp));
        }
    }

    /// <summary>Parks the frame-style trails still running; moving-style trails finish on their own.</summary>
    public void StopFrameStyle()
    {
        foreach (var trail in _frameTrails)
            trail.StopFrames();
    }

    private void EnsureFree(List<Trail> pool, int needed)
    {
        // A new trail starts out free, so each one added closes the gap by one: with 3 free and 5
        // needed, two are created. Trails are never removed, so a pool stays at its peak size.
        for (var free = CountFree(pool); free < needed; free++)
            pool.Add(Add(new Trail()));
    }

    private static int CountFree(List<Trail> pool)
    {
        var free = 0;
        foreach (var t in pool)
            if (t.IsFree)
                free++;
        return free;
    }

    /// <summary>
    /// Exponents outside 1 to InfinityExp take the colour of the nearest end of that range.
    /// </summary>
    private static Colour Look(int exp) =>
        ThemeManager.GetBlockTheme(Math.Clamp(exp, 1, BoardRules.InfinityExp)).bgColor.ToColour();

    private sealed class Trail : Node
    {
        private readonly Image _tail;
        private bool _updateFrames;
        private int _frame;
        private Action? _park;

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
            Begin(at, rotation, from);
            _tail.Position = new Vector2(0, -61.5f);
            _tail.ColourTo(to, ColourSeconds);
            // The move takes half as long as the colour change, so Park cuts the colour tween
            // short when the move completes.
            _tail.MoveYTo(80f, MoveSeconds).OnComplete(_park ??= Park);
        }

        public void StartFrames(Vector2 at, float rotation, Colour from, Colour to)
        {
            Begin(at, rotation, from);
            EffectFrames.Trail[0].ShowOn(_tail);
            _tail.Position = new Vector2(0, -72f);
            _tail.ColourTo(to, ColourSeconds);
            _frame = 0;
            _updateFrames = true;
        }

        private void Begin(Vector2 at, float rotation, Colour from)
        {
            IsFree = false;
            Position = at;
            Rotation = rotation;
            _tail.KillTweens();
            _tail.Colour = from;
        }

        /// <summary>
        /// Advances one image per update whatever deltaTime is, so a trail's duration follows the
        /// frame rate.
        /// </summary>
        protected override void OnUpdate(float deltaTime)
        {
            if (!_updateFrames)
                return;
            EffectFrames.Trail[_frame++].ShowOn(_tail);
            if (_frame >= EffectFrames.Trail.Length)
                StopFrames();
        }

        public void StopFrames()
        {
            // Makes the call harmless on a trail that is already parked, as StopFrameStyle calls
            // this on the whole pool.
            if (!_updateFrames)
                return;
            _updateFrames = false;
            EffectFrames.Trail[0].ShowOn(_tail);
            Park();
        }

        private void Park()
        {
            // The colour tween may still be running here; left alive, it would go on tinting a
            // trail already marked free.
            _tail.KillTweens();
            Position = Parking;
            IsFree = true;
        }
    }
}
