/*
 * Drives StartUpGarbage on a headless host, with a counter standing where the collection would
 * run, so the test sees both when it fires and how often.
 */
using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Startup;

public class StartUpGarbageTests
{
    [Fact]
    public void Start_ups_garbage_is_collected_once_a_second_after_Home_first_shows_and_never_again()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Splash", _ => new Node("SplashRoot"));
        host.Engine.Scenes.Register("Home", _ => new Node("HomeRoot"));
        var home = host.Engine.AddPersistent(new FirstHomeFrame("Home", () => TimeSpan.Zero));
        var collections = 0;
        var garbage = host.Engine.AddPersistent(new StartUpGarbage(home, () => collections++));

        host.LoadScene("Splash");
        host.StepSeconds(5f);
        Assert.Equal(0, collections); // the splash's own time does not count

        host.LoadScene("Home");
        // Stopping 0.1 s short and then stepping 0.2 s brackets the deadline from both sides, so
        // the test does not depend on the exact frame it falls in.
        host.StepSeconds(StartUpGarbage.SecondsAfterHome - 0.1f);
        Assert.Equal(0, collections);
        host.StepSeconds(0.2f);
        Assert.Equal(1, collections);

        host.LoadScene("Splash");
        host.LoadScene("Home");
        host.StepSeconds(10f);
        Assert.Equal(1, collections);
        Assert.True(garbage.Collected);
    }
}
