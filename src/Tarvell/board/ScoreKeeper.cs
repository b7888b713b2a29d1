using System.Numerics;

namespace Tarvell.Board;

/// <summary>
/// The game's score. Every merge adds a power of two, so the sum is kept as an array of 32-bit
/// words that a merge sets a bit in (carrying upward) without allocating, at any size. The
/// <see cref="BigInteger"/> callers read is made only when the score changed since they last asked.
/// </summary>
public sealed class ScoreKeeper
{
    // Room for the largest block's value added once per merge for as long as anyone can play;
    // a bigger sum still fits, the words just grow once.
    private const int InitialWords = (BoardRules.InfinityExp + 8 + 64) / 32 + 1;

    private uint[] _words = new uint[InitialWords];
    private int _used; // words up to the highest non-zero one
    private BigInteger _value;
    private bool _valueIsCurrent = true;

    public BigInteger Value
    {
        get
        {
            if (!_valueIsCurrent)
            {
                _value = ToBigInteger();
                _valueIsCurrent = true;
            }
            return _value;
        }
    }

    /// <summary>The score is at most <see cref="long.MaxValue"/>.</summary>
    public bool FitsIn64Bits => _used <= 1 || (_used == 2 && _words[1] < 0x8000_0000u);

    public void AddPowerOfTwo(int exponent)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(exponent);
        var word = exponent >> 5;
        var carry = 1u << (exponent & 31);
        while (carry != 0)
        {
            if (word >= _words.Length)
                Array.Resize(ref _words, Math.Max(_words.Length * 2, word + 1));
            var sum = _words[word] + carry;
            carry = sum < carry ? 1u : 0u;
            _words[word] = sum;
            word++;
        }
        _used = Math.Max(_used, word);
        _valueIsCurrent = false;
    }

    public void Reset()
    {
        Array.Clear(_words, 0, _used);
        _used = 0;
        _value = BigInteger.Zero;
        _valueIsCurrent = true;
    }

    private BigInteger ToBigInteger()
    {
        Span<byte> bytes = _used <= 64 ? stackalloc byte[_used * 4] : new byte[_used * 4];
        for (var i = 0; i < _used; i++)
        {
            var w = _words[i];
            bytes[i * 4] = (byte)w;
            bytes[i * 4 + 1] = (byte)(w >> 8);
            bytes[i * 4 + 2] = (byte)(w >> 16);
            bytes[i * 4 + 3] = (byte)(w >> 24);
        }
        return new BigInteger(bytes, isUnsigned: true, isBigEndian: false);
    }
}
