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
    public void SetScore(System.Numerics.BigInteger value) => _score.Value = value;

    /// <summary>Sets <see cref="maxScore"/> by value, its text made when it is next read.</summary>
    public void SetMaxScore(System.Numerics.BigInteger value) => _maxScore.Value = value;

    /// <summary><see cref="maxScore"/> as a number (0 when it is not a decimal score text), read without making its text.</summary>
    public System.Numerics.BigInteger MaxScoreValue => _maxScore.Number;

    /// <summary>A score text that can be set by value and made into its stored text only when read.</summary>
    private struct StoredScore
    {
        private string? _text;
        private System.Numerics.BigInteger _value;
        private bool _textStale;
        private string? _parsedFrom;
        private System.Numerics.BigInteger _parsed;

        public string? Text
        {
            get
            {
                if (_textStale)
                {
                    _text = UserProfile.ScoreText(_value);
                    _textStale = false;
                }
                return _text;
            }
            set
            {
                _text = value;
                _textStale = false;
            }
        }

        public System.Numerics.BigInteger Value
        {
            set
            {
                _value = value;
                _textStale = true;
            }
        }

        /// <summary>What parsing the text gives (as the counters parse it), without making or parsing it again.</summary>
        public System.Numerics.BigInteger Number
        {
            get
            {
                if (_textStale)
                    return _value.Sign >= 0 ? _value : System.Numerics.BigInteger.Zero;
                if (!ReferenceEquals(_parsedFrom, _text))
                {
                    _parsed = System.Numerics.BigInteger.TryParse(_text, System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : System.Numerics.BigInteger.Zero;
                    _parsedFrom = _text;
                }
                return _parsed;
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
