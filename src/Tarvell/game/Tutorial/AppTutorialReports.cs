/*
 * Passes each tutorial report straight to AppManager, looked up at every call; a skip has no
 * method of its own and goes out as a named event.
 */
using Tarvell.App;

namespace Tarvell.Game.Tutorial;

/// <summary>The tutorial's reports through the application core.</summary>
public sealed class AppTutorialReports : ITutorialReports
{
    public const string SkipEvent = "Tutorial Skip";

    public void tutorialBegun() => AppManager.instance.logTutorialBegin();
    public void tutorialCompleted() => AppManager.instance.logTutorialComplete();
    public void tutorialSkipped() => AppManager.instance.logAnalyticsEvents(SkipEvent, true);
}
