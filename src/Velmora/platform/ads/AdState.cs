namespace Velmora.platform.ads;

/// <summary>Where a simulated full-screen ad is in its life.</summary>
internal enum AdState
{
    Idle,
    Loading,
    Loaded,
    Shown,
    Destroyed,
}
