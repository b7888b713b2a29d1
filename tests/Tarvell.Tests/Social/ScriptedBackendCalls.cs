using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;

namespace Tarvell.Tests.Social;

/// <summary>
/// Backend calls answered by API number, in any order: each call waits until the test answers it,
/// unless a standing answer for its number is set. Replies carry whether the server reported
/// success, as the real client's do.
/// </summary>
public sealed class ScriptedBackendCalls : IBackendCalls
{
    public sealed class Call(int api, string managerPath, string subType, string? body, KorvoReplyDelegate reply)
    {
        public int Api { get; } = api;
        public string ManagerPath { get; } = managerPath;
        public string SubType { get; } = subType;
        public string? Body { get; } = body;
        public bool Answered { get; private set; }

        public void Answer(KorvoReply answer)
        {
            if (Answered) throw new InvalidOperationException("answered twice");
            Answered = true;
            reply(answer);
        }
    }

    public static KorvoReply Ok(object? result) => new(Constants.Success, result, true);
    public static readonly KorvoReply Refused = new(Constants.Success, null, false);
    public static readonly KorvoReply Failed = new(Constants.Failure, null, false);

    public readonly List<Call> Calls = new();

    /// <summary>Answers given at once to every call of the number.</summary>
    public readonly Dictionary<int, KorvoReply> Standing = new();

    public void Send(CallBackDelegate? callback, int api, string managerPath, string subType, string? body) =>
        Send(reply => callback?.Invoke(reply.Status, reply.Result), api, managerPath, subType, body);

    public void Send(KorvoReplyDelegate onReply, int api, string managerPath, string subType, string? body)
    {
        var call = new Call(api, managerPath, subType, body, onReply);
        Calls.Add(call);
        if (Standing.TryGetValue(api, out var answer))
            call.Answer(answer);
    }

    public List<Call> Of(int api) => Calls.Where(c => c.Api == api).ToList();

    public List<Call> Waiting(int api) => Calls.Where(c => c.Api == api && !c.Answered).ToList();

    /// <summary>Answers the oldest unanswered call of the number.</summary>
    public void Answer(int api, KorvoReply reply) =>
        (Waiting(api).FirstOrDefault() ?? throw new InvalidOperationException($"no call of {api} waits")).Answer(reply);
}
