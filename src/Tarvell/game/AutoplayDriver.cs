using Tarvell.Board.View;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>
/// Plays the game scene by itself (the "--autoplay" launch option): it taps the start overlay,
/// answers the milestone screens, the start-block choice and the pop-ups of play (daily reward,
/// promotion, rating, tracking, forced leaderboard, the on-board offer's dialog) by their back
/// action, declines the out-of-moves offer, ends a game with "YES" and starts the next with Play,
/// while the board takes its shots. A full-screen ad card holds all of that, and is closed once it
/// may be, as a player would.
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
        Add(new ScriptedShots(core, seed, holds: () => hud.IsStartScreenShown || hud.IsBoardCovered || AdCard != null));
    }

    /// <summary>The simulated network's card on show, if any.</summary>
    private Tarvell.Services.Simulated.SimulatedAdCard? AdCard =>
        (Engine?.Stage.FindChild("SimulatedAds") as Tarvell.Services.Simulated.SimulatedAdStage)?.Card;

    /// <summary>Ad cards closed in this run.</summary>
    public static int AdCardsClosed { get; private set; }

    protected override void OnUpdate(float dt)
    {
        _wait -= dt;
        if (_wait > 0)
            return;
        _wait = StepSeconds;
        if (AdCard is { } card)
        {
            // Watched to its end, as a player after the reward would.
            if (card.CanClose && card.SecondsLeft <= 0f)
            {
                card.Close();
                AdCardsClosed++;
            }
            return;
        }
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
