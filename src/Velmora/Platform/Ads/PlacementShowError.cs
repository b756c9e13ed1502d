namespace Velmora.Platform.Ads;

/// <summary>Why a placement could not be shown.</summary>
public enum PlacementShowError
{
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    NoConnection,
    AlreadyShowing,
    InternalError,
}
