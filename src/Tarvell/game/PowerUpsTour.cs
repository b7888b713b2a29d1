/*
 * Registers one still screen and five scripted flows with the tour table. Each flow is an
 * iterator: it works on the live board between yields, and each yielded Wait tells the host how
 * long to let the game run before the next step. The flows share one pattern, which is to let the
 * replay finish, open a power-up through the board's own click handler, perhaps send pointer
 * input, then wait for the overlay to settle.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The tour's pictures of the power-ups: each overlay open over the sample board, and the out-of-moves offer.</summary>
public sealed class PowerUpsTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.PowerUpDestroyDialog, () => new PowerUpDestroyDialogData(), TourScene.Board, settle: 0.6f);

        tour.Flow("overlay-hammer", TourScene.Board, ctx => Open(ctx, b => b.onPowerUpDestroyClick(), 0.7f));
        tour.Flow("overlay-swap", TourScene.Board, SwapOneChosen);
        tour.Flow("overlay-missile", TourScene.Board, ctx => Open(ctx, b => b.onPowerUpBlockMissileClick(), 0.6f));
        tour.Flow("overlay-bomb", TourScene.Board, BombDragged);
        tour.Flow("overlay-doubling", TourScene.Board, DoublingRefused);
    }

    /// <summary>
    /// Serves the overlays that need only a click. The board is looked up after settling, and
    /// without one the flow just waits.
    /// </summary>
    private static IEnumerable<Wait> Open(TourContext ctx, Action<GameCore> open, float seconds)
    {
        foreach (var wait in Settled(ctx))
            yield return wait;
        if (ctx.Board is { } board)
            open(board);
        yield return Wait.ForUnscaledSeconds(seconds);
    }

    /// <summary>The loaded game has played (a power-up opens only on a board at rest).</summary>
    private static IEnumerable<Wait> Settled(TourContext ctx)
    {
        // Gives up after 120 frames and lets the flow go on even if the replay still runs. A
        // missing board ends the loop at once.
        for (var i = 0; i < 120 && ctx.Board is { IsReplaying: true }; i++)
            yield return Wait.ForFrames(1);
    }

    private static IEnumerable<Wait> SwapOneChosen(TourContext ctx)
    {
        if (ctx.Board is not { } board)
            yield break;
        foreach (var wait in Settled(ctx))
            yield return wait;
        board.onPowerUpSwapClick();
        yield return Wait.ForUnscaledSeconds(0.4f);
        // An empty cell is skipped, and the overlay then stays open with no block chosen.
        if (board.blockMatrix[1, 2] is { } block)
            Tap(ctx, block);
        yield return Wait.ForUnscaledSeconds(0.4f);
    }

    /// <summary>The bomb held over the middle of the board, its blast square showing (no demo this time).</summary>
    private static IEnumerable<Wait> BombDragged(TourContext ctx)
    {
        if (ctx.Board is not { } board || board.powerUpBomb is not { } bomb)
            yield break;
        // Written before the click, so the value is in place when the bomb overlay opens.
        ctx.Prefs.SetInt(PrefsKeys.BombDemoVideo, 2);
        foreach (var wait in Settled(ctx))
            yield return wait;
        board.onPowerUpBombClick();
        yield return Wait.ForUnscaledSeconds(0.4f);
        // Read only after the overlay has had 0.4 s, so the press lands where the bomb then
        // stands.
        var from = bomb.bomb.WorldPosition;
        var to = board.getBlockTargetPosition(2, 2) - new Vector2(0f, 1.5f * BoardLayout.WorldUnit);
        ctx.Engine.Input.PointerDown(from);
        yield return Wait.ForFrames(2);
        // Ten moves, one per frame, go from a tenth of the way to the full distance, so the game
        // sees a drag and not a jump. No PointerUp follows, which keeps the bomb held.
        for (var i = 1; i <= 10; i++)
        {
            ctx.Engine.Input.PointerMove(Vector2.Lerp(from, to, i / 10f));
            yield return Wait.ForFrames(1);
        }
        yield return Wait.ForUnscaledSeconds(0.5f);
    }

    /// <summary>The highest block tapped: refused with the toast (no demo this time).</summary>
    private static IEnumerable<Wait> DoublingRefused(TourContext ctx)
    {
        if (ctx.Board is not { } board)
            yield break;
        ctx.Prefs.SetInt(PrefsKeys.DoubleDemoVideo, 2);
        foreach (var wait in Settled(ctx))
            yield return wait;
        board.onPowerUpBlock2xClick();
        yield return Wait.ForUnscaledSeconds(0.4f);
        if (board.blockMatrix[0, 0] is { } highest)
            Tap(ctx, highest);
        yield return Wait.ForUnscaledSeconds(0.6f);
    }

    private static void Tap(TourContext ctx, Node node)
    {
        // Press and release fall on the same point with no wait between them, so no movement can
        // turn the tap into a drag.
        var at = HeadlessHost.CentreOf(node);
        ctx.Engine.Input.PointerDown(at);
        ctx.Engine.Input.PointerUp(at);
    }
}
