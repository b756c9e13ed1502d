namespace Velmora.Ads;

/// <summary>The one platform test of the ads: an iPhone player uses the iOS ids, anything else the Android ones.</summary>
public static class DevicePlatform
{
    /// <summary>True only when running as an iPhone player; the desktop never is.</summary>
    public static bool IsIPhonePlayer => OperatingSystem.IsIOS();
}
