using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Platform;

/// <summary>
/// Opens the build's own http(s) links with the desktop's opener (xdg-open, open, or the shell's file association),
/// the link passed as one argument and never through a command line, on a worker thread. When the opener fails,
/// the link goes on the clipboard and a short notice tells the player, as a share does.
/// </summary>
public sealed class DesktopLinkService : ILinkService
{
    private readonly Log _log;
    private readonly IReadOnlyCollection<string> _allowed;
    private readonly Func<string, ProcessStartInfo> _opener;
    private readonly Func<IClipboard?> _clipboard;
    private readonly Action<string> _notify;
    private readonly Action<Action> _post;

    /// <summary>The notice shown when a link could not be opened and went on the clipboard instead.</summary>
    public const string CopiedNotice = "No browser: link copied";

    /// <summary>The notice shown when a link could not be opened and there is no clipboard either.</summary>
    public const string FailedNotice = "Link could not be opened";

    /// <summary>
    /// A link service; a failed open is handed to <paramref name="post"/> (the game's thread), which copies the link to
    /// the clipboard the host offers (looked up then) and tells the player through <paramref name="notify"/>.
    /// </summary>
    public DesktopLinkService(
        Log log,
        IReadOnlyCollection<string>? allowed = null,
        Func<string, ProcessStartInfo>? opener = null,
        Func<IClipboard?>? clipboard = null,
        Action<string>? notify = null,
        Action<Action>? post = null)
    {
        _log = log;
        _allowed = allowed ?? BuildSettings.OwnLinks;
        _opener = opener ?? SystemOpener;
        _clipboard = clipboard ?? (static () => null);
        _notify = notify ?? (static _ => { });
        _post = post ?? (static a => a());
    }

    /// <summary>Whether the link may be opened: one of the allowed links and an absolute http or https address.</summary>
    public bool IsAllowed(string? link) =>
        link != null
        && _allowed.Contains(link)
        && Uri.TryCreate(link, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public void Open(string link)
    {
        if (!IsAllowed(link))
        {
            _log.Write("link refused (not one of the game's own http links): " + (link ?? "(none)"));
            return;
        }

        ProcessStartInfo start = _opener(link);
        // A missing or slow browser must never hold up a frame.
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.Service.Start(s.Start, s.Link), (Service: this, Start: start, Link: link), false);
    }

    private void Start(ProcessStartInfo start, string link)
    {
        try
        {
            using Process? p = Process.Start(start);
            if (p == null || !start.RedirectStandardOutput)
            {
                return;
            }

            // The opener's own chatter stays out of the game's output; its exit code says whether it worked.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (p.WaitForExit(TimeSpan.FromSeconds(30)) && p.ExitCode != 0)
            {
                Failed(link, start.FileName + " exited with " + p.ExitCode);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            // The exception's own text names the working folder and more; the player's log gets the plain reason.
            Failed(link, Path.GetFileName(start.FileName) + " could not be started");
        }
    }

    /// <summary>On the game's thread: the link goes on the clipboard, the player is told, and one plain line is logged.</summary>
    private void Failed(string link, string reason) => _post(() =>
    {
        IClipboard? clipboard = _clipboard();
        bool copied = clipboard != null && clipboard.SetText(link);
        _log.Write("link could not be opened: " + link + " (" + reason + "); " + (copied ? "copied to the clipboard" : "no clipboard to copy it to"));
        _notify(copied ? CopiedNotice : FailedNotice);
    });

    private static ProcessStartInfo SystemOpener(string link)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's association for http(s); the link is the file name, not parsed as a command line.
            return new ProcessStartInfo(link) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }
}
