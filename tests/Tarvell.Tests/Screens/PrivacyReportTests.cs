/*
 * Changes two privacy settings against a backend with a fixed answer and checks what the caller is
 * told, what was uploaded and what is stored locally.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Tests.App;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class PrivacyReportTests
{
    /// <summary>
    /// Answers within Send itself, so callbacks have run when the call returns. The result is a
    /// function because the profile has to be read at the time of each call, not when the backend
    /// is made.
    /// </summary>
    private sealed class Answering(int status, Func<object?> result) : IBackendCalls
    {
        public readonly List<int> Apis = new();
        public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body)
        {
            Apis.Add(api);
            callback?.Invoke(status, result());
        }
    }

    [Theory]
    [InlineData(100, true, true)]    // accepted: the stored profile comes back
    [InlineData(100, false, false)]  // a refusal or no envelope gives 100 without a result
    [InlineData(-100, false, false)]
    public void A_privacy_change_is_reported_done_only_when_the_server_took_the_upload(int status, bool withProfile, bool reported)
    {
        Answering? backend = null;
        var app = new AppHarness(backend: h => backend = new Answering(status, () => withProfile ? h.Db.GetUserProfile() : null));
        app.App.setupUserProfile();
        var answers = new List<bool>();

        app.App.updateHideMeStatus(100, answers.Add);
        app.App.updateConsentStatus(-100, answers.Add);

        Assert.Equal(new[] { reported, reported }, answers);
        // Other calls are filtered out, leaving one upload per change, whatever the answer.
        Assert.Equal(new[] { Constants.SaveUserProfile, Constants.SaveUserProfile }, backend!.Apis.Where(a => a == Constants.SaveUserProfile));
        // The local profile holds both values in all three cases, even when the caller is told
        // false.
        Assert.Equal(100, app.Db.GetUserProfile()!.hideMe);
        Assert.Equal(-100, app.Db.GetUserProfile()!.adConsent);
        Assert.Equal(1, app.Ads.ConsentPasses);
    }
}
