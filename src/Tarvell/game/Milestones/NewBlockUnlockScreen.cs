/*
 * Shows a two-page notice whose pages are both built in the constructor and refilled at each
 * opening. Fill stops leftover tweens, SetUp places pages and block values at their start, and
 * Page1Animation brings page 1 in. The first button slides page 1 out, may ask for an
 * interstitial, and slides page 2 in, after which Page2Animation runs. The second button or the
 * back key calls the caller's callback and closes the screen. The _turning flag lets the page turn
 * happen once per opening.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The window of block values moved up: page 1 shows the value that enters (between its
/// neighbours), page 2 the lowest value that leaves, crossed out. Each page praises with a word
/// drawn at random; between the pages an interstitial may be asked for. The caller removes the
/// left blocks once it closes.
/// </summary>
public sealed class NewBlockUnlockScreen : ScreenBase<NewBlockUnlockScreenData>
{
    public const float TurnSeconds = 0.4f;
    public const float SlideInSeconds = 0.3f;
    /// <summary>
    /// Extra delay, in seconds, before page 2 slides in when an interstitial was asked for.
    /// </summary>
    public const float InterstitialWait = 0.4f;
    public const float PageY = 200f;
    /// <summary>
    /// Height at which page 1 waits off screen after its turn; SetUp brings it back to PageY at the
    /// next opening.
    /// </summary>
    public const float ParkedPageY = 225f;
    public const string AddedLine = "NEW BLOCK ADDED";
    public const string EliminatedLine = "LOWEST BLOCK ELIMINATED";

    public static readonly IReadOnlyList<string> msgs1 =
        ["Great", "Neat", "Well Done", "WoW", "Gifted", "Exciting", "Superb", "Amazing", "Impressive", "Wonderful"];

    public static readonly IReadOnlyList<string> msgs2 =
        ["Excellent", "Splendid", "Satisfying", "Perfect", "Skilled", "Elegant", "Fantastic", "Stunning", "Terrific"];

    private readonly GameServices _services;
    private readonly Random _random;
    /// <summary>
    /// An empty node that carries the delayed call of page 1's animation, so Fill can cancel it
    /// without touching the tweens of visible nodes.
    /// </summary>
    private readonly Node _timeline;
    /// <summary>
    /// Set by page 1's button and cleared only in Fill, so it stays true from the start of the turn
    /// until the next opening.
    /// </summary>
    private bool _turning;

    /// <summary>
    /// Passing a seeded Random makes the praise words repeatable; without one the shared generator
    /// is used.
    /// </summary>
    public NewBlockUnlockScreen(GameServices services, Random? random = null) : base(ScreenType.NewBlockUnlockScreen)
    {
        _services = services;
        _random = random ?? Random.Shared;
        RewardLook.Backdrop(this);
        _timeline = Add(new Node("Timeline"));
        (dialog1, dialogRect1, spinnerImageRect1, congratText1, infoText1, blocksPanel1, okBtn1, nextText1, lockImage1) = Page(1);
        (dialog2, dialogRect2, spinnerImageRect2, congratText2, infoText2, blocksPanel2, okBtn2, nextText2, lockImage2) = Page(2);
        infoText1.Text = AddedLine;
        infoText2.Text = EliminatedLine;
        // Two thin strokes, so the value under them still reads.
        crossImage = blocksPanel2.Add(new Image("CrossImage") { Size = new Vector2(200f, 200f), Position = blocks2[0].Position, Colour = Colour.Clear });
        foreach (var angle in new[] { 45f, -45f })
            crossImage.Add(new Image("Stroke") { Size = new Vector2(250f, 16f), Rotation = angle, Shape = ImageShape.RoundedRect, CornerRadius = 8f, Colour = Colour.FromBytes(255, 70, 70, 230) });
        okBtn1.Clicked += OnBtnOk1Click;
        okBtn2.Clicked += OnBtnBack;
    }

    /// <summary>
    /// Builds one page, with the page number as suffix of its node names. Both pages share one
    /// layout and differ in the marked block and the button's caption.
    /// </summary>
    private (Node page, Image body, RaySpinner spinner, Label congrat, Label info, BlockRow row, ExButton ok, Label next, Node padlock) Page(int n)
    {
        var page = Add(new Node("Dialog" + n) { Position = new Vector2(0f, PageY), Size = new Vector2(920f, 1040f) });
        var body = RewardLook.Body(page, "DialogRect" + n, 920f, 1040f, 0f);
        var congrat = RewardLook.Heading(body, "CongratText" + n, 400f, 76f);
        var info = RewardLook.Line(body, "InfoText" + n, 300f, 44f);
        var spinner = body.Add(new RaySpinner("SpinnerImageRect" + n, 520f) { Position = new Vector2(0f, 30f) });
        // Clipping to this 860 by 440 window hides the blocks of the row while they are outside
        // it.
        var window = body.Add(new Node("BlocksWindow" + n) { Size = new Vector2(860f, 440f), Position = new Vector2(0f, 30f), ClipsChildren = true });
        var row = window.Add(new BlockRow("BlocksPanel" + n));
        // Page 1 marks the block above the new one; page 2 the value that is now the lowest.
        var marked = n == 1 ? BlockRow.Spacing : 0f;
        // The label and the padlock are children of the row, so they travel with the blocks when
        // the row slides.
        var next = row.Add(new Label("NextText" + n, "NEXT") { Size = new Vector2(220f, 60f), Position = new Vector2(marked, -130f), FontSize = 40f, Bold = true, Colour = RewardLook.Gold });
        var padlock = RewardLook.Lock(row, "LockImage" + n, new Vector2(marked, 0f) + RewardLook.LockCorner);
        var ok = RewardLook.Button(body, "OkBtn" + n, n == 1 ? "NEXT" : "OK", new Vector2(0f, -380f), RewardLook.Green, 420f);
        return (page, body, spinner, congrat, info, row, ok, next, padlock);
    }

    public Node dialog1 { get; }
    public Node dialog2 { get; }
    public Image dialogRect1 { get; }
    public Image dialogRect2 { get; }
    public RaySpinner spinnerImageRect1 { get; }
    public RaySpinner spinnerImageRect2 { get; }
    public Label congratText1 { get; }
    public Label congratText2 { get; }
    public Label infoText1 { get; }
    public Label infoText2 { get; }
    public BlockRow blocksPanel1 { get; }
    public BlockRow blocksPanel2 { get; }
    public IReadOnlyList<BlockDummy> blocks1 => blocksPanel1.blocks;
    public IReadOnlyList<BlockDummy> blocks2 => blocksPanel2.blocks;
    /// <summary>
    /// Taken from page 1's row, but Page2Animation uses these stops for its own row too.
    /// </summary>
    public IReadOnlyList<float> blockPanelXPosList => blocksPanel1.blockPanelXPosList;
    public ExButton okBtn1 { get; }
    public ExButton okBtn2 { get; }
    public Label nextText1 { get; }
    public Label nextText2 { get; }
    public Node lockImage1 { get; }
    public Node lockImage2 { get; }
    public Image crossImage { get; }

    public bool doShowInterstitial { get; private set; }
    public Vector2 dialogOrgSize { get; private set; } = Vector2.One;

    /// <summary>Page 2 is on screen or sliding in.</summary>
    public bool IsOnSecondPage => _turning;

    private static float ScreenWidth => ScreenCanvas.Size.X;

    protected override Action? CloseCallbackOf(NewBlockUnlockScreenData record) => record.onPop;

    /// <summary>
    /// Order matters here: tweens are stopped and scales reset first, then the pages are fitted to
    /// the screen, then SetUp places everything, and only then does the animation start from those
    /// places.
    /// </summary>
    protected override void Fill(NewBlockUnlockScreenData record)
    {
        doShowInterstitial = record.doShowInterstial;
        _turning = false;
        // A delayed slide still pending from an earlier opening would otherwise move the row that
        // SetUp is about to reset.
        _timeline.KillTweens();
        congratText1.Text = msgs1[_random.Next(msgs1.Count)];
        congratText2.Text = msgs2[_random.Next(msgs2.Count)];
        foreach (var page in new[] { dialog1, dialog2 })
        {
            // Stops a page turn left running, which would carry the page away from its new start,
            // and resets the scale so that an earlier fit does not carry over.
            page.KillTweens();
            page.Scale = Vector2.One;
        }
        setDialogSize();
        SetUp(record.addedBockExp, record.eliminatedBlockExp);
        Page1Animation();
        SoundController.instance?.playGameOpenSfx();
    }

    /// <summary>Tall screens shrink both pages alike.</summary>
    public void setDialogSize()
    {
        DialogFit.setDialogSize(dialog1);
        DialogFit.setDialogSize(dialog2);
    }

    /// <summary>
    /// With added 10 and eliminated 3, page 1's row starts at 9 and continues through
    /// BlockRow.Following, while page 2 shows 3 and 4.
    /// </summary>
    private void SetUp(int added, int eliminated)
    {
        dialog1.Position = new Vector2(0f, PageY);
        // Two screen widths to the right keeps page 2 out of view until the turn.
        dialog2.Position = new Vector2(2f * ScreenWidth, PageY);
        dialogRect1.KillTweens();
        dialogRect1.Scale = Vector2.One;
        // Read while the scale is one and before the next line shrinks the body to 0.6;
        // Page1Animation grows back to this size. Page 2's body gets it at once, since that page
        // slides in instead of growing.
        dialogOrgSize = dialogRect1.Scale;
        dialogRect1.Scale = new Vector2(0.6f);
        dialogRect2.Scale = dialogOrgSize;
        spinnerImageRect1.Active = true;
        spinnerImageRect2.Active = true;
        PopIn.Hide(congratText1, infoText1, congratText2, infoText2, spinnerImageRect1, spinnerImageRect2, okBtn1, okBtn2, crossImage, nextText1, nextText2, lockImage1);
        foreach (var row in new[] { blocksPanel1, blocksPanel2 })
        {
            row.KillTweens();
            row.Position = new Vector2(500f, 0f);
            foreach (var block in row.blocks)
            {
                block.KillTweens();
                // Undoes the hiding done below at an earlier opening, so this loop must run before
                // those lines.
                block.Active = true;
            }
        }
        // For this value page 1 loses its last block and page 2 its second, which leaves only the
        // crossed-out block on page 2.
        if (eliminated == 595)
        {
            blocks1[2].Active = false;
            blocks2[1].Active = false;
        }
        // Page 2 compares just two values, the one that leaves and the one above it, so its third
        // block stays hidden.
        blocks2[2].Active = false;

        blocks2[0].Set(eliminated);
        blocks2[1].Set(eliminated + 1);
        // The first block is the neighbour below the new value, which puts the new value itself in
        // the middle.
        var exp = added - 1;
        foreach (var block in blocks1)
        {
            block.Set(exp);
            exp = BlockRow.Following(exp);
        }

        blocksPanel1.ToStart();
        blocksPanel2.ToStart();
        Position = new Vector2(0f, Position.Y);
    }

    /// <summary>
    /// The steps are chained: the row moves in, settles, then slides on to the new block, and only
    /// after that do the button, padlock and label pop in.
    /// </summary>
    private void Page1Animation()
    {
        float shortStep = Frames.Of(4), delay = Frames.Of(10), step = Frames.Of(14), frame = Frames.Of(1);
        blocks1[2].Scale = Vector2.One;
        dialogRect1.ScaleTo(dialogOrgSize, 0.3f).SetEasePeriod(Ease.OutBack, delay);
        spinnerImageRect1.ScaleTo(1f, step).SetDelay(delay);
        spinnerImageRect1.KeepTurning();
        PopIn.scaleAnim(congratText1, shortStep);
        blocksPanel1.MoveXTo(0.7f * blockPanelXPosList[1], step).OnComplete(() =>
        {
            blocksPanel1.MoveXTo(blockPanelXPosList[1], shortStep);
            // Waits exactly as long as the settling move above, so the slide to the new block
            // begins when that move ends.
            _timeline.DelayedCall(shortStep, () =>
            {
                blocksPanel1.SlideToNewBlock(step).OnComplete(() =>
                {
                    PopIn.scaleAnim(okBtn1, frame);
                    PopIn.scaleAnim(lockImage1, frame);
                    PopIn.scaleAnim(nextText1, frame);
                });
            });
            PopIn.scaleAnim(infoText1, shortStep);
        });
    }

    /// <summary>Page 1's button turns to page 2, once.</summary>
    public void OnBtnOk1Click()
    {
        // A second press during the turn would restart the slide and could ask for a second
        // interstitial.
        if (_turning)
            return;
        _turning = true;
        SoundController.instance?.playClickEffects();
        dialog1.MoveXTo(-2f * ScreenWidth, TurnSeconds).OnComplete(() =>
        {
            // Page 1 has left on the left side and is parked on the right, outside the view.
            dialog1.Position = new Vector2(2f * ScreenWidth, ParkedPageY);
            var wait = 0f;
            // Asked for only once page 1 is gone. Page 2 then waits a fixed 0.4 s; nothing here
            // listens for the end of the interstitial.
            if (doShowInterstitial)
            {
                _services.ads.showInterstitial(AdPlacements.NewBlockOpen);
                wait = InterstitialWait;
            }
            dialog2.MoveXTo(0f, SlideInSeconds).SetDelay(wait).OnComplete(Page2Animation);
        });
    }

    /// <summary>
    /// Runs when page 2 has finished sliding in. The row starts after 10 frames and arrives at
    /// frame 25, and its arrival brings in the line, padlock, cross and button.
    /// </summary>
    private void Page2Animation()
    {
        float shortStep = Frames.Of(5), delay = Frames.Of(10), step = Frames.Of(15);
        SoundController.instance?.playBlockEliminationSfx();
        spinnerImageRect2.ScaleTo(1f, step).SetDelay(2f * delay);
        spinnerImageRect2.KeepTurning();
        PopIn.scaleAnim(congratText2, shortStep);
        blocksPanel2.MoveXTo(0.7f * blockPanelXPosList[1], step).SetDelay(delay).OnComplete(() =>
        {
            blocksPanel2.MoveXTo(blockPanelXPosList[1], shortStep);
            PopIn.scaleAnim(infoText2, delay);
            PopIn.scaleAnim(lockImage2, step);
            PopIn.scaleAnim(crossImage, step);
            PopIn.scaleAnim(okBtn2, 2f * step);
        });
    }

    /// <summary>Page 2's button and the back key (also on page 1): the caller hears it, then the notice leaves.</summary>
    public override void OnBtnBack()
    {
        // Before the turn has begun, the back key leaves from page 1, so neither page 2 nor the
        // interstitial request is reached.
        SoundController.instance?.playClickEffects();
        pop();
    }

    public void pop()
    {
        // The callback runs before Close, so the caller acts while the notice is still open; a
        // record without a callback just closes.
        OnPop?.Invoke();
        Close();
    }
}
