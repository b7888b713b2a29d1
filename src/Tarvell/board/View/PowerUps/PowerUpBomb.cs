using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// The bomb: the player drags it over the board and lets go near a cell, or taps a block and it flies
/// there; it explodes and clears the 3 x 3 square around the cell (moved inward at the edges). A bomb
/// let go far from every cell closes the overlay unused; one that explodes counts as used, even over
/// an empty square.
/// </summary>
public sealed class PowerUpBomb : PowerUpOverlay
{
    public const float ClearDelay = 0.264f;
    public const float FlightSeconds = 0.35f;
    public const float AimSeconds = 1f;
    public const float RestDistance = 3f;

    private readonly (int Row, int Col)[] _area = new (int, int)[9];
    private readonly Action _arrived;
    private readonly Action _releaseAtCentre;
    private readonly Action _clear;
    private readonly Action _smokeEnded;
    private int _hitRow = -1, _hitCol = -1;
    private bool _exploded;

    public PowerUpBomb(GameCore core, PowerUpOverlaySetup setup) : base("PowerUpBomb", core, "BOMB", "Drag the bomb, or tap a block")
    {
        bombEffectiveArea = Add(new Image("BombEffectiveArea") { Position = PanelParking, Shape = ImageShape.RoundedRect, CornerRadius = 30f, OutlineWidth = 8f, Colour = Colour.FromBytes(255, 120, 80) });
        var ripples = new RippleEffectController[3];
        rippleEffectControllers = ripples;
        for (var i = 0; i < ripples.Length; i++)
            ripples[i] = bombEffectiveArea.Add(new RippleEffectController(bombEffectiveArea, 3f * BoardLayout.Pitch, "Ripple" + i));
        smokeAnimController = PowerUpEffects.OneShot(this, "SmokeImage", PowerUpEffects.Blast, 3f * BoardLayout.Pitch);
        smokeImage = (Image)smokeAnimController.Parent!;
        smokeImage.Colour = Colour.FromBytes(255, 190, 120);
        smokeImage.Position = PanelParking;
        bomb = Add(new PowerUpBombClick(this) { Position = IconSpot });
        demoDialog = new DemoPanel(Services.DemoClips.Bomb, setup.prefs, setup.videos);
        _arrived = Arrived;
        _releaseAtCentre = ReleaseAtCentre;
        _clear = () => eliminateBlocks(_hitRow, _hitCol);
        _smokeEnded = () => deactivatePowerUpScreen(true);
        Finish();
    }

    protected override void OnFinish() => Add(demoDialog);

    public Image bombEffectiveArea { get; }
    public IReadOnlyList<RippleEffectController> rippleEffectControllers { get; }
    public Image smokeImage { get; }
    public SpriteAnimController smokeAnimController { get; private set; }

    /// <summary>The bomb; it takes the drag (see <see cref="PowerUpBombClick"/>).</summary>
    public PowerUpBombClick bomb { get; }
    public Node bombImage => bomb;
    public DemoPanel demoDialog { get; }
    public Vector2 bombOrgPos { get; private set; } = new(1f, 1f);
    public float yOffset { get; set; } = 1.5f;
    public float maxDist { get; set; } = 0.8f;
    public float lastD { get; private set; } = RestDistance;
    public float newDist { get; private set; }
    public bool isPointerDown { get; private set; }
    public Vector2 mousePos { get; private set; }
    public bool isAnimRunning { get; private set; }

    /// <summary>The cell the bomb went off over, (-1, -1) before it did.</summary>
    public (int Row, int Col) HitCell => (_hitRow, _hitCol);

    /// <summary>Puts another animation on the smoke (a test's), in place of the one-shot one.</summary>
    public void UseSmoke(Func<Image, SpriteAnimController> make)
    {
        smokeAnimController.Destroy();
        smokeAnimController = smokeImage.Add(make(smokeImage));
    }

    protected override void OnInit()
    {
        bombOrgPos = bomb.Position;
        bomb.Position = bombOrgPos;
        bombEffectiveArea.Position = PanelParking;
    }

    protected override void OnInactive()
    {
        bombEffectiveArea.Position = PanelParking;
        bomb.KillTweens();
        bomb.Scale = Vector2.Zero;
        isPointerDown = false;
        stopRipples();
        demoDialog.Park();
    }

    public void activatePowerUpScreen(float distBwBlocks)
    {
        _hitRow = _hitCol = -1;
        _exploded = false;
        OpenAimed(bomb, bombOrgPos, bombEffectiveArea, smokeImage, distBwBlocks);
        demoDialog.ShowOnOpening();
    }

    public void onBtnCloseHammerVideo() => demoDialog.onBtnCloseHammerVideo();

    // ---- where the bomb would go off ---------------------------------------------------------------

    /// <summary>
    /// The cell whose centre is nearest to a canvas point, row-major with the first kept on equal
    /// distances, and whether it is near enough to hit (within <see cref="maxDist"/> world units).
    /// </summary>
    public bool NearestCell(Vector2 point, out int row, out int col)
    {
        row = col = -1;
        var best = float.MaxValue;
        for (var r = 0; r < BoardRules.Rows; r++)
            for (var c = 0; c < BoardRules.Cols; c++)
            {
                var d = Vector2.Distance(core.getBlockTargetPosition(r, c), point) / BoardLayout.WorldUnit;
                if (d >= best)
                    continue;
                best = d;
                row = r;
                col = c;
            }
        newDist = best;
        lastD = best;
        if (best > maxDist)
            return false;
        lastD = RestDistance;
        return true;
    }

    /// <summary>The top-left cell of the 3 x 3 square around a cell, moved inward at the matrix's edges.</summary>
    public static (int Top, int Left) AreaOf(int row, int col) =>
        (row == 0 ? 0 : row == BoardRules.Rows - 1 ? BoardRules.Rows - 3 : row - 1,
         col == 0 ? 0 : col == BoardRules.Cols - 1 ? BoardRules.Cols - 3 : col - 1);

    private Vector2 AreaCentre(int row, int col)
    {
        var (top, left) = AreaOf(row, col);
        return core.getBlockTargetPosition(top + 1, left + 1);
    }

    // ---- dragging ------------------------------------------------------------------------------------

    public void onBombMouseDown()
    {
        if (!IsOpen || TargetTaken)
            return;
        isPointerDown = true;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!isPointerDown || !IsOpen || Engine is not { } engine)
            return;
        mousePos = engine.Pointer.Position;
        bomb.WorldPosition = mousePos + WorldUnits(0f, yOffset);
        if (NearestCell(bomb.WorldPosition, out var row, out var col))
        {
            startRipples();
            bombEffectiveArea.WorldPosition = AreaCentre(row, col);
        }
        else
        {
            bombEffectiveArea.Position = PanelParking;
        }
    }

    public void onBombMouseUp()
    {
        if (!isPointerDown)
            return;
        isPointerDown = false;
        if (!IsOpen || TargetTaken)
            return;
        Release();
    }

    /// <summary>The bomb is let go where it is: off near a cell, or the overlay closes unused.</summary>
    private void Release()
    {
        if (!NearestCell(bomb.WorldPosition, out var row, out var col))
        {
            stopRipples();
            deactivatePowerUpScreen(false);
            return;
        }
        Explode(row, col);
    }

    private void Explode(int row, int col)
    {
        if (_exploded)
            return;
        _exploded = true;
        TakeTarget();
        _hitRow = row;
        _hitCol = col;
        bombEffectiveArea.Position = PanelParking;
        bomb.KillTweens();
        bomb.Position = PanelParking;
        SoundController.instance?.playBombSfx();
        smokeImage.WorldPosition = AreaCentre(row, col);
        smokeImage.SetAsLastSibling();
        smokeAnimController.startAnim(_smokeEnded, 0f);
        stopRipples();
        this.DelayedCall(ClearDelay, _clear);
    }

    /// <summary>Clears the 3 x 3 square around the cell: each block there fades on top of the others and its cell empties now.</summary>
    public void eliminateBlocks(int r, int col)
    {
        if (!IsOpen)
            return;
        var (top, left) = AreaOf(r, col);
        var n = 0;
        for (var row = top; row < top + 3; row++)
            for (var c = left; c < left + 3; c++)
            {
                _area[n++] = (row, c);
                if (core.blockMatrix[row, c] is not { } block)
                    continue;
                block.SetAsLastSibling();
                core.applyPowerupDestroy(block);
            }
        core.BlastTakes(_area.AsSpan(0, n));
    }

    // ---- a tap on a block ----------------------------------------------------------------------------

    public override void onBlockClick(BlockView clickedBlock)
    {
        if (!IsOpen || TargetTaken || isPointerDown || !core.CellOf(clickedBlock, out var row, out var col))
            return;
        TakeTarget();
        demoDialog.Park();
        _hitRow = row;
        _hitCol = col;
        bomb.KillTweens();
        bomb.Scale = Vector2.One;
        bomb.MoveWorldTo(AreaCentre(row, col), FlightSeconds).OnComplete(_arrived);
    }

    private void Arrived()
    {
        bombEffectiveArea.WorldPosition = AreaCentre(_hitRow, _hitCol);
        startRipples();
        bomb.DelayedCall(AimSeconds, _releaseAtCentre);
    }

    private void ReleaseAtCentre() => Explode(_hitRow, _hitCol);

    private void startRipples()
    {
        if (isAnimRunning)
            return;
        isAnimRunning = true;
        for (var i = 0; i < rippleEffectControllers.Count; i++)
            rippleEffectControllers[i].startAnim(i * 0.5f);
    }

    private void stopRipples()
    {
        isAnimRunning = false;
        foreach (var ripple in rippleEffectControllers)
            ripple.stopAnim();
    }

    public override void onBtnBack()
    {
        isPointerDown = false;
        base.onBtnBack();
    }

    protected override void Closed(bool isPowerUpUsed) => core.onPowerUpBombClosed(isPowerUpUsed);
}

/// <summary>The bomb picture, which hands the finger's press and release on it to the bomb overlay.</summary>
public sealed class PowerUpBombClick : Node
{
    public PowerUpBombClick(PowerUpBomb powerUpBomb) : base("Bomb")
    {
        PowerUpBomb = powerUpBomb;
        Size = new Vector2(150f);
        RaycastTarget = true;
        Add(new Image("Body") { Size = new Vector2(130f), Position = new Vector2(0f, -8f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(40, 42, 52) });
        Add(new Image("Shine") { Size = new Vector2(34f), Position = new Vector2(-30f, 22f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(120, 124, 140) });
        Add(new Image("Fuse") { Size = new Vector2(18f, 50f), Position = new Vector2(30f, 66f), Rotation = -30f, Shape = ImageShape.RoundedRect, CornerRadius = 8f, Colour = Colour.FromBytes(190, 150, 90) });
        Add(new Image("Spark") { Size = new Vector2(40f), Position = new Vector2(44f, 92f), Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 210, 80) });
    }

    public PowerUpBomb PowerUpBomb { get; }

    protected override void OnPointerDown(in PointerEvent e) => PowerUpBomb.onBombMouseDown();
    protected override void OnPointerUp(in PointerEvent e) => PowerUpBomb.onBombMouseUp();
}
