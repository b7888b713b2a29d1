/*
 * Runs one double-up offer at a time on the board, as a chain of timed steps played on a copy of
 * the chosen block. checkForDoubleUpOffer asks the pacing rules and hands a matching block to
 * showDoubleUpOffer; then icon fade, highlight pulse, icon punch, FlipUp and FlipDown each start
 * the next, until startTimer lets OnUpdate count down to stopBlockAnim. isAnimStoped is the shared
 * gate: it is false only while an offer runs, and the later steps test it before going on. The
 * target cell outlives the offer, because the dialog reports a doubling after it has stopped the
 * animation.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Screens.Themes;

namespace Tarvell.Game;

/// <summary>
/// The on-board double-up offer: now and then a block some steps below the game's highest is
/// covered by a copy that flips to show its doubled value with a video mark, then a ring around it
/// runs down as a countdown. A tap opens <see cref="BlockDoubleUpSreen"/>. The offer ends when the
/// countdown runs out, the block merges, moves or leaves, the display stops it, or the dialog's
/// video or diamonds are used.
/// </summary>
public sealed class BlockDoubleUpController : Node, IBlockDoubleUpOffer, IBoardBlockWatch
{
    /// <summary>
    /// One flip takes 25 frames of 0.033334 s, about 0.83 s. The colour, position and scale tables
    /// have one entry per frame, so they follow this count.
    /// </summary>
    public const int FlipFrames = 25;
    public const float FlipFrameSeconds = 0.033334f;
    public const float FlipWait = 2f;
    /// <summary>
    /// Height scale lost per flip frame: 25 frames take the value text and the icon from 1 down to
    /// 0.53125.
    /// </summary>
    public const float topObjScale = 0.01875f;
    public const float IconFadeSeconds = 0.6f;
    public const float HighlightSeconds = 0.5f;
    public const float HighlightRestDelay = 3f;
    public const int FramesPerSecond = 60;
    /// <summary>
    /// An idle controller is not deactivated, only moved here, away from the board.
    /// </summary>
    public static readonly Vector2 parkingPos = new(0f, -3000f);

    /// <summary>
    /// Indexed by flip frame, as absolute values: the doubled value needs no running sum, unlike
    /// the texts that ShowFlipFrame moves by increments.
    /// </summary>
    public static readonly float[] nextBlockTextYPosValue = BuildPositions();
    public static readonly float[] nextBlockTextScaleValue = BuildScales();

    private readonly GameCore _board;
    private readonly IPlayPacingRules _rules;
    /// <summary>
    /// Refilled by showDoubleUpOffer for each offer; entry i is the block's colour at flip frame i.
    /// </summary>
    private readonly Colour[] _flipColours = new Colour[FlipFrames];
    private readonly Action _afterIconFade;
    private readonly Action _afterHighlight;
    private readonly Action _afterIconAnimation;
    private readonly Action _highlightAgain;
    private readonly Action _restartHighlight;
    private readonly Action<bool> _onDialogPop;
    private readonly Action _startFlipDown;
    private readonly Action _iconAgain;
    private Routine? _flipUp;
    private Routine? _flipDown;
    /// <summary>
    /// One slot serves both waits, the one before FlipDown and the one before another round, since
    /// the steps follow each other and only one wait is due at a time.
    /// </summary>
    private Tween _pending;
    /// <summary>
    /// Decides when the countdown ends; fill amount and timeCounter only follow along.
    /// </summary>
    private int _framesLeft;
    private int _countdownFrames;
    /// <summary>
    /// True only during the countdown. PlayHighlight also gives the single pulse at the start of an
    /// offer, which must not repeat.
    /// </summary>
    private bool _highlightRepeats;

    public BlockDoubleUpController(GameCore board, IPlayPacingRules rules) : base("BlockDoubleUpController")
    {
        _board = board;
        _rules = rules;
        Size = new Vector2(BoardLayout.BlockSize, BoardLayout.BlockSize);
        Position = parkingPos;
        instance = this;

        // Stays inactive through the flips; startTimer switches it on as the countdown ring.
        outlineImage = Add(new Image("Outline")
        {
            Size = new Vector2(212f, 212f), Shape = ImageShape.Ring, RingThickness = 0.1f, Colour = Colour.FromBytes(255, 214, 64),
            FillMethod = FillMethod.Radial, FillAmount = 1f, Active = false,
        });
        highlight = Add(new Image("Highlight")
        {
            Size = new Vector2(BoardLayout.BlockSize + 18f, BoardLayout.BlockSize + 18f), Shape = ImageShape.RoundedRect, CornerRadius = 30f,
            OutlineWidth = 10f, Colour = Colour.FromBytes(255, 240, 150), Alpha = 0f,
        });
        // The button itself is transparent and only takes the taps; its children draw the block,
        // and PressedTint 1 goes with a face that has no colour of its own.
        btnBlock = Add(new Button("DoubleUpBlock") { Size = Size, Colour = Colour.Clear, PressedTint = 1f });
        btnBlock.Clicked += onBtnVideoAdClick;
        blockImage = btnBlock.Add(new Image("BlockImage") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 24f });
        currentBlockText = btnBlock.Add(new Label("CurrentBlockText") { Size = new Vector2(160f, 80f), FontSize = 62f, Bold = true });
        nextBlockText = btnBlock.Add(new Label("NextBlockText") { Size = new Vector2(160f, 80f), FontSize = 62f, Bold = true });
        videoIcon = btnBlock.Add(new Image("VideoIcon") { Size = new Vector2(62f, 44f), Shape = ImageShape.RoundedRect, CornerRadius = 12f, Colour = Colour.FromBytes(240, 70, 80) });
        videoIcon.Add(GameIcons.Make("Play", GameIcon.Video, 34f, Colour.White));

        currentBlockText.Position = new Vector2(0f, orgPosY_mainText);
        nextBlockText.Position = new Vector2(0f, orgPosY_nextBlockText);
        videoIcon.Position = new Vector2(0f, orgPosY_videoIcon);
        // Step per flip frame: (10 + 35) / 24 = 1.875, so the 25 frames of FlipUp lift the value
        // from 10 to 56.875, and FlipDown takes the same steps back.
        posY_mainText = (orgPosY_mainText + 35f) / 24f;
        posY_videoIcon = (-4f - orgPosY_videoIcon) / 24f;
        posY_nextBlockText = (-45f - orgPosY_nextBlockText) / 24f;

        // The step delegates are built once and reused by each offer. _afterHighlight is still
        // null here, but the lambda reads the field only when it runs, after the constructor has
        // set it.
        _afterIconFade = () => PlayHighlight(_afterHighlight!);
        _afterHighlight = () => { if (!isAnimStoped) startIconAnimation(); };
        _afterIconAnimation = OnIconAnimationDone;
        // With _restartHighlight this forms the pulse loop: 0.5 s of pulse, 3 s of rest, and so
        // on. Both halves test the flags again, because the offer may end during either.
        _highlightAgain = () => { if (!isAnimStoped && _highlightRepeats) highlight.DelayedCall(HighlightRestDelay, _restartHighlight!); };
        _restartHighlight = () => { if (!isAnimStoped && _highlightRepeats) PlayHighlight(_highlightAgain); };
        _onDialogPop = BlockDoubleUpSreenPop;
        _startFlipDown = () => { if (!isAnimStoped) _flipDown = this.StartRoutine(FlipDown()); };
        _iconAgain = startIconAnimation;
        ResetLook();
    }

    public static BlockDoubleUpController? instance { get; private set; }

    // ---- state ----------------------------------------------------------------------------------

    /// <summary>Offers may be made (play has begun after the tutorial).</summary>
    public bool initDone { get; private set; }

    /// <summary>No offer runs.</summary>
    public bool isAnimStoped { get; private set; } = true;

    /// <summary>The countdown runs.</summary>
    public bool doUpdateOutline { get; private set; }

    /// <summary>
    /// The target fields are written only by showDoubleUpOffer and are not cleared when an offer
    /// stops; BlockDoubleUpSreenPop relies on that. A targetRow of -1 means that no offer has been
    /// shown yet.
    /// </summary>
    public BlockView? targetBlock { get; private set; }
    public int targetRow { get; private set; } = -1;
    public int targetCol { get; private set; } = -1;
    public int targetExp { get; private set; }
    /// <summary>
    /// The last answer of the rules, stored even when it led to no offer, so a value here does not
    /// mean that one runs.
    /// </summary>
    public DoubleUpOffer? duOffer { get; private set; }

    public int animCount { get; private set; }
    /// <summary>
    /// Seconds the doubled value stays in view between FlipUp and FlipDown.
    /// </summary>
    public float downAnimDelay { get; set; } = 3f;
    public float repeatDelay { get; set; } = 3f;
    /// <summary>
    /// Flip rounds before the countdown. The count is tested after a round, so a limit below 1
    /// still plays one.
    /// </summary>
    public int repeatLimit { get; set; } = 1;

    /// <summary>What the outline loses each frame of the countdown.</summary>
    public float fillValue { get; private set; }

    /// <summary>Seconds of the countdown so far (shown by nothing; the frames decide).</summary>
    public double timeCounter { get; private set; }

    /// <summary>Frames of the countdown played so far in this offer.</summary>
    public int CountdownFramesPlayed => _countdownFrames;

    // ---- look ------------------------------------------------------------------------------------

    public Button btnBlock { get; }
    public Image blockImage { get; }
    public Label currentBlockText { get; }
    public Label nextBlockText { get; }
    public Image videoIcon { get; }
    public Image outlineImage { get; }
    public Image highlight { get; }

    public float orgPosY_mainText { get; } = 10f;
    public float orgPosY_nextBlockText { get; } = -76.5f;
    public float orgPosY_videoIcon { get; } = -50f;
    public float posY_mainText { get; }
    public float posY_videoIcon { get; }
    public float posY_nextBlockText { get; }
    public float nextBlockTextScale { get; } = 0.0375f;

    // ---- the display's calls ----------------------------------------------------------------------

    public void onGameStarted() => initDone = true;

    /// <summary>The 15-second check: an offer when the core makes one and a block of its value stands on the board.</summary>
    public void checkForDoubleUpOffer()
    {
        // Asks for nothing before play has begun or while an offer runs, so the rules are not
        // consulted for an offer that could not be shown.
        if (!initDone || !isAnimStoped)
            return;
        var offer = _rules.getDoubleUpOffer();
        duOffer = offer;
        if (!offer.isActive || offer.exp <= 0)
            return;
        // Without a block of that value on the board the offer is dropped, and the rules are not
        // told that it was shown.
        if (_board.getTargetBlockFromBoard(offer.exp) is not { } block)
            return;
        // One exp more is the doubled value.
        showDoubleUpOffer(block, offer.exp + 1);
        _rules.onBlockDoubleUpOfferShown(offer);
    }

    /// <summary>Shows <paramref name="offer"/> on <paramref name="block"/> whatever the core would say (tests, pictures).</summary>
    internal void ShowOffer(DoubleUpOffer offer, BlockView block)
    {
        duOffer = offer;
        showDoubleUpOffer(block, offer.exp + 1);
    }

    public void showDoubleUpOffer(BlockView block, int nextExp)
    {
        // CellOf also fills the cell that later merge and move reports are compared with, so a
        // block outside the matrix cannot be offered.
        if (!isAnimStoped || !CellOf(block, out var row, out var col))
            return;
        videoIcon.KillTweens();
        videoIcon.Alpha = 0f;
        outlineImage.FillAmount = 1f;
        outlineImage.Active = false;
        // Opened before any step is started, since the steps give up while this is true.
        isAnimStoped = false;
        animCount = 0;
        targetBlock = block;
        targetRow = row;
        targetCol = col;
        targetExp = block.Exp;

        Position = block.Position;
        SetAsLastSibling();
        // Themes are looked up only for exps from 1 to InfinityExp, so at the top of the range the
        // block and its doubled value get the same look.
        var look = ThemeManager.GetBlockTheme(Math.Clamp(block.Exp, 1, BoardRules.InfinityExp));
        var next = ThemeManager.GetBlockTheme(Math.Clamp(nextExp, 1, BoardRules.InfinityExp));
        var from = look.bgColor.ToColour();
        var to = next.bgColor.ToColour();
        // Dividing by FlipFrames - 1 makes the ends exact: frame 0 is the block's own colour and
        // frame 24 the doubled one's.
        for (var i = 0; i < FlipFrames; i++)
            _flipColours[i] = Colour.Lerp(from, to, i / (float)(FlipFrames - 1));
        blockImage.Colour = _flipColours[0];
        currentBlockText.Text = BlockPicture.ValueText(block.Exp);
        currentBlockText.Colour = look.textColor.ToColour();
        nextBlockText.Text = BlockPicture.ValueText(Math.Min(nextExp, BoardRules.InfinityExp));
        nextBlockText.Colour = next.textColor.ToColour();
        // The real block turns transparent under the copy; stopBlockAnim makes it visible again.
        HideTarget();
        ResetLook();

        // Ends waits and flips left from before, so that only the chain begun by the fade below
        // can drive the copy.
        StopRoutines();
        videoIcon.FadeTo(1f, IconFadeSeconds).OnComplete(_afterIconFade);
    }

    /// <summary>Ends a running offer at once; the block looks as before.</summary>
    public void stopBlockAnim()
    {
        if (isAnimStoped)
            return;
        // Set before anything is torn down: the icon step, the start of FlipDown and the highlight
        // loop test it, so a callback that still arrives does nothing.
        isAnimStoped = true;
        doUpdateOutline = false;
        _highlightRepeats = false;
        highlight.KillTweens();
        highlight.Alpha = 0f;
        videoIcon.KillTweens();
        StopRoutines();
        // A merge may already have destroyed the block, in which case there is nothing to restore.
        if (targetBlock is { } block && !block.IsDestroyed)
        {
            block.Alpha = 1f;
            block.Refresh();
        }
        outlineImage.Active = false;
        Position = parkingPos;
    }

    public void hideDoubleUpOffer() => stopBlockAnim();

    /// <summary>Draws the offer above the blocks again.</summary>
    public void onBlockPlaced() => SetAsLastSibling();

    public void onBlockHighLightedAnimFinish() => startIconAnimation();

    // ---- the board's reports ---------------------------------------------------------------------------

    public void onBocksMerge(int anchorRow, int anchorCol, ReadOnlySpan<(int Row, int Col, int Exp)> absorbed)
    {
        if (isAnimStoped)
            return;
        // The merge touches the offer if its anchor or any absorbed cell is the target. Cells are
        // compared, not values, so merges elsewhere leave the offer running.
        if (IsTarget(anchorRow, anchorCol))
        {
            stopBlockAnim();
            return;
        }
        foreach (var (row, col, _) in absorbed)
            if (IsTarget(row, col))
            {
                stopBlockAnim();
                return;
            }
    }

    public void onBocksMove(int row, int col)
    {
        if (!isAnimStoped && IsTarget(row, col))
            stopBlockAnim();
    }

    /// <summary>
    /// Compares with the cell stored when the offer was shown.
    /// </summary>
    private bool IsTarget(int row, int col) => row == targetRow && col == targetCol;

    // ---- the player's answer --------------------------------------------------------------------------------

    /// <summary>A tap on the copy: the dialog; the offer runs on behind it.</summary>
    public void onBtnVideoAdClick()
    {
        if (isAnimStoped)
            return;
        SoundController.instance?.playClickEffects();
        // Sends the exp before doubling; the dialog adds the step itself. The result comes back
        // through BlockDoubleUpSreenPop.
        ScreensManager.instance?.pushScreen(ScreenType.BlockDoubleUpSreen, new BlockDoubleUpSreenData
        {
            currentBlockExp = targetExp, doubleUpCost = duOffer?.cost ?? 0, onPop = _onDialogPop,
        });
    }

    /// <summary>The dialog's result: a doubling doubles the block that was under offer.</summary>
    public void BlockDoubleUpSreenPop(bool isDouble)
    {
        // Does not test isAnimStoped: the dialog stops the offer before it reports a doubling, so
        // the stored cell and exp are used although no offer runs any more.
        if (!isDouble || targetRow < 0)
            return;
        _rules.onBlockDoubleUp(targetExp + 1);
        _board.onBlockDoubleUpOnBoard(targetRow, targetCol);
    }

    // ---- the offer's animations -------------------------------------------------------------------------------

    private void PlayHighlight(Action onDone)
    {
        // Ends a pulse still in progress, then starts from full strength. Scale and fade last
        // equally long, and only the fade reports the end.
        highlight.KillTweens();
        highlight.Alpha = 1f;
        highlight.Scale = Vector2.One;
        highlight.ScaleTo(1.12f, HighlightSeconds).SetEase(Ease.OutQuad);
        highlight.FadeTo(0f, HighlightSeconds).OnComplete(onDone);
    }

    private void startIconAnimation()
    {
        if (isAnimStoped)
            return;
        // Both punches end together, 2.4 + 1.4 and 2 + 1.8 both being 3.8 s, so one completion
        // callback is enough.
        videoIcon.MoveBy(new Vector2(0f, 10f), 1.4f).SetDelay(2.4f).SetEase(Ease.Punch);
        videoIcon.ScaleTo(new Vector2(1f, 0.4f), 1.8f).SetDelay(2f).SetEase(Ease.Punch).OnComplete(_afterIconAnimation);
    }

    private void OnIconAnimationDone()
    {
        if (isAnimStoped)
            return;
        HideTarget();
        // The flip changes the icon's scale by increments, so it has to start from exactly 1 and
        // without a tween still writing to it.
        videoIcon.KillTweens();
        videoIcon.Scale = Vector2.One;
        _flipUp = this.StartRoutine(FlipUp());
    }

    private IEnumerable<Wait> FlipUp()
    {
        yield return Wait.ForSeconds(FlipWait);
        for (var i = 0; i < FlipFrames; i++)
        {
            ShowFlipFrame(i, +1);
            yield return Wait.ForSeconds(FlipFrameSeconds);
        }
        // Cleared because the routine is finishing by itself; StopRoutines then has only the
        // pending wait to kill.
        _flipUp = null;
        _pending = this.DelayedCall(downAnimDelay, _startFlipDown);
    }

    private IEnumerable<Wait> FlipDown()
    {
        // Plays the frames backwards with direction -1, which undoes each increment of FlipUp.
        for (var i = FlipFrames - 1; i >= 0; i--)
        {
            ShowFlipFrame(i, -1);
            yield return Wait.ForSeconds(FlipFrameSeconds);
        }
        _flipDown = null;
        // Puts exact rest values back, so rounding in the increments does not build up over
        // several rounds.
        ResetLook();
        animCount++;
        // With the default limit of 1, the first round makes animCount 1 and the countdown starts;
        // a limit of 2 would wait repeatDelay and play the icon step and flips once more.
        if (animCount < repeatLimit)
            _pending = this.DelayedCall(repeatDelay, _iconAgain);
        else
            startTimer();
    }

    /// <summary>One frame of the flip: the value slides up and shrinks, the doubled value rises in below it.</summary>
    private void ShowFlipFrame(int i, int direction)
    {
        blockImage.Colour = _flipColours[i];
        // Position and scale of these two are relative to the frame before, so frames must be
        // played in order and start from the look ResetLook sets.
        currentBlockText.Position += new Vector2(0f, direction * posY_mainText);
        videoIcon.Position += new Vector2(0f, direction * posY_videoIcon);
        currentBlockText.Scale = new Vector2(1f, currentBlockText.Scale.Y - direction * topObjScale);
        videoIcon.Scale = new Vector2(1f, videoIcon.Scale.Y - direction * topObjScale);
        nextBlockText.Position = new Vector2(nextBlockText.Position.X, nextBlockTextYPosValue[i]);
        nextBlockText.Scale = new Vector2(1f, nextBlockTextScaleValue[i]);
    }

    /// <summary>The countdown: the ring loses 1 / (seconds × 60) a frame, the highlight pulsing every few seconds.</summary>
    public void startTimer()
    {
        _highlightRepeats = true;
        PlayHighlight(_highlightAgain);
        var seconds = duOffer?.timerSec ?? 0;
        // A timer of 10 s gives 600 frames and a fillValue of 1/600. Zero, a negative value or no
        // offer gives 0 frames, and the next update ends the offer.
        _framesLeft = Math.Max(0, seconds) * FramesPerSecond;
        _countdownFrames = 0;
        fillValue = seconds > 0 ? 1f / (seconds * FramesPerSecond) : 1f;
        outlineImage.FillAmount = 1f;
        outlineImage.Active = true;
        timeCounter = 0;
        doUpdateOutline = true;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!doUpdateOutline)
            return;
        timeCounter += deltaTime;
        // Updates are counted, not seconds: at 30 updates a second, a 10 s timer lasts 20 s.
        _countdownFrames++;
        _framesLeft--;
        // Set to 0 outright on the last frame, since repeated subtraction may leave a small
        // remainder.
        outlineImage.FillAmount = _framesLeft <= 0 ? 0f : outlineImage.FillAmount - fillValue;
        if (_framesLeft <= 0)
            stopBlockAnim();
    }

    // ---- helpers ------------------------------------------------------------------------------------------------------

    private void HideTarget()
    {
        if (targetBlock is { } block)
            block.Alpha = 0f;
    }

    /// <summary>The texts and the icon at their places, the doubled value folded away.</summary>
    private void ResetLook()
    {
        // Only the heights are restored; the horizontal positions stay as they are.
        currentBlockText.Position = new Vector2(currentBlockText.Position.X, orgPosY_mainText);
        nextBlockText.Position = new Vector2(nextBlockText.Position.X, orgPosY_nextBlockText);
        videoIcon.Position = new Vector2(videoIcon.Position.X, orgPosY_videoIcon);
        currentBlockText.Scale = Vector2.One;
        videoIcon.Scale = Vector2.One;
        nextBlockText.Scale = new Vector2(1f, 0f);
    }

    private void StopRoutines()
    {
        // The first offer gets here before any wait was started, so Kill has to accept a default
        // Tween.
        _pending.Kill();
        _flipUp?.Stop();
        _flipDown?.Stop();
        _flipUp = null;
        _flipDown = null;
    }

    private bool CellOf(BlockView block, out int row, out int col)
    {
        for (row = 0; row < BoardRules.Rows; row++)
            for (col = 0; col < BoardRules.Cols; col++)
                if (_board.blockMatrix[row, col] == block)
                    return true;
        // The loops leave both indexes past the end of the matrix, so a miss is reported as -1,
        // -1.
        row = col = -1;
        return false;
    }

    protected override void OnDestroyed()
    {
        // A newer controller may have taken the static slot already; its reference must stay.
        if (instance == this)
            instance = null;
        base.OnDestroyed();
    }

    private static float[] BuildPositions()
    {
        var values = new float[FlipFrames];
        // Frames 0 to 3 rest at -76.5, then the value climbs 1.5 a frame, from -74.925 at frame 4
        // to -44.925 at frame 24.
        for (var i = 0; i < FlipFrames; i++)
            values[i] = i < 4 ? -76.5f : MathF.Round(-74.925f + 1.5f * (i - 4), 3);
        return values;
    }

    private static float[] BuildScales()
    {
        var values = new float[FlipFrames];
        // Folded flat for frames 0 to 2, then 0.05 at frame 3 and 0.033 more each frame, up to
        // 0.743 at frame 24.
        for (var i = 0; i < FlipFrames; i++)
            values[i] = i < 3 ? 0f : MathF.Round(0.05f + 0.033f * (i - 3), 3);
        return values;
    }
}
