using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services.Simulated;

namespace Tarvell.Monetization;

/// <summary>
/// The tour's pictures of the ads: the video screen as it opens (the loading screen over Home), and
/// the simulated rewarded card over Home mid-countdown ("smoke-rewarded.png").
/// </summary>
public sealed class AdsScreensTour : IScreenTourSamples
{
    /// <summary>How long the flow waits for the first video to fill before asking anyway.</summary>
    private const float FillWait = 8f;

    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.VideoAd, () => new VideoAdData { onPop = _ => { }, adPlacement = AdPlacements.HomeScreen },
            prepare: CloseCardOnNextScene);
        tour.Flow("rewarded", TourScene.Home, RewardedMidCountdown);
    }

    private static IEnumerable<Wait> RewardedMidCountdown(TourContext context)
    {
        float waited = 0f;
        while (ApplovinManager.instance?.isRVLoaded() != true && waited < FillWait)
        {
            waited += 0.1f;
            yield return Wait.ForUnscaledSeconds(0.1f);
        }
        CloseCardOnNextScene(context);
        context.Push(ScreenType.VideoAd, new VideoAdData { onPop = _ => { }, adPlacement = AdPlacements.HomeScreen });
        yield return Wait.ForUnscaledSeconds(VideoAd.RequestDelay + 2.2f);
    }

    /// <summary>A card left on screen would cover the tour's next pictures: the next scene closes it, as its Close would.</summary>
    private static void CloseCardOnNextScene(TourContext context)
    {
        var scenes = context.Engine.Scenes;
        void Close(string _)
        {
            scenes.Loaded -= Close;
            context.Engine.Stage.Find<SimulatedAdStage>("SimulatedAds")?.Card?.Close();
        }
        scenes.Loaded += Close;
    }
}
