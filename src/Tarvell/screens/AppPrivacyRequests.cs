/*
 * Passes each privacy request, with its callback unchanged, to the AppManager instance current at
 * the time of the call; it holds no state and adds no checks.
 */
using Tarvell.App;
using Tarvell.Data;

namespace Tarvell.Screens;

/// <summary>The privacy requests through the application core.</summary>
public sealed class AppPrivacyRequests : IPrivacyRequests
{
    public void removeMyData(CallBackDelegate callback) => AppManager.instance.removeMyData(callback);
    public void updateHideMeStatus(int status, Action<bool> serverReported) => AppManager.instance.updateHideMeStatus(status, serverReported);
    public void updateConsentStatus(int status, Action<bool> serverReported) => AppManager.instance.updateConsentStatus(status, serverReported);
}
