/*
 * Checks the privacy screen in two settings: on the splash, where a stored profile for Germany
 * brings it up, and alone on a screen stack with a recording opener and a counting callback. Most
 * splash tests start from SplashWithPrivacyScreen, which returns the harness along with the
 * screen; the caller must dispose the harness, and only after its last use of the screen. Delays
 * are checked by stepping the host to just before and just after them.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Screens;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Monetization;

/// <summary>The privacy screen as the splash shows it, with the game's own URL opener behind its links.</summary>
[Collection(GlobalState.Name)]
public sealed class PrivacyScreenTests
{
    private static (SplashHarness H, GDPRScreen Screen) SplashWithPrivacyScreen()
    {
        var h = new SplashHarness();
        AppSettings.Current = new AppSettings { privacyPolicyUrl = MonetizationScene.PrivacyPage, termsUrl = MonetizationScene.TermsPage };
        h.StoreProfile("Germany");
        h.StartSplash();
        // The privacy screen holds the splash, so no scene change comes and this wait ends by its
        // limit instead.
        h.StepUntilSceneChanges(5f);
        h.Host.StepSeconds(1.2f); // the screen's slide-in
        var screen = h.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen))!;
        Assert.NotNull(screen);
        return (h, screen);
    }

    [Theory]
    [InlineData("BtnPrivacyPolicy", MonetizationScene.PrivacyPage)]
    [InlineData("BtnTerms", MonetizationScene.TermsPage)]
    public void A_link_opens_its_page_a_fifth_of_a_second_after_the_tap(string button, string page)
    {
        var (h, _) = SplashWithPrivacyScreen();
        using (h)
        {
            h.Host.Tap(button);
            // Three steps of 0.05 s make 0.15 s, short of the 0.2 s delay; the two steps further
            // down bring it to 0.25 s.
            h.Host.Step(3, 0.05f);
            Assert.Empty(h.OpenedUrls);

            h.Host.Step(2, 0.05f);
            Assert.Equal([page], h.OpenedUrls);
            Assert.Equal(SplashScene.Name, h.Scene);
        }
    }

    [Fact]
    public void The_back_key_does_nothing_and_the_screen_stays()
    {
        var (h, screen) = SplashWithPrivacyScreen();
        using (h)
        {
            h.Host.Back();
            h.Host.StepSeconds(1f);

            Assert.Equal(SplashScene.Name, h.Scene);
            Assert.Equal(1, ScreensManager.instance!.stackCount);
            Assert.Equal(0f, screen.Position.X);
            // Pressing back must not count as consent, so the key that marks the privacy step as
            // done stays absent.
            Assert.False(h.Prefs.HasKey(PrefsKeys.PrivacyDone));
        }
    }

    [Fact]
    public void A_link_of_an_unexpected_kind_is_refused_and_logged()
    {
        var (h, _) = SplashWithPrivacyScreen();
        using (h)
        {
            // The settings are swapped while the screen is already up, so the refusal also shows
            // that the address is looked up at the tap and not when the screen opens.
            AppSettings.Current = new AppSettings { privacyPolicyUrl = "file:///etc/passwd" };
            h.Host.Tap("BtnPrivacyPolicy");
            h.Host.StepSeconds(0.5f);

            Assert.Empty(h.OpenedUrls);
            Assert.Contains(h.Log, line => line.Contains("Refused to open"));
        }
    }

    [Fact]
    public void The_policy_is_shown_from_its_top_and_the_text_fits_the_scroll_view()
    {
        var h = new SplashHarness();
        using (h)
        {
            h.StoreProfile("Germany");
            h.StartSplash();
            GDPRScreen? screen = null;
            // Stops at the first frame on which the screen exists, after at most 500 steps of 0.02
            // s (10 s), so that the scroll position is disturbed while the screen is still
            // opening.
            for (int frame = 0; frame < 500 && screen == null; frame++)
            {
                h.Host.Step(1, 0.02f);
                screen = h.Host.Find<GDPRScreen>(nameof(ScreenType.GDPRScreen));
            }
            Assert.True(screen!.scrollRect.MaxOffset.Y > 0f); // the policy is longer than its view
            // Moves the view to the bottom, 1 being the top, so the value of 1 read after 0.2 s
            // can only come from the screen setting it back.
            screen.scrollRect.VerticalNormalizedPosition = 0f;

            h.Host.StepSeconds(0.2f);

            Assert.Equal(1f, screen.scroll.Value);
            Assert.True(screen.scrollRect.Content.Size.Y >= screen.msgText.PreferredHeight);
        }
    }

    [Fact]
    public void Every_tap_on_accept_reaches_the_caller()
    {
        var scene = new StackScene(_ => [ScreenTemplates.Of(ScreenType.GDPRScreen, () => new GDPRScreen(new RecordingUrlOpener()))]);
        try
        {
            int accepted = 0;
            scene.Stack.pushScreen(ScreenType.GDPRScreen, new GDPRScreenData { acceptBtnCallback = () => accepted++ });
            scene.Host.StepSeconds(1.2f);

            scene.Host.Tap(GDPRScreen.AcceptButtonName);
            Assert.Equal(1, accepted);
            // Nothing latches after the first tap, so a caller that wants a single acceptance has
            // to guard against repeats itself.
            scene.Host.Tap(GDPRScreen.AcceptButtonName);
            Assert.Equal(2, accepted);
            Assert.Equal(1, scene.Stack.stackCount); // the caller moves on; the screen never closes itself
        }
        finally
        {
            scene.StackNode.Destroy();
        }
    }
}
