using System.Globalization;
using System.Text;

namespace Tarvell.Board;

/// <summary>The developer's log texts of blocks, boards and draw weights ("\r\n" line breaks, a tab before every cell).</summary>
public static class BoardDumps
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A block's value as the log writes it: 2 to the exponent as a floating number.</summary>
    public static string Value(int exp) => Math.Pow(2, exp).ToString(Invariant);

    /// <summary>"[row, col], " for each block, on one line.</summary>
    public static string BlocksList(IEnumerable<(int Row, int Col)> blocks)
    {
        var text = new StringBuilder();
        foreach (var (row, col) in blocks)
            text.Append(Invariant, $"[{row}, {col}], ");
        return text.ToString();
    }

    /// <summary>"value, " for each block.</summary>
    public static string BlocksListValue(IEnumerable<int> exps)
    {
        var text = new StringBuilder();
        foreach (var exp in exps)
            text.Append(Value(exp)).Append(", ");
        return text.ToString();
    }

    /// <summary>The 8 x 5 board, row 0 first; an empty cell is 0.</summary>
    public static string BlockMatrix(Func<int, int, int> expAt)
    {
        var text = new StringBuilder("[\r\n");
        for (var row = 0; row < BoardRules.Rows; row++)
        {
            text.Append("[ ");
            for (var col = 0; col < BoardRules.Cols; col++)
            {
                var exp = expAt(row, col);
                text.Append('\t').Append(exp == 0 ? "0" : Value(exp)).Append(',');
            }
            text.Append(" ]\r\n");
        }
        return text.Append("]\r\n").ToString();
    }

    public static string IntMatrix(int[,] matrix, string matrixName)
    {
        var text = new StringBuilder(matrixName).Append(" = [\r\n");
        for (var row = 0; row < matrix.GetLength(0); row++)
        {
            text.Append("[ ");
            for (var col = 0; col < matrix.GetLength(1); col++)
                text.Append('\t').Append(matrix[row, col].ToString(Invariant)).Append(',');
            text.Append(" ]\r\n");
        }
        return text.Append("]\r\n").ToString();
    }

    /// <summary>"name = [ w, w, ... ], TotalWeight = t".</summary>
    public static string Probabs(string name, ReadOnlySpan<int> weights, int totalWeight)
    {
        var text = new StringBuilder(name).Append(" = [ ");
        foreach (var weight in weights)
            text.Append(weight.ToString(Invariant)).Append(", ");
        return text.Append(" ], TotalWeight = ").Append(totalWeight.ToString(Invariant)).ToString();
    }

    /// <summary>"[index] = count, " per index, one line each.</summary>
    public static string DrawCounts(IReadOnlyList<int> counts)
    {
        var text = new StringBuilder();
        for (var i = 0; i < counts.Count; i++)
            text.Append(Invariant, $"[{i}] = {counts[i]}, \r\n");
        return text.ToString();
    }
}
