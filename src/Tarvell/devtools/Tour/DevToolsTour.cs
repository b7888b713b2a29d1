using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools.Tour;

/// <summary>The tour's samples of the developer screens, over Home (the launch-time tools open them for anybody).</summary>
public sealed class DevToolsTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.DeveloperOptionScreen, () => new DeveloperOptionScreenData(), prepare: _ => SampleAbTestId());
        tour.Screen(ScreenType.DeveloperSoundScreen, () => new DeveloperSoundScreenData());
        tour.Screen(ScreenType.DeveloperVibrationScreen, () => new DeveloperVibrationScreenData());
        tour.Screen(ScreenType.DeveloperInputDialog, () => new DeveloperInputDialogData
        {
            title = "BLOCK LISTS", inputFieldIntValues = [[1, 12, 2], [5], [3, 4, 5, 6]],
        });
        tour.Screen(ScreenType.DevDialogsTestScreen, () => new DevDialogsTestScreenData());
        tour.Screen(ScreenType.DevDBScreen, () => new DevDBScreenData());
        tour.Flow("dev-db-profile", TourScene.Home, ProfileDumpShown);
    }

    private static void SampleAbTestId()
    {
        if (Globals.userProfile is { abTestId: null or "" } profile)
            profile.abTestId = "B_1";
    }

    private static IEnumerable<Wait> ProfileDumpShown(TourContext context)
    {
        context.Push(ScreenType.DevDBScreen, new DevDBScreenData());
        context.Screens?.NodeOf(ScreenType.DevDBScreen)?.KillTweens(complete: true);
        (context.Screens?.NodeOf(ScreenType.DevDBScreen) as DevDBScreen)?.OnBtnProfileClick();
        yield return Wait.ForUnscaledSeconds(0.35f);
    }
}
