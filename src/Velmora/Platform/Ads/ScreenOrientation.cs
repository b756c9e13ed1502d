namespace Velmora.Platform.Ads;

/// <summary>The orientation an app-open ad is laid out for.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
