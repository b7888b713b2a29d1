using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.App;

/// <summary>
/// Tells the player once a run that progress is not being saved and why: on the home screen when
/// the game plays on a database in memory, or where the player is (home or board) when a save
/// first fails.
/// </summary>
public sealed class UnsavedProgressNotice(string homeScene, string gameScene, Func<string?> cannotSaveReason, Func<string?> saveFailedReason)
    : Node(nameof(UnsavedProgressNotice))
{
    public const string Title = "PROGRESS NOT SAVED";

    private bool _done;
    private bool _homeSeen;

    public static string TextFor(string reason) =>
        "You can play, but your progress can't be saved: " + reason + ".\nWhat you play now is lost when the game closes.";

    public static string TextForFailedSave(string reason) =>
        "Your progress could not be saved: " + reason + ".\nThe game goes on and tries again; what is not saved is lost when it closes.";

    protected override void OnUpdate(float deltaTime)
    {
        if (_done || ScreensManager.instance is not { } stack)
            return;
        var scene = Engine?.Scenes.CurrentName;
        if (scene == homeScene && !_homeSeen)
        {
            _homeSeen = true;
            if (cannotSaveReason() is { } inMemory)
            {
                Show(stack, TextFor(inMemory));
                return;
            }
        }
        if (_homeSeen && (scene == homeScene || scene == gameScene) && saveFailedReason() is { } failed)
            Show(stack, TextForFailedSave(failed));
    }

    private void Show(ScreensManager stack, string text)
    {
        _done = true;
        stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = Title, infoText = text });
    }
}
