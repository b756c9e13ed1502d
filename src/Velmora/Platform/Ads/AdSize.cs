namespace Velmora.Platform.Ads;

/// <summary>A banner's size in canvas pixels.</summary>
public readonly record struct AdSize(float Width, float Height);
