using System.Globalization;
using Newtonsoft.Json;
using Tarvell.LocalBackend.Server;

namespace Tarvell.LocalBackend.Routed;

/// <summary>
/// Answers by route from the world: API calls (POST /api/&lt;manager&gt; with "apiSubType") and plain
/// GETs. Anything without a route is refused. One request is answered at a time, so routes need
/// no locks. Each request leaves one line in the log: no token and no body, only who asked what
/// and how it was answered.
/// </summary>
public sealed class RoutedBackend : IReplySource
{
    public const string ApiPrefix = "/api/";

    private readonly object _gate = new();
    private readonly Action<string> _log;
    private readonly Func<DateTime> _now;

    public RoutedBackend(World world, Action<string>? log = null, Func<DateTime>? now = null)
    {
        World = world;
        _log = log ?? (_ => { });
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>The backend of the game's CI and development runs: every route the tool knows.</summary>
    public static RoutedBackend Standard(World world, Action<string>? log = null)
    {
        var backend = new RoutedBackend(world, log);
        ProfileRoutes.Register(backend.Routes);
        ConfigRoutes.Register(backend.Routes);
        LeaderBoardRoutes.Register(backend.Routes);
        GiftRoutes.Register(backend.Routes);
        AccountRoutes.Register(backend.Routes);
        ServerGiftRoutes.Register(backend.Routes);
        WebRoutes.Register(backend.Routes);
        PictureRoutes.Register(backend.Routes);
        return backend;
    }

    public World World { get; }
    public RouteTable Routes { get; } = new();

    public Reply Answer(RecordedRequest request)
    {
        lock (_gate)
        {
            try
            {
                return request.Method == "POST" && request.Path.StartsWith(ApiPrefix, StringComparison.Ordinal)
                    ? AnswerCall(request)
                    : AnswerWeb(request);
            }
            catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or ArgumentException or InvalidOperationException or OverflowException)
            {
                Log($"{request.Method} {request.Path} -> 500 {e.GetType().Name}: {e.Message}");
                return Reply.Body("server error", 500, "text/plain");
            }
        }
    }

    private Reply AnswerCall(RecordedRequest request)
    {
        var manager = request.Path[ApiPrefix.Length..].Split('?')[0];
        var call = new BackendCall(manager, request);
        if (!Routes.TryFind(manager, call.SubType, out var api, out var route, out var onOwnAccount))
        {
            Log($"---- {manager}/{call.SubType} user={call.UserId} -> refused: no route");
            return Reply.Refusal(404, "no route for " + manager + "/" + call.SubType, 404);
        }
        var answer = onOwnAccount && AccountGuard.Refusal(call, World) is { } why ? Routed.Answer.Forbidden(why) : null;
        if (answer is null)
        {
            var welcome = World.Welcome(call.UserId, _now());
            answer = route(call, World);
            if (!answer.IsSuccess) World.TakeBackWelcome(call.UserId, welcome);
        }
        return Envelope(answer, $"{api} {manager}/{call.SubType}", " user=" + call.UserId);
    }

    /// <summary>The answer's envelope, logged as "what -> 100 ..." or "what user=... -> refused: why"; a refusal goes with its 4xx status.</summary>
    private Reply Envelope(Answer answer, string what, string refusedCaller = "")
    {
        var rows = answer.Data is Newtonsoft.Json.Linq.JArray list ? " rows=" + list.Count.ToString(CultureInfo.InvariantCulture) : "";
        var note = answer.Note.Length > 0 ? " " + answer.Note : "";
        Log(answer.IsSuccess
            ? $"{what}{note} -> 100{rows}"
            : $"{what}{refusedCaller} -> refused: {answer.Note}");
        return answer.IsSuccess
            ? Reply.Envelope(100, answer.Data!.ToString(Formatting.None))
            : Reply.Refusal(answer.Status, answer.Note, answer.Status);
    }

    private Reply AnswerWeb(RecordedRequest request)
    {
        if (request.Method == "POST" && request.Path.Split('?')[0] == PictureRoutes.UploadPath)
            return Envelope(PictureRoutes.Upload(request, World), $"{PictureRoutes.Api} UploadFile");
        if (request.Method == "GET")
        {
            foreach (var route in Routes.WebRoutes)
            {
                if (route(request.Path, World) is { } reply)
                {
                    Log($"GET {request.Path.Split('?')[0]} -> 200");
                    return reply;
                }
            }
        }
        Log($"{request.Method} {request.Path.Split('?')[0]} -> 404");
        return Reply.Body("not found", 404, "text/plain");
    }

    // A caller's values are in the line: escaped, so that no value can start a line of its own.
    private void Log(string line) =>
        _log(_now().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LogText.Escape(line));
}
