using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.App;

/// <summary>
/// Tells the player once, on the home screen, that this run's progress cannot be saved and why
/// (the game then plays on a database in memory).
/// </summary>
public sealed class UnsavedProgressNotice(string homeScene, Func<string?> cannotSaveReason) : Node(nameof(UnsavedProgressNotice))
{
    public const string Title = "PROGRESS NOT SAVED";

    private bool _done;

    public static string TextFor(string reason) =>
        "You can play, but your progress can't be saved: " + reason + ".\nThe next start begins afresh.";

    protected override void OnUpdate(float deltaTime)
    {
        if (_done || Engine?.Scenes.CurrentName != homeScene || ScreensManager.instance is not { } stack)
            return;
        _done = true;
        if (cannotSaveReason() is { } reason)
            stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = Title, infoText = TextFor(reason) });
    }
}
