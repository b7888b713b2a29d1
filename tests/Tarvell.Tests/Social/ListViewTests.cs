/*
 * Checks the pooled list view on its own, in a headless host where time passes only when stepped.
 * A filling goes in a fixed order: initListviewManager with the row count and the delay flag, then
 * any tap listeners, then one addItem per row, then itemsCompleted. The tests cover how the pool
 * grows, how delayed rows arrive in batches, what a second filling replaces, how late pictures are
 * handled, and how the player's own row is pinned while scrolling. Rows stay in the pool when
 * unused, so many checks look at active rows and not at the pool's size.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;
using Tarvell.Social;
using Tarvell.Social.Lists;

namespace Tarvell.Tests.Social;

public sealed class ListViewTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Receives what the list reports through LogError, so a test can demand either silence or a
    /// certain message.
    /// </summary>
    private readonly List<string> _errors = new();

    /// <summary>
    /// Adds the list to the stage, which is needed for delayed batches to advance when the host
    /// steps.
    /// </summary>
    private ListViewManager Leaderboard(int pool = 20)
    {
        var list = ListViewManager.Leaderboard("List", new Vector2(1000f, 1200f), pool);
        list.LogError = _errors.Add;
        list.playerPlaceHolder = "placeholder";
        _host.Stage.Add(list);
        return list;
    }

    private static ListViewItemDesc Row(int i) => new() { rowIndex = (i + 1).ToString(), leftText1 = "P" + i, hiddenField1 = "key" + i };

    /// <summary>
    /// The prefix tells two fillings apart, since the row keys are the same in both. Without delay
    /// the rows are in place on return; with it only the first batch is.
    /// </summary>
    private static void Fill(ListViewManager list, int count, bool delay, string prefix = "P")
    {
        list.initListviewManager(count, delay);
        for (var i = 0; i < count; i++) list.addItem(new ListViewItemDesc { leftText1 = prefix + i, hiddenField1 = "key" + i });
        list.itemsCompleted();
    }

    private static int Active(ListViewManager list) => list.itemList.Count(r => r.Active);

    /// <summary>
    /// Reads active rows only, so texts left in unused pool rows do not count.
    /// </summary>
    private static string[] Texts(ListViewManager list) => list.itemList.Where(r => r.Active).Select(r => r.leftText1!.Text).ToArray();

    /// <summary>
    /// Without delay a pool of 20 grows to 30 at once. With delay the first 20 rows are filled and
    /// the pool grows only as batches need it. A pool larger than the list is not shrunk: 30 rows
    /// in a pool of 50 leave 20 rows inactive.
    /// </summary>
    [Theory]
    // rows, pool, delay: pool after the first frame, rows filled at once, pool and rows at the end
    [InlineData(5, 20, false, 20, 5, 20, 5)]
    [InlineData(30, 20, false, 30, 30, 30, 30)]
    [InlineData(100, 20, true, 20, 20, 100, 100)]
    [InlineData(30, 50, true, 50, 20, 50, 30)]
    public void The_pool_is_sized_and_filled_as_the_list_asks(int rows, int pool, bool delay,
        int poolAtOnce, int filledAtOnce, int poolAtEnd, int activeAtEnd)
    {
        var list = Leaderboard(pool);

        Fill(list, rows, delay);

        // Read before a frame is stepped, so these are the results of the filling calls alone.
        Assert.Equal(poolAtOnce, list.itemList.Count);
        Assert.Equal(filledAtOnce, list.itemIndex);
        _host.StepSeconds(3f);
        Assert.Equal(poolAtEnd, list.itemList.Count);
        Assert.Equal(rows, list.itemIndex);
        Assert.Equal(activeAtEnd, Active(list));
        Assert.Equal(Enumerable.Range(0, rows).Select(i => "P" + i), Texts(list).Take(rows));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// After the first 20 rows, eight batches of ten bring the count to 100. The ninth step adds
    /// nothing, which shows that the batches stop at the end.
    /// </summary>
    [Fact]
    public void A_long_list_arrives_in_batches_of_ten_every_quarter_second()
    {
        var list = Leaderboard();
        Fill(list, 100, delay: true);

        var filled = new List<int> { list.itemIndex };
        for (var step = 0; step < 9; step++)
        {
            _host.StepSeconds(0.25f);
            filled.Add(list.itemIndex);
        }

        Assert.Equal([20, 30, 40, 50, 60, 70, 80, 90, 100, 100], filled);
    }

    /// <summary>
    /// At 0.6 s two batches have run, so 40 "A" rows are shown and 60 still wait. The second
    /// filling must drop those waiting rows; otherwise they would mix with the "B" rows or carry
    /// the index past 60.
    /// </summary>
    [Fact]
    public void Filling_again_midway_applies_every_new_row_once_and_in_order()
    {
        var list = Leaderboard();
        Fill(list, 100, delay: true, prefix: "A");
        _host.StepSeconds(0.6f);

        Fill(list, 60, delay: true, prefix: "B");
        _host.StepSeconds(3f);

        Assert.Equal(60, list.itemIndex);
        Assert.Empty(list.itemDescList);
        Assert.Equal(Enumerable.Range(0, 60).Select(i => "B" + i), list.itemList.Take(60).Select(r => r.leftText1!.Text));
    }

    /// <summary>
    /// The pool has looks r0 to r19, and rows 20, 21 and 22 must be made. Even indexes take the
    /// look of pool row 4 and odd ones that of row 3, which keeps the alternation going.
    /// </summary>
    [Fact]
    public void New_leaderboard_rows_copy_pool_rows_four_and_three_by_parity()
    {
        var pool = Enumerable.Range(0, 20).Select(Looked).ToList();
        var list = new ListViewManager("List", new ScrollView("View", 1000f, 1200f), pool);
        _host.Stage.Add(list);

        Fill(list, 23, delay: false);

        Assert.Equal(["r4", "r3", "r4"], list.itemList.Skip(20).Select(r => r.Look));
    }

    private static ListviewItem Looked(int i)
    {
        // Make hands itself to the row as its own maker, so a row made from this one has the same
        // look and the test can tell which pool row was copied.
        ListviewItem Make() => new("Row", Make, new RowSlots { leftText1 = new Label("LeftText1") }) { Look = "r" + i };
        return Make();
    }

    /// <summary>
    /// With isLeaderBoard off, new rows come from the factory given to the constructor. Two rows
    /// beyond the pool of 20 mean two calls.
    /// </summary>
    [Fact]
    public void Other_lists_make_new_rows_from_their_template()
    {
        var made = 0;
        var list = new ListViewManager("Shop", new ScrollView("View", 1000f, 1200f), ListRowTemplates.AlternatingPool(20),
            () => { made++; return ListRowTemplates.Row("shop"); }) { isLeaderBoard = false };
        _host.Stage.Add(list);

        Fill(list, 22, delay: false);

        Assert.Equal(2, made);
        Assert.Equal(["shop", "shop"], list.itemList.Skip(20).Select(r => r.Look));
    }

    /// <summary>
    /// Listeners are added in both fillings, yet one tap is reported once, so initListviewManager
    /// clears the earlier ones. They therefore have to be added after it. The handlers get
    /// hiddenField1 as the key; hiddenField2 is not passed on.
    /// </summary>
    [Fact]
    public void Taps_raise_the_row_key_and_refilling_replaces_the_listeners()
    {
        var list = Leaderboard();
        var right = new List<(string, string)>();
        var left = new List<string>();
        for (var filling = 0; filling < 2; filling++)
        {
            list.initListviewManager(3, false);
            list.OnRightBtnClick.AddListener((label, key) => right.Add((label, key)));
            list.OnLeftImageClick.AddListener(left.Add);
            for (var i = 0; i < 3; i++)
                list.addItem(new ListViewItemDesc { rightBtnText = "BUY", hiddenField1 = "pack" + i, hiddenField2 = "secret" });
            list.itemsCompleted();
        }
        _host.Step();

        _host.Tap(list.itemList[1].rightButton!);
        _host.Tap(list.itemList[2].leftImageButton!);

        Assert.Equal([("BUY", "pack1")], right);
        Assert.Equal(["pack2"], left);
    }

    /// <summary>
    /// The third row starts with the placeholder and changes only when the downloader is answered.
    /// The prefix check shows that the sprite then comes from the picture service.
    /// </summary>
    [Fact]
    public void A_row_without_a_picture_shows_the_placeholder_and_one_with_an_address_shows_it_until_the_picture_comes()
    {
        var net = new ManualDownloader();
        var sink = new RecordingPictureSink();
        var folder = Directory.CreateTempSubdirectory("tarvell-rows-").FullName;
        try
        {
            var list = Leaderboard();
            list.Pictures = new PictureService(folder, net, RaylibPictureCodec.Instance, sink, () => "https://graph.example/");
            list.initListviewManager(3, false);
            list.addItem(new ListViewItemDesc());
            list.addItem(new ListViewItemDesc { leftImage1Sprite = "avatar3" });
            list.addItem(new ListViewItemDesc { leftImage1Url = "https://graph.example/5/picture?type=large" });
            list.itemsCompleted();

            Assert.Equal(["placeholder", "avatar3", "placeholder"], list.itemList.Take(3).Select(r => r.leftImage!.Sprite));
            net.Answer("https://graph.example/5/picture?type=large", PictureFixtures.PngOfSize(1500));
            Assert.StartsWith(PictureService.SpriteKeyPrefix, list.itemList[2].leftImage!.Sprite);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The row is reused while its first picture is still on the way. The reply for the old address
    /// must not change the row, although that picture is still written to the folder for later use.
    /// </summary>
    [Fact]
    public void A_refilled_row_keeps_its_new_picture_when_the_old_reply_comes_late()
    {
        var net = new ManualDownloader();
        var folder = Directory.CreateTempSubdirectory("tarvell-rows-").FullName;
        try
        {
            var list = Leaderboard();
            list.Pictures = new PictureService(folder, net, RaylibPictureCodec.Instance, new RecordingPictureSink(), () => "https://graph.example/");
            list.initListviewManager(1, false);
            list.addItem(new ListViewItemDesc { leftImage1Url = "https://graph.example/old/picture" });
            list.initListviewManager(1, false);
            list.addItem(new ListViewItemDesc { leftImage1Url = "https://graph.example/new/picture" });

            net.Answer("https://graph.example/new/picture", PictureFixtures.PngOfSize(1500));
            var shown = list.itemList[0].leftImage!.Sprite;
            net.Answer("https://graph.example/old/picture", PictureFixtures.PngOfSize(1600));

            Assert.Equal(shown, list.itemList[0].leftImage!.Sprite);
            Assert.True(File.Exists(Path.Combine(folder, "old.jpg")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The pin is worked out when the scroll position changes, so setting it up shows nothing until
    /// the first small scroll. A copy of the row sits at the bottom edge while the row is below the
    /// view, at the top edge while it is above, and is gone while the row itself is in sight.
    /// </summary>
    [Fact]
    public void The_own_row_is_pinned_at_the_edge_it_left_and_a_jump_across_moves_the_pin_one_change_later()
    {
        var list = Leaderboard();
        Fill(list, 60, delay: false);
        list.SetUpLBForUserStickyScore(20, true);
        var view = list.scrollRect;

        Assert.Null(list.generatedItem);            // row 20 is below the view at the top
        view.ScrollBy(new Vector2(0f, 1f));
        Assert.True(list.isBottomGenerated);

        view.ScrollBy(new Vector2(0f, 20 * 172f - 600f));   // row 20 in sight
        Assert.Null(list.generatedItem);

        view.ScrollBy(new Vector2(0f, 2000f));      // scrolled past: row 20 above the view
        Assert.True(list.isTopGenerated);
        var top = list.generatedItem!;
        Assert.Equal(list.topRefPoint!.Position, top.Position);
        Assert.Equal("P20", top.leftText1!.Text);

        // One change either removes a copy or makes one. Jumping from past the row to before it
        // uses that change to destroy the top copy, so the bottom one needs another scroll.
        view.ScrollBy(new Vector2(0f, -view.ScrollPosition.Y));   // one jump to below the view again
        Assert.True(top.IsDestroyed);
        Assert.Null(list.generatedItem);            // the bottom copy waits for the next change
        view.ScrollBy(new Vector2(0f, 1f));
        Assert.True(list.isBottomGenerated);
        Assert.Equal(list.bottomRefPoint!.Position, list.generatedItem!.Position);
    }

    /// <summary>
    /// A middle row must land within half the view's height of its centre. The last and first rows
    /// cannot be brought further in than the content allows, so the offset stops at its maximum and
    /// at 0.
    /// </summary>
    [Fact]
    public void Snapping_brings_a_row_into_view_and_stays_within_the_ends()
    {
        var list = Leaderboard();
        Fill(list, 60, delay: false);

        list.snapTo(list.itemList[30], 30);
        var y = list.scrollRect.WorldToLocal(list.itemList[30].WorldPosition).Y;
        Assert.InRange(y, -list.scrollRect.Size.Y / 2f, list.scrollRect.Size.Y / 2f);

        list.snapTo(list.itemList[59], 59);
        Assert.Equal(list.scrollRect.MaxOffset.Y, list.scrollRect.ScrollPosition.Y);
        list.snapTo(list.itemList[0], 0);
        Assert.Equal(0f, list.scrollRect.ScrollPosition.Y);
    }

    /// <summary>
    /// The snap counts as a scroll change itself, so the pin appears without the extra small scroll
    /// the other test needs.
    /// </summary>
    [Fact]
    public void Snapping_to_a_row_far_below_pins_the_own_row_at_the_top_at_once()
    {
        var list = Leaderboard();
        Fill(list, 60, delay: false);
        list.SetUpLBForUserStickyScore(2, true);

        list.snapTo(list.itemList[40], 40);

        Assert.True(list.isTopGenerated);
        Assert.Equal("P2", list.generatedItem!.leftText1!.Text);
    }

    /// <summary>
    /// The first batch wants 20 rows and the pool has 8. The list reports this and makes the
    /// missing rows, and one further batch completes the 30 within the second stepped.
    /// </summary>
    [Fact]
    public void A_pool_smaller_than_the_first_batch_is_reported_and_still_works()
    {
        var list = Leaderboard(pool: 8);

        Fill(list, 30, delay: true);
        _host.StepSeconds(1f);

        Assert.Contains(ListViewManager.PoolTooSmallError, _errors);
        Assert.Equal(30, list.itemIndex);
    }
}
