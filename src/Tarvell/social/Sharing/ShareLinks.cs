using Tarvell.Data;

namespace Tarvell.Social.Sharing;

/// <summary>The share pages and texts on the maker's web host (the setting "shareWebHost").</summary>
public static class ShareLinks
{
    private static string Host => AppSettings.Current.shareWebHost;

    /// <summary>The per-block page for plain texts; <paramref name="value"/> as the share text writes it ("infinity" for the infinity block).</summary>
    public static string NativeBlockPage(string value) => Host + "/pell/native/" + value + ".html";

    /// <summary>The per-block page for social link shares.</summary>
    public static string FbBlockPage(string value) => Host + "/pell/fb/" + value + ".html";

    /// <summary>The text the reward screens send with a text share.</summary>
    public static string BlockText(string value) =>
        NativeBlockPage(value) + "\nJust created " + value + " in Tarvell.\nCan you unlock this Block? Install from above link & let's play NOW!";
}
