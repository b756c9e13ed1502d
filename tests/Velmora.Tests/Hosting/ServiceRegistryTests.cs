/*
 * Checks that ServiceRegistry keeps one instance for a type: GetOrAdd calls its maker only when
 * none is there, and otherwise returns the one made or set before. Counter is a plain service
 * whose identity and Value tell which instance came back.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Hosting;

public sealed class ServiceRegistryTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void GetOrAdd_MakesTheServiceOnce_AndHandsBackTheSameOne()
    {
        var services = new ServiceRegistry();
        int made = 0;
        Counter first = services.GetOrAdd(() => { made++; return new Counter(); });
        Counter second = services.GetOrAdd(() => { made++; return new Counter(); });

        Assert.Same(first, second);
        Assert.Equal(1, made);
        Assert.Same(first, services.TryGet<Counter>());
    }

    [Fact]
    public void GetOrAdd_KeepsAServiceTheHostSetUp_AndNeverCallsTheMaker()
    {
        var services = new ServiceRegistry();
        var set = new Counter { Value = 7 };
        services.Set(set);

        // The maker throws, so calling it at all would fail the test.
        Counter got = services.GetOrAdd<int, Counter>(42, static _ => throw new InvalidOperationException("made a second one"));

        Assert.Same(set, got);
    }

    [Fact]
    public void GetOrAdd_PassesItsState_ToTheMaker()
    {
        var services = new ServiceRegistry();
        // A static lambda captures nothing, so the 5 can only come in through the state argument.
        Counter got = services.GetOrAdd(5, static v => new Counter { Value = v });
        Assert.Equal(5, got.Value);
    }
}
