/*
 * Builds the rows shared by the top list and the own-rank bar, the scrolling list that holds them,
 * and the two backgrounds they show. Row makes one row from its slots, and List calls it once for
 * each place in the pool before handing the rows to a ListViewManager. A row refers to its
 * background only by sprite name, so RegisterAll has to register the pictures under the same
 * constants that Row and the screen use.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Social.Lists;

namespace Tarvell.Social.LeaderBoards;

/// <summary>
/// The rows of the leaderboard's top list: rank, picture (tinted ring on the player's own row),
/// name, flag tile with its code, score. The background is a sprite: the player's own row has a
/// lit one with a gold frame.
/// </summary>
public static class LeaderBoardRows
{
    public const string RowBackground = "lb/row";
    public const string OwnRowBackground = "lb/ownRow";
    public const float RowWidth = 980f;
    public const float RowHeight = 150f;

    private static readonly Colour Text = Colour.FromBytes(236, 240, 250);
    private static readonly Colour Dim = Colour.FromBytes(170, 180, 210);
    private static readonly Colour Gold = Colour.FromBytes(255, 214, 92);

    /// <summary>
    /// Places count from the row's centre, so x runs from -490 to 490: the score's right edge lies
    /// at 320 + 150 = 470, and the rank's left edge at -405 - 65 = -470.
    /// </summary>
    public static ListviewItem Row(string look = ListRowTemplates.EvenLook)
    {
        var size = new Vector2(RowWidth, RowHeight);
        var flag = new Image("FlagImage") { Size = new Vector2(78f, 52f), Position = new Vector2(-190f, -36f), Shape = ImageShape.RoundedRect, CornerRadius = 10f, Colour = Colour.White };
        var flagCode = new Label("FlagCode") { Size = flag.Size, Position = flag.Position, FontSize = 28f, Bold = true, Colour = Colour.White };
        // Picture, ring and button share one centre. The ring and button are 130 across against
        // the picture's 116, so a tinted ring shows around the picture. Both start clear: the
        // button only takes taps, and the screen tints the ring on the player's own row.
        var slots = new RowSlots
        {
            Size = size,
            backgroundImage = new Image("BackgroundImage") { Size = size, Shape = ImageShape.RoundedRect, CornerRadius = 28f, Colour = Colour.White, Sprite = RowBackground },
            indexText = new Label("IndexText") { Size = new Vector2(130f, 80f), Position = new Vector2(-405f, 0f), FontSize = 44f, Bold = true, Colour = Dim },
            leftImage = new Image("LeftImage") { Size = new Vector2(116f, 116f), Position = new Vector2(-270f, 0f), Shape = ImageShape.Circle, Colour = Colour.White, PreserveAspect = true },
            leftImageMask = new Image("LeftImageMask") { Size = new Vector2(130f, 130f), Position = new Vector2(-270f, 0f), Shape = ImageShape.Ring, RingThickness = 0.1f, Colour = Colour.Clear },
            leftImageButton = new Button("LeftImageButton") { Size = new Vector2(130f, 130f), Position = new Vector2(-270f, 0f), Colour = Colour.Clear },
            leftText1 = new Label("LeftText1") { Size = new Vector2(360f, 60f), Position = new Vector2(-20f, 26f), FontSize = 38f, Bold = true, Alignment = TextAlignment.Left, Colour = Text },
            leftImage2 = flag,
            leftText2 = flagCode,
            rightText1 = new Label("RightText1") { Size = new Vector2(300f, 70f), Position = new Vector2(320f, 0f), FontSize = 40f, Bold = true, RichText = true, Alignment = TextAlignment.Right, Colour = Gold },
        };
        // The factory builds a further row with the same look, so a row made through it matches
        // this one.
        return new ListviewItem("Row", () => Row(look), slots) { Look = look };
    }

    /// <summary>A leaderboard list of these rows over a view of <paramref name="viewSize"/>, with the pinning marks at its edges.</summary>
    public static ListViewManager List(string name, Vector2 viewSize, int poolSize = 20)
    {
        var view = new ScrollView("ScrollRect", viewSize.X, viewSize.Y) { Movement = ScrollMovement.Elastic };
        var top = new Node("TopRefPoint") { Size = new Vector2(RowWidth, RowHeight) };
        var bottom = new Node("BottomRefPoint") { Size = top.Size };
        // Looks alternate by place in the pool: 0, 2 and 4 are even, 1 and 3 odd. ToList fixes the
        // rows; a lazy sequence would build new ones on each pass.
        var pool = Enumerable.Range(0, poolSize).Select(i => Row(i % 2 == 0 ? ListRowTemplates.EvenLook : ListRowTemplates.OddLook)).ToList();
        var list = new ListViewManager(name, view, pool, null, top, bottom) { playerPlaceHolder = AvatarPictures.Placeholder };
        // The marks sit half a row inside the view, so a row centred on one is flush with the
        // edge. A view 1290 high puts them at 645 - 75 = 570 and at -570.
        list.Add(top).Position = new Vector2(0f, viewSize.Y / 2f - RowHeight / 2f);
        list.Add(bottom).Position = new Vector2(0f, -viewSize.Y / 2f + RowHeight / 2f);
        return list;
    }

    public static void RegisterAll(IPictureSink sink)
    {
        // The painters are passed as functions, so Box runs only when the sink calls one.
        sink.RegisterPainted(RowBackground, () => Box(Colour.FromBytes(48, 58, 98), null));
        sink.RegisterPainted(OwnRowBackground, () => Box(Colour.FromBytes(24, 112, 92), Gold));
    }

    private static RgbaPicture Box(Colour fill, Colour? frame)
    {
        // Painted at half the row's size, 490 by 75. The corner value 14 is likewise half of the
        // 28 set on the row's background image.
        var painter = new PicturePainter((int)RowWidth / 2, (int)RowHeight / 2);
        if (frame is { } edge)
        {
            painter.RoundedBox(14, edge);
            // The fill is 8 smaller each way, 482 by 67, and is laid at (4, 4), which leaves an
            // even frame of 4 on each side.
            var inner = new PicturePainter((int)RowWidth / 2 - 8, (int)RowHeight / 2 - 8);
            inner.RoundedBox(11, fill);
            painter.Place(inner.Picture, 4, 4);
        }
        else
            painter.RoundedBox(14, fill);
        return painter.Picture;
    }
}
