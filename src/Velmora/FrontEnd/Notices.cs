using Velmora.Engine.Hosting;

namespace Velmora.FrontEnd;

/// <summary>Short notices for the player ("Link copied"), shown for a moment by the scene's notice label.</summary>
public sealed class Notices
{
    /// <summary>The latest notice.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Counts the notices posted; a notice label shows itself when this changes.</summary>
    public int Posted { get; private set; }

    public void Show(string text)
    {
        Text = text;
        Posted++;
    }

    public static Notices Of(Game game) => game.Services.GetOrAdd(static () => new Notices());
}
