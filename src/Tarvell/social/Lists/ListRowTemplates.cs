/*
 * Builds leaderboard-style rows from widgets at fixed offsets and makes starting pools of them.
 * Row creates the widgets and passes them in a RowSlots to ListviewItem, which attaches those that
 * have no parent yet. Every row also carries a template that calls Row again with the same look;
 * ListViewManager uses it to grow a leaderboard and to make the pinned copy of the player's row.
 * Parts that depend on the entry, such as the banner and the notification mark, start hidden until
 * the list fills the row.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social.Lists;

/// <summary>
/// The row looks of the game's lists, built in code: a full row with every slot, in two tints so
/// that a leaderboard's rows alternate.
/// </summary>
public static class ListRowTemplates
{
    public const string EvenLook = "even";
    /// <summary>
    /// Only this exact value gives the odd tint; any other look gets the even one.
    /// </summary>
    public const string OddLook = "odd";
    public const float RowWidth = 980f;
    /// <summary>
    /// ListViewManager.Leaderboard also sizes and places its pin points with this, half a row in
    /// from each edge: a view 1000 high puts them at 420 and -420. RowSlots repeats 980 by 160 as
    /// its own default.
    /// </summary>
    public const float RowHeight = 160f;

    /// <summary>
    /// Filling a row changes its background sprite but not its colour, so the tint given here stays
    /// with the row through reuse.
    /// </summary>
    private static readonly Colour EvenTint = Colour.FromBytes(52, 62, 104);
    private static readonly Colour OddTint = Colour.FromBytes(44, 52, 90);
    private static readonly Colour Text = Colour.FromBytes(236, 240, 250);
    private static readonly Colour Dim = Colour.FromBytes(170, 180, 210);

    /// <summary>A full row; <paramref name="look"/> picks its tint.</summary>
    public static ListviewItem Row(string look = EvenLook)
    {
        var size = new Vector2(RowWidth, RowHeight);
        // Offsets count from the row's centre, so the row spans -490 to 490 and this button, 200
        // wide at 370, ends at 470.
        var rightButton = new Button("RightButton") { Size = new Vector2(200f, 96f), Position = new Vector2(370f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 30f };
        // Added to the button here, so it already has a parent and ListviewItem leaves it there
        // instead of attaching it to the row.
        var rightBtnText = rightButton.Add(new Label("RightBtnText", "Button") { Size = rightButton.Size, FontSize = 38f, Bold = true, Colour = Text });
        var notiImage = new Image("NotiImage") { Size = new Vector2(56f, 56f), Position = new Vector2(-250f, 48f), Shape = ImageShape.Circle, Colour = Colour.FromBytes(230, 70, 80), Active = false };
        var notiText = notiImage.Add(new Label("NotiText") { Size = notiImage.Size, FontSize = 30f, Bold = true, RichText = true, Colour = Text });
        var banner = new Image("LeftBannerImage") { Size = new Vector2(130f, 40f), Position = new Vector2(-420f, 56f), Shape = ImageShape.RoundedRect, CornerRadius = 14f, Active = false };
        // Smaller than the banner by 20 and 8, giving 110 by 32, so the text keeps clear of the
        // rounded edge.
        var bannerText = banner.Add(new Label("LeftBannerText") { Size = banner.Size - new Vector2(20f, 8f), FontSize = 24f, Bold = true, Colour = Text });
        // The button fills both rightButton and rightBtnImage, so colouring the image slot colours
        // the button itself. It is listed twice when the row is assembled, but has a parent by the
        // second time and is added once.
        var slots = new RowSlots
        {
            Size = size,
            backgroundImage = new Image("BackgroundImage") { Size = size, Shape = ImageShape.RoundedRect, CornerRadius = 28f, Colour = look == OddLook ? OddTint : EvenTint },
            leftBannerImage = banner,
            leftBannerText = bannerText,
            indexText = new Label("IndexText") { Size = new Vector2(110f, 80f), Position = new Vector2(-420f, -6f), FontSize = 44f, Bold = true, Colour = Dim },
            leftImage = new Image("LeftImage") { Size = new Vector2(120f, 120f), Position = new Vector2(-290f, 0f), Shape = ImageShape.Circle, Colour = Colour.White, PreserveAspect = true },
            leftImageMask = new Image("LeftImageMask") { Size = new Vector2(132f, 132f), Position = new Vector2(-290f, 0f), Shape = ImageShape.Ring, RingThickness = 0.08f, Colour = Colour.FromBytes(255, 214, 92), Active = false },
            leftImage2 = new Image("LeftImage2") { Size = new Vector2(52f, 36f), Position = new Vector2(-242f, -48f), Shape = ImageShape.RoundedRect, CornerRadius = 8f, Colour = Colour.White },
            leftImageButton = new Button("LeftImageButton") { Size = new Vector2(130f, 130f), Position = new Vector2(-290f, 0f), Colour = Colour.Clear },
            notiImage = notiImage,
            notiText = notiText,
            leftText1 = new Label("LeftText1") { Size = new Vector2(300f, 60f), Position = new Vector2(-40f, 26f), FontSize = 36f, Bold = true, Alignment = TextAlignment.Left, Colour = Text },
            leftText2 = new Label("LeftText2") { Size = new Vector2(300f, 50f), Position = new Vector2(-40f, -32f), FontSize = 30f, Alignment = TextAlignment.Left, Colour = Dim },
            rightImage = new Image("RightImage") { Size = new Vector2(56f, 56f), Position = new Vector2(130f, 0f), Colour = Colour.White, Active = false },
            rightText1 = new Label("RightText1") { Size = new Vector2(160f, 70f), Position = new Vector2(175f, 0f), FontSize = 38f, Bold = true, RichText = true, Alignment = TextAlignment.Right, Colour = Colour.FromBytes(255, 214, 92) },
            rightButton = rightButton,
            rightBtnText = rightBtnText,
            rightBtnImage = rightButton,
        };
        // The template captures look, so a row made from an odd row is odd too, which keeps the
        // alternation going as a list grows.
        return new ListviewItem("Row", () => Row(look), slots) { Look = look };
    }

    /// <summary><paramref name="count"/> rows whose looks alternate, even first.</summary>
    public static List<ListviewItem> AlternatingPool(int count) =>
        Enumerable.Range(0, count).Select(i => Row(i % 2 == 0 ? EvenLook : OddLook)).ToList();

    /// <summary><paramref name="count"/> rows of one template.</summary>
    public static List<ListviewItem> Pool(int count, Func<ListviewItem> template) =>
        Enumerable.Range(0, count).Select(_ => template()).ToList();
}
