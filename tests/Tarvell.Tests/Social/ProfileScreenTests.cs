/*
 * Checks what the profile screen shows for given player data and how it takes replies that fail,
 * come late or come in the wrong order. A test fills in the scene's own player first, because the
 * screen reads it while opening, then opens the profile and answers the held backend calls and
 * picture downloads by hand. Until such an answer is given a request stays open, which lets the
 * tests look at the loaders in between or close the screen first. The own profile is read locally
 * and asks only for its ranks, while another player's is fetched from the backend.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Social;

/// <summary>The profile screen on the real application core: what it shows, its sign-in row, its races and failures.</summary>
[Collection(GlobalState.Name)]
public sealed class ProfileScreenTests : IDisposable
{
    private readonly ProfileScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static string[] Badges(Profile screen) => screen.blocksUIComponents.Select(b => b.value.Text).ToArray();

    /// <summary>
    /// Maps a stored tally to the badges that are not 0. Tens share a badge, the first starting at
    /// block 10: 10 twice and 19 three times make 5 on badge 0, 20 four times and 29 once make 5 on
    /// badge 1, and block 9 is below the first ten and counts nowhere. In the 600s, block 608 is
    /// kept apart from 600 and 607, so 3 and 2 + 1 fill the last two badges. Null, empty or
    /// malformed text leaves them all at 0.
    /// </summary>
    public static TheoryData<string?, Dictionary<int, string>> BlocksTallies => new()
    {
        { null, new() },
        { "", new() },
        { "[]", new() },
        { "{not a tally", new() },
        { "[{\"block\":608,\"count\":3},{\"block\":600,\"count\":2},{\"block\":607,\"count\":1}]", new() { [58] = "3", [59] = "3" } },
        { "[{\"block\":10,\"count\":2},{\"block\":19,\"count\":3},{\"block\":20,\"count\":4},{\"block\":29,\"count\":1},{\"block\":9,\"count\":7}]",
            new() { [0] = "5", [1] = "5" } },
    };

    [Theory]
    [MemberData(nameof(BlocksTallies))]
    public void Badges_count_the_tally_by_tens_with_the_infinity_block_last(string? blocks, Dictionary<int, string> nonZero)
    {
        _scene.Own.blocks = blocks;

        var screen = _scene.Open();

        // Builds the full row of badges with 0 wherever the table names nothing, so a count that
        // lands on the wrong badge fails the test too.
        var expected = Enumerable.Range(0, Profile.BadgeCount).Select(i => nonZero.GetValueOrDefault(i, "0"));
        Assert.Equal(expected, Badges(screen));
    }

    [Fact]
    public void Badges_are_labelled_by_the_suffix_of_their_block_values()
    {
        var screen = _scene.Open();

        Assert.Equal(["K", "M", "B", "T"], screen.blocksUIComponents.Take(4).Select(b => b.block.valueText.Text));
        // The setting changes the fourth label from T to a and leaves the first three alone. The
        // screen is closed and opened again so that its labels are built under the new setting.
        Globals.isNewBlockTextAbbreviation = true;
        screen.pop();
        _scene.Host.StepSeconds(0.5f);
        screen = _scene.Open();
        Assert.Equal(["K", "M", "B", "a"], screen.blocksUIComponents.Take(4).Select(b => b.block.valueText.Text));
    }

    /// <summary>
    /// A social sign-in wins over a platform one and hides both platform buttons. Without it, an
    /// Apple login counts as synced only if its email id is accepted: apple-000123 is, 12345 is
    /// not. Where the platform offers no sign-in, both Apple buttons disappear and even a linked
    /// account reads as not synced.
    /// </summary>
    [Theory]
    // social, loginType, emailId, platform sign-in offered -> buttons shown, text
    [InlineData(true, LoginTypes.Facebook, "", true, "FbOut", Profile.Synced)]
    [InlineData(true, LoginTypes.Apple, "apple-000123", true, "FbOut", Profile.Synced)]
    [InlineData(false, LoginTypes.Apple, "apple-000123", true, "FbIn AppleOut", Profile.Synced)]
    [InlineData(false, LoginTypes.Apple, "12345", true, "FbIn AppleIn", Profile.NotSynced)]
    [InlineData(false, LoginTypes.Non, "NA", true, "FbIn AppleIn", Profile.NotSynced)]
    [InlineData(true, LoginTypes.Facebook, "", false, "FbOut", Profile.Synced)]
    [InlineData(false, LoginTypes.Apple, "apple-000123", false, "FbIn", Profile.NotSynced)]
    [InlineData(false, LoginTypes.Non, "NA", false, "FbIn", Profile.NotSynced)]
    public void The_sync_row_follows_how_the_player_is_signed_in(bool social, string loginType, string emailId, bool platform,
        string shown, string text)
    {
        _scene.App.Social.IsLoggedIn = social;
        _scene.Own.loginType = loginType;
        _scene.Own.emailId = emailId;
        _scene.Platform.IsSupported = platform;

        var screen = _scene.Open();

        var buttons = new[] { ("FbIn", screen.btnFbLogIn), ("FbOut", screen.btnFbLogOut), ("AppleIn", screen.btnAppleLogIn), ("AppleOut", screen.btnAppleLogOut) };
        // Joining the names of the active buttons checks the hidden ones as well, since one button
        // too many changes the string.
        Assert.Equal(shown, string.Join(" ", buttons.Where(b => b.Item2.Active).Select(b => b.Item1)));
        Assert.Equal(text, screen.syncProgressText.Text);
        Assert.True(screen.syncSection.Active);
    }

    [Fact]
    public void The_own_profile_shows_name_best_score_flag_and_ranks_as_they_arrive()
    {
        _scene.Own.firstName = "Ada";
        // The padded score is shown without its zeros and cut down to thousands, not rounded:
        // 1234567 becomes 1,234 and K. The rank requests below still send the padded text as it is
        // stored.
        _scene.Own.maxScore = "0000001234567";
        _scene.Own.country = "Canada";

        var screen = _scene.Open();

        Assert.Equal("Ada", screen.nameInput.Text);
        Assert.False(screen.nameInput.Interactable);
        Assert.Equal("1,234<space=.15em>K", screen.bestScoreText.Text);
        Assert.All(screen.flagImages, flag => Assert.Equal("CA", ((Tarvell.Engine.Core.Widgets.Label)flag.FindChild("FlagCode")!).Text));
        Assert.True(screen.pencilImage.Active);
        var asked = _scene.Backend.Of(Constants.GetOwnLeaderBoard);
        Assert.Equal(["{\"lbId\":null,\"lbType\":10,\"maxScore\":\"0000001234567\"}", "{\"lbId\":null,\"lbType\":70,\"maxScore\":\"0000001234567\"}"],
            asked.Select(c => c.Body));
        // The loader has started although no reply has come; each rank's loader goes away only
        // with its answer.
        Assert.True(screen.globalRankLoader.isScreenLoaderStarted);

        _scene.AnswerRanks(global: 321, country: 12);

        Assert.Equal(("321", "12"), (screen.globalRankText.Text, screen.countryRankText.Text));
        Assert.False(screen.globalRankLoader.loader.Active);
        Assert.False(screen.countryRankLoader.loader.Active);
    }

    /// <summary>
    /// Either half of a good reply is not enough: status 100 without an entry has no rank to show,
    /// and the entry with rank 5 under status -100 is ignored.
    /// </summary>
    [Theory]
    [InlineData(100, false)]   // a reply without an entry
    [InlineData(-100, true)]
    public void A_rank_that_does_not_come_keeps_its_loader_running(int status, bool withEntry)
    {
        var screen = _scene.Open();

        _scene.Backend.Answer(Constants.GetOwnLeaderBoard, new(status, withEntry ? new LeaderBoard { rank = 5 } : null, status == 100));

        Assert.Equal("", screen.globalRankText.Text);
        Assert.True(screen.globalRankLoader.loader.Active);
        Assert.True(screen.globalRankLoader.isScreenLoaderStarted);
    }

    [Fact]
    public void A_country_missing_from_the_table_keeps_the_flag_shown_before()
    {
        _scene.Own.country = "Canada";
        var screen = _scene.Open();

        _scene.Own.country = "Atlantis";
        // Loads again on the open screen, so the flag from the first load is there to be kept when
        // the new country is not found.
        screen.LoadProfile(_scene.Own.userId!);

        Assert.Equal("CA", screen.flagSprite);
        Assert.All(screen.flagImages, flag => Assert.Equal("CA", ((Tarvell.Engine.Core.Widgets.Label)flag.FindChild("FlagCode")!).Text));
    }

    /// <summary>
    /// With a social id the avatar is passed over, and the placeholder stays until the download is
    /// answered. Without one, 7 picks its avatar and text that is no number falls back to avatar 0,
    /// but an empty value or 12 gives the placeholder. The test also checks that nothing is
    /// downloaded without a social id.
    /// </summary>
    [Theory]
    [InlineData(null, "7", "avatar/7")]
    [InlineData(null, "not a number", "avatar/0")]
    [InlineData(null, "", Profile.PlaceholderSprite)]
    [InlineData(null, "12", Profile.PlaceholderSprite)]
    [InlineData("fb-ada", "7", Profile.PlaceholderSprite)]   // the social picture is downloaded instead
    public void The_picture_is_the_social_one_or_else_the_chosen_avatar(string? socialId, string avatar, string sprite)
    {
        _scene.Own.facebookId = socialId;
        _scene.Own.avatar = avatar;

        var screen = _scene.Open();

        Assert.Equal(sprite, screen.profileImage.Sprite);
        Assert.Equal(socialId is null ? [] : [ProfileScene.Graph + socialId + Profile.PictureQuery], _scene.Downloads.Urls);
    }

    [Fact]
    public void Only_the_picture_of_the_last_load_is_shown()
    {
        _scene.Own.facebookId = "fb-first";
        var screen = _scene.Open();
        _scene.Own.facebookId = "fb-second";
        // Coming back from the sign-in screen reloads the profile, which starts a second download
        // while the first is still open.
        screen.onFbScreenPop();
        var (first, second) = (_scene.Downloads.Urls.First(), _scene.Downloads.Urls.Last());

        // The downloads are answered in reverse order: the later one is shown at once, and the
        // earlier one, arriving last, must not replace it.
        _scene.Downloads.Answer(second, PictureFixtures.PngOfSize(2000, Colour.FromBytes(0, 0, 200)));
        var shown = screen.profileImage.Sprite;
        _scene.Downloads.Answer(first, PictureFixtures.PngOfSize(2000, Colour.FromBytes(200, 0, 0)));

        Assert.StartsWith(PictureService.SpriteKeyPrefix, shown);
        Assert.Equal(shown, screen.profileImage.Sprite);
        Assert.Equal(second, screen.currentUrl);
    }

    [Fact]
    public void Another_players_profile_is_fetched_behind_the_loader_and_offers_nothing_of_the_own()
    {
        // The own country differs from the other player's, so the JP flag at the end can only come
        // from the fetched profile.
        _scene.Own.country = "Canada";
        var screen = _scene.Open("player-42");

        Assert.Equal(ScreenType.Loader, _scene.Top);
        Assert.True(screen.waitingForResponse);
        Assert.Equal("{\"userId\":\"player-42\"}", Assert.Single(_scene.Backend.Of(Constants.GetUserProfile)).Body);
        Assert.Empty(_scene.Backend.Of(Constants.GetOwnLeaderBoard));

        _scene.Backend.Answer(Constants.GetUserProfile, ScriptedBackendCalls.Ok(new UserProfile
        {
            userId = "player-42", firstName = "Bo", maxScore = "99", country = "Japan", avatar = "4",
            blocks = "[{\"block\":21,\"count\":6}]",
        }));
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(ScreenType.Profile, _scene.Top);
        Assert.Equal(("Bo", "99", "avatar/4", "JP"), (screen.nameInput.Text, screen.bestScoreText.Text, screen.profileImage.Sprite, screen.flagSprite));
        // Block 21 belongs to the twenties, the second badge, so its count of 6 appears at index
        // 1.
        Assert.Equal("6", screen.blocksUIComponents[1].value.Text);
        Assert.False(screen.syncSection.Active);
        Assert.False(screen.pencilImage.Active);
        // Kept as it was: another player's ranks are never asked for, so their loaders run on.
        Assert.True(screen.globalRankLoader.loader.Active);
        Assert.Equal("", screen.globalRankText.Text);
    }

    /// <summary>
    /// A failed call and a successful one without a profile end the same way: there is nothing to
    /// show, so closing the dialog closes the profile too and runs onPop once.
    /// </summary>
    [Theory]
    [InlineData(-100)]
    [InlineData(100)]   // no profile in the reply
    public void Another_players_failed_profile_shows_the_connectivity_dialog_whose_close_closes_the_screen(int status)
    {
        var popped = 0;
        _scene.Open("player-42", () => popped++);

        _scene.Backend.Answer(Constants.GetUserProfile, new(status, null, false));
        _scene.Host.StepSeconds(0.5f);
        var dialog = _scene.TopScreen<InfoDialog>();

        Assert.Equal((Texts.ProfileTexts.title, Texts.noInternetMsg), (dialog.title!.Text, dialog.infoText.Text));
        _scene.Tap(dialog.okButton);
        _scene.Host.StepSeconds(0.5f);
        Assert.False(_scene.IsOpen(ScreenType.Profile));
        Assert.Equal(1, popped);
    }

    [Fact]
    public void Backing_out_of_the_loader_closes_the_screen_and_the_late_profile_changes_nothing()
    {
        var popped = 0;
        var screen = _scene.Open("player-42", () => popped++);

        // Back meets the loader, not the profile, yet it closes both. The reply given afterwards
        // must neither fill in the name nor bring up the failure dialog.
        _scene.Host.Back();
        _scene.Host.Step(2);
        _scene.Backend.Answer(Constants.GetUserProfile, ScriptedBackendCalls.Ok(new UserProfile { userId = "player-42", firstName = "Bo" }));
        _scene.Host.StepSeconds(0.5f);

        Assert.False(_scene.IsOpen(ScreenType.Profile));
        Assert.False(_scene.IsOpen(ScreenType.InfoDialog));
        Assert.Equal(1, popped);
        Assert.Equal("", screen.nameInput.Text);
    }

    [Fact]
    public void Rank_picture_and_player_replies_after_the_close_change_nothing()
    {
        _scene.Own.facebookId = "fb-ada";
        var screen = _scene.Open();
        // The screen is told to close and gets only two frames before the replies arrive. The test
        // keeps its reference, so it can still read the texts and the picture of the destroyed
        // screen and see that they never changed.
        screen.OnBtnBack();
        _scene.Host.Step(2);

        _scene.AnswerRanks(global: 7, country: 3);
        _scene.Downloads.Answer(_scene.Downloads.Urls.Single(), PictureFixtures.PngOfSize(2000));
        _scene.Host.StepSeconds(1f);

        Assert.Equal("", screen.globalRankText.Text);
        Assert.Equal("", screen.countryRankText.Text);
        Assert.True(screen.IsDestroyed);
        Assert.Equal(Profile.PlaceholderSprite, screen.profileImage.Sprite);
        // The profile was the only screen open, so the stack must end up empty, without a dialog
        // raised by a late reply.
        Assert.Null(_scene.Top);
    }
}
