using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Social.Sharing;

namespace Tarvell.Social.Gifts;

/// <summary>The gifts screen's offer to share the game when no friend plays yet.</summary>
public static class GiftsShare
{
    /// <summary>The text, the game's page, and the game picture; the share sheet adds the page once more.</summary>
    public static void ShareGame()
    {
        var page = AppSettings.Current.storeRedirectUrl;
        var picture = GameSharePicture.Ensure(DataFolder.Path, Utillites.PictureCodec);
        if (picture is null) return;
        new NativeShareOlder().imageShare(Texts.shareTextGame + page, picture, page, Texts.shareTextTitleGame);
    }
}

/// <summary>The screen's toast: the game's <see cref="Monetization.Notification"/> low on the scene's canvas.</summary>
public static class GiftsToast
{
    public static void Show(Node screen, string message)
    {
        var canvas = screen.Engine?.Scenes.CurrentRoot?.FindChild("Canvas") ?? screen;
        var toast = canvas.Add(new Monetization.Notification("GiftsToast"));
        toast.Scale = System.Numerics.Vector2.One;
        toast.Position = new System.Numerics.Vector2(0f, -810f);
        toast.show(message);
    }
}
