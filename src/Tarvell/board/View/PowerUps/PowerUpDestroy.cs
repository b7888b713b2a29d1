using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// The hammer: it swings idly over the sun until the player taps a block; then it flies there,
/// strikes, the block swells and shatters, and the overlay closes as used with the removed block.
/// </summary>
public sealed class PowerUpDestroy : PowerUpOverlay
{
    public const float RestAngle = -45f;
    public const float FlightSeconds = 0.75f;
    public const float ReturnSeconds = 0.35f;
    public const float SwellSeconds = 0.3f;
    private static readonly Colour Wood = Colour.FromBytes(176, 112, 62);
    private static readonly Colour Steel = Colour.FromBytes(170, 182, 204);

    private BlockView? _target;
    private Colour _targetColour;
    private Vector2 _hammerHome;
    private bool _strikeShows;
    private bool _strikeSounds;
    private Action? _onStrikeComp;
    private readonly Action _blow;
    private readonly Action _hit;
    private readonly Action _strikeDone;
    private readonly Action _hideStrike;
    private readonly Action _idleLoop;
    private readonly Action _afterFlight;
    private readonly Action _afterStrike;
    private readonly Action _afterSwell;
    private readonly Action _afterSmash;

    public PowerUpDestroy(GameCore core) : base("PowerUpDestroy", core, "HAMMER", "Tap a block to smash it")
    {
        hammer = Add(new Node("Hammer") { Position = IconSpot });
        hammer.Add(new Image("Handle") { Size = new Vector2(30f, 150f), Position = new Vector2(50f, 50f), Rotation = -45f, Shape = ImageShape.RoundedRect, CornerRadius = 14f, Colour = Wood });
        hammer.Add(new Image("Head") { Size = new Vector2(130f, 74f), Position = new Vector2(104f, 104f), Rotation = -45f, Shape = ImageShape.RoundedRect, CornerRadius = 16f, Colour = Steel });
        hammerStrike = hammer.Add(new Image("HammerStrike") { Size = new Vector2(150f), Position = new Vector2(150f, 150f), Shape = ImageShape.Star, Colour = Colour.FromBytes(255, 244, 180), Active = false });
        smashAnim = Add(new SmashAnim());
        _blow = Blow;
        _hit = Hit;
        _strikeDone = () => _onStrikeComp?.Invoke();
        _hideStrike = () => hammerStrike.Active = false;
        _idleLoop = runHammerStrikeAnim;
        _afterFlight = () => strike(0.2f, showStrike: false, playSmashSfx: true, _afterStrike);
        _afterStrike = AfterStrike;
        _afterSwell = AfterSwell;
        _afterSmash = AfterSmash;
        Finish();
    }

    public Node hammer { get; }
    public Image hammerStrike { get; }
    public SmashAnim smashAnim { get; }

    /// <summary>The block being struck, once one is tapped.</summary>
    public BlockView? TargetBlock => _target;

    protected override void OnInactive()
    {
        deactivateHammer();
        hammer.Position = IconSpot;
        hammer.Scale = Vector2.Zero;
        smashAnim.Park();
    }

    /// <summary>The hammer at rest: its tweens stop, it leans back, the flash is hidden.</summary>
    public void deactivateHammer()
    {
        hammer.KillTweens();
        hammer.Rotation = RestAngle;
        hammerStrike.Active = false;
    }

    public void activatePowerUpScreen()
    {
        _target = null;
        OpenFrame();
        hammer.ScaleTo(1f, 0.25f);
        runHammerStrikeAnim();
    }

    /// <summary>The idle loop: a swing with a flash a second apart, until the hammer is put at rest.</summary>
    public void runHammerStrikeAnim() => strike(1f, showStrike: true, playSmashSfx: false, _idleLoop);

    /// <summary>One swing: a lift, the blow, a flash and the smash sound as asked, and back; <paramref name="startDelay"/> + 0.65 s.</summary>
    public void strike(float startDelay, bool showStrike, bool playSmashSfx, Action? onStrikeComp)
    {
        _strikeShows = showStrike;
        _strikeSounds = playSmashSfx;
        _onStrikeComp = onStrikeComp;
        hammer.RotateBy(10f, 0.15f).SetDelay(startDelay).OnComplete(_blow);
    }

    private void Blow() => hammer.RotateBy(-55f, 0.2f).SetEase(Ease.InQuart).OnComplete(_hit);

    private void Hit()
    {
        if (_strikeShows)
        {
            hammerStrike.Active = true;
            hammer.DelayedCall(0.1f, _hideStrike);
        }
        if (_strikeSounds)
            SoundController.instance?.playSmashSfx();
        hammer.RotateBy(45f, 0.3f).OnComplete(_strikeDone);
    }

    public override void onBlockClick(BlockView clickedBlock)
    {
        if (!IsOpen || TargetTaken)
            return;
        TakeTarget();
        _target = clickedBlock;
        deactivateHammer();
        hammer.Scale = Vector2.One;
        _hammerHome = hammer.WorldPosition;
        hammer.MoveWorldTo(clickedBlock.WorldPosition + WorldUnits(-0.4f, 0.4f), FlightSeconds).SetEase(Ease.InQuad).OnComplete(_afterFlight);
    }

    private void AfterStrike()
    {
        if (_target is { } block)
            runSmashAnimation(block);
        hammer.MoveWorldTo(_hammerHome, ReturnSeconds);
    }

    /// <summary>The block leaves the board now; it swells while the overlay fades, then shatters.</summary>
    public void runSmashAnimation(BlockView clickedBlock)
    {
        _targetColour = BlockView.BackgroundOf(clickedBlock.Exp);
        core.HammerTakes(clickedBlock);
        clickedBlock.SetAsLastSibling();
        clickedBlock.KillTweens();
        clickedBlock.ScaleTo(1.4f, SwellSeconds).OnComplete(_afterSwell);
        fadeScreenOut();
    }

    private void AfterSwell()
    {
        if (_target is not { } block)
            return;
        smashAnim.runAnim(block, _targetColour, _afterSmash);
        core.applyPowerupDestroy(block);
    }

    private void AfterSmash()
    {
        smashAnim.Park();
        deactivatePowerUpScreen(true);
    }

    protected override void Closed(bool isPowerUpUsed) => core.onPowerUpDestroyClosed(isPowerUpUsed, isPowerUpUsed ? _target : null);
}
