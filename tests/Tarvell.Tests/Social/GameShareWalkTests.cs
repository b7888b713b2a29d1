/*
 * Plays a RealGame from a new data folder up to a few shots on the board, then shares from the
 * dialog and follows the reward and the outbox entry. It reaches the game through its static
 * instances, such as ScreensManager and GameUIManager, which exist once the game has been started.
 * The reward is read from the app before the dialog opens, and later amounts are checked against
 * it. The last part reads the files the share left on disk.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social;
using Tarvell.Social.Sharing;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Social;

/// <summary>The share dialog opened over a game in play, through the game's own wiring on a fresh data folder.</summary>
[Collection(GlobalState.Name)]
public sealed class GameShareWalkTests : IDisposable
{
    /// <summary>
    /// A new name per test gives the game no earlier profile or flags, which a first share depends
    /// on.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-gameshare-" + Guid.NewGuid().ToString("N"));
    private RealGame? _game;

    public void Dispose()
    {
        // The game goes first so that it lets go of its files before the folder is deleted. The
        // static services and sound instance are then reset for later tests, and a folder that
        // can't be deleted is left behind without failing the test.
        _game?.Dispose();
        SocialServices.Current = new SocialServices();
        SoundController.ForgetInstance();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Null when there is no manager, the stack is empty or the top entry is not a
    /// NodeScreenObject.
    /// </summary>
    private static Engine.Core.Node? Top => (ScreensManager.instance?.screenStack.LastOrDefault() as NodeScreenObject)?.Node;

    [Fact]
    public void A_first_share_from_play_flies_its_diamonds_into_the_counter_pays_them_and_leaves_one_outbox_entry()
    {
        _game = new RealGame(_folder).ToHome().PastTheTutorial();
        var host = _game.Host;
        var board = _game.ToBoard();
        var hud = GameUIManager.instance!;
        host.Tap(hud.startScreen);
        host.StepSeconds(0.5f);
        Assert.Equal(3, _game.PlayShots(3));
        Assert.True(board.InputsEnabled);
        Assert.Equal(0, ScreensManager.instance!.stackCount);

        // Both values are read before sharing. The reward must be above zero, or the balance
        // checks below would pass without any payment.
        var stars = Globals.userProfile!.stars;
        var reward = AppManager.instance.getReward(RewardTypes.SHARE)!.hints;
        Assert.True(reward > 0);
        hud.bottomStripBtnClickConfig();
        ScreensManager.instance.pushScreen(ScreenType.GameShareDialog, new GameShareScreenData { bestScore = hud.crownText.Text, onPop = hud.onScreenPop });
        host.StepSeconds(0.7f);
        var dialog = Assert.IsType<GameShareDialog>(Top);
        Assert.Equal(hud.crownText.Text, dialog.scoreText.Text);
        Assert.Equal("Share & Get      +" + reward.ToString(CultureInfo.InvariantCulture) + " Diamonds.", dialog.infoText.Text);

        host.Tap(dialog.shareBtn);
        // Long enough for the dialog to give way to the flight, short enough to catch the flight
        // still on top.
        host.StepSeconds(0.85f);
        var flight = Assert.IsType<DiamondsColletionScreen>(Top);
        Assert.Equal(reward, flight.coinsAdded);
        Assert.Same(hud.coinText, flight.coinText);
        // The paid flag is already stored while the diamonds are still flying.
        Assert.Equal(100, _game.Game.Prefs.GetInt(PrefsKeys.RewardShareDone, 0));

        host.StepSeconds(1.5f);
        Assert.Equal(0, ScreensManager.instance.stackCount);
        Assert.Equal(stars + reward, Globals.userProfile!.stars);
        Assert.Equal(stars + reward, DatabaseManager.instance.GetUserProfile()!.stars);
        Assert.Equal((stars + reward).ToString("n0", CultureInfo.InvariantCulture), hud.coinText.Text);
        Assert.True(board.InputsEnabled);

        var entry = Assert.Single(Directory.GetFiles(Path.Combine(_folder, ShareOutbox.FolderName), "*.txt"));
        var lines = File.ReadAllLines(entry);
        Assert.Equal("Title: Tarvell", lines[0]);
        // The slice drops the "Picture: " label, leaving a path that is resolved against the
        // outbox folder. The size check rules out an empty or stub image.
        var picture = Assert.Single(lines, line => line.StartsWith("Picture: ", StringComparison.Ordinal))["Picture: ".Length..];
        Assert.True(new FileInfo(Path.Combine(_folder, ShareOutbox.FolderName, picture)).Length > 1000);
        // Line endings are normalised first so the comparison holds on any platform. The message
        // has to come last, after a blank line.
        Assert.EndsWith("\n\nCheckout my New High Score.\nMy New Best Game. Lets Play Free NOW!", File.ReadAllText(entry).ReplaceLineEndings("\n"));
        Assert.DoesNotContain(lines, line => line.StartsWith("Link: ", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_folder, GameSharePicture.FileName)));
        Assert.DoesNotContain(_game.Log, line => line.Contains("Exception", StringComparison.Ordinal));
    }
}
