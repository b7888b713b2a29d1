/*
 * Opens the Facebook dialog in a SocialScene and plays its log-in and log-out flows from tap to
 * closing. The scripted network decides whether a log-in is accepted, and the backend holds the
 * profile look-up until the test answers it, so a test can act while the loader is up. Results are
 * read from the info dialog, the open screens and the stored profile. The values passed to onPop
 * are collected to show how often the dialog closed.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Services;
using Tarvell.Social.SignIn;

namespace Tarvell.Tests.Social;

/// <summary>The sign-in dialog over the application core's real flows, with a scripted network and backend.</summary>
public sealed class FBScreenTests : IDisposable
{
    private readonly SocialScene _scene = new();
    /// <summary>
    /// One entry per onPop call, so an expected [false] means closed exactly once, with false as
    /// the argument.
    /// </summary>
    private readonly List<bool> _closed = new();

    public void Dispose() => _scene.Dispose();

    private FBScreen Open(FBAction action) => _scene.Open<FBScreen>(ScreenType.FBScreen, new FBScreenData
    {
        title = Texts.fbLoginTitle, message = Texts.lbFbLoginMsg, fbAction = action, onPop = _closed.Add,
    });

    [Fact]
    public void The_prompt_shows_its_texts_and_the_button_and_waits_for_the_tap()
    {
        var dialog = Open(FBAction.LoginDialog);

        Assert.Equal((Texts.fbLoginTitle, Texts.lbFbLoginMsg, "Facebook Login"), (dialog.titleText.Text, dialog.msgText.Text, dialog.btnLogin.Text.Text));
        Assert.True(dialog.btnLogin.Active);
        Assert.False(_scene.IsOpen(ScreenType.Loader));
        Assert.Equal(0, _scene.Social.LogIns);
    }

    [Fact]
    public void A_log_in_ends_with_the_welcome_naming_the_player_and_closes_with_it()
    {
        var dialog = Open(FBAction.LoginDialog);

        _scene.Host.Tap(dialog.btnLogin);
        Assert.True(_scene.IsOpen(ScreenType.Loader));
        // The look-up is still pending here, which is why the loader could be seen open; the
        // answer lets the flow go on to the welcome.
        _scene.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Accepted(null));
        _scene.Host.StepSeconds(0.5f);

        Assert.False(_scene.IsOpen(ScreenType.Loader));
        Assert.Equal(Texts.TitlesTexts.welcomeTitle, _scene.Info!.title!.Text);
        Assert.Equal("Welcome\nAda Social\n", _scene.Info.infoText.Text);
        // Closing the welcome must take the sign-in dialog below it along, which the next two
        // checks confirm.
        _scene.CloseInfo();
        Assert.False(_scene.IsOpen(ScreenType.FBScreen));
        Assert.Equal([false], _closed);
    }

    [Fact]
    public void Back_on_the_loader_closes_the_dialog_once_and_the_link_still_lands()
    {
        Open(FBAction.Login);
        Assert.True(_scene.IsOpen(ScreenType.Loader));

        _scene.Host.Back();
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal([false], _closed);
        Assert.False(_scene.IsOpen(ScreenType.FBScreen));

        // Answered after the dialog has gone: the profile must still be linked, but no screen may
        // open and onPop must not run again.
        _scene.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Accepted(null));
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(LoginTypes.Facebook, _scene.App.Db.GetUserProfile()!.loginType);
        Assert.Equal("fb-ada", _scene.App.Db.GetUserProfile()!.facebookId);
        Assert.Null(_scene.Top);      // no late welcome
        Assert.Equal([false], _closed);
    }

    [Fact]
    public void A_log_in_before_the_network_started_fails_then_the_second_try_succeeds()
    {
        // With the network not initialised, the failure dialog must come without a log-in call, so
        // LogIns stays 0.
        _scene.Social.IsInitialized = false;
        var dialog = Open(FBAction.LoginDialog);

        _scene.Host.Tap(dialog.btnLogin);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(Texts.fbLoginFailTitle, _scene.Info!.title!.Text);
        Assert.Equal(0, _scene.Social.LogIns);
        _scene.CloseInfo();
        Assert.Equal([false], _closed);

        // The first dialog closed with its failure message, so the retry needs a new one.
        // IsInitialized is not set again here, yet this attempt must succeed.
        dialog = Open(FBAction.LoginDialog);
        _scene.Host.Tap(dialog.btnLogin);
        _scene.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Accepted(null));
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(Texts.TitlesTexts.welcomeTitle, _scene.Info!.title!.Text);
    }

    [Theory]
    [InlineData(false)] // the network refuses
    [InlineData(true)]  // the backend refuses the look-up
    public void A_failed_log_in_shows_the_failure_dialog(bool backendRefuses)
    {
        // The flag picks the point of failure: false makes the network refuse at once, true lets
        // the network accept so that the backend's refusal is what ends the log-in.
        _scene.Social.AcceptsLogin = backendRefuses;
        var dialog = Open(FBAction.LoginDialog);

        _scene.Host.Tap(dialog.btnLogin);
        if (backendRefuses) _scene.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Refused);
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal((Texts.fbLoginFailTitle, Texts.fbLoginFailMsg), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        Assert.False(_scene.Social.IsLoggedIn);
    }

    [Fact]
    public void A_log_out_while_offline_changes_nothing_and_closes_two_seconds_later_without_a_message()
    {
        _scene.Social.IsLoggedIn = true;
        _scene.App.Online = false;
        // Kept to prove that the offline log-out leaves the same user in place.
        var before = _scene.App.Db.GetUserProfile()!.userId;

        Open(FBAction.Logout, 0.1f);
        // The two steps straddle the two-second close: 1.5 seconds is short of it, and 1.5 + 0.8 =
        // 2.3 is past it.
        _scene.Host.StepSeconds(1.5f);
        Assert.True(_scene.IsOpen(ScreenType.FBScreen));
        _scene.Host.StepSeconds(0.8f);

        Assert.False(_scene.IsOpen(ScreenType.FBScreen));
        Assert.False(_scene.IsOpen(ScreenType.Loader));
        Assert.False(_scene.IsOpen(ScreenType.InfoDialog));
        Assert.Equal([false], _closed);
        Assert.True(_scene.Social.IsLoggedIn);
        Assert.Equal(before, _scene.App.Db.GetUserProfile()!.userId);
    }

    /// <summary>
    /// Leaves title and message unset, and passes on a settle time, unlike the overload above.
    /// </summary>
    private FBScreen Open(FBAction action, float settle) => _scene.Open<FBScreen>(ScreenType.FBScreen, new FBScreenData
    {
        fbAction = action, onPop = _closed.Add,
    }, settle);
}
