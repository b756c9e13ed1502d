namespace Velmora.Platform;

/// <summary>Shares a subject and a text with another app (the phone's share sheet; the clipboard on the desktop).</summary>
public interface IShareService
{
    /// <summary>Hands the subject and text over at once; never blocks a frame.</summary>
    void Share(string subject, string text);
}
