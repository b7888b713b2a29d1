/*
 * Walks the game from the splash to Home and on to the game scene, and pushes the gifts screen by
 * its type in each, which shows that both scenes can build it. The tests share a collection
 * because ScreensManager.instance is static, and xUnit does not run tests of one collection in
 * parallel.
 */
using Tarvell.App;
using Tarvell.Screens;
using Tarvell.Social.Gifts;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Social;

/// <summary>The friends' gifts screen opens by its type from Home and from play, with the game's own wiring.</summary>
[Collection(GlobalState.Name)]
public sealed class GiftsScreenWiringTests : IDisposable
{
    private readonly GameWalk _walk = new("gifts-row", new DateTime(2026, 3, 11, 10, 0, 0));

    public void Dispose() => _walk.Dispose();

    [Fact]
    public void Home_and_the_game_scene_both_have_the_gifts_screen_s_row()
    {
        _walk.Wire();
        _walk.Game.Prefs.SetInt(PrefsKeys.TutorialState, (int)Tarvell.Game.TutorialState.Finished);
        _walk.SplashToHome();
        _walk.Pass(1.5f);

        foreach (var scene in new[] { HomeScene.Name, Tarvell.Board.View.GameScene.Name })
        {
            // SplashToHome has already brought up Home, so only the second round loads a scene.
            if (scene != HomeScene.Name)
            {
                _walk.Host.LoadScene(scene);
                _walk.Pass(1.5f);
            }
            ScreensManager.instance!.pushScreen(ScreenType.GiftsManager, new GiftData());
            _walk.Pass(0.5f);
            Assert.IsType<GiftsManager>(ScreensManager.instance.NodeOf(ScreenType.GiftsManager));
        }
        // Checked once after both rounds, since the log covers the whole walk.
        Assert.DoesNotContain(_walk.Log, line => line.Contains("No Prefab", StringComparison.Ordinal));
    }
}
