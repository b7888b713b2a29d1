using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>
/// Today's five quests: a new set each calendar day, chosen by the weekday; progress comes from play
/// and videos through <see cref="updateDailyQuestData"/>; the set lives in the preferences store.
/// One instance for the run, made on first use from what start-up installed.
/// </summary>
public sealed class DailyQuestManager : IDailyQuests
{
    public const string dailyQuestDtKey = PrefsKeys.DailyQuestDt;
    public const string dailyQuestDataKey = PrefsKeys.DailyQuestDataKey;

    /// <summary>Highest block the board can make; a Block target above it could never be reached.</summary>
    public const int InfinityExp = 608;

    /// <summary>Below 2^9 = 512 every player gets the same first target.</summary>
    public const int FirstBlockTarget = 14;

    private static DailyQuestManager? _instance;
    private static Func<DailyQuestManager>? _factory;

    private readonly IPreferences _prefs;
    private readonly IClock _clock;
    private readonly Action<Exception> _report;

    public DailyQuestManager(IPreferences prefs, IClock clock, Action<Exception> reportToCrashReporter)
    {
        _prefs = prefs;
        _clock = clock;
        _report = reportToCrashReporter;
        DailyQuestList = WeekdayDefinitions();
    }

    /// <summary>The instance of the run, made by the installed factory on first use.</summary>
    public static DailyQuestManager instance =>
        _instance ??= (_factory ?? throw new InvalidOperationException("DailyQuestManager.Install was not called at start-up"))();

    public static void Install(Func<DailyQuestManager> factory)
    {
        _factory = factory;
        _instance = null;
    }

    /// <summary>The seven weekday sets, Sunday first.</summary>
    public IReadOnlyList<DailyQuest> DailyQuestList { get; }

    /// <summary>Today's set; null until the first <see cref="init"/>.</summary>
    public DailyQuest? dailyQuest { get; private set; }

    /// <summary>Weekday (Sunday 0) of the last roll.</summary>
    public int currentQuestIndex { get; private set; }

    private DateTime Now => _clock.Now;

    private List<DailyQuestData>? Quests => dailyQuest?.DailyQuestDataList;

    /// <summary>Rolls a new set when the day has changed since the last roll, else loads the stored one.</summary>
    public void init(int maxBlockExp)
    {
        try
        {
            if (Now.Date > LastRoll().Date)
                setNewDailyQuest(maxBlockExp);
            else
                loadDailyQuestData(maxBlockExp);
        }
        catch (Exception e)
        {
            _report(e);
        }
    }

    /// <summary>The day of the last roll; written as yesterday when missing, so a new player gets quests at once.</summary>
    private DateTime LastRoll()
    {
        if (_prefs.HasKey(dailyQuestDtKey) && PreferenceDate.TryParse(_prefs.GetString(dailyQuestDtKey), out var stored))
            return stored;
        if (_prefs.HasKey(dailyQuestDtKey))
            _report(new FormatException("The day of the last quest roll could not be read: " + _prefs.GetString(dailyQuestDtKey)));
        var yesterday = Now.Date.AddDays(-1);
        _prefs.SetDate(dailyQuestDtKey, yesterday);
        return yesterday;
    }

    /// <summary>Today's weekday set, its Block target made absolute from the highest block.</summary>
    public void setNewDailyQuest(int maxBlock)
    {
        currentQuestIndex = (int)Now.DayOfWeek;
        var set = new DailyQuest { DailyQuestDataList = DailyQuestList[currentQuestIndex].DailyQuestDataList.Select(q => q.Copy()).ToList() };
        dailyQuest = set;
        if (First(DailyQuestTypes.Block) is { } block)
        {
            int offset = block.target;
            if (maxBlock < 9)
                block.target = FirstBlockTarget;
            else if (maxBlock + offset > InfinityExp)
                block.status = DailyQuestStatus.Disable;
            else
                block.target = maxBlock + offset;
        }
        if (First(DailyQuestTypes.All) is { } all)
            all.target = set.DailyQuestDataList.Count(q => q.status != DailyQuestStatus.Disable) - 1;
        _prefs.SetDate(dailyQuestDtKey, Now.Date);
        saveDailyQuestData();
    }

    /// <summary>The stored set; a missing one is rolled, and so is one that cannot be read (it would leave the day without quests).</summary>
    public void loadDailyQuestData(int maxBlock)
    {
        dailyQuest = new DailyQuest();
        if (!_prefs.HasKey(dailyQuestDataKey))
        {
            setNewDailyQuest(maxBlock);
            return;
        }
        var text = _prefs.GetString(dailyQuestDataKey);
        if (!Json.TryDeserialize<DailyQuest>(text, out var stored) || stored.DailyQuestDataList is null || stored.DailyQuestDataList.Contains(null!))
        {
            _report(new FormatException("The stored daily quests could not be read: " + text));
            setNewDailyQuest(maxBlock);
            return;
        }
        dailyQuest = stored;
        try
        {
            changeOldDailyQuestType();
        }
        catch (Exception e)
        {
            GameLog.Log("DailyQuest clean-up: " + e.Message);
        }
    }

    /// <summary>Quests of kinds this version no longer offers are hidden.</summary>
    public void changeOldDailyQuestType()
    {
        foreach (var quest in Quests ?? [])
            if (quest.type is DailyQuestTypes.Hammer or DailyQuestTypes.Swap or DailyQuestTypes.Undo)
                quest.status = DailyQuestStatus.Disable;
    }

    /// <summary>Progress from play or a video: added, except for Block where the reported exponent replaces it.</summary>
    public void updateDailyQuestData(int type, int count)
    {
        try
        {
            var quest = First(type);
            if (quest is null || quest.status != DailyQuestStatus.InProgress)
                return;
            quest.progress = type == DailyQuestTypes.Block ? count : quest.progress + count;
            if (quest.progress >= quest.target)
                Complete(quest);
            if (type == DailyQuestTypes.Video)
                saveDailyQuestData();
        }
        catch (Exception e)
        {
            _report(e);
        }
    }

    private void Complete(DailyQuestData quest)
    {
        quest.progress = quest.target;
        quest.status = DailyQuestStatus.Completed;
        if (First(DailyQuestTypes.All) is { } all)
            all.progress += 1;
    }

    /// <summary>A new game with a head-start block: the Block quest aims 4 above it, never past the infinity block.</summary>
    public void resetMaxBlock(int maxBlock)
    {
        try
        {
            if (First(DailyQuestTypes.Block) is not { } block)
                return;
            block.target = maxBlock < 9 ? FirstBlockTarget : Math.Min(maxBlock + 4, InfinityExp);
            block.progress = 0;
            saveDailyQuestData();
        }
        catch (Exception e)
        {
            _report(e);
        }
    }

    public int getIndex(int type) => Quests?.FindIndex(q => q.type == type) ?? -1;

    // A loop, not a query: every merge of play asks.
    private DailyQuestData? First(int type)
    {
        if (Quests is not { } quests)
            return null;
        foreach (var quest in quests)
            if (quest.type == type)
                return quest;
        return null;
    }

    public void saveDailyQuestData()
    {
        if (dailyQuest is null)
            return;
        _prefs.SetString(dailyQuestDataKey, Json.Serialize(dailyQuest));
        _prefs.Save();
    }

    public void saveDailyQuestData(List<DailyQuestData> list)
    {
        dailyQuest = new DailyQuest { DailyQuestDataList = list };
        saveDailyQuestData();
    }

    public int getTargetBlockExp() => First(DailyQuestTypes.Block)?.target ?? 0;

    /// <summary>Today's list for the screen; the All quest becomes claimable here once every other quest is done.</summary>
    public List<DailyQuestData>? getToadayQuest()
    {
        if (dailyQuest is null)
            init(getMaxBlockValue());
        isAllDailyQuestCompleted();
        return Quests;
    }

    /// <summary>The highest block of the game in progress, or 1 without one.</summary>
    public int getMaxBlockValue()
    {
        var saved = Globals.userProfile?.savedGame;
        if (string.IsNullOrEmpty(saved))
            return 1;
        if (SavedGame.TryParse(saved, out var game, out var failure) && game is not null)
            return game.MaxBlockExp;
        GameLog.Log("DailyQuest Exception in loading Saved Game: " + failure?.Message);
        if (UIGlobals.isDeveloperUser && failure != null)
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData { title = "DailyQuest Load Game Exception", infoText = SavedGame.FailureText(failure) });
        return 1;
    }

    /// <summary>True when nothing but the All quest is still open; the All quest then becomes claimable.</summary>
    public bool isAllDailyQuestCompleted()
    {
        var quests = Quests;
        if (quests is null)
            return false;
        if (!quests.Where(q => q.status == DailyQuestStatus.InProgress).All(q => q.type == DailyQuestTypes.All))
            return false;
        if (First(DailyQuestTypes.All) is { status: DailyQuestStatus.InProgress } all)
            all.status = DailyQuestStatus.Completed;
        return true;
    }

    public bool isAnyDailyQuestCompleted() => Quests?.Any(q => q.status == DailyQuestStatus.Completed) ?? false;

    /// <summary>Another player signed in or out: the next start rolls a fresh set, even on the same day.</summary>
    public void onFBEvent()
    {
        _prefs.DeleteKey(dailyQuestDtKey);
        _prefs.Save();
    }

    private static IReadOnlyList<DailyQuest> WeekdayDefinitions()
    {
        // (merge target, merge reward, video target, video reward, block offset), Sunday first.
        (int merges, int mergeReward, int videos, int videoReward, int blockOffset)[] days =
        [
            (400, 125, 3, 100, 6),
            (200, 100, 2, 100, 4),
            (200, 100, 3, 100, 4),
            (200, 100, 1, 50, 4),
            (200, 100, 3, 100, 4),
            (200, 100, 3, 100, 4),
            (300, 150, 3, 100, 6),
        ];
        return days.Select(d => new DailyQuest
        {
            DailyQuestDataList =
            [
                Quest(DailyQuestTypes.All, 0, 150, "Complete all quests"),
                Quest(DailyQuestTypes.Merge, d.merges, d.mergeReward, $"Merge {d.merges} blocks"),
                Quest(DailyQuestTypes.Block, d.blockOffset, 100, "Create this block"),
                Quest(DailyQuestTypes.powerup, 2, 100, "Use power-ups 2 times"),
                Quest(DailyQuestTypes.Video, d.videos, d.videoReward, d.videos == 1 ? "Watch 1 video" : $"Watch {d.videos} videos"),
            ],
        }).ToList();
    }

    private static DailyQuestData Quest(int type, int target, int reward, string title) => new(type, target, reward, 0, DailyQuestStatus.InProgress, title);
}
