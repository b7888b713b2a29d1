using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>The profile in the screen tour: the player's own, with a tally of blocks and a country.</summary>
public sealed class ProfileTour : IScreenTourSamples
{
    public const string SampleTally = "[{\"block\":11,\"count\":14},{\"block\":13,\"count\":6},{\"block\":20,\"count\":3},{\"block\":31,\"count\":1}]";

    public void Register(ScreenTourTable tour) =>
        tour.Screen(ScreenType.Profile, () => new ProfileData { userId = Globals.userProfile?.userId ?? "" }, prepare: Sample, settle: 0.6f);

    private static void Sample(TourContext context)
    {
        if (Globals.userProfile is not { } profile)
            return;
        profile.blocks = SampleTally;
        profile.country ??= "Canada";
        if (profile.country == App.AppManager.UnknownCountry)
            profile.country = "Canada";
    }
}
