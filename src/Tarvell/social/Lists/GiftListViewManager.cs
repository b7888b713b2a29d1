/*
 * Fills a pool of rows with gift entries and reads back which friends are ticked. The caller runs
 * initListviewManager, which fits the pool to the entry count and drops the old handlers, and sets
 * its own handlers after that. Apply then writes one description into one row, binds the taps to
 * that entry's key and sets isEnable. That flag is shared state: setAllToggle and
 * getSelectedFriendsIds pass over rows without it, so leftovers in the pool do not count as
 * friends.
 */
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social.Lists;

/// <summary>
/// The friends' gift list: the pooled list with a selection toggle per row, select-all and the
/// selected keys, rows outside the content marked disabled, and a cover over the rows while the
/// list is rebuilt or cleared. Taps run single actions rather than events.
/// </summary>
public sealed class GiftListViewManager : PooledListView<GiftListViewItem, GiftListViewItemDesc>
{
    public GiftListViewManager(string name, ScrollView scrollRect, List<GiftListViewItem> pool, Func<GiftListViewItem> itemPrefab)
        : base(name, scrollRect, pool)
    {
        this.itemPrefab = itemPrefab;
        // Matches the scroll view's size and is a raycast target, so while active it takes the
        // taps meant for the rows.
        listViewClearImage = Add(new Image("ListViewClearImage") { Size = scrollRect.Size, Colour = Colour.FromBytes(36, 44, 78), RaycastTarget = true, Active = false });
    }

    /// <summary>A list with the game's gift rows and a pool of <paramref name="poolSize"/>.</summary>
    public static GiftListViewManager Standard(string name, System.Numerics.Vector2 viewSize, int poolSize = 20) =>
        new(name, new ScrollView("ScrollRect", viewSize.X, viewSize.Y),
            Enumerable.Range(0, poolSize).Select(_ => new GiftListViewItem()).ToList(), () => new GiftListViewItem());

    public Func<GiftListViewItem> itemPrefab { get; }
    public Image listViewClearImage { get; }
    /// <summary>
    /// Read while a row is filled, so a later change shows only on rows filled afterwards.
    /// </summary>
    public string? toggleEnableSprite { get; set; }
    public string? toggleDisableSprite { get; set; }

    /// <summary>
    /// Receives the button's label first and the row's key second. Initialisation sets it to null,
    /// so assign it afterwards.
    /// </summary>
    public Action<string, string>? OnRightBtnClick { get; set; }
    public Action<string>? OnLeftImageClick { get; set; }

    public void initListviewManager(int itemsCount, bool isDelayUsed)
    {
        listViewClearImage.Active = true;
        OnRightBtnClick = null;
        OnLeftImageClick = null;
        ResetFilling(isDelayUsed);
        var n = itemList.Count;
        SetRowsActive(0, n, true);
        if (itemsCount < n)
        {
            // With 20 pooled rows and 15 entries, rows 19 down to 15 are hidden. Clearing isEnable
            // as well matters because a hidden row may still hold a ticked toggle and an old key.
            for (var i = n - 1; i >= itemsCount; i--)
            {
                itemList[i].Active = false;
                itemList[i].isEnable = false;
            }
        }
        else if (itemsCount > n)
            CreateRows(itemsCount - n);
        LayoutRows();
        listViewClearImage.Active = false;
    }

    protected override GiftListViewItem? NewRow()
    {
        var row = itemPrefab();
        row.Pictures = PictureServiceInUse;
        return row;
    }

    protected override void Apply(GiftListViewItem row, int index, GiftListViewItemDesc item)
    {
        // Rows from the starting pool did not pass through NewRow, so they get their picture
        // service here; one already set is kept.
        row.Pictures ??= PictureServiceInUse;
        row.isEnable = true;
        row.indexNo = index;
        row.hiddenField1 = item.hiddenField1;
        row.hiddenField2 = item.hiddenField2;
        if (row.indexText != null) row.indexText.Text = item.rowIndex;
        if (row.leftText1 != null) row.leftText1.Text = item.leftText1;
        if (row.leftText2 != null) row.leftText2.Text = item.leftText2;
        if (row.rightText1 != null) row.rightText1.Text = item.rightText1;
        if (row.rightImage != null)
        {
            row.rightImage.Sprite = item.rightImage1Sprite;
            // Hidden when there is no sprite, because a reused row could otherwise keep showing
            // the previous entry's image.
            row.rightImage.Active = item.rightImage1Sprite != null;
        }
        if (item.leftImage1Url != "")
        {
            // getImage takes no argument, so the address has to be on the row before the call.
            row.leftImage1Url = item.leftImage1Url;
            ShowPictureOrPlaceholder(row.leftImage, null);
            row.getImage();
        }
        else
        {
            row.leftImage1Url = "";
            ShowPictureOrPlaceholder(row.leftImage, item.leftImage1Sprite);
        }

        var key = item.hiddenField1;
        // The key is fixed when the row is filled, but the handler is looked up at the tap, so one
        // assigned later still works and none means no action.
        row.SetLeftImageAction(() => OnLeftImageClick?.Invoke(key));
        if (row.rightButton != null)
        {
            row.rightButton.Active = item.isRightBtnEnable;
            if (item.isRightBtnEnable)
            {
                var label = item.rightBtnText;
                if (row.rightBtnText != null) row.rightBtnText.Text = label;
                row.SetRightButtonAction(() => OnRightBtnClick?.Invoke(label, key));
                if (row.rightBtnImage != null) row.rightBtnImage.Colour = item.rightBtnColor;
            }
        }
        if (row.toggle != null)
        {
            row.toggle.Active = item.isToggleEnable;
            if (item.isToggleEnable)
            {
                // A fixed toggle shows off even when isChecked is true, which keeps friends
                // already done out of the selection.
                row.toggle.SetIsOnWithoutNotify(item.isToggleIntractable && item.isChecked);
                row.toggle.Interactable = item.isToggleIntractable;
                if (row.toggleImage != null)
                    row.toggleImage.Sprite = item.isToggleIntractable ? toggleEnableSprite : toggleDisableSprite;
            }
            else
                row.toggle.SetIsOnWithoutNotify(false); // a hidden toggle must not select its friend
        }
    }

    /// <summary>Sets every enabled row's changeable toggle; fixed toggles stay off.</summary>
    public void setAllToggle(bool status)
    {
        foreach (var row in itemList)
            if (row.isEnable && row.toggle is { Interactable: true } toggle)
                toggle.SetIsOnWithoutNotify(status);
    }

    /// <summary>The keys of the enabled rows whose changeable toggle is on, in row order.</summary>
    public List<string> getSelectedFriendsIds()
    {
        var selected = new List<string>();
        foreach (var row in itemList)
            if (row.isEnable && row.toggle is { Interactable: true, IsOn: true })
                selected.Add(row.hiddenField1);
        return selected;
    }

    /// <summary>Covers the list until the next initialisation.</summary>
    public void Clear() => listViewClearImage.Active = true;
}
