using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>
/// The store's in-app review, where the platform has one: the review information is asked for
/// ahead of time, the sheet is launched when a player gives five stars, and the store page opens
/// instead when the launch fails or no sheet comes up within ten seconds. Platforms without a
/// review flow have no such object, and <see cref="instance"/> stays null.
/// </summary>
public sealed class InAppReviewAndroid : Node
{
    public const float FallbackSeconds = 10f;

    private readonly Func<IInAppReview> _createManager;
    private readonly Action _openStorePage;
    private IInAppReview? _manager;
    private AppLifecycle? _lifecycle;

    public InAppReviewAndroid(Func<IInAppReview> createManager, Action openStorePage) : base(nameof(InAppReviewAndroid))
    {
        _createManager = createManager;
        _openStorePage = openStorePage;
        instance = this;
    }

    public static InAppReviewAndroid? instance { get; private set; }

    /// <summary>What the store handed out for the review; null until it arrived and again after a launch.</summary>
    public ReviewFlowInfo? reviewInfo { get; private set; }

    public bool requestSend { get; private set; }
    public bool isWaitingForDialog { get; private set; }
    public bool isDialogShown { get; private set; }

    private IInAppReview Manager => _manager ??= _createManager();

    protected override void OnStart()
    {
        _ = Manager;
        if (Engine is { } engine)
        {
            _lifecycle = engine.Lifecycle;
            _lifecycle.PauseChanged += OnPauseChanged;
        }
    }

    /// <summary>Asks the store for a review flow, once per object.</summary>
    public void initFlow()
    {
        if (requestSend) return;
        requestSend = true;
        Manager.RequestReviewFlow(info =>
        {
            if (info != null) reviewInfo = info;
        });
    }

    /// <summary>Launches the review sheet; without review information nothing happens.</summary>
    public void showNativeDialog(Action? onComplete)
    {
        if (reviewInfo is not { } info) return;
        isWaitingForDialog = true;
        this.DelayedCall(FallbackSeconds, OnFallbackTime);
        Manager.LaunchReviewFlow(info, error =>
        {
            reviewInfo = null;
            if (error == null) return;
            isDialogShown = true;
            _openStorePage();
        });
    }

    /// <summary>The review sheet covers the game, which loses the focus.</summary>
    private void OnPauseChanged(bool paused)
    {
        if (paused && isWaitingForDialog) isDialogShown = true;
    }

    private void OnFallbackTime()
    {
        if (!isDialogShown) _openStorePage();
    }

    protected override void OnDestroyed()
    {
        if (_lifecycle != null) _lifecycle.PauseChanged -= OnPauseChanged;
        if (instance == this) instance = null;
        base.OnDestroyed();
    }
}
