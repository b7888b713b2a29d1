using Tarvell.Engine.Core;

namespace Tarvell.Board;

/// <summary>
/// The easy start after the tutorial: only 2s and 4s come until five merge chains were made in this
/// run of the app, or the window has left its first place. Lives as long as the app (the count restarts
/// with every app start; the preference survives).
/// </summary>
public sealed class EasyStart(IPreferences preferences, IRandomSource random)
{
    public const string PreferenceKey = "StartupMerges";
    public const string NotStarted = "Non";
    public const string InProgress = "InProgress";
    public const string Done = "startupMergesDone";
    public const int MergesLimit = 5;

    public bool IsOn { get; private set; } = preferences.GetString(PreferenceKey, NotStarted) == InProgress;
    public int Count { get; private set; }

    /// <summary>Each game scene reads the preference again; the count goes on for the whole run.</summary>
    public void Reload() => IsOn = preferences.GetString(PreferenceKey, NotStarted) == InProgress;

    /// <summary>Raised once when the easy start ends (analytics "StartupMergesDone").</summary>
    public event Action? Finished;

    public void OnTutorialEnd()
    {
        preferences.SetString(PreferenceKey, InProgress);
        IsOn = true;
    }

    /// <summary>Counts one completed chain (after every merge completion and milestone).</summary>
    public void TrackMerges()
    {
        if (!IsOn)
            return;
        Count++;
        if (Count < MergesLimit)
            return;
        preferences.SetString(PreferenceKey, Done);
        IsOn = false;
        Finished?.Invoke();
    }

    /// <summary>A 2 or a 4, with equal chance.</summary>
    public int DrawExp() => 1 + random.Next(2);

    /// <summary>The window has moved on: the easy start is over whatever the count.</summary>
    internal void EndByWindow()
    {
        Count = MergesLimit + 1;
        TrackMerges();
    }
}
