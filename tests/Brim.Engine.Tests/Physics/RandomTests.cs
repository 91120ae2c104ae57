/*
 * Checks the bounds, repeatability and evenness of the engine's random numbers. Statistical tests
 * first call InitState with a fixed seed, because the generator's state is shared and a fixed seed
 * makes each run draw the same numbers. They then draw many values and test every one, or their
 * totals, against limits.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

public sealed class RandomTests : EngineTest
{
    private const int Draws = 100_000;

    [Fact]
    public void An_integer_range_never_gives_its_upper_end_and_gives_every_value_below_it()
    {
        Random.InitState(20240601);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
        {
            // The upper end is exclusive for integers, so 99998 is the largest code allowed.
            var code = Random.Range(10000, 99999);
            Assert.InRange(code, 10000, 99998);
            seen.Add(Random.Range(0, 3));
        }

        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max, int expected) =>
        Assert.Equal(expected, Random.Range(min, max));

    [Fact]
    public void The_widest_integer_range_stays_inside_it()
    {
        Random.InitState(3);
        // The width of this range, 2^32 - 1, does not fit in an int, so computing it in int
        // arithmetic would overflow.
        for (var i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, Random.Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        static int[] Sequence(int seed)
        {
            Random.InitState(seed);
            return Enumerable.Range(0, 16).Select(_ => Random.Range(0, 1_000_000)).ToArray();
        }

        Assert.Equal(Sequence(42), Sequence(42));
        Assert.NotEqual(Sequence(42), Sequence(43));
    }

    [Fact]
    public void Float_values_stay_within_their_bounds()
    {
        Random.InitState(9);
        for (var i = 0; i < Draws; i++)
        {
            Assert.InRange(Random.Value, 0f, 1f);
            Assert.InRange(Random.Range(-2.5f, 4f), -2.5f, 4f);
        }
    }

    [Fact]
    public void Points_on_the_unit_sphere_have_length_1_and_cover_it_evenly()
    {
        Random.InitState(11);
        var sum = Vector3.Zero;
        var heights = new int[4];
        for (var i = 0; i < Draws; i++)
        {
            var p = Random.OnUnitSphere;
            Assert.InRange(p.Length(), 1f - 1e-5f, 1f + 1e-5f);
            sum += p;
            // Maps a height from -1..1 to bands 0 to 3: Z = 0.3 gives 2.6 and so band 2. The top
            // point Z = 1 gives 4, which Min brings back to band 3.
            heights[Math.Min((int)((p.Z + 1f) * 2f), 3)]++;
        }

        // Even cover means no direction is favoured, and on a sphere every band of equal height holds an equal share.
        Assert.True((sum / Draws).Length() < 0.01f, $"the mean point {sum / Draws} is off the centre");
        // An even share is 25,000 points, and 3 percent either way allows 24,250 to 25,750.
        Assert.All(heights, n => Assert.InRange(n, Draws / 4 * 0.97, Draws / 4 * 1.03));
    }
}
