using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.App;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board.View;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>
/// The board of the "Game" scene: takes the player's aim and shot, hands it to the rules, and plays
/// back what the rules did on their timing. It never changes a rule; the rules never wait for it.
/// </summary>
public sealed partial class GameCore : Node, IGameInProgress
{
    public const string NewBlockName = "NewBlock";
    public const string SecondBlockName = "SecondBlock";
    /// <summary>A new current block growing in the dock, when it does not come out of the slot.</summary>
    public const float AppearSeconds = 0.3f;

    private readonly BoardRules _rules;
    private readonly BoardFrame _frame;
    private Action? _onThemeChange;
    private Colour _laneColour = Colour.FromBytes(44, 50, 72);
    private readonly IGameStore _store;
    private readonly IBoardReports _reports;
    private readonly Tarvell.Screens.IDailyQuests? _quests;
    private readonly Node _lanes;
    private readonly BlockLane[] _laneImages = new BlockLane[BoardRules.Cols];
    private readonly Node _blocks;
    private readonly BlockView?[] _cells = new BlockView?[BoardRules.CellCount];
    private readonly ObjectPool<BlockView> _pool;
    private readonly BlockView _ghost;
    private readonly BlockView _slot;
    private readonly SecondBlockManager _secondBlockManager;
    private readonly Image _tail;
    private readonly PraiseTexts _praise;
    private readonly MergeTrails _trails;
    private readonly DestroyEffects _destroyEffects;
    private readonly List<BoardEvent> _replay = new(256);
    private BlockView? _current;
    // Scores change in place, so a merge at any size allocates nothing.
    private readonly ScoreKeeper _shownScore = new();
    private readonly ScoreKeeper _baseScore = new();
    private int _maxExp = 1;
    private bool _replaying;
    private bool _appearing;
    private int _activeLane = -1;
    private bool _pointerOnBlock;
    private bool _liftDone;
    private Vector2 _pressPoint;
    private Vector2 _pointer;
    private Action? _hideGhost;

    public GameCore(BoardRules rules, IGameStore store, IBoardReports? reports = null, Tarvell.Screens.IDailyQuests? quests = null) : base("GameCore")
    {
        _rules = rules;
        _store = store;
        _reports = reports ?? NoBoardReports.Instance;
        _quests = quests;
        Size = new Vector2(Engine.DesignWidth, Engine.DesignHeight);
        _frame = new BoardFrame(this);

        _lanes = Add(new Node("Lanes") { Position = BoardLayout.LanesCentre });
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            _laneImages[col] = _lanes.Add(new BlockLane(col, new Vector2(BoardLayout.BlockSize + 6, BoardLayout.LaneHeight)));
            _laneImages[col].init(col, new Vector2(BoardLayout.LaneX(col), 0));
            _laneImages[col].setBgColor(_laneColour);
        }
        _lanes.Add(new InputHandler(this));
        _ghost = _lanes.Add(new BlockView("PreviewBlock") { Alpha = 0.6f, Active = false });
        _trails = _lanes.Add(new MergeTrails());
        // Under the blocks, so the shot block covers the head of its own trail.
        _tail = _lanes.Add(NewBlockTail());
        _blocks = _lanes.Add(new Node("Blocks"));
        _destroyEffects = _lanes.Add(new DestroyEffects());
        _slot = _lanes.Add(new BlockView(SecondBlockName) { Position = BoardLayout.Slot, Scale = new Vector2(BoardLayout.SlotScale) });
        _secondBlockManager = new SecondBlockManager(_slot, rules.Config.NextBlockVisible);
        _pool = new ObjectPool<BlockView>(NewPooledView, onReturn: b =>
        {
            b.KillTweens();
            b.StopEffects();
            b.Pressed = null;
            b.Dragged = null;
            b.Released = null;
            b.RaycastTarget = false;
            b.Active = false;
        });
        // Enough for a full board, the dock and the blocks on their way out, so play never builds one.
        _pool.Prewarm(BoardRules.CellCount + PooledSpares);
        // Every pooled view can stand among the blocks at once; the first full board then adds none.
        _blocks.ReserveChildren(BoardRules.CellCount + PooledSpares);

        _praise = Add(new PraiseTexts(new SeededRandom(Environment.TickCount)));
    }

    private const int PooledSpares = 4;

    private BlockView NewPooledView()
    {
        var view = new BlockView();
        view.ReturnToPool = () => Release(view);
        return view;
    }

    /// <summary>
    /// The head-up display that hears the board's reports and answers its questions; without one the
    /// board answers itself (a 2 to start, milestones without double-up, the block-unlock closed).
    /// </summary>
    public IGameCoreListener? Listener { get; set; }


    public BoardRules Rules => _rules;
    public PraiseTexts Praise => _praise;
    public MergeTrails Trails => _trails;

    public bool IsReplaying => _replaying;

    /// <summary>Cells the last playback had to correct to match the rules (0 when playback and rules agree).</summary>
    public int LastSyncCorrections { get; private set; }

    /// <summary>The lane under aim shows the current block's colour over its own.</summary>
    private void Highlight(BlockLane lane)
    {
        var theme = ThemeManager.CurrentTheme;
        var block = ThemeManager.GetBlockTheme(Math.Clamp(_rules.CurrentExp, 1, BoardRules.InfinityExp)).bgColor.ToColour();
        lane.setHighlightColor(block);
        lane.setHighlightAlpha(HighlightAlphaOf(theme));
        lane.highlight();
    }

    /// <summary>A theme without its own highlight opacity gets the lanes' default.</summary>
    private static float HighlightAlphaOf(Theme theme) =>
        theme.laneHighlightAlpha > 0 ? theme.laneHighlightAlpha : BlockLane.DefaultHighlightAlpha;

    /// <summary>The themed frame, lanes, texts and every block in the current theme and wallpaper.</summary>
    public void ApplyTheme()
    {
        var theme = ThemeManager.CurrentTheme;
        _frame.Apply(theme, ThemeManager.getGameWallpaper(), ThemeManager.getTopBGSprite());
        _laneColour = theme.laneBgColor.ToColour();
        SetLanesBgColor(_laneColour);
        SetLanesHighlightAlpha(HighlightAlphaOf(theme));
        foreach (var view in _cells)
            view?.Refresh();
        _current?.Refresh();
        _slot.Refresh();
        _ghost.Refresh();
    }

    /// <summary>The themed surfaces around the lanes.</summary>
    public BoardFrame Frame => _frame;

    protected override void OnStart()
    {
        Instance = this;
        setupGame();
        _onThemeChange ??= ApplyTheme;
        EventBusManager.subscribe(EvtType.ThemeChange, _onThemeChange);
        if (Engine is { } engine)
        {
            engine.Lifecycle.PauseChanged += OnPauseChanged;
            engine.Lifecycle.Quitting += OnQuitting;
        }
        var restored = false;
        if (tutorialManager is { IsRunning: true } tutorial)
        {
            StartTutorialBoard(tutorial);
        }
        else if (!(restored = loadGame()))
        {
            startNewGame();
            // The head-up display chooses the start block when it hears of the new game.
            if (Listener is null)
                onNewBlockSelectionAtStartup(1);
        }
        // Only now do the rules hold this scene's game; writes before (a damaged save dropped) are the store's own.
        _store.Follow(this);
        // A new game aims the day's block quest from the first block; a restored one from its highest.
        _quests?.init(restored ? _rules.MaxExp : 1);
        this.StartRoutine(updatePlayTime());
    }

    /// <summary>Restores the saved game onto the board; false (and a new game is the caller's) when there is none or it cannot be read.</summary>
    public bool loadGame()
    {
        _baseScore.Reset();
        var saved = _store.SavedGame;
        if (string.IsNullOrEmpty(saved))
        {
            Data.GameLog.Log("Saved key does not exist");
            return false;
        }
        if (!_rules.LoadSavedGame(saved, out var damage))
        {
            ReportDamagedSave(damage);
            return false;
        }
        _baseScore.Set(_store.Score);
        PlayBack();
        return true;
    }

    /// <summary>Play time counts by the wall clock, checked once a second.</summary>
    private IEnumerable<Wait> updatePlayTime()
    {
        while (true)
        {
            yield return Wait.ForSeconds(1f);
            _rules.TickPlayTime();
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
        if (_onThemeChange != null)
            EventBusManager.unSubscribe(EvtType.ThemeChange, _onThemeChange);
        if (Engine is { } engine)
        {
            engine.Lifecycle.PauseChanged -= OnPauseChanged;
            engine.Lifecycle.Quitting -= OnQuitting;
        }
        saveGame(false);
        _store.Unfollow(this);
    }

    /// <summary>A saved game that cannot be read is reported and dropped; a developer also sees why and where.</summary>
    private void ReportDamagedSave(Exception? damage)
    {
        _store.DiscardDamaged(damage?.Message ?? "");
        if (Data.UIGlobals.isDeveloperUser)
            Tarvell.Screens.ScreensManager.instance?.pushScreen(Tarvell.Screens.ScreenType.InfoDialog, new Tarvell.Screens.InfoData
            {
                title = "Load Game Exception", infoText = damage is null ? "" : SavedGame.FailureText(damage),
                textAlignment = TextAlignment.TopLeft,
            });
    }

    private void OnPauseChanged(bool paused)
    {
        isGamePaused = paused;
        if (paused)
        {
            _rules.Pause();
            saveGame(false);
        }
        else
        {
            _rules.Resume();
        }
    }

    /// <summary>Quitting sends the game in progress to the server as well.</summary>
    private void OnQuitting() => PutAway(onServer: true);

    /// <summary>Leaving the board: a game in progress is saved, an ended one is cleared with its score kept as the best.</summary>
    private void PutAway(bool onServer)
    {
        if (_rules.IsGameOver)
            EndGame();
        else
            saveGame(onServer);
    }

    private void EndGame()
    {
        keepBestScore();
        _store.DeleteSavedGame();
        _quests?.saveDailyQuestData();
    }

    /// <summary>A game that ends keeps its score as the player's best when it beats it.</summary>
    public void keepBestScore() => _store.KeepBestScore(committedScore);

    /// <summary>
    /// A board on its own goes back to Home (Play resumes the saved game); with a head-up display the
    /// key is the display's, and a screen opened over the board takes it first.
    /// </summary>
    protected override bool OnBackKey()
    {
        if (Listener != null || Engine is not { } engine || Tarvell.Screens.ScreensManager.instance is { stackCount: > 0 })
            return false;
        PutAway(onServer: false);
        engine.Scenes.Load(Tarvell.Screens.HomeScene.Name);
        return true;
    }

    /// <summary>Saving is allowed; the head-up display clears it before the scene is reloaded for another player.</summary>
    public bool gameCanSave { get; set; } = true;

    /// <summary>
    /// Writes the position the rules hold now (not the one being played back) into the profile, and
    /// uploads it with <paramref name="saveOnServer"/>. Nothing is written while a new game waits for
    /// its start block; after the game ended only its best score is, since the end screens may be the
    /// last the game sees before it is killed in the background.
    /// </summary>
    public void saveGame(bool saveOnServer)
    {
        if (TryReadSettled(out var savedGame, out var score))
            _store.Save(savedGame, score, saveOnServer);
        else if (gameCanSave && _rules.IsGameOver)
            keepBestScore();
        _quests?.saveDailyQuestData();
    }

    /// <summary>The position the rules hold now, settled ahead of the playback, with its score, when it may be stored.</summary>
    public bool TryReadSettled(out string savedGame, out BigInteger score)
    {
        var settled = gameCanSave && _rules.CanSave;
        savedGame = settled ? _rules.SaveGame() : "";
        score = settled ? committedScore : BigInteger.Zero;
        return settled;
    }

    protected override void OnUpdate(float dt)
    {
        if (_pointerOnBlock && _current is { } block)
        {
            if (!_liftDone)
            {
                if (Vector2.Distance(_pointer, _pressPoint) <= BoardLayout.DragThreshold)
                    return;
                block.cancelActivationAnimation();
                _liftDone = true;
            }
            block.setBlockPosition(_pointer);
        }
    }

    // ---- aiming -----------------------------------------------------------------------------

    private Vector2 ToLanes(Vector2 canvasPoint) => _lanes.WorldToLocal(canvasPoint);

    /// <summary>The lane under a point of the canvas, -1 for none.</summary>
    public int GetLaneIdByMousePosition(Vector2 canvasPoint) => BoardLayout.LaneAt(ToLanes(canvasPoint));

    /// <summary>The finger goes down on the lanes or below them: the lane under it lights up.</summary>
    internal void onMouseDown(Vector2 canvasPoint)
    {
        if (!InputsEnabled)
            return;
        var lane = GetLaneIdByMousePosition(canvasPoint);
        if (TutorialRuns)
        {
            if (!IsLaneOpen(lane))
            {
                _activeLane = -1;
                UpdateLaneHighlight(-1, isDrag: false);
                return;
            }
            tutorialManager!.onValidLaneMouseDown();
        }
        _activeLane = lane;
        UpdateLaneHighlight(_activeLane, isDrag: false);
    }

    internal void onMouseDrag(Vector2 canvasPoint)
    {
        _pointer = ToLanes(canvasPoint);
        var lane = BoardLayout.LaneAt(_pointer);
        if (!IsLaneOpen(lane))
            lane = -1;
        if (!InputsEnabled || lane == _activeLane)
            return;
        _activeLane = lane;
        UpdateLaneHighlight(lane, isDrag: true);
    }

    /// <summary>The finger lets go: a lifted block goes back to the dock, and a lane that takes the block is shot into.</summary>
    internal void onMouseUp(Vector2 canvasPoint)
    {
        if (_pointerOnBlock && _current is { } block)
        {
            _pointerOnBlock = false;
            block.deactivate(BoardLayout.Dock);
        }
        var lane = GetLaneIdByMousePosition(canvasPoint);
        if (TutorialRuns && !IsLaneOpen(lane))
        {
            tutorialManager!.onInvalidLaneMouseUp();
            lane = -1;
        }
        UpdateLaneHighlight(-1, isDrag: false);
        _activeLane = -1;
        if (lane < 0 || !TryShoot(lane))
            _ghost.Active = false;
    }

    /// <summary>The finger goes down on the current block: it is lifted to the finger.</summary>
    private void onMouseDownBlock(BlockView block, PointerEvent e)
    {
        if (!InputsEnabled || block != _current)
            return;
        if (tutorialManager is { IsRunning: true, IsDragStep: true } tutorial)
            tutorial.onMouseDownBlock();
        _pointerOnBlock = true;
        _liftDone = false;
        _pressPoint = _pointer = ToLanes(e.Position);
        block.activate(_pressPoint, _onActivationComp ??= OnActivationComp);
    }

    private Action? _onActivationComp;

    private void OnActivationComp() => _liftDone = true;

    /// <summary>The lane under aim lights up with the ghost at its landing cell; every other lane goes dark (-1: all).</summary>
    public void UpdateLaneHighlight(int lane, bool isDrag)
    {
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            if (col != lane)
            {
                _laneImages[col].clearHighlight();
                continue;
            }
            var row = _rules.FirstFreeRow(col);
            if (row is >= 0 and < BoardRules.PlayRows)
            {
                Highlight(_laneImages[col]);
                ShowGhost(row, col, isDrag);
            }
            else
            {
                _ghost.Active = false;
            }
        }
        if (lane < 0)
            _ghost.Active = false;
    }

    private void ShowGhost(int row, int col, bool isDrag)
    {
        _ghost.KillTweens();
        _ghost.SetExp(_rules.CurrentExp);
        _ghost.Position = BoardLayout.CellCentre(row, col);
        _ghost.Active = true;
        if (isDrag)
        {
            _ghost.Alpha = 0.6f;
        }
        else
        {
            _ghost.Alpha = 0f;
            _ghost.FadeTo(0.6f, 0.05f).SetDelay(0.17f);
        }
    }

    /// <summary>Shoots into a lane unless the board is busy or the lane cannot take the block.</summary>
    public bool TryShoot(int lane)
    {
        if (!InputsEnabled || isPowerUpActive)
            return false;
        if (tutorialManager is { IsRunning: true } tutorial)
        {
            if (!tutorial.isLaneValidForTutorialStep(lane) || !_rules.AcceptsShots || !_rules.IsPlacementPossible(lane))
                return false;
            // The script moves on first, so the block drawn with this shot is the next step's.
            tutorial.onBlockPlacement();
        }
        if (!_rules.Shoot(lane))
            return false;
        // A shot takes the undo away at once; a move without merges may offer it again.
        deactivateUndoButton();
        _ghost.KillTweens();
        _ghost.FadeTo(0f, 0.09f).OnComplete(_hideGhost ??= () => _ghost.Active = false);
        Play();
        return true;
    }
}
