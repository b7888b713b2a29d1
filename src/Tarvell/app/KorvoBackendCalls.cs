using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.App;

/// <summary>The application core's backend calls through the game's client; without one they end offline.</summary>
public sealed class KorvoBackendCalls(Func<KorvoClient?> client) : IBackendCalls
{
    public KorvoBackendCalls() : this(() => KorvoClient.Current)
    {
    }

    /// <summary>The request last sent, so a host (or a test) can wait for its reply.</summary>
    public KorvoHttpRequest? LastRequest { get; private set; }

    public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body) =>
        LastRequest = new KorvoHttpRequest(client(), callback, api, managerPath, subType, body);

    public void Send(KorvoReplyDelegate onReply, int api, string managerPath, string subType, string? body) =>
        LastRequest = new KorvoHttpRequest(client(), onReply, api, managerPath, subType, body);
}
