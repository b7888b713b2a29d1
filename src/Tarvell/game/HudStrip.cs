/*
 * Lays out two groups once, in the constructor: the buttons around the board, held under
 * bottomBtns, and the drop-down menu with its dimming panel, which hang beside that group and rest
 * far off the canvas. No tap is handled here; the properties give the owner the nodes to wire,
 * move and fade. Heights come from HudLayer's row constants, so the strip lines up with the pause
 * button and the counters. MenuRow builds each menu entry and also records it in the list behind
 * dropMenuImages, so the order of its calls is the order of that list.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// The buttons around the board that open screens from play: the in-game video, the daily gift,
/// the leaderboard and the drop-down menu (themes, ad-free, profile, settings, share) along the top,
/// and the shop at the diamond counter. The display wires their taps.
/// </summary>
public sealed class HudStrip : Node
{
    public const float RowY = HudLayer.TopRowY;
    public static readonly Vector2 MenuParking = new(-3500f, 0f);
    public static readonly Vector2 BlockPanelParking = new(-7500f, 0f);
    /// <summary>
    /// A menu of 420 by 560 centred here spans x 90 to 510 and y 175 to 735, which keeps it below
    /// the button row at 880.
    /// </summary>
    public static readonly Vector2 DefaultOpenPos = new(300f, 455f);
    private static readonly Colour BadgeRed = Colour.FromBytes(240, 70, 80);

    public HudStrip() : base("BottomStrip")
    {
        Size = Screens.ScreenCanvas.Size;
        // Hiding this node hides the buttons under it in one step. The menu and the dimming panel
        // are not its children, so they have to be put away separately.
        bottomBtns = Add(new Node("BottomBtns"));
        videoAdBtn = bottomBtns.Add(StripButton.Video("BtnVideoAd", out var reward));
        videoAdBtn.Position = new Vector2(-330f, RowY);
        videoAdBtn.Active = false;
        videoAdRewardText = reward;
        btnDailyGift = bottomBtns.Add(StripButton.Gift());
        // The three right-hand buttons stand 127 apart, at 210, 337 and 464; the last mirrors the
        // pause button at -464.
        btnDailyGift.Position = new Vector2(210f, RowY);
        dailyRewardBtnNoti = btnDailyGift.Add(new Image("DailyNoti")
        {
            Size = new Vector2(34f, 34f), Position = new Vector2(44f, 44f), Shape = ImageShape.Circle, Colour = BadgeRed, Active = false,
        });
        btnLeaderboard = bottomBtns.Add(StripButton.Leaderboard());
        btnLeaderboard.Position = new Vector2(337f, RowY);
        // As a child of the button it moves and swells with it. LBPopupManager switches its
        // sparkle on, bursts 24 particles and switches it off after 5 seconds; a capacity of 32
        // holds that burst.
        lbParticles = btnLeaderboard.Add(new ParticleBurst("LBParticles", capacity: 32, seed: 3)
        {
            Shape = ImageShape.Star, StartColour = Colour.FromBytes(255, 230, 120), EndColour = Colour.FromBytes(255, 255, 255, 0),
            Gravity = 0f, MinSpeed = 120f, MaxSpeed = 360f, MinSize = 12f, MaxSize = 26f, Active = false,
        });
        btnDropMenu = bottomBtns.Add(StripButton.Menu());
        btnDropMenu.Position = new Vector2(464f, RowY);

        // An invisible tap area over the counter that HudLayer draws: centred at 330 and 380 wide,
        // it spans x 140 to 520, taking in the diamond icon (from 152) and the number (up to 500).
        btnShopDia = bottomBtns.Add(new Button("BtnShopDia")
        {
            Size = new Vector2(380f, 72f), Position = new Vector2(330f, HudLayer.CounterRowY), Colour = Colour.Clear, PressedTint = 1f,
        });
        // Spans x 468 to 532 and so overlaps the right end of the clear button; being added later,
        // it stands on top there.
        btnShopIcon = bottomBtns.Add(new Button("BtnShopIcon")
        {
            Size = new Vector2(64f, 64f), Position = new Vector2(500f, HudLayer.CounterRowY), Shape = ImageShape.Circle, Colour = StripButton.Green,
        });
        btnShopIcon.Add(new Image("Plus") { Size = new Vector2(36f, 36f), Shape = ImageShape.Plus, Colour = Colour.White });
        // Only an anchor, empty here, that fixes where a badge hangs: just below the plus and
        // slightly to its left.
        shopBadge = btnShopIcon.Add(new Node("ShopBadge") { Position = new Vector2(-10f, -58f) });

        // Starts with zero alpha as well as parked, so opening the menu means both moving it over
        // the board and fading it in. It is added before the menu, which must draw above it.
        gameBlockPanel = Add(new Button("GameBlockPanel")
        {
            Size = Size, Position = BlockPanelParking, Colour = Colour.Black, PressedTint = 1f, Alpha = 0f,
        });
        menuPanel = Add(new Node("MenuPanel") { Position = MenuParking });
        var backing = menuPanel.Add(new Image("MenuBacking")
        {
            Size = new Vector2(420f, 560f), Shape = ImageShape.RoundedRect, CornerRadius = 36f, Colour = Colour.FromBytes(36, 44, 78),
        });
        // The backing goes in first and each MenuRow call appends its button, giving six nodes.
        // Icons and captions are left out, since they are children of the buttons.
        var images = new List<Node> { backing };
        btnThemes = MenuRow(menuPanel, images, "BtnThemes", "THEMES", 0, GameIcon.Themes, Colour.FromBytes(255, 150, 80));
        btnAdFree = MenuRow(menuPanel, images, "BtnAdFree", "NO ADS", 1, GameIcon.NoAds, Colour.FromBytes(255, 110, 110));
        btnProfile = MenuRow(menuPanel, images, "BtnProfile", "PROFILE", 2, GameIcon.Profile, Colour.FromBytes(120, 200, 255));
        btnSettings = MenuRow(menuPanel, images, "BtnSettings", "SETTINGS", 3, GameIcon.Settings, Colour.FromBytes(200, 200, 220));
        btnShare = MenuRow(menuPanel, images, "BtnShare", "SHARE", 4, GameIcon.Share, Colour.FromBytes(90, 210, 150));
        dropMenuImages = images;
    }

    /// <summary>
    /// Besides returning the button, this appends it to the caller's list. Rows are 96 tall and 112
    /// apart: row 0 sits at 224 and row 4 at 224 - 448 = -224, so the five fill y 272 to -272
    /// inside a backing that reaches 280 each way. A sixth row at -336 would need a taller backing
    /// and a new starting height.
    /// </summary>
    private static Button MenuRow(Node panel, List<Node> images, string name, string caption, int row, GameIcon glyph, Colour colour)
    {
        var button = panel.Add(new Button(name)
        {
            Size = new Vector2(380f, 96f), Position = new Vector2(0f, 224f - row * 112f), Shape = ImageShape.RoundedRect, CornerRadius = 28f,
            Colour = Colour.FromBytes(56, 68, 112),
        });
        var icon = button.Add(StripButton.Glyph(name + "Icon", glyph, colour));
        icon.Position = new Vector2(-130f, 0f);
        button.Add(new Label(name + "Text", caption) { Size = new Vector2(240f, 70f), Position = new Vector2(40f, 0f), FontSize = 44f, Bold = true });
        images.Add(button);
        return button;
    }

    /// <summary>The buttons hidden while the tutorial runs.</summary>
    public Node bottomBtns { get; }

    public Button videoAdBtn { get; }
    public Label videoAdRewardText { get; }
    public Button btnDailyGift { get; }
    public Image dailyRewardBtnNoti { get; }
    public Button btnLeaderboard { get; }
    public ParticleBurst lbParticles { get; }
    public Button btnDropMenu { get; }

    /// <summary>The diamond counter opens the shop; so does the plus beside it, which carries the FREE/SALE badge.</summary>
    public Button btnShopDia { get; }
    public Button btnShopIcon { get; }
    public Node shopBadge { get; }

    /// <summary>Dims the board under the open menu and takes the taps meant for it.</summary>
    public Button gameBlockPanel { get; }
    public Node menuPanel { get; }
    public IReadOnlyList<Node> dropMenuImages { get; }
    public Button btnThemes { get; }
    public Button btnAdFree { get; }
    public Button btnProfile { get; }
    public Button btnSettings { get; }
    public Button btnShare { get; }
}
