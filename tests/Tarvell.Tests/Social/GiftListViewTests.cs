/*
 * Fills a GiftListViewManager with friend rows and checks which rows show, which ids count as
 * selected and what a tap does. A filling runs in a fixed order: initListviewManager with the row
 * count, addItem for each row, then itemsCompleted. Rows are kept and reused between fillings, so
 * several tests fill twice to show that nothing of the earlier content remains. The list sits on a
 * headless host's stage, which delivers the taps.
 */
using System.Numerics;
using Tarvell.Social.Lists;

namespace Tarvell.Tests.Social;

public sealed class GiftListViewTests
{
    private readonly Tarvell.Engine.Core.HeadlessHost _host = new();

    private GiftListViewManager List()
    {
        var list = GiftListViewManager.Standard("Gifts", new Vector2(1000f, 1200f));
        // The names are arbitrary markers; they let a test tell which of the two images a toggle
        // shows.
        list.toggleEnableSprite = "on";
        list.toggleDisableSprite = "fixed";
        _host.Stage.Add(list);
        return list;
    }

    /// <summary>
    /// The id goes into both the visible text and the hidden field, so a test can check the shown
    /// order or the selection with the same value.
    /// </summary>
    private static GiftListViewItemDesc Friend(string id, bool changeable = true, bool isChecked = true) => new()
    {
        leftText1 = id, leftText2 = "", rightText1 = "", hiddenField1 = id,
        isToggleEnable = true, isToggleIntractable = changeable, isChecked = isChecked, isRightBtnEnable = false,
    };

    private static void Fill(GiftListViewManager list, params GiftListViewItemDesc[] rows)
    {
        list.initListviewManager(rows.Length, false);
        foreach (var row in rows) list.addItem(row);
        list.itemsCompleted();
    }

    [Fact]
    public void Rows_beyond_the_content_are_off_and_never_selected()
    {
        var list = List();
        Fill(list, Enumerable.Range(0, 10).Select(i => Friend("f" + i)).ToArray());
        // The second filling needs three of the ten rows, so the other seven must be switched off
        // and ignored by setAllToggle.
        Fill(list, Friend("a"), Friend("b"), Friend("c"));

        Assert.All(list.itemList.Skip(3), row => Assert.False(row.Active || row.isEnable));
        list.setAllToggle(true);
        Assert.Equal(["a", "b", "c"], list.getSelectedFriendsIds());
    }

    [Fact]
    public void A_fixed_checked_toggle_shows_off_and_is_never_selected()
    {
        var list = List();
        // The first row asks to be checked but can't be changed. It must show as off, and neither
        // setAllToggle nor a tap may select it.
        Fill(list, Friend("done", changeable: false, isChecked: true), Friend("open"));

        var row = list.itemList[0];
        Assert.False(row.toggle!.IsOn);
        Assert.False(row.toggle.Interactable);
        Assert.Equal("fixed", row.toggleImage!.Sprite);
        list.setAllToggle(true);
        Assert.Equal(["open"], list.getSelectedFriendsIds());
        _host.Step();
        _host.Tap(row.toggle);
        Assert.Equal(["open"], list.getSelectedFriendsIds());
    }

    [Fact]
    public void Clearing_every_toggle_selects_nobody()
    {
        var list = List();
        Fill(list, Friend("a"), Friend("b"));

        list.setAllToggle(false);

        Assert.Empty(list.getSelectedFriendsIds());
    }

    [Fact]
    public void Twenty_five_rows_into_a_pool_of_twenty_make_five_rows_and_fill_all_at_once()
    {
        var list = List();

        // Five rows more than the pool holds, so the list has to grow to 25 while keeping the
        // order f0 to f24.
        Fill(list, Enumerable.Range(0, 25).Select(i => Friend("f" + i)).ToArray());

        Assert.Equal(25, list.itemList.Count);
        Assert.Equal(25, list.itemIndex);
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "f" + i), list.itemList.Select(r => r.leftText1!.Text));
    }

    [Fact]
    public void A_row_without_its_button_hides_it_and_a_hidden_toggle_selects_nobody()
    {
        var list = List();
        // Turns on the button and a checked toggle first, so the second filling must actively
        // clear both on the reused row.
        Fill(list, new GiftListViewItemDesc { hiddenField1 = "x", isRightBtnEnable = true, isToggleEnable = true, isToggleIntractable = true, isChecked = true });

        Fill(list, new GiftListViewItemDesc { hiddenField1 = "x", isRightBtnEnable = false, isToggleEnable = false });

        Assert.False(list.itemList[0].rightButton!.Active);
        Assert.Empty(list.getSelectedFriendsIds());
    }

    [Fact]
    public void The_right_button_runs_the_action_set_after_initialisation()
    {
        var list = List();
        var taps = new List<(string, string)>();
        list.initListviewManager(1, false);
        // Set after initialisation because initListviewManager drops the action; set earlier, it
        // would be lost before the tap.
        list.OnRightBtnClick = (label, key) => taps.Add((label, key));
        list.addItem(new GiftListViewItemDesc { rightBtnText = "SEND", hiddenField1 = "f1" });
        list.itemsCompleted();
        _host.Step();

        _host.Tap(list.itemList[0].rightButton!);
        list.initListviewManager(1, false);   // the action goes with the old content
        // Taps the same button after the reset; taps must still hold just the first entry.
        _host.Tap(list.itemList[0].rightButton!);

        Assert.Equal([("SEND", "f1")], taps);
    }

    [Fact]
    public void The_cover_stands_from_clearing_until_the_next_filling()
    {
        var list = List();
        // Clear puts the cover up, and a completed filling must take it down again.
        list.Clear();
        Assert.True(list.listViewClearImage.Active);
        Fill(list, Friend("a"));
        Assert.False(list.listViewClearImage.Active);
    }
}
