/*
 * Drives ScreensManager directly against a fake stage, without an engine, and checks its layout,
 * animations, banner, back key, lock, cover and error messages. NewManager builds a manager over a
 * fixed set of template rows and starts it; Push opens screens and lets the stage settle; Shown
 * turns the stack into text to compare. Fake screens and the stage write to one shared log, so the
 * order of effects can be asserted. A running manager holds a static instance, so a test that
 * wants another one must stop the current one first, and Dispose stops the last.
 */
using Tarvell.Tests.Fakes;
using Tarvell.Screens;
using Tarvell.Services;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)] // the stack of the running scene is a static
public sealed class ScreensManagerTests : IDisposable
{
    private readonly List<string> _log = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _bannerCalls = new();
    /// <summary>
    /// Preferences and stage outlive a single manager within a test, so a manager built later reads
    /// what an earlier one stored, as a following scene would.
    /// </summary>
    private readonly FakePrefs _prefs = new();
    private readonly FakeStage _stage;
    /// <summary>
    /// Counts the factory runs per screen type. The count goes into the label, so InfoDialog#2
    /// would mean that the screen was built a second time.
    /// </summary>
    private readonly Dictionary<ScreenType, int> _built = new();
    /// <summary>
    /// Read through a lambda whenever the banner rule asks, so a test can change it after
    /// construction. With -100 the banner is shown, with 100 it is not.
    /// </summary>
    private int _isAddFree = -100;
    private ScreensManager _manager;

    private sealed class BannerLog : IAdsBanner
    {
        private readonly List<string> _calls;
        public BannerLog(List<string> calls) => _calls = calls;
        public void showBanner() => _calls.Add("show");
        public void hideBanner() => _calls.Add("hide");
    }

    public ScreensManagerTests()
    {
        _stage = new FakeStage(_log);
        _manager = NewManager();
    }

    /// <summary>
    /// Releases the static instance; otherwise the manager of the next test would refuse to start.
    /// </summary>
    public void Dispose() => _manager.Stop();

    /// <summary>
    /// The rows cover each kind of template: plain full screens, dialogs, one destroyed on closing
    /// and one without animation. The last two are faulty on purpose: PauseScreen's factory yields
    /// null and VideoAd's yields an object without the screen interface. Types without a row, such
    /// as DailyQuestScreen, serve as the unknown case.
    /// </summary>
    private ScreensManager NewManager(bool start = true)
    {
        var rows = new[]
        {
            Row(ScreenType.Settings),
            Row(ScreenType.Profile),
            Row(ScreenType.ShopManager),
            Row(ScreenType.InfoDialog, isSmallScreen: true),
            Row(ScreenType.ChoiceDialogSmallTwoBtns, isSmallScreen: true, destroyIt: true),
            Row(ScreenType.Loader, animationOff: true),
            new PrefabClass(ScreenType.PauseScreen, () => null),
            new PrefabClass(ScreenType.VideoAd, () => new ScreenWithoutInterface("VideoAd", _log)),
        };
        var manager = new ScreensManager(_stage, _prefs, new BannerRule(new BannerLog(_bannerCalls), () => _isAddFree), rows,
            new ScreenStackSettings { onScreenYPos = 10f }, _errors.Add);
        // A manager that steps aside returns false from Start, so forgetting to stop the previous
        // one fails here and not in some later assertion.
        if (start) Assert.True(manager.Start());
        return manager;
    }

    private PrefabClass Row(ScreenType type, bool destroyIt = false, bool isSmallScreen = false, bool animationOff = false) =>
        new(type, () =>
        {
            _built[type] = _built.GetValueOrDefault(type) + 1;
            return new FakeScreen($"{type}#{_built[type]}", _log);
        }, destroyIt, isSmallScreen, animationOff);

    private FakeScreen Obj(ScreenType type) => (FakeScreen)_manager.ObjectOf(type)!;

    /// <summary>
    /// All pushes are made before the stage settles, so delayed layouts and animations of the whole
    /// group finish together.
    /// </summary>
    private void Push(params ScreenType[] types)
    {
        foreach (var type in types) _manager.pushScreen(type, null);
        _stage.Settle();
    }

    /// <summary>
    /// Lists the stack from bottom to top as name@x, where x is 0 for a visible screen and 1200 for
    /// a parked one at the default stage width.
    /// </summary>
    private string Shown() => string.Join(" ", _manager.screenStack.Select(o => $"{o.Name}@{o.X}"));

    /// <summary>
    /// Going down from the top, screens stay at 0 up to and including the first full screen, and
    /// those below are parked. For Settings, Profile, InfoDialog the dialog lets Profile show, and
    /// Profile hides Settings, which gives 1200, 0, 0. Loader has no small-screen flag and so
    /// counts as full.
    /// </summary>
    [Theory]
    [InlineData(new[] { ScreenType.Settings }, "Settings@0")]
    [InlineData(new[] { ScreenType.Settings, ScreenType.Profile }, "Settings@1200 Profile@0")]
    [InlineData(new[] { ScreenType.Settings, ScreenType.InfoDialog }, "Settings@0 InfoDialog@0")]
    [InlineData(new[] { ScreenType.Settings, ScreenType.Profile, ScreenType.InfoDialog }, "Settings@1200 Profile@0 InfoDialog@0")]
    [InlineData(new[] { ScreenType.InfoDialog, ScreenType.Settings }, "InfoDialog@1200 Settings@0")]
    [InlineData(new[] { ScreenType.Settings, ScreenType.InfoDialog, ScreenType.ChoiceDialogSmallTwoBtns }, "Settings@0 InfoDialog@0 ChoiceDialogSmallTwoBtns@0")]
    [InlineData(new[] { ScreenType.Settings, ScreenType.InfoDialog, ScreenType.Profile }, "Settings@1200 InfoDialog@1200 Profile@0")]
    [InlineData(new[] { ScreenType.Settings, ScreenType.Loader }, "Settings@1200 Loader@0")]
    public void Stacked_screens_are_shown_down_to_the_first_full_screen(ScreenType[] pushes, string expected)
    {
        Push(pushes);

        Assert.Equal(expected, Shown());
        Assert.All(_manager.screenStack, o => Assert.Equal(10f, o.Y));
    }

    [Fact]
    public void A_wide_screen_parks_hidden_screens_further_out()
    {
        _manager.Stop();
        // The new width is set before the manager is built, and the parking distance then grows
        // from 1200 to 2400, which is beyond the 2160 wide stage.
        _stage.ScreenWidth = 2160f;
        _manager = NewManager();

        Push(ScreenType.Settings, ScreenType.Profile);

        Assert.Equal("Settings@2400 Profile@0", Shown());
    }

    [Fact]
    public void Full_screens_slide_in_dialogs_pop_up_and_a_screen_without_animation_waits_before_the_layout()
    {
        _manager.pushScreen(ScreenType.Settings, null);
        _manager.pushScreen(ScreenType.InfoDialog, null);
        _manager.pushScreen(ScreenType.Loader, null);

        Assert.Contains("slide in Settings", _log);
        Assert.Contains("pop up InfoDialog", _log);
        // Animation lines end with the screen's name, while front and init lines carry the label,
        // as in Loader#1. Hence this matches animations alone.
        Assert.DoesNotContain(_log, line => line.EndsWith(" Loader"));
        Assert.Equal(1200f, Obj(ScreenType.Loader).X); // parked until the delayed layout
        _stage.Settle();
        Assert.Equal(0f, Obj(ScreenType.Loader).X);
    }

    [Fact]
    public void Pushing_an_open_screen_again_changes_nothing()
    {
        Push(ScreenType.Settings, ScreenType.Profile);
        _log.Clear();

        // Settings lies below Profile here, so a repeated push neither raises it to the top nor
        // passes it the new record.
        _manager.pushScreen(ScreenType.Settings, "again");
        _stage.Settle();

        Assert.Empty(_log);
        Assert.Equal("Settings@1200 Profile@0", Shown());
    }

    [Fact]
    public void A_push_builds_the_screen_once_and_hands_it_the_record()
    {
        _manager.pushScreen(ScreenType.InfoDialog, "hello");

        // The record arrives last, after the screen has been brought to the front and its
        // animation has started.
        Assert.Equal(new[] { "front InfoDialog#1", "pop up InfoDialog", "init InfoDialog#1 hello" }, _log);
        Assert.Equal("InfoDialog", Obj(ScreenType.InfoDialog).Name);
    }

    [Fact]
    public void Popping_from_the_middle_keeps_the_screens_above_in_order()
    {
        Push(ScreenType.Settings, ScreenType.Profile, ScreenType.ShopManager, ScreenType.InfoDialog);
        _log.Clear();

        _manager.popScreen(ScreenType.Profile);

        Assert.Equal(new[] { "slide out Profile", "cleanup Profile#1" }, _log);
        // Settings stays parked because ShopManager, a full screen, still covers it. Once that is
        // popped only a dialog is above Settings, so it moves back to 0. Both layouts are read
        // without settling, so a pop arranges the rest at once.
        Assert.Equal("Settings@1200 ShopManager@0 InfoDialog@0", Shown());

        _manager.popScreen(ScreenType.ShopManager);
        Assert.Equal("Settings@0 InfoDialog@0", Shown());
    }

    [Fact]
    public void Popping_a_closed_screen_still_slides_it_out_and_cleans_it_up()
    {
        Push(ScreenType.Settings);
        _manager.popScreen(ScreenType.Settings);
        _log.Clear();

        // The closed Settings object is still registered, so it gets its exit animation and
        // clean-up again. Profile has no object yet, and its pop passes without a log line or an
        // error.
        _manager.popScreen(ScreenType.Settings);
        _manager.popScreen(ScreenType.Profile); // never opened: not even known

        Assert.Equal(new[] { "slide out Settings", "cleanup Settings#1" }, _log);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_screen_marked_for_destruction_is_destroyed_after_closing_and_built_anew_at_the_next_push()
    {
        Push(ScreenType.ChoiceDialogSmallTwoBtns);
        var first = Obj(ScreenType.ChoiceDialogSmallTwoBtns);

        _manager.popScreen(ScreenType.ChoiceDialogSmallTwoBtns);
        Assert.True(first.IsAlive); // it still slides out
        // The type is unregistered at the pop although the object lives on until its exit ends, so
        // a new push cannot pick up the dying screen.
        Assert.Null(_manager.ObjectOf(ScreenType.ChoiceDialogSmallTwoBtns));
        _stage.Settle();
        Assert.False(first.IsAlive);

        Push(ScreenType.ChoiceDialogSmallTwoBtns);
        var second = Obj(ScreenType.ChoiceDialogSmallTwoBtns);
        Assert.NotSame(first, second);
        Assert.Equal("ChoiceDialogSmallTwoBtns#2", second.Label);
        Assert.Contains("init ChoiceDialogSmallTwoBtns#2 ", _log);
    }

    [Fact]
    public void A_kept_screen_is_reused()
    {
        Push(ScreenType.InfoDialog);
        var first = Obj(ScreenType.InfoDialog);
        _manager.popScreen(ScreenType.InfoDialog);
        _stage.Settle();

        Push(ScreenType.InfoDialog);

        Assert.Same(first, Obj(ScreenType.InfoDialog));
        Assert.True(first.IsAlive);
        Assert.Equal(1, _built[ScreenType.InfoDialog]);
    }

    [Fact]
    public void The_banner_stands_only_while_nothing_is_open()
    {
        Push(ScreenType.Settings);
        Push(ScreenType.InfoDialog);
        _manager.popScreen(ScreenType.InfoDialog);
        _manager.popScreen(ScreenType.Settings);
        Push(ScreenType.Profile);

        // The first show comes from Start in the constructor. Pushing Settings hides the banner,
        // the dialog above it changes nothing in either direction, popping Settings shows it again
        // and pushing Profile hides it.
        Assert.Equal(new[] { "show", "hide", "show", "hide" }, _bannerCalls);
    }

    [Fact]
    public void The_first_scene_and_an_ad_free_player_get_no_banner()
    {
        _manager.Stop();
        _bannerCalls.Clear();
        // The player here is not ad free, so it is isFirstScene that keeps the banner away. The
        // second manager covers the other reason, with 100 as the ad-free value, and makes no hide
        // call either.
        var splash = new ScreensManager(_stage, _prefs, new BannerRule(new BannerLog(_bannerCalls), () => -100),
            Array.Empty<PrefabClass>(), new ScreenStackSettings { isFirstScene = true });
        splash.Start();
        splash.Stop();
        _isAddFree = 100;
        _manager = NewManager();
        Push(ScreenType.Settings);
        _manager.popScreen(ScreenType.Settings);

        Assert.Empty(_bannerCalls);
    }

    [Fact]
    public void The_back_key_goes_to_the_top_screen_only()
    {
        Push(ScreenType.Settings, ScreenType.InfoDialog);
        _log.Clear();

        _manager.OnBackKey();

        Assert.Equal(new[] { "back InfoDialog#1" }, _log);
    }

    [Fact]
    public void A_back_action_that_fails_does_not_escape()
    {
        Push(ScreenType.Settings);
        Obj(ScreenType.Settings).OnBack = () => throw new InvalidOperationException("boom");

        // The exception must stay inside OnBackKey; if it got out, this call would fail the test.
        _manager.OnBackKey();

        Assert.Contains("back Settings#1", _log);
    }

    [Fact]
    public void The_back_key_on_an_empty_stack_does_nothing()
    {
        _manager.OnBackKey();
        Assert.Empty(_log);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_locked_stack_ignores_pushes_pops_and_the_back_key_and_the_next_scene_starts_unlocked()
    {
        Push(ScreenType.Settings);
        _manager.isScreenLocked = true;
        _log.Clear();

        _manager.pushScreen(ScreenType.Profile, null);
        _manager.popScreen(ScreenType.Settings);
        _manager.OnBackKey();
        _stage.Settle();

        Assert.Empty(_log);
        Assert.Equal("Settings@0", Shown());

        // The lock belongs to the manager and not to the stage or preferences, so a new manager
        // over the same ones accepts pushes again.
        _manager.Stop();
        _manager = NewManager();
        Assert.False(_manager.isScreenLocked);
        Push(ScreenType.Profile);
        Assert.Equal(1, _manager.stackCount);
    }

    [Fact]
    public void After_the_data_was_deleted_the_cover_stands_and_nothing_opens_closes_or_goes_back()
    {
        Push(ScreenType.Settings);

        _manager.showGameBlockScreen();
        _log.Clear();
        _manager.pushScreen(ScreenType.InfoDialog, null);
        _manager.popScreen(ScreenType.Settings);
        _manager.OnBackKey();
        // A second call while already blocked must not show the cover again, so Shown stays at 1.
        // LateUpdate is what keeps it in front, counted once for its single call.
        _manager.showGameBlockScreen();
        _manager.LateUpdate();
        _stage.Settle();

        Assert.Empty(_log);
        Assert.Equal(1, _manager.stackCount);
        Assert.Equal(100, _prefs.GetInt(ScreensManager.BlockingScreenKey));
        Assert.Equal(1, _stage.Cover!.Shown);
        Assert.Equal(1, _stage.Cover.KeptInFront);
    }

    [Fact]
    public void Every_later_scene_starts_under_the_cover()
    {
        _manager.showGameBlockScreen();
        _manager.Stop();
        // A fresh cover starts counting at zero, so Shown being 1 comes from the new manager,
        // which finds the block in the shared preferences when it starts.
        _stage.Cover = new FakeCover();

        _manager = NewManager();
        _manager.pushScreen(ScreenType.Settings, null);

        Assert.True(_manager.IsBlocked);
        Assert.Equal(1, _stage.Cover.Shown);
        Assert.Equal(0, _manager.stackCount);
    }

    [Fact]
    public void The_stack_stays_blocked_even_when_the_cover_cannot_be_built()
    {
        // With no cover to show, the block still has to refuse pushes, because the rule depends on
        // the blocked state and not on the cover.
        _stage.Cover = null;
        _manager.showGameBlockScreen();

        _manager.pushScreen(ScreenType.Settings, null);

        Assert.Equal(0, _manager.stackCount);
    }

    [Theory]
    [InlineData(ScreenType.DailyQuestScreen, "No Prefab set for screen: DailyQuestScreen")]
    [InlineData(ScreenType.PauseScreen, "Prefab is null for screen: PauseScreen")]
    [InlineData(ScreenType.VideoAd, "No interface for screen: VideoAd")]
    public void Faulty_pushes_are_logged_and_leave_the_stack_alone(ScreenType type, string error)
    {
        Push(ScreenType.Settings);

        _manager.pushScreen(type, null);
        _stage.Settle();

        Assert.Equal(new[] { error }, _errors);
        Assert.Equal("Settings@0", Shown());
    }

    [Fact]
    public void A_screen_without_interface_stays_registered_and_fails_the_same_way_again()
    {
        _manager.pushScreen(ScreenType.VideoAd, null);
        _manager.pushScreen(ScreenType.VideoAd, null);
        _manager.popScreen(ScreenType.VideoAd);

        Assert.Equal("VideoAd", _manager.ObjectOf(ScreenType.VideoAd)!.Name);
        // Two pushes and one pop each report the missing interface. The object stays registered,
        // so the pop finds it and fails in the same way as the pushes.
        Assert.Equal(3, _errors.Count(e => e == "No interface for screen: VideoAd"));
    }

    [Fact]
    public void A_destroyed_registered_screen_is_reported_not_reused()
    {
        Push(ScreenType.InfoDialog);
        _manager.popScreen(ScreenType.InfoDialog);
        // InfoDialog is kept after closing, so its registration survives and points to a dead
        // object. The push reports that and does not build a replacement.
        Obj(ScreenType.InfoDialog).Destroy();

        _manager.pushScreen(ScreenType.InfoDialog, null);

        Assert.Equal(new[] { "gameObject is null for: InfoDialog" }, _errors);
    }

    [Fact]
    public void Screens_standing_in_the_scene_are_taken_by_class_name()
    {
        _manager.Stop();
        var standing = new FakeScreen("standing info", _log);
        var twin = new FakeScreen("second info", _log);
        var board = new FakeScreen("leaderboard", _log);
        _stage.StandingScreens.Add((standing, "InfoDialog"));
        // The first object of a class wins. The twin at index 1 clashes with it, which gives the
        // logged exception, and it is still parked at 1200 so that it does not cover the scene.
        _stage.StandingScreens.Add((twin, "InfoDialog"));
        _stage.StandingScreens.Add((board, "LeaderBoardScreen"));
        _manager = NewManager();

        Push(ScreenType.InfoDialog);

        Assert.Same(standing, _manager.ObjectOf(ScreenType.InfoDialog));
        Assert.Equal("InfoDialog", standing.Name);
        Assert.Equal(1200f, twin.X);
        // LeaderBoardScreen is not the name of the enum value LeaderBoard, so the object is not
        // registered under that type.
        Assert.Null(_manager.ObjectOf(ScreenType.LeaderBoard));
        Assert.False(_built.ContainsKey(ScreenType.InfoDialog));
        Assert.Single(_errors, e => e.StartsWith("Exception: index: 1, "));
    }

    [Fact]
    public void A_second_stack_in_the_same_scene_steps_aside()
    {
        var second = NewManager(start: false);
        // Started by hand because NewManager would assert success. The refusal must leave the
        // first manager as the static instance.
        Assert.False(second.Start());
        Assert.Same(_manager, ScreensManager.instance);
    }

    [Fact]
    public void The_notch_inset_applies_when_the_scene_asks_for_it()
    {
        _manager.Stop();
        _manager = new ScreensManager(_stage, _prefs, new BannerRule(new BannerLog(_bannerCalls), () => 0),
            new[] { Row(ScreenType.Settings) }, new ScreenStackSettings { isSetScreenSize = true });
        _manager.Start();

        Push(ScreenType.Settings);

        Assert.Equal(75f, Obj(ScreenType.Settings).TopInset);
    }
}
