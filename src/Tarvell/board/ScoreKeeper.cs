using System.Numerics;

namespace Tarvell.Board;

/// <summary>
/// The game's score. Every merge adds a power of two; the sum stays in a 64-bit integer for as long
/// as it fits and only then moves to a big integer, so ordinary games never allocate for it.
/// </summary>
public struct ScoreKeeper
{
    private long _small;
    private BigInteger _big;
    private bool _isBig;

    public readonly BigInteger Value => _isBig ? _big : _small;

    public readonly bool FitsIn64Bits => !_isBig;

    public void AddPowerOfTwo(int exponent)
    {
        if (!_isBig && exponent < 62)
        {
            var sum = _small + (1L << exponent);
            if (sum >= 0)
            {
                _small = sum;
                return;
            }
        }
        if (!_isBig)
        {
            _big = _small;
            _isBig = true;
        }
        _big += BigInteger.One << exponent;
    }

    public void Reset()
    {
        _small = 0;
        _big = BigInteger.Zero;
        _isBig = false;
    }
}
