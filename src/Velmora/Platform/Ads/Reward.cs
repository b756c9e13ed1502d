namespace Velmora.Platform.Ads;

/// <summary>What a rewarded ad watched to its end earns: a type and an amount, as set up for the ad unit.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
