/*
 * Drives the fully wired game to its home screen and opens each titled promotional pop-up there,
 * checking that the title's text fits its box and that the box is no wider than the dialog panel.
 * The pop-ups come from AppManager after a real start-up, so the titles measured are the
 * configured ones. The game runs on shared global state, which Dispose resets.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Monetization;

/// <summary>The promotional pop-ups with the titles the shipped configuration gives them, in the game as it is wired.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PopUpTitleFitTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvell-popup-title-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Globals.ResetToDefaults(SystemClock.Instance);
        UIGlobals.ResetToDefaults();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_kind_s_title_stays_inside_its_panel()
    {
        using var game = new RealGame(_folder);
        game.ToHome();
        var kinds = new[] { AppManager.PopupAppReview, AppManager.PopupFbLogin, AppManager.PopupShare, AppManager.PopupAdFree };
        var popUps = kinds.Select(AppManager.instance.GetPopUpByType).Append(AppManager.instance.getRatePopUp()).ToList();
        // The rating prompt's title is the long one that ran off the screen.
        Assert.Contains(popUps, p => p.Title == "Enjoying Tarvell? Rate it on the Play Store?");

        // A pop-up without a title has no text to measure, so it is skipped.
        foreach (var popUp in popUps.Where(p => !string.IsNullOrEmpty(p.Title)))
        {
            ScreensManager.instance!.pushScreen(ScreenType.AdsPopup, new AdsPopupData { popupObj = popUp });
            game.Host.StepSeconds(0.6f);
            var popup = game.Host.Find<AdsPopup>("AdsPopup")!;
            var title = popup.titleText;

            Assert.Equal(popUp.Title, title.Text);
            Assert.True(title.PreferredWidth <= title.Size.X + 1f && title.PreferredHeight <= title.Size.Y + 1f,
                $"'{title.Text}' needs {title.PreferredWidth:0} x {title.PreferredHeight:0} in {title.Size.X:0} x {title.Size.Y:0}");
            Assert.True(title.Size.X <= popup.dialogPanel.Size.X);
            // Shrinking to fit is allowed down to half the nominal font size: a size of 40 must
            // still show at 20 or more.
            Assert.True(title.ShownFontSize >= title.FontSize / 2f);

            // Closes this pop-up so that the next round does not open on top of it.
            game.Host.Back();
            game.Host.StepSeconds(0.6f);
        }
    }
}
