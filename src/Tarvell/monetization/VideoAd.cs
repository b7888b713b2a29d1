using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>
/// The record of <see cref="VideoAd"/>: where the video is asked for, and who hears the result.
/// </summary>
public sealed class VideoAdData
{
    /// <summary>Called once: true only when the video earned its reward; false for no video, an error, a cancel or an early close.</summary>
    public Action<bool>? onPop { get; init; }

    /// <summary>One of the <see cref="AdPlacements"/> texts.</summary>
    public string adPlacement { get; init; } = "";
}

/// <summary>
/// The one screen every part of the game pushes to play a rewarded video. It covers the game with
/// the loading screen, silences the music, asks the ad policy for the video half a second later,
/// shows "VIDEO AD" when none comes (at once, or after 8 s without a word), puts the music back,
/// and reports a single yes or no to the caller, yes only after the reward was earned. The caller
/// grants the reward itself.
/// </summary>
/// <remarks>
/// Each opening owns its timers and the loading screen and dialog it pushed: a status that arrives
/// late (after the screen reported, or after the next opening began) closes nothing another screen
/// put up, and the next opening cancels what the previous one still had pending.
/// </remarks>
public sealed class VideoAd : Node, IScreen
{
    public const float RequestDelay = 0.5f;
    public const float StartTimeout = 8f;
    public const float ErrorCloseDelay = 0.2f;
    public const float MusicPollSeconds = 1f;
    public const string ErrorTitle = "VIDEO AD";
    public const string ErrorText = "Video is unavailable at the moment.\nPlease try later.";

    private readonly IRewardedVideos _ads;
    private Opening? _current;

    public VideoAd(IRewardedVideos ads) : base(ScreenType.VideoAd.ToString()) => _ads = ads;

    /// <summary>The screen's row in a scene's table: kept after it closes, shown without a transition.</summary>
    public static PrefabClass Template(Func<IRewardedVideos> ads) =>
        ScreenTemplates.Of(ScreenType.VideoAd, () => new VideoAd(ads()), isSmallScreen: true, animationOff: true);

    /// <summary>The caller's result listeners.</summary>
    public ScreenEvent<bool>? OnPop { get; private set; }

    public string adPlacement => _current?.placement ?? "";
    public bool isVideoCompleted => _current?.isVideoCompleted ?? false;
    public bool isVideoStarted => _current?.isVideoStarted ?? false;
    public bool isVideoFinished => _current?.isVideoFinished ?? false;
    public bool waitingForResp => _current?.waitingForResp ?? false;
    public bool showVideoInfoPanelOnTop => _current?.showVideoInfoPanelOnTop ?? false;
    public bool musicStatus => _current?.musicStatus ?? false;

    private static ScreensManager? Stack => ScreensManager.instance;

    public void Init(object? data)
    {
        if (data is not VideoAdData record || data.GetType() != typeof(VideoAdData))
        {
            GameLog.Log(ScreenBase<VideoAdData>.WrongRecordError);
            return;
        }
        EndOpening(_current);
        OnPop ??= new ScreenEvent<bool>();
        OnPop.RemoveAllListeners();
        OnPop.AddListener(record.onPop);

        // The music setting is taken now, so a cancel before the request has the right value to put back.
        var opening = new Opening(record.adPlacement, Globals.gameSettings.music, Add(new Node("Opening")));
        _current = opening;
        opening.timers.StartRoutine(MusicRestorePoll(opening));
        opening.loader = new LoaderData { onPop = () => onLoaderPop(opening) };
        Stack?.pushScreen(ScreenType.Loader, opening.loader);
        opening.request = opening.timers.DelayedCall(RequestDelay, () => DelayedRequest(opening));
        opening.timers.DelayedCall(StartTimeout, () => TimeOut(opening));
    }

    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        if (_current is { } opening) pop(opening);
    }

    public void CleanUp() => OnPop?.RemoveAllListeners();

    protected override void OnDestroyed()
    {
        OnPop?.RemoveAllListeners();
        base.OnDestroyed();
    }

    /// <summary>The previous opening's timers stop here; music it switched off comes back first.</summary>
    private static void EndOpening(Opening? opening)
    {
        if (opening is null) return;
        RestoreMusic(opening);
        opening.timers.Destroy();
    }

    private void DelayedRequest(Opening opening)
    {
        if (opening.closed) return;
        Globals.gameSettings.music = false;
        opening.musicOwed = true;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        opening.isVideoStarted = false;
        opening.showVideoInfoPanelOnTop = false;
        opening.waitingForResp = true;
        _ads.showRewardBaseAd(status => videoAdCallBack(opening, status), opening.placement);
    }

    private IEnumerable<Wait> MusicRestorePoll(Opening opening)
    {
        while (!opening.isVideoFinished && !(opening.closed && !opening.musicOwed))
            yield return Wait.ForSeconds(MusicPollSeconds);
        RestoreMusic(opening);
    }

    private void TimeOut(Opening opening)
    {
        if (opening.isVideoStarted || !opening.waitingForResp) return;
        opening.showVideoInfoPanelOnTop = true;
        showVideoError(opening);
    }

    /// <summary>The status of the rewarded-video protocol for the current opening.</summary>
    public void videoAdCallBack(int status)
    {
        if (_current is { } opening) videoAdCallBack(opening, status);
    }

    private void videoAdCallBack(Opening opening, int status)
    {
#if DEBUG
        GameLog.Log("videoAdCallBack() status: " + status);
#endif
        // A status meant for an earlier opening has nothing left to act on here.
        if (opening != _current) return;
        opening.isVideoStarted = true;
        switch (status)
        {
            case Constants.Failure:
                opening.isVideoFinished = true;
                showVideoError(opening);
                break;
            case Constants.VideoPlayStarts:
                if (opening.showVideoInfoPanelOnTop)
                {
                    opening.showVideoInfoPanelOnTop = false;
                    PopIfShown(ScreenType.InfoDialog, opening.errorDialog);
                }
                break;
            case Constants.Success:
                opening.isVideoFinished = true;
                opening.isVideoCompleted = true;
                PopIfShown(ScreenType.Loader, opening.loader);
                pop(opening);
                break;
            default:
                opening.isVideoFinished = true;
                PopIfShown(ScreenType.Loader, opening.loader);
                pop(opening);
                break;
        }
    }

    private void showVideoError(Opening opening)
    {
        if (!opening.waitingForResp) return;
        RestoreMusic(opening);
        opening.errorDialog = new InfoData
        {
            title = ErrorTitle, infoText = ErrorText, showOppsImage = true, textAlignment = TextAlignment.Bottom,
            onPop = () => pop(opening),
        };
        Stack?.pushScreen(ScreenType.InfoDialog, opening.errorDialog);
        // The caller hears "no" while the dialog still shows; its OK later reaches no listener.
        opening.timers.DelayedCall(ErrorCloseDelay, () =>
        {
            PopIfShown(ScreenType.Loader, opening.loader);
            pop(opening);
        });
    }

    /// <summary>The player backed out of the loading screen.</summary>
    private void onLoaderPop(Opening opening)
    {
        opening.waitingForResp = false;
        RestoreMusic(opening);
        pop(opening);
    }

    /// <summary>Reports the result once, then closes the screen if it is still open.</summary>
    private void pop(Opening opening)
    {
        if (opening != _current) return;
        opening.closed = true;
        opening.request?.Kill();
        if (OnPop is { } listeners)
        {
            listeners.Invoke(opening.isVideoCompleted);
            listeners.RemoveAllListeners();
        }
        if (Stack is { } stack && stack.ObjectOf(ScreenType.VideoAd) is { } self && stack.screenStack.Contains(self)
            && ReferenceEquals((self as NodeScreenObject)?.Node, this))
            stack.popScreen(ScreenType.VideoAd);
    }

    private static void RestoreMusic(Opening opening)
    {
        if (!opening.musicOwed) return;
        opening.musicOwed = false;
        Globals.gameSettings.music = opening.musicStatus;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
    }

    /// <summary>Pops the screen only while it still shows the record this screen gave it.</summary>
    private static void PopIfShown<T>(ScreenType type, T? record) where T : class
    {
        if (record is null || Stack is not { } stack || stack.ObjectOf(type) is not { } obj) return;
        if (!stack.screenStack.Contains(obj) || obj.Screen is not ScreenBase<T> screen || !ReferenceEquals(screen.ShownRecord, record)) return;
        stack.popScreen(type);
    }

    private sealed class Opening(string placement, bool musicStatus, Node timers)
    {
        public readonly string placement = placement;
        public readonly bool musicStatus = musicStatus;
        public readonly Node timers = timers;
        public bool isVideoCompleted, isVideoStarted, isVideoFinished, waitingForResp, showVideoInfoPanelOnTop;
        public bool musicOwed, closed;
        public LoaderData? loader;
        public InfoData? errorDialog;
        public Tween? request;
    }
}
