namespace Velmora.Platform.Ads;

/// <summary>What a load asks for; the game only ever sends the default request.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>A default request: no keywords, no targeting.</summary>
    public static AdRequest Default() => new();
}
