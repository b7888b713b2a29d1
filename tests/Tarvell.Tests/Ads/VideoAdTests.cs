/*
 * Drives the rewarded-video screen with scripted statuses and stepped frames, then checks what the
 * caller's onPop hears, which screens remain on the stack and whether the music setting is on. The
 * constructor resets the process-wide Globals and builds a stack from three templates; a test then
 * opens the screen, moves time with At and plays the video service by calling Send on the fake.
 * Times count from the start of the test, not from an opening, so a second opening has its
 * deadlines shifted by the moment it was made.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Tests.Data;
using Tarvell.Tests.Fakes;
using Tarvell.Tests.Screens;

namespace Tarvell.Tests.Ads;

/// <summary>The rewarded-video screen on a scene with the real loading screen and info dialog, and videos scripted by the test.</summary>
[Collection(GlobalState.Name)]
public sealed class VideoAdTests : IDisposable
{
    private readonly FakeRewardedVideos _videos = new();
    private readonly List<bool> _results = new();
    private readonly StackScene _scene;
    private readonly List<string> _log = new();

    public VideoAdTests()
    {
        // The reset comes first because it would otherwise undo the music setting; with music on
        // at the start, a later false shows that the screen turned it off.
        Globals.ResetToDefaults(Tarvell.Engine.Core.SystemClock.Instance);
        Globals.gameSettings.music = true;
        GameLog.Sink = line => { lock (_log) _log.Add(line); };
        _scene = new StackScene(_ =>
        [
            ScreenTemplates.Of(ScreenType.Loader, () => new Loader(), animationOff: true),
            ScreenTemplates.Of(ScreenType.InfoDialog, () => new InfoDialog(), isSmallScreen: true),
            VideoAd.Template(() => _videos),
        ]);
    }

    public void Dispose()
    {
        // The scene is destroyed while the test's own log sink and globals are still in place, and
        // only then are the shared ones put back.
        _scene.StackNode.Destroy();
        GameLog.Sink = line => Console.Error.WriteLine(line);
        Globals.ResetToDefaults(Tarvell.Engine.Core.SystemClock.Instance);
    }

    private ScreensManager Stack => _scene.Stack;
    /// <summary>
    /// Seconds stepped through At so far; a frame stepped in any other way would not be counted
    /// here.
    /// </summary>
    private float Elapsed { get; set; }

    private void Open(string placement = AdPlacements.DailyReward) =>
        Stack.pushScreen(ScreenType.VideoAd, new VideoAdData { onPop = _results.Add, adPlacement = placement });

    /// <summary>Steps to <paramref name="seconds"/> after the test began, in frames of a 60th.</summary>
    private void At(float seconds)
    {
        // The small margin keeps accumulated float error from adding a frame: a sum of 0.99998
        // already counts as 1. A target that has passed steps nothing, so calls must go forward in
        // time.
        while (Elapsed < seconds - 1e-4f)
        {
            _scene.Host.Step();
            Elapsed += Tarvell.Engine.Core.Engine.DefaultFrameDelta;
        }
    }

    /// <summary>
    /// Relies on the stack naming each entry after its ScreenType value.
    /// </summary>
    private bool IsOpen(ScreenType type) => Stack.screenStack.Any(o => o.Name == type.ToString());

    private InfoDialog Dialog => _scene.Screen<InfoDialog>(ScreenType.InfoDialog);

    [Fact]
    public void A_video_watched_to_the_end_reports_yes_once_after_the_loading_screen_is_gone_and_the_music_comes_back()
    {
        // Starts as true so that the check below also fails if the callback never runs.
        bool loaderOpenWhenTold = true;
        Stack.pushScreen(ScreenType.VideoAd, new VideoAdData
        {
            onPop = earned => { _results.Add(earned); loaderOpenWhenTold = IsOpen(ScreenType.Loader); },
            adPlacement = AdPlacements.Wheel,
        });
        // The request goes out half a second after opening, so 0.45 and 0.55 bracket it. The music
        // goes off together with the request and not when the screen opens.
        At(0.45f);
        Assert.True(IsOpen(ScreenType.Loader));
        Assert.Empty(_videos.Requests);
        Assert.True(Globals.gameSettings.music);

        At(0.55f);
        Assert.Equal(AdPlacements.Wheel, _videos.Requests.Single().Placement);
        Assert.False(Globals.gameSettings.music);
        _videos.Send(Constants.VideoPlayStarts);
        At(3f);
        Assert.True(IsOpen(ScreenType.Loader)); // playing: the loader stays until the final word
        _videos.Send(Constants.Success);

        // No frame is stepped after Send: the result, the closing of the loader and the emptying
        // of the stack happen inside that call. The loader must go first, because the callback
        // looks for it. Only the music needs later frames.
        Assert.Equal([true], _results);
        Assert.False(loaderOpenWhenTold);
        Assert.Equal(0, Stack.stackCount);
        At(4.05f);
        Assert.True(Globals.gameSettings.music);
        _videos.Send(Constants.Success); // a repeated status reaches nobody
        Assert.Equal([true], _results);
    }

    [Fact]
    public void A_video_closed_early_reports_no_and_the_music_comes_back()
    {
        Open();
        At(0.6f);
        _videos.Send(Constants.VideoPlayStarts);
        _videos.Send(Constants.VideoClosedBeforePlay);
        Assert.Equal([false], _results);
        Assert.Equal(0, Stack.stackCount);
        // Right after the close the music is still off; it returns in the frames that follow, here
        // within 1.1 s.
        Assert.False(Globals.gameSettings.music);
        At(1.7f);
        Assert.True(Globals.gameSettings.music);
    }

    [Fact]
    public void Without_a_video_the_loader_shows_for_half_a_second_then_the_error_and_the_caller_hears_no_a_fifth_later()
    {
        // With no video loaded the error comes at 0.5 s and the answer 0.2 s later, at 0.7. The
        // checks at 0.48 and 0.52, then at 0.68 and 0.74, stand just either side of those moments.
        _videos.Loaded = false;
        Open();
        At(0.48f);
        Assert.True(IsOpen(ScreenType.Loader));
        Assert.False(IsOpen(ScreenType.InfoDialog));

        At(0.52f);
        Assert.True(IsOpen(ScreenType.InfoDialog));
        Assert.Equal(VideoAd.ErrorTitle, Dialog.title!.Text);
        Assert.Equal("Video is unavailable at the moment.\nPlease try later.", Dialog.infoText.Text);
        Assert.True(Globals.gameSettings.music);
        At(0.68f);
        Assert.Empty(_results);

        At(0.74f);
        Assert.Equal([false], _results);
        Assert.Equal([ScreenType.InfoDialog.ToString()], Stack.screenStack.Select(o => o.Name)); // loader and video screen gone, the dialog stays
        // The caller already has its answer, so pressing OK may only close the dialog and must not
        // report a second time.
        Dialog.onBtnOk();
        Assert.Equal([false], _results);
        Assert.Equal(0, Stack.stackCount);
    }

    [Fact]
    public void A_video_that_starts_after_8_s_gets_the_error_at_8_s_which_goes_away_when_it_starts_and_its_reward_reaches_nobody()
    {
        Open();
        // The time-out is counted from the opening at 0 s, so 7.9 and 8.05 bracket it. The
        // caller's no follows a fifth of a second later, which 8.3 leaves room for.
        At(7.9f);
        Assert.False(IsOpen(ScreenType.InfoDialog));
        At(8.05f);
        Assert.True(IsOpen(ScreenType.InfoDialog));
        At(8.3f);
        Assert.Equal([false], _results);

        // A start that comes after the time-out takes the error dialog down, but the answer
        // stands: the Success that follows adds no second result.
        _videos.Send(Constants.VideoPlayStarts);
        Assert.False(IsOpen(ScreenType.InfoDialog));
        _videos.Send(Constants.Success);
        Assert.Equal([false], _results);
        Assert.Equal(0, Stack.stackCount);
    }

    [Fact]
    public void Backing_out_of_the_loader_before_the_request_gives_no_asks_no_video_and_keeps_the_music()
    {
        Open();
        // At 0.2 s the request, due at 0.5, has not been made. Backing out must cancel both it and
        // the 8 s time-out, which is why the test runs on to 9 s.
        At(0.2f);
        _scene.Host.Back();
        Assert.Equal([false], _results);
        At(2f);
        Assert.Empty(_videos.Requests);
        Assert.True(Globals.gameSettings.music);
        Assert.Equal(0, Stack.stackCount);
        At(9f);
        Assert.False(IsOpen(ScreenType.InfoDialog)); // no time-out either
    }

    [Fact]
    public void Backing_out_while_the_video_is_on_its_way_gives_no_and_restores_the_music_and_late_words_change_nothing()
    {
        Open();
        At(2f);
        Assert.False(Globals.gameSettings.music);
        _scene.Host.Back();
        Assert.Equal([false], _results);
        // Backing out restores the music within the call itself, unlike the end of a video, where
        // it takes later frames.
        Assert.True(Globals.gameSettings.music);

        _videos.Send(Constants.VideoPlayStarts);
        _videos.Send(Constants.Success);
        At(9f);
        Assert.Equal([false], _results);
        Assert.Equal(0, Stack.stackCount);
        Assert.True(Globals.gameSettings.music);
    }

    [Fact]
    public void A_late_status_leaves_the_loader_and_the_dialog_that_other_screens_put_up()
    {
        Open();
        At(2f);
        _scene.Host.Back();
        // The record is kept so that Assert.Same can show the open loader is the one pushed here,
        // and not one the late status closed and replaced.
        var theirs = new LoaderData();
        Stack.pushScreen(ScreenType.Loader, theirs);
        _videos.Send(Constants.VideoClosedBeforePlay);
        Assert.True(IsOpen(ScreenType.Loader));
        Assert.Same(theirs, _scene.Screen<Loader>(ScreenType.Loader).ShownRecord);
        Stack.popScreen(ScreenType.Loader);

        // Now the time-out's own dialog, closed by the player, and someone else's dialog after it.
        Open();
        // This opening was made at 2 s, so its time-out falls at 10 s and its dialog is up by
        // 10.5.
        At(10.5f);
        Dialog.onBtnOk();
        Stack.pushScreen(ScreenType.InfoDialog, new InfoData { title = "DAILY GIFT", infoText = "Come back later." });
        _videos.Send(Constants.VideoPlayStarts);
        // The dialog is open again but with another owner, so the late start must not close it as
        // it would close the time-out's own.
        Assert.True(IsOpen(ScreenType.InfoDialog));
        Assert.Equal("DAILY GIFT", Dialog.title!.Text);
    }

    [Fact]
    public void A_reopening_within_8_s_gets_no_timer_of_the_one_before_and_no_word_meant_for_it()
    {
        Open(AdPlacements.Shop);
        At(1f);
        _scene.Host.Back();
        At(3f);
        // Opened at 3 s, this one asks at 3.5 and times out at 11, while the first would have
        // timed out at 8. The checks at 8.5 and 11.1 tell the two timers apart.
        Open(AdPlacements.Wheel);
        At(3.6f);
        Assert.Equal([AdPlacements.Shop, AdPlacements.Wheel], _videos.Requests.Select(r => r.Placement));

        // Index 0 addresses the Shop request. Its status must neither close the Wheel opening nor
        // add to the single no that came from backing out.
        _videos.Send(Constants.VideoClosedBeforePlay, request: 0); // the first opening's video, late
        At(8.5f); // the first opening's time-out would have fired here
        Assert.True(IsOpen(ScreenType.VideoAd));
        Assert.False(IsOpen(ScreenType.InfoDialog));
        Assert.Equal([false], _results);

        At(11.1f); // the second opening's own time-out
        Assert.True(IsOpen(ScreenType.InfoDialog));
    }

    [Fact]
    public void A_reopening_before_the_music_came_back_still_ends_with_the_music_on()
    {
        Open();
        At(0.6f);
        _videos.Send(Constants.Success); // closed; the music waits for the next poll
        Assert.False(Globals.gameSettings.music);
        // The setting still reads false here. A screen that took this value for the player's
        // choice would leave the game silent after the second video.
        Open();
        At(1.3f);
        _videos.Send(Constants.Success);
        At(3f);
        Assert.Equal([true, true], _results);
        Assert.True(Globals.gameSettings.music);
    }

    [Fact]
    public void A_record_of_another_type_is_refused_with_the_protocol_s_log_line()
    {
        // The wait of 1 s goes past the half second at which a valid opening would have asked for
        // a video, so the empty request list shows that nothing was started.
        Stack.pushScreen(ScreenType.VideoAd, new LoaderData());
        At(1f);
        Assert.Contains(ScreenBase<VideoAdData>.WrongRecordError, _log);
        Assert.Empty(_videos.Requests);
        Assert.False(IsOpen(ScreenType.Loader));
    }
}
