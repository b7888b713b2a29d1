using Newtonsoft.Json.Linq;
using Tarvell.Engine.Core;

namespace Tarvell.Data.Backend;

/// <summary>
/// Turns the data of an accepted envelope into the result of its API number and does the stores
/// that number asks for. Any misfit throws; the request turns that into a failure callback.
/// </summary>
public sealed class TypedReplies(IBackendStore store, IBackendReplyHooks hooks, IPreferences prefs, bool developerLogging)
{
    public const string DataRemovedKey = "isDataRemoved";

    /// <param name="keep">receives the result as soon as it is known, before any store runs</param>
    public void Apply(int api, KorvoResponse envelope, Action<object?> keep)
    {
        switch (api)
        {
            case Constants.saveUserSession:
                keep(envelope);
                break;
            case Constants.SaveUserProfile:
                var echoed = Record<UserProfile>(envelope);
                keep(echoed);
                store.UpdateUserProfile(echoed);
                break;
            case Constants.GetConfigs:
                keep(null);
                new ConfigRowsReply(store, hooks, prefs, developerLogging).Store(Data(envelope));
                break;
            case Constants.GetGifts:
                keep(ListOrNull<UserGift>(envelope));
                break;
            case Constants.GetLeaderBoard:
                keep(ListOrNull<LeaderBoard>(envelope));
                break;
            case Constants.GetOwnLeaderBoard:
                keep(LastOrNull<LeaderBoard>(envelope));
                break;
            case Constants.GetUserProfileByFBId:
            case Constants.GetUserProfileByAppleId:
            case Constants.GetUserProfile:
                keep(LastOrNull<UserProfile>(envelope));
                break;
            case Constants.GetFrndsProfile:
                keep(ListOrNull<UserProfile>(envelope));
                break;
            case Constants.GetIAP:
                var products = ListOrNull<IAPProductDef>(envelope) ?? throw new FormatException("product list is null");
                keep(products);
                // An empty list would leave the shop bare: keep what is stored.
                if (products.Count > 0)
                    store.ReplaceIAPProducts(products);
                break;
            case Constants.RemoveMyData:
                keep(envelope);
                store.cleanUpDB();
                prefs.SetString(DataRemovedKey, "yes");
                prefs.Save();
                break;
            case Constants.GetSysGift:
            case Constants.AvailSysGift:
                keep(Integer(envelope));
                break;
            case Constants.UploadImageToCloud:
                keep(DataTextOrNull(envelope));
                break;
            default:
                // UserGiftHandler and any number without a typed reply.
                keep(null);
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
