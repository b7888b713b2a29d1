/*
 * Covers the two tracking pop-ups: ATTSettingsPopup with its two pages, and ATTFirstPopup, shown
 * ahead of the platform's prompt. Taps, Back and stepped time drive them on a MonetizationScene,
 * whose recorded events, opened addresses and banner calls the tests compare. Closing either one
 * should call onPop once, counted in _closed, and the tests also look for the ATTPopupDt
 * preference that closing stores.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Monetization;

[Collection(GlobalState.Name)]
public sealed class TrackingPopupTests : IDisposable
{
    private readonly MonetizationScene _scene = new();
    private int _closed;

    public void Dispose() => _scene.Dispose();

    private ATTSettingsPopup OpenSettingsPopup() =>
        _scene.Open<ATTSettingsPopup>(ScreenType.ATTSettingsPopup, new ATTSettingsPopupData { onPop = () => _closed++ });

    [Fact]
    public void The_settings_pop_up_logs_its_showing_and_continue_turns_to_the_help_page()
    {
        var popup = OpenSettingsPopup();
        Assert.Equal(["ATT_Post_Shown"], _scene.Events);

        _scene.Host.Tap("BtnConti");

        // Both pages belong to one screen: continuing parks the first and brings the help page to
        // the centre within the tap, with nothing added to the stack.
        Assert.Equal(ATTSettingsPopup.Parked, popup.dialog.Position);
        Assert.Equal(Vector2.Zero, popup.helpDialog.Position);
        Assert.True(_scene.IsOpen(ScreenType.ATTSettingsPopup));
    }

    [Fact]
    public void The_settings_button_logs_asks_for_the_app_settings_page_and_closes_in_the_same_tap()
    {
        OpenSettingsPopup();
        _scene.Host.Tap("BtnConti");

        _scene.Host.Tap("BtnSettingOpen");

        // The order matters as well: the showing is logged first and the settings tap second.
        Assert.Equal(["ATT_Post_Shown", "ATT_Post_Setting"], _scene.Events);
        Assert.Equal([AppSettingsPage.Url], _scene.Opened);
        Assert.False(UrlPolicy.IsAllowed(AppSettingsPage.Url)); // the desktop opener refuses it
        Assert.False(_scene.IsOpen(ScreenType.ATTSettingsPopup));
        Assert.Equal(1, _closed);
        Assert.True(_scene.App.Prefs.HasKey(PrefsKeys.ATTPopupDt));
    }

    /// <summary>
    /// The first argument only names the case in the test output. A null button stands for the back
    /// key.
    /// </summary>
    [Theory]
    [InlineData("first page close", false, "BtnClose")]
    [InlineData("help page close", true, "BtnSettingClose")]
    [InlineData("back key", true, null)]
    public void Closing_from_either_page_calls_the_caller_and_stamps_the_pop_up_date(string _, bool onHelpPage, string? button)
    {
        OpenSettingsPopup();
        if (onHelpPage) _scene.Host.Tap("BtnConti");

        if (button == null) _scene.Host.Back();
        else _scene.Host.Tap(button);

        Assert.False(_scene.IsOpen(ScreenType.ATTSettingsPopup));
        Assert.Equal(1, _closed);
        // DateTime.MinValue is the fallback when nothing is stored, so a missing stamp cannot
        // equal the clock's time.
        Assert.Equal(_scene.App.Clock.Now, _scene.App.Prefs.GetDate(PrefsKeys.ATTPopupDt, DateTime.MinValue));
        Assert.Empty(_scene.Opened);
    }

    [Fact]
    public void A_second_showing_starts_on_the_first_page()
    {
        OpenSettingsPopup();
        _scene.Host.Tap("BtnConti");
        // Closes while the help page is showing, so the next opening must put both pages back in
        // place rather than carry on from there.
        _scene.Host.Back();
        _scene.Host.StepSeconds(0.5f);

        var popup = OpenSettingsPopup();

        Assert.Equal(Vector2.Zero, popup.dialog.Position);
        Assert.Equal(ATTSettingsPopup.Parked, popup.helpDialog.Position);
    }

    [Fact]
    public void The_pre_prompt_holds_its_buttons_for_a_second_puts_the_banner_away_and_pulses_after_five_seconds()
    {
        _scene.Stack.pushScreen(ScreenType.ATTFirstPopup, new ATTFirstPopupData { onPop = () => _closed++ });
        var popup = (ATTFirstPopup)_scene.Stack.NodeOf(ScreenType.ATTFirstPopup)!;
        // No frame is stepped between the push and these checks, so they see the pop-up at its
        // very start: logged, with both buttons hidden.
        Assert.Equal(["ATT_Pre_Shown"], _scene.Events);
        Assert.False(popup.btnConti.Active);
        Assert.False(popup.btnConti1.Active);
        // Drops earlier banner calls, so the single "hide" below must come from the pop-up's first
        // 0.35 seconds.
        _scene.Banner.Clear();

        _scene.Host.StepSeconds(0.35f);
        Assert.Equal(["hide"], _scene.Banner);
        // Brings the total to 1.05 seconds, just past the one-second hold on the buttons.
        _scene.Host.StepSeconds(0.7f);
        Assert.True(popup.btnConti.Active && popup.btnConti1.Active);

        // Now 5.55 seconds in, past the five-second mark, so the button is caught in the middle of
        // a pulse.
        _scene.Host.StepSeconds(4.5f);
        Assert.NotEqual(Vector2.One, popup.btnConti.Scale);

        _scene.Host.Tap(popup.btnConti1);
        _scene.Host.StepSeconds(0.5f);
        // Continuing must end the pulse and also restore the button's normal size.
        Assert.Equal(Vector2.One, popup.btnConti.Scale);
        Assert.True(_scene.IsOpen(ScreenType.ATTFirstPopup)); // continuing only waits for the platform's prompt
    }

    [Fact]
    public void The_prompts_answer_moves_the_pre_prompt_away_and_closes_it_ten_seconds_later()
    {
        var popup = _scene.Open<ATTFirstPopup>(ScreenType.ATTFirstPopup, new ATTFirstPopupData { onPop = () => _closed++ });

        // The caller is told and the date stored at once, while the screen itself only moves
        // aside. It stays on the stack for ten more seconds: still open at 9.9, gone at 10.1.
        popup.AuthorizationTrackingReceived(3);

        Assert.Equal(ATTFirstPopup.Parked, popup.Position);
        Assert.Equal(1, _closed);
        Assert.True(_scene.App.Prefs.HasKey(PrefsKeys.ATTPopupDt));
        _scene.Host.StepSeconds(9.9f);
        Assert.True(_scene.IsOpen(ScreenType.ATTFirstPopup));
        _scene.Host.StepSeconds(0.2f);
        Assert.False(_scene.IsOpen(ScreenType.ATTFirstPopup));
    }

    [Fact]
    public void The_pre_prompt_closed_early_starts_no_pulse_later()
    {
        var popup = _scene.Open<ATTFirstPopup>(ScreenType.ATTFirstPopup, new ATTFirstPopupData { onPop = () => _closed++ });

        _scene.Host.Back();
        // Six seconds is past the point where the pulse would have begun, so a timer that survived
        // the close would show in the button's scale.
        _scene.Host.StepSeconds(6f);

        Assert.Equal(1, _closed);
        Assert.False(_scene.IsOpen(ScreenType.ATTFirstPopup));
        Assert.Equal(Vector2.One, popup.btnConti.Scale);
    }
}
