using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social.Lists;

/// <summary>
/// The game's reusable list of uniform rows (the leaderboard's top list, the shop). Taps on a
/// row's picture and right button are raised with the row's key. A leaderboard list can keep a
/// copy of the player's own row pinned at the top or bottom edge while the real row is out of
/// sight. Calling order: <see cref="initListviewManager"/>, add listeners, <see cref="PooledListView{TRow,TDesc}.addItem"/>
/// per row, <see cref="PooledListView{TRow,TDesc}.itemsCompleted"/>, then for leaderboards
/// <see cref="SetUpLBForUserStickyScore"/> and <see cref="snapTo"/>.
/// </summary>
public sealed class ListViewManager : PooledListView<ListviewItem, ListViewItemDesc>
{
    private const int OddTemplateRow = 3;
    private const int EvenTemplateRow = 4;

    public ListViewManager(string name, ScrollView scrollRect, List<ListviewItem> pool, Func<ListviewItem>? itemPrefab = null,
        Node? topRefPoint = null, Node? bottomRefPoint = null)
        : base(name, scrollRect, pool)
    {
        this.itemPrefab = itemPrefab;
        this.topRefPoint = topRefPoint;
        this.bottomRefPoint = bottomRefPoint;
        scrollRect.ValueChanged += _ => CheckIfShowLBUserStickyScore();
    }

    /// <summary>A leaderboard list with the game's alternating rows and pool, over a view of the given size.</summary>
    public static ListViewManager Leaderboard(string name, Vector2 viewSize, int poolSize = 20)
    {
        var view = new ScrollView("ScrollRect", viewSize.X, viewSize.Y) { Movement = ScrollMovement.Elastic };
        var top = new Node("TopRefPoint") { Size = new Vector2(ListRowTemplates.RowWidth, ListRowTemplates.RowHeight) };
        var bottom = new Node("BottomRefPoint") { Size = top.Size };
        var list = new ListViewManager(name, view, ListRowTemplates.AlternatingPool(poolSize), null, top, bottom);
        list.Add(top).Position = new Vector2(0f, viewSize.Y / 2f - ListRowTemplates.RowHeight / 2f);
        list.Add(bottom).Position = new Vector2(0f, -viewSize.Y / 2f + ListRowTemplates.RowHeight / 2f);
        return list;
    }

    public ListEvent<string, string> OnRightBtnClick { get; private set; } = new();
    public ScreenEvent<string> OnLeftImageClick { get; private set; } = new();

    /// <summary>The template of new rows; leaderboard lists copy their own rows instead.</summary>
    public Func<ListviewItem>? itemPrefab { get; }
    public bool isLeaderBoard { get; init; } = true;

    public Node? topRefPoint { get; }
    public Node? bottomRefPoint { get; }
    public ListviewItem? userScore { get; private set; }
    public ListviewItem? generatedItem { get; private set; }
    public bool isLoadingComplete { get; private set; }
    public bool isItemGenerated { get; private set; }
    public bool isTopGenerated { get; private set; }
    public bool isBottomGenerated { get; private set; }
    public bool showUserStickyScore { get; private set; }
    public float val { get; private set; }
    public float bottomVal { get; private set; }
    public float startPos { get; private set; }

    public void initListviewManager(int itemsCount, bool isDelayUsed)
    {
        showUserStickyScore = false;
        DestroyPinnedCopy();
        OnRightBtnClick ??= new ListEvent<string, string>();
        OnLeftImageClick ??= new ScreenEvent<string>();
        OnRightBtnClick.RemoveAllListeners();
        OnLeftImageClick.RemoveAllListeners();
        ResetFilling(isDelayUsed);

        var n = itemList.Count;
        SetRowsActive(0, n, true);
        if (itemsCount < n)
            SetRowsActive(itemsCount, n, false);
        else if (itemsCount > n)
        {
            var need = isDelayUsed ? startItemsLimit - n : itemsCount - n;
            if (need < 0) SetRowsActive(n + need, n, false);
            else if (need > 0) CreateRows(need);
        }
        LayoutRows();
    }

    protected override ListviewItem? NewRow()
    {
        var template = isLeaderBoard
            ? itemList.ElementAtOrDefault(itemList.Count % 2 == 1 ? OddTemplateRow : EvenTemplateRow)?.Template
            : itemPrefab;
        var row = template?.Invoke();
        if (row is not null) row.Pictures = PictureServiceInUse;
        return row;
    }

    protected override void Apply(ListviewItem row, int index, ListViewItemDesc item)
    {
        row.Pictures ??= PictureServiceInUse;
        row.indexNo = index;
        row.hiddenField1 = item.hiddenField1;
        if (item.backgroundSprite != null && row.backgroundImage != null) row.backgroundImage.Sprite = item.backgroundSprite;
        SetText(row.indexText, item.rowIndex);
        SetText(row.leftText1, item.leftText1);
        SetText(row.leftText2, item.leftText2);
        SetText(row.rightText1, item.rightText1);
        if (item.rightImage1Sprite != null && row.rightImage != null)
        {
            row.rightImage.Sprite = item.rightImage1Sprite;
            row.rightImage.Active = true;
        }
        ApplyPicture(row.leftImage, item.leftImage1Url, item.leftImage1Sprite, url => row.leftImage1Url = url, row.getLeftImage1);
        ApplyPicture(row.leftImage2, item.leftImage2Url, item.leftImage2Sprite, url => row.leftImage2Url = url, row.getLeftImage2);

        var key = item.hiddenField1;
        if (row.leftImageButton != null) row.SetLeftImageAction(() => OnLeftImageClick.Invoke(key));
        if (row.rightButton != null)
        {
            var label = item.rightBtnText;
            SetText(row.rightBtnText, label);
            row.SetRightButtonAction(() => OnRightBtnClick.Invoke(label, key));
            if (row.rightBtnImage != null)
            {
                row.rightBtnImage.Colour = item.rightBtnColor;
                if (item.rightBtnSprite != null) row.rightBtnImage.Sprite = item.rightBtnSprite;
            }
        }

        if (row.leftBannerImage != null)
        {
            var shown = item.leftBannerSprite != null;
            row.leftBannerImage.Active = shown;
            if (shown)
            {
                row.leftBannerImage.Sprite = item.leftBannerSprite;
                row.leftBannerImage.Colour = item.leftBannerColor;
                SetText(row.leftBannerText, item.leftBannerText);
            }
        }
        if (row.leftImageMask != null) row.leftImageMask.Active = item.leftImageMaskStatus;
        if (row.notiImage != null) row.notiImage.Active = item.notiImageStatus;
        SetText(row.notiText, item.notiText);
    }

    private void ApplyPicture(Image? slot, string url, string? sprite, Action<string> setUrl, Action load)
    {
        if (url != "")
        {
            setUrl(url);
            ShowPictureOrPlaceholder(slot, null);
            load();
        }
        else
        {
            setUrl("");
            ShowPictureOrPlaceholder(slot, sprite);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>Marks pool row <paramref name="index"/> as the player's own and turns pinning on or off.</summary>
    public void SetUpLBForUserStickyScore(int index, bool showStickyScore)
    {
        isLoadingComplete = true;
        showUserStickyScore = showStickyScore;
        if (topRefPoint is null || bottomRefPoint is null || itemList.Count < 2 || index < 0 || index >= itemList.Count)
        {
            showUserStickyScore = false;
            return;
        }
        startPos = topRefPoint.WorldPosition.Y;
        bottomVal = bottomRefPoint.WorldPosition.Y + (itemList[0].WorldPosition.Y - itemList[1].WorldPosition.Y) * 0.5f;
        userScore = itemList[index];
    }

    /// <summary>The pinning step: runs on every change of the scroll position while pinning is on.</summary>
    public void CheckIfShowLBUserStickyScore()
    {
        if (!showUserStickyScore || userScore is null || topRefPoint is null || bottomRefPoint is null) return;
        var y = userScore.WorldPosition.Y;
        val = startPos;

        // A copy taken away at the top still counts as there for the bottom check of the same change.
        var copyThere = generatedItem != null;
        if (y > val && generatedItem == null)
        {
            generatedItem = PinCopy(topRefPoint);
            isItemGenerated = isTopGenerated = generatedItem != null;
            copyThere = generatedItem != null;
        }
        else if (generatedItem != null && y < val && isTopGenerated)
        {
            DestroyPinnedCopy();
            isItemGenerated = isTopGenerated = false;
        }

        if (y < bottomVal && !copyThere)
        {
            generatedItem = PinCopy(bottomRefPoint);
            isItemGenerated = isBottomGenerated = generatedItem != null;
        }
        else if (generatedItem != null && y > bottomVal && isBottomGenerated)
        {
            DestroyPinnedCopy();
            isItemGenerated = isBottomGenerated = false;
        }
    }

    private ListviewItem? PinCopy(Node at)
    {
        var copy = userScore!.Template?.Invoke();
        if (copy is null) return null;
        copy.CopyShownFrom(userScore);
        copy.Name = "PinnedOwnRow";
        copy.Pivot = at.Pivot;
        copy.Size = at.Size;
        copy.Scale = Vector2.One;
        (at.Parent ?? this).Add(copy);
        copy.Position = at.Position;
        return copy;
    }

    private void DestroyPinnedCopy()
    {
        generatedItem?.Destroy();
        generatedItem = null;
    }

    /// <summary>
    /// Scrolls so that <paramref name="target"/> sits one row below the top edge of the view,
    /// within the list's ends.
    /// </summary>
    public void snapTo(Node target, int index)
    {
        LayoutRows();
        var top = scrollRect.LocalRect.Top;
        var targetY = scrollRect.WorldToLocal(target.WorldPosition).Y;
        var wanted = targetY - (top - target.Size.Y);
        scrollRect.ScrollPosition = new Vector2(scrollRect.ScrollPosition.X, scrollRect.ScrollPosition.Y - wanted);
        // A jump by code is a change of the scroll position too: the pinned row follows it.
        CheckIfShowLBUserStickyScore();
    }

    /// <summary>Does nothing; kept for the screens that call it.</summary>
    public void Clear() { }
}

/// <summary>A list of listeners taking two arguments, called in the order they were added.</summary>
public sealed class ListEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2>? listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 first, T2 second)
    {
        foreach (var listener in _listeners.ToArray()) listener(first, second);
    }
}
