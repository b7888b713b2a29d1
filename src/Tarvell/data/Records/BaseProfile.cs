using SQLite;

namespace Tarvell.Data;

/// <summary>
/// Identity, scores, the saved game and the daily-reward / ad-free bookkeeping of the player.
/// One shape for the database row, the backend message and the live profile, so member names
/// are the column names and JSON keys.
/// </summary>
public class BaseProfile
{
    [PrimaryKey]
    public string? userId { get; set; }
    public string? emailId { get; set; }
    public string? firstName { get; set; }
    public string? country { get; set; }
    public string? userImgUrl { get; set; }
    public string? countryImgUrl { get; set; }
    public string? facebookId { get; set; }
    public string? currentOS { get; set; }
    public string? deviceUID { get; set; }
    public string? score { get => _score.Text; set => _score.Text = value; }
    public string? maxScore { get => _maxScore.Text; set => _maxScore.Text = value; }
    public string? totScore { get; set; }
    public string? savedGame { get; set; }
    public string? blocks { get; set; }
    public int appVersion { get; set; }
    public string? pushDeviceToken { get; set; }

    /// <summary>
    /// Travels only with the live profile upload; the row never holds it, so it is kept out of
    /// the table and out of <see cref="ToString"/>.
    /// </summary>
    [Ignore]
    public string? fbAccessToken { get; set; }

    private StoredScore _score;
    private StoredScore _maxScore;

    /// <summary>Sets <see cref="score"/> by value; its stored text is made when it is next read, so play writes no text per move.</summary>
    public void SetScore(System.Numerics.BigInteger value) => _score.SetValue(value);

    /// <summary>Sets <see cref="score"/> to a copy of <paramref name="value"/> in place: play allocates nothing for it at any size.</summary>
    public void SetScore(Tarvell.Board.ScoreKeeper value) => _score.SetValue(value);

    /// <summary>Sets <see cref="maxScore"/> by value, its text made when it is next read.</summary>
    public void SetMaxScore(System.Numerics.BigInteger value) => _maxScore.SetValue(value);

    public void SetMaxScore(Tarvell.Board.ScoreKeeper value) => _maxScore.SetValue(value);

    /// <summary><see cref="maxScore"/> as a number (0 when it is not a decimal score text), read without making its text.</summary>
    public System.Numerics.BigInteger MaxScoreValue => _maxScore.Number;

    /// <summary><paramref name="score"/> beats <see cref="MaxScoreValue"/>; compared without making either's number or text.</summary>
    public bool BeatsMaxScore(Tarvell.Board.ScoreKeeper score) => _maxScore.IsBeatenBy(score);

    /// <summary>A score text that can be set by value and made into its stored text only when read.</summary>
    private struct StoredScore
    {
        private string? _text;
        // The number last set or read from the text, kept in place so that play allocates nothing
        // for it at any size; _numberSet: it was set (and the text, once made, says it).
        private Tarvell.Board.ScoreKeeper? _number;
        private bool _numberSet;
        private bool _textStale;
        private string? _parsedFrom;

        public string? Text
        {
            get
            {
                if (_textStale)
                {
                    _text = UserProfile.ScoreText(_number!.Value);
                    _textStale = false;
                }
                return _text;
            }
            set
            {
                _text = value;
                _textStale = false;
                _numberSet = false;
            }
        }

        public void SetValue(System.Numerics.BigInteger value)
        {
            // A negative number keeps its text; as a number it reads 0, as before.
            if (value.Sign < 0)
            {
                Text = UserProfile.ScoreText(value);
                return;
            }
            (_number ??= new Tarvell.Board.ScoreKeeper()).Set(value);
            Set();
        }

        public void SetValue(Tarvell.Board.ScoreKeeper value)
        {
            (_number ??= new Tarvell.Board.ScoreKeeper()).CopyFrom(value);
            Set();
        }

        private void Set()
        {
            _numberSet = _textStale = true;
            _parsedFrom = null;
        }

        /// <summary>What parsing the text gives (as the counters parse it), without making or parsing it again.</summary>
        public System.Numerics.BigInteger Number => Current.Value;

        public bool IsBeatenBy(Tarvell.Board.ScoreKeeper score) => score.CompareTo(Current) > 0;

        private Tarvell.Board.ScoreKeeper Current
        {
            get
            {
                _number ??= new Tarvell.Board.ScoreKeeper();
                if (!_numberSet && !ReferenceEquals(_parsedFrom, _text))
                {
                    // A text that is not a decimal score reads 0.
                    _number.TrySetDecimal(_text);
                    _parsedFrom = _text;
                }
                return _number;
            }
        }
    }

    public int isIAPUser { get; set; }
    public int drCount { get; set; }
    public int lastDRAvailedID { get; set; }
    public string? lastDRAvailedDT { get; set; }
    public int adFreeSubType { get; set; }
    public string? adFreeExpiryDt { get; set; }

    /// <summary>The social network's profile picture for this player, or "" without a social id.</summary>
    public string getImageUrl() => getImageUrl(AppSettings.Current.graphBaseUrl);

    public string getImageUrl(string graphBaseUrl) =>
        string.IsNullOrEmpty(facebookId) ? "" : graphBaseUrl + facebookId + "/picture?type=large";

    public override string ToString() => $"{GetType().Name} {userId}";
}
