namespace Velmora.Desktop;

internal static class Program
{
    private static int Main() => Velmora.VelmoraApp.DefaultScene.Length > 0 ? 0 : 1;
}
