/*
 * Drives the profile's buttons in a ProfileScene and checks the dialog or screen that follows, the
 * backend calls made and the player's data afterwards. A test sets up the player, the platform or
 * the developer flag, opens the profile, taps a button and steps the host until delays and
 * transitions are over. Calls are compared with a count taken before the tap, because opening the
 * profile already asks for ranks. The player, the flags and the event bus are shared static or
 * scene state, so each test sets what it needs before the step that reads it.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Social;

/// <summary>The profile's buttons: the platform sign-in and its dialogs, the developer panel.</summary>
[Collection(GlobalState.Name)]
public sealed class ProfileActionsTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance of this class for each test, so each one starts with
    /// its own scene, player and backend.
    /// </summary>
    private readonly ProfileScene _scene = new();

    public void Dispose()
    {
        // The event bus is static, so a handler left on it could still be called in later tests.
        // Tests that never subscribed pass through here too.
        EventBusManager.unSubscribe(EvtType.MusicSettingChange, CountMusicChange);
        _scene.Dispose();
    }

    private int _musicChanges;
    private void CountMusicChange() => _musicChanges++;

    [Fact]
    public void A_platform_sign_in_shows_its_dialog_then_republishes_the_sound_settings_and_reloads_the_own_profile()
    {
        EventBusManager.subscribe(EvtType.MusicSettingChange, CountMusicChange);
        // A standing successful reply without a profile: no player holds this platform account
        // yet, so the sign-in can go on with the player's own profile.
        _scene.Backend.Standing[Constants.GetUserProfileByAppleId] = ScriptedBackendCalls.Ok(null);
        var screen = _scene.Open();
        Assert.True(screen.btnAppleLogIn.Active);

        _scene.Tap(screen.btnAppleLogIn);
        Assert.Equal(ScreenType.Loader, _scene.Top);
        // The request waits for AppleSignInDelay. Until then only the loader shows; stepping past
        // the delay sends the request and lets the dialog come in.
        Assert.Empty(_scene.Backend.Of(Constants.GetUserProfileByAppleId));
        _scene.Host.StepSeconds(Profile.AppleSignInDelay + 0.1f);
        _scene.Host.StepSeconds(0.5f);

        var dialog = _scene.TopScreen<InfoDialog>();
        Assert.Equal(("Apple Signin", "You have successfully signed in with Apple."), (dialog.title!.Text, dialog.infoText.Text));
        Assert.False(_scene.IsOpen(ScreenType.Loader));
        var ranksAsked = _scene.Backend.Of(Constants.GetOwnLeaderBoard).Count;
        _scene.Tap(dialog.okButton);

        Assert.Equal(1, _musicChanges);
        // A reload of the own profile asks for two ranks, the global and the country one, hence +
        // 2.
        Assert.Equal(ranksAsked + 2, _scene.Backend.Of(Constants.GetOwnLeaderBoard).Count);
        Assert.Equal(("Ada Lovelace", Profile.Synced), (screen.nameInput.Text, screen.syncProgressText.Text));
        Assert.True(screen.btnAppleLogOut.Active);
        Assert.False(screen.btnAppleLogIn.Active);
    }

    [Fact]
    public void A_failed_platform_sign_in_says_so_with_the_connectivity_text()
    {
        // Without a credential the scripted platform fails the sign-in, and the login type must
        // stay Non.
        _scene.Platform.Credential = null;
        var screen = _scene.Open();

        _scene.Tap(screen.btnAppleLogIn);
        _scene.Host.StepSeconds(Profile.AppleSignInDelay + 0.6f);

        var dialog = _scene.TopScreen<InfoDialog>();
        Assert.Equal(("Apple Sign in", Texts.noInternetMsg), (dialog.title!.Text, dialog.infoText.Text));
        Assert.Equal(LoginTypes.Non, _scene.Own.loginType);
    }

    [Fact]
    public void Without_the_platform_service_the_sign_in_button_only_explains_why()
    {
        var screen = _scene.Open();
        // Support ends only after the screen has opened, and the click handler is called directly,
        // so the refusal is tested in the handler itself and does not depend on whether the button
        // is shown.
        _scene.Platform.IsSupported = false;

        screen.onBtnAppleLoginClick();
        _scene.Host.StepSeconds(1f);

        var dialog = _scene.TopScreen<InfoDialog>();
        Assert.Equal(("Apple Sign In", "Apple sign In is supported for iOS 13 or later versions only."), (dialog.title!.Text, dialog.infoText.Text));
        Assert.Equal(0, _scene.Platform.SignIns);
    }

    [Fact]
    public void The_platform_sign_out_tells_how_to_stop_using_the_account_and_changes_nothing()
    {
        _scene.Own.loginType = LoginTypes.Apple;
        _scene.Own.emailId = "apple-000123";
        var screen = _scene.Open();

        _scene.Tap(screen.btnAppleLogOut);
        _scene.Host.StepSeconds(0.5f);

        var dialog = _scene.TopScreen<InfoDialog>();
        Assert.Equal("Apple Sign Out", dialog.title!.Text);
        Assert.StartsWith("=> Go to Settings\n", dialog.infoText.Text);
        // The account stays linked: the dialog only gives instructions, and neither the login type
        // nor the id is touched.
        Assert.Equal(("APPLE", "apple-000123"), (_scene.Own.loginType, _scene.Own.emailId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_the_social_sign_in_the_profile_is_the_own_one_again_and_the_developer_check_is_made_anew(bool signOut)
    {
        // One flag drives both cases: a player already signed in taps the sign-out button, the
        // other the sign-in button.
        _scene.App.Social.IsLoggedIn = signOut;
        var screen = _scene.Open();
        var ranksAsked = _scene.Backend.Of(Constants.GetOwnLeaderBoard).Count;
        var saves = _scene.App.Db.ProfileSaves;
        // Set after the opening, so it is the way through the sign-in screen and back that has to
        // clear it.
        UIGlobals.isDeveloperUser = true;

        _scene.Tap(signOut ? screen.btnFbLogOut : screen.btnFbLogIn);
        _scene.Host.StepSeconds(0.6f);
        var record = Assert.IsType<Tarvell.Social.SignIn.FBScreenData>(_scene.ScreenOf<Tarvell.Social.SignIn.FBScreen>(ScreenType.FBScreen).ShownRecord);
        Assert.Equal(signOut ? Tarvell.Social.SignIn.FBAction.Logout : Tarvell.Social.SignIn.FBAction.Login, record.fbAction);
        Assert.Equal(("", ""), (record.title, record.message));
        // A sign-out saves the profile first, without an upload of its own.
        Assert.Equal(saves + (signOut ? 1 : 0), _scene.App.Db.ProfileSaves);
        Assert.Empty(_scene.Backend.Of(Constants.SaveUserProfile));
        _scene.Host.Back();
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(ScreenType.Profile, _scene.Top);
        Assert.Equal(ranksAsked + 2, _scene.Backend.Of(Constants.GetOwnLeaderBoard).Count);
        Assert.Equal(_scene.Own.userId, screen.m_userId);
        // Not a developer launch: the check made anew takes the panel away.
        Assert.False(UIGlobals.isDeveloperUser);
        Assert.False(screen.devPanel.Active);
    }

    [Fact]
    public void A_developer_whose_sign_in_is_not_a_developer_launch_loses_the_panel_s_button_with_the_panel()
    {
        // Set before the opening here, so the button is shown and the panel is already out when
        // the sign-in screen comes up.
        UIGlobals.isDeveloperUser = true;
        var screen = _scene.Open();
        Assert.True(screen.devMainBtn.Active);
        _scene.Tap(screen.devMainBtn);

        _scene.Tap(screen.btnFbLogIn);
        _scene.Host.StepSeconds(0.6f);
        _scene.Host.Back();
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(ScreenType.Profile, _scene.Top);
        Assert.False(UIGlobals.isDeveloperUser);
        Assert.False(screen.devMainBtn.Active);
        Assert.False(screen.devPanel.Active);
    }

    [Fact]
    public void The_nickname_dialog_opens_with_the_profiles_record_and_its_close_reloads_the_profile()
    {
        _scene.Own.firstName = "Ada";
        var screen = _scene.Open();
        var ranksAsked = _scene.Backend.Of(Constants.GetOwnLeaderBoard).Count;

        _scene.Tap(screen.pencilImage);
        _scene.Host.StepSeconds(0.6f);
        var record = Assert.IsType<Tarvell.Social.Nickname.NameAndAvatarSelectionScreenData>(_scene.TopScreen<Tarvell.Social.Nickname.NameAndAvatarSelectionScreen>().ShownRecord);
        Assert.Equal(("Ada", 3, 25), (record.inputFieldText, record.minCharLimit, record.maxCharLimit));
        // The name is changed on the player's data and the dialog left with Back, so the new text
        // on the screen comes from the reload and not from a save in the dialog.
        _scene.Own.firstName = "Ada Lovelace";
        _scene.Host.Back();
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal("Ada Lovelace", screen.nameInput.Text);
        Assert.Equal(ranksAsked + 2, _scene.Backend.Of(Constants.GetOwnLeaderBoard).Count);
    }

    [Fact]
    public void The_developer_panel_shows_only_for_developers_and_slides_in_from_its_button()
    {
        Assert.False(_scene.Open().devMainBtn.Active);
        // The button's visibility is settled as a profile loads, so the screen is closed and
        // opened again around the change of the flag.
        _scene.Screen!.pop();
        _scene.Host.StepSeconds(0.5f);

        UIGlobals.isDeveloperUser = true;
        var screen = _scene.Open();
        Assert.True(screen.devMainBtn.Active);
        Assert.Equal(Profile.DevPanelParked, screen.devPanel.Position);
        _scene.Tap(screen.devMainBtn);

        Assert.Equal(System.Numerics.Vector2.Zero, screen.devPanel.Position);
    }

    [Fact]
    public void The_developer_buttons_open_the_developer_screens_give_diamonds_and_reach_the_debugger()
    {
        UIGlobals.isDeveloperUser = true;
        var screen = _scene.Open();
        _scene.Tap(screen.devMainBtn);
        var stars = _scene.Own.stars;

        _scene.Tap(screen.devPanel.Find("BtnGetDiamonds")!);
        _scene.Tap(screen.devPanel.Find("BtnMaxDebug")!);
        // The 2500 must reach the profile in memory and the database, and cause exactly one
        // upload.
        Assert.Equal(stars + 2500, _scene.Own.stars);
        Assert.Equal(stars + 2500, _scene.App.Db.GetUserProfile()!.stars);
        Assert.Single(_scene.Backend.Of(Constants.SaveUserProfile));
        Assert.Equal(["mediation debugger"], _scene.Opened);

        _scene.Tap(screen.devPanel.Find(DeveloperPanel.Options.Name)!);
        _scene.Host.StepSeconds(1f);
        Assert.Equal(ScreenType.DeveloperOptionScreen, _scene.Top);
        _scene.Host.Back();
        _scene.Host.StepSeconds(1f);
        _scene.Tap(screen.devPanel.Find(DeveloperPanel.TestScreens.Name)!);
        _scene.Host.StepSeconds(1f);
        Assert.Equal(ScreenType.DevDialogsTestScreen, _scene.Top);
    }

    [Fact]
    public void Chosen_pieces_go_to_the_board_and_close_the_profile()
    {
        UIGlobals.isDeveloperUser = true;
        var popped = 0;
        var screen = _scene.Open(onPop: () => popped++);
        _scene.Tap(screen.devMainBtn);

        _scene.Tap(screen.devPanel.Find("BtnDevChoosePieces")!);
        _scene.Host.StepSeconds(0.5f);
        var input = _scene.TopScreen<InputDialogSmall>();
        var record = Assert.IsType<InputDialogData>(input.ShownRecord);
        // The sample is prefilled as input text, not set as the placeholder, with limits of 4 and
        // 200 characters and err on the list of invalid values.
        Assert.Equal(("", "", 4, 200, "Like 1,12,2"), (record.title, record.placeHolder, record.minCharLimit, record.maxCharLimit, record.inputFieldText));
        Assert.Equal(["err"], record.invalidVals);
        // Calls the record's save action directly, past the dialog's own input handling. The
        // pieces land in the scene's list instead of on a board, and the profile closes once.
        record.onSave!("3,4,5");
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(["3,4,5"], _scene.Pieces);
        Assert.False(_scene.IsOpen(ScreenType.Profile));
        Assert.Equal(1, popped);
    }

    [Fact]
    public void Without_a_running_board_the_chosen_pieces_are_only_logged()
    {
        // A board left standing by an earlier test is not a running one.
        Tarvell.Board.View.GameCore.Instance?.Destroy();
        // Goes to DeveloperPieces itself rather than through a profile, whose piece action the
        // scene points at its own list.
        DeveloperPieces.Enter("1,12,2");

        Assert.Contains(_scene.App.Log, line => line.Contains("Developer pieces without a running board") && line.EndsWith("1,12,2"));
    }
}
