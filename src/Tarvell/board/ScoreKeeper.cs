using System.Numerics;

namespace Tarvell.Board;

/// <summary>
/// A score: a non-negative whole number of any size kept as an array of 32-bit words that every
/// operation of play (a merge's power of two, another score, the count-up's fifth) changes in place
/// without allocating. The <see cref="BigInteger"/> callers read is made only when the number
/// changed since they last asked.
/// </summary>
public sealed class ScoreKeeper : IComparable<ScoreKeeper>
{
    // Room for the largest block's value added once per merge for as long as anyone can play;
    // a bigger sum still fits, the words just grow once.
    private const int InitialWords = (BoardRules.InfinityExp + 8 + 64) / 32 + 1;

    private uint[] _words = new uint[InitialWords];
    private int _used; // words up to the highest non-zero one
    private BigInteger _value;
    private bool _valueIsCurrent = true;

    public ScoreKeeper()
    {
    }

    public ScoreKeeper(BigInteger value) => Set(value);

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

    public bool IsZero => _used == 0;

    /// <summary>The score is at most <see cref="long.MaxValue"/>.</summary>
    public bool FitsIn64Bits => _used <= 1 || (_used == 2 && _words[1] < 0x8000_0000u);

    private bool FitsInUInt64 => _used <= 2;

    private ulong Low64 => _used switch
    {
        0 => 0,
        1 => _words[0],
        _ => _words[0] | (ulong)_words[1] << 32,
    };

    public void AddPowerOfTwo(int exponent)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(exponent);
        var word = exponent >> 5;
        var carry = 1u << (exponent & 31);
        while (carry != 0)
        {
            EnsureWords(word + 1);
            var sum = _words[word] + carry;
            carry = sum < carry ? 1u : 0u;
            _words[word] = sum;
            word++;
        }
        _used = Math.Max(_used, word);
        Changed();
    }

    public void Add(ScoreKeeper other)
    {
        if (other._used == 0)
            return;
        EnsureWords(Math.Max(_used, other._used) + 1);
        ulong carry = 0;
        var i = 0;
        for (; i < other._used; i++)
        {
            carry += (ulong)_words[i] + other._words[i];
            _words[i] = (uint)carry;
            carry >>= 32;
        }
        for (; carry != 0; i++)
        {
            carry += _words[i];
            _words[i] = (uint)carry;
            carry >>= 32;
        }
        _used = Math.Max(_used, i);
        Changed();
    }

    public void CopyFrom(ScoreKeeper other)
    {
        if (ReferenceEquals(other, this))
            return;
        EnsureWords(other._used);
        Array.Copy(other._words, _words, other._used);
        if (_used > other._used)
            Array.Clear(_words, other._used, _used - other._used);
        _used = other._used;
        _value = other._value;
        _valueIsCurrent = other._valueIsCurrent;
    }

    /// <summary>Takes <paramref name="value"/> (a negative one counts as 0) without allocating when it fits the words.</summary>
    public void Set(BigInteger value)
    {
        Reset();
        if (value.Sign <= 0)
            return;
        var count = value.GetByteCount(isUnsigned: true);
        Span<byte> bytes = count <= 1024 ? stackalloc byte[count] : new byte[count];
        value.TryWriteBytes(bytes, out _, isUnsigned: true, isBigEndian: false);
        var words = (count + 3) / 4;
        EnsureWords(words);
        for (var i = 0; i < count; i++)
            _words[i / 4] |= (uint)bytes[i] << (i % 4 * 8);
        _used = words;
        Trim();
        _value = value;
        _valueIsCurrent = true;
    }

    /// <summary>
    /// Reads a stored score text (decimal digits only, as <see cref="System.Globalization.NumberStyles.None"/>
    /// reads it) in place; anything else leaves 0 and gives false.
    /// </summary>
    public bool TrySetDecimal(ReadOnlySpan<char> digits)
    {
        Reset();
        if (digits.IsEmpty)
            return false;
        foreach (var c in digits)
            if (c is < '0' or > '9')
                return false;
        EnsureWords(digits.Length / 9 + 2);
        // Nine digits at a time: multiply by 10^chunk and add the chunk.
        for (var start = 0; start < digits.Length; start += 9)
        {
            var chunk = digits.Slice(start, Math.Min(9, digits.Length - start));
            uint scale = 1, part = 0;
            foreach (var c in chunk)
            {
                scale *= 10;
                part = part * 10 + (uint)(c - '0');
            }
            ulong carry = part;
            for (var i = 0; i < _used; i++)
            {
                carry += (ulong)_words[i] * scale;
                _words[i] = (uint)carry;
                carry >>= 32;
            }
            if (carry != 0)
                _words[_used++] = (uint)carry;
        }
        Changed();
        return true;
    }

    /// <summary>Divides in place, rounding down, and gives the remainder.</summary>
    public uint DivideBy(uint divisor)
    {
        ArgumentOutOfRangeException.ThrowIfZero(divisor);
        ulong rest = 0;
        for (var i = _used - 1; i >= 0; i--)
        {
            var part = rest << 32 | _words[i];
            _words[i] = (uint)(part / divisor);
            rest = part % divisor;
        }
        Trim();
        Changed();
        return (uint)rest;
    }

    public int CompareTo(ScoreKeeper? other)
    {
        if (other is null)
            return 1;
        if (_used != other._used)
            return _used.CompareTo(other._used);
        for (var i = _used - 1; i >= 0; i--)
            if (_words[i] != other._words[i])
                return _words[i].CompareTo(other._words[i]);
        return 0;
    }

    public int CompareTo(ulong other) => FitsInUInt64 ? Low64.CompareTo(other) : 1;

    /// <summary>Compared with a number of any size or sign, without making this one's <see cref="BigInteger"/>.</summary>
    public int CompareTo(BigInteger other)
    {
        if (other.Sign < 0)
            return 1;
        if (other <= ulong.MaxValue)
            return CompareTo((ulong)other);
        var count = other.GetByteCount(isUnsigned: true);
        var words = (count + 3) / 4;
        if (_used != words)
            return _used.CompareTo(words);
        Span<byte> bytes = count <= 1024 ? stackalloc byte[words * 4] : new byte[words * 4];
        bytes.Clear();
        other.TryWriteBytes(bytes, out _, isUnsigned: true, isBigEndian: false);
        for (var i = words - 1; i >= 0; i--)
        {
            var w = (uint)(bytes[i * 4] | bytes[i * 4 + 1] << 8 | bytes[i * 4 + 2] << 16 | bytes[i * 4 + 3] << 24);
            if (_words[i] != w)
                return _words[i].CompareTo(w);
        }
        return 0;
    }

    /// <summary>The number when it fits in 64 bits.</summary>
    public bool TryGetUInt64(out ulong value)
    {
        value = Low64;
        return FitsInUInt64;
    }

    public void Reset()
    {
        Array.Clear(_words, 0, _used);
        _used = 0;
        _value = BigInteger.Zero;
        _valueIsCurrent = true;
    }

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void EnsureWords(int count)
    {
        if (count > _words.Length)
            Array.Resize(ref _words, Math.Max(_words.Length * 2, count));
    }

    private void Trim()
    {
        while (_used > 0 && _words[_used - 1] == 0)
            _used--;
    }

    private void Changed() => _valueIsCurrent = false;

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
