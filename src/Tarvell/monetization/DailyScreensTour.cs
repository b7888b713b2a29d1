using System.Numerics;
using Tarvell.Board.View;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The tour's pictures of the daily reward, gift, wheel, quests and the diamond animations.</summary>
public sealed class DailyScreensTour : IScreenTourSamples
{
    /// <summary>Where the home screen's diamond counter stands.</summary>
    private static readonly Vector2 HomeDiamonds = new(-440f, 840f);

    public void Register(ScreenTourTable tour)
    {
        // One quest done and waiting to be claimed, so its claim button shows beside its title.
        tour.Screen(ScreenType.DailyQuestScreen, () => new DailyQuestScreenData(),
            prepare: _ => DailyQuestManager.instance.updateDailyQuestData(Data.DailyQuestTypes.powerup, 2));
        tour.Screen(ScreenType.DailyRewardManager, () => new DailyRewardData { isAnimOff = true });
        tour.Screen(ScreenType.DailyGiftScreen, () => new DailyGiftScreenData(), settle: 0.5f);
        tour.Flow("daily-gift-open", TourScene.Home, OpenedGift);
        tour.Screen(ScreenType.FortuneWheelScreen, () => new FortuneWheelScreenData(), settle: 0.6f);
        tour.Screen(ScreenType.DiamondsColletionScreen, () => Collection(null), settle: 0.3f);
        tour.Flow("diamonds-collection-flight", TourScene.Home, ctx => ctx.Push(ScreenType.DiamondsColletionScreen, Collection(ctx)), seconds: 0.5f);
        tour.Screen(ScreenType.DiamondsAnimScreen, Flight, TourScene.Board, prepare: PlaceFlightEnds, settle: 0.45f);
    }

    /// <summary>Diamonds flying into the home counter, which counts them when the tour hands it over.</summary>
    private static DiamondsColletionScreenData Collection(TourContext? context)
    {
        var home = context?.Engine.Scenes.CurrentRoot?.Find<HomeUIManager>("HomeUIManager");
        return new DiamondsColletionScreenData
        {
            topBannerCoinPos = home?.diaIcon.WorldPosition ?? HomeDiamonds,
            topBannerCoinSize = home?.diaIcon.Size ?? new Vector2(80f, 80f),
            coinText = home?.diaText, coinsAdded = 140,
        };
    }

    /// <summary>A gift chosen and open, its amount risen over the box.</summary>
    private static IEnumerable<Wait> OpenedGift(TourContext context)
    {
        context.Push(ScreenType.DailyGiftScreen, new DailyGiftScreenData());
        yield return Wait.ForUnscaledSeconds(0.6f);
        (context.Screens?.NodeOf(ScreenType.DailyGiftScreen) as DailyGiftScreen)?.onBtnGift2Click();
        yield return Wait.ForUnscaledSeconds(1f);
    }

    private const string FlightSource = "TourRewardDiamond";
    private const string FlightTarget = "TourCoinTarget";

    /// <summary>A reward's diamond in the middle of the board and a counter's icon at the top, as the head-up display will have.</summary>
    private static void PlaceFlightEnds(TourContext context)
    {
        if (context.Board is not { } board) return;
        board.Add(DiamondLook.Make(FlightSource, 120f)).Position = new Vector2(0f, -150f);
        board.Add(DiamondLook.Make(FlightTarget, 70f)).Position = new Vector2(330f, 780f);
    }

    private static DiamondsAnimScreenData Flight()
    {
        var board = GameCore.Instance!;
        return new DiamondsAnimScreenData
        {
            source = board.Find(FlightSource)!, destination = board.Find(FlightTarget)!,
            targetText = board.Find<Label>("Diamonds"), coinsAdded = 120,
        };
    }
}
