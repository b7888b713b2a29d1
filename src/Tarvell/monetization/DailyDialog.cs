using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Monetization;

/// <summary>The shared look of the daily dialogs: a titled panel with a close button, and their claim buttons.</summary>
internal static class DailyDialog
{
    public static readonly Colour ClaimColour = Colour.FromBytes(44, 202, 144);
    public static readonly Colour VideoColour = Colour.FromBytes(240, 107, 114);

    /// <summary>Dims the screen and adds the panel, its title and a close button that runs <paramref name="onClose"/>.</summary>
    public static Image Panel(Node screen, float width, float height, string title, Action onClose)
    {
        DialogKit.Backdrop(screen);
        var dialog = DialogKit.Panel(screen, width, height);
        float top = height / 2f - 90f;
        DialogKit.Title(dialog, top).Text = title;
        var close = dialog.Add(new ExButton("BtnClose", GameIcon.Close, 110f, 110f) { Position = new Vector2(width / 2f - 85f, top), Colour = DialogKit.NeutralButton });
        close.Clicked += onClose;
        return dialog;
    }

    public static ExButton ClaimButton(Node dialog, string name, string caption, float y) =>
        dialog.Add(new ExButton(name, caption, 460f, 140f) { Position = new Vector2(0f, y), Colour = ClaimColour });

    /// <summary>A button paid for by a rewarded video: its caption beside a play sign.</summary>
    public static ExButton VideoButton(Node dialog, string name, string caption, float y)
    {
        var button = dialog.Add(new ExButton(name, caption, 460f, 140f) { Position = new Vector2(0f, y), Colour = VideoColour });
        button.Text.Position = new Vector2(30f, 0f);
        button.Add(GameIcons.Make("PlayIcon", GameIcon.Video, 64f, Colour.White, new Vector2(-140f, 0f)));
        return button;
    }
}
