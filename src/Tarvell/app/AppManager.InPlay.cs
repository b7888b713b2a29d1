using Tarvell.Services;

namespace Tarvell.App;

// What play asks outside the board: the tutorial's begin and end (straight to the analytics and
// attribution services) and the shop's discount mark.
public sealed partial class AppManager
{
    public const string TutorialCompletionEvent = "af_tutorial_completion";

    public void logTutorialBegin()
    {
        try
        {
            _analytics.LogEvent(AnalyticsStandardEvents.TutorialBegin);
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
    }

    public void logTutorialComplete()
    {
        try
        {
            _analytics.LogEvent(AnalyticsStandardEvents.TutorialComplete);
            _attribution.LogEvent(TutorialCompletionEvent, new Dictionary<string, string>());
        }
        catch (Exception e)
        {
            LogEventFailure(e);
        }
    }

    /// <summary>Some product of the shop list carries a discount (the shop button's "SALE").</summary>
    public bool isAnyProductDiscounted() => _db.GetIAPProductList().Any(p => p.isDiscAvailable > 0);
}
