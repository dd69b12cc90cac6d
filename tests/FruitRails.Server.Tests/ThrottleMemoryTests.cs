/*
 * Tests how failed attempts are counted per address and how much the counters remember. The cases
 * call ClientAddress, FailureThrottle and KeyedWindows directly, without a server, and pass in the
 * time, so that no result depends on real waiting.
 */
using System.Net;
using FruitRails.Server.Configuration;
using FruitRails.Server.Identity;
using FruitRails.Server.Limits;
using FruitRails.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Xunit;

namespace FruitRails.Server.Tests;

/// <summary>The failure throttle's memory and keying, on the types themselves (loopback has only one IPv6 address).</summary>
public sealed class ThrottleMemoryTests
{
    /// <summary>
    /// The first pair shares its first 64 bits, 2001:db8:1:2, and so one key; the second differs in
    /// the fourth group, 2 against 3, and gets two.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:ffff", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7", true)]
    [InlineData("203.0.113.7", "203.0.113.8", false)]
    [InlineData("fe80::1", "fe80::2", true)]
    public void Ipv6_addresses_are_counted_per_64_and_mapped_ipv4_as_ipv4(string a, string b, bool same)
    {
        Assert.Equal(same, ClientAddress.Key(IPAddress.Parse(a)) == ClientAddress.Key(IPAddress.Parse(b)));
    }

    [Fact]
    public void Failures_from_many_addresses_keep_at_most_the_capacity_and_forget_the_oldest_first()
    {
        var time = new ManualTime();
        var throttle = new FailureThrottle(time, Options.Create(new LockoutOptions { Capacity = 1000, FailuresPerAddress = 2, FailuresPerId = 1000 }), NullLogger<FailureThrottle>.Instance);

        // the first address locks itself; 18,000 others then come, each once, each for an id of its own
        throttle.Fail("victim", "ip:first");
        throttle.Fail("victim", "ip:first");
        // The third failure exceeds the 2 allowed per address; the id's limit of 1000 is far off,
        // so the address causes the lock.
        bool firstLockedAtOnce = throttle.Fail("victim", "ip:first");
        string last = string.Empty;
        for (int i = 0; i < 18_000; i++)
        {
            // The sum differs for each i, so each pass makes a new address; the byte order does
            // not matter here.
            last = ClientAddress.Key(new IPAddress(BitConverter.GetBytes(0x0A000000 + i)));
            throttle.Fail("id" + i, last);
        }
        // The last address failed once in the loop, so this is its second failure and the next its
        // third, which locks it.
        throttle.Fail("late", last);
        bool recentLocked = throttle.Fail("late", last);

        Assert.True(firstLockedAtOnce);
        Assert.Equal(1000, throttle.Count);
        // the oldest key was forgotten, the most recent ones are still counted
        Assert.False(throttle.Fail("other", "ip:first"));
        Assert.True(recentLocked);
    }

    [Fact]
    public void A_window_forgets_its_count_when_it_ends()
    {
        var windows = new KeyedWindows(4);
        DateTimeOffset now = DateTimeOffset.UnixEpoch;

        // With 2 allowed in 2 seconds, the third take at the same moment is refused; a take
        // exactly 2 seconds later already belongs to a new window.
        bool[] taken = [.. Enumerable.Range(0, 3).Select(_ => windows.TryTake("k", 2, TimeSpan.FromSeconds(2), now))];
        bool later = windows.TryTake("k", 2, TimeSpan.FromSeconds(2), now + TimeSpan.FromSeconds(2));

        Assert.Equal([true, true, false], taken);
        Assert.True(later);
    }
}
