using System.Numerics;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game.Tutorial;

/// <summary>What the tutorial reports: its begin and end straight to the analytics (and attribution) services, and a skip.</summary>
public interface ITutorialReports
{
    void tutorialBegun();
    void tutorialCompleted();
    void tutorialSkipped();
}

/// <summary>The forced leaderboard as the tutorial's leaderboard step opens it.</summary>
public interface ILeaderboardOpener
{
    void showLB();
}

/// <summary>
/// Walks a first-time player through three scripted shots on an empty board, each under a mask
/// with a hole over the one lane (and in the last step the dock) that may be used, a hand showing
/// the move and two lines of text; then hands the board to the easy start and the head-up display.
/// Later the same machinery points at the leaderboard button once the forced leaderboard is due.
/// </summary>
public sealed class TutorialManager : Node, IBoardTutorial
{
    public const float FirstHandDelay = 1f;
    public const float HandMoveSeconds = 1.5f;
    public const float HandPressDelay = 1f;
    public const float HandPressSeconds = 1f;
    public const float HandReleaseSeconds = 0.5f;
    public const float HandLoopSeconds = 4.5f;
    public const float NextStepDelay = 1f;
    public const float HandOverDelay = 2.5f;
    public const float HandOverFade = 1f;
    public const float LeaderboardMaskAlpha = 0.88f;
    public static readonly Vector2 pointerParkPosition = new(1000f * BoardLayout.WorldUnit);

    public static readonly IReadOnlyList<string> headerTexts = ["Tap to Shoot!", "Very Nice!", "Let's Make a Combo!", "Awesome!"];
    public static readonly IReadOnlyList<string> subTexts = ["", "Now Merge Same Numbers", "To Get a Bonus Block", "Let's Play"];
    public const string LeaderboardHeading = "You are doing great!";
    public const string LeaderboardSubHeading = "Let's find out your rank";
    public const string tutorialStateKey = TutorialProgress.Key;

    private static readonly Colour TextShade = Colour.FromBytes(6, 8, 18);
    // The closing and leaderboard texts stand over a dimmed screen with room to spare.
    private static readonly Vector2 FreeHeadSize = new(1000f, 130f);
    private static readonly Vector2 FreeSubSize = new(1000f, 90f);

    private readonly IPreferences _prefs;
    private readonly ITutorialReports _reports;
    private readonly Action _handOnce;
    private readonly Action _parkHand;
    private readonly Action _pressDone;
    private readonly Action _handOver;
    private readonly Action _handedOver;
    private readonly Action _setupNow;
    private TutorialState m_currentState = TutorialState.None;
    private Routine? _handLoop;
    private Tween _pendingSetup;
    private Tween _pendingHandOver;
    private bool _skipped;
    private bool _closingStarted;

    private readonly Func<UserProfile?> _profile;

    /// <param name="profile">The player's profile: one that has played skips a tutorial its lost preferences would begin.</param>
    public TutorialManager(IPreferences prefs, ITutorialReports reports, Func<UserProfile?>? profile = null) : base("TutorialManager")
    {
        _prefs = prefs;
        _reports = reports;
        _profile = profile ?? (() => null);

        tutorialCanvas = new Node("TutorialCanvas") { Size = ScreenCanvas.Size, Active = false };
        tutorialMask = tutorialCanvas.Add(new TutorialMask());
        textsBackground = tutorialCanvas.Add(new Image("TextsBackground") { Size = ScreenCanvas.Size, Colour = TextShade.WithAlpha(0f) });
        headingBacking = textsBackground.Add(new Image("HeadingBacking")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 36f, Colour = TextShade.WithAlpha(0.88f), Alpha = 0f, Active = false,
        });
        headText = textsBackground.Add(new Label("HeadText") { Size = FreeHeadSize, FontSize = 92f, Bold = true, Alpha = 0f });
        subTextOne = textsBackground.Add(new Label("SubText") { Size = FreeSubSize, FontSize = 58f, Bold = true, Alpha = 0f });
        crownLB = tutorialCanvas.Add(new Image("CrownLB")
        {
            Size = new Vector2(60f, 60f), Rotation = 20f, Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 206, 84), Alpha = 0f,
        });
        btnSkip = tutorialCanvas.Add(new Button("BtnSkip")
        {
            Size = new Vector2(200f, 90f), Position = new Vector2(400f, 880f), Shape = ImageShape.RoundedRect, CornerRadius = 45f,
            Colour = Colour.FromBytes(86, 104, 160).WithAlpha(0.9f),
        });
        btnSkip.Add(new Label("SkipText", "SKIP") { Size = new Vector2(180f, 70f), FontSize = 44f, Bold = true });
        btnSkip.Clicked += onBtnSkipClick;
        ripplesContainer = tutorialCanvas.Add(new TutorialRipples());
        hand = tutorialCanvas.Add(new TutorialHand());

        _handOnce = () => RunHandAnimation();
        _pressDone = OnPressDone;
        _parkHand = () => hand.Position = pointerParkPosition;
        _handOver = HandOver;
        _handedOver = OnHandedOver;
        _setupNow = Setup;

        // A player who saw the old demo never gets the tutorial.
        if (_prefs.HasKey(Tarvell.App.PrefsKeys.DemoShown))
            CurrentState = TutorialState.Finished;
    }

    // ---- the scene's objects ------------------------------------------------------------------

    /// <summary>What the tutorial draws; the scene puts it above the head-up display.</summary>
    public Node tutorialCanvas { get; }
    public TutorialMask tutorialMask { get; }
    public TutorialHand hand { get; }
    public TutorialRipples ripplesContainer { get; }
    public Image textsBackground { get; }
    /// <summary>What the step texts above the board are read on.</summary>
    public Image headingBacking { get; }
    public Label headText { get; }
    public Label subTextOne { get; }
    public Image crownLB { get; }
    public Button btnSkip { get; }

    /// <summary>The copy of the leaderboard button made for the leaderboard step.</summary>
    public Button? lbDuplicate { get; private set; }

    /// <summary>The board, its easy start and the display's hand-over, set as the scene is built.</summary>
    public GameCore? board { get; set; }
    public StartupMergesTracker? startupMerges { get; set; }
    public Action? onTutorialFinished { get; set; }

    /// <summary>The head-up display's leaderboard button and the forced leaderboard it opens.</summary>
    public Func<Node?>? lbBtnRect { get; set; }
    public ILeaderboardOpener? lBPopupManager { get; set; }

    /// <summary>Screen height over width (taller phones put the leaderboard hand lower).</summary>
    public Func<float> screenRatio { get; set; } = () => ScreenCanvas.Size.Y / ScreenCanvas.Size.X;

    public IReadOnlyList<BlockLane> blockLanes => board?.blockLaneObjs ?? [];

    public Vector2 handStartPosition { get; private set; }
    public Vector2 handTargetPosition { get; private set; }

    public bool IsHandLoopRunning => _handLoop is { IsRunning: true };

    // ---- the state -----------------------------------------------------------------------------

    /// <summary>Where the player is; the first read of a scene loads it (a new player's first read reports the begin).</summary>
    public TutorialState CurrentState
    {
        get
        {
            if (m_currentState == TutorialState.None)
            {
                m_currentState = TutorialProgress.Read(_prefs, out var isNew);
                if (isNew && TutorialProgress.HasPlayed(_profile()))
                {
                    GameLog.Log("Tutorial state missing for a player who has played: the tutorial is skipped");
                    CurrentState = TutorialState.Finished;
                }
                else if (isNew)
                    _reports.tutorialBegun();
            }
            return m_currentState;
        }
        set
        {
            m_currentState = value;
            TutorialProgress.Write(_prefs, value);
        }
    }

    public bool IsRunning => TutorialProgress.IsRunning(CurrentState);
    public bool IsDragStep => CurrentState == TutorialState.Step2;
    public bool TakesTouches => tutorialMask.unmaskRaycastFilter;

    /// <summary>Skip was used in this scene: nothing of the script runs any more.</summary>
    public bool IsSkipped => _skipped;

    protected override void OnStart()
    {
        hand.Position = pointerParkPosition;
        ripplesContainer.Park(pointerParkPosition);
        tutorialCanvas.Active = false;
        crownLB.Alpha = 0f;
    }

    // ---- the board's questions ------------------------------------------------------------------

    /// <summary>The next shot's value while the script runs: 2s first, then the 4.</summary>
    public int getNewBlockExp() => CurrentState is TutorialState.Step0 or TutorialState.Step1 ? 1 : 2;

    public bool isLaneValidForTutorialStep(int laneId) => CurrentState switch
    {
        TutorialState.Step0 or TutorialState.Step1 => laneId == 1,
        TutorialState.Step2 => laneId == 2,
        _ => false,
    };

    public void onValidLaneMouseDown() => stopHandAnimation();

    public void onMouseDownBlock() => stopHandAnimation();

    public void onInvalidLaneMouseUp() => StartHandLoop();

    /// <summary>A scripted shot was placed: the next step shows a second later.</summary>
    public void onBlockPlacement()
    {
        stopHandAnimation();
        CurrentState = CurrentState switch
        {
            TutorialState.Step0 => TutorialState.Step1,
            TutorialState.Step1 => TutorialState.Step2,
            _ => TutorialState.Phase1Finished,
        };
        tutorialMask.HideCutout();
        headText.KillTweens();
        subTextOne.KillTweens();
        headingBacking.KillTweens();
        headText.FadeTo(0f, 1f);
        subTextOne.FadeTo(0f, 1f);
        headingBacking.FadeTo(0f, 1f);
        _pendingSetup.Kill();
        _pendingSetup = this.DelayedCall(NextStepDelay, _setupNow);
    }

    // ---- the steps ---------------------------------------------------------------------------------

    /// <summary>Shows the step of the current state.</summary>
    public void Setup()
    {
        var state = CurrentState;
        // After a skip only the leaderboard step may still come.
        if (_skipped && state != TutorialState.StepLB)
            return;
        tutorialCanvas.Active = true;
        textsBackground.Alpha = 1f;
        btnSkip.Active = IsRunning;
        switch (state)
        {
            case TutorialState.Step0:
            case TutorialState.Step1:
                setMaskAtLane(1);
                break;
            case TutorialState.Step2:
                board?.generateBlockAt(2, 0, 3);
                setMaskAtLane(2);
                break;
            case TutorialState.Phase1Finished:
                StartClosing();
                break;
            case TutorialState.StepLB:
                ShowLeaderboardStep();
                break;
        }
        setTexts();
    }

    /// <summary>The forced leaderboard is due: the step that points at its button.</summary>
    public void startLBTutorial()
    {
        CurrentState = TutorialState.StepLB;
        Setup();
    }

    private void setMaskAtLane(int laneId)
    {
        if (board is not { } core || laneId >= core.blockLaneObjs.Count)
            return;
        var lane = core.blockLaneObjs[laneId];
        var cut = TutorialHole.ForLane(lane.WorldPosition, lane.Size, core.getGameBoardScale(), core.getDockPosition(),
            reachDock: CurrentState == TutorialState.Step2);
        setMask(cut);
    }

    private void setMask(TutorialCut cut)
    {
        handStartPosition = cut.HandStart;
        handTargetPosition = cut.HandTarget;
        tutorialMask.Set(cut.Centre, cut.Size, isCircular: false);
        StartHandLoop();
    }

    /// <summary>Both texts of the state fade in, the heading first.</summary>
    private void setTexts()
    {
        headText.KillTweens();
        subTextOne.KillTweens();
        headingBacking.KillTweens();
        headText.Alpha = 0f;
        subTextOne.Alpha = 0f;
        headingBacking.Alpha = 0f;
        headingBacking.Active = false;
        var state = CurrentState;
        if (TutorialProgress.IsRunning(state))
        {
            var i = Math.Min((int)state, headerTexts.Count - 1);
            PlaceAboveBoard(headerTexts[i], subTexts[i]);
            headingBacking.FadeTo(1f, 1f);
        }
        else if (state == TutorialState.Phase1Finished)
        {
            Place(0.6f, -0.4f, headerTexts[^1], subTexts[^1]);
        }
        else if (state == TutorialState.StepLB)
        {
            Place(2.2f, 0.9f, LeaderboardHeading, LeaderboardSubHeading);
        }
        headText.FadeTo(1f, 1f);
        subTextOne.FadeTo(1f, 1f).SetDelay(0.5f);
    }

    /// <summary>The step texts, on their backing in the band above the board.</summary>
    private void PlaceAboveBoard(string head, string sub)
    {
        var band = TutorialHeadings.Over(board?.getGameboardPositon() ?? BoardLayout.LanesCentre, board?.getGameBoardScale() ?? 1f);
        headingBacking.Active = true;
        headingBacking.Size = band.BackingSize;
        headingBacking.Position = band.BackingCentre;
        headText.Size = TutorialHeadings.HeadSize;
        subTextOne.Size = TutorialHeadings.SubSize;
        headText.Position = new Vector2(headText.Position.X, band.HeadY);
        subTextOne.Position = new Vector2(subTextOne.Position.X, band.SubY);
        headText.Text = head;
        subTextOne.Text = sub;
    }

    /// <summary>The texts go to these heights, in world units above the board's centre; only their y changes.</summary>
    private void Place(float headAbove, float subAbove, string head, string sub)
    {
        headText.Size = FreeHeadSize;
        subTextOne.Size = FreeSubSize;
        var y = board?.getGameboardPositon().Y ?? 0f;
        headText.Position = new Vector2(headText.Position.X, y + headAbove * BoardLayout.WorldUnit);
        subTextOne.Position = new Vector2(subTextOne.Position.X, y + subAbove * BoardLayout.WorldUnit);
        headText.Text = head;
        subTextOne.Text = sub;
    }

    // ---- the hand ----------------------------------------------------------------------------------

    private void StartHandLoop()
    {
        _handLoop?.Stop();
        _handLoop = this.StartRoutine(animateHand());
    }

    private IEnumerable<Wait> animateHand()
    {
        yield return Wait.ForSeconds(FirstHandDelay);
        while (true)
        {
            _handOnce();
            yield return Wait.ForSeconds(HandLoopSeconds);
        }
    }

    /// <summary>The hand slides to the target, presses, and the rings spread from the press.</summary>
    private void RunHandAnimation()
    {
        hand.KillTweens();
        ripplesContainer.Park(pointerParkPosition);
        hand.Position = handStartPosition;
        hand.Scale = Vector2.One;
        hand.MoveTo(handTargetPosition, HandMoveSeconds).SetEase(Ease.InSine);
        hand.ScaleTo(0.7f, HandPressSeconds).SetDelay(HandPressDelay).OnComplete(_pressDone);
    }

    private void OnPressDone()
    {
        ripplesContainer.Play(handTargetPosition);
        hand.ScaleTo(1f, HandReleaseSeconds).OnComplete(_parkHand);
    }

    public void stopHandAnimation()
    {
        _handLoop?.Stop();
        _handLoop = null;
        hand.KillTweens();
        hand.Position = pointerParkPosition;
        ripplesContainer.Park(pointerParkPosition);
    }

    // ---- the end of the script -------------------------------------------------------------------------

    /// <summary>"Awesome!": the board is covered for the hand-over, which follows 2.5 s later.</summary>
    private void StartClosing()
    {
        _closingStarted = true;
        stopHandAnimation();
        tutorialMask.Hide();
        startupMerges?.enableBlockScreen();
        crownLB.Alpha = 0f;
        btnSkip.Active = false;
        textsBackground.KillTweens();
        textsBackground.ColourTo(textsBackground.Colour.WithAlpha(0.5f), 0.5f);
        _pendingHandOver.Kill();
        _pendingHandOver = this.DelayedCall(HandOverDelay, _handOver);
        _reports.tutorialCompleted();
    }

    private void HandOver()
    {
        if (_skipped)
            return;
        startupMerges?.onTutorialEnd();
        textsBackground.FadeTo(0f, HandOverFade).OnComplete(_handedOver);
    }

    private void OnHandedOver()
    {
        tutorialCanvas.Active = false;
        onTutorialFinished?.Invoke();
    }

    // ---- the leaderboard step -------------------------------------------------------------------------------

    private void ShowLeaderboardStep()
    {
        var button = lbBtnRect?.Invoke();
        var at = button?.WorldPosition ?? Vector2.Zero;
        lbDuplicate?.Destroy();
        lbDuplicate = tutorialCanvas.Add(StripButton.Leaderboard("LBDuplicate"));
        lbDuplicate.Position = tutorialCanvas.WorldToLocal(at);
        lbDuplicate.Clicked += onLeaderboardStepClick;

        textsBackground.KillTweens();
        textsBackground.Colour = textsBackground.Colour.WithAlpha(0f);
        // On the button's top corner, inside the screen even in the top row.
        crownLB.Position = lbDuplicate.Position + new Vector2(-48f, 40f);
        crownLB.Alpha = 0f;
        crownLB.Active = true;
        tutorialMask.Alpha = LeaderboardMaskAlpha;
        crownLB.FadeTo(1f, 0.6f);
        ripplesContainer.SetAsLastSibling();
        hand.SetAsLastSibling();
        setMask(TutorialHole.ForButton(at, board?.getGameBoardScale() ?? 1f, screenRatio()));
    }

    /// <summary>The copy was tapped: the leaderboard opens and the step is over.</summary>
    public void onLeaderboardStepClick()
    {
        SoundController.instance?.playClickEffects();
        lBPopupManager?.showLB();
        if (lbDuplicate != null)
            lbDuplicate.Position = new Vector2(4000f, 0f);
        stopHandAnimation();
        CurrentState = TutorialState.PhaseLBFinished;
        tutorialMask.HideCutout();
        headText.KillTweens();
        subTextOne.KillTweens();
        headText.Alpha = 0f;
        subTextOne.Alpha = 0f;
        tutorialCanvas.Active = false;
    }

    // ---- skip ---------------------------------------------------------------------------------------------------

    /// <summary>Ends the script at once: no easy start and no completion events, only "Tutorial Skip".</summary>
    public void onBtnSkipClick()
    {
        // Offered until the closing begins, also in the second after the last shot.
        if (_skipped || _closingStarted || CurrentState > TutorialState.Phase1Finished)
            return;
        SoundController.instance?.playClickEffects();
        _skipped = true;
        // A step that was still to show must not run the closing on the live board.
        _pendingSetup.Kill();
        _pendingHandOver.Kill();
        CurrentState = TutorialState.Phase1Finished;
        stopHandAnimation();
        tutorialMask.Hide();
        tutorialCanvas.Active = false;
        onTutorialFinished?.Invoke();
        _reports.tutorialSkipped();
    }
}
