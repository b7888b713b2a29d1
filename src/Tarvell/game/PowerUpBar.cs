using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>One power-up button under the board: its fade group, the button with its icon, and its price.</summary>
public sealed class PowerUpButton
{
    public PowerUpButton(int type, Node group, Button button, Icon icon, Label price)
    {
        this.type = type;
        this.group = group;
        this.button = button;
        this.icon = icon;
        this.price = price;
    }

    public int type { get; }

    /// <summary>The button's fade group (its alpha fades the button and its price together).</summary>
    public Node group { get; }
    public Button button { get; }
    public Icon icon { get; }
    public Label price { get; }
}

/// <summary>
/// The row of power-up buttons under the board, drawn by the head-up display. Shown buttons take
/// the free spots beside the dock in the order hammer, swap, bomb, block doubling, missile; the undo
/// stands on the right, next to the slot, since it takes back the last shot.
/// </summary>
public sealed class PowerUpBar : Node
{
    public const float ButtonSize = 100f;
    public const float RowY = -720f;
    public static readonly Vector2[] LeftSpots = [new(-476f, RowY), new(-368f, RowY), new(-260f, RowY), new(-152f, RowY)];
    public static readonly Vector2 RightSpot = new(455f, RowY);
    public static readonly Vector2 SpareSpot = new(455f, -592f);
    private static readonly Colour Diamond = Colour.FromBytes(96, 214, 255);

    public PowerUpBar() : base("PowerUpButtons")
    {
        Size = new Vector2(1080f, 300f);
        hammer = Make(PowerUpTypes.HAMMER, "BtnPowerUpDestroy", Colour.FromBytes(235, 120, 60), GameIcon.Hammer);
        swap = Make(PowerUpTypes.SWAP, "BtnPowerUpSwap", Colour.FromBytes(60, 160, 235), GameIcon.Swap);
        undo = Make(PowerUpTypes.UNDO, "BtnPowerUpUndo", Colour.FromBytes(120, 130, 160), GameIcon.Undo);
        bomb = Make(PowerUpTypes.BOMB, "BtnPowerUpBomb", Colour.FromBytes(70, 72, 90), GameIcon.Bomb);
        block2x = Make(PowerUpTypes.BLOCK_2X, "BtnPowerUp2x", Colour.FromBytes(140, 90, 230), GameIcon.Doubling);
        missile = Make(PowerUpTypes.MISSILE, "BtnPowerUpMissile", Colour.FromBytes(220, 70, 90), GameIcon.Missile);
        All = [hammer, swap, bomb, block2x, missile, undo];
        // Undo hands its look to the board: no extra dimming of its own while it waits.
        undo.button.DisabledAlpha = 1f;
        undo.button.DisabledTint = 1f;
        undo.icon.Colour = Colour.White;
    }

    public PowerUpButton hammer { get; }
    public PowerUpButton swap { get; }
    public PowerUpButton undo { get; }
    public PowerUpButton bomb { get; }
    public PowerUpButton block2x { get; }
    public PowerUpButton missile { get; }

    /// <summary>The six, in the order they take spots.</summary>
    /// <remarks>Made once: the prices are walked on every highest block.</remarks>
    public System.Collections.Immutable.ImmutableArray<PowerUpButton> All { get; }

    public PowerUpButton Of(int type) => type switch
    {
        PowerUpTypes.HAMMER => hammer,
        PowerUpTypes.SWAP => swap,
        PowerUpTypes.UNDO => undo,
        PowerUpTypes.BOMB => bomb,
        PowerUpTypes.BLOCK_2X => block2x,
        PowerUpTypes.MISSILE => missile,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a power-up"),
    };

    /// <summary>Places the buttons that will show; the others keep their spots for when they do.</summary>
    public void Arrange(Func<int, bool> shows)
    {
        var left = 0;
        var rightTaken = shows(PowerUpTypes.UNDO);
        if (rightTaken)
            undo.group.Position = RightSpot;
        foreach (var item in All)
        {
            if (item == undo || !shows(item.type))
                continue;
            if (left < LeftSpots.Length)
                item.group.Position = LeftSpots[left++];
            else if (!rightTaken)
            {
                item.group.Position = RightSpot;
                rightTaken = true;
            }
            else
                item.group.Position = SpareSpot;
        }
    }

    private PowerUpButton Make(int type, string name, Colour colour, GameIcon glyph)
    {
        var group = Add(new Node(name + "CvsGrp") { Active = false });
        var button = group.Add(new Button(name) { Size = new Vector2(ButtonSize), Shape = ImageShape.Circle, Colour = colour });
        var icon = button.Add(GameIcons.Make("Icon", glyph, 64f, Colour.White));
        var priceRow = group.Add(new Node("Price") { Position = new Vector2(0f, -74f) });
        priceRow.Add(new Image("Diamond") { Size = new Vector2(26f), Position = new Vector2(-36f, 0f), Shape = ImageShape.Diamond, Colour = Diamond });
        var price = priceRow.Add(new Label(name.Replace("Btn", "") + "CostText", "150")
        {
            Size = new Vector2(90f, 40f), Position = new Vector2(14f, 0f), FontSize = 30f, Bold = true, Colour = Colour.White,
        });
        return new PowerUpButton(type, group, button, icon, price);
    }
}
