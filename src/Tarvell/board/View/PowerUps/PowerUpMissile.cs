using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// The missile: it flies to the tapped block; rockets shoot along its row and column; every block
/// there is cleared, one after another 0.2 s apart outward from the tapped cell, each in a puff of
/// its own colour; the overlay closes as used when the last puff has ended.
/// </summary>
public sealed class PowerUpMissile : PowerUpOverlay
{
    public const int PuffCount = 12;
    public const float Stagger = 0.2f;
    public const float FlightSeconds = 0.35f;
    public static readonly Vector2 parkingPos = new(3000f, 0f);

    private readonly Image[] _puffImages = new Image[PuffCount];
    private readonly SpriteAnimController[] _puffs = new SpriteAnimController[PuffCount];
    private readonly Action[] _puffEnded = new Action[PuffCount];
    private readonly bool[] _puffDone = new bool[PuffCount];
    private readonly (int Row, int Col)[] _cleared = new (int, int)[BoardRules.Rows + BoardRules.Cols];
    private readonly float[] _delays = new float[PuffCount];
    private readonly Action _fire;
    private readonly Action _parkMissile;
    private BlockView? _target;
    private int _targetRow, _targetCol;

    public PowerUpMissile(GameCore core, PowerUpOverlaySetup setup) : base("PowerUpMissile", core, "MISSILE", "Tap a block to clear its lines")
    {
        smokeImage = Add(new Image("SmokeImage") { Position = PanelParking, Shape = ImageShape.Glow, Colour = Colour.FromBytes(200, 200, 210) });
        bombEffectiveArea = Add(new Image("BombEffectiveArea") { Position = PanelParking, Shape = ImageShape.RoundedRect, OutlineWidth = 8f, Colour = Colour.White });
        for (var i = 0; i < PuffCount; i++)
        {
            _puffs[i] = PowerUpEffects.OneShot(this, "Puff" + i, PowerUpEffects.Smoke, BoardLayout.BlockSize);
            _puffImages[i] = (Image)_puffs[i].Parent!;
            var index = i;
            _puffEnded[i] = () => onSmokeAnimCompleted(index);
        }
        var rockets = new Image[4];
        rocketImages = rockets;
        for (var i = 0; i < 4; i++)
            rockets[i] = Add(new Image("Rocket" + i)
            {
                Size = new Vector2(60f, 110f), Shape = ImageShape.Triangle, Colour = Colour.FromBytes(255, 150, 60),
                Rotation = i switch { 0 => 180f, 1 => -90f, 2 => 0f, _ => 90f }, Position = parkingPos,
            });
        bomb = Add(new Node("Missile") { Position = IconSpot });
        bomb.Add(new Image("Body") { Size = new Vector2(54f, 150f), Shape = ImageShape.RoundedRect, CornerRadius = 26f, Colour = Colour.FromBytes(220, 226, 240) });
        bomb.Add(new Image("Nose") { Size = new Vector2(54f, 50f), Position = new Vector2(0f, 95f), Shape = ImageShape.Triangle, Colour = Colour.FromBytes(235, 72, 82) });
        bomb.Add(new Image("Fins") { Size = new Vector2(110f, 50f), Position = new Vector2(0f, -70f), Shape = ImageShape.Triangle, Colour = Colour.FromBytes(235, 72, 82) });
        demoDialog = new DemoPanel(Services.DemoClips.Missile, setup.prefs, setup.videos);
        _fire = Fire;
        _parkMissile = () => missileImage.Position = parkingPos;
        Finish();
    }

    protected override void OnFinish() => Add(demoDialog);

    public Image smokeImage { get; }
    public Image bombEffectiveArea { get; }
    public IReadOnlyList<SpriteAnimController> smokeControllerList => _puffs;
    public IReadOnlyList<Image> rocketImages { get; }

    /// <summary>The missile icon; the same element flies to the tapped block.</summary>
    public Node bomb { get; }
    public Node missileImage => bomb;
    public DemoPanel demoDialog { get; }
    public Vector2 bombOrgPos { get; private set; } = new(1f, 1f);

    /// <summary>Index of the last puff the shot used.</summary>
    public int usedItemsCont { get; private set; } = -1;

    /// <summary>Puffs of the shot that have ended.</summary>
    public int freeItemIndex { get; private set; }

    /// <summary>The fade delay each puff of the last shot was given, in the order the cells were met.</summary>
    public ReadOnlySpan<float> ShotDelays => _delays.AsSpan(0, usedItemsCont + 1);

    /// <summary>The cells the last shot cleared, in the order they were met.</summary>
    public ReadOnlySpan<(int Row, int Col)> ShotCells => _cleared.AsSpan(0, usedItemsCont + 1);

    public IReadOnlyList<Image> puffImages => _puffImages;

    /// <summary>Puts other animations on the puffs (made for each puff's picture), in place of the one-shot ones.</summary>
    public void UsePuffs(Func<Image, SpriteAnimController> make)
    {
        for (var i = 0; i < PuffCount; i++)
        {
            _puffs[i].Destroy();
            _puffs[i] = _puffImages[i].Add(make(_puffImages[i]));
        }
    }

    protected override void OnInit()
    {
        bombOrgPos = bomb.Position;
        bomb.Position = bombOrgPos;
        bombEffectiveArea.Position = PanelParking;
        foreach (var puff in _puffImages)
            puff.Position = PanelParking;
        foreach (var rocket in rocketImages)
            rocket.Position = parkingPos;
    }

    protected override void OnInactive()
    {
        bombEffectiveArea.Position = PanelParking;
        bomb.KillTweens();
        bomb.Scale = Vector2.Zero;
        demoDialog.Park();
    }

    public void activatePowerUpScreen(float distBwBlocks)
    {
        _target = null;
        OpenAimed(bomb, bombOrgPos, bombEffectiveArea, smokeImage, distBwBlocks);
        demoDialog.ShowOnOpening();
    }

    public void onBtnCloseHammerVideo() => demoDialog.onBtnCloseHammerVideo();

    public override void onBlockClick(BlockView clickedBlock)
    {
        if (!IsOpen || TargetTaken || !core.CellOf(clickedBlock, out _targetRow, out _targetCol))
            return;
        TakeTarget();
        demoDialog.Park();
        _target = clickedBlock;
        foreach (var puff in _puffImages)
            puff.Size = clickedBlock.Size * 0.7f;
        bomb.KillTweens();
        bomb.Scale = Vector2.One;
        bomb.MoveWorldTo(clickedBlock.WorldPosition, FlightSeconds).OnComplete(_fire);
    }

    private void Fire()
    {
        applyMissile(_targetRow, _targetCol);
        bomb.DelayedCall(Stagger, _parkMissile);
    }

    /// <summary>The shot: rockets along the row and column, and each block met fades in its own puff, 0.2 s after the one before.</summary>
    public void applyMissile(int r, int col)
    {
        SoundController.instance?.playMissileSfx();
        startMissileAnim(r, col);
        freeItemIndex = 0;
        Array.Clear(_puffDone);
        var k = 0;
        var n = 0;
        var d = 0f;
        for (var row = r; row < BoardRules.Rows; row++)
            Visit(row, col, ref k, ref n, ref d);
        d = Stagger;
        for (var row = r - 1; row >= 0; row--)
            Visit(row, col, ref k, ref n, ref d);
        d = Stagger;
        for (var c = col + 1; c < BoardRules.Cols; c++)
            Visit(r, c, ref k, ref n, ref d);
        d = Stagger;
        for (var c = col - 1; c >= 0; c--)
            Visit(r, c, ref k, ref n, ref d);
        usedItemsCont = k - 1;
        core.BlastTakes(_cleared.AsSpan(0, n));
    }

    private void Visit(int row, int col, ref int k, ref int n, ref float d)
    {
        if (core.blockMatrix[row, col] is not { } block || k >= PuffCount)
            return;
        var puff = _puffImages[k];
        puff.Colour = BlockView.BackgroundOf(block.Exp);
        puff.WorldPosition = core.getBlockTargetPosition(row, col);
        puff.SetAsLastSibling();
        _delays[k] = d;
        _puffs[k].startAnim(_puffEnded[k], d);
        core.applyPowerupMissile(block, d);
        _cleared[n++] = (row, col);
        k++;
        d += Stagger;
    }

    /// <summary>Rockets from the tapped cell to the ends of its lane and row, each at even speed, parked on arrival.</summary>
    public void startMissileAnim(int r, int col)
    {
        Array.Clear(RocketSeconds);
        var from = core.getBlockTargetPosition(r, col);
        if (r > 0)
            Fly(rocketImages[2], from, core.getBlockTargetPosition(0, col), (r + 1) * Stagger);
        if (r < BoardRules.PlayRows - 1)
            Fly(rocketImages[0], from, core.getBlockTargetPosition(BoardRules.PlayRows - 1, col), (BoardRules.PlayRows - 1 - r) * Stagger);
        if (col > 0)
            Fly(rocketImages[3], from, core.getBlockTargetPosition(r, 0), (col + 1) * Stagger);
        if (col < BoardRules.Cols - 1)
            Fly(rocketImages[1], from, core.getBlockTargetPosition(r, BoardRules.Cols - 1), (BoardRules.Cols - 1 - col) * Stagger);
    }

    /// <summary>How long each rocket of the last shot flies (index as <see cref="rocketImages"/>), 0 for one not fired.</summary>
    public float[] RocketSeconds { get; } = new float[4];

    private void Fly(Image rocket, Vector2 from, Vector2 to, float seconds)
    {
        var index = rocket == rocketImages[0] ? 0 : rocket == rocketImages[1] ? 1 : rocket == rocketImages[2] ? 2 : 3;
        RocketSeconds[index] = seconds;
        rocket.KillTweens();
        rocket.WorldPosition = from;
        rocket.SetAsLastSibling();
        rocket.MoveWorldTo(to, seconds).SetEase(Ease.Linear).OnComplete(() => rocket.Position = parkingPos);
    }

    /// <summary>A puff ended; when every puff of the shot has, the overlay closes as used. A puff that ends twice counts once.</summary>
    public void onSmokeAnimCompleted(int index)
    {
        if (!IsOpen || index > usedItemsCont || _puffDone[index])
            return;
        _puffDone[index] = true;
        _puffImages[index].Position = parkingPos;
        freeItemIndex++;
        if (freeItemIndex <= usedItemsCont)
            return;
        foreach (var puff in _puffImages)
            puff.Position = PanelParking;
        deactivatePowerUpScreen(true);
    }

    protected override void Closed(bool isPowerUpUsed) => core.onPowerUpBlockMissileClosed(isPowerUpUsed);
}
