using Tarvell.Engine.Core;
using Tarvell.Game;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Tests.Fakes;

/// <summary>
/// The services of the screens of play for a test scene that is not the game scene (Home, a panel
/// scene): the application core's rules, the in-game ads fake and recording quests.
/// </summary>
public static class TestPlayServices
{
    public static GameServices Make(IPreferences prefs, IClock clock, Action<string>? loadScene = null, IDailyQuests? quests = null,
        FakeGameAds? ads = null)
    {
        ads ??= new FakeGameAds();
        return new GameServices
        {
            rules = new AppGameRules(),
            prefs = prefs,
            clock = clock,
            ads = ads,
            videos = ads,
            quests = quests ?? new RecordingQuests(),
            setAdsMuted = ads.SetMuted,
            loadScene = loadScene ?? (_ => { }),
        };
    }
}
