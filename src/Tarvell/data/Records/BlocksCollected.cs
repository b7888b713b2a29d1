namespace Tarvell.Data;

/// <summary>One entry of the blocks-collected tally: how many blocks of one exponent were made.</summary>
public class BlocksCollected
{
    public int block { get; set; }
    public int count { get; set; }
}
