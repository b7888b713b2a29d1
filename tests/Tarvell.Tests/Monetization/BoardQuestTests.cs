/*
 * Runs the real game scene on a headless host and checks how it drives the daily quest manager.
 * The constructor hands one manager to the scene's services and keeps it, so a test can report
 * progress to the same set the board stores. StartGame installs a saved game in the global profile
 * and then loads the scene, and the tests read the Block target or the stored preference text. The
 * global profile and application manager are shared state, hence the GlobalState collection.
 */
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Tests.App;
using Tarvell.Tests.Data;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Monetization;

/// <summary>The board sets up the day's quests as a game starts and stores them with its saves.</summary>
[Collection(GlobalState.Name)]
public sealed class BoardQuestTests
{
    private static readonly DateTime Sunday = new(2026, 3, 8, 12, 0, 0);
    /// <summary>
    /// All 35 cells are filled and no two side-by-side or stacked cells are equal, so no merge is
    /// left. Changing a cell could bring the game back to life and break the test that leaves an
    /// ended game.
    /// </summary>
    private static readonly string EndedBoard = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 3"]),
        current: 4, maxExp: 9);

    private readonly AppHarness _app = new();
    private readonly HeadlessHost _host;
    private readonly DailyQuestManager _quests;

    public BoardQuestTests()
    {
        _app.Clock.Set(Sunday);
        AppManager.Install(() => _app.App);
        _quests = new DailyQuestManager(_app.Prefs, _app.Clock, _ => { });
        _host = new HeadlessHost(_app.Clock);
        _host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => new ProfileGameStore(), () => 11, new GameSceneServices
        {
            prefs = _app.Prefs, banner = new Tarvell.Services.AdsBannerStrip(() => null), isAddFree = () => -100, quests = _quests,
        });
    }

    /// <summary>
    /// The profile must be in place before the scene loads, since the save is read from it. The
    /// half second of steps lets the scene start up before a test looks at the quests.
    /// </summary>
    private void StartGame(string saved)
    {
        var profile = _app.Db.GetUserProfile()!;
        profile.savedGame = saved;
        Globals.userProfile = profile;
        _host.LoadScene(GameScene.Name);
        _host.StepSeconds(0.5f);
    }

    private int BlockTarget() => _quests.getTargetBlockExp();

    [Theory]
    [InlineData("", 14)]       // a new game: the first block
    [InlineData("ended", 15)]  // a restored game: its highest block, 9, and Sunday's 6 above it
    public void A_starting_game_sets_up_the_days_quests_from_its_highest_block(string saved, int target)
    {
        StartGame(saved == "ended" ? EndedBoard : saved);
        Assert.Equal(target, BlockTarget());
    }

    [Fact]
    public void The_quests_are_stored_with_the_boards_saves_and_when_the_game_ends()
    {
        // Progress is held in memory until the board saves: 12 is absent from the preferences,
        // then present after the pause. The second game starts on the same day and keeps the set,
        // so 30 more merges give 12 + 30 = 42, stored when Back leaves the ended game.
        StartGame("");
        _quests.updateDailyQuestData(DailyQuestTypes.Merge, 12);
        Assert.DoesNotContain("\"progress\":12", _app.Prefs.GetString(DailyQuestManager.dailyQuestDataKey));

        _host.Pause();
        Assert.Contains("\"progress\":12", _app.Prefs.GetString(DailyQuestManager.dailyQuestDataKey));

        _host.Resume();
        _host.LoadScene("Home");
        StartGame(EndedBoard);
        _quests.updateDailyQuestData(DailyQuestTypes.Merge, 30);
        _host.Back(); // the ended game is put away
        Assert.Contains("\"progress\":42", _app.Prefs.GetString(DailyQuestManager.dailyQuestDataKey));
    }
}
