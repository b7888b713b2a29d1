/*
 * Builds the profile screen's widget tree and keeps references to the widgets that the rest of the
 * class fills in later. The constructor calls BuildLayout once; it runs one builder per section,
 * and each builder creates its nodes, stores the ones needed later in properties and binds clicks
 * as it makes the buttons. Names, ranks, counts and button visibility are set only when a profile
 * is loaded. Positions are offsets from the parent's centre with y pointing up, except for the
 * badges, which are measured down from the top of the scroll content.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>One blocks-collected badge: a block picture and how many of its kind were made.</summary>
public sealed class ProfileBlocksUIComponents(BlockDummy block, Label value)
{
    /// <summary>
    /// The pair stays fixed once built, while the widgets change: LabelBadges sets the block and
    /// its caption, and ShowBadges rewrites the count in the label.
    /// </summary>
    public BlockDummy block { get; } = block;
    public Label value { get; } = value;
}

public sealed partial class Profile
{
    /// <summary>One badge per ten exponents from 10 to 609, so every block the game can make is counted.</summary>
    public const int BadgeCount = 60;
    /// <summary>
    /// Also decides the height of the scroll content: 60 badges in 6 columns make 10 rows.
    /// </summary>
    public const int BadgeColumns = 6;
    /// <summary>
    /// With a panel 900 wide, this puts its left edge at 2550, far right of the sections, which end
    /// at 500. Being parked is separate from being active: ShowDevPanel switches the panel on or
    /// off, and onBtnShowDev moves it to the centre.
    /// </summary>
    public static readonly Vector2 DevPanelParked = new(3000f, 0f);

    private static readonly Colour Panel = Colour.FromBytes(36, 44, 78);
    private static readonly Colour Muted = Colour.FromBytes(170, 180, 210);
    private static readonly Colour Facebook = Colour.FromBytes(66, 103, 178);
    private static readonly Colour Apple = Colour.FromBytes(20, 20, 24);
    private static readonly Colour Green = Colour.FromBytes(44, 202, 144);

    /// <summary>
    /// These widget properties are null until BuildLayout has run, so nothing earlier in
    /// construction may read them. For that reason the constructor creates the picture slot, which
    /// needs profileImage, after the layout.
    /// </summary>
    public Label titleText { get; private set; } = null!;
    public Image profileImage { get; private set; } = null!;
    public InputField nameInput { get; private set; } = null!;
    public ExButton pencilImage { get; private set; } = null!;
    public IReadOnlyList<Image> flagImages { get; private set; } = null!;
    public Label bestScoreText { get; private set; } = null!;
    public Label globalRankText { get; private set; } = null!;
    public Label countryRankText { get; private set; } = null!;
    public DotsLoaderController globalRankLoader { get; private set; } = null!;
    public DotsLoaderController countryRankLoader { get; private set; } = null!;
    public ScrollView badgesView { get; private set; } = null!;
    public IReadOnlyList<ProfileBlocksUIComponents> blocksUIComponents { get; private set; } = null!;
    public Node syncSection { get; private set; } = null!;
    public Label syncProgressText { get; private set; } = null!;
    public ExButton btnFbLogIn { get; private set; } = null!;
    public ExButton btnFbLogOut { get; private set; } = null!;
    public ExButton btnAppleLogIn { get; private set; } = null!;
    public ExButton btnAppleLogOut { get; private set; } = null!;
    public GiftManager giftManager { get; private set; } = null!;
    public ExButton devMainBtn { get; private set; } = null!;
    public Image devPanel { get; private set; } = null!;
    public ExButton btnTestException { get; private set; } = null!;

    private void BuildLayout()
    {
        // Set first, because the background on the next line copies Size to cover the whole
        // screen.
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(34, 40, 72), SecondColour = Colour.FromBytes(14, 16, 30), RaycastTarget = true });
        titleText = Add(new Label("Title", Data.Texts.ProfileTexts.title) { Size = new Vector2(600f, 120f), Position = new Vector2(0f, 840f), FontSize = 84f, Bold = true, Colour = DialogKit.TitleColour });
        Add(new ExButton("BtnBack", GameIcon.Back, 120f, 110f) { Position = new Vector2(-440f, 840f), Colour = DialogKit.NeutralButton }).Clicked += OnBtnBack;

        BuildHeader();
        BuildRanks();
        BuildBadges();
        BuildSyncSection();
        // The gift service is passed as a function, so _services.gift() is called only when the
        // gift manager asks for it and not while the screen is being built.
        giftManager = Add(new GiftManager(() => _services.gift()) { Position = new Vector2(-250f, -830f) });
        devMainBtn = Button(this, "BtnShowDev", "Developer", 250f, -830f, 380f, 120f, onBtnShowDev, DialogKit.NeutralButton);
        BuildDevPanel();
    }

    private void BuildHeader()
    {
        var card = Add(new Image("PlayerCard") { Size = new Vector2(1000f, 330f), Position = new Vector2(0f, 590f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Panel });
        // The ring is 262 wide and the picture on top of it 240, which leaves a rim of 11 on each
        // side. It is added before the picture and shares its centre, so both must move together.
        card.Add(new Image("PictureRing") { Size = new Vector2(262f, 262f), Position = new Vector2(-340f, 0f), Shape = ImageShape.Circle, Colour = DialogKit.TitleColour });
        profileImage = card.Add(new Image("ProfileImage") { Size = new Vector2(240f, 240f), Position = new Vector2(-340f, 0f), Shape = ImageShape.Circle, Colour = Colour.White, Sprite = PlaceholderSprite });
        // Not interactable, because the field only displays the name; changes go through the
        // pencil button, which opens the name and avatar screen.
        nameInput = card.Add(new InputField("NameInput", 480f, 110f) { Position = new Vector2(90f, 70f), Interactable = false, Colour = Colour.Clear });
        nameInput.TextLabel.FontSize = 46f;
        nameInput.TextLabel.Colour = Colour.White;
        nameInput.TextLabel.Bold = true;
        nameInput.TextLabel.Alignment = TextAlignment.Left;
        pencilImage = Button(card, "BtnNameChange", "", 420f, 70f, 100f, 100f, onBtnNameChangeClick, DialogKit.NeutralButton);
        pencilImage.Add(GameIcons.Make("Pencil", GameIcon.Edit, 60f, Colour.White));
        // Made without a country; ShowFlag gives it one once a profile names a country found in
        // the table.
        var flag = card.Add(FlagBadge.Make(null, new Vector2(96f, 64f)));
        flag.Name = "FlagImage";
        flag.Position = new Vector2(-90f, -60f);
        card.Add(new Label("BestTitle", "BEST") { Size = new Vector2(160f, 60f), Position = new Vector2(40f, -60f), FontSize = 40f, Colour = Muted, Alignment = TextAlignment.Left });
        bestScoreText = card.Add(new Label("BestScoreText") { Size = new Vector2(380f, 80f), Position = new Vector2(270f, -60f), FontSize = 58f, Bold = true, RichText = true, Alignment = TextAlignment.Left });
        // ShowFlag updates the flags through this list, so a flag left out of it would never
        // follow the profile's country.
        _flags.Add(flag);
    }

    private void BuildRanks()
    {
        (globalRankText, globalRankLoader) = RankPanel("GlobalRank", "GLOBAL RANK", -255f, null);
        var flag = FlagBadge.Make(null, new Vector2(72f, 48f));
        flag.Name = "CountryFlagImage";
        (countryRankText, countryRankLoader) = RankPanel("CountryRank", "COUNTRY RANK", 255f, flag);
        _flags.Add(flag);
        // This is the same list object and not a copy. BuildHeader has already added its flag, so
        // index 0 is the header flag and index 1 the country rank flag; swapping the two builders
        // would swap them.
        flagImages = _flags;
    }

    /// <summary>
    /// Builds one rank card and returns the two parts that change. The flag is optional, and the
    /// caption makes room for it when there is one.
    /// </summary>
    private (Label Text, DotsLoaderController Loader) RankPanel(string name, string caption, float x, Image? flag)
    {
        var panel = Add(new Image(name + "Panel") { Size = new Vector2(490f, 220f), Position = new Vector2(x, 300f), Shape = ImageShape.RoundedRect, CornerRadius = 36f, Colour = Panel });
        // With a flag, the caption is 340 wide and centred at 45, so it starts at -125, clear of
        // the flag, which ends at -144. Without one, it takes 440 around the centre.
        panel.Add(new Label(name + "Caption", caption) { Size = new Vector2(flag is null ? 440f : 340f, 60f), Position = new Vector2(flag is null ? 0f : 45f, 60f), FontSize = 40f, Bold = true, Colour = Muted });
        if (flag is not null)
        {
            flag.Position = new Vector2(-180f, 60f);
            panel.Add(flag);
        }
        var text = panel.Add(new Label(name + "Text") { Size = new Vector2(440f, 100f), Position = new Vector2(0f, -40f), FontSize = 72f, Bold = true });
        // The loader sits exactly where the rank text is, so only one of them should be visible:
        // StartRank empties the text when it shows the dots, and OnRankReply hides the dots before
        // it writes the number.
        var dotsHolder = panel.Add(new Node(name + "Loader") { Size = new Vector2(300f, 60f), Position = new Vector2(0f, -40f) });
        var dots = new List<Image>();
        // Subtracting 1 from the index centres the three dots, at x -70, 0 and 70.
        for (var i = 0; i < 3; i++)
            dots.Add(dotsHolder.Add(new Image(name + "Dot" + i) { Size = new Vector2(36f, 36f), Position = new Vector2((i - 1) * 70f, 0f), Shape = ImageShape.Circle, Colour = DialogKit.TitleColour }));
        dotsHolder.Active = false;
        return (text, new DotsLoaderController(dotsHolder, dots));
    }

    private void BuildBadges()
    {
        Add(new Label("BlocksTitle", "BLOCKS COLLECTED") { Size = new Vector2(900f, 70f), Position = new Vector2(0f, 140f), FontSize = 46f, Bold = true, Colour = DialogKit.TitleColour });
        badgesView = Add(new ScrollView("BadgesView", 1000f, 560f) { Position = new Vector2(0f, -190f) });
        const float cell = 166f, cellHeight = 196f;
        // Rounds up so that a part-filled last row still gets its height: 60 badges give 65 / 6 =
        // 10 rows, and 61 would give 11. Ten rows of 196 make content 1960 high inside a view of
        // 560, hence the scrolling.
        var rows = (BadgeCount + BadgeColumns - 1) / BadgeColumns;
        badgesView.Content.Size = new Vector2(1000f, rows * cellHeight);
        var badges = new List<ProfileBlocksUIComponents>();
        for (var i = 0; i < BadgeCount; i++)
        {
            // Badges fill row by row. Badge 7 is column 1, row 1, so its cell centre is x = (1 -
            // 2.5) * 166 = -249 and y = -1.5 * 196 = -294. The division by 2f keeps the half that
            // centres an even number of columns.
            var column = i % BadgeColumns;
            var row = i / BadgeColumns;
            // The content hangs from its top edge.
            var at = new Vector2((column - (BadgeColumns - 1) / 2f) * cell, -(row + 0.5f) * cellHeight);
            var block = badgesView.Content.Add(new BlockDummy("Badge" + i, 130f) { Position = at + new Vector2(0f, 22f) });
            var value = badgesView.Content.Add(new Label("BadgeCount" + i, "0") { Size = new Vector2(cell, 44f), Position = at + new Vector2(0f, -70f), FontSize = 36f, Bold = true });
            // List order matters: LabelBadges and ShowBadges both find a badge by its index, so
            // entry i must be the block and label made for i.
            badges.Add(new ProfileBlocksUIComponents(block, value));
        }
        blocksUIComponents = badges;
    }

    private void BuildSyncSection()
    {
        syncSection = Add(new Image("SyncSection") { Size = new Vector2(1000f, 250f), Position = new Vector2(0f, -610f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Panel });
        syncProgressText = syncSection.Add(new Label("SyncProgressText") { Size = new Vector2(900f, 70f), Position = new Vector2(0f, 70f), FontSize = 46f, Bold = true });
        // The log-in and log-out buttons of each provider share one position. ShowSync must leave
        // at most one of the two active, or they would overlap.
        btnFbLogIn = Button(syncSection, "BtnFbLogIn", "Facebook Login", -245f, -45f, 460f, 120f, onBtnFbLoginClick, Facebook);
        btnFbLogOut = Button(syncSection, "BtnFbLogOut", "Facebook Logout", -245f, -45f, 460f, 120f, onBtnFbLogoutClick, Facebook);
        btnAppleLogIn = Button(syncSection, "BtnAppleLogIn", "Sign in with Apple", 245f, -45f, 460f, 120f, onBtnAppleLoginClick, Apple);
        btnAppleLogOut = Button(syncSection, "BtnAppleLogOut", "Apple Sign Out", 245f, -45f, 460f, 120f, onBtnAppleLogoutClick, Apple);
    }

    private void BuildDevPanel()
    {
        devPanel = Add(new Image("DevPanel") { Size = new Vector2(900f, 1180f), Position = DevPanelParked, Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(24, 28, 52), RaycastTarget = true });
        devPanel.Add(new Label("DevTitle", "DEVELOPER") { Size = new Vector2(800f, 90f), Position = new Vector2(0f, 500f), FontSize = 60f, Bold = true, Colour = DialogKit.TitleColour });
        (string Name, string Caption, Action Click)[] entries =
        [
            ("BtnDevOptions", "Developer Options", onBtnDevOptions),
            ("BtnDevChoosePieces", "Choose Pieces", onBtnDevChoosePieces),
            ("BtnMaxDebug", "Mediation Debugger", onBtnMaxDebug),
            ("BtnGetDiamonds", "+2500 Diamonds", onBtnGetDiamonds),
            ("BtnTestScreens", "Test Screens", onBtnTestScreens),
            ("BtnTestException", "Test Exception", onBtnTestException),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            // The buttons run downwards in steps of 150, from y 360 for the first to -390 for the
            // sixth, inside a panel that reaches to -590.
            var button = Button(devPanel, entries[i].Name, entries[i].Caption, 0f, 360f - i * 150f, 640f, 120f, entries[i].Click, DialogKit.NeutralButton);
            // Picks the test exception button by being last, so that entry has to stay at the end
            // of the list; one added after it would end up in btnTestException instead.
            if (i == entries.Length - 1) btnTestException = button;
        }
    }

    private static ExButton Button(Node parent, string name, string caption, float x, float y, float width, float height, Action onClick, Colour colour)
    {
        var button = parent.Add(new ExButton(name, caption, width, height) { Position = new Vector2(x, y), Colour = colour });
        // The caption scales with the button but stops at 46: a height of 100 gives 40, while 120
        // would give 48 and is held to 46.
        button.Text.FontSize = Math.Min(46f, height * 0.4f);
        button.Clicked += onClick;
        return button;
    }
}
