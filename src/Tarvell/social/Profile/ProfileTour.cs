using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>The profile in the screen tour: the player's own, with a tally of blocks and a country.</summary>
public sealed class ProfileTour : IScreenTourSamples
{
    public const string SampleTally = "[{\"block\":11,\"count\":14},{\"block\":13,\"count\":6},{\"block\":20,\"count\":3},{\"block\":31,\"count\":1}]";

    private const float Patience = 15f;

    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.Profile, () => new ProfileData { userId = Globals.userProfile?.userId ?? "" }, prepare: Sample, settle: 0.6f);
        // The own profile against a backend: its ranks and the server gift come from there. CI runs it with the local backend.
        tour.Flow("profile", TourScene.Home, OwnProfile, onlyWhenNamed: true);
    }

    private static IEnumerable<Wait> OwnProfile(TourContext ctx)
    {
        // A first launch learns its country only at a later start; the flag is worth the wait here.
        if (Globals.userProfile?.country == App.AppManager.UnknownCountry)
        {
            App.AppManager.instance.getIPLocation();
            foreach (var step in Until(() => Globals.userProfile?.country != App.AppManager.UnknownCountry)) yield return step;
        }
        ctx.Engine.Scenes.CurrentRoot?.Find<HomeUIManager>("HomeUIManager")?.onBtnProfileClick();
        yield return Wait.ForFrames(2);
        var profile = ctx.Screens?.NodeOf(ScreenType.Profile) as Profile;
        foreach (var step in Until(() => profile is null || profile.globalRankText.Text.Length > 0 && profile.countryRankText.Text.Length > 0 && profile.giftManager.giftBtn.Active))
            yield return step;
        if (profile is null || profile.globalRankText.Text.Length == 0 || profile.countryRankText.Text.Length == 0 || !profile.giftManager.giftBtn.Active)
            throw SocialScreensTour.Missed("the profile shows no ranks or no server gift", ctx);
        // The slide-in ends and the banner steps aside.
        yield return Wait.ForUnscaledSeconds(1.4f);
    }

    private static IEnumerable<Wait> Until(Func<bool> done)
    {
        var started = DateTime.UtcNow;
        while (!done() && (DateTime.UtcNow - started).TotalSeconds < Patience)
            yield return Wait.NextFrame;
    }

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
