/*
 * Checks that a NullSoundDevice with RecordsPlayed off allocates nothing on the calling thread in
 * repeated Play calls.
 */
using Velmora.Engine.Sound;

namespace Velmora.Tests.Sound;

public sealed class NullSoundDeviceTests
{
    [Fact]
    public void DeviceNobodyListensTo_KeepsNoNames_HoweverLongItPlays()
    {
        var clip = new SoundClip("Coin", new float[64]);
        var device = new NullSoundDevice { RecordsPlayed = false };
        // Played once before measuring, so that first-call costs such as JIT compilation are not
        // counted.
        device.Play(clip, 1f, loop: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20000; i++)
        {
            device.Play(clip, 1f, loop: false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(device.Played);
    }
}
