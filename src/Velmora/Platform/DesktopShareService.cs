using Velmora.Engine;

namespace Velmora.Platform;

/// <summary>
/// The desktop's share: with no share sheet, the subject and the text go on the clipboard as one line and a short
/// "Link copied" notice shows.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    /// <summary>The notice shown after a share.</summary>
    public const string CopiedNotice = "Link copied";

    private readonly Log _log;
    private readonly Func<IClipboard?> _clipboard;
    private readonly Action<string> _notify;

    /// <summary>A share service writing to the clipboard the host offers (looked up at each share) and telling the player through <paramref name="notify"/>.</summary>
    public DesktopShareService(Log log, Func<IClipboard?> clipboard, Action<string> notify)
    {
        _log = log;
        _clipboard = clipboard;
        _notify = notify;
    }

    public void Share(string subject, string text)
    {
        IClipboard? clipboard = _clipboard();
        if (clipboard == null || !clipboard.SetText(subject + " " + text))
        {
            _log.Write("share: no clipboard to copy \"" + subject + "\" and its link to");
            return;
        }

        _notify(CopiedNotice);
    }
}
