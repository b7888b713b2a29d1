/*
 * Runs one use of the doubling power-up as a chain of callbacks. activatePowerUpScreen opens the
 * overlay, and onBlockClick checks the tap, hides the block and starts the burst over it. The
 * burst's end calls ParticlesEnded, which writes the new value and starts the pop; the pop's end
 * calls Popped, which fades the screen and schedules the close. The steps share lastClickedBlock
 * and _doubled, so activatePowerUpScreen must come before each use.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;
using Tarvell.Screens.Themes;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// Block doubling: the tapped block doubles (its exponent rises by one) in a burst that turns from
/// its colour to the next value's; the game's highest block cannot be chosen.
/// </summary>
public sealed class PowerUpBlock2x : PowerUpOverlay
{
    public const string HighestRefusal = "Can't double the highest block!";
    public const float RefusalSeconds = 1.4f;
    public const float ParticleScale = 2.86f;

    private readonly Func<int> _highestExp;
    private readonly Action _particlesEnded;
    private readonly Action _popped;
    private readonly Action _fadedOut;
    private bool _doubled;

    public PowerUpBlock2x(GameCore core, PowerUpOverlaySetup setup) : base("PowerUpBlock2x", core, "DOUBLE", "Tap a block to double it")
    {
        // Without a supplied source the limit comes from core.maxBlockExp, read again at each tap,
        // so it follows the game as it changes.
        _highestExp = setup.highestExp ?? (() => core.maxBlockExp);
        icon2x = Add(new Node("Icon2x") { Position = IconSpot });
        icon2x.Add(new Image("Badge") { Size = new Vector2(150f), Shape = ImageShape.RoundedRect, CornerRadius = 36f, Colour = Colour.FromBytes(140, 90, 230) });
        icon2x.Add(new Label("Text", "x2") { Size = new Vector2(150f), FontSize = 76f, Bold = true, Colour = Colour.White });
        blockAnimController = PowerUpEffects.OneShot(this, "ParticleAnim", PowerUpEffects.Sparkle, BoardLayout.BlockSize, frameTime);
        // OneShot hangs the controller under the image it animates, so the parent is the picture
        // to move, size and colour.
        particleImage = (Image)blockAnimController.Parent!;
        particleImage.Position = PanelParking;
        var toastHolder = Add(new Node("NotificationHolder") { Position = new Vector2(0f, 120f) });
        notification = toastHolder.Add(new Notification2("Notification", 860f, 140f));
        demoDialog = new DemoPanel(Services.DemoClips.Doubling, setup.prefs, setup.videos);
        _particlesEnded = ParticlesEnded;
        _popped = Popped;
        _fadedOut = () => deactivatePowerUpScreen(true);
        Finish();
    }

    protected override void OnFinish() => Add(demoDialog);

    public Node icon2x { get; }
    public SpriteAnimController blockAnimController { get; private set; }
    public Image particleImage { get; }
    public Notification2 notification { get; }
    public DemoPanel demoDialog { get; }
    public float frameTime => 0.033334f;

    /// <summary>The block being doubled; kept after the close.</summary>
    public BlockView? lastClickedBlock { get; private set; }

    /// <summary>Puts another animation on the particles (a test's), in place of the one-shot one.</summary>
    public void UseParticles(Func<Image, SpriteAnimController> make)
    {
        // Only the controller is replaced; particleImage stays. The new one must still call the
        // action given to startAnim, because the doubling and the close hang on it.
        blockAnimController.Destroy();
        blockAnimController = particleImage.Add(make(particleImage));
    }

    protected override void OnInactive()
    {
        icon2x.KillTweens();
        // Zero scale lets the next opening grow the icon from nothing.
        icon2x.Scale = Vector2.Zero;
        demoDialog.Park();
    }

    public void activatePowerUpScreen()
    {
        _doubled = false;
        particleImage.Position = PanelParking;
        OpenFrame();
        icon2x.ScaleTo(1f, 0.25f);
        demoDialog.ShowOnOpening();
    }

    public void onBtnCloseHammerVideo() => demoDialog.onBtnCloseHammerVideo();

    public override void onBlockClick(BlockView clickedBlock)
    {
        if (!IsOpen || TargetTaken)
            return;
        // This test comes before TakeTarget, so a refused tap leaves the player free to choose
        // another block. With a highest exponent of 9, a 9 is refused and an 8 goes on.
        if (clickedBlock.Exp == _highestExp())
        {
            notification.show(HighestRefusal, RefusalSeconds);
            return;
        }
        TakeTarget();
        demoDialog.Park();
        SoundController.instance?.playBlock2xSfx();
        var colour = BlockView.BackgroundOf(clickedBlock.Exp);
        particleImage.Size = clickedBlock.Size * ParticleScale;
        particleImage.WorldPosition = clickedBlock.WorldPosition;
        particleImage.Colour = colour;
        particleImage.SetAsLastSibling();
        blockAnimController.startAnim(_particlesEnded, 0f);
        // The exponent itself has not risen yet, so the next colour is looked up one ahead, capped
        // at InfinityExp as in ParticlesEnded.
        var next = ThemeManager.GetBlockTheme(Math.Clamp(clickedBlock.Exp + 1, 1, BoardRules.InfinityExp)).bgColor.ToColour();
        // 15 frames of 0.033334 s make about 0.5 s, the length of the Sparkle burst, so colour and
        // burst end together.
        particleImage.ColourTo(next, frameTime * 15f);
        // A scale tween still running would bring the hidden block back into view during the
        // burst.
        clickedBlock.KillTweens();
        clickedBlock.Scale = Vector2.Zero;
        lastClickedBlock = clickedBlock;
        clickedBlock.SetAsLastSibling();
    }

    /// <summary>The burst ended: the new value shows, the block pops, the overlay fades and closes.</summary>
    private void ParticlesEnded()
    {
        // A burst that ends after the close, or reports its end twice, must not raise the exponent
        // again.
        if (!IsOpen || _doubled || lastClickedBlock is not { } block)
            return;
        _doubled = true;
        core.SetValue(block, Math.Min(block.Exp + 1, BoardRules.InfinityExp));
        core.DoublingTakes(block);
        block.Scale = Vector2.One;
        particleImage.KillTweens();
        particleImage.Position = PanelParking;
        block.ScaleTo(1.5f, 0.2f).OnComplete(_popped);
    }

    private void Popped()
    {
        fadeScreenOut();
        lastClickedBlock?.ScaleTo(1f, 0.15f);
        // Counted from the pop's end, 0.45 s outlasts the block's 0.15 s return to normal size.
        bgImage.DelayedCall(0.45f, _fadedOut);
    }

    protected override void Closed(bool isPowerUpUsed) => core.onPowerUpBlock2xClosed(isPowerUpUsed, lastClickedBlock);
}
