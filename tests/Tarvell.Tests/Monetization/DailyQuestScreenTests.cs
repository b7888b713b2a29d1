/*
 * Opens the quest list from a settled Home on a fake Saturday and checks claims, stored status,
 * row layout and closing. A test arranges profile and quest state through the DailyHarness, calls
 * Open, finds a row by quest type with Row, then taps buttons and reads widgets. State is changed
 * before Open, because the rows are expected to show what holds at opening. xUnit builds a new
 * instance for each test, so no harness is carried from one test to the next.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

/// <summary>The quest list opened from Home on the application core.</summary>
[Collection(GlobalState.Name)]
public sealed class DailyQuestScreenTests : IDisposable
{
    private static readonly DateTime Saturday = new(2026, 3, 14, 12, 0, 0);
    private readonly DailyHarness _h = new(Saturday);

    public void Dispose() => _h.Dispose();

    private DailyQuestScreen Open()
    {
        _h.Host.Tap(_h.Home.dailyQuest);
        // The opening needs frames to play out; without them the rows would be read and tapped too
        // early.
        _h.Host.StepSeconds(1.1f);
        return _h.Screen<DailyQuestScreen>(ScreenType.DailyQuestScreen)!;
    }

    /// <summary>
    /// The Active check comes first because quest can be null on an unused row. First throws when
    /// the type has no visible row, which fails the test on the spot.
    /// </summary>
    private DailyQuestUIComponent Row(DailyQuestScreen screen, int type) => screen.rows.First(r => r.Active && r.quest!.type == type);

    [Fact]
    public void A_reached_quest_is_claimed_for_its_diamonds_and_shows_collected()
    {
        _h.StartHomeSettled();
        _h.Profile.stars = 1000;
        // 300 is exactly the Merge target, so this tests the boundary: 300/300, a full bar and a
        // claim button.
        _h.Quests.updateDailyQuestData(DailyQuestTypes.Merge, 300);
        var screen = Open();
        var merge = Row(screen, DailyQuestTypes.Merge);
        Assert.True(merge.rightClaim.Active);
        Assert.Equal("300/300", merge.fillText.Text);
        Assert.Equal(1f, merge.barImage.FillAmount);

        _h.Host.Tap(merge.buttonClaim);

        var dialog = _h.Screen<InfoDialog>(ScreenType.InfoDialog)!;
        Assert.Equal("REWARD", dialog.title!.Text);
        Assert.Equal("You have been rewarded with 150 Diamonds.", dialog.infoText.Text);
        Assert.Equal(1150, _h.Profile.stars);
        Assert.Equal("1150", screen.diamondText.Text);
        Assert.True(merge.rightCollected.Active);
        Assert.False(merge.rightClaim.Active);
        // A second manager over the same Prefs reads the set back, so the check covers what was
        // stored, not the object the screen holds.
        var stored = new DailyQuestManager(_h.Core.Prefs, _h.Clock, _ => { });
        stored.init(1);
        Assert.Equal(DailyQuestStatus.Collected, stored.dailyQuest!.DailyQuestDataList.Single(q => q.type == DailyQuestTypes.Merge).status);
    }

    [Fact]
    public void The_all_quest_claims_150_once_everything_else_is_collected()
    {
        _h.StartHomeSettled();
        _h.Profile.stars = 1000;
        // Block is reached through exp, not through updateDailyQuestData, so the loop below leaves
        // it out. 30 is past the 14 its block needs.
        _h.Profile.exp = 30;
        foreach (var type in new[] { DailyQuestTypes.Merge, DailyQuestTypes.powerup, DailyQuestTypes.Video })
            _h.Quests.updateDailyQuestData(type, 1000);
        var screen = Open();
        foreach (var type in new[] { DailyQuestTypes.Merge, DailyQuestTypes.Block, DailyQuestTypes.powerup, DailyQuestTypes.Video })
        {
            _h.Host.Tap(Row(screen, type).buttonClaim);
            _h.Host.Back(); // the reward dialog
            // Lets the dialog finish closing, so that the next tap lands on the list.
            _h.Host.StepSeconds(0.4f);
        }
        Assert.True(Row(screen, DailyQuestTypes.All).rightClaim.Active);

        _h.Host.Tap(Row(screen, DailyQuestTypes.All).buttonClaim);

        // Merge pays 150, the next three 100 each and All another 150: 1000 + 600 = 1600.
        Assert.Equal(1000 + 150 + 100 + 100 + 100 + 150, _h.Profile.stars);
        // Five claims give a single DailyQuest event, while drCount goes up for each of the five.
        Assert.Equal(1, _h.Core.Attribution.Names.Count(n => n == "DailyQuest"));
        Assert.Equal(5, _h.Profile.drCount);
    }

    [Fact]
    public void A_block_already_made_can_be_claimed_at_once_and_shows_as_one_step()
    {
        _h.StartHomeSettled();
        var screen = Open();
        var block = Row(screen, DailyQuestTypes.Block);
        Assert.Equal("0/1", block.fillText.Text);
        Assert.True(block.leftBlock.Active);
        Assert.Equal(14, block.leftBlock.ValueExp);
        Assert.True(block.rightPending.Active);
        _h.Host.Back();
        _h.Host.StepSeconds(0.4f);

        // Set while the list is closed, so reopening has to pick it up. 14 equals the ValueExp
        // asserted above, the lowest exp that reaches this quest.
        _h.Profile.exp = 14;
        screen = Open();
        block = Row(screen, DailyQuestTypes.Block);

        Assert.Equal("1/1", block.fillText.Text);
        Assert.True(block.rightClaim.Active);
        var quest = _h.Quests.dailyQuest!.DailyQuestDataList.Single(q => q.type == DailyQuestTypes.Block);
        // Stored progress is the block's exp, 14, although the row shows 1/1. The status is still
        // InProgress here, so an offered claim cannot be told from the status alone.
        Assert.Equal((14, DailyQuestStatus.InProgress), (quest.progress, quest.status));
    }

    [Fact]
    public void A_hidden_quest_takes_no_row_and_the_list_fits_the_rest()
    {
        // Has to be in the profile before Home starts; set afterwards, it would miss the roll.
        _h.Profile.savedGame = new Tarvell.Board.SavedGame(new int[40], 3, 4, 1, 6, 605, 12.5).ToJson();
        _h.StartHomeSettled(); // Home rolls the day's set from the saved game's highest block
        var screen = Open();

        Assert.Equal(4, screen.rows.Count(r => r.Active));
        Assert.DoesNotContain(screen.rows, r => r.Active && r.quest!.type == DailyQuestTypes.Block);
        // Four rows with a gap of 20 for each, plus 10 more. The hidden fifth quest leaves no
        // empty space.
        Assert.Equal(DailyQuestUIComponent.Height * 4 + 20f * 4 + 10f, screen.contentPanel.Size.Y);
        // All counts the other visible quests, 4 - 1 = 3, so a hidden Block cannot hold it back.
        Assert.Equal("0/3", Row(screen, DailyQuestTypes.All).fillText.Text);
    }

    [Fact]
    public void A_day_without_quests_says_so()
    {
        _h.StartHomeSettled();
        // Replaces the set Home has already rolled with an empty one, which the screen answers
        // with an error dialog instead of rows.
        _h.Quests.saveDailyQuestData(new List<DailyQuestData>());
        var screen = Open();
        var dialog = _h.Screen<InfoDialog>(ScreenType.InfoDialog)!;
        Assert.Equal((Texts.errorTitle, Texts.noInternetMsg), (dialog.title!.Text, dialog.infoText.Text));
        Assert.All(screen.rows, r => Assert.False(r.Active));
    }

    [Fact]
    public void Leaving_the_list_stops_only_its_own_tweens()
    {
        _h.StartHomeSettled();
        var elsewhere = _h.Host.Stage.Add(new Node("Elsewhere"));
        // Lasts 5 s, well past the roughly 2.1 s stepped below, so it can be inactive at the end
        // only if closing the list stopped it.
        var tween = elsewhere.MoveTo(new System.Numerics.Vector2(100f, 0f), 5f);
        Open();

        _h.Host.Back();
        _h.Host.StepSeconds(1f); // closed and destroyed

        Assert.Null(_h.Screen<DailyQuestScreen>(ScreenType.DailyQuestScreen));
        Assert.True(tween.IsActive);
    }
}
