using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Board.View.PowerUps;

/// <summary>What the overlays need besides the board.</summary>
public sealed class PowerUpOverlaySetup
{
    /// <summary>Where the demo videos' showings are counted; without it no demo shows.</summary>
    public IPreferences? prefs { get; init; }

    public IVideoPlayers? videos { get; init; } = DrawnVideoPlayers.Instance;

    /// <summary>The game's highest block as the profile holds it (the block doubling refuses it); the board's by default.</summary>
    public Func<int>? highestExp { get; init; }
}

/// <summary>
/// The five power-up overlays of a game scene. The scene puts this layer above the head-up display
/// (the overlays dim everything under them) and below the screens.
/// </summary>
public sealed class PowerUpOverlays : Node
{
    private readonly GameCore _core;

    public PowerUpOverlays(GameCore core, PowerUpOverlaySetup? setup = null) : base("PowerUpOverlays")
    {
        _core = core;
        setup ??= new PowerUpOverlaySetup();
        Size = ScreenCanvas.Size;
        destroy = Add(new PowerUpDestroy(core));
        swap = Add(new PowerUpSwap(core));
        bomb = Add(new PowerUpBomb(core, setup));
        block2x = Add(new PowerUpBlock2x(core, setup));
        missile = Add(new PowerUpMissile(core, setup));
        core.powerUpOverlays = this;
    }

    public PowerUpDestroy destroy { get; }
    public PowerUpSwap swap { get; }
    public PowerUpBomb bomb { get; }
    public PowerUpBlock2x block2x { get; }
    public PowerUpMissile missile { get; }

    public IEnumerable<PowerUpOverlay> All => [destroy, swap, bomb, block2x, missile];

    /// <summary>Each overlay inactive, its replica board at the board's scale; the board calls it as it sets up.</summary>
    public void init(float gameBoardScale)
    {
        foreach (var overlay in All)
            overlay.init(gameBoardScale);
    }

    /// <summary>The overlay of a power-up type, or none.</summary>
    public PowerUpOverlay? Of(int type) => type switch
    {
        PowerUpTypes.HAMMER => destroy,
        PowerUpTypes.SWAP => swap,
        PowerUpTypes.BOMB => bomb,
        PowerUpTypes.BLOCK_2X => block2x,
        PowerUpTypes.MISSILE => missile,
        _ => null,
    };

    internal void onBlockClick(int type, BlockView block) => Of(type)?.onBlockClick(block);

    protected override void OnDestroyed()
    {
        if (_core.powerUpOverlays == this)
            _core.powerUpOverlays = null;
    }
}
