namespace Tarvell.App;

/// <summary>The kinds of notification carried by <see cref="EventBusManager"/>. The numbers are fixed.</summary>
public enum EvtType
{
    MusicSettingChange = 0,
    ThemeChange = 1,
    OnNotificationReceived = 2,
    VideoAdLoaded = 3,
    VideoAdExpired = 4,
    OnInputsDisabled = 5,
    OnInputsEnabled = 6,
    OnInterstitialClosed = 7,
    GiftAvailable = 8,
    StopMergeAnim = 9,
    ReturnFromBG = 10,
    OnRvClosed = 11,
}
