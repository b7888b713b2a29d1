using Tarvell.Board;

namespace Tarvell.DevTools.Tour;

/// <summary>The game in progress the tour's in-game screens are pictured over: no two equal neighbours, so it loads without moving.</summary>
public static class TourBoard
{
    private static readonly int[] Rows =
    {
        9, 5, 7, 3, 6,
        4, 2, 5, 1, 3,
        2, 6, 3, 4, 5,
        1, 3, 0, 2, 0,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
    };

    public static string SampleSavedGame { get; } =
        new SavedGame(Rows, newBlockExp: 2, secondBlockExp: 3, winMin: 1, winMax: 6, maxBlockExp: 9, time: 95).ToJson();
}
