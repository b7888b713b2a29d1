namespace Tarvell.Board.View;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>What the rest of the game may ask about the board that is on screen, if any.</summary>
public static class RunningGame
{
    /// <summary>
    /// Whether the game on screen is over; null while no board is on screen (music and other
    /// listeners then leave things as they are).
    /// </summary>
    public static bool? IsOver(Engine engine) =>
        engine.Scenes.CurrentName == GameScene.Name && engine.Scenes.CurrentRoot?.Find<GameCore>("GameCore") is { } core
            ? core.Rules.IsGameOver
            : null;
}
