/*
 * Pins down the numbers the generator gives for a seed, both raw and limited to a range. Raw lists
 * the first outputs of a new generator, and the tests compare them with known values, with another
 * seed or with a second generator. A generator moves on with each draw, so runs that must line up
 * start from fresh ones with equal seeds.
 */
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

public class MersennePrimeRandomTests
{
    private static int[] Raw(uint seed, int count)
    {
        var random = new MersennePrimeRandom(seed);
        var values = new int[count];
        for (int i = 0; i < count; i++) values[i] = random.Next();
        return values;
    }

    // Values from an independent implementation of the generator's definition.
    [Theory]
    [InlineData(0u, new[] { 421939118, 336263288, 1382352915 }, new[] { 1337646497, 1804008298, 1446331860, 391905535 })]
    [InlineData(42u, new[] { 2074965534, 984849338, 335890390 }, new[] { 284464692, 630843205, 857644287, 389323465 })]
    [InlineData(4294967295u, new[] { 1339191935, 756685395, 145907647 }, new[] { 1977875201, 919785780, 1572613284, 645129935 })]
    public void RawOutputsMatchTheDefinition(uint seed, int[] first, int[] outputs622To625)
    {
        // The second set counts from one, so outputs 622 to 625 are indexes 621 to 624. They
        // straddle the second twist, which comes before index 623.
        var values = Raw(seed, 625);
        Assert.Equal(first, values[..3]);
        Assert.Equal(outputs622To625, values[621..625]);
    }

    /// <summary>
    /// Seed 1 gives seed 0's outputs one place later, except where the AND steps in. The two ways
    /// of folding differ because 623 lacks some bits: 16 AND 623 is 0, while 16 by remainder stays
    /// 16.
    /// </summary>
    [Fact]
    public void SeedOneIsSeedZeroMovedUpOnePlace()
    {
        var zero = Raw(0, 6);
        var one = Raw(1, 6);
        Assert.Equal(zero[0], one[1]);
        Assert.Equal(zero[1], one[2]);
        Assert.Equal(zero[3], one[4]);
        // The twist folds indexes with AND 623, which breaks the shift for the fourth output;
        // a twist by remainder would make these equal too.
        Assert.NotEqual(zero[2], one[3]);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(123456789u)]
    public void EachTwistServes623Outputs(uint seed)
    {
        var values = Raw(seed, 624);
        var twistedOnce = new MersennePrimeRandom(seed);
        // Twists without drawing, so the 623 outputs of the first twist are passed over.
        twistedOnce.Generate();
        // The next call twists again, so its first output is the first one after the second twist.
        Assert.Equal(values[623], twistedOnce.Next());
    }

    [Fact]
    public void RawOutputsStayBelowTheModulus()
    {
        // The modulus is 2147483647, so the highest output is one less. 5000 outputs take the
        // check through several twists.
        Assert.All(Raw(7, 5000), v => Assert.InRange(v, 0, 2147483646));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(2, 5)]
    [InlineData(-3, 4)]
    public void RangeAcceptsBoundsInEitherOrderAndNeverReturnsTheUpperOne(int a, int b)
    {
        var forward = new MersennePrimeRandom(99);
        var swapped = new MersennePrimeRandom(99);
        for (int i = 0; i < 200; i++)
        {
            int value = forward.Next(a, b);
            Assert.InRange(value, Math.Min(a, b), Math.Max(a, b) - 1);
            // Swapped bounds must give the same value from the same draw, so (5, 2) and (2, 5)
            // both range over 2 to 4.
            Assert.Equal(value, swapped.Next(b, a));
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void AOneValueOrEmptyRangeGivesItsBoundAndStillConsumesOneOutput(int a, int b)
    {
        var raw = Raw(11, 2);
        var random = new MersennePrimeRandom(11);
        Assert.Equal(Math.Min(a, b), random.Next(a, b));
        // The second raw output must come next; skipping the draw for a narrow range would shift
        // all later numbers.
        Assert.Equal(raw[1], random.Next());
    }

    [Fact]
    public void WideRangeDoesNotOverflow()
    {
        // The width of this range is 4294967295, more than an int can hold.
        var random = new MersennePrimeRandom(5);
        for (int i = 0; i < 100; i++) Assert.InRange(random.Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }
}
