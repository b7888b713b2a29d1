using Tarvell.App;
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

    public static void Write(IPreferences prefs, TutorialState state)
    {
        prefs.SetInt(Key, (int)state);
        prefs.Save();
    }
}
