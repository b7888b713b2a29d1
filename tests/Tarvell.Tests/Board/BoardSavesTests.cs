/*
 * Plays on a board backed by a database and a fake backend, then checks what is left in the
 * profile row, the uploads and the open dialogs. One test shoots 30 blocks and quits; the other
 * opens a board on a saved game that cannot be read. Both work through static state such as
 * Globals and UIGlobals, so they belong to the GlobalState collection, whose tests do not run in
 * parallel with each other.
 */
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Board;

/// <summary>Saves of the board as the game wires them: the profile row in a real database, uploads to a fake backend.</summary>
[Collection(GlobalState.Name)]
public sealed class BoardSavesTests : IAsyncLifetime
{
    private readonly BackedGame _game = new();

    public Task InitializeAsync() => Task.CompletedTask;
    public async Task DisposeAsync() => await _game.DisposeAsync();

    [Fact]
    public async Task A_seeded_game_of_30_shots_then_quit_stores_the_collected_tally_and_uploads_the_profile_once()
    {
        _game.Launch();
        var core = _game.OpenBoard();
        Assert.Equal(30, _game.Shoot(core, 30));
        // Replies to requests made during play are settled first, so that the baseline on the next
        // line does not miss an upload still under way.
        await _game.SettleReplies(_game.Backend.Received.Count);
        var uploadsBefore = _game.ProfileUploads;
        _game.Clock.Advance(TimeSpan.FromMinutes(1)); // well past the upload throttle

        // Counted before the quit: its upload may reach the backend before the quit returns.
        var requestsBefore = _game.Backend.Received.Count;
        _game.Host.Engine.Lifecycle.NotifyQuit();
        await _game.SettleReplies(requestsBefore + 1);

        // The difference from the baseline isolates the quit: exactly one profile upload may
        // follow it.
        Assert.Equal(1, _game.ProfileUploads - uploadsBefore);
        var tally = Globals.userBlocksCollected;
        Assert.NotNull(tally);
        Assert.NotEmpty(tally);
        var stored = _game.Query(db => db.ExecuteScalar<string>("SELECT blocks FROM UserProfile"));
        // The column must match the serialised in-memory tally character for character, so a
        // change in the JSON format or order shows up here too.
        Assert.Equal(Json.Serialize(tally), stored);
        Assert.Contains("\"block\"", stored);
        var upload = _game.Backend.Received.Last(r => r.Field("apiSubType") == nameof(Constants.SaveUserProfile));
        // The tally travels as a string inside the JSON of the data field, so its quotes arrive
        // escaped: "block" is sent as \"block\".
        Assert.Contains(stored.Replace("\"", "\\\""), upload.Field("data"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_saved_game_shows_a_developer_why_and_anyone_else_only_a_new_game(bool developer)
    {
        _game.Launch(withBackend: false);
        UIGlobals.isDeveloperUser = developer;
        // Valid JSON with three exponents where 40 are required, so the failure comes from the
        // length check and not from the JSON reader.
        Globals.userProfile!.savedGame = "{\"blocksList\":[1,2,3]}";
        var core = _game.OpenBoard();

        var open = ScreensManager.instance!.screenStack.Select(s => s.Name).ToList();
        if (developer)
        {
            Assert.Equal([nameof(ScreenType.InfoDialog)], open);
            var dialog = (InfoDialog)ScreensManager.instance.NodeOf(ScreenType.InfoDialog)!;
            Assert.Equal("Load Game Exception", dialog.title!.Text);
            // The failure's message, a line break, then where the reading gave up.
            Assert.StartsWith("blocksList must hold 40 exponents\r\n", dialog.infoText.Text);
            Assert.Contains("at Tarvell.Board.SavedGame.Parse", dialog.infoText.Text);
        }
        else
        {
            Assert.Empty(open);
        }
        // For both kinds of user the damaged save is emptied, a new game is ready to play and the
        // failure is logged; only the dialog differs.
        Assert.Equal("", Globals.userProfile.savedGame);
        Assert.False(core.Rules.WaitingForStartBlock);
        Assert.Contains(_game.Log, l => l.StartsWith("Exception in loading Saved Game: "));
    }
}
