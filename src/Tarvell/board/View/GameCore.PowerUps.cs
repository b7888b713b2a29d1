using Tarvell.Board.View.PowerUps;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using K = Tarvell.Board.BoardEventKind;

namespace Tarvell.Board.View;

/// <summary>
/// The power-ups on the board: opening an overlay, the taps it takes, the step the rules make when
/// the overlay changes the board, and the close that reports the use and lets the board settle.
/// What the rules did for a power-up is held back until its overlay has closed, so the lanes close
/// up and merge only after the overlay has gone.
/// </summary>
public sealed partial class GameCore
{
    private readonly List<BoardEvent> _held = new(128);
    private bool _heldStep;
    private Action<BlockView>? _onBlockTapped;

    /// <summary>A power-up overlay (or the undo) works on the board.</summary>
    public bool isPowerUpActive { get; private set; }

    /// <summary>Which one, as a power-up type; 0 for none.</summary>
    public int activePowerUpType { get; private set; }

    /// <summary>The five overlays of the scene, when the scene has them.</summary>
    public PowerUpOverlays? powerUpOverlays { get; internal set; }

    public PowerUpDestroy? powerUpDestroy => powerUpOverlays?.destroy;
    public PowerUpSwap? powerUpSwap => powerUpOverlays?.swap;
    public PowerUpBomb? powerUpBomb => powerUpOverlays?.bomb;
    public PowerUpBlock2x? powerUpBlock2x => powerUpOverlays?.block2x;
    public PowerUpMissile? powerUpMissile => powerUpOverlays?.missile;

    /// <summary>Whether a power-up may open now: none is active, nothing plays back and the board waits for no answer.</summary>
    public bool CanOpenPowerUp =>
        !isPowerUpActive && !_replaying && powerUpOverlays != null && !_rules.WaitingForStartBlock && _rules.PendingDialog == BoardDialog.None;

    // ---- the buttons' hooks --------------------------------------------------------------------------

    public void onPowerUpDestroyClick() => OpenPowerUp(PowerUpTypes.HAMMER);
    public void onPowerUpSwapClick() => OpenPowerUp(PowerUpTypes.SWAP);
    public void onPowerUpBombClick() => OpenPowerUp(PowerUpTypes.BOMB);
    public void onPowerUpBlock2xClick() => OpenPowerUp(PowerUpTypes.BLOCK_2X);
    public void onPowerUpBlockMissileClick() => OpenPowerUp(PowerUpTypes.MISSILE);

    private void OpenPowerUp(int type)
    {
        // A tap while another power-up works, or while a move still plays, does nothing.
        if (!CanOpenPowerUp)
            return;
        isPowerUpActive = true;
        activePowerUpType = type;
        _held.Clear();
        _heldStep = false;
        var overlays = powerUpOverlays!;
        switch (type)
        {
            case PowerUpTypes.HAMMER: overlays.destroy.activatePowerUpScreen(); break;
            case PowerUpTypes.SWAP: overlays.swap.activatePowerUpScreen(); break;
            case PowerUpTypes.BOMB: overlays.bomb.activatePowerUpScreen(distanceBwBlocks); break;
            case PowerUpTypes.BLOCK_2X: overlays.block2x.activatePowerUpScreen(); break;
            case PowerUpTypes.MISSILE: overlays.missile.activatePowerUpScreen(distanceBwBlocks); break;
        }
    }

    /// <summary>A tap on a board block goes to the open overlay (never the current block, never while input is held).</summary>
    private void OnBlockTapped(BlockView block)
    {
        if (!isPowerUpActive || block == _current || _inputsHeld || _replaying || powerUpOverlays is not { } overlays)
            return;
        overlays.onBlockClick(activePowerUpType, block);
    }

    private Action<BlockView> BlockTapped => _onBlockTapped ??= OnBlockTapped;

    // ---- the overlays' steps on the board ------------------------------------------------------------

    /// <summary>The cell a view stands in, false when it is not on the board.</summary>
    public bool CellOf(BlockView block, out int row, out int col)
    {
        for (var cell = 0; cell < _cells.Length; cell++)
        {
            if (_cells[cell] != block)
                continue;
            row = cell / BoardRules.Cols;
            col = cell % BoardRules.Cols;
            return true;
        }
        row = col = -1;
        return false;
    }

    /// <summary>The hammer's smash begins: the block leaves its cell (the overlay shows it go).</summary>
    internal void HammerTakes(BlockView block)
    {
        if (!isPowerUpActive || !CellOf(block, out var row, out var col))
            return;
        _cells[row * BoardRules.Cols + col] = null;
        if (_rules.UseHammer(row, col))
            Hold(skip: K.BlockRemoved);
    }

    /// <summary>The bomb's or the missile's cells are cleared (the overlay shows the blocks go).</summary>
    internal void BlastTakes(ReadOnlySpan<(int Row, int Col)> cells)
    {
        if (!isPowerUpActive)
            return;
        foreach (var (row, col) in cells)
            _cells[row * BoardRules.Cols + col] = null;
        if (_rules.UseBlast(cells))
            Hold(skip: K.BlockRemoved);
    }

    /// <summary>The swap exchanges two blocks in the matrix (the overlay flies them to their new cells).</summary>
    internal void SwapTakes(BlockView first, BlockView second)
    {
        if (!isPowerUpActive || !CellOf(first, out var r1, out var c1) || !CellOf(second, out var r2, out var c2))
            return;
        _cells[r1 * BoardRules.Cols + c1] = second;
        _cells[r2 * BoardRules.Cols + c2] = first;
        first.Name = $"[{r2}, {c2}]";
        second.Name = $"[{r1}, {c1}]";
        if (_rules.UseSwap(r1, c1, r2, c2))
            Hold(skip: K.Swapped);
    }

    /// <summary>The doubled block shows its new value (the overlay has played the doubling).</summary>
    internal void DoublingTakes(BlockView block)
    {
        if (!isPowerUpActive || !CellOf(block, out var row, out var col))
            return;
        if (_rules.UseBlockDoubling(row, col))
            Hold(skip: K.DoubledUp);
    }

    /// <summary>What the rules did is kept for after the close; what the overlay already showed is left out.</summary>
    private void Hold(K skip)
    {
        foreach (var e in _rules.Events.AsSpan())
            if (e.Kind != skip)
                _held.Add(e);
        _heldStep = true;
    }

    // ---- the overlays' closed hooks --------------------------------------------------------------------

    public void onPowerUpDestroyClosed(bool isPowerUpUsed, BlockView? removedBlock) => ClosePowerUp(PowerUpTypes.HAMMER, isPowerUpUsed, evaluate: true);

    public void onPowerUpSwapClosed(bool isPowerUpUsed, IReadOnlyList<BlockView> swappedBlocks) => ClosePowerUp(PowerUpTypes.SWAP, isPowerUpUsed, evaluate: true);

    public void onPowerUpBombClosed(bool isPowerUpUsed) => ClosePowerUp(PowerUpTypes.BOMB, isPowerUpUsed, evaluate: false);

    public void onPowerUpBlockMissileClosed(bool isPowerUpUsed) => ClosePowerUp(PowerUpTypes.MISSILE, isPowerUpUsed, evaluate: false);

    public void onPowerUpBlock2xClosed(bool isPowerUpUsed, BlockView? doubleUpBlock) => ClosePowerUp(PowerUpTypes.BLOCK_2X, isPowerUpUsed, evaluate: false);

    /// <summary>
    /// The power-up ends once: a use is reported (the display charges it), then what its step did
    /// plays; a close with no step lets the hammer and swap evaluate and the others complete again.
    /// </summary>
    private void ClosePowerUp(int type, bool used, bool evaluate)
    {
        if (!isPowerUpActive || activePowerUpType != type)
            return;
        isPowerUpActive = false;
        activePowerUpType = PowerUpTypes.NON;
        // The swap held input at its second tap; the playback that follows keeps the board busy until it ends.
        if (_inputsHeld)
            enableInputs();
        if (used)
            ReportUse(type);
        if (_heldStep)
        {
            _heldStep = false;
            PlayHeld();
            return;
        }
        if (evaluate)
            EvaluateAndMerge();
        else
            onMergeCycleCompletion();
    }

    private void PlayHeld()
    {
        if (!_replaying)
            _replay.Clear();
        _replay.AddRange(_held);
        _held.Clear();
        if (!_replaying)
            StartPlayback();
    }

    private void ReportUse(int type)
    {
        switch (type)
        {
            case PowerUpTypes.HAMMER: Listener?.onPowerUpDestroyAvailed(); break;
            case PowerUpTypes.SWAP: Listener?.onPowerUpSwapAvailed(); break;
            case PowerUpTypes.BOMB: Listener?.onPowerUpBombAvailed(); break;
            case PowerUpTypes.BLOCK_2X: Listener?.onPowerUp2xAvailed(); break;
            case PowerUpTypes.MISSILE: Listener?.onPowerUpMissileAvailed(); break;
            case PowerUpTypes.UNDO: Listener?.onPowerUpUndoAvailed(); break;
        }
    }

    // ---- what the overlays do to a block ------------------------------------------------------------------

    /// <summary>The block fades away and goes back to the pool, then <paramref name="onComp"/>.</summary>
    public void applyPowerupDestroy(BlockView block, Action? onComp = null)
    {
        block.StopEffects();
        block.KillTweens();
        block.FadeTo(0f, 0.1f).OnComplete(() =>
        {
            Release(block);
            onComp?.Invoke();
        });
    }

    /// <summary>The block fades away after <paramref name="delay"/> and goes back to the pool.</summary>
    public void applyPowerupMissile(BlockView block, float delay)
    {
        block.StopEffects();
        block.KillTweens();
        block.FadeTo(0f, 0.1f).SetDelay(delay).OnComplete(() => Release(block));
    }

    /// <summary>The block shows another value at once, with the highest block's marks.</summary>
    public void SetValue(BlockView block, int exp)
    {
        block.SetExp(exp);
        block.MarkHighest(Math.Max(_maxExp, exp));
    }

    // ---- undo -------------------------------------------------------------------------------------------------

    public Button? btnPowerUpUndo { get; private set; }
    public Icon? btnPowerUpUndoIcon { get; private set; }
    public Node? btnPowerUpUndoCvsGrp { get; private set; }

    /// <summary>The display hands its undo button over; from then on the board fades it as an undo becomes possible.</summary>
    public void SetUndoButton(Button button, Icon icon, Node fadeGroup)
    {
        btnPowerUpUndo = button;
        btnPowerUpUndoIcon = icon;
        btnPowerUpUndoCvsGrp = fadeGroup;
    }

    private bool UndoButtonShown => btnPowerUpUndo is { ActiveInHierarchy: true } && btnPowerUpUndoCvsGrp is { IsDestroyed: false };

    public void deactivateUndoButton()
    {
        if (!UndoButtonShown)
            return;
        btnPowerUpUndo!.Interactable = false;
        var group = btnPowerUpUndoCvsGrp!;
        group.KillTweens();
        group.FadeTo(0.5f, 0.5f);
    }

    public void activateUndoButton(Colour colour)
    {
        if (!UndoButtonShown || btnPowerUpUndo!.Interactable)
            return;
        btnPowerUpUndo.Interactable = true;
        if (btnPowerUpUndoIcon is { IsDestroyed: false } icon)
        {
            icon.KillTweens();
            icon.ColourTo(colour, 0.5f);
        }
        var group = btnPowerUpUndoCvsGrp!;
        group.KillTweens();
        group.FadeTo(1f, 0.5f);
    }

    /// <summary>
    /// The last shot comes back to the dock and the block that replaced it goes back into the slot.
    /// Refused while a power-up works, while a move plays, and when the last shot can no longer be undone.
    /// </summary>
    public void onPowerUpUndoClick()
    {
        if (isPowerUpActive || _replaying || lastPlacedBlock is not { Active: true })
            return;
        if (!_rules.Undo())
            return;
        isPowerUpActive = true;
        activePowerUpType = PowerUpTypes.UNDO;
        deactivateUndoButton();
        ReportUse(PowerUpTypes.UNDO);
        PlayBack();
    }

    /// <summary>The undo's moves ended: the board is the player's again.</summary>
    private void UndoMoveEnded()
    {
        if (activePowerUpType != PowerUpTypes.UNDO)
            return;
        isPowerUpActive = false;
        activePowerUpType = PowerUpTypes.NON;
    }

    private void OfferUndo(in BoardEvent e)
    {
        if (ViewAt(e.Row, e.Col) is { } block)
            activateUndoButton(BlockView.BackgroundOf(block.Exp));
    }
}
