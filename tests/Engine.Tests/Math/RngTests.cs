/*
 * Tests the static random generator Rng and the named streams drawn from it. The generator is
 * shared state, so tests that depend on a sequence call Seed first and then draw in a fixed order;
 * one extra draw would shift everything after it. Named streams are checked to derive from the
 * same seed while leaving the main sequence where it was.
 */
using Engine.Math;

namespace Engine.Tests.Math;

public class RngTests
{
    [Fact]
    public void An_int_range_excludes_its_maximum_and_reaches_every_other_value()
    {
        Rng.Seed(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rng.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }
        // The values -2, -1, 0, 1 and 2: the maximum of 3 is excluded, and 2000 draws are plenty
        // to meet all five.
        Assert.Equal(5, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(0, -10)]
    public void An_int_range_returns_its_minimum_when_max_is_not_above_min(int min, int max)
    {
        for (int i = 0; i < 20; i++) Assert.Equal(min, Rng.Range(min, max));
    }

    /// <summary>
    /// The ends may be equal or reversed. Near 100000000 neighbouring floats are 8 apart, so
    /// rounding could carry a careless result past the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, -1f)]
    [InlineData(1f, 100000000f)]
    public void A_float_range_stays_within_both_ends(float a, float b)
    {
        Rng.Seed(2);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 2000; i++) Assert.InRange(Rng.Range(a, b), lo, hi);
        Assert.InRange(Rng.Value, 0f, 1f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        Rng.Seed(42);
        // ToList makes the draws here; a lazy query would run only at the comparison, after the
        // later Seed calls.
        var first = Enumerable.Range(0, 20).Select(_ => (Rng.Range(0, 100), Rng.Range(0f, 1f))).ToList();
        Rng.Seed(42);
        var second = Enumerable.Range(0, 20).Select(_ => (Rng.Range(0, 100), Rng.Range(0f, 1f))).ToList();
        Assert.Equal(first, second);
        Rng.Seed(43);
        var third = Enumerable.Range(0, 20).Select(_ => (Rng.Range(0, 100), Rng.Range(0f, 1f))).ToList();
        Assert.NotEqual(first, third);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_and_circle()
    {
        Rng.Seed(3);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(Rng.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.True(Rng.InsideUnitCircle().LengthSquared() <= 1f);
        }
    }

    [Fact]
    public void Named_streams_follow_the_seed_without_moving_the_game_sequence()
    {
        Rng.Seed(42);
        var plain = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToList();

        Rng.Seed(42);
        var ids = Rng.Stream("ids-under-test");
        var draws = new List<int>();
        var guids = new List<Guid>();
        for (int i = 0; i < 10; i++)
        {
            // Alternates with the main draws, so a stream that consumed from the main sequence
            // would change the numbers compared below.
            guids.Add(ids.NextGuid());
            draws.Add(Rng.Range(0, 1000));
        }
        Assert.Equal(plain, draws);

        Rng.Seed(42);
        // Looks the stream up by name for every Guid, yet expects the full sequence: a lookup
        // continues the stream and does not restart it.
        Assert.Equal(guids, Enumerable.Range(0, 10).Select(_ => Rng.Stream("ids-under-test").NextGuid()));
        Assert.NotEqual(guids[0], Rng.Stream("other-ids").NextGuid());
        // Index 14 follows 8 digits, a dash, 4 digits and a dash; it is the Guid's version digit.
        Assert.All(guids, g => Assert.Equal('4', g.ToString("D")[14]));
        Assert.Equal(guids.Count, guids.Distinct().Count());

        // Too big for a 32-bit integer, so a seed cut to int would not read back equal.
        Rng.Seed(5_000_000_000L);
        Assert.Equal(5_000_000_000L, Rng.CurrentSeed);
        Assert.NotEqual(guids[0], Rng.Stream("ids-under-test").NextGuid());
    }
}
