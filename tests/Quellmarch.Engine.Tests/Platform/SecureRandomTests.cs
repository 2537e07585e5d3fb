/*
 * Checks the bounded draws of SecureRandom and the strings from PlatformSettingsFile.Random by
 * their range and spread, since random output has no fixed result to compare with.
 */
using Quellmarch.Engine.Platform.Local;

namespace Quellmarch.Engine.Tests.Platform;

public sealed class SecureRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(36)]
    [InlineData(62)]
    public void Every_value_below_the_bound_comes_up_and_none_beyond_it(int below)
    {
        var random = new SecureRandom();
        var seen = new int[below];
        // With 200 draws per possible value, a fair source misses a given value with a chance of
        // at most about e^-200.
        for (int i = 0; i < 200 * below; i++)
        {
            int value = random.Below(below);
            Assert.InRange(value, 0, below - 1);
            seen[value]++;
        }

        Assert.All(seen, count => Assert.True(count > 0));
    }

    [Fact]
    public void A_range_stays_within_its_ends_and_draws_run_on_past_one_pool_of_bytes()
    {
        var random = new SecureRandom();
        var values = new HashSet<int>();
        // Among 9,000,000 possible values, 1,000 fair draws give about 0.06 repeats; the check
        // below tolerates nine.
        for (int i = 0; i < 1000; i++)
        {
            int value = random.Between(1_000_000, 10_000_000);
            Assert.InRange(value, 1_000_000, 9_999_999);
            values.Add(value);
        }

        // 4,000 bytes drawn through a pool of 512: a pool handed out twice would repeat values.
        Assert.True(values.Count > 990);
    }

    [Fact]
    public void Two_identities_made_one_after_the_other_differ()
    {
        string first = PlatformSettingsFile.Random(40, "ab");
        string second = PlatformSettingsFile.Random(40, "ab");
        Assert.Matches("^[ab]{40}$", first);
        // Two fair strings of 40 letters over two symbols match once in 2^40.
        Assert.NotEqual(first, second);
    }
}
