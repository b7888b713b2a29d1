/*
 * Feeds finished chains and new highest blocks to the game display and checks the balance, praise
 * text, quest reports and screens that follow. Most tests call the display's own handlers through
 * Chain or OnMilestoneAchieved, which skips the board; the last one shoots a real block and
 * follows the whole sequence. Open must come after any milestone row is stored and before a
 * handler is called, since it loads the profile and starts play. Results arrive through timed
 * animations, so the waits in seconds are part of what is checked.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Screens;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game;

/// <summary>What a finished chain brings: praise, diamonds for long chains, and the milestone screens of a new highest block.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class ChainAndMilestoneTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private void Open(bool diamondsForChains = true)
    {
        // Stored before the scene opens. Without this row a chain of 7 still leaves the balance at
        // 300.
        if (diamondsForChains)
            _rig.App.Db.Put(FeaturesTypes.MergeDiamondAnim);
        _rig.WithProfile(stars: 300).Open();
        _rig.TapToStart();
    }

    private void Chain(int merges) => _rig.Hud.OnMergeCompletion(merges, false, new Vector2(0f, 200f), null);

    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]    // praise, no diamonds
    [InlineData(4, 1, true)]
    [InlineData(5, 1, true)]
    [InlineData(6, 2, true)]
    [InlineData(7, 3, true)]
    [InlineData(9, 3, true)]
    public void A_chain_brings_praise_from_three_merges_and_diamonds_from_four(int merges, int diamonds, bool praised)
    {
        Open();

        Chain(merges);
        // Outlasts the 4 s flight of the diamonds, so the balance and the counter text have both
        // settled.
        _rig.Seconds(4.5f);

        Assert.Equal(300 + diamonds, _rig.Profile.stars);
        Assert.Equal((300 + diamonds).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), _rig.Hud.coinText.Text);
        Assert.Equal(praised ? Tarvell.Board.View.PraiseTexts.ComboPrefix + merges : "", _rig.Board.Praise.ComboText);
        Assert.Equal([(DailyQuestTypes.Merge, merges)], _rig.Quests.Reports);
    }

    [Fact]
    public void No_diamonds_while_their_row_is_off()
    {
        Open(diamondsForChains: false);

        Chain(7);
        _rig.Seconds(4.5f);

        Assert.Equal(300, _rig.Profile.stars);
    }

    [Fact]
    public void A_second_long_chain_during_a_flight_brings_none_and_one_after_it_does()
    {
        Open();

        Chain(4);
        _rig.Seconds(2f);
        // Comes 2 s into the first flight, so its 2 diamonds are dropped: the balance is 300 + 1
        // at 5 s, and the next chain of 6 makes it 303.
        Chain(6);
        _rig.Seconds(3f);   // the first flight's end (4 s) has passed
        Assert.Equal(301, _rig.Profile.stars);

        Chain(6);
        _rig.Seconds(4.5f);
        Assert.Equal(303, _rig.Profile.stars);
    }

    /// <summary>
    /// The first column is the row's offers count: 0 means not yet rewarded, 1 or more already
    /// rewarded, -1 switched off, and null stores no row. An empty name means that no screen may
    /// open.
    /// </summary>
    public static TheoryData<int?, int, string> Milestones => new()
    {
        { 0, 12, nameof(ScreenType.NewMileStoneAchievedScreen) },   // the first time this game
        { 1, 12, nameof(ScreenType.DoubleUpScreen) },                // made again
        { 0, 608, nameof(ScreenType.NewMileStoneAchievedScreen) },  // the infinity block, first time
        { 1, 607, "" },                                              // 607 again: no double-up
        { -1, 12, "" },                                              // a row switched off
        { null, 12, "" },                                            // no row
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void A_new_highest_block_opens_the_screen_its_milestone_row_calls_for(int? offers, int exp, string opens)
    {
        if (offers is { } n)
            _rig.App.Db.Milestones[exp] = new MilestoneDef { blockExp = exp, offers = n, status = 100, duCost = 50 };
        Open();

        _rig.Hud.OnMilestoneAchieved(false, exp, exp + 1, 2, false, Vector2.Zero, null);
        _rig.Seconds(1.2f);

        // An empty stack reads as "", which is how the rows without a screen are matched.
        Assert.Equal(opens, _rig.Top?.Name ?? "");
        switch (opens)
        {
            case nameof(ScreenType.NewMileStoneAchievedScreen):
                var reward = Assert.IsType<NewMileStoneAchievedScreenData>(_rig.TopAs<NewMileStoneAchievedScreen>().ShownRecord);
                // doShowInter is true here because the handler's first argument, the window move,
                // was false; the next test passes true and gets false.
                Assert.Equal((exp, true), (reward.newBlockExp, reward.doShowInter));
                Assert.Contains((DailyQuestTypes.Block, exp), _rig.Quests.Reports);
                Assert.True(Globals.blockInterstitialAds);
                break;
            case nameof(ScreenType.DoubleUpScreen):
                var offer = Assert.IsType<DoubleUpScreenData>(_rig.TopAs<DoubleUpScreen>().ShownRecord);
                Assert.Equal((exp, true), (offer.blockExp, offer.isMaxDU));
                Assert.True(Globals.blockInterstitialAds);
                break;
        }
    }

    [Fact]
    public void The_milestone_reward_s_close_credits_it_and_a_window_move_behind_it_shows_its_notice()
    {
        _rig.App.Db.Milestones[12] = new MilestoneDef { blockExp = 12, status = 100 };
        Open();

        // With true as first argument the window moves too, so a second notice is due once the
        // reward closes.
        _rig.Hud.OnMilestoneAchieved(true, 12, 13, 2, false, Vector2.Zero, null);
        _rig.Seconds(1.2f);
        var reward = Assert.IsType<NewMileStoneAchievedScreenData>(_rig.TopAs<NewMileStoneAchievedScreen>().ShownRecord);
        Assert.False(reward.doShowInter);   // the window notice that follows asks for the interstitial

        _rig.Back();
        _rig.Seconds(1.5f);                 // the claim's diamonds fly to the counter first

        Assert.Equal(300 + 32, _rig.Profile.stars);           // the reward of 2^12: 12 + 20
        // The count goes from 0 to 1 on closing, so the same block made again would get the
        // double-up screen instead.
        Assert.Equal(1, _rig.App.Db.Milestones[12].offers);
        // The flag is raised while a milestone screen is open and must be down again after it, or
        // it would stay set for the rest of the game.
        Assert.False(Globals.blockInterstitialAds);
        Assert.True(_rig.Hud.doShowInterstitialonNextDialog);
    }

    [Fact]
    public void A_real_chain_to_a_new_highest_block_waits_for_the_reward_screen_and_the_window_notice()
    {
        // 512s either side of the gap at (0, 2): a 512 shot there makes a 2048, a new highest block that moves the window.
        _rig.App.Db.Milestones[11] = new MilestoneDef { blockExp = 11, status = 100 };
        // Cells hold exponents: 5 is a 32, 9 a 512 and 1 a 2, with a dot for an empty cell. Three
        // joined 512s rise by two steps, from 9 to 11, which is 2048.
        _rig.WithProfile(Json(Cells(["5 9 . 9 5", "1 . . . ."]), current: 9, next: 3, maxExp: 9)).Open();
        _rig.TapToStart();

        Assert.True(_rig.Board.TryShoot(2));
        _rig.Seconds(3f);

        _rig.TopAs<NewMileStoneAchievedScreen>();
        // Input stays off from the shot until the second screen has closed, so the player cannot
        // shoot into a board whose window is still moving.
        Assert.False(_rig.Board.InputsEnabled);
        _rig.Back();
        _rig.Seconds(2.3f);
        _rig.TopAs<NewBlockUnlockScreen>();

        _rig.Back();
        _rig.Seconds(2f);
        Assert.Null(_rig.Top);
        Assert.True(_rig.Board.InputsEnabled);
        Assert.Equal(11, _rig.Board.Rules[0, 2]);
        Assert.Equal(0, _rig.Board.Rules[1, 0]);   // the 2 left with the window
        Assert.Equal(11, _rig.Profile.exp);
    }
}
