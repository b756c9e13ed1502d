namespace Velmora.Platform.Ads;

/// <summary>The command line's names of <see cref="AdsMode"/>.</summary>
public static class AdsModes
{
    /// <summary>The names, in the order <c>--help</c> lists them.</summary>
    public static IReadOnlyList<string> Names { get; } = ["normal", "fill", "none", "first-only", "second-only"];

    public static bool TryParse(string? name, out AdsMode mode)
    {
        int i = name == null ? -1 : IndexOf(name);
        mode = i < 0 ? AdsMode.Normal : (AdsMode)i;
        return i >= 0;
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
