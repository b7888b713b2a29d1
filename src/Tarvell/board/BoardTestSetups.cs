namespace Tarvell.Board;

/// <summary>A fixed board for looking at merges, chains and eliminations: 40 exponents, row-major, 0 empty.</summary>
public sealed record BoardTestSetup(string Name, int[] Cells, bool DrawsNextBlock = false);

/// <summary>How a test case takes the old board away.</summary>
public enum TestCaseClearing
{
    /// <summary>Every block breaks up as if eliminated.</summary>
    Eliminate,
    /// <summary>Every block vanishes at once, back into the pool.</summary>
    ReturnToPool,
}

/// <summary>
/// A new game on a nearly full board of small blocks, with the milestones reset, so merges,
/// milestones and eliminations come at once; some also take every block of exponent 1 off a few seconds later.
/// </summary>
public sealed record BoardTestCase(string Name, int[] Cells, TestCaseClearing Clearing, string LogText, bool ClearsExpOneLater);

/// <summary>The developer's test boards and test cases (row 7, the overflow row, is always empty).</summary>
public static class BoardTestSetups
{
    private static readonly int[] EliminationBoard =
    [
        13, 11, 1, 10, 9,
        13, 10, 0, 4, 1,
        0, 9, 0, 1, 7,
        0, 8, 0, 0, 6,
        0, 7, 0, 0, 5,
        0, 6, 0, 0, 4,
        0, 5, 0, 0, 3,
        0, 0, 0, 0, 0,
    ];

    // Lanes 1 and 4 down to row 6 with exponent-1 blocks between others, for the eliminations after a window move.
    private static int[] DeepLanes(int[] topRows) =>
    [
        .. topRows,
        0, 1, 0, 0, 6,
        0, 3, 0, 0, 1,
        0, 1, 0, 0, 5,
        0, 4, 0, 0, 1,
        0, 1, 0, 0, 2,
        0, 0, 0, 0, 0,
    ];

    public static IReadOnlyList<BoardTestSetup> Boards { get; } =
    [
        new("setBlockEliminationTest", EliminationBoard),
        new("setTestBoard", EliminationBoard, DrawsNextBlock: true),
        new("setTestBoard1",
        [
            10, 10, 10, 4, 4,
            5, 6, 9, 4, 4,
            7, 7, 8, 8, 3,
            2, 7, 8, 1, 6,
            3, 5, 8, 2, 5,
            0, 0, 0, 0, 0,
            0, 0, 0, 0, 0,
            0, 0, 0, 0, 0,
        ]),
        new("setTestBoard2",
        [
            2, 12, 3, 13, 9,
            10, 11, 10, 10, 1,
            0, 9, 0, 0, 7,
            0, 8, 0, 0, 6,
            0, 7, 0, 0, 5,
            0, 6, 0, 0, 4,
            0, 5, 0, 0, 3,
            0, 0, 0, 0, 0,
        ]),
        new("setTestBoard3", DeepLanes([12, 14, 12, 6, 9, 12, 4, 13, 2, 1])),
        new("setTestBoard4", DeepLanes([13, 13, 13, 6, 9, 5, 4, 2, 2, 1])),
        new("setTestBoard5", DeepLanes([10, 10, 3, 6, 9, 10, 10, 2, 2, 1])),
        new("setTestBoard6", WithCell(DeepLanes([3, 10, 5, 6, 9, 10, 10, 10, 2, 1]), 2, 1, 10)),
        new("setTestBoard7", WithCell(DeepLanes([5, 6, 10, 10, 10, 4, 3, 2, 2, 10]), 2, 4, 10)),
        new("setTestBoardInfinity", DeepLanes([39, 39, 39, 6, 9, 38, 38, 2, 2, 1])),
    ];

    private static readonly int[] OnBoardEliminationBoard =
    [
        2, 6, 5, 6, 3,
        1, 3, 2, 1, 2,
        4, 6, 5, 6, 3,
        6, 4, 6, 1, 2,
        5, 3, 2, 4, 3,
        6, 1, 5, 2, 5,
        1, 6, 0, 0, 2,
        0, 0, 0, 0, 0,
    ];

    public static IReadOnlyList<BoardTestCase> Cases { get; } =
    [
        new("setBlockEliminationTestCase",
        [
            13, 5, 2, 6, 3,
            9, 3, 1, 4, 2,
            4, 6, 5, 2, 1,
            6, 1, 3, 5, 6,
            2, 4, 6, 1, 3,
            5, 2, 4, 3, 5,
            1, 3, 0, 0, 4,
            0, 0, 0, 0, 0,
        ], TestCaseClearing.Eliminate, "setBlockEliminationTest2", ClearsExpOneLater: false),
        new("setBlockOnBoardDoubleUpTestCase", WithCell(WithCell(OnBoardEliminationBoard, 4, 1, 4), 4, 4, 2),
            TestCaseClearing.Eliminate, "setBlockOnBoardDoubleUpTestCase", ClearsExpOneLater: false),
        new("setBlockOnBoardEliminationTestCase", OnBoardEliminationBoard,
            TestCaseClearing.ReturnToPool, "setBlockOnBoardDoubleUpTestCase", ClearsExpOneLater: true),
        new("setBlockOnBoardEliminationTestCase2",
            WithCell(WithCell(WithCell(WithCell(OnBoardEliminationBoard, 3, 1, 10), 4, 1, 1), 5, 1, 2), 5, 3, 1),
            TestCaseClearing.ReturnToPool, "setBlockOnBoardDoubleUpTestCase", ClearsExpOneLater: true),
    ];

    private static int[] WithCell(int[] board, int row, int col, int exp)
    {
        var copy = (int[])board.Clone();
        copy[row * BoardRules.Cols + col] = exp;
        return copy;
    }
}
