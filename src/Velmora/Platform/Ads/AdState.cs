namespace Velmora.Platform.Ads;

/// <summary>Where a simulated full-screen ad is in its life.</summary>
internal enum AdState
{
    Idle,
    Loading,
    Loaded,
    Shown,
    Destroyed,
}
