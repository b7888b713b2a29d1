using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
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

/// <summary>A short message that fades in over the screen's bottom and away again.</summary>
public static class GiftsToast
{
    public const float Seconds = 2f;

    public static void Show(Node screen, string message)
    {
        var toast = screen.Add(new Image("Toast") { Size = new System.Numerics.Vector2(860f, 140f), Position = new System.Numerics.Vector2(0f, -810f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = new Colour(0.05f, 0.06f, 0.1f, 0.85f), Alpha = 0f });
        toast.Add(new Label("Msg", message) { Size = new System.Numerics.Vector2(800f, 120f), FontSize = 44f, WordWrap = true });
        toast.FadeTo(1f, 0.3f).OnComplete(() => toast.FadeTo(0f, 0.5f).SetDelay(Seconds).OnComplete(toast.Destroy));
    }
}
