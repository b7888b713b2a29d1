using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Game.Tutorial;

/// <summary>The tutorial's progress as the preference "TutorialState" keeps it.</summary>
public static class TutorialProgress
{
    public const string Key = PrefsKeys.TutorialState;

    /// <summary>9 or less: the scripted shots are still to come.</summary>
    public static bool IsRunning(TutorialState state) => (int)state <= 9;

    /// <summary>
    /// The state a game scene starts from: the first shot when nothing is stored or an earlier run
    /// stopped inside the script, else what is stored. <paramref name="isNew"/>: nothing was stored.
    /// </summary>
    public static TutorialState Read(IPreferences prefs, out bool isNew)
    {
        isNew = !prefs.HasKey(Key);
        if (isNew)
            return TutorialState.Step0;
        var stored = prefs.GetInt(Key, 0);
        return stored < 10 ? TutorialState.Step0 : (TutorialState)stored;
    }

    /// <summary>
    /// A profile that holds a game in progress or a best above a new player's has played, whatever
    /// the preferences (which may have been lost) say: the tutorial's board must not replace theirs.
    /// </summary>
    public static bool HasPlayed(UserProfile? profile) =>
        profile is not null
        && ((profile.savedGame is { Length: > 0 } saved && saved != "null")
            || (BigInteger.TryParse(profile.maxScore, NumberStyles.None, CultureInfo.InvariantCulture, out var best) && best > NewPlayerBest));

    private const int NewPlayerBest = 2;

    public static void Write(IPreferences prefs, TutorialState state)
    {
        prefs.SetInt(Key, (int)state);
        prefs.Save();
    }
}
