/*
 * Builds the fixed scene of the leaderboard once, from the constructor, and holds the nodes that
 * the rest of the screen then fills and moves. BuildLayout adds the title, tabs, two panels of
 * equal size, the own-rank bar and the lower buttons, and wires each button to its handler through
 * the Button and Tab helpers. Nothing is destroyed to hide it: panels are shrunk and moved aside
 * by Place, the bar waits below the screen, and some buttons are made inactive.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Lists;

namespace Tarvell.Social.LeaderBoards;

// The screen's scene: title, tabs, the two panels, the own-rank bar and the buttons below.
public sealed partial class LeaderBoardScreen
{
    /// <summary>
    /// Resting height of the own-rank bar while it is hidden. HideOwnRankBar puts it back here, and
    /// the reply with the player's rank slides it up to OwnRankBarY.
    /// </summary>
    public const float OffScreenY = -2600f;
    /// <summary>
    /// The bar is 150 high, so here it spans -667 to -817. That fits between the lists, which end
    /// at -5 - 645 = -650, and the lower buttons, whose tops are at -830.
    /// </summary>
    public const float OwnRankBarY = -742f;
    public const float HiddenPanelX = 4500f;
    /// <summary>
    /// Shared by both panels, so that one can take the other's place. Rows are 980 wide, which
    /// leaves 10 on each side.
    /// </summary>
    private static readonly Vector2 ListSize = new(1000f, 1290f);
    private static readonly Colour TabColour = Colour.FromBytes(56, 68, 116);
    private static readonly Colour ChosenTabColour = Colour.FromBytes(255, 176, 60);

    /// <summary>
    /// The nodes below are null only until BuildLayout has run, so nothing it calls may read one
    /// before the line that sets it.
    /// </summary>
    public Image lbOutlineImage { get; private set; } = null!;
    public ExButton btnInvite { get; private set; } = null!;
    public Image tabFlagImage { get; private set; } = null!;
    public Label countryText { get; private set; } = null!;
    public Label titleText { get; private set; } = null!;
    public ListViewManager lvLeaderboard { get; private set; } = null!;
    public ListviewItem userLB { get; private set; } = null!;
    public ExButton btnWeekly { get; private set; } = null!;
    public ExButton btnMonthly { get; private set; } = null!;
    public ExButton btnGlobal { get; private set; } = null!;
    public ExButton btnFriends { get; private set; } = null!;
    public ExButton btnCountry { get; private set; } = null!;
    public ExButton btnGroup { get; private set; } = null!;
    /// <summary>
    /// Holds the hidden weekly and monthly tabs too, so that choosing a tab resets them along with
    /// the visible ones.
    /// </summary>
    public IReadOnlyList<ExButton> LBTypeButtons { get; private set; } = [];
    public ExButton btnTop100 { get; private set; } = null!;
    public Label scoreBtnStatusText { get; private set; } = null!;
    public Node listTop100 { get; private set; } = null!;
    public Node listUserRank { get; private set; } = null!;
    public Node rankContentPanel { get; private set; } = null!;
    public ParticleBurst closeParticle { get; private set; } = null!;
    public Image closeSmoke { get; private set; } = null!;
    public Image myImage { get; private set; } = null!;

    private void BuildLayout()
    {
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, RaycastTarget = true, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(30, 36, 70), SecondColour = Colour.FromBytes(12, 14, 30) });
        lbOutlineImage = Add(new Image("LbOutlineImage") { Size = Size - new Vector2(20f, 20f), Shape = ImageShape.RoundedRect, CornerRadius = 60f, Colour = Colour.FromBytes(255, 214, 92), Alpha = 0f });
        titleText = Add(new Label("TitleText", "LEADERBOARD") { Size = new Vector2(700f, 110f), Position = new Vector2(0f, 860f), FontSize = 72f, Bold = true, Colour = Colour.FromBytes(255, 214, 92) });
        Button("BtnBack", "Back", -430f, 860f, 180f, 96f, OnBtnBack);
        var me = Button("BtnMyImage", "", 440f, 860f, 120f, 120f, onMyImageClick);
        // The button itself is clear and only takes the tap; the round picture added to it is what
        // shows.
        me.Colour = Colour.Clear;
        myImage = me.Add(new Image("MyImage") { Size = new Vector2(110f, 110f), Shape = ImageShape.Circle, Colour = Colour.White, Sprite = AvatarPictures.Placeholder });

        btnGroup = Tab("BtnGroup", "League", -375f, onBtnByGroupClick);
        btnCountry = Tab("BtnCountry", "", -125f, onBtnByCountryClick);
        tabFlagImage = btnCountry.Add(new Image("TabFlagImage") { Size = new Vector2(66f, 44f), Position = new Vector2(-52f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 8f, Colour = Colour.White });
        countryText = btnCountry.Add(new Label("CountryText") { Size = new Vector2(110f, 60f), Position = new Vector2(40f, 0f), FontSize = 40f, Bold = true });
        btnGlobal = Tab("BtnGlobal", "Global", 125f, onBtnGlobalClick);
        btnFriends = Tab("BtnFriends", "Friends", 375f, onBtnFriendsClick);
        // The scene shows no weekly or monthly tab; their handlers are still wired.
        btnWeekly = Tab("BtnWeekly", "Weekly", 0f, onBtnWeeklyClick);
        btnMonthly = Tab("BtnMonthly", "Monthly", 0f, onBtnMonthlyClick);
        btnWeekly.Active = btnMonthly.Active = false;
        LBTypeButtons = [btnGroup, btnCountry, btnGlobal, btnFriends, btnWeekly, btnMonthly];

        listTop100 = Add(new Node("ListTop100") { Size = ListSize, Position = new Vector2(0f, -5f) });
        lvLeaderboard = listTop100.Add(LeaderBoardRows.List("LvLeaderboard", ListSize));
        // Without a picture service the list keeps whatever it was built with.
        if (_services.pictures is { } pictures) lvLeaderboard.Pictures = pictures;
        listUserRank = Add(new Node("ListUserRank") { Size = ListSize, Position = new Vector2(0f, -5f) });
        rankContentPanel = listUserRank.Add(new Node("RankContentPanel") { Size = ListSize });

        userLB = Add(LeaderBoardRows.Row());
        userLB.Name = "UserLB";
        userLB.Position = new Vector2(0f, OffScreenY);
        if (userLB.leftImageButton is { } picture) picture.Clicked += onBtnUserImageClick;
        if (userLB.backgroundImage is { } barBackground) barBackground.Sprite = LeaderBoardRows.OwnRowBackground;

        btnTop100 = Button("BtnTop100", "Top 100", -370f, -880f, 250f, 100f, onBtnByTop100Click);
        // The caption starts empty because Fill writes it on opening, through scoreBtnStatusText.
        var scoreMode = Button("BtnScoreMode", "", -100f, -880f, 250f, 100f, onBtnLBScoreModeClick);
        scoreBtnStatusText = scoreMode.Text;
        Button("BtnScoreAbout", "?", 100f, -880f, 100f, 100f, onBtnScoreAboutClick);
        btnInvite = Button("BtnInvite", "Invite", 340f, -880f, 250f, 100f, onBtnInviteClick);
        btnInvite.Colour = Colour.FromBytes(66, 103, 178);
        // Hidden until a reply has put the friends board on screen; OnLeaderBoardReply switches it
        // for each list shown.
        btnInvite.Active = false;

        closeSmoke = Add(new Image("CloseSmoke") { Size = new Vector2(600f, 600f), Shape = ImageShape.Glow, Colour = Colour.White, Active = false });
        closeParticle = Add(new ParticleBurst("CloseParticle"));
    }

    private ExButton Tab(string name, string caption, float x, Action onClick)
    {
        // Tabs are 240 wide and 250 apart, which leaves gaps of 10.
        var tab = Button(name, caption, x, 720f, 240f, 110f, onClick);
        // The chosen tab is the disabled one, so the disabled look is neutralised; otherwise its
        // highlight colour would be dimmed.
        tab.DisabledAlpha = 1f;
        tab.DisabledTint = 1f;
        return tab;
    }

    private ExButton Button(string name, string caption, float x, float y, float width, float height, Action onClick)
    {
        var button = Add(new ExButton(name, caption, width, height) { Position = new Vector2(x, y), Colour = TabColour });
        // The caption follows the button's height up to a limit: 96 high gives 40.3, 100 gives 42,
        // and 110 would give 46.2 but is held at 44.
        button.Text.FontSize = Math.Min(44f, height * 0.42f);
        button.Clicked += onClick;
        return button;
    }

    /// <summary>Shows a panel at full size in its place, or shrinks it away and moves it aside.</summary>
    private static void Place(Node panel, bool shown)
    {
        // Scale and x are set together, so showing a panel also undoes a hide that changed just
        // one of them, as OnBtnBack does. The panel's own y is kept.
        panel.Scale = shown ? Vector2.One : Vector2.Zero;
        panel.Position = new Vector2(shown ? 0f : HiddenPanelX, panel.Position.Y);
    }
}
