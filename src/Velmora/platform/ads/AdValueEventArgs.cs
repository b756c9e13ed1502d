namespace Velmora.platform.ads;

/// <summary>The value of a paid event.</summary>
public sealed class AdValueEventArgs(AdValue value) : EventArgs
{
    public AdValue AdValue { get; } = value;
}
