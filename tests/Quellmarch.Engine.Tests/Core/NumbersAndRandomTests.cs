/*
 * Pins down how floats are turned into text and how the seeded random source behaves. The random
 * tests use fixed seeds, so their statistical bounds don't vary from run to run, and they compare
 * two sources with one seed where repeatability matters.
 */
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Text;

namespace Quellmarch.Engine.Tests.Core;

public sealed class NumbersAndRandomTests
{
    /// <summary>
    /// A third needs eight digits to round-trip as a float (0.33333334), so its expected text shows
    /// the cut to seven.
    /// </summary>
    [Theory]
    [InlineData(87.5f, "87.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(100f, "100")]
    [InlineData(152.0875f, "152.0875")]
    [InlineData(0.1f, "0.1")]
    public void Numbers_show_with_at_most_seven_significant_digits(float value, string shown) =>
        Assert.Equal(shown, NumberFormat.General(value));

    [Fact]
    public void Composite_formats_use_the_general_format()
    {
        Assert.Equal("87.5/100", NumberFormat.Compose("{0}/{1}", 87.5f, 100f));
    }

    [Fact]
    public void The_global_generator_is_reproducible_and_reaches_both_ends_of_a_float_range()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }

        var ints = new HashSet<int>();
        // These start at the opposite ends, so the first draw replaces both.
        float min = 1f;
        float max = 0f;
        for (int i = 0; i < 200_000; i++)
        {
            ints.Add(a.Range(0, 3));
            float v = a.Range(0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        Assert.Equal([0, 1, 2], ints.Order());
        Assert.InRange(min, 0f, 1e-4f);
        Assert.InRange(max, 1f - 1e-4f, 1f);
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Fresh_general_generators_differ_from_each_other_but_follow_the_seed()
    {
        var first = new RandomSource(7);
        var second = new RandomSource(7);
        int a1 = first.CreateGeneral().Next();
        int a2 = first.CreateGeneral().Next();
        Assert.NotEqual(a1, a2);
        Assert.Equal(a1, second.CreateGeneral().Next());
    }

    [Fact]
    public void Points_inside_the_unit_circle_stay_within_it_and_fill_it_evenly()
    {
        var random = new RandomSource(3);
        int inner = 0;
        int[] quadrants = new int[4];
        const int Samples = 40_000;
        for (int i = 0; i < Samples; i++)
        {
            System.Numerics.Vector2 p = random.InsideUnitCircle();
            Assert.InRange(p.Length(), 0f, 1.0001f);
            // Radius √0.5 encloses half the unit circle's area; a radius drawn evenly would put
            // about 71% of the points here instead.
            inner += p.Length() < MathF.Sqrt(0.5f) ? 1 : 0;
            // Index 0 is x and y both non-negative, 3 is both negative; each should get about
            // 10,000 of the 40,000 points.
            quadrants[(p.X >= 0 ? 0 : 1) + (p.Y >= 0 ? 0 : 2)]++;
        }

        // Even over the area: the inner disc of half the area holds half the points.
        Assert.InRange(inner / (float)Samples, 0.48f, 0.52f);
        Assert.All(quadrants, q => Assert.InRange(q / (float)Samples, 0.23f, 0.27f));
    }
}
