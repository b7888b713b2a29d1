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
    private const float Frame2 = 0.033f;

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
    private readonly float _screenHalfWidth;
    private readonly float _textHalfWidth;

    public PraiseTexts(IRandomSource random) : base("GoodJobAnim")
    {
        _random = random;
        _combo = Add(new Label("ComboText") { Size = new Vector2(360, 80), FontSize = 56, Bold = true, Colour = Colour.White });
        _word = Add(new Label("PraiseText") { Size = new Vector2(900, 160), FontSize = 110, Bold = true, Colour = Colour.FromBytes(120, 230, 120) });
        _screenHalfWidth = Tarvell.Engine.Core.Engine.DesignWidth / 2f;
        _textHalfWidth = _combo.Size.X / 2 + 100;
        Position = Parking;
    }

    public string ComboText => _combo.Text;
    public string PraiseWord => _word.Text;
    public bool WordShown => _word.Alpha > 0 && !string.IsNullOrEmpty(_word.Text);
    public bool IsParked => Position == Parking;

    /// <summary>Tier by chain length (up to 5, 6, 7, 8 and more) and a word of it at random.</summary>
    public static (int Tier, int Index) PickWord(int merges, IRandomSource random)
    {
        var tier = merges <= 5 ? 0 : Math.Min(merges - 5, Words.Count - 1);
        return (tier, random.Next(Words[tier].Count));
    }

    /// <summary>The combo counter keeps clear of the screen's edges.</summary>
    public static float ComboX(float blockX, float screenHalfWidth, float textHalfWidth)
    {
        if (blockX > 0 && screenHalfWidth < blockX + textHalfWidth)
            return blockX - 90;
        if (blockX < 0 && screenHalfWidth < textHalfWidth - blockX)
            return blockX + 90;
        return blockX;
    }

    /// <summary>Shows the counter for a chain and, from the minimum count or when asked, the praise word.</summary>
    public void Play(Vector2 position, int merges, Vector2 lastBlock, bool doShowAnim)
    {
        if (merges >= UIGlobals.minMergeCountForAnim)
            this.DelayedCall(0.7f, () => SoundController.instance?.playMergeTextSfx());
        this.DelayedCall(0.1f, () => SoundController.instance?.playComboTextSfx());

        var (tier, index) = PickWord(merges, _random);
        _combo.SetAsLastSibling();
        _combo.Text = ComboPrefix + merges;
        _word.Text = Words[tier][index] + " !";
        _combo.KillTweens();
        _word.KillTweens();
        _combo.Alpha = 0;
        Position = position;

        var showWord = doShowAnim || merges >= UIGlobals.minMergeCountForAnim;
        _combo.Position = new Vector2(ComboX(lastBlock.X, _screenHalfWidth, _textHalfWidth), lastBlock.Y - 30);
        _word.Position = Vector2.Zero;
        _word.Scale = Vector2.Zero;
        _word.Alpha = 0;
        _combo.MoveYTo(_combo.Position.Y - 90, 0.66668f);
        _combo.FadeTo(1f, 0.133336f).OnComplete(() =>
            _combo.FadeTo(0.3f, 0.233338f).SetDelay(0.300006f).OnComplete(() =>
            {
                if (showWord)
                    _combo.Position = Parking - Position;
                else
                    Park();
            }));
        if (!showWord)
            return;
        _word.FadeTo(1f, 8 * Frame2).SetDelay(0.416675f);
        _word.ScaleTo(1.5f, 16 * Frame2).SetDelay(0.416675f).OnComplete(() =>
            _word.ScaleTo(1.1f, 18 * Frame2).OnComplete(() =>
            {
                _word.FadeTo(0f, 15 * Frame2);
                this.DelayedCall(0.300006f, Park);
            }));
    }

    private void Park()
    {
        if (IsDestroyed)
            return;
        Position = Parking;
        _combo.Position = Vector2.Zero;
    }
}
