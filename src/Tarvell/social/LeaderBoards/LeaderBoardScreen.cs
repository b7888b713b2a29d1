/*
 * Runs the leaderboard from opening to close: it asks for a list, shows it in one of two views,
 * and reacts to the buttons. Fill starts with either a prefetched list or loadLeaderboard, and
 * both end in OnLeaderBoardReply, which sets the tab and lets loadLBUI pick the view from the kind
 * of the first entry. A top list without the player leads to a second request, whose reply slides
 * in the own-rank bar. Replies may come late, so each request has a waiting flag, and pop clears
 * both.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Lists;
using Tarvell.Social.Nickname;
using Tarvell.Social.SignIn;

namespace Tarvell.Social.LeaderBoards;

/// <summary>
/// The full-screen leaderboard: the league, country, global and friends boards, as a top list
/// (pooled, own row snapped to and pinned, or an own-rank bar under it) or as the players around
/// the player with how many blocks ahead they are. Opened by the player it starts on the league
/// around the player; opened by the forced pop-up it shows the list that came with it.
/// </summary>
public sealed partial class LeaderBoardScreen : ScreenBase<LeaderboardData>
{
    /// <summary>
    /// The button names the mode that a tap will bring, not the one in force: it reads "Full Score"
    /// while scores are short.
    /// </summary>
    public const string FullScoreLabel = "Full Score";
    public const string ShortScoreLabel = "Short Score";
    public const string InviteTitle = "Invite your Friends";
    public const string InviteDescription = "Invite your Friends and Family! Play & Enjoy with each other to have enormous fun.";
    private static readonly Colour OwnMaskTint = Colour.FromBytes(10, 103, 82);

    private readonly LeaderBoardServices _services;
    private readonly CountryTable _countries = new();
    /// <summary>
    /// Rows above and below the player are kept between lists. The pools only grow; rows that a
    /// shorter list does not need are made inactive and reused later.
    /// </summary>
    private readonly List<UserRankLBComponent> _rowsAbove = new();
    private readonly List<UserRankLBComponent> _rowsBelow = new();
    private UserRankLBComponent? _ownRow;

    public LeaderBoardScreen(LeaderBoardServices services) : base(ScreenType.LeaderBoard)
    {
        // Must come before BuildLayout, which reads the picture service from it.
        _services = services;
        BuildLayout();
    }

    // Run-time state; a new screen object each opening starts from these.
    public ScreenEvent startParticleAnim { get; } = new();
    public bool isFullScoreDisplayStatus { get; private set; }

    /// <summary>A list request is out; its reply is ignored once this is cleared.</summary>
    public bool waitingForResponse { get; private set; }

    /// <summary>The own-rank request has its own guard, so its reply never swallows a newer list's.</summary>
    public bool waitingForOwnRank { get; private set; }

    /// <summary>
    /// The kind whose tab is lit. It changes only in setCurrentLBBtn, whereas calledLBType changes
    /// as soon as a request is made, so the two differ while a list is on its way.
    /// </summary>
    public int displayLBType { get; private set; }
    public int calledLBType { get; private set; } = LeaderBoardTypes.WEEKLY;
    public bool isTop100Lb { get; private set; }
    public bool showOfflinePlayerRank { get; private set; }
    /// <summary>
    /// Set when the player is already among the rows, so that no own-rank bar is requested.
    /// </summary>
    public bool hidePlayerRank { get; private set; }
    /// <summary>
    /// Set once the first list has been shown. From then on a closed loader or error dialog leaves
    /// the screen open, with the earlier list still there.
    /// </summary>
    public bool isOneTimeLoaded { get; private set; }
    /// <summary>
    /// Holds the player's latest entry and nothing else. The nickname screen's callback reads it to
    /// refill the own-rank bar.
    /// </summary>
    public List<LeaderBoard> userOwnLB { get; private set; } = new();
    public List<LeaderBoard> currentLBList { get; private set; } = new();
    public int userCountryIndex { get; private set; }
    public string eventVal2 { get; private set; } = "";
    public bool showCloseAnim { get; private set; }
    public Vector2 targetPos { get; private set; }
    public object? Icon { get; private set; }
    /// <summary>
    /// Set once the players-around-you view has been built, which allows OnBtnBack to return to it
    /// from a top list without a new request.
    /// </summary>
    public bool isUserRankAvailable { get; private set; }
    public int lastUserRankDisplay { get; private set; }
    public bool isNameChangedScreenShown { get; private set; }
    public int userOwnLBType { get; private set; }

    /// <summary>The rows of the players-around-you view in rank order, and their block exponents.</summary>
    public List<UserRankLBComponent> userRankItemsAllItems { get; } = new();
    /// <summary>
    /// Runs parallel to userRankItemsAllItems and to the sorted currentLBList: index i is the same
    /// player in all three.
    /// </summary>
    public List<int> rankLBExp { get; private set; } = new();

    /// <summary>
    /// Read afresh on each use, so a changed profile is seen at once. It can be null, which callers
    /// have to allow for.
    /// </summary>
    private static UserProfile? Profile => Globals.userProfile;
    private bool IsLoggedIn => _services.social().IsLoggedIn;

    protected override Action? CloseCallbackOf(LeaderboardData record) => record.onPop;

    protected override void Fill(LeaderboardData record)
    {
        // Clearing first keeps a repeated Fill from leaving two callbacks on the event.
        startParticleAnim.RemoveAllListeners();
        startParticleAnim.AddListener(record.startParticles);
        Icon = record.Icon;
        isFullScoreDisplayStatus = false;
        scoreBtnStatusText.Text = FullScoreLabel;
        // A negative index becomes 0, so this number cannot tell an unknown country from the first
        // one. The flags use OwnCountryCode instead.
        userCountryIndex = Math.Max(0, _countries.IndexOf(Profile?.country));
        var (ownFlag, ownLetters) = FlagPictures.Of(OwnCountryCode);
        countryText.Text = ownLetters;
        tabFlagImage.Sprite = ownFlag;
        ShowOwnPicture(myImage, Profile);
        lbOutlineImage.Alpha = 0f;
        // Both values must be set before a list is loaded or handled: OfferNickname reads
        // showCloseAnim, and logEvents sends eventVal2.
        showCloseAnim = record.runAnim;
        eventVal2 = record.runAnim ? "forced" : record.fromHome ? "home" : "GP";
        if (record.runAnim && record.lbList is { } prefetched)
        {
            calledLBType = LeaderBoardTypes.RELATIVE_GROUP;
            // The list is already here, but it goes through the same handler as a server reply,
            // which drops anything that arrives while this flag is false.
            waitingForResponse = true;
            // Logged before the list is handled, so the event carries the rank saved earlier and
            // not the one this list is about to save.
            logEvents(LeaderBoardTypes.RELATIVE_GROUP);
            OnLeaderBoardReply(Constants.Success, prefetched);
        }
        else
        {
            _services.setLBPopupStatus(true);
            loadLeaderboard(LeaderBoardTypes.RELATIVE_GROUP);
        }
        if (record.runAnim)
        {
            // Kept for pop, which flies the screen back to this point. It is set only for an
            // animated opening, the one case in which pop reads it.
            targetPos = record.startPos;
            // The two delays add up, so the slide starts 0.2 seconds after filling.
            this.DelayedCall(0.1f, () => this.MoveXTo(0f, 1f).SetDelay(0.1f).SetEase(Ease.OutElastic, 0.1f, 0.5f));
        }
    }

    public void loadLeaderboard(int kind)
    {
        calledLBType = kind;
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData { onPop = onLoaderPop });
        // Set before the request goes out, so that even an immediate reply is accepted.
        waitingForResponse = true;
        _services.getLeaderBoard(null, kind, OnLeaderBoardReply);
        logEvents(kind);
    }

    private void OnLeaderBoardReply(int status, object? result)
    {
        // The loader closes even when the reply is then ignored, so a dropped reply cannot leave
        // it on screen.
        CloseLoader();
        if (!waitingForResponse) return;
        waitingForResponse = false;
        // The list must have a first entry, because its kind decides the tab and the view. A
        // successful but empty reply therefore ends in the error dialog, with tabs and panels left
        // as they were.
        if (status == Constants.Success && result is List<LeaderBoard> { Count: > 0 } list && IsShowable(list))
        {
            isOneTimeLoaded = true;
            currentLBList = list;
            // Has to precede loadLBUI: the flags and the own-rank request made there read
            // displayLBType.
            setCurrentLBBtn(list[0].type);
            loadLBUI();
            OfferNickname();
            titleText.Text = Texts.ButtonsTexts.leaderboard.ToUpperInvariant();
            btnInvite.Active = displayLBType == LeaderBoardTypes.FRIENDS;
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = Texts.errorTitle,
            infoText = Texts.noInternetMsg,
            showOppsImage = true,
            textAlignment = TextAlignment.Bottom,
            onPop = onErrorInfoDialogPop,
        });
    }

    /// <summary>A players-around-you list must hold the player: without the own entry there is nothing to measure from.</summary>
    private static bool IsShowable(List<LeaderBoard> list) =>
        list[0].type < LeaderBoardTypes.RELATIVE_GROUP || list.Any(entry => entry.userId == Profile?.userId);

    /// <summary>
    /// Lights the tab for a kind; a top list and its players-around-you list share one. A kind
    /// without a tab here, such as WEEKLY, changes neither the highlight nor displayLBType, just
    /// calledLBType.
    /// </summary>
    public void setCurrentLBBtn(int kind)
    {
        var tab = kind switch
        {
            LeaderBoardTypes.GROUP or LeaderBoardTypes.RELATIVE_GROUP => btnGroup,
            LeaderBoardTypes.GLOBAL or LeaderBoardTypes.RELATIVE_GLOBAL => btnGlobal,
            LeaderBoardTypes.FRIENDS => btnFriends,
            LeaderBoardTypes.COUNTRY or LeaderBoardTypes.RELATIVE_COUNTRY => btnCountry,
            _ => null,
        };
        if (tab is not null)
        {
            foreach (var button in LBTypeButtons)
            {
                button.Interactable = true;
                button.Colour = TabColour;
            }
            // Being disabled is also how the choice is stored: HighlightedTab looks for the tab
            // that is not interactable.
            tab.Interactable = false;
            tab.Colour = ChosenTabColour;
            displayLBType = kind;
        }
        calledLBType = kind;
    }

    /// <summary>The highlighted tab, if any (the one that is not interactable).</summary>
    public ExButton? HighlightedTab => LBTypeButtons.FirstOrDefault(b => !b.Interactable);

    private void loadLBUI()
    {
        var kind = currentLBList[0].type;
        // Relies on the numbering of the kinds: the players-around-you kinds start at
        // RELATIVE_GROUP, and the top lists lie below it. IsShowable uses the same split.
        if (kind >= LeaderBoardTypes.RELATIVE_GROUP)
        {
            isTop100Lb = false;
            lastUserRankDisplay = kind;
            HideOwnRankBar();
            isUserRankAvailable = true;
            Place(listUserRank, shown: true);
            populateRankLb();
            Place(listTop100, shown: false);
            return;
        }
        isTop100Lb = true;
        Place(listTop100, shown: true);
        Place(listUserRank, shown: false);
        populateLVLeaderboard(currentLBList);
        // Remembers which board the own rank is asked for, so the reply can be checked against the
        // board then on screen.
        userOwnLBType = displayLBType;
        // Must follow populateLVLeaderboard, which sets hidePlayerRank. The friends board gets no
        // bar, nor does a list that already holds the player.
        if (userOwnLBType == LeaderBoardTypes.FRIENDS || hidePlayerRank) return;
        waitingForOwnRank = true;
        _services.getOwnLeaderBoard(null, userOwnLBType, OnOwnRankReply);
    }

    public void populateLVLeaderboard(List<LeaderBoard> list)
    {
        var me = Profile?.userId;
        var playerIn = list.Any(entry => entry.userId == me);
        hidePlayerRank = playerIn;
        // With the player in it every row is made at once, so the own row can be found, snapped to and pinned.
        lvLeaderboard.initListviewManager(list.Count, !playerIn);
        lvLeaderboard.OnLeftImageClick.AddListener(onListViewImageClick);
        HideOwnRankBar();
        // Pooled rows keep their tint from the last list, so each ring is cleared before the
        // player's new row is tinted.
        foreach (var row in lvLeaderboard.itemList)
            if (row.leftImageMask is { } mask) mask.Colour = Colour.Clear;
        for (var i = 0; i < list.Count; i++)
            lvLeaderboard.addItem(RowOf(list[i], i));
        lvLeaderboard.itemsCompleted();
        if (!playerIn) return;
        // Searched among the built rows rather than in the data, because the row itself is tinted,
        // snapped to and pinned.
        var ownIndex = lvLeaderboard.itemList.FindIndex(row => row.hiddenField1 == me);
        if (ownIndex < 0) return;
        if (lvLeaderboard.itemList[ownIndex].leftImageMask is { } ownMask) ownMask.Colour = OwnMaskTint;
        this.DelayedCall(0.3f, () =>
        {
            // The rows are filled by now, so a failure here costs only the snapping or pinning. It
            // is logged and the list stays usable.
            try
            {
                // The view, 1290 high, holds about eight rows of 150, so indexes 0 to 7 need no
                // scrolling. Further down it snaps to the row four above: for index 12 that is row
                // 8, which leaves the player some rivals in sight overhead.
                if (ownIndex >= 8) lvLeaderboard.snapTo(lvLeaderboard.itemList[ownIndex - 4], ownIndex - 4);
                lvLeaderboard.SetUpLBForUserStickyScore(ownIndex, true);
            }
            catch (Exception e)
            {
                GameLog.Log("Leaderboard own row: " + e.Message);
            }
        });
    }

    /// <summary>
    /// The number shown is the place in the list, not entry.rank, so the list must arrive in order.
    /// For the player's own entry getPlayerName also updates screen state, so this is more than a
    /// conversion.
    /// </summary>
    private ListViewItemDesc RowOf(LeaderBoard entry, int position)
    {
        var own = entry.userId == Profile?.userId;
        var (flag, letters) = FlagPictures.Of(getUserFlag(entry.country));
        var url = PictureUrlOf(entry.facebookId);
        return new ListViewItemDesc
        {
            rowIndex = (position + 1).ToString(CultureInfo.InvariantCulture),
            leftText1 = getPlayerName(entry),
            leftImage1Url = url,
            rightText1 = ScoreText(entry.score),
            leftImage2Sprite = flag,
            leftText2 = letters,
            hiddenField1 = entry.userId ?? "",
            backgroundSprite = own ? LeaderBoardRows.OwnRowBackground : LeaderBoardRows.RowBackground,
            leftImageMaskStatus = true,
            leftImage1Sprite = url.Length == 0 ? AvatarPictures.SpriteFor(entry.avatar) : null,
        };
    }

    /// <summary>
    /// An empty result means there is no network picture to load, and RowOf then falls back to the
    /// entry's avatar.
    /// </summary>
    private string PictureUrlOf(string? facebookId) =>
        string.IsNullOrEmpty(facebookId) || _services.graphBaseUrl().Length == 0 ? "" : _services.graphBaseUrl() + facebookId + "/picture?width=128&height=128";

    /// <summary>
    /// The mode is read when the text is made. A score of 1234567 gives "1,234,567" in full mode;
    /// otherwise the plain digits go to the abbreviator.
    /// </summary>
    private string ScoreText(string? score)
    {
        var value = RankExponents.ScoreOf(score);
        return isFullScoreDisplayStatus
            ? value.ToString("N0", CultureInfo.InvariantCulture)
            : AbbreviationUtility.AbbreviateScore(value.ToString(CultureInfo.InvariantCulture), 6);
    }

    /// <summary>The name a row shows: guests by the end of their number, long names cut, the player as "YOU" while a guest.</summary>
    public string getPlayerName(LeaderBoard entry)
    {
        var firstName = entry.firstName ?? "";
        var name = firstName;
        // "Guest123456" becomes "Guest... 3456". Developers see the whole name, subject to the
        // length limit below.
        if (firstName.Contains("Guest", StringComparison.Ordinal) && !_services.isDeveloperUser())
            name = "Guest... " + firstName[Math.Max(0, firstName.Length - 4)..];
        // Names of up to 15 characters stay whole; a longer one keeps its first 13 and gains three
        // dots, 16 in total.
        if (name.Length > 15) name = name[..13] + "...";
        if (entry.userId == Profile?.userId)
        {
            if (!IsLoggedIn && firstName.Contains("Guest", StringComparison.Ordinal))
            {
                name = "YOU";
                // The entry itself is renamed, so a later call finds no "Guest" in it and still
                // returns "YOU".
                entry.firstName = "YOU";
            }
            // Naming the player's own entry also records it and marks the player as listed, in
            // either view.
            userOwnLB = [entry];
            showOfflinePlayerRank = hidePlayerRank = true;
        }
        return name;
    }

    /// <summary>The player's own flag code; none while the country is unknown, which shows the unknown tile and not the table's first country.</summary>
    private string? OwnCountryCode => _countries.CodeOf(Profile?.country);

    /// <summary>The flag code of an entry's country: the player's own on the country board, none for a name not in the table.</summary>
    public string? getUserFlag(string? country)
    {
        // Reads displayLBType, so the tab must be set before rows are filled. The
        // players-around-you country list does not take this branch and looks up each entry's
        // country.
        if (displayLBType == LeaderBoardTypes.COUNTRY) return OwnCountryCode;
        return _countries.CodeOf(country);
    }

    private void OnOwnRankReply(int status, object? result)
    {
        // Drops the reply if the screen was closed, another board is lit, or the player has gone
        // back to the players-around-you view in the meantime.
        if (!waitingForOwnRank || userOwnLBType != displayLBType || !isTop100Lb) return;
        waitingForOwnRank = false;
        if (status != Constants.Success || result is not LeaderBoard entry) return;
        FillOwnRankBar(entry);
        // Stops any earlier movement, so that two tweens do not pull the bar at once.
        userLB.KillTweens();
        userLB.MoveYTo(OwnRankBarY, 0.7f).SetEase(Ease.OutElastic, 0.1f, 0.5f);
    }

    /// <summary>
    /// Used for the server's reply and again after a nickname change. It changes only contents and
    /// saves the rank; moving the bar is left to the caller.
    /// </summary>
    private void FillOwnRankBar(LeaderBoard entry)
    {
        saveUserRank(entry.rank, userOwnLBType);
        if (userLB.indexText is { } rank) rank.Text = "Rank:\n" + entry.rank.ToString(CultureInfo.InvariantCulture);
        if (userLB.leftText1 is { } name) name.Text = "You";
        if (userLB.rightText1 is { } score) score.Text = ScoreText(entry.score);
        var (flag, letters) = FlagPictures.Of(OwnCountryCode);
        if (userLB.leftImage2 is { } flagImage) flagImage.Sprite = flag;
        if (userLB.leftText2 is { } flagText) flagText.Text = letters;
        userOwnLB = [entry];
        ShowOwnPicture(userLB.leftImage, Profile, url =>
        {
            userLB.leftImage1Url = url;
            // The service must be in place before getLeftImage1 asks for the picture at the
            // address just set.
            userLB.Pictures = _services.pictures ?? PictureService.instance;
            userLB.getLeftImage1();
        });
    }

    /// <summary>The player's picture: the network's while signed in, else the chosen avatar, else the placeholder.</summary>
    private void ShowOwnPicture(Image? slot, UserProfile? profile, Action<string>? load = null)
    {
        if (slot is null) return;
        // The placeholder goes in first, so the slot shows no older picture while a new one loads.
        // A guest's avatar is set after the load call and replaces the placeholder.
        slot.Sprite = AvatarPictures.Placeholder;
        var url = profile?.getImageUrl(_services.graphBaseUrl()) ?? "";
        if (url.Length > 0 && load is not null) load(url);
        if (!IsLoggedIn && AvatarPictures.SpriteFor(profile?.avatar) is { } avatar) slot.Sprite = avatar;
    }

    private void HideOwnRankBar()
    {
        // Without this a bar still sliding in would carry on up after being put away.
        userLB.KillTweens();
        userLB.Position = new Vector2(0f, OffScreenY);
    }

    public void saveUserRank(int rank, int kind)
    {
        // A kind without a key, such as FRIENDS, stores no rank.
        if (RankKeyOf(kind) is { } key) _services.prefs.SetInt(key, rank);
        _services.prefs.Save();
    }

    /// <summary>
    /// A kind that has a label in EventLabelOf, FRIENDS apart, needs a key here too, because
    /// logEvents passes the key on without a null check.
    /// </summary>
    public static string? RankKeyOf(int kind) => kind switch
    {
        LeaderBoardTypes.GROUP => PrefsKeys.LeagueUserRank,
        LeaderBoardTypes.GLOBAL => PrefsKeys.GlobalUserRank,
        LeaderBoardTypes.COUNTRY => PrefsKeys.CountryUserRank,
        LeaderBoardTypes.RELATIVE_GROUP => PrefsKeys.RelativeLeagueUserRank,
        LeaderBoardTypes.RELATIVE_GLOBAL => PrefsKeys.RelativeGlobalUserRank,
        LeaderBoardTypes.RELATIVE_COUNTRY => PrefsKeys.RelativeCountryUserRank,
        _ => null,
    };

    /// <summary>The "dis" label of a kind's analytics event; none for the kinds that send no event.</summary>
    public static string? EventLabelOf(int kind) => kind switch
    {
        LeaderBoardTypes.GROUP => "leagueTop100",
        LeaderBoardTypes.GLOBAL => "globalTop100",
        LeaderBoardTypes.COUNTRY => "countryTop100",
        LeaderBoardTypes.RELATIVE_GROUP => "league",
        LeaderBoardTypes.RELATIVE_GLOBAL => "global",
        LeaderBoardTypes.RELATIVE_COUNTRY => "country",
        LeaderBoardTypes.FRIENDS => "Friends",
        _ => null,
    };

    public void logEvents(int kind)
    {
        if (EventLabelOf(kind) is not { } label) return;
        // Sends the number last saved for the board, or 0 if there is none: the friend count for
        // the friends board, the player's rank for the others.
        var value = kind == LeaderBoardTypes.FRIENDS
            ? _services.prefs.GetInt(PrefsKeys.FriendsCount, 0)
            : _services.prefs.GetInt(RankKeyOf(kind)!, 0);
        _services.logLBEvent(label, value.ToString(CultureInfo.InvariantCulture), eventVal2);
    }

    /// <summary>Asks a guest for a nickname, at most once per opening and once per 48 hours.</summary>
    private void OfferNickname()
    {
        if (showCloseAnim || !_services.doShowNameChangerPopup() || IsLoggedIn || isNameChangedScreenShown) return;
        // Tests the profile's name and not the list entry's, since getPlayerName may already have
        // changed the entry to "YOU". A missing profile or name ends here too.
        if (Profile?.firstName?.Contains("Guest", StringComparison.Ordinal) != true) return;
        ScreensManager.instance?.pushScreen(ScreenType.NameAndAvatarSelectionScreen,
            NameAndAvatarSelectionScreenData.ForProfile(Profile.firstName, null));
        isNameChangedScreenShown = true;
    }

    /// <summary>
    /// The three main tabs open the players-around-you lists; the matching top lists are reached
    /// through the Top 100 button.
    /// </summary>
    public void onBtnByGroupClick() => LoadTab(LeaderBoardTypes.RELATIVE_GROUP);
    public void onBtnByCountryClick() => LoadTab(LeaderBoardTypes.RELATIVE_COUNTRY);
    public void onBtnGlobalClick() => LoadTab(LeaderBoardTypes.RELATIVE_GLOBAL);

    private void LoadTab(int kind)
    {
        Click();
        loadLeaderboard(kind);
        // While this is false, an own-rank reply meant for the previous top list is ignored.
        // loadLBUI sets it again from the kind of the new list.
        isTop100Lb = false;
    }

    public void onBtnFriendsClick()
    {
        Click();
        if (IsLoggedIn)
        {
            loadLeaderboard(LeaderBoardTypes.FRIENDS);
            isTop100Lb = false;
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new FBScreenData
        {
            title = Texts.fbLoginTitle,
            message = Texts.lbFbLoginMsg,
            fbAction = FBAction.LoginDialog,
            onPop = onFbLoginPop,
        });
    }

    private void onFbLoginPop(bool _)
    {
        // The dialog's own result is ignored; the sign-in state is asked for again, and without a
        // sign-in the current board stays.
        if (!IsLoggedIn) return;
        // After signing in here, Back from the friends list closes the screen instead of returning
        // to the earlier view.
        isUserRankAvailable = false;
        loadLeaderboard(LeaderBoardTypes.FRIENDS);
    }

    public void onBtnWeeklyClick() => LoadPeriod(LeaderBoardTypes.WEEKLY);
    public void onBtnMonthlyClick() => LoadPeriod(LeaderBoardTypes.MONTHLY);

    private void LoadPeriod(int kind)
    {
        Click();
        if (displayLBType is LeaderBoardTypes.WEEKLY or LeaderBoardTypes.MONTHLY) return;
        loadLeaderboard(kind);
    }

    public void onBtnByTop100Click()
    {
        Click();
        // Remembered for Back. From RELATIVE_COUNTRY the lit tab is the country one, so COUNTRY is
        // loaded, and Back returns to RELATIVE_COUNTRY.
        lastUserRankDisplay = displayLBType;
        isTop100Lb = true;
        loadLeaderboard(HighlightedTab == btnCountry ? LeaderBoardTypes.COUNTRY
            : HighlightedTab == btnGlobal ? LeaderBoardTypes.GLOBAL
            : HighlightedTab == btnGroup ? LeaderBoardTypes.GROUP
            : LeaderBoardTypes.RELATIVE_GROUP);
    }

    public void onBtnLBScoreModeClick()
    {
        Click();
        isFullScoreDisplayStatus = !isFullScoreDisplayStatus;
        scoreBtnStatusText.Text = isFullScoreDisplayStatus ? ShortScoreLabel : FullScoreLabel;
    }

    public void onBtnScoreAboutClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.PlayHelpScreen, new PlayHelpScreenData());
    }

    public void onBtnInviteClick()
    {
        // Without a game page the invitation still goes out, as its title and description.
        if (!Uri.TryCreate(_services.gamePage(), UriKind.Absolute, out var page))
            GameLog.Log("Invite: no game page to link");
        _services.social().Share(new SocialShare(SocialShareMode.Automatic, page, InviteTitle, InviteDescription),
            result => GameLog.Log("Invite result: " + result));
    }

    /// <summary>The own-rank bar's picture: a guest picks a nickname and avatar there.</summary>
    public void onBtnUserImageClick()
    {
        if (IsLoggedIn) return;
        ScreensManager.instance?.pushScreen(ScreenType.NameAndAvatarSelectionScreen,
            NameAndAvatarSelectionScreenData.ForProfile(Profile?.firstName, () =>
            {
                // Redraws the bar from the entry already held, without a new request; if no own
                // entry was ever recorded, nothing happens.
                if (userOwnLB.FirstOrDefault() is { } entry) FillOwnRankBar(entry);
            }));
    }

    public void onMyImageClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.Profile, new ProfileData { userId = Profile?.userId ?? "", onPop = () => { } });
    }

    public void onCreatorImageClick() { }

    /// <summary>A developer taps a row's picture: the row's player id goes to the share sheet.</summary>
    public void onListViewImageClick(string userId)
    {
        if (!_services.isDeveloperUser()) return;
        Click();
        _services.textShare(userId, "");
    }

    public override void OnBtnBack()
    {
        Click();
        // Steps back from a top list to the players-around-you view, whose rows were only hidden
        // and need no reload. In other cases Back closes the screen.
        if (isUserRankAvailable && isTop100Lb)
        {
            isTop100Lb = false;
            calledLBType = lastUserRankDisplay;
            HideOwnRankBar();
            setCurrentLBBtn(lastUserRankDisplay);
            Place(listUserRank, shown: true);
            listTop100.Position = new Vector2(HiddenPanelX, listTop100.Position.Y);
            return;
        }
        pop();
    }

    /// <summary>Closes the screen; the forced pop-up's opening flies back into its button first.</summary>
    public void pop()
    {
        // Clearing both flags first makes replies that arrive during or after the closing
        // animation do nothing.
        waitingForResponse = false;
        waitingForOwnRank = false;
        if (!showCloseAnim)
        {
            OnPop?.Invoke();
            Close();
            return;
        }
        listTop100.Scale = Vector2.Zero;
        listUserRank.Position = new Vector2(0f, listUserRank.Position.Y);
        userLB.Scale = Vector2.Zero;
        // The delay of 0.2 and the fade of 0.3 end together with the 0.5 second shrink, so the
        // outline is fully visible when the flight starts.
        lbOutlineImage.FadeTo(1f, 0.3f).SetDelay(0.2f);
        this.ScaleTo(new Vector2(0.1f, 0.05f), 0.5f).OnComplete(() =>
        {
            closeSmoke.Active = true;
            closeParticle.Burst(40);
            // Nested in the shrink's completion, so the flight of one second begins only once the
            // screen is small. The opener's particles, OnPop and Close wait for its end.
            this.MoveTo(targetPos, 1f).OnComplete(() =>
            {
                startParticleAnim.Invoke();
                Scale = Vector2.Zero;
                closeSmoke.Active = false;
                closeParticle.Stop(clear: true);
                OnPop?.Invoke();
                Close();
            });
        });
    }

    /// <summary>The player closed the loader: the wait ends, and the screen too when nothing was ever shown.</summary>
    public void onLoaderPop()
    {
        waitingForResponse = false;
        if (!isOneTimeLoaded) pop();
    }

    public void onErrorInfoDialogPop()
    {
        // With an earlier list still on screen, the player simply returns to it.
        if (!isOneTimeLoaded) pop();
    }

    private static void CloseLoader()
    {
        var stack = ScreensManager.instance;
        // There may be no loader to close: a prefetched list never pushes one, and the player may
        // have closed it already.
        if (stack?.ObjectOf(ScreenType.Loader) is { } loader && stack.screenStack.Contains(loader))
            stack.popScreen(ScreenType.Loader);
    }

    private static void Click() => SoundController.instance?.playClickEffects();

    public override void CleanUp()
    {
        // Releases the opener's callback, so the event no longer refers to it once the screen is
        // gone.
        startParticleAnim.RemoveAllListeners();
        base.CleanUp();
    }
}
