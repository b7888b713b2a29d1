using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>
/// Plays the board by itself (launch option for smoke runs and demos): a shot every half second,
/// into a lane whose last block matches when there is one (in the tutorial, the lane it points at).
/// Screens over the board and the end of a game are the head-up display's to pass.
/// </summary>
/// <param name="holds">While true no shot is taken (something covers the board).</param>
public sealed class ScriptedShots(GameCore core, int seed, Func<bool>? holds = null) : Node("ScriptedShots")
{
    private readonly Random _lanes = new(seed);
    private float _wait = 0.5f;

    /// <summary>Shots the rules took in this run of the app, for the smoke run's report.</summary>
    public static int ShotsTaken { get; private set; }

    protected override void OnUpdate(float dt)
    {
        _wait -= dt;
        if (_wait > 0)
            return;
        _wait = 0.5f;
        if (!core.InputsEnabled || holds?.Invoke() == true || Tarvell.Screens.ScreensManager.instance is { stackCount: > 0 })
            return;
        // In the tutorial, the lane it points at, once its hole lets touches through.
        if (core.tutorialManager is { IsRunning: true } tutorial)
        {
            if (tutorial.TakesTouches && TutorialLane() is var open and >= 0 && core.TryShoot(open))
                ShotsTaken++;
            return;
        }
        var lane = MatchingLane();
        if (lane < 0)
            lane = _lanes.Next(BoardRules.Cols);
        for (var i = 0; i < BoardRules.Cols && !core.Rules.IsPlacementPossible(lane); i++)
            lane = (lane + 1) % BoardRules.Cols;
        if (core.TryShoot(lane))
            ShotsTaken++;
    }

    private int TutorialLane()
    {
        for (var col = 0; col < BoardRules.Cols; col++)
            if (core.IsLaneOpen(col))
                return col;
        return -1;
    }

    private int MatchingLane()
    {
        for (var col = 0; col < BoardRules.Cols; col++)
        {
            var row = core.Rules.FirstFreeRow(col);
            if (row > 0 && core.Rules[row - 1, col] == core.Rules.CurrentExp)
                return col;
        }
        return -1;
    }
}
