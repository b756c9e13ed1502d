namespace Velmora.Platform.Ads;

/// <summary>Why a placement did not load.</summary>
public enum PlacementLoadError
{
    InitializeFailed,
    Internal,
    InvalidArgument,
    NoFill,
    Timeout,
}
