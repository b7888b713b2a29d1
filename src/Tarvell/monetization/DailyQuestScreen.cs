/*
 * Lists today's quests that are not disabled and turns a press on a row's claim button into
 * diamonds. Opening the screen runs showDailyQuest, which asks DailyQuestManager for the list and
 * fills a pool of DailyQuestUIComponent rows from it. A row raises Claimed, then onClaimClick
 * marks the quest collected, saves, credits the reward and runs showDailyQuest again. The rows
 * hold the manager's own quest objects, so a change made here is at once the manager's state and
 * only has to be saved.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The record of <see cref="DailyQuestScreen"/>.</summary>
public sealed class DailyQuestScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>Today's quests with their progress; a reached quest is claimed here for its diamonds.</summary>
public sealed class DailyQuestScreen : ScreenBase<DailyQuestScreenData>
{
    public const string RewardTitle = "REWARD";
    private const float RowGap = 20f;

    private readonly DailyServices _services;
    /// <summary>
    /// Pool of rows that grows and is never cut: row i shows the i-th visible quest and surplus
    /// rows are switched off. Rows are reused, so Claimed is subscribed once, when a row is made.
    /// </summary>
    private readonly List<DailyQuestUIComponent> _rows = new();

    public DailyQuestScreen(DailyServices services) : base(ScreenType.DailyQuestScreen)
    {
        _services = services;
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, RaycastTarget = true, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(34, 40, 72), SecondColour = Colour.FromBytes(14, 16, 30) });
        Add(new Label("Title", "DAILY QUESTS") { Size = new Vector2(700f, 120f), Position = new Vector2(0f, 840f), FontSize = 72f, Bold = true, Colour = DialogKit.TitleColour });
        var back = Add(new ExButton("BtnBack", GameIcon.Back, 120f, 120f) { Position = new Vector2(-440f, 840f), Colour = DialogKit.NeutralButton });
        back.Clicked += OnBtnBack;
        Add(DiamondLook.Make("DiaIcon", 70f)).Position = new Vector2(-85f, 710f);
        diamondText = Add(new Label("DiaText") { Size = new Vector2(300f, 80f), Position = new Vector2(115f, 710f), FontSize = 56f, Bold = true, Alignment = TextAlignment.Left });
        list = Add(new ScrollView("List", 1000f, 1420f) { Position = new Vector2(0f, -60f) });
        contentPanel = list.Content;
    }

    public Label diamondText { get; }
    public ScrollView list { get; }
    public Node contentPanel { get; }
    public IReadOnlyList<DailyQuestUIComponent> rows => _rows;

    private DailyQuestManager Quests => _services.quests;

    protected override Action? CloseCallbackOf(DailyQuestScreenData record) => record.onPop;

    protected override void Fill(DailyQuestScreenData record) => showDailyQuest();

    public void showDailyQuest()
    {
        // This call rolls or loads the set if none is in memory and may make the All quest
        // claimable, so it comes before the filter. Null is possible because init reports its
        // exceptions instead of throwing them.
        var quests = Quests.getToadayQuest();
        if (quests is null || quests.Count == 0)
        {
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
            {
                title = Texts.errorTitle, infoText = Texts.noInternetMsg, onPop = RefreshDiamonds,
            });
            return;
        }
        RefreshDiamonds();
        var shown = quests.Where(q => q.status != DailyQuestStatus.Disable).ToList();
        int n = shown.Count;
        // Five quests give 210 * 5 + 20 * 5 + 10 = 1160.
        contentPanel.Size = new Vector2(list.Size.X, DailyQuestUIComponent.Height * n + RowGap * n + 10f);
        for (int i = n; i < _rows.Count; i++) _rows[i].Active = false;
        while (_rows.Count < n)
        {
            var row = contentPanel.Add(new DailyQuestUIComponent("QuestRow" + _rows.Count));
            row.Scale = Vector2.One;
            row.Claimed += onClaimClick;
            _rows.Add(row);
        }
        for (int i = 0; i < n; i++)
        {
            var row = _rows[i];
            row.Active = true;
            // Positions name a row's centre: the first is at -10 - 105 = -115, the second at -345.
            row.Position = new Vector2(0f, -10f - i * (DailyQuestUIComponent.Height + RowGap) - DailyQuestUIComponent.Height / 2f);
            FillRow(row, shown[i]);
        }
    }

    private void FillRow(DailyQuestUIComponent row, DailyQuestData quest)
    {
        // Show paints the generic look first; ShowBlock then overrides parts of it, so the order
        // matters.
        row.Show(quest);
        if (quest.type != DailyQuestTypes.Block) return;
        // A block the player already made counts at once; the claim closes the quest.
        bool madeIt = quest.status == DailyQuestStatus.InProgress && (Globals.userProfile?.exp ?? 0) >= quest.target;
        if (madeIt)
        {
            // The status stays InProgress here, so the claim button depends on madeIt, which is
            // worked out again at each repaint.
            quest.progress = quest.target;
            Quests.saveDailyQuestData();
        }
        row.ShowBlock(quest, claimable: madeIt);
    }

    private void RefreshDiamonds() =>
        diamondText.Text = (Globals.userProfile?.stars ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>The row's quest is claimed: its diamonds are credited and the row shows it collected.</summary>
    public void onClaimClick(DailyQuestData claimed)
    {
        SoundController.instance?.playClickEffects();
        // The quest is looked up again by type, so its present status decides. A quest already
        // collected is refused, but one InProgress is let through, because a Block quest is
        // claimable in that state.
        var list = Quests.getToadayQuest();
        var quest = list?.FirstOrDefault(q => q.type == claimed.type);
        if (list is null || quest is null || quest.status == DailyQuestStatus.Collected) return;
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = RewardTitle,
            infoText = "You have been rewarded with " + quest.reward.ToString(CultureInfo.InvariantCulture) + " Diamonds.",
            onPop = RefreshDiamonds,
        });
        // Collected on disk first: a kill before the credit may lose it, never pay it twice.
        quest.status = DailyQuestStatus.Collected;
        Quests.saveDailyQuestData(list);
        _services.rules.availDailyQuestReward(quest.reward, quest.type);
        // Collecting the last open quest can make the All quest claimable, and this repaint shows
        // it.
        showDailyQuest();
    }
}
