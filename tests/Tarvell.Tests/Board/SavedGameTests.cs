/*
 * Covers writing a game to its saved text and reading it back, through BoardRules and BoardEngine.
 * Position is a sound text that the tests load, save again or damage by replacing pieces of it;
 * other boards are built with the fixture's Json and Cells. A sound text loads and runs one cycle,
 * which finishes an elimination or a merge the board still holds. A damaged one leaves BoardRules
 * as it was, while BoardEngine starts a clean game.
 */
using Tarvell.Board;
using static Tarvell.Tests.Board.BoardFixture;
using K = Tarvell.Board.BoardEventKind;

namespace Tarvell.Tests.Board;

public class SavedGameTests
{
    /// <summary>
    /// The list holds 40 exponents row by row, five to a row, with 0 for an empty cell: 9,3,5,0,0
    /// is row 0 and 4,7,0,0,0 is row 1.
    /// </summary>
    private const string Position =
        "{\"blocksList\":[9,3,5,0,0,4,7,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"newBlockExp\":2,\"secondBlockExp\":3," +
        "\"winMin\":1,\"winMax\":6,\"maxBlockExp\":9,\"time\":12.5}";

    [Fact]
    public void PositionSavesBackToTheSameTextKeysInOrder()
    {
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));

        Assert.True(rules.LoadSavedGame(Position, out var failure), failure?.Message);

        // Comparing the whole text pins the order of the keys and the form of the numbers, such as
        // 12.5.
        Assert.Equal(Position, rules.SaveGame());
        Assert.Equal(Cells("9 3 5 . .", "4 7 . . ."), Snapshot(rules));
        Assert.Equal((2, 3, 12.5), (rules.CurrentExp, rules.SlotExp, rules.PlayTime));
    }

    [Fact]
    public void EmptyNewGameSavesFortyZeros()
    {
        var game = new BoardEngine(9);

        var saved = game.SaveGame();

        Assert.StartsWith("{\"blocksList\":[" + string.Join(",", Enumerable.Repeat("0", 40)) + "],\"newBlockExp\":1,", saved);
        // The next block is drawn at random, so its expected value is read from the game.
        Assert.EndsWith($",\"secondBlockExp\":{game.NextExp},\"winMin\":1,\"winMax\":6,\"maxBlockExp\":1,\"time\":0}}", saved);
    }

    [Fact]
    public void WithTheSlotOffTheLowEndOfTheWindowIsSaved()
    {
        var game = new BoardEngine(9, BoardConfig.Default with { NextBlockVisible = false });
        // The text asks for a next block of 6, but without a slot it is dropped: saving writes the
        // window's low end, 3, and the slot itself reads 0.
        game.Rules.LoadSavedGame(Json(Cells("9 . . . ."), current: 5, next: 6, winMin: 3, maxExp: 9), out _);

        Assert.Contains("\"secondBlockExp\":3,", game.SaveGame());
        Assert.Equal(0, game.Rules.SlotExp);
    }

    [Fact]
    public void SavedNextBlockOutsideTheWindowBecomesItsLowEnd()
    {
        // A 2 lies below the window 3 to 8 and is raised to 3; the load is not refused for it.
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        rules.LoadSavedGame(Json(Cells("9 . . . ."), current: 4, next: 2, winMin: 3, maxExp: 9), out _);
        Assert.Equal(3, rules.SlotExp);
    }

    [Fact]
    public void LoadFinishesAnEliminationAndCompletesOneCycle()
    {
        // saved between a window move and its elimination: the 2s (exponent 1) must still go
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        var json = Json(Cells("1 4 1 . .", "3 1 . . .", "1 . . . ."), current: 1, next: 1, winMin: 2, maxExp: 11);

        Assert.True(rules.LoadSavedGame(json, out _));

        // Without the 1s, lane 0 goes from 1, 3, 1 to a single 3, lane 1 from 4, 1 to a 4, and
        // lane 2 is empty. The current and next block were 1 as well, so both must be replaced
        // from the window 2 to 7.
        Assert.Equal(Cells("3 4 . . ."), Snapshot(rules));
        Assert.InRange(rules.CurrentExp, 2, 7);
        Assert.InRange(rules.SlotExp, 2, 7);
        Assert.Single(OfKind(rules, K.CycleCompleted));
        Assert.Empty(OfKind(rules, K.EliminationCompleted)); // only the block-unlock screen reports that
    }

    [Fact]
    public void LoadedBoardWithPairsMergesInItsOneCycle()
    {
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        // The two 3s become one 4. The current 2 matches neither, so the merge comes from the load
        // alone.
        Assert.True(rules.LoadSavedGame(Json(Cells("3 3 . . ."), current: 2, maxExp: 9), out _));

        Assert.Equal(Cells("4 . . . ."), Snapshot(rules));
        Assert.Single(OfKind(rules, K.CycleCompleted));
    }

    /// <summary>
    /// Each entry breaks one rule of the format: sound JSON with nothing after it, exactly 40 whole
    /// exponents from 0 to 608, a current block from 1 to 608, a window that starts at 1 or higher
    /// and spans 5, a highest block no lower than any on the board, and a finite time. A Replace
    /// that finds nothing returns the sound text, which then loads and fails the test, so edits to
    /// Position must keep these pieces.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "",
        "   ",
        "not json",
        "[]",
        "null",
        "{}",
        Position[..40],
        Position + "x",
        Position + "{}",
        Position.Replace("\"blocksList\"", "\"blocks\""),
        Position.Replace("[9,3,5,", "[3,5,"),                    // 39 entries
        Position.Replace("[9,3,5,", "[0,9,3,5,"),                // 41 entries
        Position.Replace("[9,3,5,", "[609,3,5,"),
        Position.Replace("[9,3,5,", "[-1,3,5,"),
        Position.Replace("[9,3,5,", "[\"9\",3,5,"),
        Position.Replace("[9,3,5,", "[9.5,3,5,"),
        Position.Replace("[9,3,5,", "[99999999999,3,5,"),
        Position.Replace("\"blocksList\":[", "\"blocksList\":{\"a\":[").Replace("],\"newBlockExp\"", "]},\"newBlockExp\""),
        Position.Replace("\"newBlockExp\":2", "\"newBlockExp\":0"),
        Position.Replace("\"newBlockExp\":2", "\"newBlockExp\":609"),
        Position.Replace("\"newBlockExp\":2,", ""),               // missing reads as 0
        Position.Replace("\"secondBlockExp\":3", "\"secondBlockExp\":700"),
        Position.Replace("\"winMin\":1", "\"winMin\":0").Replace("\"winMax\":6", "\"winMax\":5"),
        Position.Replace("\"winMax\":6", "\"winMax\":7"),
        Position.Replace("\"maxBlockExp\":9", "\"maxBlockExp\":8"),   // a 9 on the board
        Position.Replace("\"maxBlockExp\":9", "\"maxBlockExp\":609"),
        Position.Replace("\"time\":12.5", "\"time\":\"soon\""),
        Position.Replace("\"time\":12.5", "\"time\":1e999"),
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void DamagedTextChangesNothingAndTheEngineStartsACleanGame(string text)
    {
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));
        // Loads a sound game first, so that "unchanged" is compared with a board that has blocks
        // on it.
        Assert.True(rules.LoadSavedGame(Position, out _));
        var before = rules.SaveGame();

        Assert.False(rules.LoadSavedGame(text, out var failure));
        Assert.NotEmpty(failure!.Message);
        Assert.Equal(before, rules.SaveGame());

        var game = new BoardEngine(4);
        // The engine also starts from a filled board; otherwise the forty zeros below would prove
        // nothing.
        game.LoadSavedGame(Position);
        Assert.False(game.LoadSavedGame(text));
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(0, game[i / 5, i % 5]));
        Assert.Equal((1, 1, 6, 1, false), (game.CurrentExp, game.WinMin, game.WinMax, game.MaxExp, game.IsGameOver));
    }

    [Fact]
    public void UnknownKeysAreIgnoredAndMissingTimeReadsAsZero()
    {
        var text = Position.Replace(",\"time\":12.5", "").Replace("{\"blocksList\"", "{\"extra\":{\"a\":[1,2]},\"blocksList\"");
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(1));

        Assert.True(rules.LoadSavedGame(text, out var failure), failure?.Message);
        Assert.Equal(0, rules.PlayTime);
    }
}
