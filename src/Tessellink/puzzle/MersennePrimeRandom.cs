using Tessellink.Framework;

namespace Tessellink.Puzzle;

/// <summary>
/// The seeded generator every stage is rebuilt from. It borrows the constants of the 32-bit Mersenne
/// Twister but seeds, twists, wraps its index and reduces its output in its own way, and that exact
/// sequence is what every stored stage number stands for: a change of one operation here changes
/// every board in the game. It allocates nothing after construction.
/// </summary>
public sealed class MersennePrimeRandom
{
    private const int StateSize = 624;
    // The twist folds indexes with a bitwise AND, not a remainder: 400 AND 623 is 0, 624 AND 623 is 608.
    private const int IndexMask = 623;
    private const int TwistOffset = 397;
    // Each twist serves 623 outputs; the last state word is never output.
    private const int OutputsPerTwist = 623;
    private const uint SeedMultiplier = 1812433253u;
    private const uint TwistXor = 0x9908B0DFu;
    private const uint LowerMask = 0x7FFFFFFFu;
    private const uint TemperB = 0x9D2C5680u;
    private const uint TemperC = 0xEFC60000u;
    private const uint OutputModulus = 2147483647u;

    private readonly uint[] _matrix = new uint[StateSize];
    // Position of the next output word; 0 also means the state is twisted before the next output.
    private int _index;

    public MersennePrimeRandom(uint seed)
    {
        _matrix[0] = seed;
        for (int i = 1; i < StateSize; i++)
        {
            uint previous = _matrix[i - 1];
            // Unlike MT19937 the one is added before the XOR and the index is not added.
            _matrix[i] = unchecked((previous ^ ((previous >> 30) + 1)) * SeedMultiplier);
        }
        _index = 0;
    }

    /// <summary>Seeds from the world's clock; stages never use it.</summary>
    public MersennePrimeRandom()
        : this(unchecked((uint)Chance.ClockTicks()))
    {
    }

    /// <summary>Renews the whole state in place; words below the current one are already renewed.</summary>
    public void Generate()
    {
        uint[] m = _matrix;
        for (int i = 0; i < StateSize; i++)
        {
            uint old = m[i];
            uint y = m[(i + TwistOffset) & IndexMask] ^ (m[(i + 1) & IndexMask] & LowerMask);
            if ((old & 0x80000000u) != 0) y ^= TwistXor;
            m[i] = y;
        }
    }

    /// <summary>One raw output, 0 to 2147483646.</summary>
    public int Next()
    {
        if (_index == 0) Generate();
        uint y = _matrix[_index];
        _index = (_index + 1) % OutputsPerTwist;
        y ^= y >> 11;
        y ^= (y << 7) & TemperB;
        y ^= (y << 15) & TemperC;
        y ^= y >> 18;
        return (int)(y % OutputModulus);
    }

    /// <summary>The raw output reduced by <paramref name="max"/>; 0 gives the raw output.</summary>
    public int Next(int max)
    {
        int raw = Next();
        return max == 0 ? raw : raw % max;
    }

    /// <summary>
    /// A value of the half-open range between the two bounds, taken in either order. Exactly one raw
    /// output is consumed whatever the bounds, so that the sequence of later draws never depends on
    /// them; an empty range gives its bound.
    /// </summary>
    public int Next(int min, int max)
    {
        int lo = Math.Min(min, max);
        int hi = Math.Max(min, max);
        int r = Next();
        if (hi == lo) return lo;
        return (int)(lo + r % ((long)hi - lo));
    }
}
