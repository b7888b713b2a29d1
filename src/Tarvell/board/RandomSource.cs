namespace Tarvell.Board;

/// <summary>A uniform source of whole numbers; the board's draws take it injected so games replay from a seed.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, maxExclusive); 0 when maxExclusive is not positive.</summary>
    int Next(int maxExclusive);
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : _random.Next(maxExclusive);
}
