/*
 * Draws one quest as a row with a picture, a progress bar and, on the right, one of three states:
 * claim button, collected tick or pending reward. The constructor builds the nodes once, and Show
 * fills them from a quest, so a row can be reused for another. For a Block quest ShowBlock must
 * follow Show, as it replaces the picture, the bar and, if asked, the state. A press on the button
 * raises Claimed with the quest last shown; the row itself changes no quest.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>One row of the quest list: what to do, how far the player got, and the reward.</summary>
public sealed class DailyQuestUIComponent : Image
{
    public const float Width = 960f;
    /// <summary>
    /// DailyQuestScreen also uses this height to place its rows and size the scrolled content.
    /// </summary>
    public const float Height = 210f;

    /// <summary>The seven quest pictures, by the icon index of the quest's kind.</summary>
    private static readonly (GameIcon Icon, Colour Colour)[] Icons =
    [
        (GameIcon.Done, Colour.FromBytes(255, 214, 92)),
        (GameIcon.Hammer, Colour.FromBytes(230, 150, 90)),
        (GameIcon.Swap, Colour.FromBytes(120, 200, 255)),
        (GameIcon.Undo, Colour.FromBytes(200, 160, 255)),
        (GameIcon.Video, Colour.FromBytes(240, 107, 114)),
        (GameIcon.Merge, Colour.FromBytes(44, 202, 144)),
        (GameIcon.PowerUp, Colour.FromBytes(255, 170, 60)),
    ];

    /// <summary>
    /// The quest last given to Show, held by reference and null before that.
    /// </summary>
    private DailyQuestData? _quest;

    public DailyQuestUIComponent(string name = "QuestRow") : base(name)
    {
        Size = new Vector2(Width, Height);
        Shape = ImageShape.RoundedRect;
        CornerRadius = 34f;
        Colour = Colour.FromBytes(44, 54, 96);
        var iconBack = Add(new Image("IconBack") { Size = new Vector2(150f, 150f), Position = new Vector2(-375f, 0f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(30, 36, 66) });
        leftImage = iconBack.Add(GameIcons.Make("Icon", GameIcon.Done, 90f, Colour.White));
        leftBlock = iconBack.Add(new BlockDummy("Block", 120f) { Active = false });
        title = Add(new Label("Title") { Size = new Vector2(470f, 70f), Position = new Vector2(-45f, 45f), FontSize = 44f, Bold = true, Alignment = TextAlignment.Left });
        var barBack = Add(new Image("BarBack") { Size = new Vector2(470f, 54f), Position = new Vector2(-45f, -45f), Shape = ImageShape.RoundedRect, CornerRadius = 27f, Colour = Colour.FromBytes(22, 26, 48) });
        barImage = barBack.Add(new Image("Bar") { Size = barBack.Size, Shape = ImageShape.RoundedRect, CornerRadius = 27f, Colour = Colour.FromBytes(44, 202, 144), FillMethod = FillMethod.Horizontal });
        fillText = barBack.Add(new Label("FillText") { Size = barBack.Size, FontSize = 36f, Bold = true });

        // The claim, collected and pending nodes share this position, so ShowState must keep just
        // one of them active.
        rightClaim = Add(new Node("RightClaim") { Position = new Vector2(340f, 0f) });
        buttonClaim = rightClaim.Add(new ExButton("BtnClaim", "", 230f, 130f) { Colour = Colour.FromBytes(44, 202, 144) });
        buttonClaim.Add(DiamondLook.Make("Icon", 50f)).Position = new Vector2(-65f, 0f);
        rightText1 = buttonClaim.Add(new Label("Reward") { Size = new Vector2(140f, 70f), Position = new Vector2(30f, 0f), FontSize = 46f, Bold = true });
        // The field is read at the time of the press, so a reused row reports its current quest
        // and not the one it was first filled with.
        buttonClaim.Clicked += () => { if (_quest != null) Claimed?.Invoke(_quest); };

        rightCollected = Add(new Node("RightCollected") { Position = new Vector2(340f, 0f) });
        rightCollected.Add(GameIcons.Make("Done", GameIcon.Done, 100f, Colour.FromBytes(90, 230, 130)));

        rightPending = Add(new Node("RightPending") { Position = new Vector2(340f, 0f) });
        rightPending.Add(DiamondLook.Make("Icon", 56f)).Position = new Vector2(-55f, 0f);
        rightText2 = rightPending.Add(new Label("Reward") { Size = new Vector2(140f, 70f), Position = new Vector2(40f, 0f), FontSize = 46f, Bold = true });
    }

    /// <summary>What the quest asks for.</summary>
    public Label title { get; }
    public Icon leftImage { get; }
    public BlockDummy leftBlock { get; }
    public Image barImage { get; }
    public Label fillText { get; }
    public ExButton buttonClaim { get; }
    public Label rightText1 { get; }
    public Label rightText2 { get; }
    public Node rightClaim { get; }
    public Node rightCollected { get; }
    public Node rightPending { get; }
    public DailyQuestData? quest => _quest;

    /// <summary>The claim button of this row was pressed.</summary>
    public event Action<DailyQuestData>? Claimed;

    /// <summary>
    /// The result is a position in Icons, so both must change together. All and unknown kinds fall
    /// to 0, the Done picture; so does Block, whose picture ShowBlock then hides.
    /// </summary>
    public static int IconIndex(int type) => type switch
    {
        DailyQuestTypes.Merge => 5,
        DailyQuestTypes.Hammer => 1,
        DailyQuestTypes.Swap => 2,
        DailyQuestTypes.Undo => 3,
        DailyQuestTypes.Video => 4,
        DailyQuestTypes.powerup => 6,
        _ => 0,
    };

    public void Show(DailyQuestData quest)
    {
        _quest = quest;
        title.Text = quest.title ?? "";
        var reward = quest.reward.ToString(CultureInfo.InvariantCulture);
        rightText1.Text = reward;
        rightText2.Text = reward;
        var icon = Icons[IconIndex(quest.type)];
        leftImage.Glyph = GameIcons.Glyph(icon.Icon);
        leftImage.Colour = icon.Colour;
        // A reused row may last have shown a Block quest, so the picture is switched back on and
        // the block off.
        leftImage.Active = true;
        leftBlock.Active = false;
        // Equality is tested first, so 0 of 0 draws a full bar; the test for a zero target then
        // prevents a division by zero. The cast keeps the fraction: 50 of 200 gives 0.25, where
        // integer division would give 0.
        barImage.FillAmount = quest.progress == quest.target ? 1f : quest.target == 0 ? 0f : (float)quest.progress / quest.target;
        fillText.Text = quest.progress.ToString(CultureInfo.InvariantCulture) + "/" + quest.target.ToString(CultureInfo.InvariantCulture);
        ShowState(quest.status == DailyQuestStatus.Completed, quest.status == DailyQuestStatus.Collected);
    }

    /// <summary>The Block quest shows the block to create and counts as one step, done or not.</summary>
    public void ShowBlock(DailyQuestData quest, bool claimable)
    {
        leftImage.Active = false;
        leftBlock.Active = true;
        // The clamp keeps the exponent passed to the block between 1 and InfinityExp, whatever
        // target was stored.
        leftBlock.Set(Math.Clamp(quest.target, 1, AppManager.InfinityExp));
        // Block progress is an exponent, not a count, so 12 of 14 would read as nearly done. Until
        // the two are equal the row shows 0/1 and an empty bar.
        bool reached = quest.progress == quest.target;
        barImage.FillAmount = reached ? 1f : 0f;
        fillText.Text = reached ? "1/1" : "0/1";
        // Without claimable, the state that Show took from the quest's status stays, so a
        // collected Block quest keeps its tick.
        if (claimable) ShowState(claim: true, collected: false);
    }

    /// <summary>
    /// Claim wins over collected, and pending is what remains when both are false, so exactly one
    /// node is active for any input.
    /// </summary>
    private void ShowState(bool claim, bool collected)
    {
        rightClaim.Active = claim;
        rightCollected.Active = !claim && collected;
        rightPending.Active = !claim && !collected;
        buttonClaim.Interactable = claim;
    }
}
