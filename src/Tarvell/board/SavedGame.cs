/*
 * Turns a game in progress into JSON text and back. ToJson writes the properties out by hand,
 * while TryParse runs two steps in order: TryRead walks the tokens into a raw Fields value, then
 * TryCheck tests the numbers against the board's limits and builds the SavedGame. The steps report
 * failure as false plus a message, which Parse turns into an InvalidDataException and TryParse
 * hands back as its failure. The token helpers share one reader and each leaves it on the last
 * token of the value it read, so the key loop can go straight on to the next name.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Tarvell.Board;

/// <summary>
/// The game in progress as kept in the player's profile: one JSON object, no spaces, keys in a fixed
/// order. A text is checked whole before any of it is used, so a damaged one changes nothing.
/// </summary>
public sealed class SavedGame
{
    public const int ListLength = BoardRules.CellCount;

    /// <summary>
    /// Checks nothing and keeps the given array itself, so a later change to that array shows in
    /// BlocksList. The limits are tested only on reading: ToJson will write a list of another
    /// length, but TryParse then refuses the text.
    /// </summary>
    public SavedGame(int[] blocksList, int newBlockExp, int secondBlockExp, int winMin, int winMax, int maxBlockExp, double time)
    {
        BlocksList = blocksList;
        NewBlockExp = newBlockExp;
        SecondBlockExp = secondBlockExp;
        WinMin = winMin;
        WinMax = winMax;
        MaxBlockExp = maxBlockExp;
        Time = time;
    }

    /// <summary>Exponents in row-major order (index row * 5 + column, rows 0 to 7), 0 for an empty cell.</summary>
    public int[] BlocksList { get; }
    public int NewBlockExp { get; }
    public int SecondBlockExp { get; }
    public int WinMin { get; }
    public int WinMax { get; }
    public int MaxBlockExp { get; }
    public double Time { get; }

    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(200);
        sb.Append("{\"blocksList\":[");
        for (var i = 0; i < BlocksList.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(BlocksList[i].ToString(inv));
        }
        // Numbers use the invariant culture so the player's locale can't change signs or the
        // decimal point. A NaN or infinite time is written as 0, because TryTime would refuse it
        // and the whole game would be lost with it.
        sb.Append("],\"newBlockExp\":").Append(NewBlockExp.ToString(inv))
          .Append(",\"secondBlockExp\":").Append(SecondBlockExp.ToString(inv))
          .Append(",\"winMin\":").Append(WinMin.ToString(inv))
          .Append(",\"winMax\":").Append(WinMax.ToString(inv))
          .Append(",\"maxBlockExp\":").Append(MaxBlockExp.ToString(inv))
          .Append(",\"time\":").Append((double.IsFinite(Time) ? Time : 0).ToString("R", inv))
          .Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Reads and checks a saved text; keys are taken by name and a missing one reads as 0. A text
    /// that fails gives the failure as an exception, whose stack trace shows where the reading gave up.
    /// </summary>
    public static bool TryParse(string? json, out SavedGame? game, out Exception? failure)
    {
        game = null;
        failure = null;
        try
        {
            game = Parse(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>What a developer is shown of a failed read: the message, a line break and the stack trace.</summary>
    public static string FailureText(Exception failure) => failure.Message + "\r\n" + failure.StackTrace;

    private static SavedGame Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new InvalidDataException("empty saved game");
        // The order matters: TryCheck runs only on fields that were read completely, and error
        // holds the message of whichever step failed.
        if (!TryRead(json, out var fields, out var error) || !TryCheck(fields, out var game, out error) || game is null)
            throw new InvalidDataException(error);
        return game;
    }

    /// <summary>
    /// Values as read, before any check. The default of 0, or null for the list, stands for a
    /// missing key; TryCheck then refuses the game, except for time, where 0 is accepted.
    /// </summary>
    private struct Fields
    {
        public int[]? Blocks;
        public int NewExp, SecondExp, WinMin, WinMax, MaxExp;
        public double Time;
    }

    private static bool TryRead(string json, out Fields fields, out string error)
    {
        fields = default;
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        if (!ReadToken(reader) || reader.TokenType != JsonToken.StartObject)
        {
            error = "saved game is not a JSON object";
            return false;
        }
        // Keys may come in any order, and a repeated key overwrites the earlier value. The loop
        // ends at the closing brace or where the text runs out.
        while (ReadToken(reader) && reader.TokenType == JsonToken.PropertyName)
        {
            var key = (string)reader.Value!;
            if (!ReadToken(reader))
                break;
            var ok = key switch
            {
                "blocksList" => TryReadList(reader, out fields.Blocks),
                "newBlockExp" => TryInt(reader, out fields.NewExp),
                "secondBlockExp" => TryInt(reader, out fields.SecondExp),
                "winMin" => TryInt(reader, out fields.WinMin),
                "winMax" => TryInt(reader, out fields.WinMax),
                "maxBlockExp" => TryInt(reader, out fields.MaxExp),
                "time" => TryTime(reader, out fields.Time),
                _ => Skip(reader),
            };
            if (!ok)
            {
                error = $"\"{key}\" does not hold a value of its kind";
                return false;
            }
        }
        // The token type must be tested first, since ReadToken moves the reader on. Comments after
        // the closing brace are allowed; other text there makes the reader throw, which TryParse
        // also catches.
        if (reader.TokenType != JsonToken.EndObject || ReadToken(reader))
        {
            error = "the saved game is cut short or followed by more text";
            return false;
        }
        error = "";
        return true;
    }

    private static bool TryCheck(in Fields f, out SavedGame? game, out string error)
    {
        game = null;
        if (f.Blocks is not { Length: ListLength } blocks)
        {
            error = $"blocksList must hold {ListLength} exponents";
            return false;
        }
        // The highest exponent is gathered during the range check, for the comparison with
        // maxBlockExp below.
        var highestOnBoard = 0;
        foreach (var b in blocks)
        {
            if (b < 0 || b > BoardRules.InfinityExp)
            {
                error = $"blocksList holds {b}, not an exponent 0 to {BoardRules.InfinityExp}";
                return false;
            }
            highestOnBoard = Math.Max(highestOnBoard, b);
        }
        // Both ends are stored, but the maximum must follow from the minimum: winMin 1 goes only
        // with winMax 6.
        if (f.WinMin < 1 || f.WinMax != f.WinMin + BoardRules.WinSize - 1 || f.WinMax > BoardRules.InfinityExp)
        {
            error = $"window {f.WinMin} to {f.WinMax} is not six exponents from 1 up";
            return false;
        }
        if (!IsExponent(f.NewExp) || !IsExponent(f.SecondExp) || !IsExponent(f.MaxExp))
        {
            error = "current, next or highest block is not an exponent 1 to 608";
            return false;
        }
        // With maxBlockExp 9, a 10 on the board or as the current block is refused; the second
        // block is held only to the exponent range.
        if (f.NewExp > f.MaxExp || highestOnBoard > f.MaxExp)
        {
            error = "a block is higher than the saved highest block";
            return false;
        }
        game = new SavedGame(blocks, f.NewExp, f.SecondExp, f.WinMin, f.WinMax, f.MaxExp, f.Time);
        error = "";
        return true;
    }

    /// <summary>Next token that is not a comment.</summary>
    private static bool ReadToken(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment)
                return true;
        return false;
    }

    /// <summary>
    /// The length is left to TryCheck, so a list of 39 or 41 numbers reads well here and fails
    /// there.
    /// </summary>
    private static bool TryReadList(JsonTextReader reader, out int[]? list)
    {
        list = null;
        if (reader.TokenType != JsonToken.StartArray)
            return false;
        var values = new List<int>(ListLength);
        while (ReadToken(reader) && reader.TokenType != JsonToken.EndArray)
        {
            if (!TryInt(reader, out var v))
                return false;
            values.Add(v);
        }
        // The loop also stops when the text ends inside the list, so the closing bracket has to be
        // confirmed.
        if (reader.TokenType != JsonToken.EndArray)
            return false;
        list = values.ToArray();
        return true;
    }

    /// <summary>
    /// Takes whole-number tokens only: 5.0 is a float token and fails, as does 3000000000, which
    /// fits a long but not an int. Numbers beyond 64 bits don't arrive as a long and fail the
    /// pattern.
    /// </summary>
    private static bool TryInt(JsonTextReader reader, out int value)
    {
        value = 0;
        if (reader.TokenType != JsonToken.Integer || reader.Value is not long l || l < int.MinValue || l > int.MaxValue)
            return false;
        value = (int)l;
        return true;
    }

    /// <summary>
    /// Whole numbers are accepted too, because ToJson writes a time of 12 without a decimal point.
    /// NaN marks a value of the wrong kind, so the one finite test refuses it together with a
    /// literal NaN or Infinity.
    /// </summary>
    private static bool TryTime(JsonTextReader reader, out double time)
    {
        time = reader.TokenType switch
        {
            JsonToken.Float when reader.Value is double d => d,
            JsonToken.Integer when reader.Value is long l => l,
            _ => double.NaN,
        };
        return double.IsFinite(time);
    }

    /// <summary>
    /// Passes over an unknown key's value, including a nested object or array with all its content,
    /// so extra keys don't spoil a saved game.
    /// </summary>
    private static bool Skip(JsonTextReader reader)
    {
        reader.Skip();
        return true;
    }

    private static bool IsExponent(int exp) => exp is >= 1 and <= BoardRules.InfinityExp;
}
