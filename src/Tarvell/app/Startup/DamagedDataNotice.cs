/*
 * Checks on each frame until the home scene is current and a screen stack exists, then asks the
 * delegate once and, if it reports damage, pushes a dialog.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.App;

/// <summary>
/// Tells the player once, on the home screen, that start-up found the saved data damaged, and what
/// of it the game kept.
/// </summary>
public sealed class DamagedDataNotice(string homeScene, Func<DamagedDatabase?> damaged) : Node(nameof(DamagedDataNotice))
{
    public const string Title = "SAVED DATA DAMAGED";

    private bool _done;

    public static string TextFor(DamagedDatabase found)
    {
        // A best of "0120", 5 diamonds and a non-empty saved game read "best 120, 5 diamonds and
        // the game in progress."
        var kept = found.KeptProfile is { } profile
            ? "Your profile was kept: best " + Score(profile.maxScore) + ", " + profile.stars.ToString(CultureInfo.InvariantCulture) + " diamonds"
              + (string.IsNullOrEmpty(profile.savedGame) ? "" : " and the game in progress") + "."
            : "Nothing of it could be read, so the game begins afresh.";
        return "Your saved data was damaged and has been set aside as " + System.IO.Path.GetFileName(found.SetAsideAs) + ".\n" + kept;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so null, empty, signed or spaced text becomes
    /// "unknown"; BigInteger lets scores exceed the range of long.
    /// </summary>
    private static string Score(string? text) =>
        BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var score) ? score.ToString(CultureInfo.InvariantCulture) : "unknown";

    protected override void OnUpdate(float deltaTime)
    {
        if (_done || Engine?.Scenes.CurrentName != homeScene || ScreensManager.instance is not { } stack)
            return;
        // Set before asking, so a null answer also settles the matter and the delegate runs only
        // once.
        _done = true;
        if (damaged() is { } found)
            stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = Title, infoText = TextFor(found) });
    }
}
