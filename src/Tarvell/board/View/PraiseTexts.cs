/*
 * Runs a merge chain's counter and praise word as a chain of tweens, delayed calls and completion
 * handlers, with no update loop. Play schedules the sounds and hands over to one of three styles,
 * whose first step, Open, draws the word, stops the old counter and word tweens and moves this
 * node to the show's place. From there one handler starts the next until Park moves the whole node
 * out of sight. The styles share a single counter label, the chain length in _merges and the three
 * adjustable timings, so Open has to come before anything else a style sets.
 */
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Board.View;

/// <summary>
/// The combo counter beside the last merged block and, for long chains, a praise word over the board.
/// Parked out of sight between shows; nothing waits for it.
/// </summary>
public sealed class PraiseTexts : Node
{
    public const string ComboPrefix = "连击 x";
    /// <summary>Where the texts wait, far below the canvas.</summary>
    public static readonly Vector2 Parking = new(0, -25 * BoardLayout.WorldUnit);
    /// <summary>
    /// Step length for the green word, whose durations are written as counts of it: 16 steps give
    /// 0.528 s. It differs slightly from the 0.033334 of CoTime and MovingFrame, so swapping one
    /// for another shifts the sums.
    /// </summary>
    private const float Frame2 = 0.033f;

    /// <summary>
    /// Must stay declared above ExclaimedWords and ShoutedWords: static initialisers run in textual
    /// order, and both tables are built by reading this one. The outer index is the tier from
    /// PickWord, and no tier may be empty since a word is drawn from it by its count.
    /// </summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> Words =
    [
        ["Great", "Neat", "Well Done", "WoW", "Gifted", "Exciting", "Superb", "Amazing", "Impressive", "Wonderful", "Awesome"],
        ["Excellent", "Splendid", "Satisfying", "Perfect", "Skilled", "Elegant", "Fantastic", "Stunning", "Terrific", "Brilliant"],
        ["Incredible", "Genius", "First Class", "Fascinating", "Majestic", "Spectacular", "Masterful", "Magnificent"],
        ["Outstanding", "Marvelous", "Exceptional", "Glorious", "Celestial", "Unbelievable", "Extraordinary", "Fabulous"],
    ];

    private readonly IRandomSource _random;
    private readonly Label _combo;
    private readonly Label _word;
    private readonly Image _greenBurst;
    private readonly Label _yellowWord;
    private readonly ParticleBurst _particles;
    private readonly Node _movingParent;
    private readonly Label _movingWord;
    private readonly Image _movingPlate;
    private readonly float _screenHalfWidth;
    private readonly float _textHalfWidth;
    private Routine? _burstRoutine;
    private int _burstIndex;

    // The yellow style slows these for the rest of the scene, in every style that uses them.
    private float _time8 = 0.133336f;
    /// <summary>
    /// The starting values are 8, 18 and 28 steps of 0.016667 s. YellowComboDone puts in the same
    /// counts at 0.033 s, so this one goes from 0.300006 to 0.594.
    /// </summary>
    private float _time18 = 0.300006f;
    private float _time28 = 0.466676f;
    /// <summary>
    /// Fixed, unlike the three above, so the short counter's fade-in lasts the same before and
    /// after a yellow show.
    /// </summary>
    private const float Time15 = 0.250005f;
    private const float CoTime = 0.033334f;
    private const float MovingFrame = 0.033334f;

    public PraiseTexts(IRandomSource random) : base("GoodJobAnim")
    {
        _random = random;
        // Hidden through its colour, not its alpha: StartGreenBurst turns it white and the last
        // burst step turns it clear again.
        _greenBurst = Add(new Image("GreenBurst") { Size = new Vector2(520, 520), Shape = ImageShape.Star, Colour = Colour.Clear });
        _particles = Add(new ParticleBurst("Particles", capacity: 48, seed: 3)
        {
            StartColour = Colour.FromBytes(255, 220, 80),
            EndColour = Colour.FromBytes(255, 150, 40, 0),
            Gravity = 600f,
        });
        _word = Add(new Label("PraiseText") { Size = new Vector2(900, 160), FontSize = 110, Bold = true, Colour = Colour.FromBytes(120, 230, 120) });
        _yellowWord = Add(new Label("YellowPraiseText") { Size = new Vector2(900, 160), FontSize = 110, Bold = true, Colour = Colour.FromBytes(255, 214, 64), Alpha = 0 });
        _movingParent = Add(new Node("MovingPraise") { Position = Parking });
        _movingPlate = _movingParent.Add(new Image("MovingPraisePlate")
        {
            Size = new Vector2(980, 220),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 60,
            Colour = Colour.FromBytes(255, 120, 60),
            Alpha = 0,
        });
        _movingWord = _movingParent.Add(new Label("MovingPraiseText") { Size = new Vector2(940, 180), FontSize = 120, Bold = true, Colour = Colour.White, Alpha = 0 });
        _combo = Add(new Label("ComboText") { Size = new Vector2(360, 80), FontSize = 56, Bold = true, Colour = Colour.White });
        // The full name is needed because inside the Tarvell namespaces a bare Engine means the
        // namespace Tarvell.Engine.
        _screenHalfWidth = Tarvell.Engine.Core.Engine.DesignWidth / 2f;
        // Half the label's width plus a margin of 100: 360 / 2 + 100 = 280.
        _textHalfWidth = _combo.Size.X / 2 + 100;
        Position = Parking;
    }

    /// <summary>The praise style in use (a developer setting; the default style otherwise).</summary>
    public static PraiseStyle Style
    {
        // The cast is unchecked. A number outside the enum makes StyleWord fall back to the green
        // label, while Play matches no case and shows nothing.
        get => (PraiseStyle)UIGlobals.mergeTextAnimType;
        set => UIGlobals.mergeTextAnimType = (int)value;
    }

    public string ComboText => _combo.Text;
    /// <summary>The word of the style in use, as shown.</summary>
    public string PraiseWord => StyleWord.Text;
    /// <summary>
    /// Tests the text as well as the alpha because the green label, unlike the other two, is not
    /// created with an alpha of 0.
    /// </summary>
    public bool WordShown => StyleWord.Alpha > 0 && !string.IsNullOrEmpty(StyleWord.Text);
    private Label StyleWord => Style switch
    {
        PraiseStyle.Yellow => _yellowWord,
        PraiseStyle.Moving => _movingWord,
        _ => _word,
    };
    /// <summary>
    /// An exact comparison works because Park and the constructor assign this very value. It turns
    /// false as soon as Open moves the node.
    /// </summary>
    public bool IsParked => Position == Parking;
    public bool BurstRunning => _burstRoutine is { IsRunning: true };
    public int ParticleCount => _particles.Count;
    public (float Time8, float Time18, float Time28) Timings => (_time8, _time18, _time28);
    /// <summary>Height of the moving style's word over the texts' origin.</summary>
    public float MovingWordY => _movingParent.Position.Y;

    /// <summary>Tier by chain length (up to 5, 6, 7, 8 and more) and a word of it at random.</summary>
    public static (int Tier, int Index) PickWord(int merges, IRandomSource random)
    {
        // A chain of 5 gives tier 0, 6 gives 1, 7 gives 2 and 8 gives 3; a chain of 20 gives
        // min(15, 3) = 3. The cap follows the number of rows in Words, so a row added at the end
        // is picked up here.
        var tier = merges <= 5 ? 0 : Math.Min(merges - 5, Words.Count - 1);
        return (tier, random.Next(Words[tier].Count));
    }

    /// <summary>The combo counter keeps clear of the screen's edges.</summary>
    public static float ComboX(float blockX, float screenHalfWidth, float textHalfWidth)
    {
        // A fixed step inwards, not a clamp. With a half width of 540 and a text half width of
        // 280, a block at 300 reaches 580 and the counter goes to 210, while a block at 200
        // reaches 480 and stays.
        if (blockX > 0 && screenHalfWidth < blockX + textHalfWidth)
            return blockX - 90;
        // The mirror case: blockX is negative, so subtracting it adds its distance from the
        // centre. With the same widths, -300 gives 580 and the counter goes to -210.
        if (blockX < 0 && screenHalfWidth < textHalfWidth - blockX)
            return blockX + 90;
        return blockX;
    }

    /// <summary>
    /// Shows the counter for a chain and, from the minimum count or when asked, the praise word, in the
    /// style in use. <paramref name="enable"/> is the display's praise switch (only the yellow style heeds it).
    /// </summary>
    public void Play(Vector2 position, int merges, Vector2 lastBlock, bool doShowAnim, bool enable = true)
    {
        // Both sounds are scheduled before the style is looked at, so they play even when the
        // yellow style is switched off by enable. The static lambdas capture nothing, which lets
        // the compiler reuse one delegate.
        if (merges >= UIGlobals.minMergeCountForAnim)
            this.DelayedCall(0.7f, static () => SoundController.instance?.playMergeTextSfx());
        this.DelayedCall(0.1f, static () => SoundController.instance?.playComboTextSfx());

        switch (Style)
        {
            case PraiseStyle.Green:
                // Only the green style receives doShowAnim; the other two decide on the word by
                // the chain length alone.
                PlayGreen(position, merges, lastBlock, doShowAnim);
                break;
            case PraiseStyle.Yellow when enable:
                PlayYellow(position, merges, lastBlock);
                break;
            case PraiseStyle.Moving:
                PlayMoving(position, merges, lastBlock);
                break;
        }
    }

    // What the show in progress needs later. A new show kills the tweens that read these (the
    // counter's and the word's) before it sets them, so a show never sees the next one's.
    private int _merges;
    /// <summary>
    /// Set by PlayGreen and read when its counter has faded, to tell whether the word is still to
    /// come and the node must stay in place.
    /// </summary>
    private bool _showWord;

    // Every step of a show is a handler made once, so a show allocates nothing.
    private Action? _park, _startGreenBurst, _greenComboShown, _greenComboDone, _greenWordGrown, _greenWordSettled;
    private Action? _comboShown, _comboDone, _yellowComboDone, _yellowWordGrown, _yellowWordSettled, _yellowWordGone;
    private Action? _movingComboDone, _movingPlateShown, _movingParentGrown, _movingRisen, _movingDipped, _movingPlateFlashed;
    /// <summary>
    /// What follows the short counter in the current show. Open stops the old counter's tweens
    /// before RunShortCombo replaces this, so an old fade cannot run the new continuation.
    /// </summary>
    private Action? _shortComboThen;

    private Action ParkAction => _park ??= Park;

    /// <summary>
    /// Claims the counter and the given word for a new show. The callers use tier and index to
    /// fetch the finished text from the ready-made tables.
    /// </summary>
    private string Open(Vector2 position, int merges, Label word, out int tier, out int index)
    {
        (tier, index) = PickWord(merges, _random);
        // Keeps the counter above the word and the other siblings where they overlap.
        _combo.SetAsLastSibling();
        _combo.Text = ComboTextOf(merges);
        _combo.KillTweens();
        word.KillTweens();
        _combo.Alpha = 0;
        Position = position;
        _merges = merges;
        return Words[tier][index];
    }

    // Every text a show can put up is made once, so the words drawn at random never make one in play.
    private static readonly string[] ComboTexts = MakeTexts(64, i => ComboPrefix + i);
    private static readonly string[][] ExclaimedWords = MakeWordTable(word => word + " !");
    private static readonly string[][] ShoutedWords = MakeWordTable(word => word.ToUpperInvariant());

    /// <summary>
    /// Lengths 0 to 63 come from the table; 64 and up, or a negative number, build a new string.
    /// The bound must match the count given to MakeTexts, or the index runs past the array.
    /// </summary>
    private static string ComboTextOf(int merges) => merges is >= 0 and < 64 ? ComboTexts[merges] : ComboPrefix + merges;

    private static string Exclaimed(int tier, int index) => ExclaimedWords[tier][index];

    private static string Shouted(int tier, int index) => ShoutedWords[tier][index];

    private static string[] MakeTexts(int count, Func<int, string> text)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
            texts[i] = text(i);
        return texts;
    }

    private static string[][] MakeWordTable(Func<string, string> text)
    {
        var table = new string[Words.Count][];
        // The lambda captures the loop variable itself, which is fine only because MakeTexts calls
        // it at once, before tier moves on.
        for (var tier = 0; tier < table.Length; tier++)
            table[tier] = MakeTexts(Words[tier].Count, i => text(Words[tier][i]));
        return table;
    }

    private void PlayGreen(Vector2 position, int merges, Vector2 lastBlock, bool doShowAnim)
    {
        Open(position, merges, _word, out var tier, out var index);
        _word.Text = Exclaimed(tier, index);
        // Stored before the counter's tween starts, as GreenComboDone reads it at the end of that
        // chain.
        _showWord = doShowAnim || merges >= UIGlobals.minMergeCountForAnim;
        _combo.Position = new Vector2(ComboX(lastBlock.X, _screenHalfWidth, _textHalfWidth), lastBlock.Y - 30);
        _word.Position = Vector2.Zero;
        _word.Scale = Vector2.Zero;
        _word.Alpha = 0;
        // With the starting timings the drop lasts as long as the counter's fades: 0.133336 +
        // 0.300006 + 0.233338 = 0.66668 s. After a yellow show the fades run longer than the drop.
        _combo.MoveYTo(_combo.Position.Y - 90, 0.66668f);
        _combo.FadeTo(1f, _time8).OnComplete(_greenComboShown ??= GreenComboShown);
        // Without a word the counter's own chain parks the node; with one, that is left to
        // GreenWordSettled.
        if (!_showWord)
            return;
        _word.FadeTo(1f, 8 * Frame2).SetDelay(0.416675f);
        _word.ScaleTo(1.5f, 16 * Frame2).SetDelay(0.416675f).OnComplete(_greenWordGrown ??= GreenWordGrown);
        // Fires at about 1.011 s, two steps after the word stops growing at 0.416675 + 0.528 =
        // 0.945 s.
        this.DelayedCall(0.416675f + 18 * Frame2, _startGreenBurst ??= StartGreenBurst);
    }

    /// <summary>
    /// Ends at an alpha of 0.3, so the counter is still visible until GreenComboDone moves it away.
    /// </summary>
    private void GreenComboShown() => _combo.FadeTo(0.3f, 0.233338f).SetDelay(_time18).OnComplete(_greenComboDone ??= GreenComboDone);

    private void GreenComboDone()
    {
        if (_showWord)
            ParkCombo();
        else
            Park();
    }

    private void GreenWordGrown() => _word.ScaleTo(1.1f, 18 * Frame2).OnComplete(_greenWordSettled ??= GreenWordSettled);

    private void GreenWordSettled()
    {
        _word.FadeTo(0f, 15 * Frame2);
        this.DelayedCall(_time18, ParkAction);
    }

    private void StartGreenBurst()
    {
        // Reached through a delayed call, by which time the node may have been destroyed or
        // switched off.
        if (IsDestroyed || !ActiveInHierarchy)
            return;
        _burstIndex = 0;
        _greenBurst.Colour = Colour.White;
        EffectFrames.Glint[0].ShowOn(_greenBurst);
        // The step object and _burstIndex are shared by successive bursts, so the old routine has
        // to stop before they are rewound and the routine is reused.
        _burstRoutine?.Stop();
        _burstSteps ??= new GreenBurstSteps(this);
        _burstSteps.Begin();
        _burstRoutine = this.StartRoutine(_burstSteps, reuse: _burstRoutine);
    }

    private GreenBurstSteps? _burstSteps;

    /// <summary>The glint's frames one by one, the last one taken down; rewound for every burst.</summary>
    private sealed class GreenBurstSteps(PraiseTexts praise) : RewindableSteps
    {
        protected override bool Step(out Wait wait)
        {
            // The index moves on before the length check, so the step that reaches the last frame
            // also clears the image and ends the routine.
            EffectFrames.Glint[praise._burstIndex++].ShowOn(praise._greenBurst);
            if (praise._burstIndex < EffectFrames.Glint.Length)
            {
                wait = Wait.ForSeconds(CoTime);
                return true;
            }
            wait = default;
            praise._burstIndex = 0;
            // The last frame must not stay up.
            praise._greenBurst.Colour = Colour.Clear;
            return false;
        }
    }

    /// <summary>The counter of the yellow and moving styles: down 75, in, out; then <paramref name="then"/>.</summary>
    private void RunShortCombo(Vector2 lastBlock, Action then)
    {
        _combo.Position = new Vector2(ComboX(lastBlock.X, _screenHalfWidth, _textHalfWidth), lastBlock.Y - BoardLayout.BlockSize / 2f);
        // The drop takes 0.383341 s at the starting timings, while the counter stays until
        // 0.633346 s: 0.250005 fading in, the same again waiting, then 0.133336 fading out.
        _combo.MoveYTo(_combo.Position.Y - 75, Time15 + _time8);
        _shortComboThen = then;
        _combo.FadeTo(1f, Time15).OnComplete(_comboShown ??= ShortComboShown);
    }

    private void ShortComboShown() => _combo.FadeTo(0f, _time8).SetDelay(Time15).OnComplete(_comboDone ??= ShortComboDone);

    private void ShortComboDone() => _shortComboThen?.Invoke();

    private void PlayYellow(Vector2 position, int merges, Vector2 lastBlock)
    {
        Open(position, merges, _yellowWord, out var tier, out var index);
        _yellowWord.Text = Exclaimed(tier, index);
        _yellowWord.Position = Vector2.Zero;
        _yellowWord.Scale = Vector2.Zero;
        _yellowWord.Alpha = 0;
        RunShortCombo(lastBlock, _yellowComboDone ??= YellowComboDone);
    }

    private void YellowComboDone()
    {
        ParkCombo();
        (_time8, _time18, _time28) = (0.264f, 0.594f, 0.924f);
        // Checked after the timings have changed, so even a yellow show too short for a word slows
        // the later ones.
        if (_merges < UIGlobals.minMergeCountForAnim)
        {
            Park();
            return;
        }
        _particles.Burst(36);
        _yellowWord.FadeTo(1f, _time8);
        // From here to Park takes 0.594 + 0.264 + 0.924 + 0.594 = 2.376 s: grow, shrink, swell
        // while fading, then a pause.
        _yellowWord.ScaleTo(1.1f, _time18).OnComplete(_yellowWordGrown ??= YellowWordGrown);
    }

    private void YellowWordGrown() => _yellowWord.ScaleTo(0.9f, _time8).OnComplete(_yellowWordSettled ??= YellowWordSettled);

    private void YellowWordSettled()
    {
        _yellowWord.FadeTo(0f, _time28);
        _yellowWord.ScaleTo(1.5f, _time28).OnComplete(_yellowWordGone ??= YellowWordGone);
    }

    private void YellowWordGone() => this.DelayedCall(_time18, ParkAction);

    /// <summary>
    /// Heights relative to this node: 200 at rest, 0 at the dip and 600 on the way out.
    /// </summary>
    private const float MovingRest = 200f, MovingLow = MovingRest - 200f, MovingExit = MovingRest + 400f;

    private void PlayMoving(Vector2 position, int merges, Vector2 lastBlock)
    {
        Open(position, merges, _movingWord, out var tier, out var index);
        _movingWord.Text = Shouted(tier, index);
        // Open stops only the counter and the word, so the parent and plate of an earlier show are
        // stopped here before they are reset.
        _movingParent.KillTweens();
        _movingPlate.KillTweens();
        _movingWord.Alpha = 0;
        _movingPlate.Alpha = 0;
        _movingParent.Scale = new Vector2(0.4f);
        // It starts below the view and rises into place.
        _movingParent.Position = new Vector2(0, Position.Y - 1000);
        RunShortCombo(lastBlock, _movingComboDone ??= MovingComboDone);
    }

    private void MovingComboDone()
    {
        const float f = MovingFrame;
        ParkCombo();
        if (_merges < UIGlobals.minMergeCountForAnim)
        {
            Park();
            return;
        }
        // Shown at once without a fade, since the parent still stands at its low starting place
        // and the rise brings the word in.
        _movingWord.Alpha = 1;
        _movingPlate.FadeTo(1f, 8 * f).SetDelay(4 * f).OnComplete(_movingPlateShown ??= () => _movingPlate.FadeTo(0f, 12 * f));
        _movingParent.ScaleTo(1.5f, 20 * f).OnComplete(_movingParentGrown ??= () => _movingParent.ScaleTo(1.1f, 8 * f));
        // The vertical path sets the length of the show: 15 steps up, 25 waiting, 6 down and 10
        // out, 56 in all or about 1.87 s. The plate and scale tweens run alongside and hold
        // nothing up.
        _movingParent.MoveYTo(MovingRest, 15 * f).OnComplete(_movingRisen ??= MovingRisen);
    }

    private void MovingRisen() =>
        _movingParent.MoveYTo(MovingLow, 6 * MovingFrame).SetDelay(25 * MovingFrame).OnComplete(_movingDipped ??= MovingDipped);

    private void MovingDipped()
    {
        const float f = MovingFrame;
        // Five steps in and five out match the ten steps of the word's fade and the exit, so both
        // have faded by the time the node is parked.
        _movingPlate.FadeTo(1f, 5 * f).OnComplete(_movingPlateFlashed ??= () => _movingPlate.FadeTo(0f, 5 * f));
        _movingWord.FadeTo(0f, 10 * f);
        _movingParent.MoveYTo(MovingExit, 10 * f).OnComplete(ParkAction);
    }

    /// <summary>
    /// Hides the counter alone while the word plays on. The counter is a child, so subtracting the
    /// node's position lands it on Parking: with the node at y 300, its local y is Parking.Y - 300.
    /// </summary>
    private void ParkCombo() => _combo.Position = Parking - Position;

    private void Park()
    {
        // Park is also called from delayed calls and tween completions, which may come after the
        // node is gone.
        if (IsDestroyed)
            return;
        Position = Parking;
        // Undoes the offset from ParkCombo, so the counter rests with the node instead of keeping
        // a distance worked out for the old position.
        _combo.Position = Vector2.Zero;
    }
}

/// <summary>How the praise word is shown.</summary>
public enum PraiseStyle
{
    /// <summary>
    /// The numbers matter: Style stores them as an int in UIGlobals.mergeTextAnimType, so
    /// renumbering changes what a stored value selects.
    /// </summary>
    Green = 0,
    Yellow = 1,
    Moving = 2,
}
