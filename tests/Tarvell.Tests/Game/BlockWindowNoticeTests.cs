/*
 * Drives the two-page notice through a real game scene and reads its blocks, words and animated
 * positions. The constructor opens the scene, Open pushes the notice with a callback that counts
 * into _pops, and the tests then advance time, tap or press back. xUnit builds a new instance for
 * each test case, so the rig and the counter start fresh. The praise-word test skips the stack and
 * puts its own screen on the canvas, so that it can seed the random source.
 */
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Screens;
using static Tarvell.Tests.Game.MilestoneTestKit;

namespace Tarvell.Tests.Game;

/// <summary>The block-window notice in the game scene: its two pages, their blocks and words, the interstitial between them.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class BlockWindowNoticeTests : IDisposable
{
    private readonly GameRig _rig = new GameRig().WithProfile();
    private int _pops;

    public BlockWindowNoticeTests() => _rig.Open();

    public void Dispose() => _rig.Dispose();

    private NewBlockUnlockScreen Open(int added, int eliminated, bool interstitial = false)
    {
        _rig.Stack.pushScreen(ScreenType.NewBlockUnlockScreen, new NewBlockUnlockScreenData
        {
            addedBockExp = added, eliminatedBlockExp = eliminated, doShowInterstial = interstitial, onPop = () => _pops++,
        });
        _rig.Step();
        return _rig.TopAs<NewBlockUnlockScreen>();
    }

    /// <summary>
    /// Hidden blocks are dropped before their values are read, so a page with an unused slot gives
    /// a shorter array, such as [599, 600] for an added 600.
    /// </summary>
    private static int[] Shown(IReadOnlyList<Tarvell.Board.BlockDummy> blocks) => blocks.Where(b => b.Active).Select(b => b.ValueExp).ToArray();

    /// <summary>
    /// The rows past 7 and 20 cover the upper end: 600 shows no higher neighbour, and 608 is
    /// followed by 1 when 603 leaves but by nothing when 595 does.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> Blocks => new()
    {
        // added, eliminated, page 1 shows, page 2 shows
        { 7, 1, [6, 7, 8], [1, 2] },
        { 20, 8, [19, 20, 21], [8, 9] },
        { 600, 595, [599, 600], [595] },
        { 608, 603, [607, 608, 1], [603, 604] },
        { 608, 595, [607, 608], [595] },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_pages_show_the_entering_value_between_its_neighbours_and_the_leaving_value(int added, int eliminated, int[] page1, int[] page2)
    {
        var notice = Open(added, eliminated);

        Assert.Equal(page1, Shown(notice.blocks1));
        Assert.Equal(page2, Shown(notice.blocks2));
    }

    [Fact]
    public void Page_one_ends_with_the_added_value_large_and_bright_between_dimmed_neighbours()
    {
        var notice = Open(7, 1);
        _rig.Seconds(1.2f);

        Assert.Equal(notice.blockPanelXPosList[2], notice.blocksPanel1.Position.X);
        Assert.Equal([BlockRow.Dimmed, 1f, BlockRow.Dimmed], notice.blocks1.Select(b => MathF.Round(b.Alpha, 3)));
        Assert.Equal(1.5f, notice.blocks1[1].Scale.X, 0.001f);
        Assert.Equal(1f, notice.okBtn1.Scale.X, 0.001f);
    }

    [Theory]
    [InlineData(false, 0.7f)]
    [InlineData(true, 1.1f)]
    public void Page_two_slides_in_after_the_first_and_waits_only_for_an_interstitial_asked_for(bool interstitial, float arrives)
    {
        var notice = Open(7, 1, interstitial);
        _rig.Seconds(1.2f);

        _rig.Host.Tap(notice.okBtn1);
        // The second tap lands while the page is already turning; the exact list of interstitials
        // below fails if it asks for another.
        _rig.Host.Tap(notice.okBtn1);
        // The two waits bracket the arrival: for 1.1 s the page must still be off at 0.9 s and in
        // place at 1.2 s.
        _rig.Seconds(arrives - 0.2f);
        Assert.NotEqual(0f, notice.dialog2.Position.X);
        _rig.Seconds(0.3f);

        Assert.Equal(0f, notice.dialog2.Position.X);
        Assert.Equal(interstitial ? [AdPlacements.NewBlockOpen] : Array.Empty<string>(), _rig.Ads.Interstitials);
        Assert.Equal(0, _pops);
    }

    [Fact]
    public void The_back_key_on_page_one_and_page_twos_button_each_close_with_the_callback()
    {
        var notice = Open(7, 1, interstitial: true);
        _rig.Seconds(0.3f);
        _rig.Back();

        Assert.Equal(1, _pops);
        // The record asked for an interstitial, but closing from page one never reaches the page
        // turn that shows it.
        Assert.Empty(_rig.Ads.Interstitials);
        Assert.False(IsOpen(_rig, ScreenType.NewBlockUnlockScreen));

        notice = Open(7, 1);
        _rig.Seconds(1.2f);
        _rig.Host.Tap(notice.okBtn1);
        _rig.Seconds(2.2f);
        _rig.Host.Tap(notice.okBtn2);

        Assert.Equal(2, _pops);
        Assert.False(IsOpen(_rig, ScreenType.NewBlockUnlockScreen));
    }

    [Fact]
    public void Every_praise_word_of_both_pages_comes_up_about_equally_often()
    {
        // The fixed seed makes the counts below the same on each run, so the ranges cannot fail by
        // chance.
        var notice = _rig.Host.Engine.Scenes.CurrentRoot!.Find("Canvas")!.Add(new NewBlockUnlockScreen(_rig.Services, new Random(21)));
        var first = new Dictionary<string, int>();
        var second = new Dictionary<string, int>();
        for (var i = 0; i < 900; i++)
        {
            notice.Init(new NewBlockUnlockScreenData { addedBockExp = 7, eliminatedBlockExp = 1 });
            first[notice.congratText1.Text] = first.GetValueOrDefault(notice.congratText1.Text) + 1;
            second[notice.congratText2.Text] = second.GetValueOrDefault(notice.congratText2.Text) + 1;
        }

        // Comparing sorted lists catches a word that never came up, and also one listed twice,
        // since dictionary keys are unique.
        Assert.Equal(NewBlockUnlockScreen.msgs1.Order(), first.Keys.Order());
        Assert.Equal(NewBlockUnlockScreen.msgs2.Order(), second.Keys.Order());
        Assert.All(first.Values, n => Assert.InRange(n, 60, 120));
        Assert.All(second.Values, n => Assert.InRange(n, 70, 130));
    }
}
