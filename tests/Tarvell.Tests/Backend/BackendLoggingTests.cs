/*
 * Checks what the backend client writes to the game log, and that secrets appear there only with
 * developer logging on. The constructor points the process-wide log at a queue and `Dispose` puts
 * the old settings back, so each test reads only lines written during its own run. Two tests share
 * one scenario of three calls and differ only in the logging option; the others provoke a single
 * logged failure each.
 */
using System.Collections.Concurrent;
using Tarvell.Data;
using Tarvell.Data.Backend;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Backend;

/// <summary>
/// Turning parallel runs off for this collection keeps other tests from writing into the captured
/// log or losing their own sink.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackendLogCapture
{
    public const string Name = "Backend log capture";
}

/// <summary>Captures the game log for one test (run alone: the log is process-wide).</summary>
[Collection(BackendLogCapture.Name)]
public sealed class BackendLoggingTests : IDisposable
{
    private const string PushToken = "push-token-0123";
    private const string SocialToken = "social-token-4567";
    private const string Body = "{\"secret\":\"body-89ab\"}";
    private const string ReplyText = "reply-cdef";

    /// <summary>
    /// A concurrent queue, because lines can be logged from threads other than the test's.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    /// <summary>
    /// This and the next field are initialised before the constructor body runs, so they hold the
    /// settings from before the capture.
    /// </summary>
    private readonly bool _wasEnabled = GameLog.Enabled;
    private readonly Action<string> _oldSink = GameLog.Sink;

    public BackendLoggingTests()
    {
        GameLog.Enabled = true;
        GameLog.Sink = _lines.Enqueue;
    }

    public void Dispose()
    {
        GameLog.Sink = _oldSink;
        GameLog.Enabled = _wasEnabled;
    }

    private string Log => string.Join("\n", _lines);

    private async Task RunCallsThatCarrySecrets(bool developerLogging)
    {
        await using var backend = BackendHarness.Start(options: server => new BackendOptions
        {
            ApiBaseUrl = server.BaseUrl,
            ContentServerUrl = server.UploadUrl,
            DeveloperLogging = developerLogging,
        });
        backend.Identity = new RequestIdentity(new UserProfile { userId = "u", pushDeviceToken = PushToken }, 267, "android",
            new FakeSocialSession(SocialToken, "fb-1"));
        // Replies are queued in the order of the calls below: a refusal for the profile, an
        // accepted row for the configurations, and HTML that cannot be read for the products. The
        // same marker text sits in each, so a leak on any of these paths is caught.
        backend.Server.Enqueue(FakeReply.Envelope(-100, $"\"{ReplyText}\""));
        backend.Server.Enqueue(FakeReply.Envelope(100, $"[{{\"type\":5,\"status\":100,\"tag1\":\"{ReplyText}\",\"dt\":\"2026-01-01 00:00:00\",\"actDt\":\"2026-01-01 00:00:00\"}}]"));
        backend.Server.Enqueue(FakeReply.Body($"<p>{ReplyText}</p>"));

        await backend.CallAsync(Constants.SaveUserProfile, "userProfileMgr", "SaveUserProfile", Body);
        await backend.CallAsync(Constants.GetConfigs, "configMgr", "GetConfigs", Body);
        await backend.CallAsync(Constants.GetIAP, "IAPMgr", "GetIAP", Body);
    }

    [Fact]
    public async Task Tokens_bodies_and_reply_texts_stay_out_of_the_log_for_players()
    {
        await RunCallsThatCarrySecrets(developerLogging: false);

        // Proves that the log was captured and the unreadable reply was reported; without it an
        // empty log would pass the checks below.
        Assert.Contains(KorvoHttpRequest.UnreadableReplyMessage, Log);
        foreach (var secret in new[] { PushToken, SocialToken, "body-89ab", ReplyText })
            Assert.DoesNotContain(secret, Log);
    }

    [Fact]
    public async Task Developer_logging_shows_the_request_and_the_replies()
    {
        await RunCallsThatCarrySecrets(developerLogging: true);

        // The same four strings the player test forbids, which shows that the scenario really
        // carries them to places that log.
        foreach (var secret in new[] { PushToken, SocialToken, "body-89ab", ReplyText })
            Assert.Contains(secret, Log);
        Assert.Contains("Features Configs Are: ", Log);
    }

    [Fact]
    public async Task A_callback_that_throws_is_logged()
    {
        await using var backend = BackendHarness.Start();
        backend.Server.Enqueue(FakeReply.Envelope(100, "1"));

        var request = new KorvoHttpRequest(backend.Client, (_, _) => throw new InvalidOperationException("caller bug 42"),
            Constants.GetSysGift, "miscMgr", "GetSysGift", null);
        await backend.FinishAsync(request);

        Assert.Contains("caller bug 42", Log);
    }

    [Fact]
    public async Task A_missing_picture_is_logged()
    {
        await using var backend = BackendHarness.Start();

        backend.Send(Constants.UploadImageToCloud, KorvoHttpRequest.UploadFile, "/no/such/picture.png", "p");

        // Nothing is awaited or pumped before this check, so the message has to be logged before
        // the request's constructor returns.
        Assert.Contains(PictureUpload.MissingPictureMessage, Log);
    }
}
