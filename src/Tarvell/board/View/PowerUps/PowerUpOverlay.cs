using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// What the five power-up overlays share: parked and transparent while closed; when opened the
/// screen dims, the board's blocks are lifted onto a replica of the board inside the overlay (so
/// they stay bright and take taps), and a sun turns behind the power-up's icon. Once a target is
/// taken a panel swallows every tap, back button included. Each opening closes exactly once, and the
/// close hands the blocks back to the board before the board hears of it.
/// </summary>
public abstract class PowerUpOverlay : Node
{
    public static readonly Vector2 Parked = new(5000f, 0f);
    public static readonly Vector2 PanelParking = new(3000f, 0f);
    public const float SunTurnSeconds = 10f;
    public const float HeaderY = 800f;
    public static readonly Vector2 IconSpot = new(-380f, HeaderY);
    // The title and hint stand between the picture at IconSpot and the back button.
    private const float TextX = 85f;
    private const float TextWidth = 540f;
    private static readonly Colour DimColour = new(0.02f, 0.03f, 0.08f, 0.82f);
    private static readonly Colour HeaderColour = Colour.FromBytes(36, 44, 78);
    private static readonly Colour SunColour = Colour.FromBytes(255, 214, 92, 150);

    protected readonly GameCore core;
    private readonly List<Image> _childImages = new();
    private readonly List<Label> _childTexts = new();
    private Tween _sunTurn;
    private Action<bool>? _closeUsed;

    protected PowerUpOverlay(string name, GameCore core, string title, string hint) : base(name)
    {
        this.core = core;
        Size = ScreenCanvas.Size;
        bgImage = Add(new Image("BgImage") { Size = Size, Colour = DimColour, RaycastTarget = true });
        var header = Add(new Image("Header")
        {
            Size = new Vector2(1040f, 200f), Position = new Vector2(0f, HeaderY), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = HeaderColour,
        });
        _childImages.Add(header);
        // The sun turns as a whole while its rays fade with the overlay.
        sun = Add(new Node("Sun") { Position = IconSpot });
        _childImages.Add(sun.Add(new Image("SunRays") { Size = new Vector2(230f), Shape = ImageShape.Star, Colour = SunColour }));
        gameBoardReplica = Add(new Node("GameBoardReplica"));
        var frame = gameBoardReplica.Add(new Image("ReplicaFrame")
        {
            Size = new Vector2(BoardLayout.Pitch * BoardRules.Cols + 24f, BoardLayout.LaneHeight + 24f), Shape = ImageShape.RoundedRect,
            CornerRadius = 30f, OutlineWidth = 6f, Colour = Colour.FromBytes(255, 214, 92),
        });
        _childImages.Add(frame);
        titleText = Text("Title", title, new Vector2(TextX, HeaderY + 34f), 60f, Colour.FromBytes(255, 214, 92));
        hintText = Text("Hint", hint, new Vector2(TextX, HeaderY - 40f), 40f, Colour.White);
    }

    /// <summary>Adds the back button and the tap-swallowing panel on top of what the overlay drew.</summary>
    protected void Finish()
    {
        btnBack = Add(new Button("BtnBack")
        {
            Size = new Vector2(130f), Position = new Vector2(430f, HeaderY), Shape = ImageShape.Circle, Colour = Colour.FromBytes(235, 72, 82),
        });
        _childImages.Add(btnBack);
        btnBack.Add(GameIcons.Make("Cross", GameIcon.Close, 72f, Colour.White));
        btnBack.Clicked += onBtnBack;
        OnFinish();
        clickBlockPanel = Add(new Image("ClickBlockPanel") { Size = Size, Colour = Colour.Clear, RaycastTarget = true, Position = PanelParking });
    }

    /// <summary>Anything that must stand above the back button (a demo panel).</summary>
    protected virtual void OnFinish() { }

    protected Label Text(string name, string text, Vector2 at, float fontSize, Colour colour)
    {
        // Between the picture on the left and the back button on the right.
        var label = Add(new Label(name, text) { Size = new Vector2(TextWidth, fontSize * 1.4f), Position = at, FontSize = fontSize, Bold = true, Colour = colour });
        _childTexts.Add(label);
        return label;
    }

    protected T Picture<T>(T image) where T : Image
    {
        _childImages.Add(image);
        return image;
    }

    public Image bgImage { get; }
    public IReadOnlyList<Image> childImages => _childImages;
    public IReadOnlyList<Label> childTexts => _childTexts;
    public Node sun { get; }
    public Label titleText { get; }
    public Label hintText { get; }
    public Node gameBoardReplica { get; }
    public Node gameBoard => core.lanesTransform;
    public Node blocksContainer => core.blocksContainerRect;
    public Image clickBlockPanel { get; private set; } = null!;
    public Button btnBack { get; private set; } = null!;
    public int blocksContIdxInOrgGameboard { get; private set; } = 3;
    public Vector2 blocksContPosition { get; private set; }
    public float activeAlpha { get; set; } = 1f;
    public BoardMatrix GameCoreBlockMatrixRef => core.blockMatrix;

    /// <summary>Open, from the opening until the close.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>A target was taken: taps are swallowed until the overlay closes.</summary>
    public bool TargetTaken { get; private set; }

    /// <summary>How often the overlay has closed (once per opening).</summary>
    public int Closes { get; private set; }

    /// <summary>Turns of the sun started so far (one for the overlay's life).</summary>
    public int SunTurnsStarted { get; private set; }

    /// <summary>At the scene's set-up: inactive, the replica board at the board's scale.</summary>
    public void init(float gameBoardScale)
    {
        gameBoardReplica.Position = gameBoard.WorldPosition;
        gameBoardReplica.Scale = new Vector2(gameBoardScale, gameBoardScale);
        OnInit();
        setInactiveState();
    }

    protected virtual void OnInit() { }

    public void setInactiveState()
    {
        SetAlpha(bgImage, 0f);
        foreach (var image in _childImages)
            SetAlpha(image, 0f);
        foreach (var text in _childTexts)
            SetAlpha(text, 0f);
        Position = Parked;
        OnInactive();
    }

    private static void SetAlpha(Node node, float alpha)
    {
        node.KillTweens();
        node.Alpha = alpha;
    }

    /// <summary>The overlay's own parts at rest (its icon put away).</summary>
    protected abstract void OnInactive();

    /// <summary>
    /// The opening of an overlay aimed over a 3 x 3 square: its icon back at its spot and growing, the
    /// aim area sized to the square at the board's scale, the smoke parked, then the frame.
    /// </summary>
    protected void OpenAimed(Node icon, Vector2 iconSpot, Image aimArea, Image smoke, float distBwBlocks)
    {
        icon.Position = iconSpot;
        var area = new Vector2(3f * distBwBlocks);
        aimArea.Size = area;
        smoke.Size = area;
        smoke.Position = PanelParking;
        aimArea.Scale = new Vector2(core.getGameBoardScale());
        OpenFrame();
        icon.ScaleTo(1f, 0.25f);
    }

    /// <summary>The frame's opening: the blocks lifted onto the replica, taps on, the screen faded in, the sun turning.</summary>
    protected void OpenFrame()
    {
        IsOpen = true;
        TargetTaken = false;
        var container = blocksContainer;
        blocksContIdxInOrgGameboard = container.SiblingIndex;
        blocksContPosition = container.Position;
        container.SetParent(gameBoardReplica, keepWorldPosition: false);
        container.Position = blocksContPosition;
        setBoardBlocksRaycast(true);
        HoldOffNonBlocks(container);
        Position = Vector2.Zero;
        clickBlockPanel.Position = PanelParking;
        fadeScreenIn();
        // One turn for the overlay's life: a second opening must not speed it up.
        if (!_sunTurn.IsActive)
        {
            _sunTurn = sun.SpinForever(-360f, SunTurnSeconds);
            SunTurnsStarted++;
        }
    }

    private readonly List<Node> _heldOff = new();

    /// <summary>
    /// Only the blocks take taps on the lifted board: what else rides along with them (the on-board
    /// offer's copy over a block) would otherwise catch the tap meant for the block beneath.
    /// </summary>
    private void HoldOffNonBlocks(Node container)
    {
        LetNonBlocksBack();
        foreach (var child in container.Children)
        {
            if (child is BlockView || !child.ReceivesPointer) continue;
            child.ReceivesPointer = false;
            _heldOff.Add(child);
        }
    }

    private void LetNonBlocksBack()
    {
        foreach (var node in _heldOff)
            if (!node.IsDestroyed) node.ReceivesPointer = true;
        _heldOff.Clear();
    }

    public void setBoardBlocksRaycast(bool on)
    {
        var matrix = core.blockMatrix;
        for (var row = 0; row < BoardRules.Rows; row++)
            for (var col = 0; col < BoardRules.Cols; col++)
                matrix[row, col]?.setRaycast(on);
    }

    public void fadeScreenIn()
    {
        FadeIn(bgImage, activeAlpha, 0.3f);
        foreach (var image in _childImages)
            FadeIn(image, 1f, 0.35f);
        foreach (var text in _childTexts)
            FadeIn(text, 1f, 0.35f);
    }

    public void fadeScreenOut()
    {
        FadeIn(bgImage, 0f, 0.45f);
        foreach (var image in _childImages)
            FadeIn(image, 0f, 0.45f);
        foreach (var text in _childTexts)
            FadeIn(text, 0f, 0.45f);
    }

    private static void FadeIn(Node node, float alpha, float seconds)
    {
        node.KillTweens();
        node.FadeTo(alpha, seconds);
    }

    /// <summary>A target is taken: nothing more reaches the overlay, its back button included.</summary>
    protected void TakeTarget()
    {
        TargetTaken = true;
        clickBlockPanel.Position = Vector2.Zero;
        clickBlockPanel.SetAsLastSibling();
    }

    /// <summary>Closes once per opening: the overlay rests, the blocks go back to the board, then the board hears of it.</summary>
    protected void deactivatePowerUpScreen(bool isPowerUpUsed)
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Closes++;
        setInactiveState();
        setBoardBlocksRaycast(false);
        LetNonBlocksBack();
        var container = blocksContainer;
        container.SetParent(gameBoard, keepWorldPosition: false);
        container.SetSiblingIndex(blocksContIdxInOrgGameboard);
        container.Position = blocksContPosition;
        TargetTaken = false;
        clickBlockPanel.Position = PanelParking;
        Closed(isPowerUpUsed);
    }

    /// <summary>The board's closed hook of this power-up.</summary>
    protected abstract void Closed(bool isPowerUpUsed);

    /// <summary>A cached close as used, for completion callbacks.</summary>
    protected Action<bool> CloseAction => _closeUsed ??= deactivatePowerUpScreen;

    public virtual void onBtnBack()
    {
        if (!IsOpen || TargetTaken)
            return;
        SoundController.instance?.playClickEffects();
        deactivatePowerUpScreen(false);
    }

    /// <summary>A block tapped on the board while this power-up is active.</summary>
    public abstract void onBlockClick(BlockView clickedBlock);

    // The back key is the back button while open; it never reaches what lies under an open overlay,
    // and a screen opened over the overlay (a dialog, the shop) takes it first.
    protected override bool OnBackKey()
    {
        if (!IsOpen || ScreensManager.instance is { stackCount: > 0 })
            return false;
        onBtnBack();
        return true;
    }

    /// <summary>A canvas point for a world-unit offset of the game's measures.</summary>
    protected static Vector2 WorldUnits(float x, float y) => new(x * BoardLayout.WorldUnit, y * BoardLayout.WorldUnit);
}
