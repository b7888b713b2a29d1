/*
 * Holds one daily quest as plain mutable values: the constructor copies its arguments unchecked,
 * and later changes go through the setters.
 */
namespace Tarvell.Data;

/// <summary>One daily quest.</summary>
public class DailyQuestData
{
    /// <summary>
    /// The five leading ints are told apart by position alone, so a swapped pair still compiles.
    /// </summary>
    public DailyQuestData(int type, int target, int reward, int progress, int status, string? title)
    {
        this.type = type;
        this.target = target;
        this.reward = reward;
        this.progress = progress;
        this.status = status;
        this.title = title;
    }

    /// <summary>A <see cref="DailyQuestTypes"/> value.</summary>
    public int type { get; set; }
    public int target { get; set; }
    /// <summary>Diamonds.</summary>
    public int reward { get; set; }
    public int progress { get; set; }
    /// <summary>A <see cref="DailyQuestStatus"/> value.</summary>
    public int status { get; set; }
    public string? title { get; set; }
}
