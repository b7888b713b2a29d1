/*
 * Asks the backend for the profile of the given user id and hands its reply straight to
 * callBackMethod; an exception while building or sending the request is caught here and logged.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvell.Data;

namespace Tarvell.App;

// TEMPORARY until the social sign-in lands its own.
public sealed partial class AppManager
{
    public void getPlayerProfile(string userId, CallBackDelegate callBackMethod)
    {
        try
        {
            var body = new JObject { ["userId"] = userId };
            _backend.Send(callBackMethod, Constants.GetUserProfile, "userProfileMgr", "GetUserProfile", body.ToString(Formatting.None));
        }
        catch (Exception e)
        {
            GameLog.Log("Exception in getPlayerProfile = " + e.Message);
        }
    }
}
