namespace Velmora.Platform.Ads;

/// <summary>A failed load or show: a code, the network's domain and a message for the log.</summary>
public sealed record AdError(int Code, string Domain, string Message);
