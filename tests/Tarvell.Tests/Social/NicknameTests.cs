/*
 * Drives the two name dialogs through a shared SocialScene and then reads back what reached the
 * local database, the scripted backend and the open screens. Open seeds the avatar on the live
 * profile, opens the newer dialog and counts its close callback in _closed, so a test that opens
 * it twice sees a running total. The tests fill the input field, call the button handlers
 * directly, and step the host where an outcome needs frames to pass. xUnit builds a new instance
 * for each test and data row, so the scene and the count start fresh.
 */
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.Nickname;

namespace Tarvell.Tests.Social;

/// <summary>The nickname and avatar dialog, and the older nickname-only one, saving through the application core.</summary>
public sealed class NicknameTests : IDisposable
{
    private readonly SocialScene _scene = new(_ => [SocialScreens.NameChange()]);
    private int _closed;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The avatar is written before the screen opens because the dialog takes its starting index
    /// from the profile.
    /// </summary>
    private NameAndAvatarSelectionScreen Open(string? avatar = "2")
    {
        _scene.App.Profile.avatar = avatar;
        return _scene.Open<NameAndAvatarSelectionScreen>(ScreenType.NameAndAvatarSelectionScreen,
            NameAndAvatarSelectionScreenData.ForProfile("Guest 1767000000", () => _closed++));
    }

    /// <summary>
    /// Length is counted without spaces: "a b" counts as 2 and falls short of 3, while 26 letters
    /// pass the limit of 25. "Enter Nickname" is refused with its single space but accepted with
    /// two. Three spaces close the dialog with no error and no save.
    /// </summary>
    [Theory]
    //          typed                           error shown                                         closed
    [InlineData("   ", "", true)]
    [InlineData("ab", "Minimum 3 characters", false)]
    [InlineData("a b", "Minimum 3 characters", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "Name should not have more than 25 characters", false)]
    [InlineData("Enter Nickname", "This value is invalid", false)]
    [InlineData("Enter  Nickname", "", true)]
    [InlineData(" Robin Vale ", "", true)]
    public void A_name_is_checked_without_its_spaces_and_saved_as_typed(string typed, string error, bool closes)
    {
        var dialog = Open();
        // Both baselines are read after the dialog is open, so only what the OK click does is
        // measured.
        var before = _scene.App.Db.GetUserProfile()!.firstName;
        var uploadsBefore = _scene.Backend.Of(Constants.SaveUserProfile).Count();
        dialog.inputField.Text = typed;

        dialog.onBtnOkClick();
        _scene.Host.StepSeconds(0.4f);

        Assert.Equal(error, dialog.errorText.Text);
        Assert.Equal(!closes, _scene.IsOpen(ScreenType.NameAndAvatarSelectionScreen));
        Assert.Equal(closes ? 1 : 0, _closed);
        // Closing does not imply saving, as a blank name closes too. " Robin Vale " is stored with
        // its outer spaces.
        var saved = closes && typed.Trim().Length > 0;
        Assert.Equal(saved ? typed : before, _scene.App.Db.GetUserProfile()!.firstName);
        Assert.Equal(saved ? 1 : 0, _scene.Backend.Of(Constants.SaveUserProfile).Count() - uploadsBefore);
    }

    [Fact]
    public void A_picked_avatar_is_saved_with_the_name_and_never_without_one()
    {
        var dialog = Open();
        var stored = _scene.App.Db.GetUserProfile()!.avatar;
        dialog.onAvatarClick(7);
        dialog.inputField.Text = "";
        dialog.onBtnOkClick();
        // An empty name drops the whole edit, so the picked avatar 7 is lost with it.
        Assert.Equal(stored, _scene.App.Db.GetUserProfile()!.avatar);
        Assert.Equal(1, _closed);

        dialog = Open();
        // Open has written "2" to the profile again, and the earlier pick of 7 does not carry
        // over.
        Assert.Equal(2, dialog.avatarIndex);
        dialog.onAvatarClick(7);
        dialog.inputField.Text = "Robin";
        dialog.onBtnOkClick();

        var saved = _scene.App.Db.GetUserProfile()!;
        Assert.Equal(("Robin", "7"), (saved.firstName, saved.avatar));
    }

    [Theory]
    [InlineData("9", 9)]
    [InlineData("not a number", 0)]
    [InlineData(null, 0)]
    public void The_ring_starts_on_the_profiles_avatar(string? avatar, int ringOn)
    {
        var dialog = Open(avatar);
        // The ring's avatar needs time to grow to its 1.4 scale, which is compared to two
        // decimals.
        _scene.Host.StepSeconds(0.3f);

        Assert.Equal(ringOn, dialog.avatarIndex);
        Assert.Same(dialog.avatarObjs[ringOn], dialog.avatarRing.Parent);
        Assert.Equal(1.4f, dialog.avatarObjs[ringOn].Scale.X, 2);
    }

    [Fact]
    public void Typing_clears_the_error_and_cancel_closes_without_saving()
    {
        var dialog = Open();
        dialog.inputField.Text = "ab";
        dialog.onBtnOkClick();
        Assert.NotEqual("", dialog.errorText.Text);

        // Typing through the host needs the focus. The field then holds "abc", a valid name, so
        // the unchanged "Guest" name below comes from cancelling and not from a refusal.
        dialog.inputField.Focus();
        _scene.Host.Type("c");
        Assert.Equal("", dialog.errorText.Text);
        dialog.onBtnCancelClick();
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal(1, _closed);
        Assert.StartsWith("Guest", _scene.App.Db.GetUserProfile()!.firstName);
    }

    [Fact]
    public void The_older_dialog_refuses_an_empty_name_and_saves_a_good_one()
    {
        var saved = new List<string>();
        var dialog = _scene.Open<NameChangeScreen>(ScreenType.NameChangeScreen, new NameChangeScreenData
        {
            minCharLimit = 3, maxCharLimit = 25, invalidVals = ["Enter Nickname"], onSave = saved.Add,
        });

        // The field is untouched here: unlike the newer dialog, this one treats an empty name as
        // too short.
        dialog.onBtnOkClick();
        Assert.Equal("Minimum 3 characters", dialog.errorText.Text);

        dialog.inputField.Text = "Robin";
        dialog.onBtnOkClick();
        _scene.Host.StepSeconds(0.4f);

        Assert.False(_scene.IsOpen(ScreenType.NameChangeScreen));
        Assert.Equal("Robin", _scene.App.Db.GetUserProfile()!.firstName);
        Assert.Empty(saved); // the dialog never raises its save event
    }
}
