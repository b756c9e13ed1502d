namespace Velmora.Platform;

/// <summary>Opens an outbound link in the system's browser or store; returns at once, never blocks a frame.</summary>
public interface ILinkService
{
    /// <summary>Asks for <paramref name="link"/> to be opened; a link that is not the build's own is refused with one log line.</summary>
    void Open(string link);
}
