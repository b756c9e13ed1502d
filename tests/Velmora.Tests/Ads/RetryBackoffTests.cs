/*
 * Checks that the retry delay doubles from 1 s, stays at 60 s instead of reaching 64, and restarts
 * after Reset.
 */
using Velmora.Ads;

namespace Velmora.Tests.Ads;

public sealed class RetryBackoffTests
{
    [Fact]
    public void Delays_DoubleFromOneSecondToAMinute_AndAResetStartsAgain()
    {
        var b = new RetryBackoff();
        Assert.Equal([1.0, 2, 4, 8, 16, 32, 60, 60, 60], Enumerable.Range(0, 9).Select(_ => b.NextDelay()));
        b.Reset();
        Assert.Equal(1.0, b.NextDelay());
        Assert.Equal(2.0, b.NextDelay());
    }
}
