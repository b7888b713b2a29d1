/*
 * Pins down the daily quest manager on in-memory preferences and a clock set by hand: how a day's
 * set is rolled, progressed, stored and recovered. init loads the stored set or rolls a new one,
 * updateDailyQuestData reports progress, and saveDailyQuestData writes it. Restarted builds a
 * second manager over the same preferences and clock, so it sees what was stored and nothing held
 * in memory. Problems with stored data are expected in the _reported list rather than as
 * exceptions.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using T = Tarvell.Data.DailyQuestTypes;
using S = Tarvell.Data.DailyQuestStatus;

namespace Tarvell.Tests.Monetization;

[Collection(GlobalState.Name)]
public sealed class DailyQuestManagerTests
{
    /// <summary>
    /// Day 0 of the weekday sets; the other dates are counted from it, so adding n days gives set n
    /// up to Saturday's 6.
    /// </summary>
    private static readonly DateTime Sunday = new(2026, 3, 8, 10, 0, 0);
    private static readonly DateTime Monday = Sunday.AddDays(1);
    private static readonly DateTime Wednesday = Sunday.AddDays(3);
    private static readonly DateTime Saturday = Sunday.AddDays(6);

    private readonly FakePrefs _prefs = new();
    private readonly ManualClock _clock = new(Sunday);
    private readonly List<Exception> _reported = new();
    private readonly DailyQuestManager _quests;

    public DailyQuestManagerTests()
    {
        // Clears the static profile and screen state another test in the collection may have left,
        // because the manager can read the highest block from the global profile.
        Globals.ResetToDefaults(_clock);
        UIGlobals.ResetToDefaults();
        _quests = new DailyQuestManager(_prefs, _clock, _reported.Add);
    }

    /// <summary>
    /// Needs a loaded set, and throws if the type is missing or appears twice.
    /// </summary>
    private DailyQuestData Quest(int type) => _quests.dailyQuest!.DailyQuestDataList.Single(q => q.type == type);

    /// <summary>
    /// The new manager holds no set until init is called. On the same day the highest block passed
    /// to init does not matter, since the stored set wins.
    /// </summary>
    private DailyQuestManager Restarted() => new(_prefs, _clock, _reported.Add);

    /// <summary>
    /// Sunday and Saturday aim 6 above the highest block, Monday and Wednesday 4, with low blocks
    /// raised to 14: Monday's 1 gives 14, not 5. On Sunday 605 + 6 = 611 would pass 608, so the
    /// Block quest is disabled with its target left at 6, and All asks for 3 quests instead of 4.
    /// </summary>
    [Theory]
    // day, highest block, Block target, Block status, All target, Merge target/reward, Video target/reward
    [InlineData(0, 8, 14, S.InProgress, 4, 400, 125, 3, 100)]
    [InlineData(0, 9, 15, S.InProgress, 4, 400, 125, 3, 100)]
    [InlineData(0, 602, 608, S.InProgress, 4, 400, 125, 3, 100)]
    [InlineData(0, 605, 6, S.Disable, 3, 400, 125, 3, 100)]
    [InlineData(1, 1, 14, S.InProgress, 4, 200, 100, 2, 100)]
    [InlineData(1, 12, 16, S.InProgress, 4, 200, 100, 2, 100)]
    [InlineData(3, 20, 24, S.InProgress, 4, 200, 100, 1, 50)]
    [InlineData(6, 20, 26, S.InProgress, 4, 300, 150, 3, 100)]
    public void A_roll_takes_the_weekday_set_and_aims_the_block_quest_from_the_highest_block(
        int day, int maxBlock, int blockTarget, int blockStatus, int allTarget, int merges, int mergeReward, int videos, int videoReward)
    {
        _clock.Set(Sunday.AddDays(day));

        _quests.init(maxBlock);

        Assert.Equal(day, _quests.currentQuestIndex);
        Assert.Equal(new[] { T.All, T.Merge, T.Block, T.powerup, T.Video }, _quests.dailyQuest!.DailyQuestDataList.Select(q => q.type));
        Assert.Equal((blockTarget, blockStatus), (Quest(T.Block).target, Quest(T.Block).status));
        Assert.Equal(allTarget, Quest(T.All).target);
        Assert.Equal((merges, mergeReward), (Quest(T.Merge).target, Quest(T.Merge).reward));
        Assert.Equal((videos, videoReward), (Quest(T.Video).target, Quest(T.Video).reward));
        Assert.Equal((2, 100, 150, 100), (Quest(T.powerup).target, Quest(T.powerup).reward, Quest(T.All).reward, Quest(T.Block).reward));
        Assert.All(_quests.dailyQuest.DailyQuestDataList, q => Assert.Equal(0, q.progress));
        // The stored roll date has no time of day, which is what lets later checks compare
        // calendar days.
        Assert.Equal(Sunday.AddDays(day).Date, _prefs.GetDate(PrefsKeys.DailyQuestDt, default));
    }

    /// <summary>
    /// The key names and their order are the stored format, so renaming or reordering the data
    /// class's members would fail here.
    /// </summary>
    [Fact]
    public void The_stored_set_is_json_with_the_six_keys_in_order_and_reads_back_the_same()
    {
        _clock.Set(Monday);
        _quests.init(12);
        _quests.updateDailyQuestData(T.Merge, 37);

        var text = _prefs.GetString(DailyQuestManager.dailyQuestDataKey);
        Assert.StartsWith("{\"DailyQuestDataList\":[{\"type\":10,\"target\":4,\"reward\":150,\"progress\":0,\"status\":0,\"title\":\"", text);
        var merge = Newtonsoft.Json.Linq.JObject.Parse(text)["DailyQuestDataList"]![1]!;
        Assert.Equal(new[] { "type", "target", "reward", "progress", "status", "title" }, merge.Children<Newtonsoft.Json.Linq.JProperty>().Select(p => p.Name));

        _quests.saveDailyQuestData();
        var again = Restarted();
        // The set was rolled from block 12 but is reloaded with 1. Equal text proves the stored
        // Block target is kept and not aimed again.
        again.init(1);
        Assert.Equal(Json.Serialize(_quests.dailyQuest), Json.Serialize(again.dailyQuest));
        Assert.Equal(37, again.dailyQuest!.DailyQuestDataList[1].progress);
    }

    [Theory]
    [InlineData("", 1, 1)]        // same day: the stored set stays
    [InlineData("+1d", 0, 2)]     // the next day rolls afresh
    [InlineData("+3d", 0, 4)]     // missed days are not made up: the roll takes the day it runs on
    [InlineData("-2d", 1, 1)]     // a clock set back rolls nothing until it passes the stored day
    [InlineData("fb", 0, 1)]      // another player signed in: same day, fresh set
    public void The_set_rolls_only_on_a_later_calendar_day_or_after_a_change_of_player(string change, int mergeProgress, int weekday)
    {
        _clock.Set(Monday.Date.AddHours(8));
        _quests.init(1);
        _quests.updateDailyQuestData(T.Merge, 1);
        _quests.saveDailyQuestData();

        // The date counts, not the hours passed: "+1d" is Tuesday 00:01, only 16 hours and a
        // minute after Monday 08:00, and rolls, while Monday 23:59 does not. For "fb" the event
        // goes to the old manager and a new one rolls afresh, so its effect must reach the
        // preferences.
        switch (change)
        {
            case "+1d": _clock.Set(Monday.Date.AddDays(1).AddMinutes(1)); break;
            case "+3d": _clock.Set(Monday.Date.AddDays(3).AddHours(5)); break;
            case "-2d": _clock.Set(Monday.Date.AddDays(-2).AddHours(20)); break;
            case "fb": _quests.onFBEvent(); _clock.Set(Monday.Date.AddHours(23).AddMinutes(59)); break;
            default: _clock.Set(Monday.Date.AddHours(23).AddMinutes(59)); break;
        }
        var next = Restarted();
        next.init(1);

        Assert.Equal(mergeProgress, next.dailyQuest!.DailyQuestDataList.Single(q => q.type == T.Merge).progress);
        Assert.Equal(weekday, mergeProgress == 0 ? next.currentQuestIndex : 1);
    }

    [Fact]
    public void A_new_player_finds_quests_at_once()
    {
        // Confirms there is no roll date yet, so the set below comes from the missing-date path.
        Assert.False(_prefs.HasKey(PrefsKeys.DailyQuestDt));
        _quests.init(1);
        Assert.Equal(5, _quests.dailyQuest!.DailyQuestDataList.Count);
        Assert.Equal(Sunday.Date, _prefs.GetDate(PrefsKeys.DailyQuestDt, default));
    }

    [Fact]
    public void Progress_completes_a_quest_once_and_counts_it_for_the_all_quest()
    {
        _quests.init(1);
        // Puts the quest one short of a target of 200. Reporting 5 would make 204, which is held
        // at 200, and the repeat neither adds progress nor counts the quest a second time for All.
        Quest(T.Merge).progress = 199;
        Quest(T.Merge).target = 200;

        _quests.updateDailyQuestData(T.Merge, 5);
        Assert.Equal((200, S.Completed, 1), (Quest(T.Merge).progress, Quest(T.Merge).status, Quest(T.All).progress));

        _quests.updateDailyQuestData(T.Merge, 5);
        Assert.Equal((200, S.Completed, 1), (Quest(T.Merge).progress, Quest(T.Merge).status, Quest(T.All).progress));
        Assert.True(_quests.isAnyDailyQuestCompleted());
    }

    /// <summary>
    /// Each report replaces the progress, so 9 after 10 lowers it. The report of 13 against a
    /// target of 12 is stored as 12 and completes the quest.
    /// </summary>
    [Fact]
    public void The_block_quest_takes_the_reported_exponent_rather_than_adding_it()
    {
        _quests.init(1);
        Quest(T.Block).target = 12;

        _quests.updateDailyQuestData(T.Block, 10);
        Assert.Equal(10, Quest(T.Block).progress);
        _quests.updateDailyQuestData(T.Block, 9);
        Assert.Equal(9, Quest(T.Block).progress);
        _quests.updateDailyQuestData(T.Block, 13);
        Assert.Equal((12, S.Completed), (Quest(T.Block).progress, Quest(T.Block).status));
    }

    /// <summary>
    /// No save is called here; the restarted managers can see the video only if the report itself
    /// stored it. Monday is chosen because its Video target is 2.
    /// </summary>
    [Fact]
    public void A_video_is_stored_at_once_and_two_finish_mondays_quest()
    {
        _clock.Set(Monday);
        _quests.init(1);

        _quests.updateDailyQuestData(T.Video, 1);
        Assert.Equal(1, Restarted().Also(q => q.init(1)).dailyQuest!.DailyQuestDataList.Single(q => q.type == T.Video).progress);

        _quests.updateDailyQuestData(T.Video, 1);
        var stored = Restarted().Also(q => q.init(1)).dailyQuest!.DailyQuestDataList.Single(q => q.type == T.Video);
        Assert.Equal((2, S.Completed), (stored.progress, stored.status));
    }

    [Fact]
    public void Other_progress_waits_for_the_next_save()
    {
        _quests.init(1);
        _quests.updateDailyQuestData(T.Merge, 3);
        // Index 1 is the Merge quest. The store still holds the set as init wrote it, so the 3 is
        // missing until the save.
        Assert.Equal(0, Restarted().Also(q => q.init(1)).dailyQuest!.DailyQuestDataList[1].progress);
        _quests.saveDailyQuestData();
        Assert.Equal(3, Restarted().Also(q => q.init(1)).dailyQuest!.DailyQuestDataList[1].progress);
    }

    /// <summary>
    /// Covers three ways a report can miss: no set yet, a disabled quest, and a type absent from
    /// the set. On Sunday 605 is high enough to disable Block. None of these counts towards All or
    /// is reported as an error.
    /// </summary>
    [Fact]
    public void Reports_without_an_open_quest_of_the_kind_change_nothing()
    {
        _quests.updateDailyQuestData(T.Merge, 3); // no set loaded yet
        _quests.init(605);
        _quests.updateDailyQuestData(T.Block, 700); // disabled
        _quests.updateDailyQuestData(T.Hammer, 1); // not in today's set
        Assert.Equal(S.Disable, Quest(T.Block).status);
        Assert.Equal(0, Quest(T.All).progress);
        Assert.Empty(_reported);
    }

    [Fact]
    public void An_older_versions_set_hides_its_retired_quests()
    {
        // The date must be today's, or init would roll a new set and never read this one.
        _prefs.SetDate(PrefsKeys.DailyQuestDt, Sunday.Date);
        _prefs.SetString(DailyQuestManager.dailyQuestDataKey,
            "{\"DailyQuestDataList\":[{\"type\":10,\"target\":5,\"reward\":150,\"progress\":0,\"status\":0,\"title\":\"All\"}," +
            "{\"type\":40,\"target\":2,\"reward\":50,\"progress\":1,\"status\":0,\"title\":\"Hammer\"}," +
            "{\"type\":50,\"target\":2,\"reward\":50,\"progress\":0,\"status\":100,\"title\":\"Swap\"}," +
            "{\"type\":60,\"target\":2,\"reward\":50,\"progress\":0,\"status\":0,\"title\":\"Undo\"}," +
            "{\"type\":20,\"target\":200,\"reward\":100,\"progress\":20,\"status\":0,\"title\":\"Merge\"}]}");

        _quests.init(1);

        // Types 40, 50 and 60 end up disabled whatever status they were stored with, 0 or 100
        // here. All and Merge stay open, and Merge keeps its progress of 20.
        Assert.Equal(new[] { S.InProgress, S.Disable, S.Disable, S.Disable, S.InProgress }, _quests.dailyQuest!.DailyQuestDataList.Select(q => q.status));
        Assert.Equal(20, Quest(T.Merge).progress);
    }

    /// <summary>
    /// The first text is broken JSON. The other two parse, but to no set at all and to a list
    /// holding a null quest, so a successful parse is not enough for a set to be accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"DailyQuestDataList\": oops")]
    [InlineData("null")]
    [InlineData("{\"DailyQuestDataList\":[null]}")]
    public void An_unreadable_stored_set_is_reported_and_a_fresh_one_rolled(string stored)
    {
        _prefs.SetDate(PrefsKeys.DailyQuestDt, Sunday.Date);
        _prefs.SetString(DailyQuestManager.dailyQuestDataKey, stored);

        _quests.init(9);

        Assert.Single(_reported);
        Assert.Equal(5, _quests.getToadayQuest()!.Count);
        // 9 + 6 for Sunday, so the replacement was rolled from the block given to init. The store
        // is overwritten too, which keeps the next start from reporting the same text again.
        Assert.Equal(15, Quest(T.Block).target);
        Assert.StartsWith("{\"DailyQuestDataList\":[{", _prefs.GetString(DailyQuestManager.dailyQuestDataKey));
    }

    [Fact]
    public void An_unreadable_roll_date_is_reported_and_treated_as_a_missing_one()
    {
        // Text that is no date must not stop the roll: one report, a full set, and today's date
        // written over it.
        _prefs.SetString(PrefsKeys.DailyQuestDt, "yesterday?");
        _quests.init(1);
        Assert.Single(_reported);
        Assert.Equal(5, _quests.dailyQuest!.DailyQuestDataList.Count);
        Assert.Equal(Sunday.Date, _prefs.GetDate(PrefsKeys.DailyQuestDt, default));
    }

    /// <summary>
    /// The step is four even on Sunday, where a roll adds six: 9 gives 13, not 15. Blocks 1 and 8
    /// still get 14, so the target is not steadily rising, and 605 + 4 = 609 is held at 608.
    /// </summary>
    [Theory]
    [InlineData(1, 14)]
    [InlineData(8, 14)]
    [InlineData(9, 13)]
    [InlineData(20, 24)]
    [InlineData(604, 608)]
    [InlineData(605, 608)] // a head start this high would aim past the infinity block
    [InlineData(606, 608)]
    public void A_head_start_re_aims_the_block_quest_four_above_it(int exp, int target)
    {
        _quests.init(1);
        // Gives the quest some progress first, so the check for 0 shows that a head start wipes
        // it.
        _quests.updateDailyQuestData(T.Block, 7);

        _quests.resetMaxBlock(exp);

        Assert.Equal((target, 0, S.InProgress), (Quest(T.Block).target, Quest(T.Block).progress, Quest(T.Block).status));
        // Read through a restarted manager with no save in between, so resetMaxBlock must store
        // the new target itself.
        Assert.Equal(target, Restarted().Also(q => q.init(1)).getTargetBlockExp());
    }

    [Fact]
    public void The_all_quest_becomes_claimable_once_everything_else_is_done_or_hidden()
    {
        _quests.init(605); // Block hidden
        foreach (var type in new[] { T.Merge, T.powerup })
            _quests.updateDailyQuestData(type, 1000);
        Assert.Equal(S.InProgress, _quests.getToadayQuest()!.Single(q => q.type == T.All).status);

        // Set directly, bypassing updateDailyQuestData, so the Video quest is done without being
        // counted in All's progress.
        Quest(T.Video).status = S.Collected;

        // All reads Completed only after this call, so it must come before the status check. The
        // quests themselves decide: All's progress is 2 of 3 here, yet it becomes claimable.
        Assert.True(_quests.isAllDailyQuestCompleted());
        Assert.Equal(S.Completed, Quest(T.All).status);
        Assert.Equal(2, Quest(T.All).progress); // two reached by play; the claim is offered whatever it shows
    }

    [Fact]
    public void The_highest_block_of_the_saved_game_aims_a_set_rolled_from_the_screen()
    {
        // No init is called, so asking for today's quests rolls the set itself. The save's highest
        // block is 11, and Sunday's 6 on top gives 17.
        Globals.userProfile = new UserProfile { savedGame = new Tarvell.Board.SavedGame(new int[40], 3, 4, 1, 6, 11, 12.5).ToJson() };
        Assert.Equal(11, _quests.getMaxBlockValue());
        Assert.Equal(17, _quests.getToadayQuest()!.Single(q => q.type == T.Block).target);

        // An unreadable save and a missing profile both count as block 1 instead of throwing.
        Globals.userProfile.savedGame = "{broken";
        Assert.Equal(1, _quests.getMaxBlockValue());
        Globals.userProfile = null;
        Assert.Equal(1, _quests.getMaxBlockValue());
    }
}

internal static class AlsoExtension
{
    /// <summary>
    /// Runs the action on the value and hands the same value back, so a restarted manager can be
    /// initialised and read in one expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
