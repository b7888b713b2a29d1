/*
 * Turns row pictures into flat cell arrays, saved-game text and loaded boards, and reads a board
 * back for comparison. Rules chains Cells, Json and LoadSavedGame, so a test's position enters as
 * a stored game does. Cells and Snapshot share row-by-row order with 0 for empty, so their results
 * compare directly.
 */
using Tarvell.Board;

namespace Tarvell.Tests.Board;

/// <summary>Builds boards from a picture of rows ("3 5 . . .", row 0 first) through the saved-game text.</summary>
internal static class BoardFixture
{
    /// <summary>
    /// Rows left out stay 0, so a picture needs only its first rows; a row without exactly Cols
    /// entries fails the test.
    /// </summary>
    public static int[] Cells(params string[] rows)
    {
        var cells = new int[BoardRules.CellCount];
        for (var r = 0; r < rows.Length; r++)
        {
            var pieces = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(BoardRules.Cols, pieces.Length);
            for (var c = 0; c < BoardRules.Cols; c++)
                cells[r * BoardRules.Cols + c] = pieces[c] == "." ? 0 : int.Parse(pieces[c]);
        }
        return cells;
    }

    public static string Json(int[] cells, int current, int next = 1, int winMin = 1, int maxExp = -1, double time = 0)
    {
        // A negative maxExp is replaced by the highest exponent in play: current 2 with a 9 on the
        // board gives 9.
        if (maxExp < 0)
            maxExp = Math.Max(current, cells.Max());
        return new SavedGame(cells, current, next, winMin, winMin + 5, maxExp, time).ToJson();
    }

    public static BoardRules Rules(int current, string[] rows, int winMin = 1, int maxExp = -1,
        BoardConfig? config = null, int seed = 7)
    {
        var rules = new BoardRules(config ?? BoardConfig.Default, new SeededRandom(seed));
        // winMin goes in as the next block too, so the slot starts with the window's lowest
        // exponent.
        Assert.True(rules.LoadSavedGame(Json(Cells(rows), current, winMin, winMin, maxExp), out var failure), failure?.Message);
        return rules;
    }

    public static int[] Snapshot(BoardRules rules)
    {
        var cells = new int[BoardRules.CellCount];
        for (var r = 0; r < BoardRules.Rows; r++)
            for (var c = 0; c < BoardRules.Cols; c++)
                cells[r * BoardRules.Cols + c] = rules[r, c];
        return cells;
    }

    public static BoardEvent[] OfKind(BoardRules rules, BoardEventKind kind) =>
        rules.Events.ToArray().Where(e => e.Kind == kind).ToArray();
}
