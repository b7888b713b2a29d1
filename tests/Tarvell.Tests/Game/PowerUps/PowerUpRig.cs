using System.Numerics;
using Tarvell.Board;
using Tarvell.Board.View;
using Tarvell.Board.View.PowerUps;
using Tarvell.Data;
using Tarvell.Engine.Core;
using static Tarvell.Tests.Board.BoardFixture;

namespace Tarvell.Tests.Game.PowerUps;

/// <summary>
/// The game scene as the game composes it (see <see cref="GameRig"/>), with a game on the board
/// drawn as rows ("3 5 . . .", row 0 first), past its tap-to-start overlay and at rest.
/// </summary>
public sealed class PowerUpRig : IDisposable
{
    public readonly GameRig Game;

    public PowerUpRig(string[] rows, int current = 1, int stars = 1000, int maxExp = -1, Action<GameRig>? before = null)
    {
        Game = new GameRig();
        before?.Invoke(Game);
        var cells = Cells(rows);
        Game.WithProfile(Json(cells, current, maxExp: maxExp), score: 100, best: 200, stars: stars,
            maxExp: Math.Max(1, maxExp < 0 ? cells.Max() : maxExp)).Open();
        Game.TapToStart();
        Settle();
    }

    public GameCore Board => Game.Board;
    public PowerUpOverlays Overlays => Board.powerUpOverlays!;
    public int Stars => Game.Profile.stars;

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(float seconds) => Game.Seconds(seconds);

    /// <summary>Frames until the board plays nothing and no power-up works on it (at most 20 s).</summary>
    public void Settle() => Game.StepUntilIdle(() => !Board.IsReplaying && !Board.isPowerUpActive);

    public BlockView At(int row, int col) => Board.blockMatrix[row, col] ?? throw new InvalidOperationException($"no block at ({row}, {col})");

    /// <summary>A tap on a board block, as the player makes it.</summary>
    public void Tap(int row, int col) => Game.Host.Tap(HeadlessHost.CentreOf(At(row, col)));

    public void Tap(Node node) => Game.Host.Tap(HeadlessHost.CentreOf(node));

    /// <summary>The board's exponents, row-major (what the rules hold).</summary>
    public int[] Rules() => Snapshot(Board.Rules);

    /// <summary>What the player sees on the board, row-major.</summary>
    public int[] Shown()
    {
        var cells = new int[BoardRules.CellCount];
        for (var cell = 0; cell < cells.Length; cell++)
            cells[cell] = Board.ShownExp(cell / BoardRules.Cols, cell % BoardRules.Cols);
        return cells;
    }

    /// <summary>The charges booked by the application core, as (power-up, "dis" of the spend event, price).</summary>
    public List<(string Name, string Dis, int Price)> Charges() =>
        Game.App.Attribution.Events
            .Where(e => e.Name is "Hammer" or "Swap" or "Undo" or "Bomb" or "Block2x" or "Missile")
            .Select(e => (e.Name, e.Values.Single(v => v.Key == "dis").Value, int.Parse(e.Values.Single(v => v.Key == "val").Value)))
            .ToList();

    public void Prefs(string key, int value) => Game.App.Prefs.SetInt(key, value);

    public int QuestReports => Game.Quests.Reports.Count(r => r.Type == DailyQuestTypes.powerup);

    public void Dispose() => Game.Dispose();
}
