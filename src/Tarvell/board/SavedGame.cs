using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvell.Board;

/// <summary>
/// The game in progress as kept in the player's profile: one JSON object, no spaces, keys in a fixed
/// order. A text is checked whole before any of it is used, so a damaged one changes nothing.
/// </summary>
public sealed class SavedGame
{
    public const int ListLength = BoardRules.CellCount;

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
        sb.Append("],\"newBlockExp\":").Append(NewBlockExp.ToString(inv))
          .Append(",\"secondBlockExp\":").Append(SecondBlockExp.ToString(inv))
          .Append(",\"winMin\":").Append(WinMin.ToString(inv))
          .Append(",\"winMax\":").Append(WinMax.ToString(inv))
          .Append(",\"maxBlockExp\":").Append(MaxBlockExp.ToString(inv))
          .Append(",\"time\":").Append((double.IsFinite(Time) ? Time : 0).ToString("R", inv))
          .Append('}');
        return sb.ToString();
    }

    /// <summary>Reads and checks a saved text; keys are taken by name and a missing one reads as 0.</summary>
    public static bool TryParse(string? json, out SavedGame? game, out string error)
    {
        game = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty saved game";
            return false;
        }
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            if (JToken.ReadFrom(reader) is not JObject obj)
            {
                error = "saved game is not a JSON object";
                return false;
            }
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    error = "text after the saved game";
                    return false;
                }
            }
            root = obj;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }

        if (root["blocksList"] is not JArray list || list.Count != ListLength)
        {
            error = $"blocksList must hold {ListLength} exponents";
            return false;
        }
        var blocks = new int[ListLength];
        for (var i = 0; i < ListLength; i++)
        {
            if (!TryInt(list[i], out blocks[i]) || blocks[i] < 0 || blocks[i] > BoardRules.InfinityExp)
            {
                error = $"blocksList[{i}] is not an exponent 0 to {BoardRules.InfinityExp}";
                return false;
            }
        }
        if (!TryField(root, "newBlockExp", out var newExp) || !TryField(root, "secondBlockExp", out var secondExp)
            || !TryField(root, "winMin", out var winMin) || !TryField(root, "winMax", out var winMax)
            || !TryField(root, "maxBlockExp", out var maxExp) || !TryTime(root, out var time))
        {
            error = "a saved value is not a number of its kind";
            return false;
        }
        if (winMin < 1 || winMax != winMin + BoardRules.WinSize - 1 || winMax > BoardRules.InfinityExp)
        {
            error = $"window {winMin} to {winMax} is not six exponents from 1 up";
            return false;
        }
        if (!IsExponent(newExp) || !IsExponent(secondExp) || !IsExponent(maxExp))
        {
            error = "current, next or highest block is not an exponent 1 to 608";
            return false;
        }
        if (newExp > maxExp || blocks.Any(b => b > maxExp))
        {
            error = "a block is higher than the saved highest block";
            return false;
        }
        game = new SavedGame(blocks, newExp, secondExp, winMin, winMax, maxExp, time);
        error = "";
        return true;
    }

    private static bool IsExponent(int exp) => exp is >= 1 and <= BoardRules.InfinityExp;

    private static bool TryField(JObject root, string key, out int value)
    {
        var token = root[key];
        if (token is null)
        {
            value = 0;
            return true;
        }
        return TryInt(token, out value);
    }

    private static bool TryInt(JToken token, out int value)
    {
        value = 0;
        if (token.Type != JTokenType.Integer || token is not JValue { Value: long l } || l < int.MinValue || l > int.MaxValue)
            return false;
        value = (int)l;
        return true;
    }

    private static bool TryTime(JObject root, out double time)
    {
        time = 0;
        var token = root["time"];
        if (token is null)
            return true;
        if (token.Type is not (JTokenType.Float or JTokenType.Integer))
            return false;
        time = token.Value<double>();
        return double.IsFinite(time);
    }
}
