using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens.Themes;

namespace Tarvell.Board.View;

/// <summary>
/// The themed surfaces around the lanes, drawn by us: the background (or wallpaper), the top bar
/// with its score backings, the board under the lanes and its border, the dock under the current
/// block with its cradle, and the next-block slot's button with its outline.
/// </summary>
public sealed class BoardFrame
{
    public const float BoardPadding = 16f;
    public const float BorderWidth = 6f;
    public const float TopBarHeight = 225f;
    public const float TopBackingY = 778f;
    public const float DockHeight = 270f;
    /// <summary>Outlines of the next-block slot show at this alpha (140 of 255).</summary>
    public const float SlotOutlineAlpha = 140f / 255f;
    private static readonly Colour Transparent = new(0f, 0f, 0f, 0f);

    private readonly Image[] _slotOutlines;

    /// <summary>Adds the surfaces to <paramref name="board"/> (the canvas-sized board node); call before the lanes are added so they draw beneath.</summary>
    public BoardFrame(Node board)
    {
        var size = new Vector2(Engine.Core.Engine.DesignWidth, Engine.Core.Engine.DesignHeight);
        background = board.Add(new Image("Background") { Size = size });

        dropMenuBg = board.Add(new Image("DropMenuBg")
        {
            Size = new Vector2(size.X, TopBarHeight), Position = new Vector2(0f, (size.Y - TopBarHeight) / 2f),
        });
        bestScoreBG = board.Add(TopBacking("BestScoreBG", -330f));
        diaBG = board.Add(TopBacking("DiaBG", 330f));

        var boardSize = new Vector2(BoardLayout.Pitch * BoardRules.Cols + BoardPadding * 2f, BoardLayout.LaneHeight + BoardPadding * 2f);
        boardImage = board.Add(new Image("BoardImage")
        {
            Size = boardSize, Position = BoardLayout.LanesCentre, Shape = ImageShape.RoundedRect, CornerRadius = 28f,
        });
        var boardBorder = board.Add(new Image("BoardBorder")
        {
            Size = boardSize + new Vector2(BorderWidth * 2f), Position = BoardLayout.LanesCentre,
            Shape = ImageShape.RoundedRect, CornerRadius = 28f + BorderWidth, OutlineWidth = BorderWidth,
        });

        var dockCentre = BoardLayout.LanesCentre + BoardLayout.Dock;
        var slotCentre = BoardLayout.LanesCentre + BoardLayout.Slot;
        var dockTop = BoardLayout.LanesCentre.Y - BoardLayout.LaneHeight / 2f - BoardPadding - BorderWidth;
        dockBg = board.Add(new Image("DockBg")
        {
            Size = new Vector2(size.X, DockHeight), Position = new Vector2(0f, dockTop - DockHeight / 2f),
        });
        var dockLine = board.Add(new Image("DockBorder")
        {
            Size = new Vector2(boardSize.X, 4f), Position = new Vector2(0f, dockTop - 18f),
        });
        boardBorders = [boardBorder, dockLine];

        var cradle = board.Add(new Image("DockOutline")
        {
            Size = new Vector2(BoardLayout.BlockSize + 28f), Position = dockCentre,
            Shape = ImageShape.RoundedRect, CornerRadius = 34f, OutlineWidth = 4f,
        });
        var slotSize = BoardLayout.BlockSize * BoardLayout.SlotScale + 30f;
        var slotButton = board.Add(new Image("SecondBlockBg")
        {
            Size = new Vector2(slotSize), Position = slotCentre, Shape = ImageShape.RoundedRect, CornerRadius = 24f,
        });
        var slotOutline = board.Add(new Image("SecondBlockOutline")
        {
            Size = new Vector2(slotSize + 12f), Position = slotCentre, Shape = ImageShape.RoundedRect, CornerRadius = 28f, OutlineWidth = 4f,
        });
        buttonBgImages = [slotButton];
        outlines = [cradle, slotOutline];
        _slotOutlines = [slotOutline];
    }

    public Image background { get; }
    public Image dropMenuBg { get; }
    public Image diaBG { get; }
    public Image bestScoreBG { get; }
    public Image boardImage { get; }
    public Image dockBg { get; }
    public IReadOnlyList<Image> boardBorders { get; }
    public IReadOnlyList<Image> buttonBgImages { get; }
    public IReadOnlyList<Image> outlines { get; }

    /// <summary>The board's texts, coloured with the theme's text colour.</summary>
    public List<Label> texts { get; } = new();

    private static Image TopBacking(string name, float x) => new(name)
    {
        Size = new Vector2(380f, 72f), Position = new Vector2(x, TopBackingY), Shape = ImageShape.RoundedRect, CornerRadius = 36f,
    };

    /// <summary>
    /// With a wallpaper the background shows it untinted and the dock and board are see-through;
    /// without one the theme's plain colours show.
    /// </summary>
    public void Apply(Theme theme, Wallpaper? wallpaper, PanelLook topBar)
    {
        var gameBg = theme.gameBgColor.ToColour();
        background.Sprite = wallpaper?.SpriteKey;
        background.Colour = wallpaper != null ? Colour.White : gameBg;
        dockBg.Colour = wallpaper != null ? Transparent : gameBg;
        boardImage.Colour = wallpaper != null ? Transparent : theme.boardColor.ToColour();
        diaBG.Sprite = bestScoreBG.Sprite = topBar.SpriteKey;
        diaBG.Colour = bestScoreBG.Colour = topBar.Colour.ToColour();
        dropMenuBg.Colour = gameBg;
        foreach (var border in boardBorders)
            border.Colour = theme.boardBorderColor.ToColour();
        foreach (var button in buttonBgImages)
            button.Colour = theme.buttonBgColor.ToColour();
        foreach (var outline in outlines)
            outline.Colour = _slotOutlines.Contains(outline)
                ? theme.outlineColor.ToColour(theme.outlineColor.a / 255f * SlotOutlineAlpha)
                : theme.outlineColor.ToColour();
        foreach (var text in texts)
            text.Colour = theme.textColor.ToColour();
    }
}
