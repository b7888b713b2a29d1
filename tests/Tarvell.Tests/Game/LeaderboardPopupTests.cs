/*
 * Drives the forced leaderboard pop-up of a running game through rules made of lambdas. The fake
 * fetch keeps its callback instead of answering, so a test plays the server by calling that
 * callback when it likes, while status and analytics calls land in lists. Merges are reported
 * either straight to checkAndShowLbPopup or through the display's checkAndShowPopUps, which also
 * looks at open screens. The pending flag is static, so the class belongs to the GlobalState
 * collection, whose tests do not run in parallel with each other.
 */
using Tarvell.Data;
using Tarvell.Game;
using Tarvell.Game.Tutorial;
using Tarvell.Screens;
using Tarvell.Social.LeaderBoards;

namespace Tarvell.Tests.Game;

/// <summary>The forced leaderboard of one game scene: counting merges, fetching the list, and its step.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class LeaderboardPopupTests : IDisposable
{
    /// <summary>
    /// One callback per request, in order: the count tells how often the list was asked for, and
    /// calling an entry delivers its reply.
    /// </summary>
    private readonly List<CallBackDelegate> _fetches = new();
    private readonly List<bool> _statuses = new();
    private readonly List<(string, bool)> _events = new();
    private readonly GameRig _rig;

    public LeaderboardPopupTests()
    {
        _rig = new GameRig(forcedLeaderboard: new ForcedLeaderboardRules
        {
            getLeaderBoard = (id, type, cb) =>
            {
                Assert.Null(id);
                Assert.Equal(LeaderBoardTypes.GROUP, type);
                _fetches.Add(cb);
            },
            isForcedLBDisplayPending = () => true,
            setLBPopupStatus = _statuses.Add,
            logAnalyticsEvents = (name, attribution) => _events.Add((name, attribution)),
        });
        _rig.WithProfile(PacingTests.TwoMerges).Open();
        _rig.TapToStart();
    }

    public void Dispose() => _rig.Dispose();

    private LBPopupManager Popup => _rig.Hud.lBPopupManager;
    private static List<LeaderBoard> AList => [new LeaderBoard()];

    [Fact]
    public void Pending_from_the_start_of_the_scene_as_the_core_says()
    {
        // The flag takes its value from isForcedLBDisplayPending, which the rig answers with true.
        Assert.True(UIGlobals.lbPopupPending);
        Assert.Equal(12, Popup.mergeCount_Limit);
        Assert.False(Popup.particles!.Active);
    }

    [Fact]
    public void The_list_is_fetched_from_the_sixth_merge_never_twice_at_once_and_at_most_twice()
    {
        // Counts add up over calls: 5 stays below six, 5 + 1 asks for the list, and 3 more arrive
        // while that request is still open.
        Assert.False(Popup.checkAndShowLbPopup(5));
        Assert.Empty(_fetches);
        Assert.False(Popup.checkAndShowLbPopup(1));
        Assert.Single(_fetches);
        // Waiting for the reply: no second request.
        Assert.False(Popup.checkAndShowLbPopup(3));
        Assert.Single(_fetches);

        // A failure ends the wait, so the merge that makes ten asks again. The second reply
        // succeeds but is empty, which counts as having no list.
        _fetches[0](Constants.Failure, null);
        Assert.False(Popup.checkAndShowLbPopup(1));
        Assert.Equal(2, _fetches.Count);
        _fetches[1](Constants.Success, new List<LeaderBoard>());
        Assert.Null(Popup.leaderBoardList);

        // 5 + 1 + 3 + 1 + 10 = 20 is well past the limit of twelve, yet without a list the step is
        // not due, and two requests are already spent.
        Assert.False(Popup.checkAndShowLbPopup(10));
        Assert.Equal(2, _fetches.Count);
        Assert.Equal(20, Popup.mergeCount);
    }

    [Fact]
    public void With_a_list_the_step_starts_at_the_merge_that_brings_the_count_to_twelve()
    {
        Popup.checkAndShowLbPopup(6);
        _fetches.Single()(Constants.Success, AList);
        Assert.NotNull(Popup.leaderBoardList);

        // 6 + 5 = 11 is one short of the limit; the next merge reaches twelve and starts the step.
        Assert.False(Popup.checkAndShowLbPopup(5));
        Assert.True(Popup.checkAndShowLbPopup(1));
        Assert.Equal(TutorialState.StepLB, _rig.Hud.tutorialManager!.CurrentState);
    }

    [Fact]
    public void A_late_reply_after_the_wait_ended_changes_nothing()
    {
        Popup.checkAndShowLbPopup(6);
        var reply = _fetches.Single();
        reply(Constants.Failure, null);
        // The same callback is called again, now with a usable list, so only the ended wait can be
        // the reason it is ignored.
        reply(Constants.Success, AList);

        Assert.Null(Popup.leaderBoardList);
    }

    [Fact]
    public void One_chain_of_twelve_with_the_list_at_hand_makes_it_due_at_once_through_the_display()
    {
        Popup.checkAndShowLbPopup(6);
        _fetches.Single()(Constants.Success, AList);
        Popup.setPopupStatus();
        // A pop-up that is no longer pending never comes due, so the flag is raised again by hand
        // before the twelve merges arrive in a single call.
        UIGlobals.lbPopupPending = true;
        _statuses.Clear();

        Assert.True(_rig.Hud.checkAndShowPopUps(12));
        Assert.True(Globals.blockInterstitialAds);
        Assert.True(_rig.Hud.tutorialManager!.tutorialCanvas.Active);
    }

    [Fact]
    public void Merges_made_while_a_screen_is_open_are_not_counted()
    {
        _rig.Stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = "OPEN" });
        _rig.Step();
        // Eight merges would be enough to ask for the list, so a count of 0 shows they were
        // dropped.
        _rig.Hud.checkAndShowPopUps(8);

        Assert.Equal(0, Popup.mergeCount);
    }

    [Fact]
    public void After_showLB_it_is_no_longer_pending_whatever_the_player_does_next()
    {
        Popup.checkAndShowLbPopup(6);
        _fetches.Single()(Constants.Success, AList);
        Assert.True(_rig.Hud.checkAndShowPopUps(6));

        _rig.Host.Tap(_rig.Hud.tutorialManager!.lbDuplicate!);
        _rig.Step();
        var record = Assert.IsType<LeaderBoardScreen>(_rig.Stack.NodeOf(ScreenType.LeaderBoard)).ShownRecord!;
        Assert.True(record.runAnim);
        Assert.False(record.fromHome);
        Assert.Same(Popup.leaderBoardList, record.lbList);
        Assert.Equal(_rig.Hud.btnLeaderboard.WorldPosition, record.startPos);
        // Whatever the leaderboard then does, the forced pop-up is done.
        Assert.False(UIGlobals.lbPopupPending);
        Assert.Equal(0, Popup.mergeCount);
        Assert.Equal([false], _statuses);
        Assert.Equal([("ForcedLB", false)], _events);
        // Twenty merges exceed the limit, but the cleared flag keeps the step from returning.
        Assert.False(Popup.checkAndShowLbPopup(20));
    }
}
