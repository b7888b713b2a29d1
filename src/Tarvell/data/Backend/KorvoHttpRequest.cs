using System.Runtime.CompilerServices;

namespace Tarvell.Data.Backend;

/// <summary>
/// One backend call. Constructing it sends it; the reply is parsed, stored and handed to the
/// callback on the main thread, exactly once: 100 with the typed result, 100 with no result when
/// the server gave no envelope or refused, -100 when nothing usable came back (offline, no reply,
/// not JSON, a misfit, a failing store). A callback that throws is logged and not called again.
/// </summary>
public sealed class KorvoHttpRequest
{
    public const string UploadFile = "UploadFile";
    public const string UnreadableReplyMessage = "Unable to DeserializeObject to ServerResponse Object:";

    private readonly KorvoClient? _client;
    private readonly KorvoReplyDelegate? _onReply;
    private bool _delivered;

    public CallBackDelegate? callBackMethod;
    public int callBackType;
    public object? resObj;

    /// <summary>The envelope, once an accepted one arrived.</summary>
    public KorvoResponse? Response { get; private set; }

    /// <summary>True only when the server answered with status 100 and the reply was handled.</summary>
    public bool ServerReportedSuccess { get; private set; }

    /// <summary>Ends when the call is over on the wire and its reply has been posted to the main thread.</summary>
    public Task Sent { get; private set; } = Task.CompletedTask;

    public KorvoHttpRequest(CallBackDelegate? callBackMethod, int callBackType, string APIName, string APISubType, string? data)
        : this(KorvoClient.Current, callBackMethod, callBackType, APIName, APISubType, data)
    {
    }

    public KorvoHttpRequest(KorvoClient? client, CallBackDelegate? callBackMethod, int callBackType,
        string APIName, string APISubType, string? data)
    {
        _client = client;
        this.callBackMethod = callBackMethod;
        this.callBackType = callBackType;
        Start(APIName, APISubType, data);
    }

    /// <summary>The same call for a caller that must tell a refusal from a success.</summary>
    public KorvoHttpRequest(KorvoClient? client, KorvoReplyDelegate onReply, int callBackType,
        string APIName, string APISubType, string? data)
    {
        _client = client;
        _onReply = onReply;
        this.callBackType = callBackType;
        Start(APIName, APISubType, data);
    }

    private void Start(string apiName, string apiSubType, string? data)
    {
        if (apiName == UploadFile)
            StartUpload(pictureFile: apiSubType, fileName: data);
        else
            StartCall(apiName, apiSubType, data);
    }

    private void StartCall(string apiName, string apiSubType, string? body)
    {
        var baseUri = _client?.Gate.Open(_client.Options.ApiBaseUrl);
        if (_client is null || baseUri is null)
        {
            Deliver(Constants.Failure, null);
            return;
        }
        PostForm(new Uri(baseUri.AbsoluteUri + apiName), RequestForm.Build(body, apiSubType, _client.Identity()));
    }

    // Apart, and never inlined, so that a call ended offline above loads nothing of HTTP.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PostForm(Uri url, List<KeyValuePair<string, string>> form)
    {
        if (_client!.Options.DeveloperLogging)
            GameLog.Log($"POST {url} {RequestForm.Describe(form)}");
        Sent = SendAsync(url, new FormUrlEncodedContent(form));
    }

    private void StartUpload(string pictureFile, string? fileName)
    {
        var uploadUri = _client?.Gate.Open(_client.Options.ContentServerUrl);
        if (_client is null || uploadUri is null)
        {
            Deliver(Constants.Failure, null);
            return;
        }
        // A missing picture ends the call at once, like an offline one, so the caller is never left waiting.
        var png = PictureUpload.LoadPng(pictureFile);
        if (png is null)
        {
            Deliver(Constants.Failure, null);
            return;
        }
        Sent = SendAsync(uploadUri, PictureUpload.Build(png, fileName, _client.Identity().Profile));
    }

    private async Task SendAsync(Uri url, HttpContent content)
    {
        var client = _client!;
        HttpReply? reply;
        try
        {
            reply = await client.Transport.PostAsync(url, content).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            GameLog.LogException(e);
            reply = null;
        }
        // The turn is taken on arrival, so a large reply still being read holds back the ones that came after it.
        var turn = client.Arrivals.Arrive();
        ReadReply read;
        try
        {
            read = Read(reply);
        }
        catch (Exception e)
        {
            read = new ReadReply(reply, null, null, e);
        }
        try
        {
            client.Arrivals.Ready(turn, () => Handle(read));
        }
        catch (Exception e)
        {
            // The main loop is gone (shutting down): nobody is left to tell.
            GameLog.LogException(e);
        }
    }

    /// <summary>A reply turned into its envelope and typed result, or the failure that stopped that.</summary>
    private sealed record ReadReply(HttpReply? Reply, KorvoResponse? Envelope, TypedReply? Typed, Exception? Failure);

    /// <summary>
    /// The JSON work of a reply: parsing the body and typing the result. Touches nothing shared, so it
    /// runs off the main thread and a large reply does not stop frames.
    /// </summary>
    private ReadReply Read(HttpReply? reply)
    {
        if (reply is null || !reply.IsHttpSuccess)
            return new ReadReply(reply, null, null, null);
        try
        {
            if (callBackType == Constants.GetConfigs)
                ConfigRowsReply.CheckSize(reply.Body);
            var envelope = KorvoResponse.Read(reply.Body);
            var typed = envelope is { IsSuccess: true } ? TypedReplies.Read(callBackType, envelope) : null;
            return new ReadReply(reply, envelope, typed, null);
        }
        catch (Exception e)
        {
            return new ReadReply(reply, null, null, e);
        }
    }

    /// <summary>The completion handler: runs on the main thread with what was read of the reply.</summary>
    private void Handle(ReadReply read)
    {
        if (read.Reply is null)
        {
            Deliver(Constants.Failure, resObj);
            return;
        }
        var failure = read.Failure;
        if (failure is null)
        {
            try
            {
                Handle(read.Reply, read.Envelope, read.Typed);
                return;
            }
            catch (Exception e)
            {
                failure = e;
            }
        }
        GameLog.Log($"Exception in backend reply {callBackType} = {failure.GetType().Name}: {failure.Message}\n{failure.StackTrace}");
        Deliver(Constants.Failure, resObj);
    }

    private void Handle(HttpReply reply, KorvoResponse? envelope, TypedReply? typed)
    {
        if (!reply.IsHttpSuccess)
        {
            // The server failed the call itself; whatever its body says, nothing is stored.
            Deliver(Constants.Success, null);
            GameLog.Log($"Backend reply {callBackType} came with HTTP status {reply.StatusCode}");
            return;
        }
        if (envelope is null || !envelope.IsSuccess || typed is null)
        {
            Deliver(Constants.Success, null);
            LogRefusal(reply.Body, envelope);
            return;
        }
        Response = envelope;
        resObj = typed.Result;
        _client!.Replies.Store(callBackType, envelope, typed);
        ServerReportedSuccess = true;
        Deliver(Constants.Success, resObj);
    }

    private void LogRefusal(string body, KorvoResponse? envelope)
    {
        var shown = _client!.Options.DeveloperLogging
            ? body
            : $"(status {envelope?.status.ToString() ?? "none"}, {body.Length} characters)";
        GameLog.Log(UnreadableReplyMessage + shown);
    }

    private void Deliver(int status, object? result)
    {
        if (_delivered)
            return;
        _delivered = true;
        var succeeded = ServerReportedSuccess && status == Constants.Success;
        try
        {
            if (_onReply is not null)
                _onReply(new KorvoReply(status, result, succeeded));
            else
                callBackMethod?.Invoke(status, result);
        }
        catch (Exception e)
        {
            GameLog.Log($"Exception in the callback of backend call {callBackType} = {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
