namespace Velmora.Platform;

/// <summary>A clipboard that hands text to a host's own call (the window's clipboard).</summary>
public sealed class DelegateClipboard : IClipboard
{
    private readonly Func<string, bool> _set;

    public DelegateClipboard(Func<string, bool> set)
    {
        _set = set;
    }

    public bool SetText(string text) => _set(text);
}
