/*
 * Runs the leaderboard screen in a headless scene whose backend holds requests until the test
 * answers them, so a test can look at the state before, between and after replies. A test opens
 * the screen, answers the pending list request, presses tabs or Back through the screen's own
 * handlers, and then checks rows, preferences, logged events and further requests. Time moves only
 * when the host is stepped, so the seconds stepped decide whether a snap, a batch or a closing
 * loader has happened yet. A second class checks the shown names and the block exponents as
 * tables, without opening the screen.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Social.LeaderBoards;
using Tarvell.Social.Nickname;
using Tarvell.Social.SignIn;

namespace Tarvell.Tests.Social;

/// <summary>The leaderboard screen on the application core's leaderboard requests, answered by the test.</summary>
public sealed class LeaderBoardScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so preferences, held calls and open
    /// screens start fresh, and Dispose takes the scene down afterwards.
    /// </summary>
    private readonly SocialScene _scene = new();
    /// <summary>
    /// Raised by the onPop callback that Open passes in. A value of 1 shows that the screen
    /// reported its closing exactly once.
    /// </summary>
    private int _closed;

    public LeaderBoardScreenTests()
    {
        // The "Guest" plus number form matters: the nickname prompt and the shortened row names
        // depend on it, and one case below swaps in a plain name to switch the prompt off.
        _scene.App.Profile.firstName = "Guest 1767001234";
        // The player's highest block is 2^10, the base of the exponents expected below: a row at
        // 14 is 14 - 10 = 4 blocks ahead.
        _scene.App.Profile.maxExp = 10;
        // The nickname prompt has its own test; elsewhere it is not due.
        _scene.App.Prefs.SetDate(PrefsKeys.NameChangerPopupDt, _scene.App.Clock.Now);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Read from the profile at each use, so entries built by a test carry the id the screen
    /// compares with to find the player's own row.
    /// </summary>
    private string Me => _scene.App.Profile.userId!;

    /// <summary><paramref name="count"/> entries of a kind, ranks from <paramref name="firstRank"/>; the player at <paramref name="ownAt"/> (or not in it).</summary>
    private List<LeaderBoard> Entries(int kind, int count, int ownAt = -1, int firstRank = 1, string name = "Player") =>
        Enumerable.Range(0, count).Select(i => new LeaderBoard
        {
            userId = i == ownAt ? Me : "u" + i.ToString(CultureInfo.InvariantCulture),
            firstName = i == ownAt ? _scene.App.Profile.firstName : name + " " + i.ToString(CultureInfo.InvariantCulture),
            facebookId = i % 3 == 0 ? "fb-" + i.ToString(CultureInfo.InvariantCulture) : null,
            score = ((count - i) * 1000).ToString(CultureInfo.InvariantCulture),
            rank = firstRank + i,
            country = "Canada",
            avatar = (i % 12).ToString(CultureInfo.InvariantCulture),
            type = kind,
        }).ToList();

    /// <summary>
    /// Steps only 0.1 s and leaves the list request held, so the caller must answer it before rows
    /// can be expected. The forced board is opened by hand instead, because it brings its own list.
    /// </summary>
    private LeaderBoardScreen Open(bool fromHome = true)
    {
        var board = _scene.Open<LeaderBoardScreen>(ScreenType.LeaderBoard, new LeaderboardData { fromHome = fromHome, onPop = () => _closed++ }, 0.1f);
        return board;
    }

    /// <summary>
    /// A null list with a non-success status becomes a failed call; anything else is an accepted
    /// reply with that list. The half second stepped afterwards lets the screen handle the reply,
    /// but also runs past the 0.3 s snap, so tests that look at earlier moments answer the backend
    /// directly.
    /// </summary>
    private void AnswerList(List<LeaderBoard>? list, int status = Constants.Success)
    {
        _scene.Backend.Answer(Constants.GetLeaderBoard, list is null && status != Constants.Success ? HeldBackendCalls.Failed : HeldBackendCalls.Accepted(list));
        _scene.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Reads the board type from the request's own data, so a test checks what was asked for and
    /// not what the screen shows.
    /// </summary>
    private int LbType(HeldBackendCalls.Held call) => (int)call.Data!["lbType"]!;

    /// <summary>
    /// The stored rank 37 comes back as the text "37" in the logged event, next to "league" and
    /// "home". The popup key is preset to 4 so that its change to 1 can be seen.
    /// </summary>
    [Fact]
    public void Opening_from_home_asks_for_the_league_around_the_player_logs_it_and_counts_the_forced_board_as_seen()
    {
        _scene.App.Prefs.SetInt(PrefsKeys.RelativeLeagueUserRank, 37);
        _scene.App.Prefs.SetInt(PrefsKeys.LbPopupKey, 4);

        Open();

        Assert.True(_scene.IsOpen(ScreenType.Loader));
        Assert.Equal(LeaderBoardTypes.RELATIVE_GROUP, LbType(_scene.Backend.Pending(Constants.GetLeaderBoard)));
        var lb = _scene.App.Attribution.Events.Single(e => e.Name == "LB").Values.ToDictionary(v => v.Key, v => v.Value);
        Assert.Equal(("league", "37", "home"), (lb["dis"], lb["val"], lb["val2"]));
        Assert.Equal(1, _scene.App.Prefs.GetInt(PrefsKeys.LbPopupKey));
    }

    /// <summary>
    /// The list travels in the opening data, so there is nothing to ask the backend for, and the
    /// board starts as a top list with the group tab lit. The logged origin is "forced" in place of
    /// "home".
    /// </summary>
    [Fact]
    public void The_forced_board_shows_its_list_at_once_without_loader_or_prompt()
    {
        var board = _scene.Open<LeaderBoardScreen>(ScreenType.LeaderBoard, new LeaderboardData
        {
            runAnim = true, startPos = new Vector2(300f, 800f), lbList = Entries(LeaderBoardTypes.GROUP, 30),
        }, 0.5f);

        Assert.False(_scene.IsOpen(ScreenType.Loader));
        Assert.False(_scene.IsOpen(ScreenType.NameAndAvatarSelectionScreen));
        Assert.Empty(_scene.Backend.Of(Constants.GetLeaderBoard));
        Assert.True(board.isTop100Lb);
        Assert.Same(board.btnGroup, board.HighlightedTab);
        var lb = _scene.App.Attribution.Events.Single(e => e.Name == "LB").Values.ToDictionary(v => v.Key, v => v.Value);
        Assert.Equal(("league", "forced"), (lb["dis"], lb["val2"]));
    }

    /// <summary>
    /// Scores are set by hand to give known gaps to the player's 5000. The row at 20000 is 15000
    /// ahead, which takes four doublings of 2^10 = 1024 to reach (16384), so its exponent is 10 + 4
    /// = 14. The row at 6500 is 1500 ahead and takes one doubling, giving 11. The goal text shows
    /// just the difference, 4 or 1, and the word turns singular at 1.
    /// </summary>
    [Fact]
    public void Players_around_you_show_how_many_blocks_ahead_and_reuse_their_rows()
    {
        var board = Open();
        // 2 above, the player, 3 below; the player's best 5000 with blocks up to 2^10.
        var list = Entries(LeaderBoardTypes.RELATIVE_GLOBAL, 6, ownAt: 2, firstRank: 40);
        (list[0].score, list[1].score, list[2].score, list[3].score, list[4].score, list[5].score) = ("20000", "6500", "5000", "3000", "300", "0");
        // With the picture id and the avatar both gone, only the placeholder is left for this row
        // to show.
        list[1].facebookId = null;
        list[1].avatar = "";
        AnswerList(list);

        Assert.False(board.isTop100Lb);
        Assert.Equal([14, 11, 10, 9, 8, 1], board.rankLBExp);
        var rows = board.userRankItemsAllItems;
        Assert.Equal([RankRowKind.Above, RankRowKind.Above, RankRowKind.Own, RankRowKind.Below, RankRowKind.Below, RankRowKind.Below], rows.Select(r => r.Kind));
        Assert.Equal(("<voffset=.08em>4", "BLOCKS\nAHEAD"), (rows[0].userGoalText.Text, rows[0].blocksAheadText.Text));
        Assert.Equal(("<voffset=.08em>1", "BLOCK\nAHEAD"), (rows[1].userGoalText.Text, rows[1].blocksAheadText.Text));
        Assert.Equal(Tarvell.Social.AvatarPictures.Placeholder, rows[1].userImage.Sprite); // neither picture nor avatar
        Assert.Equal("YOU", rows[2].userNameText.Text);
        // Ranks start at 40 and the player is at index 2, so the rank stored for this board is 42.
        Assert.Equal(42, _scene.App.Prefs.GetInt(PrefsKeys.RelativeGlobalUserRank));
        // Each row must sit lower than the one before it, so the order on screen follows the order
        // of the list.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.Position.Y > p.Second.Position.Y));

        // The second list is shorter, three entries after six. The first row object must be used
        // again, and the panel must count only three active children, so surplus rows may remain
        // but not be shown.
        board.onBtnGlobalClick();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GLOBAL, 3, ownAt: 1, firstRank: 41));

        Assert.Equal([RankRowKind.Above, RankRowKind.Own, RankRowKind.Below], board.userRankItemsAllItems.Select(r => r.Kind));
        Assert.Same(rows[0], board.userRankItemsAllItems[0]);
        var active = 0;
        foreach (var child in board.rankContentPanel.Children) if (child.Active) active++;
        Assert.Equal(3, active);
    }

    /// <summary>
    /// Without ownAt no entry carries the player's id, and a list around the player makes no sense
    /// without the player. The screen treats it like an error: closing the message closes the board
    /// too, and onPop runs once.
    /// </summary>
    [Fact]
    public void A_players_around_you_list_without_the_player_is_a_failed_reply()
    {
        Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GROUP, 5));

        Assert.Equal(Texts.errorTitle, _scene.Info!.title!.Text);
        _scene.CloseInfo();
        Assert.False(_scene.IsOpen(ScreenType.LeaderBoard));
        Assert.Equal(1, _closed);
    }

    /// <summary>
    /// Index 11 is row twelve. With the player in the list all 60 rows are filled by the first
    /// frame, since the snap needs the player's row to exist; a list without the player comes in
    /// batches instead.
    /// </summary>
    [Fact]
    public void The_player_at_row_twelve_is_filled_at_once_snapped_to_row_eight_and_pinned_with_no_own_rank_request()
    {
        var board = Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GROUP, 3, ownAt: 1));
        board.onBtnByTop100Click();
        // Answered directly and stepped a single frame, because AnswerList would step 0.5 s and
        // the check that the snap has not happened yet would come too late.
        _scene.Backend.Answer(Constants.GetLeaderBoard, HeldBackendCalls.Accepted(Entries(LeaderBoardTypes.GROUP, 60, ownAt: 11)));
        _scene.Host.Step();

        var list = board.lvLeaderboard;
        Assert.Equal(60, list.itemList.Count(r => r.Active));
        Assert.Equal(60, list.itemIndex);
        var own = list.itemList[11];
        Assert.Equal(Me, own.hiddenField1);
        Assert.Equal(Tarvell.Engine.Core.Colour.FromBytes(10, 103, 82), own.leftImageMask!.Colour);
        Assert.Equal(Tarvell.Engine.Core.Colour.Clear, list.itemList[10].leftImageMask!.Colour);
        Assert.Equal(0f, list.scrollRect.ScrollPosition.Y); // the snap waits 0.3 s

        // 0.4 s passes the 0.3 s wait. The view then has row eight, index 7, within 1.6 row
        // heights of its top edge, which leaves the player's row a few rows further down and not
        // at the very edge.
        _scene.Host.StepSeconds(0.4f);
        var rowEight = list.itemList[7];
        Assert.InRange(list.scrollRect.WorldToLocal(rowEight.WorldPosition).Y, list.scrollRect.LocalRect.Top - 1.6f * rowEight.Size.Y, list.scrollRect.LocalRect.Top);
        Assert.True(list.showUserStickyScore);
        Assert.Same(own, list.userScore);
        // The player's rank is already in the list, so the separate own rank request is not made.
        Assert.Empty(_scene.Backend.Of(Constants.GetOwnLeaderBoard));
    }

    /// <summary>
    /// The player is missing from the 100 entries, so the screen asks for the player's own rank by
    /// a second request of the same board type, while the rows are still arriving.
    /// </summary>
    [Fact]
    public void A_top_list_without_the_player_fills_in_batches_and_brings_the_own_rank_bar()
    {
        var board = Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GLOBAL, 3, ownAt: 1));
        board.onBtnByTop100Click();
        Assert.Equal(LeaderBoardTypes.GLOBAL, LbType(_scene.Backend.Pending(Constants.GetLeaderBoard)));
        _scene.Backend.Answer(Constants.GetLeaderBoard, HeldBackendCalls.Accepted(Entries(LeaderBoardTypes.GLOBAL, 100)));
        _scene.Host.Step();

        // One frame after the reply only the first 20 rows are filled. The other 80 come ten at a
        // time every quarter second, which takes 2 s, so the 2.2 s stepped below covers them.
        Assert.Equal(20, board.lvLeaderboard.itemIndex);
        var ownRank = _scene.Backend.Pending(Constants.GetOwnLeaderBoard);
        Assert.Equal(LeaderBoardTypes.GLOBAL, LbType(ownRank));
        HeldBackendCalls.Answer(ownRank, HeldBackendCalls.Accepted(new LeaderBoard { userId = Me, rank = 151, score = "0", type = LeaderBoardTypes.GLOBAL }));
        _scene.Host.StepSeconds(2.2f);

        Assert.Equal(100, board.lvLeaderboard.itemIndex);
        Assert.Equal(("Rank:\n151", "You"), (board.userLB.indexText!.Text, board.userLB.leftText1!.Text));
        // Compared to one decimal place, since the bar's position is a float. The rank from the
        // reply is also stored, as the next check shows.
        Assert.Equal(LeaderBoardScreen.OwnRankBarY, board.userLB.Position.Y, 1);
        Assert.Equal(151, _scene.App.Prefs.GetInt(PrefsKeys.GlobalUserRank));
    }

    /// <summary>
    /// Two kinds of reply can be outstanding together: the own rank for the first list and the
    /// newer list itself. Taking the first for the second would leave the loader open or keep the
    /// "First" rows, so the test checks both.
    /// </summary>
    [Fact]
    public void An_own_rank_reply_does_not_swallow_the_newer_list_reply()
    {
        var board = Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GLOBAL, 3, ownAt: 1));
        board.onBtnByTop100Click();
        AnswerList(Entries(LeaderBoardTypes.GLOBAL, 30, name: "First"));
        // Held back on purpose; it is answered only after the list has been asked for again.
        var ownRank = _scene.Backend.Pending(Constants.GetOwnLeaderBoard);

        board.onBtnByTop100Click();   // asked again before the own rank came
        HeldBackendCalls.Answer(ownRank, HeldBackendCalls.Accepted(new LeaderBoard { userId = Me, rank = 88, score = "10", type = LeaderBoardTypes.GLOBAL }));
        AnswerList(Entries(LeaderBoardTypes.GLOBAL, 30, name: "Second"));

        Assert.False(_scene.IsOpen(ScreenType.Loader));
        Assert.Equal("Second 0", board.lvLeaderboard.itemList[0].leftText1!.Text);
    }

    /// <summary>
    /// Back has two levels here: from the top list it goes to the players around you, and from
    /// there it closes the screen.
    /// </summary>
    [Fact]
    public void Back_from_a_top_list_returns_to_the_players_around_you_without_a_request_then_closes()
    {
        var board = Open();
        // The screen asked for the league on opening, yet the reply is of the country kind and no
        // tab was pressed. The board therefore follows the type in the reply, which is why the top
        // list request below is for COUNTRY.
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_COUNTRY, 3, ownAt: 1));
        board.onBtnByTop100Click();
        Assert.Equal(LeaderBoardTypes.COUNTRY, LbType(_scene.Backend.Pending(Constants.GetLeaderBoard)));
        AnswerList(Entries(LeaderBoardTypes.COUNTRY, 10, ownAt: 2));
        // Counted before Back, so an equal count afterwards shows that the earlier list came back
        // without a new request.
        var asked = _scene.Backend.Calls.Count;

        _scene.Host.Back();
        Assert.True(_scene.IsOpen(ScreenType.LeaderBoard));
        Assert.False(board.isTop100Lb);
        Assert.Equal(Vector2.One, board.listUserRank.Scale);
        Assert.Same(board.btnCountry, board.HighlightedTab);
        Assert.Equal(asked, _scene.Backend.Calls.Count);

        _scene.Host.Back();
        _scene.Host.StepSeconds(0.5f);
        Assert.False(_scene.IsOpen(ScreenType.LeaderBoard));
        Assert.Equal(1, _closed);
    }

    /// <summary>
    /// A country that is not known, or null, must give the "?" tile both on the tab and in the
    /// country top list, and not fall through to some real flag.
    /// </summary>
    [Theory]
    [InlineData("Canada", "CA", "flag/CA")]
    [InlineData("UnKnown", "?", Tarvell.Social.FlagPictures.Unknown)]   // not the table's first country
    [InlineData(null, "?", Tarvell.Social.FlagPictures.Unknown)]
    public void The_country_tab_and_the_country_top_list_show_the_players_own_flag_or_the_unknown_tile(string? country, string letters, string sprite)
    {
        _scene.App.Profile.country = country;
        var board = Open();
        Assert.Equal((letters, sprite), (board.countryText.Text, board.tabFlagImage.Sprite));

        AnswerList(Entries(LeaderBoardTypes.RELATIVE_COUNTRY, 3, ownAt: 1));
        board.onBtnByTop100Click();
        Assert.Equal(LeaderBoardTypes.COUNTRY, LbType(_scene.Backend.Pending(Constants.GetLeaderBoard)));
        AnswerList(Entries(LeaderBoardTypes.COUNTRY, 10, ownAt: 2));
        // The argument is "Canada" in all three cases, but the expected flag is that of the
        // player's own country, so on a country top list the argument does not decide the flag.
        Assert.Equal((sprite, letters), Tarvell.Social.FlagPictures.Of(board.getUserFlag("Canada")));
    }

    /// <summary>
    /// An accepted but empty list is handled like a failed call: there is nothing to show, so the
    /// same connectivity message appears and closing it closes the board.
    /// </summary>
    [Theory]
    [InlineData(Constants.Success)]
    [InlineData(Constants.Failure)]
    public void An_empty_or_failed_first_reply_shows_the_connectivity_error_and_its_close_closes_the_screen(int status)
    {
        Open();
        _scene.Backend.Answer(Constants.GetLeaderBoard, status == Constants.Success ? HeldBackendCalls.Accepted(new List<LeaderBoard>()) : HeldBackendCalls.Failed);
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal((Texts.errorTitle, Texts.noInternetMsg), (_scene.Info!.title!.Text, _scene.Info.infoText.Text));
        _scene.CloseInfo();
        Assert.False(_scene.IsOpen(ScreenType.LeaderBoard));
    }

    /// <summary>
    /// The label tells what the next press will switch to, so "Short Score" is shown once full
    /// digits are on. The mode is applied when rows are filled: the list on display keeps its
    /// texts, and the same scores loaded again show every digit.
    /// </summary>
    [Fact]
    public void The_score_mode_label_names_the_next_mode_and_the_next_list_shows_every_digit()
    {
        var board = Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GLOBAL, 3, ownAt: 1));
        board.onBtnByTop100Click();
        var list = Entries(LeaderBoardTypes.GLOBAL, 5);
        list[0].score = "1234567890";
        AnswerList(list);
        var shortText = board.lvLeaderboard.itemList[0].rightText1!.Text;

        board.onBtnLBScoreModeClick();
        Assert.Equal("Short Score", board.scoreBtnStatusText.Text);
        Assert.Equal(shortText, board.lvLeaderboard.itemList[0].rightText1!.Text); // lists on display stay
        board.onBtnByTop100Click();
        AnswerList(list);
        Assert.Equal("1,234,567,890", board.lvLeaderboard.itemList[0].rightText1!.Text);
        Assert.NotEqual("1,234,567,890", shortText);
    }

    /// <summary>
    /// Four conditions must hold together: the board was not forced, the prompt is due, the player
    /// is not signed in and the name is still a guest name. Each of the later rows breaks just one
    /// of them and expects no prompt.
    /// </summary>
    [Theory]
    //          forced  due    signed in  guest name  prompt
    [InlineData(false, true, false, true, true)]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, true, true, true, false)]
    [InlineData(false, true, false, false, false)]
    public void A_guest_is_asked_for_a_nickname_once_in_a_while(bool forced, bool due, bool signedIn, bool guestName, bool prompt)
    {
        // The constructor stored the current time, which makes the prompt not due, so a due case
        // must delete the key. The other cases store a time two hours back, well inside the 48
        // hours.
        if (due) _scene.App.Prefs.DeleteKey(PrefsKeys.NameChangerPopupDt);
        else _scene.App.Prefs.SetDate(PrefsKeys.NameChangerPopupDt, _scene.App.Clock.Now.AddHours(-2));
        _scene.Social.IsLoggedIn = signedIn;
        if (!guestName) _scene.App.Profile.firstName = "Robin";
        var list = Entries(LeaderBoardTypes.RELATIVE_GROUP, 3, ownAt: 1);
        if (forced)
            _scene.Open<LeaderBoardScreen>(ScreenType.LeaderBoard, new LeaderboardData { runAnim = true, lbList = list }, 0.5f);
        else
        {
            Open();
            AnswerList(list);
        }

        Assert.Equal(prompt, _scene.IsOpen(ScreenType.NameAndAvatarSelectionScreen));
        if (!prompt) return;
        var dialog = (NameAndAvatarSelectionScreen)_scene.Stack.NodeOf(ScreenType.NameAndAvatarSelectionScreen)!;
        Assert.Equal("Guest 1767001234", dialog.inputField.Text);
        dialog.onBtnCancelClick();
        _scene.Host.StepSeconds(0.4f);
        // Once per screen, and the next 48 hours have begun anyway.
        var board = (LeaderBoardScreen)_scene.Stack.NodeOf(ScreenType.LeaderBoard)!;
        // A second list is loaded on the same screen to show that the prompt does not come back
        // after Cancel.
        board.onBtnGlobalClick();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GLOBAL, 3, ownAt: 1));
        Assert.False(_scene.IsOpen(ScreenType.NameAndAvatarSelectionScreen));
    }

    /// <summary>
    /// A guest's press on the tab leads to the sign-in dialog first; the friends request goes out
    /// only once sign-in and the welcome message are done.
    /// </summary>
    [Fact]
    public void The_friends_tab_asks_a_guest_to_sign_in_then_loads_the_friends_board()
    {
        var board = Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GROUP, 3, ownAt: 1));
        _scene.Social.Friends.AddRange(["fb-bo", "fb-cy"]);

        board.onBtnFriendsClick();
        _scene.Host.StepSeconds(0.5f);
        var dialog = (FBScreen)_scene.Stack.NodeOf(ScreenType.FBScreen)!;
        Assert.Equal((Texts.fbLoginTitle, Texts.lbFbLoginMsg), (dialog.titleText.Text, dialog.msgText.Text));
        dialog.onBtnLoginClick();
        // The profile lookup is accepted with no profile in it, and sign-in still goes on to the
        // welcome message.
        _scene.Backend.Answer(Constants.GetUserProfileByFBId, HeldBackendCalls.Accepted(null));
        _scene.Host.StepSeconds(0.5f);
        _scene.CloseInfo();   // the welcome; the dialog closes with it

        var friends = _scene.Backend.Pending(Constants.GetLeaderBoard);
        // The friend ids go out joined by commas in one field. The two ids added above are there,
        // together with fb-ada, which comes from the scene.
        Assert.Equal((LeaderBoardTypes.FRIENDS, "fb-ada,fb-bo,fb-cy"), (LbType(friends), (string?)friends.Data!["fbIds"]));
        HeldBackendCalls.Answer(friends, HeldBackendCalls.Accepted(Entries(LeaderBoardTypes.FRIENDS, 3, ownAt: 0)));
        _scene.Host.StepSeconds(0.5f);
        Assert.Same(board.btnFriends, board.HighlightedTab);
        Assert.True(board.btnInvite.Active);
        Assert.Empty(_scene.Backend.Of(Constants.GetOwnLeaderBoard));
    }

    /// <summary>
    /// Calls the handlers directly, since the buttons are inactive and could not be pressed. The
    /// requests carry the right board type, while the group tab stays lit because these boards have
    /// no visible tab to move to.
    /// </summary>
    [Fact]
    public void Weekly_and_monthly_are_wired_but_not_shown_and_leave_the_tab_as_it_was()
    {
        var board = Open();
        AnswerList(Entries(LeaderBoardTypes.RELATIVE_GROUP, 3, ownAt: 1));
        Assert.False(board.btnWeekly.Active || board.btnMonthly.Active);

        board.onBtnWeeklyClick();
        Assert.Equal(LeaderBoardTypes.WEEKLY, LbType(_scene.Backend.Pending(Constants.GetLeaderBoard)));
        AnswerList(Entries(LeaderBoardTypes.WEEKLY, 5, ownAt: 0));
        Assert.Same(board.btnGroup, board.HighlightedTab);
        board.onBtnMonthlyClick();
        Assert.Equal(LeaderBoardTypes.MONTHLY, LbType(_scene.Backend.Pending(Constants.GetLeaderBoard)));
    }
}

/// <summary>The shown names and the block exponents of the leaderboard, as tables.</summary>
public sealed class LeaderBoardRulesTests : IDisposable
{
    private readonly SocialScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A guest's row keeps the last four digits, so "Guest 1767001234" becomes "Guest... 1234".
    /// Other names are cut to 13 characters plus dots, but only when long: 15 characters stay whole
    /// while 16 are cut, as the developer case shows. "YOU" needs the own row, a guest name and no
    /// sign-in all at once.
    /// </summary>
    [Theory]
    //          first name              own    signed in  developer  shown
    [InlineData("Guest 1767001234", false, false, false, "Guest... 1234")]
    [InlineData("Guest 1767001234", false, false, true, "Guest 1767001...")]
    [InlineData("Guest 1767001234", true, false, false, "YOU")]
    [InlineData("Guest 1767001234", true, true, false, "Guest... 1234")]
    [InlineData("Alexandra Wintergreen", false, false, false, "Alexandra Win...")]
    [InlineData("Robin Vale", true, false, false, "Robin Vale")]
    [InlineData("Fifteen chars!!", false, false, false, "Fifteen chars!!")]
    public void A_row_shows_guests_by_their_number_long_names_cut_and_the_player_as_you(string firstName, bool own, bool signedIn,
        bool developer, string shown)
    {
        // A static flag, so each case sets it, whether true or false, and does not depend on the
        // case that ran before.
        UIGlobals.isDeveloperUser = developer;
        _scene.Social.IsLoggedIn = signedIn;
        // Built with nothing but preferences and not opened, because the name rule needs no list
        // or layout.
        var board = new LeaderBoardScreen(new LeaderBoardServices { prefs = _scene.App.Prefs });
        var entry = new LeaderBoard { userId = own ? _scene.App.Profile.userId : "other", firstName = firstName };

        Assert.Equal(shown, board.getPlayerName(entry));
        Assert.Equal(own, board.hidePlayerRank);
    }

    /// <summary>
    /// For a row above, the gap to the player is counted in doublings of 2^M. With 5000 against
    /// 5000 the gap is zero, so the whole 5000 is used: three doublings of 1024 reach 8192, giving
    /// 13. Rows below stay between 1 and the player's block. In the last case the other row is held
    /// to 608 while the player's own 700 is left as it is.
    /// </summary>
    [Theory]
    //          scores (rank order)             own  M    exponents
    [InlineData("20000,6500,5000,3000,300", 2, 10, "14,11,10,9,8")]
    [InlineData("5000,5000", 1, 10, "13,10")]       // level with the player: the whole score counts
    [InlineData("5000,0", 0, 10, "10,1")]           // nothing below 1
    [InlineData("5000,3", 0, 1, "1,1")]             // with M = 1 a player below still has a block
    [InlineData("7,5000", 1, 700, "608,700")]       // nothing past the infinity block
    public void Block_exponents_measure_the_score_gap(string scores, int own, int maxExp, string expected)
    {
        // Scores are parsed as BigInteger because they can outgrow the built-in integer types, as
        // the 2^400 in the next test does.
        var values = scores.Split(',').Select(s => System.Numerics.BigInteger.Parse(s, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(expected, string.Join(",", RankExponents.Calculate(values, own, maxExp)));
    }

    /// <summary>
    /// Reaching 2^400 from 2^10 would take 390 doublings. The count stops at 201, so the exponent
    /// is 211 and the work stays bounded for huge scores.
    /// </summary>
    [Fact]
    public void A_gap_past_two_hundred_doublings_stops_at_two_hundred_and_one_above_the_player()
    {
        var huge = System.Numerics.BigInteger.Pow(2, 400);
        Assert.Equal(10 + 201, RankExponents.Calculate([huge, 0], 1, 10)[0]);
    }
}
