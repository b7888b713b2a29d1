using Newtonsoft.Json.Linq;
using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>What an accepted reply gives its caller, and the rows it asks to store, read off the main thread.</summary>
public sealed record TypedReply(object? Result, IReadOnlyList<ConfigRowsReply.Row>? ConfigRows = null, StagedConfigRows? StagedRows = null);

/// <summary>
/// Turns the data of an accepted envelope into the result of its API number (<see cref="Read"/>,
/// which touches nothing shared and may run on any thread) and does the stores that number asks for
/// (<see cref="Store"/>, main thread only). Any misfit throws; the request turns that into a failure callback.
/// </summary>
public sealed class TypedReplies(IBackendStore store, IBackendReplyHooks hooks, IPreferences prefs, bool developerLogging,
    IMainThread? mainThread = null)
{
    public const string DataRemovedKey = "isDataRemoved";

    public static TypedReply Read(int api, KorvoResponse envelope) => api switch
    {
        Constants.saveUserSession or Constants.RemoveMyData => new TypedReply(envelope),
        Constants.SaveUserProfile => new TypedReply(Record<UserProfile>(envelope)),
        Constants.GetConfigs => ConfigRowsReply.ReadAndStage(Data(envelope)),
        Constants.GetGifts => new TypedReply(ListOrNull<UserGift>(envelope)),
        Constants.GetLeaderBoard => new TypedReply(ListOrNull<LeaderBoard>(envelope)),
        Constants.GetOwnLeaderBoard => new TypedReply(LastOrNull<LeaderBoard>(envelope)),
        Constants.GetUserProfileByFBId or Constants.GetUserProfileByAppleId or Constants.GetUserProfile =>
            new TypedReply(PossibleProfile.Checked(LastOrNull<UserProfile>(envelope))),
        Constants.GetFrndsProfile => new TypedReply(ListOrNull<UserProfile>(envelope)),
        Constants.GetIAP => new TypedReply(ListOrNull<IAPProductDef>(envelope) ?? throw new FormatException("product list is null")),
        Constants.GetSysGift or Constants.AvailSysGift => new TypedReply(Integer(envelope)),
        Constants.UploadImageToCloud => new TypedReply(DataTextOrNull(envelope)),
        // UserGiftHandler and any number without a typed reply.
        _ => new TypedReply(null),
    };

    /// <summary>Does what the reply asks to be stored; runs on the main thread.</summary>
    public void Store(int api, KorvoResponse envelope, TypedReply reply)
    {
        switch (api)
        {
            case Constants.SaveUserProfile:
                store.UpdateUserProfile((UserProfile)reply.Result!);
                break;
            case Constants.GetConfigs:
                new ConfigRowsReply(store, hooks, prefs, developerLogging, mainThread).Store(Data(envelope), reply.ConfigRows!, reply.StagedRows);
                break;
            case Constants.GetIAP:
                var products = (List<IAPProductDef>)reply.Result!;
                // An empty list would leave the shop bare: keep what is stored.
                if (products.Count > 0)
                    store.ReplaceIAPProducts(products);
                break;
            case Constants.RemoveMyData:
                // Marked first: a start after a kill mid-wipe must still know the data is gone.
                prefs.SetString(DataRemovedKey, "yes");
                prefs.Save();
                store.cleanUpDB();
                break;
        }
    }

    private static JToken Data(KorvoResponse envelope) =>
        envelope.data ?? throw new FormatException("reply has no data");

    private static bool IsNull(JToken token) => token.Type is JTokenType.Null or JTokenType.Undefined;

    private static T Record<T>(KorvoResponse envelope) where T : class
    {
        var data = Data(envelope);
        if (data is not JObject)
            throw new FormatException($"data is {data.Type}, not a record");
        return data.ToObject<T>(Json.Serializer) ?? throw new FormatException("data is not a record");
    }

    /// <summary>The list, or null when the server sent null; every element must be a record.</summary>
    private static List<T>? ListOrNull<T>(KorvoResponse envelope) where T : class
    {
        var data = Data(envelope);
        if (IsNull(data))
            return null;
        if (data is not JArray array)
            throw new FormatException($"data is {data.Type}, not a list");
        if (array.Any(element => element is not JObject))
            throw new FormatException("list holds an element that is not a record");
        return array.ToObject<List<T>>(Json.Serializer) ?? throw new FormatException("data is not a list");
    }

    private static T? LastOrNull<T>(KorvoResponse envelope) where T : class
    {
        var list = ListOrNull<T>(envelope);
        return list is { Count: > 0 } ? list[^1] : null;
    }

    private static object Integer(KorvoResponse envelope)
    {
        var data = Data(envelope);
        if (data.Type is not (JTokenType.Integer or JTokenType.String))
            throw new FormatException($"data is {data.Type}, not a number");
        return data.ToObject<int>(Json.Serializer);
    }

    private static string? DataTextOrNull(KorvoResponse envelope) =>
        envelope.data is null || IsNull(envelope.data) ? null : Json.ValueText(envelope.data);
}
