/*
 * Builds the counters, overlays and effects drawn over the board once, in a single constructor,
 * and exposes them as read-only properties for GameUIManager to fill, move and show. The layer
 * keeps no game state of its own: taps on the pause button and the start overlay, and the back
 * key, go straight to the manager it was given. Widgets not in use either are switched inactive or
 * wait far off the canvas. The order of creation matters, because later nodes draw over earlier
 * ones and some lines read widgets made above them.
 */
using System.Numerics;
using Tarvell.Board;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// What the head-up display draws over the board: the counters, the pause button, the tap-to-start
/// overlay, the cover that keeps taps off the board, the celebration of a new block and the flying
/// diamond. It stands above the board in the scene; <see cref="GameUIManager"/> drives it.
/// </summary>
public sealed class HudLayer : Node
{
    /// <summary>
    /// HudStrip takes its row height from this value, so a change here moves the pause button, the
    /// score and the strip's top buttons together.
    /// </summary>
    public const float TopRowY = 880f;
    public const float CounterRowY = Board.View.BoardFrame.TopBackingY;
    /// <summary>
    /// Far outside the canvas to the side: a panel resting here can stay active without covering
    /// anything, and moving it is enough to bring it into use.
    /// </summary>
    public static readonly Vector2 Parked = new(9000f, 0f);
    /// <summary>
    /// Read relative to starHome rather than to the screen, because movingStar is a child of that
    /// node.
    /// </summary>
    public static readonly Vector2 StarParking = new(0f, -4000f);
    private static readonly Colour Gold = Colour.FromBytes(255, 206, 84);
    private static readonly Colour DiamondBlue = Colour.FromBytes(96, 214, 255);

    private readonly GameUIManager _hud;

    internal HudLayer(GameUIManager hud) : base("HudLayer")
    {
        _hud = hud;
        Size = ScreenCanvas.Size;

        // Centred 75 below the canvas top and 150 tall, so the upper edge of the bar meets the top
        // of the canvas whatever the canvas height is.
        scoreTopBar = Add(new Image("ScoreTopBar")
        {
            Size = new Vector2(Size.X, 150f), Position = new Vector2(0f, Size.Y / 2f - 75f),
            Colour = Colour.FromBytes(20, 24, 38), Active = false,
        });
        scoreText = Add(new Label("Score", "0") { Position = new Vector2(0f, TopRowY), Size = new Vector2(700f, 90f), FontSize = 72f, Bold = true });
        crownImage = Add(new Image("CrownImage")
        {
            Size = new Vector2(54f, 54f), Position = new Vector2(-480f, CounterRowY), Shape = ImageShape.Star, Colour = Gold,
        });
        crownText = Add(new Label("BestScore", "0") { Position = new Vector2(-310f, CounterRowY), Size = new Vector2(300f, 60f), FontSize = 38f, Bold = true });
        coinImage = Add(new Image("CoinImage")
        {
            Size = new Vector2(56f, 56f), Position = new Vector2(180f, CounterRowY), Shape = ImageShape.Diamond, Colour = DiamondBlue,
        });
        coinText = Add(new Label("Diamonds", "0") { Position = new Vector2(350f, CounterRowY), Size = new Vector2(300f, 60f), FontSize = 38f, Bold = true });

        pauseBtn = Add(new Button("BtnPause")
        {
            Size = new Vector2(112f, 112f), Position = new Vector2(-464f, TopRowY), Shape = ImageShape.RoundedRect, CornerRadius = 30f,
            Colour = Colour.FromBytes(86, 104, 160),
        });
        pauseBtn.Add(new Image("PauseIcon") { Size = new Vector2(54f, 54f), Shape = ImageShape.Pause, Colour = Colour.White });
        pauseBtn.Clicked += () => _hud.onBtnPauseClick();
        // Must come after the six widgets it lists. The list holds the nodes themselves, so
        // shifting an entry shifts the widget; the pause icon is a child of its button and follows
        // without an entry.
        moveObjects = [scoreText, crownImage, crownText, coinImage, coinText, pauseBtn];

        newBlockCelebration = Add(new Node("NewBlockCelebration") { Position = new Vector2(0f, 300f), Active = false });
        newBlockCelebration.Add(new Image("Glow") { Size = new Vector2(900f, 900f), Shape = ImageShape.Glow, Colour = Gold.WithAlpha(0.45f) });
        // A child of the celebration node, so it shows only while that node is active. The end
        // colour has zero alpha, which fades the pieces out, and gravity pulls them down, unlike
        // the weightless sparkle of starParticle.
        confetti = newBlockCelebration.Add(new ParticleBurst("Confetti", capacity: 96, seed: 7)
        {
            Shape = ImageShape.Rect, StartColour = Colour.FromBytes(255, 120, 160), EndColour = Colour.FromBytes(120, 200, 255, 0),
            Gravity = 900f, MinSpeed = 500f, MaxSpeed = 1300f, MinSize = 18f, MaxSize = 34f,
        });

        // As large as the canvas, so a tap anywhere on the overlay counts as the start. A pressed
        // tint of 1 leaves the colour unchanged, where a darker one would flash across the whole
        // screen.
        startScreen = Add(new Button("StartScreen") { Size = Size, Colour = new Colour(0.02f, 0.03f, 0.08f, 0.55f), PressedTint = 1f, Active = false });
        startScreen.Clicked += () => _hud.onStartScreenTap();
        StartScreenBlockHolder = startScreen.Add(new Node("StartScreenBlockHolder") { Position = new Vector2(0f, 260f) });
        StartScreenBlockHolder.Add(new Label("NextGoalText", "NEXT GOAL") { Position = new Vector2(0f, 190f), Size = new Vector2(600f, 80f), FontSize = 56f, Bold = true, Colour = Gold });
        StartScreenBlockBg = StartScreenBlockHolder.Add(new Image("StartScreenBlockBg")
        {
            Size = new Vector2(250f, 250f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(20, 24, 38).WithAlpha(0.8f),
        });
        StartScreenBlock = StartScreenBlockHolder.Add(new BlockDummy("StartScreenBlock", 200f));
        StartScreenText = startScreen.Add(new Label("StartScreenText", "TAP TO START")
        {
            Position = new Vector2(0f, -180f), Size = new Vector2(900f, 140f), FontSize = 96f, Bold = true, Colour = Colour.White,
        });

        // Copies the icon's position at this moment, a Vector2 being a value: moving coinImage
        // later does not move this node. The line therefore needs coinImage to exist already.
        starHome = Add(new Node("StarHome") { Position = coinImage.Position });
        starParticle = starHome.Add(new ParticleBurst("StarParticle", capacity: 32, seed: 5)
        {
            Shape = ImageShape.Diamond, StartColour = DiamondBlue, EndColour = Colour.FromBytes(255, 255, 255, 0),
            Gravity = 0f, MinSpeed = 150f, MaxSpeed = 420f, MinSize = 12f, MaxSize = 26f,
        });
        // Hidden twice over at rest, parked 4000 below its home and scaled to zero, so a flight
        // has to set both position and scale. Local position zero is the landing point, as the
        // home sits where the counter's icon was placed.
        movingStar = starHome.Add(new Node("MovingStar") { Position = StarParking, Scale = Vector2.Zero });
        adbreakDiamondRwdImage = movingStar.Add(new Image("MovingStarImage") { Size = new Vector2(90f, 90f), Shape = ImageShape.Diamond, Colour = DiamondBlue });
        diamondValue = starHome.Add(new Label("DiamondValue") { Size = new Vector2(220f, 80f), FontSize = 60f, Bold = true, Colour = DiamondBlue });

        // Added last, so it lies over the other widgets of this layer once moved in. The colour is
        // clear but it is a raycast target: it takes taps while showing nothing.
        boardBlockingPanel = Add(new Image("BoardBlockingPanel") { Size = Size, Position = Parked, Colour = Colour.Clear, RaycastTarget = true });
    }

    public Image scoreTopBar { get; }
    public Label scoreText { get; }
    public Image crownImage { get; }
    public Label crownText { get; }
    public Image coinImage { get; }
    public Label coinText { get; }
    public Button pauseBtn { get; }

    /// <summary>What moves down when the banner takes the top of the screen.</summary>
    public IReadOnlyList<Node> moveObjects { get; }

    public Node newBlockCelebration { get; }
    public ParticleBurst confetti { get; }

    public Button startScreen { get; }
    public Node StartScreenBlockHolder { get; }
    public Image StartScreenBlockBg { get; }
    public BlockDummy StartScreenBlock { get; }
    public Label StartScreenText { get; }

    /// <summary>The flying diamond's home: the diamond counter's icon.</summary>
    public Node starHome { get; }
    public ParticleBurst starParticle { get; }
    public Node movingStar { get; }
    public Image adbreakDiamondRwdImage { get; }
    public Label diamondValue { get; }

    public Image boardBlockingPanel { get; }

    /// <summary>The board's back key: the pause button's, while nothing is open over the board.</summary>
    protected override bool OnBackKey() => _hud.onBackKey();
}
