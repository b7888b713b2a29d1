using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using K = Tarvell.Board.BoardEventKind;

namespace Tarvell.Board.View;

public sealed partial class GameCore
{
    /// <summary>The haptic of a merge wave follows its note by this much.</summary>
    public const float HapticDelaySeconds = 0.1667f;

    private int _playing;
    private bool _eliminationStarted;
    /// <summary>Plays back the events of the operation that just ran.</summary>
    private void Play()
    {
        _replay.Clear();
        Queue(_rules.Events);
        StartPlayback();
    }

    /// <summary>Plays what the rules just did; during a playback it follows what is still to play.</summary>
    private void PlayBack()
    {
        if (_replaying)
            Queue(_rules.Events);
        else
            Play();
    }

    private void Queue(BoardEvents events)
    {
        foreach (var e in events.AsSpan())
            _replay.Add(e);
    }

    private PlaybackSteps? _steps;
    private Routine? _playback;

    private void StartPlayback()
    {
        _replaying = true;
        NoticeInputs();
        // One set of steps and one routine serve every move; a playback started from the end of
        // another (the answer to a screen) gets its own steps.
        _steps ??= new PlaybackSteps(this);
        var steps = _steps.IsBusy && _playback is { IsRunning: true } ? new PlaybackSteps(this) : _steps;
        steps.Begin();
        _playback = this.StartRoutine(steps, reuse: _playback);
    }

    /// <summary>
    /// Plays the queued events in order, waiting out each one's delay; at the end the views are
    /// matched to the rules and the inputs come back. A hand-written iterator, so it can be rewound
    /// for the next move instead of made anew.
    /// </summary>
    private sealed class PlaybackSteps(GameCore core) : IEnumerator<Wait>
    {
        private int _i;
        private bool _resuming;

        /// <summary>Started and not yet in its closing step.</summary>
        public bool IsBusy { get; private set; }

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Begin()
        {
            _i = 0;
            _resuming = false;
            IsBusy = true;
        }

        public bool MoveNext()
        {
            if (!IsBusy)
                return false;
            var replay = core._replay;
            if (_resuming)
            {
                _resuming = false;
                AfterEvent(replay[_i]);
                _i++;
            }
            for (; _i < replay.Count; _i++)
            {
                core._playing = _i;
                var wait = core.Apply(replay[_i]);
                // The next block appears in the dock while the shot flies.
                if (replay[_i].Kind == K.Placed)
                    while (_i + 1 < replay.Count && replay[_i + 1].Kind is K.CurrentBlockDrawn or K.MaxBlockUpdated)
                        core.Apply(replay[core._playing = ++_i]);
                if (wait > 0)
                {
                    _resuming = true;
                    Current = Wait.ForSeconds(wait);
                    return true;
                }
                AfterEvent(replay[_i]);
            }
            // The answer below may start the next playback on these same steps.
            IsBusy = false;
            core.LastSyncCorrections = core.SyncWithRules();
            core._replaying = false;
            core.RunAfterPlayback();
            core.AnswerForTheScreens();
            core.NoticeInputs();
            return false;
        }

        private static void AfterEvent(in BoardEvent e)
        {
            if (e.Kind == K.WaveCompleted)
                Tarvell.App.EventBusManager.publishEvent(Tarvell.App.EvtType.StopMergeAnim);
        }

        public void Reset() => Begin();

        // A playback stopped with its node has nothing to let go of.
        public void Dispose()
        {
        }
    }

    /// <summary>Analytics event of a chain that left equal groups only the whole-board scan found.</summary>
    public const string ReEvaluationEvent = "PM_ReEval_Needed";

    private readonly Queue<Action> _afterPlayback = new();

    /// <summary>Steps waiting for what plays now to end; one that starts a playback leaves the rest for after it.</summary>
    private void RunAfterPlayback()
    {
        while (!_replaying && _afterPlayback.TryDequeue(out var step))
            step();
    }

    /// <summary>A board without a head-up display answers its own questions once the move has played.</summary>
    private void AnswerForTheScreens()
    {
        if (Listener != null)
            return;
        switch (_rules.PendingDialog)
        {
            case BoardDialog.Milestone:
                onMilestoneDialogNA();
                break;
            case BoardDialog.WindowAnnouncement:
                onWinExpWinPop();
                break;
        }
    }

    private float Apply(in BoardEvent e)
    {
        switch (e.Kind)
        {
            case K.GameStarted:
            case K.GameLoaded:
                ClearBoard();
                _shownScore.Reset();
                _waveScore.Reset();
                NewCurrent(e.Exp, NewBlockEntry.GrowInDock);
                ShowSlot(e.Exp2);
                if (e.Kind == K.GameStarted)
                    Listener?.onNewGameStart();
                else
                    _loadToReport = true;   // once the display knows the game's highest block
                break;
            case K.BlockAppeared:
                Put(e.Row, e.Col, e.Exp);
                break;
            case K.StartBlockChosen:
                _current?.SetExp(e.Exp);
                ShowSlot(e.Exp2);
                break;
            case K.Placed:
                Fly(e);
                // Each move climbs the merge notes from the first again.
                Sounds?.resetMergeSoundIndex();
                Sounds?.playBlockPlacedSfx();
                break;
            case K.WaveCompleted:
                PlayWaveFeedback();
                ReportScore(_waveScore);
                break;
            case K.RemovalDone when _eliminationStarted:
                _eliminationStarted = false;
                Sounds?.playBlockEliminationSfx();
                break;
            case K.CurrentBlockDrawn:
                if (_current is null || _current.Exp != e.Exp || e.Has(BoardEvent.FreshBlock))
                    NewCurrent(e.Exp, e.Has(BoardEvent.FromSlot) ? NewBlockEntry.FromSlot : NewBlockEntry.GrowInDock);
                RefillSlot(e);
                break;
            case K.Merged:
                _reports.onSingleMerge(e.Exp2);
                MergeInto(e);
                _shownScore.AddPowerOfTwo(e.Exp + e.Count);
                _waveScore.AddPowerOfTwo(e.Exp + e.Count);
                RunTrails(e);
                break;
            case K.Absorbed:
                HideAbsorbed(e);
                break;
            case K.Moved:
                MoveDown(e);
                break;
            case K.BlockDestroyed:
                _eliminationStarted = true;
                Remove(e);
                break;
            case K.BlockShrunk:
            case K.BlockRemoved:
            case K.BlockReturnedToPool:
                Remove(e);
                break;
            case K.ReEvaluationNeeded:
                _reports.logAnalyticsEvents(ReEvaluationEvent, true);
                break;
            case K.Swapped:
                SwapViews(e);
                break;
            case K.DoubledUp:
                DoubleUp(e);
                break;
            case K.Undone:
                Undo(e);
                break;
            case K.CycleCompleted:
                _reports.onMergeCycleComplete();
                break;
            case K.MaxBlockUpdated:
                _maxExp = e.Exp;
                foreach (var view in _cells)
                    view?.MarkHighest(_maxExp);
                Listener?.onMaxBlockExpUpdate(e.Exp);
                if (_loadToReport)
                {
                    _loadToReport = false;
                    Listener?.onSavedGameLoaded();
                }
                break;
            case K.ChainCompleted:
                Listener?.OnMergeCompletion(e.Count, e.Exp == 1, CellOnCanvas(e.Row, e.Col), ViewAt(e.Row, e.Col));
                break;
            case K.MilestoneReached:
                Listener?.OnMilestoneAchieved(_rules.WindowAnnouncementPending, e.Exp, e.Exp2, e.Count, _rules.IsCombo,
                    CellOnCanvas(e.Row, e.Col), ViewAt(e.Row, e.Col));
                break;
            case K.WindowAnnounced:
                Listener?.OnExpWindowUpdate(e.Exp, e.Exp2);
                break;
            case K.EliminationCompleted:
                Listener?.onEliminationCompleted();
                break;
            case K.GameOver:
                Listener?.OnGameOver();
                break;
            case K.PowerUpDemoDue:
                Listener?.showPowerUpDemo();
                break;
            case K.UndoOffered:
                OfferUndo(e);
                break;
            case K.UndoWithdrawn:
                deactivateUndoButton();
                break;
        }
        return e.Delay;
    }

    private readonly ScoreKeeper _waveScore = new();
    private readonly ScoreKeeper _doubledScore = new();
    private bool _loadToReport;

    /// <summary>What a wave or a double-up scored goes to the head-up display as the player sees it.</summary>
    private void ReportScore(ScoreKeeper score)
    {
        if (score.IsZero)
            return;
        Listener?.updateUserProgress(score);
        score.Reset();
    }

    private System.Numerics.Vector2 CellOnCanvas(int row, int col) =>
        row < 0 ? System.Numerics.Vector2.Zero : getBlockTargetPosition(row, col);

    private BlockView? ViewAt(int row, int col) => row < 0 ? null : blockMatrix[row, col];

    private static SoundController? Sounds => SoundController.instance;

    /// <summary>One rising note per wave, and with vibration on a haptic as the blocks meet.</summary>
    private void PlayWaveFeedback()
    {
        Sounds?.playBlockMergeSfx();
        if (!Globals.gameSettings.vibrate)
            return;
        // Each wave's haptic keeps the kind chosen as its note played.
        _hapticKinds.Enqueue(UIGlobals.hapticType);
        this.DelayedCall(HapticDelaySeconds, _playHaptic ??= PlayQueuedHaptic);
    }

    private readonly Queue<HapticTypes> _hapticKinds = new();
    private Action? _playHaptic;

    private void PlayQueuedHaptic()
    {
        var kind = _hapticKinds.Dequeue();
        Sounds?.haptics.Play(kind);
    }

    private BlockView TakeView(int exp)
    {
        var view = _pool.Take();
        if (view.Parent != _blocks)
            _blocks.Add(view);
        view.SetAsLastSibling();
        view.Active = true;
        view.Alpha = 1f;
        view.Scale = System.Numerics.Vector2.One;
        view.SetExp(exp);
        view.MarkHighest(_maxExp);
        view.Clicked = BlockTapped;
        return view;
    }

    private void Release(BlockView view) => _pool.Return(view);

    private void ClearBoard()
    {
        for (var i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] is { } view)
                Release(view);
            _cells[i] = null;
        }
        if (_current is { } current)
            Release(current);
        _current = null;
    }

    private void Put(int row, int col, int exp)
    {
        var cell = row * BoardRules.Cols + col;
        if (_cells[cell] is { } old)
            Release(old);
        var view = TakeView(exp);
        view.Name = CellName(row, col);
        view.Position = BoardLayout.CellCentre(row, col);
        _cells[cell] = view;
    }

    private enum NewBlockEntry
    {
        AtOnce,
        GrowInDock,
        /// <summary>Out of the slot when the slot is on; otherwise it grows in the dock.</summary>
        FromSlot,
    }

    private void NewCurrent(int exp, NewBlockEntry entry)
    {
        if (_current is { } old)
            Release(old);
        var view = TakeView(exp);
        view.Name = NewBlockName;
        view.Position = BoardLayout.Dock;
        view.RaycastTarget = true;
        view.Pressed = _onBlockPressed ??= onMouseDownBlock;
        view.Dragged = _onBlockDragged ??= ev => onMouseDrag(ev.Position);
        view.Released = _onBlockReleased ??= ev => onMouseUp(ev.Position);
        _current = view;
        if (entry == NewBlockEntry.AtOnce)
            return;
        _appearing = true;
        _onAppeared ??= onNewBlockAnimCompleted;
        if (entry != NewBlockEntry.FromSlot || !_secondBlockManager.runNewBlockAnim(view, _onAppeared))
        {
            view.Scale = System.Numerics.Vector2.Zero;
            view.ScaleTo(1f, AppearSeconds).SetEase(Ease.OutSine).OnComplete(_onAppeared);
        }
        NoticeInputs();
    }

    // The dock's handlers are made once, not for every block that comes into it.
    private Action<BlockView, PointerEvent>? _onBlockPressed;
    private Action<PointerEvent>? _onBlockDragged;
    private Action<PointerEvent>? _onBlockReleased;
    private Action? _onAppeared;

    private void onNewBlockAnimCompleted()
    {
        _appearing = false;
        NoticeInputs();
    }

    private static readonly string[] CellNames = MakeCellNames();

    private static string[] MakeCellNames()
    {
        var names = new string[BoardRules.CellCount];
        for (var cell = 0; cell < names.Length; cell++)
            names[cell] = $"[{cell / BoardRules.Cols}, {cell % BoardRules.Cols}]";
        return names;
    }

    /// <summary>The name a block view takes at a cell ("[row, col]").</summary>
    internal static string CellName(int row, int col) =>
        row is >= 0 and < BoardRules.Rows && col is >= 0 and < BoardRules.Cols ? CellNames[row * BoardRules.Cols + col] : $"[{row}, {col}]";

    private void ShowSlot(int exp)
    {
        _slot.Active = exp != 0 && _slotVisible;
        if (exp != 0)
            _secondBlockManager.showSecondBlockAtOnce(exp);
    }

    // A slot already showing a block regrows when it hands that block to the dock or its value changes in play;
    // a slot that was empty or hidden fills at once.
    private void RefillSlot(in BoardEvent e)
    {
        var regrows = _slot.Active && e.Exp2 != 0 && (e.Has(BoardEvent.FromSlot) || e.Exp2 != _slot.Exp);
        if (!regrows)
        {
            ShowSlot(e.Exp2);
            return;
        }
        _slot.Active = _slotVisible;
        _secondBlockManager.generateSecondBlock(e.Exp2);
    }

    private void Fly(in BoardEvent e)
    {
        var view = _current ?? TakeView(e.Exp);
        _current = null;
        _pointerOnBlock = false;
        view.KillTweens();
        view.Scale = System.Numerics.Vector2.One;
        view.RaycastTarget = false;
        view.Pressed = null;
        view.Dragged = null;
        view.Released = null;
        view.SetExp(e.Exp);
        view.Name = CellName(e.Row, e.Col);
        view.Position = new System.Numerics.Vector2(BoardLayout.LaneX(e.Col), BoardLayout.ShotStartY);
        view.place(BoardLayout.CellCentre(e.Row, e.Col), _tail, e.Delay);
        _cells[e.Row * BoardRules.Cols + e.Col] = view;
    }

    /// <summary>The shot's trail, in the block's colour and fading away behind it; parked between shots.</summary>
    public Image newBlockTail => _tail;

    private static Image NewBlockTail() => new("NewBlockTail")
    {
        Size = new System.Numerics.Vector2(BoardLayout.BlockSize * 0.8f, BoardLayout.BlockSize * 2.5f),
        // Its top edge rides at the block's centre, so the trail hangs below the rising block.
        Pivot = new System.Numerics.Vector2(0.5f, 1f),
        Shape = ImageShape.RoundedRect,
        CornerRadius = 40f,
        Gradient = GradientDirection.Vertical,
        Position = BlockView.TailParking,
    };

    private void MergeInto(in BoardEvent e)
    {
        if (_cells[e.Row * BoardRules.Cols + e.Col] is not { } anchor)
            return;
        anchor.SetExp(e.Exp2);
        anchor.MarkHighest(_maxExp);
        anchor.SetAsLastSibling();
        anchor.KillTweens();
        anchor.Position = BoardLayout.CellCentre(e.Row, e.Col);
        anchor.Scale = System.Numerics.Vector2.One;
        // The frame-style merge has no pulse.
        if (!_rules.Config.FastMergeAnimation)
            return;
        anchor.ScaleTo(1.17f, 0.1f).SetDelay(0.1333f).SetEase(Ease.OutSine).OnComplete(anchor.SettleAfterPulse);
    }

    private readonly (int Row, int Col, int Exp)[] _absorbed = new (int, int, int)[4];

    /// <summary>The absorbed blocks of a merge follow its event in the list; one trail each.</summary>
    private void RunTrails(in BoardEvent merge)
    {
        var n = 0;
        for (var i = _playing + 1; i < _replay.Count && n < _absorbed.Length && _replay[i].Kind == K.Absorbed; i++)
            _absorbed[n++] = (_replay[i].Row, _replay[i].Col, _replay[i].Exp);
        _trails.Run(BoardLayout.CellCentre(merge.Row, merge.Col), merge.Row, merge.Col, merge.Exp2, _absorbed.AsSpan(0, n),
            frameStyle: !_rules.Config.FastMergeAnimation);
        blockWatch?.onBocksMerge(merge.Row, merge.Col, _absorbed.AsSpan(0, n));
    }

    private void HideAbsorbed(in BoardEvent e)
    {
        var cell = e.Row * BoardRules.Cols + e.Col;
        if (_cells[cell] is not { } view)
            return;
        _cells[cell] = null;
        Release(view);
    }

    private void MoveDown(in BoardEvent e)
    {
        blockWatch?.onBocksMove(e.Row, e.Col);
        var from = e.Row * BoardRules.Cols + e.Col;
        var to = e.Row2 * BoardRules.Cols + e.Col;
        if (_cells[from] is not { } view)
            return;
        _cells[from] = null;
        _cells[to] = view;
        view.Name = CellName(e.Row2, e.Col);
        view.Scale = System.Numerics.Vector2.One;
        view.move(BoardLayout.CellCentre(e.Row2, e.Col), immediate: false);
    }

    private void Remove(in BoardEvent e)
    {
        if (e.Row >= 0)
            blockWatch?.onBocksMove(e.Row, e.Col);
        BlockView? view;
        if (e.Row < 0)
        {
            view = _current;
            _current = null;
        }
        else
        {
            var cell = e.Row * BoardRules.Cols + e.Col;
            view = _cells[cell];
            _cells[cell] = null;
        }
        if (view is null)
            return;
        view.KillTweens();
        view.RaycastTarget = false;
        if (e.Kind == K.BlockReturnedToPool)
            Release(view);
        else if (e.Kind == K.BlockDestroyed)
            _destroyEffects.Run(view, BlockView.BackgroundOf(view.Exp), _ => Release(view));
        else
            view.eliminate(null);
    }

    private void SwapViews(in BoardEvent e)
    {
        int a = e.Row * BoardRules.Cols + e.Col, b = e.Row2 * BoardRules.Cols + e.Col2;
        (_cells[a], _cells[b]) = (_cells[b], _cells[a]);
        _cells[a]?.MoveTo(BoardLayout.CellCentre(e.Row, e.Col), 0.3f);
        _cells[b]?.MoveTo(BoardLayout.CellCentre(e.Row2, e.Col2), 0.3f);
    }

    private void DoubleUp(BoardEvent e)
    {
        if (_cells[e.Row * BoardRules.Cols + e.Col] is not { } view)
            return;
        if (e.Count == 1)
        {
            _shownScore.AddPowerOfTwo(e.Exp2);
            _doubledScore.AddPowerOfTwo(e.Exp2);
            ReportScore(_doubledScore);
            Listener?.updateUserCoins();
        }
        view.KillTweens();
        view.ScaleTo(0f, 0.5f).SetEase(Ease.InBack).OnComplete(() =>
        {
            view.SetExp(e.Exp2);
            view.MarkHighest(_maxExp);
            view.ScaleTo(1f, 0.65f).SetEase(Ease.OutBack);
        });
    }

    private void Undo(BoardEvent e)
    {
        var cell = e.Row * BoardRules.Cols + e.Col;
        var view = _cells[cell];
        _cells[cell] = null;
        ShowSlot(e.Exp2);
        if (view is null)
        {
            NewCurrent(e.Exp, NewBlockEntry.AtOnce);
            UndoMoveEnded();
            return;
        }
        // The block that had become current sinks out of the dock while the shot block comes back.
        if (_current is { } old)
        {
            old.KillTweens();
            old.RaycastTarget = false;
            old.Pressed = null;
            old.MoveTo(old.Position - new System.Numerics.Vector2(0f, 2f * BoardLayout.WorldUnit), BoardRules.UndoSeconds)
                .SetEase(Ease.OutSine).OnComplete(() => Release(old));
        }
        _current = null;
        view.KillTweens();
        view.SetAsLastSibling();
        view.MoveTo(BoardLayout.Dock, BoardRules.UndoSeconds).SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                Release(view);
                NewCurrent(e.Exp, NewBlockEntry.AtOnce);
                UndoMoveEnded();
            });
    }

    /// <summary>After playback the views must show exactly the rules' board; anything off is put right and counted.</summary>
    private int SyncWithRules()
    {
        var corrections = 0;
        for (var cell = 0; cell < BoardRules.CellCount; cell++)
        {
            int row = cell / BoardRules.Cols, col = cell % BoardRules.Cols;
            var exp = _rules[row, col];
            var view = _cells[cell];
            if (exp == 0)
            {
                if (view is null)
                    continue;
                Release(view);
                _cells[cell] = null;
                corrections++;
                continue;
            }
            if (view is null || view.Exp != exp)
            {
                Put(row, col, exp);
                corrections++;
            }
            _cells[cell]!.MarkHighest(_rules.MaxExp);
        }
        if (_current is null || _current.Exp != _rules.CurrentExp)
        {
            NewCurrent(_rules.CurrentExp, NewBlockEntry.AtOnce);
            corrections++;
        }
        // A slot that already shows the rules' value keeps any regrowth it is playing.
        if (_slot.Exp != _rules.SlotExp || _slot.Active != (_rules.SlotExp != 0 && _slotVisible))
            ShowSlot(_rules.SlotExp);
        _maxExp = _rules.MaxExp;
        if (!_rules.ScoreEquals(_shownScore))
        {
            _shownScore.Reset();
            _rules.AddScoreTo(_shownScore);
            corrections++;
        }
        return corrections;
    }

    // ---- read-outs for tests and tools -------------------------------------------------------

    /// <summary>The exponent a view shows at a cell (0 for none): what the player sees.</summary>
    public int ShownExp(int row, int col) => _cells[row * BoardRules.Cols + col]?.Exp ?? 0;

    public BlockView? CurrentBlock => _current;
}
