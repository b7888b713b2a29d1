using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;

namespace Tarvell.Tests.Game;

/// <summary>
/// For tests that play on through whatever opens over the board: the top screen, when it is a
/// milestone screen of play, is answered by its back action (claim, close, decline, the free start
/// block).
/// </summary>
internal static class ScreensOnTheWay
{
    public static void AnswerTop()
    {
        switch ((ScreensManager.instance?.screenStack.LastOrDefault() as NodeScreenObject)?.Node)
        {
            case IScreen screen and Node node when Enum.TryParse<ScreenType>(node.Name, out var type) && MilestoneScreens.Types.Contains(type):
                screen.OnBtnBack();
                break;
        }
    }
}
