using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Services;

namespace Tarvell.App;

/// <summary>
/// The push channel's token and messages. Silent until <see cref="init"/>; the token goes into the
/// profile, and the first one forces a profile upload so the server can reach this device.
/// </summary>
public sealed class PushNotificationsManager
{
    private readonly IPushMessaging _push;
    private readonly IPreferences _prefs;
    private readonly Func<AppManager> _app;
    private bool _listening;

    public PushNotificationsManager(IPushMessaging push, IPreferences prefs, Func<AppManager> app)
    {
        _push = push;
        _prefs = prefs;
        _app = app;
    }

    public void init()
    {
        if (!_listening)
        {
            _listening = true;
            _push.TokenReceived += token => OnTokenReceived(_push, token);
            _push.MessageReceived += message => OnMessageReceived(_push, message);
        }
        _push.Start();
    }

    public void OnTokenReceived(object sender, string token)
    {
        Globals.PushDeviceToken = token;
        bool firstUpload = _prefs.GetString(PrefsKeys.IsAPNSRegistered) != "yes";
        if (Globals.userProfile is { } profile)
        {
            profile.pushDeviceToken = token;
            _app().updateUserProfile(profile, firstUpload);
        }
        _prefs.SetString(PrefsKeys.IsAPNSRegistered, "yes");
    }

    public void OnMessageReceived(object sender, string message)
    {
        GameLog.Log("********* Received a new message from: " + sender.GetType().Name);
        _app().logAnalyticsEvents("Push_Rec", false);
    }
}
