/*
 * Checks the static GameRandom for repeatable seeds and for the bounds of its ranges: float ranges
 * include both ends, integer ranges leave out the upper one. The bound tests first install an
 * ExtremeRandom through UseSource to force the lowest and highest draws, then switch to a seeded
 * source for 1000 ordinary draws.
 */
namespace Quillfen.Engine.Tests.Foundations;

[Collection(FoundationsCollection.Name)]
public sealed class GameRandomTests : IDisposable
{
    /// <summary>
    /// The source is static, so one installed by a test would otherwise carry over to the next.
    /// </summary>
    public void Dispose() => GameRandom.Reset(null);

    [Fact]
    public void The_same_seed_gives_the_same_values()
    {
        GameRandom.Seed(1234);
        var first = Draw();
        // Reset with a seed must restart the sequence just as Seed does, so both lists match.
        GameRandom.Reset(1234);
        var second = Draw();
        GameRandom.Seed(4321);
        var other = Draw();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);

        static List<double> Draw() => [GameRandom.Value, GameRandom.Range(-2f, 8f), GameRandom.Range(0, 1000), GameRandom.Value];
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.5f, 12.25f)]
    [InlineData(0.001f, 1000000f)]
    [InlineData(-10000000f, 3.3f)]
    [InlineData(2f, 2f)]
    public void Float_values_reach_both_ends_and_stay_inside(float min, float max)
    {
        GameRandom.UseSource(new ExtremeRandom(highest: false));
        Assert.Equal(0f, GameRandom.Value);
        Assert.Equal(min, GameRandom.Range(min, max));

        GameRandom.UseSource(new ExtremeRandom(highest: true));
        // The highest draw of the source lies just under 1, yet Value must give exactly 1, so
        // passing the draw through unchanged would fail.
        Assert.Equal(1f, GameRandom.Value);
        Assert.Equal(max, GameRandom.Range(min, max));

        GameRandom.Seed(7);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Value, 0f, 1f);
            Assert.InRange(GameRandom.Range(min, max), min, max);
        }
    }

    [Theory]
    [InlineData(0, 62)]
    [InlineData(0, 1)]
    [InlineData(-5, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_values_never_reach_the_upper_end(int min, int max)
    {
        GameRandom.UseSource(new ExtremeRandom(highest: false));
        Assert.Equal(min, GameRandom.Range(min, max));

        // For 0 to 62 the highest result is 61. The row from int.MinValue to int.MaxValue is wider
        // than an int can hold, so computing max - min in int would overflow.
        GameRandom.UseSource(new ExtremeRandom(highest: true));
        Assert.Equal(max - 1, GameRandom.Range(min, max));

        GameRandom.Seed(7);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Range(min, max), min, max - 1);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max)
    {
        // With max at or below min there is nothing to pick from, and min comes back without an
        // exception, unlike Random.Next(5, 3), which throws.
        GameRandom.Seed(7);

        Assert.Equal(min, GameRandom.Range(min, max));
    }

    /// <summary>A source whose every draw is its lowest or its highest possible value.</summary>
    private sealed class ExtremeRandom(bool highest) : Random
    {
        /// <summary>
        /// Random.Next() excludes int.MaxValue, so the highest value it can return is one less.
        /// </summary>
        public override int Next() => highest ? int.MaxValue - 1 : 0;

        /// <summary>
        /// Math.Max keeps the result at 0 for a maxValue of 0, where maxValue - 1 would be -1.
        /// </summary>
        public override int Next(int maxValue) => highest ? Math.Max(0, maxValue - 1) : 0;

        public override int Next(int minValue, int maxValue) => highest ? Math.Max(minValue, maxValue - 1) : minValue;

        public override long NextInt64() => highest ? long.MaxValue - 1 : 0;

        public override long NextInt64(long maxValue) => highest ? Math.Max(0, maxValue - 1) : 0;

        public override long NextInt64(long minValue, long maxValue) => highest ? Math.Max(minValue, maxValue - 1) : minValue;

        public override double NextDouble() => highest ? Math.BitDecrement(1.0) : 0.0;

        public override float NextSingle() => highest ? MathF.BitDecrement(1f) : 0f;

        public override void NextBytes(byte[] buffer) => Array.Fill(buffer, highest ? byte.MaxValue : byte.MinValue);

        public override void NextBytes(Span<byte> buffer) => buffer.Fill(highest ? byte.MaxValue : byte.MinValue);

        protected override double Sample() => NextDouble();
    }
}
