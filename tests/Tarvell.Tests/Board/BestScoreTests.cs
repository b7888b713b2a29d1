using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Tests.App;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Board;

/// <summary>A game that ends keeps its score as the player's best, in the stored profile.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public class BestScoreTests
{
    private static readonly string EndedBoard = Json(
        Cells(["9 8 9 8 9", "8 9 8 9 8", "9 8 9 8 9", "8 7 8 9 8", "7 5 7 5 7", "6 7 6 7 6", "1 2 1 2 3"]),
        current: 4, maxExp: 9);

    private readonly AppHarness _app = new();
    private readonly HeadlessHost _host;

    public BestScoreTests()
    {
        AppManager.Install(() => _app.App);
        _host = new HeadlessHost(_app.Clock);
        _host.Engine.Scenes.Register("Home", _ => new Node("Home"));
        GameScene.Register(_host.Engine, () => BoardConfig.Default, () => new ProfileGameStore(), () => 11);
    }

    private UserProfile Profile(string savedGame, int score, int best)
    {
        var profile = _app.Db.GetUserProfile()!;
        profile.savedGame = savedGame;
        profile.score = UserProfile.ScoreText(score);
        profile.maxScore = UserProfile.ScoreText(best);
        Globals.userProfile = profile;
        return profile;
    }

    private static BigInteger Parse(string? text) => BigInteger.Parse(text!, CultureInfo.InvariantCulture);

    private void StartGame()
    {
        _host.LoadScene(GameScene.Name);
        _host.StepSeconds(0.5f);
    }

    public static TheoryData<string> WaysToLeaveAnEndedGame => new() { "new game", "quit", "back" };

    [Theory]
    [MemberData(nameof(WaysToLeaveAnEndedGame))]
    public void AnEndedGameStoresItsScoreAsTheBestAndClearsTheSavedGame(string leave)
    {
        Profile(EndedBoard, score: 7008, best: 60);
        StartGame();
        Assert.True(_host.Find<GameCore>("GameCore")!.Rules.IsGameOver);

        switch (leave)
        {
            case "new game": _host.Tap(_host.Find("NewGameButton")!); break;
            case "quit": _host.Quit(); break;
            case "back": _host.Back(); break;
        }
        _host.StepSeconds(0.5f);

        var stored = _app.Db.GetUserProfile()!;
        Assert.Equal(7008, Parse(stored.maxScore));
        Assert.Equal(BigInteger.Zero, Parse(stored.score));
        Assert.Equal("", stored.savedGame);
    }

    [Fact]
    public void TheNewGameShowsTheKeptBest()
    {
        Profile(EndedBoard, score: 7008, best: 60);
        StartGame();

        _host.Tap(_host.Find("NewGameButton")!);
        _host.StepSeconds(0.5f);

        var best = _host.Find<Label>("BestScore")!.Text;
        Assert.Equal("BEST " + AbbreviationUtility.AbbreviateScore(7008, 6), best);
    }

    [Fact]
    public void AHigherBestFromAnEarlierGameIsNotLowered()
    {
        Profile(EndedBoard, score: 500, best: 9000);
        StartGame();

        _host.Tap(_host.Find("NewGameButton")!);
        _host.StepSeconds(0.5f);

        Assert.Equal(9000, Parse(_app.Db.GetUserProfile()!.maxScore));
    }
}
