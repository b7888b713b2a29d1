/*
 * Plays a whole game against a fake backend and checks that a successful delete of the player's
 * data is final, whenever its answer arrives. A TaskCompletionSource holds the reply back while
 * the test moves the game on, and SetResult then lets it through. Afterwards the removal flag must
 * be stored, the blocking screen must be up and the UserProfile table must stay empty through
 * board visits, pauses, a quit or a new start. Game time moves by stepping frames, but replies
 * arrive in real time, so the tests wait for requests and replies explicitly.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using ItemType = Tarvell.Screens.SettingsItem.SettingsItemType;

namespace Tarvell.Tests.Board;

/// <summary>
/// A request to delete the player's data, answered by a backend whose success really wipes the local
/// database (the game's own reply handling): however late the answer, no game goes on saving over it.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class LateDeleteTests : IAsyncLifetime
{
    private readonly BackedGame _game = new();

    public Task InitializeAsync() => Task.CompletedTask;
    public async Task DisposeAsync() => await _game.DisposeAsync();

    /// <summary>
    /// Says when the reply is released: 5 s after the confirming tap, before the 15 s failure, or
    /// after that failure, with the player either still off the board or in the middle of a game.
    /// </summary>
    public enum Answer { InTime, LateOnHome, LateOnBoard }

    /// <summary>
    /// Runs the query at each read, so the checks see the table as it is at that moment.
    /// </summary>
    private int ProfileRows => _game.Query(db => db.ExecuteScalar<int>("SELECT count(*) FROM UserProfile"));

    [Theory]
    [InlineData(Answer.InTime)]
    [InlineData(Answer.LateOnHome)]
    [InlineData(Answer.LateOnBoard)]
    public async Task A_wipe_always_ends_under_the_blocking_screen_and_nothing_writes_the_profile_back(Answer when)
    {
        _game.Launch();
        // Lets the launch requests finish first. The profile row must exist before the delete, or
        // finding none later would prove nothing.
        await _game.SettleReplies(_game.Backend.Received.Count);
        Assert.Equal(1, ProfileRows);
        DatabaseManager.UseInstance(null);

        ScreensManager.instance!.pushScreen(ScreenType.Settings, new SettingsData());
        _game.StepSeconds(1.1f);
        var settings = (Settings)ScreensManager.instance.NodeOf(ScreenType.Settings)!;
        settings.onSettingsItemClick(settings.Row(ItemType.Delete_Your_Data));
        _game.StepSeconds(0.6f);
        var release = new TaskCompletionSource();
        // Must be in place before the tap that leads to the request; the reply then hangs until
        // release is completed.
        _game.Backend.DefaultReply = FakeReply.Envelope(Constants.Success, "null").When(release.Task);
        var question = ScreensManager.instance.NodeOf(ScreenType.ChoiceDialogSmallTwoBtns) as ChoiceDialogSmallTwoBtns;
        _game.Host.Tap(question!.buttons[0]);
        // Counted before the delete request goes out, which happens after a delay, so
        // requestsBefore + 1 below includes it.
        var requestsBefore = _game.Backend.Received.Count;

        // 15.3 s just passes the 15 s failure, while 5 s stays well inside it.
        _game.StepSeconds(when == Answer.InTime ? 5f : 15.3f);
        var told = (ScreensManager.instance.NodeOf(ScreenType.ChoiceDialogSmallTwoBtns) as ChoiceDialogSmallTwoBtns)?.msgText.Text;
        // For InTime both sides are null, so the text matters in the late cases, where the player
        // must have been told that the request failed.
        Assert.Equal(when == Answer.InTime ? null : Texts.noInternetMsg, when == Answer.InTime ? null : told);
        if (when == Answer.LateOnBoard)
        {
            // Three shots show that the game is really in play and not covered when the late
            // success arrives.
            var core = _game.OpenBoard();
            Assert.Equal(3, _game.Shoot(core, 3));
            Assert.False(ScreensManager.instance!.IsBlocked);
        }

        release.SetResult();
        await _game.SettleReplies(requestsBefore + 1);

        Assert.Equal("yes", _game.Game.Prefs.GetString(PrefsKeys.IsDataRemoved, ""));
        Assert.True(ScreensManager.instance!.IsBlocked);
        Assert.NotNull(_game.Host.Find("BlockingScreen"));
        Assert.Equal(0, ProfileRows);
        // Taken after the wipe as a baseline: any later upload of the profile makes the last check
        // fail.
        var uploadsAtWipe = _game.ProfileUploads;

        // The player carries on as far as the game lets them: to the board, away and back, out.
        if (when != Answer.LateOnBoard)
        {
            _game.OpenBoard();
            Assert.True(ScreensManager.instance!.IsBlocked);
        }
        // Pause, resume and quit are each followed by frames, so that whatever they set off has
        // run before the rows are counted again.
        _game.Host.Engine.Lifecycle.NotifyPause(true);
        _game.Step(3);
        _game.Host.Engine.Lifecycle.NotifyPause(false);
        _game.Step(3);
        _game.Clock.Advance(TimeSpan.FromMinutes(1));
        _game.Host.Engine.Lifecycle.NotifyQuit();
        _game.Step(3);

        // A real delay for work that runs outside the stepped frames; the frames after it let the
        // results land.
        await Task.Delay(100);
        _game.Step(3);
        Assert.Equal(0, ProfileRows);
        Assert.Equal(uploadsAtWipe, _game.ProfileUploads);
    }

    /// <summary>
    /// Finds the question by its screen type, which the no-internet notice shares. An open notice
    /// therefore has to be dismissed before this is called.
    /// </summary>
    private void ConfirmDelete(Settings settings)
    {
        settings.onSettingsItemClick(settings.Row(ItemType.Delete_Your_Data));
        _game.StepSeconds(0.6f);
        var question = ScreensManager.instance!.NodeOf(ScreenType.ChoiceDialogSmallTwoBtns) as ChoiceDialogSmallTwoBtns;
        _game.Host.Tap(question!.buttons[0]);
    }

    private static bool Covered => ScreensManager.instance!.IsBlocked;

    /// <summary>
    /// The flag tells whether the stored cover is removed from the copied preferences before the
    /// second start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_retried_delete_whose_first_request_succeeds_covers_the_game_now_and_at_every_later_start(bool killedBeforeTheCover)
    {
        _game.Launch();
        await _game.SettleReplies(_game.Backend.Received.Count);
        DatabaseManager.UseInstance(null);
        ScreensManager.instance!.pushScreen(ScreenType.Settings, new SettingsData());
        _game.StepSeconds(1.1f);
        var settings = (Settings)ScreensManager.instance.NodeOf(ScreenType.Settings)!;

        // The first request hangs past the 15 s failure; the player is told and deletes again.
        var first = new TaskCompletionSource();
        _game.Backend.DefaultReply = FakeReply.Envelope(Constants.Success, "null").When(first.Task);
        ConfirmDelete(settings);
        var requests = _game.Backend.Received.Count;
        _game.StepSeconds(15.3f);
        // The first request must have reached the backend before DefaultReply is replaced below,
        // so that it keeps its success and the second one gets the refusal.
        await _game.Backend.WaitForRequestsAsync(requests + 1, TimeSpan.FromSeconds(10));
        var told = ScreensManager.instance.NodeOf(ScreenType.ChoiceDialogSmallTwoBtns) as ChoiceDialogSmallTwoBtns;
        Assert.Equal(Texts.noInternetMsg, told!.msgText.Text);
        _game.Host.Tap(told.buttons[0]);
        _game.StepSeconds(0.6f);
        var second = new TaskCompletionSource();
        _game.Backend.DefaultReply = FakeReply.Envelope(Constants.Failure, "null").When(second.Task);
        ConfirmDelete(settings);
        _game.StepSeconds(Settings.DeleteCallDelay + 0.5f);
        await _game.Backend.WaitForRequestsAsync(requests + 2, TimeSpan.FromSeconds(10));

        // The first request's success arrives while the second still waits: the data is gone.
        first.SetResult();
        await _game.SettleReplies(requests + 2);
        Assert.Equal("yes", _game.Game.Prefs.GetString(PrefsKeys.IsDataRemoved, ""));
        Assert.Equal(0, ProfileRows);
        Assert.True(Covered);
        // The fallback of -100 differs from the expected 100, so a missing key cannot pass.
        Assert.Equal(100, _game.Game.Prefs.GetInt(ScreensManager.BlockingScreenKey, -100));

        // The second request's late refusal changes nothing, and nothing stores the player again.
        second.SetResult();
        await Task.Delay(100);
        _game.Step(30);
        Assert.True(Covered);
        _game.OpenBoard();
        _game.Host.Engine.Lifecycle.NotifyPause(true);
        _game.Step(3);
        Assert.Equal(0, ProfileRows);

        // The next start, from the folder as a kill leaves it (with or without the cover stored).
        await using var next = new BackedGame();
        // Copied while the first game is still running and has not quit, so the new folder holds
        // just what had reached the disk.
        Tarvell.Tests.Startup.KillCopy.Files(_game.Folder, next.Folder);
        if (killedBeforeTheCover)
        {
            // Deletes the cover's key but leaves the removal flag, so the next start has to work
            // out from the flag that the game must be covered.
            var prefs = new PreferencesStore(Path.Combine(next.Folder, GameStartUp.PreferencesFileName));
            prefs.DeleteKey(ScreensManager.BlockingScreenKey);
            prefs.Save();
        }
        // Started without a backend: the cover has to come from the local files, not from a
        // server's answer.
        next.Launch(withBackend: false);
        next.Step(10);
        Assert.True(Covered);
        Assert.NotNull(next.Host.Find("BlockingScreen"));
        next.OpenBoard();
        next.Host.Engine.Lifecycle.NotifyPause(true);
        next.Step(3);
        Assert.Equal(0, next.Query(db => db.ExecuteScalar<int>("SELECT count(*) FROM UserProfile")));
    }
}
