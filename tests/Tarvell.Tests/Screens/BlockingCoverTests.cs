/*
 * Checks the cover that blocks the game after a data deletion, on two levels. BlockingCoverTests
 * drives a small stack of probe screens, where front order, the back key and scene loads can be
 * checked alone. BlockingCoverAtHomeTests starts the home through DailyHarness with the blocking
 * preference already written, and follows the button to the URL opener and the quit request. Both
 * classes share one xUnit collection, so they do not run in parallel with each other.
 */
using Tarvell.Engine.Core;
using Tarvell.Screens;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class BlockingCoverTests : IDisposable
{
    /// <summary>
    /// The second factory supplies the cover. It is not among the stack's templates, so
    /// showGameBlockScreen brings it up rather than pushScreen.
    /// </summary>
    private readonly StackScene _scene = new(log => new[]
    {
        ScreenTemplates.Of(ScreenType.Settings, () => new ProbeScreen(ScreenType.Settings, log)),
        ScreenTemplates.Of(ScreenType.InfoDialog, () => new ProbeScreen(ScreenType.InfoDialog, log), isSmallScreen: true),
    }, () => new BlockingScreen());

    public void Dispose() => _scene.StackNode.Destroy();

    [Fact]
    public void The_cover_says_why_and_stays_in_front_of_anything_that_comes_later()
    {
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("", null));
        _scene.Host.StepSeconds(1.1f);

        _scene.Stack.showGameBlockScreen();
        var cover = _scene.Host.Find<BlockingScreen>("BlockingScreen")!;
        var canvas = cover.Parent!;
        // A node added later becomes the last sibling and so would lie in front. The cover has to
        // move back to the end by the next step, which the check against ChildCount - 1 proves.
        canvas.Add(new Node("Toast"));
        _scene.Stack.pushScreen(ScreenType.InfoDialog, new ProbeData("", null));
        _scene.Host.Step();

        Assert.StartsWith("Your game data has been deleted", cover.msg.Text);
        Assert.Equal(System.Numerics.Vector2.Zero, cover.Position);
        Assert.Equal(canvas.ChildCount - 1, cover.SiblingIndex);
        // A push while blocked makes no node at all, so nothing waits hidden behind the cover.
        Assert.Null(_scene.Stack.NodeOf(ScreenType.InfoDialog));
    }

    [Fact]
    public void Under_the_cover_the_back_key_reaches_no_screen()
    {
        var calls = 0;
        _scene.Stack.pushScreen(ScreenType.Settings, new ProbeData("", () => calls++));
        _scene.Host.StepSeconds(1.1f);
        _scene.Stack.showGameBlockScreen();

        _scene.Host.Back();

        // The probe's callback would count a back key that got through. Settings also has to stay
        // on the stack, hence the count of 1.
        Assert.Equal(0, calls);
        Assert.Equal(1, _scene.Stack.stackCount);
    }

    [Fact]
    public void A_scene_that_starts_after_the_deletion_opens_on_the_cover()
    {
        _scene.Stack.showGameBlockScreen();

        // Loading builds the scene anew, so the cover must come from state that outlives the old
        // stack.
        _scene.Host.LoadScene("Home");
        _scene.Host.Step();

        var cover = _scene.Host.Find<BlockingScreen>("BlockingScreen");
        Assert.NotNull(cover);
        Assert.Equal(0f, cover!.Position.X);
        Assert.True(_scene.Stack.IsBlocked);
    }
}

/// <summary>The cover in the real home scene after a data deletion.</summary>
[Collection(GlobalState.Name)]
public sealed class BlockingCoverAtHomeTests : IDisposable
{
    private readonly Tarvell.Tests.Monetization.DailyHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(200, "https://apps.example.com/tarvell")]
    [InlineData(100, "https://play.example.com/store/apps/tarvell")]
    public void Home_opens_on_the_cover_and_its_button_opens_the_store_page_and_quits(int platform, string page)
    {
        _h.Links = new Tarvell.Data.AppSettings { appStoreAppUrl = "https://apps.example.com/tarvell", playStoreAppUrl = "https://play.example.com/store/apps/tarvell" };
        _h.PlatformCode = platform;
        // The key is written before StartHome because the home is expected to come up already
        // covered.
        _h.Core.Prefs.SetInt(ScreensManager.BlockingScreenKey, 100);
        int quits = 0;
        _h.Host.Engine.QuitRequested += () => quits++;
        var home = _h.StartHome();
        _h.Host.StepSeconds(1.5f);

        var cover = _h.Host.Find<BlockingScreen>("BlockingScreen")!;
        Assert.Equal(System.Numerics.Vector2.Zero, cover.Position);
        // Both ways of reaching the home are tried, a tap on a button under the cover and the back
        // key. The count stays 0, which also shows that the cover is not counted as an open
        // screen.
        _h.Host.Tap(home.Find("BtnDailyGift")!);
        _h.Host.Back();
        Assert.Equal(0, _h.Stack.stackCount);

        _h.Host.Tap(cover.okButton);

        // Comparing the whole list proves that one page was opened: appStoreAppUrl for platform
        // 200, playStoreAppUrl for 100.
        Assert.Equal(new[] { page }, _h.Urls.Opened.Select(o => o.Url));
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Without_a_store_page_the_button_hands_the_opener_no_address_to_say_so_and_quits()
    {
        _h.Core.Prefs.SetInt(ScreensManager.BlockingScreenKey, 100);
        int quits = 0;
        _h.Host.Engine.QuitRequested += () => quits++;
        _h.StartHome();

        _h.Host.Tap(_h.Host.Find<BlockingScreen>("BlockingScreen")!.okButton);

        // The opener is still called once here, and the quit follows even though no page is
        // configured.
        Assert.Equal([""], _h.Urls.Opened.Select(o => o.Url));
        Assert.Equal(1, quits);
    }
}
