namespace Velmora.Platform;

/// <summary>The desktop's clipboard, filled by the window's host.</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; false when there is none.</summary>
    bool SetText(string text);
}
