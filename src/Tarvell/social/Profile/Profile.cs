/*
 * Drives the profile screen from opening to closing. Fill prepares the country table and badge
 * captions, then LoadProfile sets the sign-in buttons, starts the rank loaders and either shows
 * the own profile at once or requests another player's, which arrives in OnPlayerReply; both
 * routes end in populateProfile. Replies can come late, so waitingForResponse, rankResponse and
 * the picture slot's wanted address decide whether a result may still be shown. The sign-in
 * callbacks re-read the own profile and go through LoadProfile again. Closing goes through pop,
 * which clears the two flags, and CleanUp drops the picture.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Social;

/// <summary>
/// One player's profile: name, picture or avatar, best score, global and country rank, flag and
/// the blocks collected. For the player's own profile also the sign-in buttons with the sync
/// state, the nickname dialog, the server gift and, for developers, the developer panel. Another
/// player's profile is fetched from the backend.
/// </summary>
public sealed partial class Profile : ScreenBase<ProfileData>
{
    /// <summary>
    /// Follows the account id directly in the address, so the leading slash is needed; the base
    /// address must bring its own separator before the id.
    /// </summary>
    public const string PictureQuery = "/picture?height=128&width=128";
    public const string Synced = "Progress is Synced";
    public const string NotSynced = "Sync your Progress";
    /// <summary>
    /// Wait between pushing the loader and starting the Apple sign-in call.
    /// </summary>
    public const float AppleSignInDelay = 0.3f;
    private const float BadgeTextSize = 52f;

    private readonly ProfileServices _services;
    private readonly List<Image> _flags = new();
    private readonly PictureSlot _picture;
    private CountryTable _countries = new();

    public Profile() : this(new ProfileServices()) { }

    public Profile(ProfileServices services) : base(ScreenType.Profile)
    {
        _services = services;
        BuildLayout();
        // Must follow BuildLayout, which creates the profileImage that the slot writes to.
        _picture = new PictureSlot(profileImage);
    }

    public string m_userId { get; private set; } = "";
    public bool waitingForResponse { get; private set; }
    public bool rankResponse { get; private set; }

    /// <summary>The picture address whose download may still set the picture.</summary>
    public string currentUrl => _picture.WantedUrl;

    /// <summary>The country code the flags show; kept when a profile names a country not in the table.</summary>
    public string? flagSprite { get; private set; }

    public IReadOnlyList<string> countryNameList { get; private set; } = [];
    public IReadOnlyList<string> countryShortCodeList { get; private set; } = [];

    /// <summary>
    /// Read afresh on each use, so a change of account shows up without this screen being told.
    /// </summary>
    private static UserProfile? Own => Globals.userProfile;
    /// <summary>
    /// With no own profile, the empty id counts as own: LoadProfile("") then takes the own branch
    /// and sends no player request. A null id never matches.
    /// </summary>
    private bool IsOwn(string? id) => id == (Own?.userId ?? "");

    /// <summary>The screen's row of a scene's table: made at each opening, destroyed after it closes.</summary>
    public static PrefabClass Template(Func<ProfileServices> services) =>
        ScreenTemplates.Of(ScreenType.Profile, () => new Profile(services()), destroyIt: true);

    protected override Action? CloseCallbackOf(ProfileData record) => record.onPop;

    protected override void Fill(ProfileData record)
    {
        ShowDevPanel(UIGlobals.isDeveloperUser);
        m_userId = record.userId;
        // Must come before LoadProfile, which fills in the own profile straight away: ShowFlag
        // looks the country up in this table and uses the index in countryShortCodeList.
        _countries = new CountryTable();
        countryNameList = _countries.Names;
        countryShortCodeList = _countries.Codes;
        LabelBadges();
        LoadProfile(m_userId);
        giftManager.init();
        // From here until pop clears it, OnRankReply may write ranks to the screen.
        rankResponse = true;
    }

    private void ShowDevPanel(bool shown)
    {
        devPanel.Active = shown;
        devMainBtn.Active = shown;
    }

    private void LabelBadges()
    {
        // Entry 0 of the table is skipped: badge 0 is set to exponent 10 and takes suffix 1, and
        // badge 59 is set to 600 and takes suffix 60. The table therefore needs at least 61
        // entries. Text and size are written after Set so that they have the last word on the
        // caption.
        var suffixes = Globals.isNewBlockTextAbbreviation ? AbbreviationUtility.abbreviations_B : AbbreviationUtility.abbreviations;
        for (var i = 0; i < blocksUIComponents.Count; i++)
        {
            var badge = blocksUIComponents[i].block;
            badge.Set((i + 1) * 10);
            badge.valueText.Text = suffixes[i + 1];
            badge.valueText.FontSize = BadgeTextSize;
        }
    }

    /// <summary>Shows the profile of <paramref name="id"/>: the own one at once, another player's once the backend sends it.</summary>
    public void LoadProfile(string id)
    {
        updateSyncBtnUI(id);
        StartRank(id, globalRankText, globalRankLoader, LeaderBoardTypes.GLOBAL);
        StartRank(id, countryRankText, countryRankLoader, LeaderBoardTypes.COUNTRY);
        if (IsOwn(id))
        {
            pencilImage.Active = true;
            if (Own is { } own)
                populateProfile(own);
            // The own profile needs no loader and no reply, so waitingForResponse is left alone.
            // If there is no own profile, the fields keep what they showed.
            return;
        }
        pencilImage.Active = false;
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData { onPop = pop });
        // Raised before the request goes out, because OnPlayerReply ignores any reply while it is
        // false, even one delivered during the call itself.
        waitingForResponse = true;
        _services.getPlayerProfile(id, OnPlayerReply);
    }

    // Another player's ranks are not asked for: their loaders run until the screen closes.
    private void StartRank(string id, Label text, DotsLoaderController loader, int type)
    {
        text.Text = "";
        loader.showLoader();
        if (IsOwn(id))
            _services.getOwnLeaderBoard(null, type, (status, entry) => OnRankReply(status, entry, text, loader));
    }

    private void OnRankReply(int status, object? entry, Label text, DotsLoaderController loader)
    {
        // A failed, missing or late reply changes nothing, so the dots keep running and the text
        // stays empty until a good reply comes or pop hides the loader.
        if (entry is not LeaderBoard own || !rankResponse || status != Constants.Success)
            return;
        loader.hideLoader();
        text.Text = own.rank.ToString(CultureInfo.InvariantCulture);
    }

    private void OnPlayerReply(int status, object? result)
    {
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        // The flag is false once pop has run, so a reply to a request the player has walked away
        // from only removes the loader.
        if (!waitingForResponse)
            return;
        waitingForResponse = false;
        if (status == Constants.Success && result is UserProfile profile)
        {
            populateProfile(profile);
            return;
        }
        // The id is compared at reply time, and no error is shown if it now counts as the own one.
        // Otherwise the dialog's onPop closes the profile too, since there is nothing to show.
        if (IsOwn(m_userId))
            return;
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = Texts.ProfileTexts.title,
            infoText = Texts.noInternetMsg,
            showOppsImage = true,
            textAlignment = TextAlignment.Bottom,
            onPop = pop,
        });
    }

    public void populateProfile(UserProfile profile)
    {
        nameInput.Text = profile.firstName ?? "";
        bestScoreText.Text = AbbreviationUtility.AbbreviateScore(ScoreOf(profile.maxScore), 6);
        ShowSocialPicture(profile.facebookId);
        ShowBadges(profile.blocks);
        ShowFlag(profile.country);
        // A linked Facebook account takes its picture from ShowSocialPicture, so the avatar must
        // not replace it. Only profiles without one go on to the avatar.
        if (!string.IsNullOrEmpty(profile.facebookId))
            return;
        // An avatar number past the pictures keeps the picture shown.
        if (AvatarPictures.SpriteFor(profile.avatar) is { } avatar)
            profileImage.Sprite = avatar;
    }

    /// <summary>
    /// Accepts plain digits only: "1200" gives 1200, while null, an empty text, "-5" and "1,000"
    /// all give 0. BigInteger keeps scores too long for the built-in integer types.
    /// </summary>
    private static System.Numerics.BigInteger ScoreOf(string? score) =>
        System.Numerics.BigInteger.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private void ShowSocialPicture(string? socialId)
    {
        if (string.IsNullOrEmpty(socialId))
        {
            // Withdraws any earlier request, so a slow download for the previous profile cannot
            // cover the avatar that populateProfile sets next.
            _picture.WantedUrl = "";
            return;
        }
        _services.pictures()?.Load(_picture, _services.graphBaseUrl() + socialId + PictureQuery, PictureCacheForm.ReencodedJpeg);
    }

    private void ShowBadges(string? blocks)
    {
        var counts = CollectedBadges.Counts(blocks, blocksUIComponents.Count);
        // Runs over the returned counts but indexes the badges, so Counts must not return more
        // entries than the number passed to it.
        for (var i = 0; i < counts.Length; i++)
            blocksUIComponents[i].value.Text = counts[i].ToString(CultureInfo.InvariantCulture);
    }

    private void ShowFlag(string? country)
    {
        var at = _countries.IndexOf(country);
        if (at >= 0)
            flagSprite = countryShortCodeList[at];
        foreach (var flag in flagImages)
        {
            // Null until a first known country has been seen; until then the flags stay as they
            // were built.
            if (flagSprite is not null)
                FlagBadge.Show(flag, flagSprite);
        }
    }

    /// <summary>The sign-in buttons for whose profile is shown and how the player is signed in.</summary>
    public void updateSyncBtnUI(string id)
    {
        if (!IsOwn(id))
        {
            syncSection.Active = false;
            return;
        }
        syncSection.Active = true;
        var profile = Own;
        var onIPhone = _services.isAppleLoginSupported();
        // The order sets the priority: a live Facebook session wins over an Apple login. Apple
        // counts only with the matching login type, a long enough emailId and platform support, so
        // an Apple profile on an unsupported platform falls through to NotSynced with just the
        // Facebook login left visible.
        if (_services.social().IsLoggedIn)
            ShowSync(Synced, fbLogIn: false, fbLogOut: true, appleLogIn: false, appleLogOut: false);
        else if (profile is { loginType: LoginTypes.Apple, emailId.Length: > AppleSigninManager.ShortestAccountId } && onIPhone)
            ShowSync(Synced, fbLogIn: true, fbLogOut: false, appleLogIn: false, appleLogOut: true);
        else
            ShowSync(NotSynced, fbLogIn: true, fbLogOut: false, appleLogIn: true, appleLogOut: false);
        if (!onIPhone)
        {
            btnAppleLogIn.Active = false;
            btnAppleLogOut.Active = false;
        }
    }

    private void ShowSync(string text, bool fbLogIn, bool fbLogOut, bool appleLogIn, bool appleLogOut)
    {
        syncProgressText.Text = text;
        btnFbLogIn.Active = fbLogIn;
        btnFbLogOut.Active = fbLogOut;
        btnAppleLogIn.Active = appleLogIn;
        btnAppleLogOut.Active = appleLogOut;
    }

    private static void Click() => SoundController.instance?.playClickEffects();

    /// <summary>Back from a sign-in or sign-out: the own profile again, for whoever is signed in now.</summary>
    public void onFbScreenPop()
    {
        // Set before the reload, so the former account's picture is not left standing while the
        // new one downloads or when its avatar number has no picture.
        profileImage.Sprite = PlaceholderSprite;
        m_userId = Own?.userId ?? "";
        LoadProfile(m_userId);
        // Asked again because the account may have changed, and the developer controls follow the
        // answer.
        UIGlobals.isDeveloperUser = _services.isDeveloper();
        ShowDevPanel(UIGlobals.isDeveloperUser);
    }

    public void onBtnAppleLoginClick()
    {
        Click();
        if (!_services.isAppleLoginSupported())
        {
            ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
            {
                title = "Apple Sign In",
                infoText = "Apple sign In is supported for iOS 13 or later versions only.",
                textAlignment = TextAlignment.Bottom,
            });
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.Loader, new LoaderData());
        this.DelayedCall(AppleSignInDelay, () => _services.linkAppleAccount(OnAppleSignIn));
    }

    /// <summary>
    /// Both outcomes close the loader and end in the same dialog, whose onPop reloads the profile;
    /// any status other than Success shows the no-internet text.
    /// </summary>
    private void OnAppleSignIn(int status)
    {
        ScreensManager.instance?.popScreen(ScreenType.Loader);
        var signedIn = status == Constants.Success;
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = signedIn ? "Apple Signin" : "Apple Sign in",
            infoText = signedIn ? "You have successfully signed in with Apple." : Texts.noInternetMsg,
            textAlignment = TextAlignment.Bottom,
            onPop = OnAppleDialogClosed,
        });
    }

    // The system's sign-in sheet may have changed the sound: the settings are applied again.
    private void OnAppleDialogClosed()
    {
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        profileImage.Sprite = PlaceholderSprite;
        m_userId = Own?.userId ?? "";
        LoadProfile(m_userId);
    }

    public void onBtnAppleLogoutClick()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.InfoDialog, new InfoData
        {
            title = "Apple Sign Out",
            infoText = "=> Go to Settings\n=> Click your iTunes user\n=> Password & Security\n=> Apple ID logins. There you can select the app and click on Stop using Apple ID.",
            textAlignment = TextAlignment.BottomLeft,
        });
    }

    public void onBtnShowDev()
    {
        Click();
        // Only moves the panel in from its parked place; whether it is active was already decided
        // by ShowDevPanel.
        devPanel.Position = System.Numerics.Vector2.Zero;
    }

    public void onBtnMaxDebug()
    {
        Click();
        _services.openMediationDebugger();
    }

    public void onBtnGetDiamonds()
    {
        Click();
        if (Own is not { } profile)
            return;
        // Changes the shared profile object in memory first and then passes it on with the second
        // argument true, unlike the Facebook log-out, which passes false.
        profile.stars += 2500;
        _services.updateUserProfile(profile, true);
    }

    public void onBtnDevChoosePieces()
    {
        Click();
        ScreensManager.instance?.pushScreen(ScreenType.InputDialogSmall, new InputDialogData
        {
            minCharLimit = 4,
            maxCharLimit = 200,
            invalidVals = ["err"],
            inputFieldText = "Like 1,12,2",
            onSave = pieces =>
            {
                // The list is handed over first, then pop closes the whole profile and not just
                // the input dialog.
                _services.chooseDeveloperPieces(pieces);
                Click();
                pop();
            },
        });
    }

    /// <summary>
    /// Left unhandled on purpose: the frame loop's barrier reports it to the crash reporter and the
    /// log, and the game goes on.
    /// </summary>
    public void onBtnTestException()
    {
        Click();
        throw new TestException(string.Format(CultureInfo.InvariantCulture,
            "Test exception from the profile screen: crash collection {0}, app version {1}",
            _services.crashCollectionEnabled() ? "enabled" : "disabled", Globals.AppVersion));
    }

    public override void OnBtnBack()
    {
        Click();
        pop();
    }

    public void pop()
    {
        // Cleared before the callback and Close, so a player reply that arrives during or after
        // closing is ignored. The back button, the loader and the error dialog all come through
        // here.
        waitingForResponse = false;
        OnPop?.Invoke();
        globalRankLoader.hideLoader();
        countryRankLoader.hideLoader();
        rankResponse = false;
        Close();
    }

    /// <summary>
    /// Complements pop, which handles the reply flags and rank loaders: running routines and the
    /// picture are dealt with here. New delayed work on this screen needs a stop in one of the two.
    /// </summary>
    public override void CleanUp()
    {
        base.CleanUp();
        this.StopRoutines();
        // A download still on its way must not show on a closed screen.
        _picture.WantedUrl = "";
        profileImage.Sprite = PlaceholderSprite;
    }
}

/// <summary>The developer's test error: the crash reporter shows it as a non-fatal.</summary>
public sealed class TestException(string message) : Exception(message);
