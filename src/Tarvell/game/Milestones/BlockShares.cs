using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Social.Sharing;
using Tarvell.Social.SignIn;

namespace Tarvell.Game;

/// <summary>
/// The two shares of a new block on the reward screens: a text with the block's page through the
/// share sheet, and the block's page as a social-network link (after a sign-in when needed). Each
/// button rests for 2 s after a share. Nothing is reported back.
/// </summary>
public sealed class BlockShares
{
    public const float RelockSeconds = 2f;

    private readonly GameServices _services;

    public BlockShares(GameServices services) => _services = services;

    private static string Host => AppSettings.Current.shareWebHost;
    private static ISocialSdk Social => SocialServices.Current.Social;

    /// <summary>Base address of the per-block pages for text shares.</summary>
    public static string urlNative => Host + "/pell/native/";

    /// <summary>Base address of the per-block pages for link shares.</summary>
    public static string urlFb => Host + "/pell/fb/";

    /// <summary>The text of a text share; without a share host it names no page and no link.</summary>
    public static string NativeText(string value) =>
        Host.Length == 0
            ? "Just created " + value + " in Tarvell.\nCan you unlock this Block? Let's play NOW!"
            : ShareLinks.BlockText(value);

    public void ShareText(Button button, string value)
    {
        Rest(button);
        var text = NativeText(value);
        GameLog.Log("share text: " + text);
        new NativeShareOlder(_services.Sheet).textShare(text, "");
        _services.rules.logNativeShare();
    }

    /// <summary>Shares the block's page as a link; a player not signed in is asked to sign in first.</summary>
    public void ShareLink(Button button, string value)
    {
        if (Social.IsLoggedIn)
        {
            LinkNow(button, value);
            return;
        }
        ScreensManager.instance?.pushScreen(ScreenType.FBScreen, new FBScreenData
        {
            title = "", message = "", fbAction = FBAction.Login, onPop = _ => onFbScreenPop(button, value),
        });
    }

    /// <summary>The sign-in closed: the network itself says whether the player is signed in now.</summary>
    private void onFbScreenPop(Button button, string value)
    {
        if (Social.IsLoggedIn && !button.IsDestroyed)
            LinkNow(button, value);
    }

    private void LinkNow(Button button, string value)
    {
        Rest(button);
        var link = ShareLinks.FbBlockPage(value);
        GameLog.Log("Uri: " + link);
        if (Host.Length == 0 || !Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            // No page to point at: nothing is shared.
            GameLog.Log("No share host: the link share is left out");
            return;
        }
        Social.ShareLink(uri, HandleResult);
        _services.rewards.logFacebookShare();
    }

    private static void HandleResult(string result) => GameLog.Log("Share link result: " + result);

    private static void Rest(Button button)
    {
        button.Interactable = false;
        button.DelayedCall(RelockSeconds, () =>
        {
            if (!button.IsDestroyed) button.Interactable = true;
        });
    }
}
