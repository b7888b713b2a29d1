/*
 * Checks the developer screen that shows the balance and a dump of the stored profile, partly by
 * tapping its buttons and partly by calling the dump directly. xUnit builds a new instance for
 * each test, so each gets its own scene, which Dispose tears down together with the global state.
 * Two copies of the profile matter: the opening text shows the one in memory, while the profile
 * button prints the stored row.
 */
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.DevTools;

[Collection(GlobalState.Name)]
public sealed class DevDBScreenTests : IDisposable
{
    private readonly DevToolsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private DevDBScreen Open() => _scene.Open<DevDBScreen>(ScreenType.DevDBScreen, new DevDBScreenData());

    [Fact]
    public void It_opens_on_the_balance_in_memory()
    {
        _scene.Profile.stars = 777;   // not saved

        Assert.Equal("777", Open().respText.Text);
    }

    [Fact]
    public void The_profile_button_lists_every_field_of_the_stored_row_in_the_record_s_order()
    {
        var stored = _scene.App.Db.GetUserProfile()!;
        stored.userId = "u-1";
        stored.firstName = "Ada";
        stored.stars = 321;
        stored.abTestId = "B_2";
        // A null field still gets its line, with nothing after the colon and space.
        stored.emailId = null;
        _scene.App.Db.SaveUserProfile(stored);
        Globals.userProfile!.stars = 5;   // what memory holds does not matter here
        var screen = Open();

        _scene.Tap(screen, "BtnProfile");

        var lines = screen.respText.Text.Split('\n');
        // Each field ends with a line break, so the split leaves one empty entry at the end, which
        // the name check below cuts off.
        Assert.Equal("", lines[^1]);
        Assert.Equal(["userId: u-1", "emailId: ", "firstName: Ada"], lines[..3]);
        // Cutting at the first colon yields the field name even where the value contains colons,
        // as a time does.
        Assert.Equal(ProfileDump.Fields.Select(f => f.Name), lines[..^1].Select(l => l[..l.IndexOf(':')]));
        // The base record's fields come first, then the player's own, each in the order it declares them.
        var names = ProfileDump.Fields.Select(f => f.Name).ToList();
        Assert.True(names.IndexOf(nameof(UserProfile.adFreeExpiryDt)) < names.IndexOf(nameof(UserProfile.loginType)));
        Assert.True(names.IndexOf(nameof(UserProfile.stars)) < names.IndexOf(nameof(UserProfile.abTestId)));
        Assert.Contains("stars: 321", lines);
        Assert.Contains("abTestId: B_2", lines);
        Assert.Contains("fbAccessToken: ", lines);
    }

    [Fact]
    public void The_social_token_shows_only_its_length()
    {
        // The token has 23 characters, the number the dump prints in its place.
        var profile = new UserProfile { userId = "u-1", fbAccessToken = "EAAB-secret-token-value" };

        var text = ProfileDump.Of(profile);

        Assert.DoesNotContain("secret", text);
        Assert.Contains("fbAccessToken: (hidden, 23 characters)\n", text);
        Assert.Contains("userId: u-1\n", text);
    }

    [Fact]
    public void Without_a_stored_profile_it_says_so()
    {
        Assert.Equal(ProfileDump.NoRow, ProfileDump.Of(null));
    }

    [Fact]
    public void The_query_button_asks_for_a_query_and_runs_nothing()
    {
        var screen = Open();

        _scene.Tap(screen, "BtnQuery");
        _scene.Host.StepSeconds(1f);
        var dialog = (InputDialogSmall)_scene.Stack.NodeOf(ScreenType.InputDialogSmall)!;
        Assert.Equal((DevDBScreen.QueryHint, "", 4, 200), (dialog.inputField.Text, dialog.titleText.Text, dialog.minChLimit, dialog.maxChlimit));
        Assert.Equal(["err"], dialog.invalidValues);
        // At 23 characters this lies within the limits of 4 and 200 and is not the refused value,
        // so the dialog accepts it and closes. That the profile survives is therefore not owed to
        // the input check.
        dialog.inputField.Text = "delete from UserProfile";
        dialog.onBtnOkClick();
        _scene.Host.StepSeconds(1f);

        Assert.Equal(ScreenType.DevDBScreen, _scene.Top);
        Assert.NotNull(_scene.App.Db.GetUserProfile());
        Assert.Empty(_scene.App.Db.Executed);
    }

    [Fact]
    public void A_long_dump_can_be_scrolled_to_its_end()
    {
        var screen = Open();
        _scene.Tap(screen, "BtnProfile");

        var scroll = (Tarvell.Engine.Core.Widgets.ScrollView)screen.Find("TextScroll")!;
        // A positive offset shows there is something to scroll, and the height check below shows
        // that the text node is tall enough to hold the whole dump.
        Assert.True(scroll.MaxOffset.Y > 0, "the dump is longer than the view");
        Assert.True(screen.respText.Size.Y >= screen.respText.PreferredHeight);
    }
}
