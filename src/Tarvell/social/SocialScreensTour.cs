/*
 * Registers the social screens with the screen tour in two ways. Stills open a screen with a
 * sample record and need no backend; flows are iterators of waits that press the real buttons.
 * Four of the flows begin in OpenLeaderboard, while the gifts flow pushes its own screen. They
 * wait through Until, which gives up without an error, so each flow then checks the state it
 * wanted and throws Missed if it is not there. The two private classes at the end stand in for the
 * network and the gift service in the gifts still.
 */
using System.Globalization;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.DevTools.Tour;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Social.Gifts;
using Tarvell.Social.LeaderBoards;
using Tarvell.Social.Nickname;
using Tarvell.Social.SignIn;

namespace Tarvell.Social;

/// <summary>
/// The social screens in the pictures. Offline the leaderboard shows a list brought along (as the
/// forced pop-up brings one) and the gifts screen a sample inbox; five flows, run only when named,
/// walk the real screens against a backend (the local backend in CI).
/// </summary>
public sealed class SocialScreensTour : IScreenTourSamples
{
    /// <summary>
    /// Seconds of real time that one Until may last. A flow with several waits can therefore take a
    /// multiple of it before it fails.
    /// </summary>
    private const float Patience = 15f;

    /// <summary>
    /// Records are handed over as delegates, so the profile is read when the tour asks for the
    /// record and not while this method builds the table.
    /// </summary>
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.LeaderBoard, SampleAroundYou, settle: 0.8f);
        tour.Screen(ScreenType.FBScreen, () => new FBScreenData
        {
            title = Texts.fbLoginTitle, message = Texts.lbFbLoginMsg, fbAction = FBAction.LoginDialog,
        });
        // Without a profile the first name goes in as null, and ForProfile has to cope with that.
        tour.Screen(ScreenType.NameAndAvatarSelectionScreen,
            () => NameAndAvatarSelectionScreenData.ForProfile(Globals.userProfile?.firstName, null), settle: 0.6f);
        // The row comes along as template because SocialScreens.Templates yields none for this
        // screen. The sample name "Robin" has five letters, inside the limits of 3 and 25, and
        // differs from the placeholder, which is listed as an invalid value.
        tour.Screen(ScreenType.NameChangeScreen, () => new NameChangeScreenData
        {
            placeHolder = NameAndAvatarSelectionScreenData.EnterNickname, minCharLimit = 3, maxCharLimit = 25,
            invalidVals = [NameAndAvatarSelectionScreenData.EnterNickname], inputFieldText = "Robin",
        }, template: SocialScreens.NameChange(), settle: 0.6f);
        // The template replaces the default services with the samples below, which call back
        // before they return, so the inbox fills without a network or a sign-in.
        tour.Screen(ScreenType.GiftsManager, () => new GiftData(),
            template: SocialScreens.Gifts(new GiftsServices { gifts = () => new SampleGifts(), social = () => new SignedInSample() }),
            settle: 1.4f);
        // These walk the real screens against a backend: CI runs them by name with the local backend.
        tour.Flow("leaderboard", TourScene.Home, AroundYou, onlyWhenNamed: true);
        tour.Flow("leaderboard-top", TourScene.Home, GlobalTop, onlyWhenNamed: true);
        tour.Flow("login", TourScene.Home, Login, onlyWhenNamed: true);
        tour.Flow("gifts", TourScene.Home, GiftsInbox, onlyWhenNamed: true);
        tour.Flow("nickname", TourScene.Home, Nickname, onlyWhenNamed: true);
    }

    /// <summary>Seven players around the player on the league, the player fourth.</summary>
    private static LeaderboardData SampleAroundYou()
    {
        // May be null; the own row then carries null for id, name and country, while the other six
        // rows are unaffected.
        var me = Globals.userProfile;
        string[] names = ["Mara Lind", "Guest 1766021468", "Ezra Holm", "", "Piet Novak", "Sia Reyes", "Kai Dumas"];
        string[] countries = ["Canada", "Brazil", "India", "Canada", "Japan", "Germany", "Kenya"];
        var list = new List<LeaderBoard>();
        for (var i = 0; i < names.Length; i++)
        {
            // The fourth entry takes its id, name and country from the profile, so the empty name
            // and "Canada" at index 3 only keep the two arrays aligned with the row numbers.
            var own = i == 3;
            // Scores of the other rows use integer division: row 1 gets 90000 / 2 - 400 = 44600,
            // row 6 gets 12857 - 2400 = 10457. Ranks run from 46 to 52, which puts the player at
            // 49. The remainder by Count keeps the avatar a valid index however many pictures
            // there are.
            list.Add(new LeaderBoard
            {
                userId = own ? me?.userId : "sample-" + i.ToString(CultureInfo.InvariantCulture),
                firstName = own ? me?.firstName : names[i],
                score = (own ? 5000 : 90000 / (i + 1) - i * 400).ToString(CultureInfo.InvariantCulture),
                rank = 46 + i,
                country = own ? me?.country : countries[i],
                avatar = (i * 5 % AvatarPictures.Count).ToString(CultureInfo.InvariantCulture),
                type = LeaderBoardTypes.RELATIVE_GROUP,
            });
        }
        return new LeaderboardData { runAnim = true, lbList = list, startPos = new System.Numerics.Vector2(0f, 700f) };
    }

    /// <summary>
    /// Passes only if the first list has loaded, the board shows RELATIVE_GROUP or a higher type,
    /// and one of the entries has the player's id. The prompt is closed first so that it does not
    /// cover the list.
    /// </summary>
    private static IEnumerable<Wait> AroundYou(TourContext ctx)
    {
        foreach (var step in OpenLeaderboard(ctx, closePrompt: true)) yield return step;
        var board = Board(ctx);
        if (board is not { isOneTimeLoaded: true } || board.displayLBType < LeaderBoardTypes.RELATIVE_GROUP
            || !board.currentLBList.Any(entry => entry.userId == Globals.userProfile?.userId))
            throw Missed("the leaderboard shows no players around the player", ctx);
        yield return Wait.ForUnscaledSeconds(0.6f);
    }

    /// <summary>
    /// Goes through the global tab to its top list. Each click sends the board off for data, so the
    /// first answer is awaited before the second button is pressed.
    /// </summary>
    private static IEnumerable<Wait> GlobalTop(TourContext ctx)
    {
        foreach (var step in OpenLeaderboard(ctx, closePrompt: true)) yield return step;
        var board = Board(ctx);
        if (board is not { isOneTimeLoaded: true })
            throw Missed("the leaderboard's first list did not come", ctx);
        board.onBtnGlobalClick();
        foreach (var step in Until(() => !board.waitingForResponse)) yield return step;
        board.onBtnByTop100Click();
        // Two ways out: the top list and the own rank are both in, or an info dialog lies on top.
        // The second spares the full wait when the board reports a problem; the check below then
        // decides whether the flow failed.
        foreach (var step in Until(() => !board.waitingForResponse && board.isTop100Lb && !board.waitingForOwnRank || TopIs(ctx, ScreenType.InfoDialog)))
            yield return step;
        // An empty list fails here too, since the type of a missing first entry is null and so
        // differs from GLOBAL.
        if (!board.isTop100Lb || board.currentLBList.FirstOrDefault()?.type != LeaderBoardTypes.GLOBAL)
            throw Missed("the global top list shows no players", ctx);
        // The rows past the first twenty come in batches; the own-rank bar slides in.
        yield return Wait.ForUnscaledSeconds(2.6f);
    }

    /// <summary>
    /// Reaches the sign-in the way a player does, from the friends tab, and accepts nothing but the
    /// welcome as its end.
    /// </summary>
    private static IEnumerable<Wait> Login(TourContext ctx)
    {
        foreach (var step in OpenLeaderboard(ctx, closePrompt: true)) yield return step;
        if (Board(ctx) is not { isOneTimeLoaded: true } board)
            throw Missed("the leaderboard's first list did not come", ctx);
        board.onBtnFriendsClick();
        yield return Wait.ForUnscaledSeconds(0.5f);
        // Finding the node does not prove that the dialog is open, so the stack is asked as well.
        // If it is not open the click is skipped, and the check below still demands a welcome.
        if (ctx.Screens?.NodeOf(ScreenType.FBScreen) is FBScreen dialog && ctx.Screens.screenStack.Any(s => s.Name == nameof(ScreenType.FBScreen)))
        {
            dialog.onBtnLoginClick();
            // FBScreen reports success and failure alike in an InfoDialog, so this wait ends on
            // either of them.
            foreach (var step in Until(() => TopIs(ctx, ScreenType.InfoDialog))) yield return step;
        }
        // Tells the two outcomes apart: the network must be logged in and the top dialog's text
        // must begin with the welcome, after which FBScreen puts a line break and the first name.
        if (!SocialServices.Current.Social.IsLoggedIn || ctx.Screens?.NodeOf(ScreenType.InfoDialog) is not InfoDialog { infoText.Text: var said }
            || !TopIs(ctx, ScreenType.InfoDialog) || !said.StartsWith(Texts.welcome, StringComparison.Ordinal))
            throw Missed("the friends tab's sign-in did not end in the welcome", ctx);
        yield return Wait.ForUnscaledSeconds(0.6f);
    }

    /// <summary>
    /// Shows the inbox with the default services, unlike the still, which brings samples. The row
    /// has to be added before the push that looks it up by type.
    /// </summary>
    private static IEnumerable<Wait> GiftsInbox(TourContext ctx)
    {
        var stack = ctx.Screens!;
        stack.AddTemplate(SocialScreens.Gifts());
        ctx.Push(ScreenType.GiftsManager, new GiftData());
        var gifts = stack.NodeOf(ScreenType.GiftsManager) as GiftsManager;
        // A null screen never matches the pattern, so the wait then runs until Patience is spent
        // or an info dialog appears.
        foreach (var step in Until(() => gifts is { waitingForResponse: false, topScreen: not GiftsManager.TopScreen.None } || TopIs(ctx, ScreenType.InfoDialog)))
            yield return step;
        // Any other top screen counts as a miss, and so does an inbox without a single entry.
        if (gifts is not { topScreen: GiftsManager.TopScreen.InboxGifts } || gifts.cloudGiftListVarified.Count == 0)
            throw Missed("the gifts screen shows no inbox", ctx);
        yield return Wait.ForUnscaledSeconds(1.4f);
    }

    /// <summary>
    /// Leaves the prompt open because it is the subject here. If the leaderboard did not bring it
    /// up, the flow pushes the dialog itself with the same record as the still.
    /// </summary>
    private static IEnumerable<Wait> Nickname(TourContext ctx)
    {
        foreach (var step in OpenLeaderboard(ctx, closePrompt: false)) yield return step;
        if (!TopIs(ctx, ScreenType.NameAndAvatarSelectionScreen))
            ctx.Push(ScreenType.NameAndAvatarSelectionScreen, NameAndAvatarSelectionScreenData.ForProfile(Globals.userProfile?.firstName, null));
        if (!TopIs(ctx, ScreenType.NameAndAvatarSelectionScreen))
            throw Missed("the nickname dialog did not open", ctx);
        yield return Wait.ForUnscaledSeconds(0.8f);
    }

    /// <summary>Home's leaderboard button, then the wait for its first list; a nickname prompt is closed when asked.</summary>
    private static IEnumerable<Wait> OpenLeaderboard(TourContext ctx, bool closePrompt)
    {
        // A missing scene root or button is passed over silently. Nothing opens then, and the
        // calling flow fails at its own check.
        ctx.Engine.Scenes.CurrentRoot?.Find<HomeUIManager>("HomeUIManager")?.onBtnLeaderboardIconClick();
        yield return Wait.ForFrames(2);
        // Looked up once, after two frames for the screen to open. A null here stays null for the
        // wait below, which then lasts the full Patience.
        var board = Board(ctx);
        foreach (var step in Until(() => board is { waitingForResponse: false })) yield return step;
        yield return Wait.ForUnscaledSeconds(0.3f);
        if (closePrompt && TopIs(ctx, ScreenType.NameAndAvatarSelectionScreen))
        {
            // Goes through the back key, as a player would, and only when the prompt is on top,
            // since the key could otherwise act on the leaderboard itself.
            ctx.Screens!.OnBackKey();
            yield return Wait.ForUnscaledSeconds(0.4f);
        }
    }

    /// <summary>
    /// Null without a screen stack, without such a node, or if the node is of another class;
    /// callers match on a pattern that covers null.
    /// </summary>
    private static LeaderBoardScreen? Board(TourContext ctx) => ctx.Screens?.NodeOf(ScreenType.LeaderBoard) as LeaderBoardScreen;

    /// <summary>A walk that did not reach what it shows fails the tour (and CI), naming what is open.</summary>
    internal static InvalidOperationException Missed(string what, TourContext ctx) =>
        new(what + "; open: " + string.Join(", ", ctx.Screens?.screenStack.Select(s => s.Name) ?? []));

    /// <summary>
    /// The last entry of the stack is the top one, and entries carry the enum member's name. A
    /// missing or empty stack gives false.
    /// </summary>
    private static bool TopIs(TourContext ctx, ScreenType type) => ctx.Screens?.screenStack.LastOrDefault()?.Name == type.ToString();

    /// <summary>Frames until <paramref name="done"/>, or until the backend had its chance.</summary>
    private static IEnumerable<Wait> Until(Func<bool> done)
    {
        // Measured by the wall clock, because a backend's answer takes real time however fast the
        // frames run. The clock starts when the caller begins to enumerate. A condition that
        // already holds costs no frame.
        var started = DateTime.UtcNow;
        while (!done() && (DateTime.UtcNow - started).TotalSeconds < Patience)
            yield return Wait.NextFrame;
    }

    /// <summary>A signed-in network for the gifts sample; it reaches nothing.</summary>
    private sealed class SignedInSample : ISocialSdk
    {
        public bool IsInitialized => true;
        public bool IsLoggedIn => true;
        public string AccessToken => "";
        public SocialAccessToken? CurrentAccessToken => null;
        /// <summary>
        /// Calls back before it returns, so a caller must have its state ready beforehand; the hide
        /// notice is never raised.
        /// </summary>
        public void Init(Action onInit, Action<bool> onHideUnity) => onInit();
        public void ActivateApp() { }
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) => done(new SocialLoginResult(false, null));
        public void LogOut() { }
        public void GraphGet(string query, Action<SocialGraphResult> done) => done(new SocialGraphResult(null, "sample"));
        public void ShareLink(Uri link, Action<string> done) => done("");
    }

    /// <summary>An inbox of two gifts and a request, answered at once.</summary>
    private sealed class SampleGifts : IFriendGifts
    {
        /// <summary>
        /// The type is ignored: every request gets the same three entries, before the call returns.
        /// </summary>
        public void GetGiftsFromCloud(int type, CallBackDelegate callBackMethod) => callBackMethod(Constants.Success, new List<UserGift>
        {
            Gift("Mara Lind", GiftStatus.GIFT_SENT, "sent you 10 diamonds"),
            Gift("Ezra Holm", GiftStatus.GIFT_SENT, "sent you 10 diamonds"),
            Gift("Sia Reyes", GiftStatus.GIFT_REQUEST_SENT, "asks you for 20 diamonds"),
        });

        /// <summary>
        /// Each entry gets a new id, so two from one sender stay distinct. The sender's name
        /// doubles as user id, and both description fields hold the same text.
        /// </summary>
        private static UserGift Gift(string from, int status, string text) => new()
        {
            _id = Guid.NewGuid().ToString(), fromUserId = from, fromUserName = from, qty = 10, status = status,
            recDesc = text, accDesc = text,
        };

        public GiftDef? GetGiftDef() => new() { frndCount = 10, title = "Gift", qty = 20, sentDesc = "Send 20 diamonds", reqDesc = "Ask for 20 diamonds" };
        /// <summary>
        /// This and the other sending and accepting calls report success but change nothing, so the
        /// next read returns the full inbox again.
        /// </summary>
        public void SendGift(List<UserProfile> frndsProfile, GiftDef? gift, CallBackDelegate callBackMethod) => callBackMethod(Constants.Success, null);
        public void SendGiftRequest(List<UserProfile> frndsProfile, GiftDef? gift, CallBackDelegate callBackMethod) => callBackMethod(Constants.Success, null);
        public void AcceptGift(List<UserGift> userGifts, StatusCallBackDelegate callBackMethod) => callBackMethod(Constants.Success);
        public void AcceptGiftRequest(List<UserGift> userGifts, GiftDef? gift, CallBackDelegate callBackMethod) => callBackMethod(Constants.Success, null);
        public string getGiftPopupMsg() => "";
        public string getInboxDefaultMsg() => "You have no Gifts!";
        public void getFrndsProfile(CallBackDelegate callBackMethod) => callBackMethod(Constants.Success, new List<UserProfile>());
        public void currentScene(string sceneName) { }
        public void logAnalyticsEvents(string evt, bool logAppFlyerEvent) { }
    }
}
