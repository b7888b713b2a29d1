/*
 * Checks the desktop's platform account at three levels: the JSON setting that describes it, the
 * object that answers sign-in and state requests from it, and a whole game launch that reads it
 * from the settings file. That object holds its answers back until the next Update, so the tests
 * step it before they look at a result. The launch test runs the game twice over one temporary
 * folder, which carries the stored profile from the first run to the second.
 */
using Newtonsoft.Json.Linq;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Data;
using Tarvell.Tests.Startup;

namespace Tarvell.Tests.Social;

/// <summary>The desktop's platform account: its setting, its answers, and a launch through the game's own wiring.</summary>
[Collection(GlobalState.Name)]
public sealed class PlatformStandInTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvell-platform-").FullName;

    public void Dispose()
    {
        // The current settings are static and would outlive the test, so they go back to defaults.
        // An IOException from the delete is swallowed, so a file still in use leaves the folder
        // behind instead of failing the test.
        AppSettings.Current = new AppSettings();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// An unknown state, here Gone or the digit 0, falls back to Authorized and reports a problem,
    /// while case does not matter: revoked becomes Revoked. A blank userId drops the whole account,
    /// even with a fullName beside it. A missing setting gives neither an account nor a problem.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("{\"userId\":\"apple-1\"}", "apple-1", "Authorized", false)]
    [InlineData("{\"userId\":\"apple-1\",\"credentialState\":\"revoked\"}", "apple-1", "Revoked", false)]
    [InlineData("{\"userId\":\"apple-1\",\"credentialState\":\"NotFound\"}", "apple-1", "NotFound", false)]
    [InlineData("{\"userId\":\"apple-1\",\"credentialState\":\"Gone\"}", "apple-1", "Authorized", true)]
    [InlineData("{\"userId\":\"apple-1\",\"credentialState\":\"0\"}", "apple-1", "Authorized", true)]
    [InlineData("{\"userId\":\" \",\"fullName\":\"Ada\"}", null, null, true)]
    public void The_setting_names_the_account_and_its_state(string? account, string? userId, string? state, bool problem)
    {
        var values = new JObject();
        if (account is not null) values["localPlatformAccount"] = JObject.Parse(account);
        var problems = new List<string>();

        var settings = AppSettings.FromJson(values, problems);

        Assert.Equal(userId, settings.localPlatformAccount?.userId);
        Assert.Equal(state, settings.localPlatformAccount?.credentialState);
        Assert.Equal(problem, problems.Any(p => p.Contains("localPlatformAccount")));
    }

    [Fact]
    public void The_stand_in_answers_on_the_next_frame_with_the_settings_account()
    {
        LocalPlatformAccount? account = null;
        // The account is read through a delegate, so the changes made to it further down reach
        // this same platform object.
        var platform = new LocalPlatformSignIn(() => account);
        var errors = new List<string>();
        Assert.False(platform.IsSupported);
        platform.SignIn(_ => Assert.Fail("nobody can sign in"), errors.Add);
        platform.Update();
        Assert.Single(errors);

        account = new LocalPlatformAccount { userId = "apple-000123", fullName = "  Ada Lovelace ", credentialState = "Transferred" };
        PlatformCredential? signedIn = null;
        CredentialState? state = null;
        platform.SignIn(c => signedIn = c, errors.Add);
        platform.GetCredentialState("apple-000123", s => state = s, errors.Add);
        Assert.Null(signedIn);
        Assert.Null(state);
        platform.Update();

        Assert.True(platform.IsSupported);
        Assert.Equal(new PlatformCredential("apple-000123", "Ada Lovelace", null), signedIn);
        Assert.Equal(CredentialState.Transferred, state);
        // Still the one error from the attempt without an account: neither later request added
        // another.
        Assert.Single(errors);

        account.fullName = "";
        platform.SignIn(c => signedIn = c, errors.Add);
        platform.Update();
        Assert.Null(signedIn!.FullName);

        // The desktop never revokes by itself; a revocation a test reports arrives on the next frame.
        var revoked = 0;
        // Reported before a callback is set, this revocation is not kept for later: the count ends
        // at 1, not 2.
        platform.ReportRevoked();
        platform.SetCredentialsRevokedCallback(() => revoked++);
        platform.ReportRevoked();
        Assert.Equal(0, revoked);
        platform.Update();
        Assert.Equal(1, revoked);
    }

    private void WriteSettings(string credentialState) =>
        File.WriteAllText(Path.Combine(_folder, AppSettings.FileName), new JObject
        {
            ["localPlatformAccount"] = new JObject { ["userId"] = "apple-000123", ["credentialState"] = credentialState },
        }.ToString());

    [Fact]
    public void An_account_removed_in_the_system_settings_is_dropped_two_seconds_into_the_next_launch()
    {
        WriteSettings("Authorized");
        string userId;
        using (var first = new RealGame(_folder).ToHome())
        {
            first.Host.StepSeconds(2.2f);
            var profile = Globals.userProfile!;
            userId = profile.userId!;
            profile.loginType = LoginTypes.Apple;
            profile.emailId = "apple-000123";
            profile.stars = 1234;
            AppManager.instance.updateUserProfile(profile, false);
            first.Quit();
        }
        // Overwrites the first run's settings, so the second launch meets the same account id in
        // another state.
        WriteSettings("Revoked");

        using var second = new RealGame(_folder).ToHome();
        // The stored sign-in survives the start itself; the check comes later, and the 2.2 seconds
        // step past it.
        Assert.Equal(LoginTypes.Apple, Globals.userProfile!.loginType);
        second.Host.StepSeconds(2.2f);

        var stored = DatabaseManager.instance.GetUserProfile()!;
        // Only the link goes: login type and email id are cleared, while the 1234 stars and the
        // user id of the first run stay.
        Assert.Equal((LoginTypes.Non, "", 1234, userId), (stored.loginType, stored.emailId, stored.stars, stored.userId));
    }
}
