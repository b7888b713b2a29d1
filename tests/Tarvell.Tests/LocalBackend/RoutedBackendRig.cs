using Newtonsoft.Json.Linq;
using Tarvell.LocalBackend.Routed;
using Tarvell.LocalBackend.Server;

namespace Tarvell.Tests.LocalBackend;

/// <summary>The local backend's routed world over real sockets, and an HTTP client that posts to it as the game does.</summary>
internal sealed class RoutedBackendRig : IAsyncDisposable
{
    public RoutedBackendRig()
    {
        World = World.Load();
        Server = new LocalBackendServer(RoutedBackend.Standard(World, line => { lock (Log) Log.Add(line); }));
    }

    public World World { get; }
    public LocalBackendServer Server { get; }
    public HttpClient Http { get; } = new();

    /// <summary>What the tool heard, a line a request; lock it to read it.</summary>
    public List<string> Log { get; } = new();

    /// <summary>One call in the game's form; the sign-in fields go only when given.</summary>
    public async Task<JObject> Call(string manager, string subType, JToken? data, string userId = "caller-1", string token = "",
        string country = "Canada", string firstName = "Guest 1767000000", string? loginType = null, string? emailId = null) =>
        (await Exchange(manager, subType, data, userId, token, country, firstName, loginType, emailId)).Envelope;

    /// <summary><see cref="Call"/>, with the HTTP status the envelope came with.</summary>
    public async Task<(int Http, JObject Envelope)> Exchange(string manager, string subType, JToken? data, string userId = "caller-1", string token = "",
        string country = "Canada", string firstName = "Guest 1767000000", string? loginType = null, string? emailId = null)
    {
        var fields = new Dictionary<string, string>
        {
            ["data"] = data?.ToString() ?? "", ["apiSubType"] = subType, ["userId"] = userId, ["firstName"] = firstName,
            ["country"] = country, ["maxExp"] = "5",
        };
        if (loginType != null) fields["loginType"] = loginType;
        if (emailId != null) fields["emailId"] = emailId;
        fields["fbAccessToken"] = token;
        fields["appId"] = "pell";
        var reply = await Http.PostAsync(Server.BaseUrl + manager, new FormUrlEncodedContent(fields));
        return ((int)reply.StatusCode, JObject.Parse(await reply.Content.ReadAsStringAsync()));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }
}
