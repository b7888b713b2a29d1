using Tarvell.Board.View;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// Plays the game scene by itself (the "--autoplay" launch option): it taps the start overlay,
/// answers the milestone screens, the start-block choice and the pop-ups of play (daily reward,
/// promotion, rating, tracking, forced leaderboard, the on-board offer's dialog) by their back
/// action, declines the out-of-moves offer, ends a game with "YES" and starts the next with Play,
/// while the board takes its shots.
/// </summary>
public sealed class AutoplayDriver : Node
{
    public const float StepSeconds = 0.5f;
    /// <summary>The result panel is in place by then.</summary>
    public const float PlayAfterSeconds = 1.5f;

    private readonly GameUIManager _hud;
    private float _wait = StepSeconds;
    private float _endedFor;

    public AutoplayDriver(GameUIManager hud, GameCore core, int seed) : base("AutoplayDriver")
    {
        _hud = hud;
        Add(new ScriptedShots(core, seed, holds: () => hud.IsStartScreenShown || hud.IsBoardCovered));
    }

    protected override void OnUpdate(float dt)
    {
        _wait -= dt;
        if (_wait > 0)
            return;
        _wait = StepSeconds;
        if (_hud.IsStartScreenShown)
        {
            _hud.onStartScreenTap();
            return;
        }
        if (ScreensManager.instance is not { screenStack: { Count: > 0 } stack })
            return;
        switch ((stack[^1] as NodeScreenObject)?.Node)
        {
            case IScreen answered and Node node when IsAnsweredByBack(node):
                answered.OnBtnBack();
                break;
            case PowerUpDestroyDialog offer:
                offer.OnBtnBack();
                break;
            case ChoiceDialogSmallTwoBtns { titleText.Text: GameUIManager.GameEndTitle } ask:
                ask.buttons[0].Press();
                break;
            case GameOverScreen { IsEnding: true } over:
                _endedFor += StepSeconds;
                if (_endedFor >= PlayAfterSeconds)
                    over.onBtnPlay();
                break;
            case GameOverScreen over:
                over.btnCountDownCloseClick();
                break;
        }
    }

    // A returning player's game opens on a pop-up; unanswered, it would hold the board for good.
    private static readonly ScreenType[] PopUpsOfPlay =
    [
        ScreenType.DailyRewardManager, ScreenType.AdsPopup, ScreenType.RateUsScreen, ScreenType.ATTSettingsPopup,
        ScreenType.LeaderBoard, ScreenType.BlockDoubleUpSreen,
    ];

    private static bool IsAnsweredByBack(Node screen) =>
        Enum.TryParse<ScreenType>(screen.Name, out var type) && (MilestoneScreens.Types.Contains(type) || PopUpsOfPlay.Contains(type));
}
