namespace Velmora.Ads;

/// <summary>
/// The wait before an ad load is tried again: 1 s after the first failure, doubling to at most 60 s, and back to
/// 1 s after a load that worked. With no network a load fails at once, so trying again at once would spin.
/// </summary>
/// <remarks>A value held in its component's field, so a kept scene's reset puts it back with the component.</remarks>
public struct RetryBackoff
{
    public const double FirstDelay = 1;

    public const double MaxDelay = 60;

    private double _next = FirstDelay;

    public RetryBackoff()
    {
    }

    /// <summary>The wait before the next try; each call doubles the one after it.</summary>
    public double NextDelay()
    {
        double d = _next;
        _next = Math.Min(_next * 2, MaxDelay);
        return d;
    }

    /// <summary>A load worked: the next failure waits the first delay again.</summary>
    public void Reset() => _next = FirstDelay;
}
